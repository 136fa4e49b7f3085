/*
 * Pins down how the page's JSON messages are parsed into input events. Well-formed messages must
 * give the exact event, with oversized values cut to their limits, while malformed or unknown ones
 * must give null and not throw, so one bad message cannot break the reading of the next.
 */
using System.Numerics;
using System.Text;
using Delve.Host;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class FrontEndInputTests
{
    /// <summary>
    /// The position vector is shared by kinds that have no position: a resize puts width and height
    /// in it, and a wheel puts its steps in Y. Steps are clamped both ways, so -500 becomes
    /// -MaxWheelSteps.
    /// </summary>
    [Theory]
    [InlineData("{\"e\":\"down\",\"x\":10.5,\"y\":20}", UiInputKind.Down, 10.5f, 20f, "")]
    [InlineData("{\"e\":\"up\",\"x\":1,\"y\":2}", UiInputKind.Up, 1f, 2f, "")]
    [InlineData("{\"e\":\"cancel\"}", UiInputKind.Cancel, 0f, 0f, "")]
    [InlineData("{\"e\":\"size\",\"w\":360,\"h\":640}", UiInputKind.Resize, 360f, 640f, "")]
    [InlineData("{\"e\":\"key\",\"k\":\"Escape\"}", UiInputKind.Key, 0f, 0f, "Escape")]
    [InlineData("{\"e\":\"text\",\"v\":\"<size=300>Bob\"}", UiInputKind.Text, 0f, 0f, "<size=300>Bob")]
    [InlineData("{\"e\":\"vis\",\"v\":\"hidden\"}", UiInputKind.Visibility, 0f, 0f, "hidden")]
    [InlineData("{\"e\":\"bdown\",\"b\":\"secondary\",\"x\":5,\"y\":6}", UiInputKind.ButtonDown, 5f, 6f, "secondary")]
    [InlineData("{\"e\":\"bup\",\"b\":\"middle\",\"x\":7,\"y\":8}", UiInputKind.ButtonUp, 7f, 8f, "middle")]
    [InlineData("{\"e\":\"wheel\",\"d\":-1}", UiInputKind.Wheel, 0f, -1f, "")]
    [InlineData("{\"e\":\"wheel\",\"d\":1e30}", UiInputKind.Wheel, 0f, FrontEndInput.MaxWheelSteps, "")]
    [InlineData("{\"e\":\"wheel\",\"d\":-500}", UiInputKind.Wheel, 0f, -FrontEndInput.MaxWheelSteps, "")]
    public void PageMessagesBecomeInputEvents(string json, UiInputKind kind, float x, float y, string text)
    {
        var e = FrontEndInput.Parse(Encoding.UTF8.GetBytes(json));
        Assert.Equal(new UiInputEvent(kind, new Vector2(x, y), text), e);
    }

    /// <summary>
    /// 1e999 is valid JSON but beyond a float's range, so it is refused, whereas 1e30 fits and is
    /// clamped. The primary button is refused in a bdown message.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"e\":\"down\",\"x\":\"1\",\"y\":2}")]
    [InlineData("{\"e\":\"down\",\"x\":1e999,\"y\":2}")]
    [InlineData("{\"e\":\"fly\"}")]
    [InlineData("{\"x\":1}")]
    [InlineData("{\"e\":\"vis\",\"v\":\"asleep\"}")]
    [InlineData("{\"e\":\"bdown\",\"b\":\"primary\",\"x\":1,\"y\":2}")]
    [InlineData("{\"e\":\"bdown\",\"b\":\"secondary\"}")]
    [InlineData("{\"e\":\"bup\",\"b\":2,\"x\":1,\"y\":2}")]
    [InlineData("{\"e\":\"wheel\",\"d\":\"1\"}")]
    [InlineData("{\"e\":\"wheel\",\"d\":1e999}")]
    [InlineData("{\"e\":\"wheel\"}")]
    public void BrokenMessagesAreIgnored(string json) => Assert.Null(FrontEndInput.Parse(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void TextsAreCutToTheirLimit()
    {
        // A text of 1000 characters is cut and still accepted, unlike a malformed message.
        var e = FrontEndInput.Parse(Encoding.UTF8.GetBytes("{\"e\":\"text\",\"v\":\"" + new string('a', 1000) + "\"}"));
        Assert.Equal(FrontEndInput.MaxTextLength, e!.Value.Text.Length);
    }
}
