namespace Delve.Platform;

/// <summary>A clock for tests: each frame lasts what the test says and nothing waits.</summary>
public sealed class ManualClock : IFrameClock
{
    public ManualClock(float frameSeconds = 1f / 30f) => FrameSeconds = frameSeconds;

    /// <summary>The real length of the next frames.</summary>
    public float FrameSeconds { get; set; }

    public float NextFrame(int targetFrameRate) => FrameSeconds;
}
