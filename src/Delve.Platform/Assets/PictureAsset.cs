namespace Delve.Platform;

/// <summary>A picture known by name; only its file and size are kept.</summary>
public sealed class PictureAsset : Asset
{
    public PictureAsset(string path, string file, int width, int height)
        : base(path)
    {
        File = file;
        Width = width;
        Height = height;
    }

    /// <summary>The file the picture came from, for a front end that draws it.</summary>
    public string File { get; }

    public int Width { get; }

    public int Height { get; }
}
