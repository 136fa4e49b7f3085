namespace Delve.Platform;

/// <summary>
/// One playing voice: a clip, looped or once, with a volume. Its time runs on real frame time
/// (it goes on while the game's time scale is 0); a one-shot ends at the clip's length, a loop
/// wraps there. A clip of unknown length plays until it is stopped. No sound leaves the machine:
/// the state is what a player would hear.
/// </summary>
public sealed class SoundSource : NodeComponent
{
    public SoundAsset? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Starts the clip from its beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        Time = 0f;
        IsPaused = false;
        IsPlaying = Clip != null;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = Clip != null;
        }
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || Runtime is not { } runtime)
        {
            return;
        }

        Time += runtime.Times.UnscaledDeltaTime;
        float length = Clip?.Length ?? 0f;
        if (length <= 0f || Time < length)
        {
            return;
        }

        if (Loop)
        {
            Time %= length;
        }
        else
        {
            Stop();
        }
    }
}
