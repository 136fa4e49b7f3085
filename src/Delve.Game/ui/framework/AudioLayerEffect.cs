namespace Delve.Game;

/// <summary>World sounds: five sources in turn.</summary>
public sealed class AudioLayerEffect : AudioLayerQueue
{
    public const int SourceCount = 5;

    public AudioLayerEffect(AudioServer server)
        : base(server, SourceCount)
    {
    }
}
