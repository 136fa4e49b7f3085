using System.Diagnostics;

namespace Delve.Platform;

/// <summary>The wall clock: sleeps until the next frame of the target rate is due.</summary>
public sealed class RealTimeClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _lastFrame;
    private bool _first = true;

    public float NextFrame(int targetFrameRate)
    {
        if (_first)
        {
            _first = false;
            _lastFrame = _watch.Elapsed.TotalSeconds;
            return targetFrameRate > 0 ? 1f / targetFrameRate : 0f;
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
        return length;
    }
}
