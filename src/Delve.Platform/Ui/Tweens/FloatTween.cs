namespace Delve.Platform;

/// <summary>
/// A float run from a start to a target over a duration with an easing curve, on scaled time
/// (stopped while the time scale is 0) unless it ignores the time scale. Each frame gives the
/// value; the end gives the target exactly and then the finish call.
/// </summary>
public sealed class FloatTween
{
    internal FloatTween(float from, float to, float duration, Ease ease, bool ignoreTimeScale, Action<float>? onValue, Action? onFinish, object? owner)
    {
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        IgnoreTimeScale = ignoreTimeScale;
        OnValue = onValue;
        OnFinish = onFinish;
        Owner = owner;
    }

    public float From { get; }

    public float To { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    public bool IgnoreTimeScale { get; }

    public float Elapsed { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>What the tween belongs to: a node (it stops when the node is destroyed) or a component.</summary>
    public object? Owner { get; }

    internal Action<float>? OnValue { get; }

    internal Action? OnFinish { get; }

    public float Value => Duration <= 0f ? To : From + (To - From) * Easing.Apply(Ease, Elapsed / Duration);

    public void Stop() => IsDone = true;

    internal void Advance(float seconds)
    {
        Elapsed = Math.Min(Duration, Elapsed + seconds);
        bool done = Elapsed >= Duration;
        OnValue?.Invoke(done ? To : Value);
        if (done)
        {
            IsDone = true;
            OnFinish?.Invoke();
        }
    }
}
