namespace Delve.Platform;

/// <summary>The clock readings of the running frame.</summary>
public sealed class FrameTimes
{
    private float _timeScale = 1f;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start.</summary>
    public double RealTimeSinceStart { get; internal set; }

    /// <summary>Scaled seconds run by fixed steps since start.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>The length of one fixed step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most scaled seconds one frame may bring into fixed steps; the rest is dropped.</summary>
    public float MaximumCatchUp { get; set; } = 1f / 3f;

    public bool InFixedStep { get; internal set; }

    /// <summary>Factor from real to scaled time; 0 stops scaled time and fixed steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }
}
