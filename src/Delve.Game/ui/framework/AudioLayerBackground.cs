/*
 * Sends each call to one source, created in the constructor and handed back in Destroy; without a
 * source the volume reads 0 and setting it does nothing.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>The music: one looped source; the same music asked again runs on unless it was stopped.</summary>
public sealed class AudioLayerBackground : IAudioLayer
{
    private readonly AudioServer mAudioServer;
    private readonly SoundSource? mAudioPlayer;
    private bool _bStop;

    public AudioLayerBackground(AudioServer server)
    {
        mAudioServer = server;
        mAudioPlayer = server.CreateAudioPlayer();
    }

    public float Volume => mAudioPlayer?.Volume ?? 0f;

    public SoundSource? Source => mAudioPlayer;

    public void Play(string audio_name)
    {
        // A matching path alone does not prove the music is running, so "explore" asked again
        // after Stop is started anew.
        if (mAudioPlayer?.Clip != null && mAudioPlayer.Clip.Path == ClipPath(audio_name) && !_bStop)
        {
            return;
        }

        mAudioServer.Play(mAudioPlayer, audio_name, true);
        _bStop = false;
    }

    public void Stop()
    {
        mAudioServer.Stop(mAudioPlayer);
        _bStop = true;
    }

    public void SetVolume(float volume)
    {
        if (mAudioPlayer != null)
        {
            mAudioPlayer.Volume = volume;
        }
    }

    public void Destroy() => mAudioServer.DestroyAudioPlayer(mAudioPlayer);

    /// <summary>
    /// Must match the path the server gives the clip, or each repeated request would restart the
    /// music.
    /// </summary>
    private string ClipPath(string audio_name) => mAudioServer.mAudioFileRootPath + "/" + audio_name;
}
