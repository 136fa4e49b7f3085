/*
 * Exercises the floating text that pops up, pulses and removes itself. Make builds the effect on a
 * bare node with a label and an icon, and the tests then step frames of 0.05 s and read its alpha,
 * scale, offset and clock. Its life runs in order: an optional delay, a fade in while the scale
 * swings between two values, a countdown with a fade out, then destruction of the node. The
 * lengths are whole numbers of frames, which lets the tests name the frame where a stage ends.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiFightValueEffectTests
{
    private const float Frame = 0.05f;

    /// <summary>A floating text on the screen-text layer: legs of 0.5 s from 1 to 1.2, fades of 0.25 s.</summary>
    private static (uiFightValueEffect Effect, SceneNode Node) Make(GameScope scope, uint legs, float delay = 0f, float delayDestroy = 0.5f)
    {
        // The node is hung on the game's own screen-text layer, and its fields are filled in
        // before the next frame runs, so the effect never updates with half of its settings.
        var layer = scope.Runtime.Scene.FindNode("UI")!.FindChild(UiScene.ScreenTxtName)!;
        var node = layer.AddChild("pop");
        node.AddComponent<UiRect>();
        var effect = node.AddComponent<uiFightValueEffect>();
        effect._txt = node.AddChild("text").AddComponent<UiLabel>();
        effect._img = node.AddChild("icon").AddComponent<UiImage>();
        effect._fStartVal = 1f;
        effect._fTargetVal = 1.2f;
        effect._fDuration = 0.5f;
        effect._uTimesFinishDestory = legs;
        effect._fDelayDestorySec = delayDestroy;
        effect._fAlphaOutInDuration = 0.25f;
        // A delay of zero means the text starts with the next frame.
        effect.SetDelayVisible(delay);
        return (effect, node);
    }

    [Fact]
    public void TheDelayKeepsTheTextTransparentAndStillThenItStartsAsIfJustMade()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(Frame);
        var (effect, node) = Make(scope, 2, delay: 0.75f);
        effect.SetMoveOffset(new Vector3(0f, -40f, 0f));

        // 14 frames make 0.70 s, one frame short of the 0.75 s delay, so drift, alpha and the
        // effect's own clock must all still be at zero.
        scope.Runtime.Step(14, Frame);
        Assert.Equal(Vector2.Zero, node.GetComponent<UiRect>()!.offset);
        Assert.Equal(0f, effect._txt!.color.W);
        Assert.Equal(0f, effect._img!.color.W);
        Assert.Equal(0f, effect.ElapseTime);

        scope.Runtime.Step(21, Frame);
        Assert.Equal(0f, effect.DelayVisible);
        // (0, -40) rises: the offset runs down the screen.
        Assert.InRange(node.GetComponent<UiRect>()!.offset.Y, -43f, -39f);
        // 35 frames make 1.75 s; less the delay, one second is left. At -40 a second the offset is
        // then near -40, and the ranges leave room for a frame or so of difference.
        Assert.InRange(effect.ElapseTime, 0.95f, 1.1f);
        Assert.Equal(1f, effect._txt.color.W);
    }

    [Fact]
    public void ItFadesInPulsesItsLegsToTheirExactTargetsFadesOutTwiceAsFastInTheCountdownAndIsDestroyed()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(Frame);
        var (effect, node) = Make(scope, 2);
        var scales = new List<float>();
        var alphas = new List<float>();
        // The limit of 40 frames is 2 s, above the 1.5 s the effect should live. Values are
        // recorded after the frame, so the frame that destroys the node adds an entry as well.
        for (int i = 0; i < 40 && !node.IsDestroyed; i++)
        {
            scope.Runtime.RunFrame(Frame);
            scales.Add(node.LocalScale.X);
            alphas.Add(effect._txt!.color.W);
        }

        Assert.True(node.IsDestroyed);
        // Exact values are asked for: a leg must land on its target and not merely near it. The
        // first leg ends on 1.2 and the second back on 1.
        Assert.Contains(1.2f, scales);
        Assert.Equal(1f, scales[^1]);
        // One frame of 0.05 s is a fifth of the 0.25 s fade, hence 0.2; the ninth frame, at 0.45
        // s, is well past its end.
        Assert.Equal(0.2f, alphas[0], 3);
        Assert.Equal(1f, alphas[8]);
        Assert.True(effect.IsDestroying);

        // Ten frames after the last leg ended: the countdown took 0.5 s off r as well as the elapsed time.
        Assert.InRange(alphas.Count, 29, 31);
        Assert.True(alphas[^2] < 0.2f);
        // The pulse must not leave a tween running for a node that is gone.
        Assert.Equal(0, scope.Runtime.Tweens.Count);
    }

    [Fact]
    public void WithNoLegsItNeverDestroysAndKeepsDriftingAndPulsingInvisible()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(Frame);
        var (effect, node) = Make(scope, 0);

        scope.Runtime.Step(200, Frame);

        Assert.False(node.IsDestroyed);
        Assert.False(effect.IsDestroying);
        Assert.Equal(0f, effect._txt!.color.W);
        // No offset is set here, so the default drift applies: 200 frames are 10 s and -1500 in
        // all, or -150 a second.
        Assert.InRange(node.GetComponent<UiRect>()!.offset.Y, -1510f, -1490f);
        Assert.InRange(node.LocalScale.X, 1f, 1.2f);
        Assert.Equal(1, scope.Runtime.Tweens.Count);
    }

    [Fact]
    public void WithoutAFadeLengthTheTextIsNeverHalfShown()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(Frame);
        var (effect, _) = Make(scope, 2, delayDestroy: 0.5f);
        effect._fAlphaOutInDuration = 0f;

        var alphas = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            scope.Runtime.RunFrame(Frame);
            alphas.Add(effect._txt!.color.W);
        }

        // With a length of zero a fade ratio would divide by zero. The check accepts exactly 0 or
        // 1, so NaN fails as well, and the line below rules out a text that is never shown.
        Assert.All(alphas, a => Assert.True(a is 0f or 1f));
        Assert.Contains(1f, alphas);
    }
}
