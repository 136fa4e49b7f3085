namespace Delve.Game;

/// <summary>
/// The sound manager: plays named sounds on the six layers of <see cref="_eAudioLayer"/>, each
/// with its own sources on the scene object "AudioPlayer". Made with its layers on first use.
/// </summary>
public sealed class AudioManager
{
    /// <summary>The folder of the sound clips among the built-in resources.</summary>
    public const string AudioFileRootPath = "audio";

    private readonly Dictionary<_eAudioLayer, IAudioLayer> mAudioLayers = new();
    private readonly Dictionary<_eAudioLayer, string> _lastPlayed = new();

    private AudioManager(Delve.Platform.PlatformRuntime runtime)
    {
        mAudioServer = new AudioServer(runtime);
        Create();
    }

    /// <summary>The sound manager of the game in force.</summary>
    public static AudioManager Instance
    {
        get
        {
            var context = GameContext.Require("AudioManager");
            return context.Audio ??= new AudioManager(context.Runtime);
        }
    }

    public AudioServer mAudioServer { get; }

    private void Create()
    {
        mAudioServer.Create(AudioFileRootPath);
        mAudioLayers[_eAudioLayer.AudioBackground] = new AudioLayerBackground(mAudioServer);
        mAudioLayers[_eAudioLayer.AudioAmbient] = new AudioLayerRun(mAudioServer);
        mAudioLayers[_eAudioLayer.AudioRun] = new AudioLayerRun(mAudioServer);
        mAudioLayers[_eAudioLayer.AudioLowHPWarning] = new AudioLayerRun(mAudioServer);
        mAudioLayers[_eAudioLayer.AudioEffect] = new AudioLayerEffect(mAudioServer);
        mAudioLayers[_eAudioLayer.AudioUI] = new AudioLayerUI(mAudioServer);
        SetVolume(_eAudioLayer.AudioBackground, 0.5f);
        SetVolume(_eAudioLayer.AudioAmbient, 0.5f);

        // Each source carries its layer's name, so the front end can tell which layer a sound plays on.
        foreach (var (layer, found) in mAudioLayers)
        {
            foreach (var source in SourcesOf(found))
            {
                if (source != null)
                {
                    source.Layer = layer.ToString();
                }
            }
        }
    }

    private static IEnumerable<Delve.Platform.SoundSource?> SourcesOf(IAudioLayer layer) => layer switch
    {
        AudioLayerQueue queue => queue.Sources,
        AudioLayerRun run => new[] { run.Source },
        AudioLayerBackground music => new[] { music.Source },
        _ => Array.Empty<Delve.Platform.SoundSource?>(),
    };

    /// <summary>The layer, or null for a value outside the six or after <see cref="Destroy"/>.</summary>
    public IAudioLayer? GetLayer(_eAudioLayer layer) => mAudioLayers.GetValueOrDefault(layer);

    /// <summary>Plays the named sound on the layer; an empty name or a missing layer does nothing.</summary>
    public void Play(_eAudioLayer layer, string? sound_name)
    {
        if (string.IsNullOrEmpty(sound_name) || GetLayer(layer) is not { } found)
        {
            return;
        }

        found.Play(sound_name);
        _lastPlayed[layer] = sound_name;
    }

    public void Stop(_eAudioLayer layer)
    {
        if (GetLayer(layer) is { } found)
        {
            found.Stop();
            _lastPlayed.Remove(layer);
        }
    }

    public void SetVolume(_eAudioLayer layer, float volume) => GetLayer(layer)?.SetVolume(volume);

    public float GetVolume(_eAudioLayer layer) => GetLayer(layer)?.Volume ?? 0f;

    /// <summary>The sound last asked of the layer, empty when none or stopped since (whether or not its clip exists).</summary>
    public string GetPlaying(_eAudioLayer layer) => _lastPlayed.GetValueOrDefault(layer) ?? string.Empty;

    /// <summary>Destroys every layer's sources and "AudioPlayer" and drops the manager; the next use makes a fresh one.</summary>
    public static void Destroy()
    {
        if (GameContext.Current is not { Audio: { } audio } context)
        {
            return;
        }

        foreach (var layer in audio.mAudioLayers.Values)
        {
            layer.Destroy();
        }

        audio.mAudioLayers.Clear();
        audio._lastPlayed.Clear();
        audio.mAudioServer.Destroy();
        context.Audio = null;
    }
}
