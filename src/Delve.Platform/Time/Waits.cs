namespace Delve.Platform;

/// <summary>
/// What a step-wise routine can yield. Yielding null (or anything else not listed here)
/// waits one frame; yielding another routine's steps or a <see cref="Routine"/> waits for it to end.
/// </summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitScaledSeconds(seconds);

    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    public static Wait EndOfFrame() => WaitEndOfFrame.Instance;
}

public sealed class WaitScaledSeconds : Wait
{
    public WaitScaledSeconds(float seconds) => Duration = seconds;

    public float Duration { get; }
}

public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) => Duration = seconds;

    public float Duration { get; }
}

public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}
