using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiGameScreenTxtTests
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    public void AShippedFloatingTextShowsItsTextThenFadesAndIsDestroyed(uint style)
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        var game = Assert.IsType<uiGame>(scope.Ui.GetGameWnd());

        var copy = game.AddScreenTxt("-123", new Vector4(1f, 0f, 0f, 1f), new Vector3(100f, 200f, 0f), style, string.Empty);

        Assert.NotNull(copy);
        var label = copy!.Find("text")!.GetComponent<UiLabel>()!;
        Assert.Equal("-123", label.text);
        Assert.False(copy.Find("icon")!.ActiveSelf);

        bool seen = false;
        for (int i = 0; i < 90 && !copy.IsDestroyed; i++)
        {
            scope.Runtime.RunFrame(Frame);
            seen |= label.color.W == 1f;
        }

        Assert.True(seen, "the text never showed fully");
        Assert.True(copy.IsDestroyed, "the text was still up after 3 s");
    }

    [Fact]
    public void AFloatingTextSitsOnItsScreenPointAndTextsOfOneFrameAtOnePointStackUpwards()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        var game = Assert.IsType<uiGame>(scope.Ui.GetGameWnd());
        var white = new Vector4(1f, 1f, 1f, 1f);

        var first = game.AddScreenTxt("1", white, new Vector3(100f, 200f, 0f), 1u, string.Empty)!;
        var second = game.AddScreenTxt("2", white, new Vector3(100f, 200f, 0f), 1u, string.Empty)!;

        Assert.Equal(new Vector2(100f, 200f), scope.Runtime.Ui.GetBox(first).Center);
        var step = uiPopStack.Of(first)!._fLineStep;
        Assert.True(step > 0f);
        Assert.Equal(new Vector2(100f, 200f - step), scope.Runtime.Ui.GetBox(second).Center);
    }
}
