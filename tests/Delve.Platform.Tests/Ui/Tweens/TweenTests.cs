/*
 * Checks the easing curves by themselves and then tweens run by a headless runtime. Frames of a
 * fixed length make each value predictable: a tween moves on with every frame, reports its value,
 * calls its finish action once and leaves the running count. Time scale and the life of the
 * tweened node decide whether it moves at all.
 */
using System.Numerics;

namespace Delve.Platform.Tests;

public class TweenTests
{
    /// <summary>
    /// OutSine at one half is sin(45°), about 0.7071; InOutCubic at one quarter is 4 × 0.25³ =
    /// 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.Swing, 0.5f, 0.5f)]
    public void CurvesGiveTheirShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 4);

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        // Goes over the enum itself, so a newly added curve is checked without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
            Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
        }
    }

    [Fact]
    public void AFloatTweenReportsEachFrameAndEndsExactlyOnTheTarget()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var values = new List<float>();
        int finished = 0;
        runtime.Tweens.Float(0f, 10f, 0.1f, Ease.Linear, false, values.Add, () => finished++);

        runtime.Step(4, 0.04f);

        // Frames end at 0.04, 0.08 and 0.12 s of a 0.1 s tween: the third overshoots and is held
        // at 10, and the fourth reports nothing. Rounding hides the float error of the first two.
        Assert.Equal(new[] { 4f, 8f, 10f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, finished);
        Assert.Equal(0, runtime.Tweens.Count);
    }

    [Fact]
    public void ScaledTweensStopAtTimeScaleZeroUnlessTheyIgnoreIt()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        float scaled = 0f, unscaled = 0f;
        runtime.Tweens.Float(0f, 1f, 1f, Ease.Linear, false, v => scaled = v);
        runtime.Tweens.Float(0f, 1f, 1f, Ease.Linear, true, v => unscaled = v);
        runtime.Times.TimeScale = 0f;

        runtime.Step(15, 1f / 30f);

        Assert.Equal(0f, scaled);
        // Fifteen frames of 1/30 s are half of the one-second tween.
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void ANodeScaleTweenCallsItsFinishMethodByNameAndStopsWithTheNode()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var node = runtime.Scene.CreateNode("dialog");
        var owner = node.AddComponent<FinishRecorder>();
        node.SetUniformScale(0.1f);

        runtime.Tweens.ScaleTo(node, Vector3.One, 0.2f, Ease.OutSine, owner, nameof(FinishRecorder.OnPopped));
        // 0.15 s of 0.2 s, so still under way; the next two frames reach the end with one to
        // spare, which would show a second call of OnPopped.
        runtime.Step(3, 0.05f);
        Assert.InRange(node.LocalScale.X, 0.1f, 0.99f);
        runtime.Step(2, 0.05f);

        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(1, owner.Finished);

        var other = runtime.Scene.CreateNode("other");
        var moved = runtime.Tweens.MoveTo(other, new Vector3(10, 0, 0), 1f, Ease.Linear);
        // Destroyed before the tween has had a frame, so the position must still be zero and the
        // tween must count as done.
        runtime.Destroy(other);
        runtime.Step(1, 0.1f);
        Assert.True(moved.IsDone);
        Assert.Equal(Vector3.Zero, other.LocalPosition);
    }

    private sealed class FinishRecorder : NodeComponent
    {
        public int Finished;

        public void OnPopped() => Finished++;
    }
}
