namespace Delve.Game;

/// <summary>
/// The sound manager: plays named sounds on the six layers and keeps each layer's volume.
/// Made with its layers on first use.
/// </summary>
public sealed class AudioManager
{
    /// <summary>The folder of the sound clips among the built-in resources.</summary>
    public const string AudioFileRootPath = "audio";

    private const int LayerCount = 6;

    private readonly float[] _volumes = new float[LayerCount];
    private readonly string[] _current = new string[LayerCount];

    private AudioManager()
    {
        for (int i = 0; i < LayerCount; i++)
        {
            _volumes[i] = 1f;
            _current[i] = string.Empty;
        }

        _volumes[(int)_eAudioLayer.AudioBackground] = 0.5f;
        _volumes[(int)_eAudioLayer.AudioAmbient] = 0.5f;
    }

    /// <summary>The sound manager of the game in force.</summary>
    public static AudioManager Instance
    {
        get
        {
            var context = GameContext.Require("AudioManager");
            return context.Audio ??= new AudioManager();
        }
    }

    /// <summary>Plays the named sound on the layer; an empty name does nothing.</summary>
    public void Play(_eAudioLayer layer, string? name)
    {
        if (string.IsNullOrEmpty(name) || !IsLayer(layer))
        {
            return;
        }

        _current[(int)layer] = name;
    }

    public void Stop(_eAudioLayer layer)
    {
        if (IsLayer(layer))
        {
            _current[(int)layer] = string.Empty;
        }
    }

    public void SetVolume(_eAudioLayer layer, float volume)
    {
        if (IsLayer(layer))
        {
            _volumes[(int)layer] = volume;
        }
    }

    public float GetVolume(_eAudioLayer layer) => IsLayer(layer) ? _volumes[(int)layer] : 0f;

    /// <summary>The sound the layer plays last, empty when none or stopped.</summary>
    public string GetPlaying(_eAudioLayer layer) => IsLayer(layer) ? _current[(int)layer] : string.Empty;

    /// <summary>Drops the manager; the next use makes a fresh one.</summary>
    public static void Destroy()
    {
        if (GameContext.Current is { } context)
        {
            context.Audio = null;
        }
    }

    private static bool IsLayer(_eAudioLayer layer) => layer >= 0 && (int)layer < LayerCount;
}
