/*
 * Maps linear progress to eased progress for tweens such as FloatTween, which calls Apply each
 * frame and scales the result by its span. Apply picks a curve, and most families define only the
 * "in" shape; Out and InOut derive the other two by mirroring it. Bounce is the reverse, written
 * as an "out" shape from which the other two come. The code keeps no state, so calls may come in
 * any order.
 */
namespace Delve.Platform;

/// <summary>The easing curves: progress 0–1 in, eased progress out (0 at 0 and 1 at 1).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Apply(Ease ease, float t)
    {
        // Keeps t in 0–1, which InCirc needs: past 1 its square root would take a negative number
        // and give NaN.
        t = Math.Clamp(t, 0f, 1f);
        // Back and elastic results leave 0–1 on the way, so callers must accept overshoot. A value
        // without its own arm runs linearly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.Swing => 0.5f - MathF.Cos(t * MathF.PI) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(static x => x * x, t),
            Ease.InOutQuad => InOut(static x => x * x, t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(static x => x * x * x, t),
            Ease.InOutCubic => InOut(static x => x * x * x, t),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => Out(static x => x * x * x * x, t),
            Ease.InOutQuart => InOut(static x => x * x * x * x, t),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => Out(static x => x * x * x * x * x, t),
            Ease.InOutQuint => InOut(static x => x * x * x * x * x, t),
            Ease.InSine => InSine(t),
            Ease.OutSine => Out(InSine, t),
            Ease.InOutSine => InOut(InSine, t),
            Ease.InExpo => InExpo(t),
            Ease.OutExpo => Out(InExpo, t),
            Ease.InOutExpo => InOut(InExpo, t),
            Ease.InCirc => InCirc(t),
            Ease.OutCirc => Out(InCirc, t),
            Ease.InOutCirc => InOut(InCirc, t),
            Ease.InBack => InBack(t),
            Ease.OutBack => Out(InBack, t),
            Ease.InOutBack => InOut(InBack, t),
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => Out(InElastic, t),
            Ease.InOutElastic => InOut(InElastic, t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    /// <summary>
    /// Turns the curve half a turn about its middle: quad at 0.25 gives 1 − 0.75² = 0.4375.
    /// </summary>
    private static float Out(Func<float, float> ease, float t) => 1f - ease(1f - t);

    /// <summary>
    /// Runs the curve at half size, then its mirror image. Quad gives 0.125 at 0.25 and 0.875 at
    /// 0.75, and the halves meet at 0.5.
    /// </summary>
    private static float InOut(Func<float, float> ease, float t) => t < 0.5f ? ease(2f * t) / 2f : 1f - ease(2f - 2f * t) / 2f;

    private static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);

    /// <summary>
    /// The power alone gives 2^−10, about 0.001, at 0, so the start is pinned to 0.
    /// </summary>
    private static float InExpo(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    private static float InCirc(float t) => 1f - MathF.Sqrt(1f - t * t);

    /// <summary>
    /// Dips below 0 before rising: at 0.5 it gives about −0.088.
    /// </summary>
    private static float InBack(float t) => t * t * ((BackOvershoot + 1f) * t - BackOvershoot);

    private static float InElastic(float t) =>
        t is <= 0f or >= 1f ? t : -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.075f) * (2f * MathF.PI) / 0.3f);

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1/d. Each later arc is the
        // same parabola, shifted to its own middle and raised so that it meets 1 at both ends.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
