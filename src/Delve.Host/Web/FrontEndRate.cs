namespace Delve.Host;

/// <summary>
/// A message budget of one socket: it holds at most one second's worth of messages and refills
/// at the rate; a message that finds it empty is refused.
/// </summary>
internal sealed class FrontEndRate
{
    private readonly TimeProvider _time;
    private readonly double _perSecond;
    private double _budget;
    private long _last;

    public FrontEndRate(int perSecond, TimeProvider time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perSecond, 1);
        _time = time;
        _perSecond = perSecond;
        _budget = perSecond;
        _last = time.GetTimestamp();
    }

    /// <summary>Takes one message from the budget; false when none is left.</summary>
    public bool TryTake()
    {
        long now = _time.GetTimestamp();
        _budget = Math.Min(_perSecond, _budget + (_time.GetElapsedTime(_last, now).TotalSeconds * _perSecond));
        _last = now;
        if (_budget < 1)
        {
            return false;
        }

        _budget -= 1;
        return true;
    }
}
