namespace Delve.Platform;

/// <summary>A local clock a test sets and moves by hand.</summary>
public sealed class FixedLocalClock : ILocalClock
{
    public FixedLocalClock(DateTime now) => Now = now;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan span) => Now += span;
}
