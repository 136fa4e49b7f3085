namespace Delve.Game;

/// <summary>One sound layer: how it plays, stops and sets the volume of its sources.</summary>
public interface IAudioLayer
{
    void Play(string audio_name);

    void Stop();

    void SetVolume(float volume);

    void Destroy();

    /// <summary>The volume last set on the layer's sources.</summary>
    float Volume { get; }
}
