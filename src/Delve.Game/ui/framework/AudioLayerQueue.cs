using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Sounds played once on a fixed set of sources taken in turn: a new sound takes the source at
/// the head and puts it back at the tail, so one more sound than sources cuts off the oldest.
/// </summary>
public abstract class AudioLayerQueue : IAudioLayer
{
    private readonly AudioServer mAudioServer;
    private readonly Queue<SoundSource?> mAudioPlayers = new();
    private float _volume = 1f;

    protected AudioLayerQueue(AudioServer server, int sources)
    {
        mAudioServer = server;
        for (int i = 0; i < sources; i++)
        {
            mAudioPlayers.Enqueue(server.CreateAudioPlayer());
        }
    }

    public float Volume => _volume;

    /// <summary>The sources, next to be used first.</summary>
    public IEnumerable<SoundSource?> Sources => mAudioPlayers;

    public void Play(string audio_name)
    {
        if (mAudioPlayers.Count == 0)
        {
            return;
        }

        var player = mAudioPlayers.Dequeue();
        mAudioServer.Play(player, audio_name, false);
        mAudioPlayers.Enqueue(player);
    }

    public void Stop()
    {
        foreach (var player in mAudioPlayers)
        {
            mAudioServer.Stop(player);
        }
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        foreach (var player in mAudioPlayers)
        {
            if (player != null)
            {
                player.Volume = volume;
            }
        }
    }

    public void Destroy()
    {
        foreach (var player in mAudioPlayers)
        {
            mAudioServer.DestroyAudioPlayer(player);
        }

        mAudioPlayers.Clear();
    }
}
