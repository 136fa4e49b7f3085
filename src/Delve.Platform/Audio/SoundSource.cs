namespace Delve.Platform;

/// <summary>
/// One playing voice: a clip, looped or once, with a volume. Its time runs on real frame time
/// (it goes on while the game's time scale is 0); a one-shot ends at the clip's length, a loop
/// wraps there. A clip of unknown length plays until it is stopped. No sound leaves the machine:
/// the state is what a player would hear, and the front end plays it (see <see cref="SoundFrameDiff"/>).
/// </summary>
public sealed class SoundSource : NodeComponent
{
    private SoundSources? _registry;
    private int _startFrame = -1;

    public SoundAsset? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>What the source plays for, as its owner names it (a sound layer); "" for nothing named.</summary>
    public string Layer { get; set; } = string.Empty;

    /// <summary>The runtime's number of the source, from the moment it is attached; 0 before.</summary>
    public int Id { get; private set; }

    /// <summary>
    /// Counts what a listener notices besides the volume: each start, resume, pause and stop of a
    /// sounding source. A one-shot running out is not counted: it ends where its clip ends.
    /// </summary>
    public int Changes { get; private set; }

    /// <summary>Starts the clip from its beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        Time = 0f;
        IsPaused = false;
        IsPlaying = Clip != null;
        Changes++;
        MarkStart();
    }

    public void Stop()
    {
        if (IsPlaying || IsPaused)
        {
            Changes++;
        }

        End();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
            Changes++;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = Clip != null;
            Changes++;
            MarkStart();
        }
    }

    // The frame's time passed before the clip began: a start in a frame runs on from the next.
    private void MarkStart() => _startFrame = Runtime?.Times.FrameCount ?? -1;

    protected override void OnCreated()
    {
        _registry = Runtime?.Sounds;
        Id = _registry?.Add(this) ?? 0;
    }

    protected override void OnDestroyed() => _registry?.Remove(this);

    private void End()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }

    protected override void OnFrame()
    {
        if (!IsPlaying || Runtime is not { } runtime || runtime.Times.FrameCount == _startFrame)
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
            End();
        }
    }
}
