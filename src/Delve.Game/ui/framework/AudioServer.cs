using Delve.Platform;

namespace Delve.Game;

/// <summary>Owns the sound sources: all of them are components of the scene object "AudioPlayer".</summary>
public sealed class AudioServer
{
    public const string PlayerNodeName = "AudioPlayer";

    private readonly PlatformRuntime _runtime;

    public AudioServer(PlatformRuntime runtime) => _runtime = runtime;

    public SceneNode? mPlayer { get; private set; }

    public string mAudioFileRootPath { get; private set; } = string.Empty;

    public void Create(string audio_file_root_path)
    {
        mAudioFileRootPath = audio_file_root_path;
        mPlayer = _runtime.Scene.CreateNode(PlayerNodeName);
    }

    /// <summary>A new source on "AudioPlayer"; null once that object is gone.</summary>
    public SoundSource? CreateAudioPlayer() => mPlayer is { IsDestroyed: false } player ? player.AddComponent<SoundSource>() : null;

    /// <summary>Plays the named clip from its start; a clip missing from the resources leaves the source silent.</summary>
    public void Play(SoundSource? audio_player, string audio_name, bool is_loop)
    {
        if (audio_player == null || audio_player.IsDestroyed)
        {
            return;
        }

        audio_player.Loop = is_loop;
        audio_player.Clip = LoadAudio(audio_name);
        audio_player.Play();
    }

    public void Stop(SoundSource? audio_player)
    {
        if (audio_player is { IsDestroyed: false })
        {
            audio_player.Stop();
        }
    }

    public void Pause(SoundSource? audio_player)
    {
        if (audio_player is { IsDestroyed: false })
        {
            audio_player.Pause();
        }
    }

    public void DestroyAudioPlayer(SoundSource? audio_player)
    {
        if (audio_player is { IsDestroyed: false })
        {
            audio_player.Stop();
            _runtime.Destroy(audio_player);
        }
    }

    public SoundAsset? LoadAudio(string audio_name) => _runtime.Assets.GetBuiltIn<SoundAsset>(mAudioFileRootPath + "/" + audio_name);

    /// <summary>Removes "AudioPlayer" with whatever sources are left on it.</summary>
    public void Destroy()
    {
        if (mPlayer is { IsDestroyed: false } player)
        {
            _runtime.Destroy(player);
        }

        mPlayer = null;
    }
}
