/*
 * Steps a headless runtime by fixed frame lengths and reads labels, images and nodes after each
 * step to check the small UI animation components. Each test makes its own runtime and nodes, sets
 * the component's fields before the first step and shares nothing with the other tests.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class UiTweenComponentsTests
{
    private static PlatformRuntime Runtime() => PlatformRuntime.CreateHeadless();

    /// <summary>
    /// The distance travelled is what gets cut, not the value shown: at a quarter of the way 0 to
    /// 10 gives 2 (from 2.5), while 10 to 0 gives 10 - 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(0, 10, new[] { "0", "2", "5", "7", "10" })]
    [InlineData(10, 0, new[] { "10", "8", "5", "3", "0" })]
    public void ACountShowsTheTruncatedValueOnTheWay(int from, int to, string[] shown)
    {
        using var runtime = Runtime();
        var node = runtime.Scene.CreateNode("count");
        var value = node.AddComponent<uiValueTo>();
        value._txt = node.AddComponent<UiLabel>();
        value.ValueTo(string.Empty, from, to, 1f);
        // Read before any step, so ValueTo itself must already have written the start value.
        var seen = new List<string> { value._txt.text };

        for (int i = 0; i < 4; i++)
        {
            runtime.Step(1, 0.25f);
            seen.Add(value._txt.text);
        }

        Assert.Equal(shown, seen);
    }

    [Fact]
    public void AnAlphaTweenOfThreeLegsEndsOnTheTargetAndOneThatHidesStopsAfterItsLeg()
    {
        using var runtime = Runtime();
        var node = runtime.Scene.CreateNode("new");
        var image = node.AddComponent<UiImage>();
        image.SetAlpha(0f);
        var tween = node.AddComponent<uiAlphaTween>();
        tween._img = image;
        tween._fStartAlpha = 0f;
        tween._fTargetAlpha = 1f;
        tween._fDuration = 0.1f;
        // Three legs run 0 to 1, 1 to 0, 0 to 1, so an odd count ends on the target.
        tween._uTimesTween = 3;

        runtime.Step(60, 0.05f);
        Assert.Equal(1f, image.color.W);
        Assert.Equal(0, runtime.Tweens.Count);

        var hidden = runtime.Scene.CreateNode("once");
        var img2 = hidden.AddComponent<UiImage>();
        var once = hidden.AddComponent<uiAlphaTween>();
        once._img = img2;
        once._fTargetAlpha = 0f;
        once._fDuration = 0.1f;
        once._uTimesFinishInvisible = 1;
        once._uTimesTween = 5;
        runtime.Step(20, 0.05f);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void AFrameAnimationShowsEachFrameThenNothingThenHides()
    {
        using var runtime = Runtime();
        var node = runtime.Scene.CreateNode("anim");
        var frames = Enumerable.Range(0, 4).Select(i => node.AddChild("f" + i)).ToArray();
        var anim = node.AddComponent<uiPicAnim>();
        anim._arrCtrl = frames;
        anim._fIntervalTime = 0.1f;
        var shown = new List<int>();

        for (int i = 0; i < 6; i++)
        {
            // The first step is a hair short, so the running time stays just under each 0.1 s mark
            // (0.0999, 0.1999, ...) and no reading falls on a change of frame.
            runtime.Step(1, 0.1f - 1e-4f * (i == 0 ? 1 : 0));
            shown.Add(Array.FindIndex(frames, f => f.ActiveSelf));
        }

        // FindIndex gives -1 when no frame node is active, which is the blank step before the node
        // hides.
        Assert.Equal(new[] { 0, 1, 2, 3, -1 }, shown.Take(5));
        runtime.Step(2, 0.1f);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void AScalePopEndsExactlyOnItsTarget()
    {
        using var runtime = Runtime();
        var node = runtime.Scene.CreateNode("damage");
        var pop = node.AddComponent<uiScaleTo>();
        pop.PlayAnim(1f, 1.1f, 0.2f);
        Assert.Equal(1f, node.LocalScale.X);

        // Seven frames are about 0.233 s, past the 0.2 s pop, so the exact comparison below needs
        // the end value set outright.
        runtime.Step(7, 1f / 30f);

        Assert.Equal(1.1f, node.LocalScale.X);
        Assert.Equal(0f, pop._fTime);
    }

    [Fact]
    public void SpinnersTurnClockwiseInStep()
    {
        using var runtime = Runtime();
        var a = runtime.Scene.CreateNode("a").AddComponent<uiAutoRotation>();
        runtime.Step(15, 1f / 30f);
        var b = runtime.Scene.CreateNode("b").AddComponent<uiAutoRotation>();
        runtime.Step(15, 1f / 30f);

        // The second spinner starts half a second later yet has the same angle, so the angle
        // cannot depend on a spinner's own age.
        Assert.Equal(a.Node.LocalEulerAngles.Z, b.Node.LocalEulerAngles.Z, 3);
        Assert.Equal(180f, Math.Abs(a.Node.LocalEulerAngles.Z), 1);
    }
}
