namespace Delve.Game;

/// <summary>Interface sounds: three sources in turn.</summary>
public sealed class AudioLayerUI : AudioLayerQueue
{
    public const int SourceCount = 3;

    public AudioLayerUI(AudioServer server)
        : base(server, SourceCount)
    {
    }
}
