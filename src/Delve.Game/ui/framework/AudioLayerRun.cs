using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// A looped layer that pauses on stop (ambience, footsteps, the low hit-point warning): the same
/// clip asked again goes on where it paused, another starts from its beginning.
/// </summary>
public sealed class AudioLayerRun : IAudioLayer
{
    private readonly AudioServer mAudioServer;
    private readonly SoundSource? mAudioPlayer;
    private bool _bPasue;
    private bool _bPlaying;

    public AudioLayerRun(AudioServer server)
    {
        mAudioServer = server;
        mAudioPlayer = server.CreateAudioPlayer();
    }

    public float Volume => mAudioPlayer?.Volume ?? 0f;

    public SoundSource? Source => mAudioPlayer;

    public void Play(string audio_name)
    {
        _bPlaying = true;
        if (_bPasue && mAudioPlayer?.Clip != null && mAudioPlayer.Clip.Path == mAudioServer.mAudioFileRootPath + "/" + audio_name)
        {
            mAudioPlayer.UnPause();
        }
        else
        {
            mAudioServer.Play(mAudioPlayer, audio_name, true);
        }

        _bPasue = false;
    }

    public void Stop()
    {
        if (_bPlaying)
        {
            mAudioServer.Pause(mAudioPlayer);
            _bPasue = true;
        }
    }

    public void SetVolume(float volume)
    {
        if (mAudioPlayer != null)
        {
            mAudioPlayer.Volume = volume;
        }
    }

    public void Destroy() => mAudioServer.DestroyAudioPlayer(mAudioPlayer);
}
