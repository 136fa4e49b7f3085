namespace Delve.Platform;

/// <summary>A sound known by name; only its file is kept.</summary>
public sealed class SoundAsset : Asset
{
    public SoundAsset(string path, string file)
        : base(path) => File = file;

    public string File { get; }
}
