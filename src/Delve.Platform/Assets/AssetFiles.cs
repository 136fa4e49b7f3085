namespace Delve.Platform;

/// <summary>How asset files are named: the key drops the extension; the kind follows from it.</summary>
internal static class AssetFiles
{
    public const string TemplateSuffix = ".node.json";

    private static readonly string[] PictureExtensions = { ".png", ".jpg", ".jpeg" };
    private static readonly string[] SoundExtensions = { ".wav", ".ogg", ".mp3" };

    /// <summary>The asset key of a file path relative to its source ("tables/item.csv" gives "tables/item").</summary>
    public static string KeyOf(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        if (path.EndsWith(TemplateSuffix, StringComparison.OrdinalIgnoreCase))
        {
            return path[..^TemplateSuffix.Length];
        }

        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 0 && dot > 0 ? path[..dot] : path;
    }

    public static bool IsTemplate(string file) => file.EndsWith(TemplateSuffix, StringComparison.OrdinalIgnoreCase);

    public static bool IsPicture(string file) => PictureExtensions.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    public static bool IsSound(string file) => SoundExtensions.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase));
}
