namespace Delve.Platform;

/// <summary>A loaded asset: its path in its store and its short name (the last path component).</summary>
public abstract class Asset
{
    protected Asset(string path)
    {
        Path = path;
        var slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
    }

    public string Path { get; }

    public string Name { get; }
}
