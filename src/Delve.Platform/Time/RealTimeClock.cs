using System.Diagnostics;

namespace Delve.Platform;

/// <summary>
/// The wall clock: sleeps until the next frame of the target rate is due. At a speed above 1 each
/// frame counts for that many times its real length: the game runs faster, frames come as often.
/// </summary>
public sealed class RealTimeClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly float _speed;
    private double _lastFrame;
    private bool _first = true;

    public RealTimeClock(float speed = 1f)
    {
        if (!(speed > 0f) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "a clock's speed is a positive number");
        }

        _speed = speed;
    }

    /// <summary>Seconds of the game's time per real second.</summary>
    public float Speed => _speed;

    public float NextFrame(int targetFrameRate)
    {
        if (_first)
        {
            _first = false;
            _lastFrame = _watch.Elapsed.TotalSeconds;
            return targetFrameRate > 0 ? _speed / targetFrameRate : 0f;
        }

        if (targetFrameRate > 0)
        {
            double due = _lastFrame + 1.0 / targetFrameRate;
            double wait = due - _watch.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }

        double now = _watch.Elapsed.TotalSeconds;
        float length = (float)(now - _lastFrame);
        _lastFrame = now;
        return length * _speed;
    }
}
