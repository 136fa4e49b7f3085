using System.Globalization;

namespace Delve.Platform;

/// <summary>
/// Copies of files of the data folder kept beside them before they are replaced or set aside, named
/// the file's name + ".kept-" + a running number + "-" + the local time. Only the newest few stay.
/// </summary>
public static class KeptCopies
{
    public const string Marker = ".kept-";

    /// <summary>Keeps bytes as a copy of name and returns the copy's name; an identical copy already kept is reused.</summary>
    public static string Keep(DataFolder folder, string name, byte[] bytes, DateTime now, int limit)
    {
        var copies = List(folder, name);
        foreach (var copy in copies)
        {
            if (SameBytes(folder, copy, bytes))
            {
                return copy;
            }
        }

        var kept = NextName(name, copies, now);
        folder.WriteBytes(kept, bytes);
        Prune(folder, name, limit);
        return kept;
    }

    /// <summary>
    /// Keeps bytes as a copy of name (readable by its owner only, when asked) and says so for a log
    /// line: "its bytes are kept as COPY", or why no copy could be kept. Never throws for I/O.
    /// </summary>
    public static string TryKeep(DataFolder folder, string name, byte[] bytes, DateTime now, int limit, bool ownerOnly = false)
    {
        try
        {
            var copy = Keep(folder, name, bytes, now, limit);
            if (ownerOnly && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(folder.PathOf(copy), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            return "its bytes are kept as " + copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "no copy could be kept (" + ex.Message + ")";
        }
    }

    /// <summary>Moves a file to a new copy name and returns that name; nothing else is deleted but the oldest copies past the limit.</summary>
    public static string SetAside(DataFolder folder, string name, DateTime now, int limit)
    {
        var bytes = folder.ReadBytes(name);
        var kept = Keep(folder, name, bytes, now, limit);
        folder.Delete(name);
        return kept;
    }

    /// <summary>Renames a file that cannot be read to a new copy name and returns that name; throws for I/O.</summary>
    public static string MoveAside(DataFolder folder, string name, DateTime now, int limit)
    {
        var kept = NextName(name, List(folder, name), now);
        File.Move(folder.PathOf(name), folder.PathOf(kept));
        Prune(folder, name, limit);
        return kept;
    }

    /// <summary>Names of the kept copies of a file, oldest first.</summary>
    public static IReadOnlyList<string> List(DataFolder folder, string name)
    {
        var full = folder.PathOf(name);
        var directory = Path.GetDirectoryName(full)!;
        var prefix = Path.GetFileName(full) + Marker;
        var relativeFolder = name.Replace('\\', '/');
        relativeFolder = relativeFolder[..(relativeFolder.LastIndexOf('/') + 1)];
        if (!Directory.Exists(directory))
        {
            return Array.Empty<string>();
        }

        return Directory.EnumerateFiles(directory, prefix + "*")
            .Select(path => (Name: Path.GetFileName(path), Number: NumberOf(Path.GetFileName(path), prefix)))
            .Where(c => c.Number > 0)
            .OrderBy(c => c.Number)
            .Select(c => relativeFolder + c.Name)
            .ToList();
    }

    private static string NextName(string name, IReadOnlyList<string> copies, DateTime now)
    {
        var prefix = Path.GetFileName(name.Replace('\\', '/')) + Marker;
        int last = copies.Count == 0 ? 0 : NumberOf(Path.GetFileName(copies[^1]), prefix);
        return name + Marker + (last + 1).ToString(CultureInfo.InvariantCulture) + "-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
    }

    private static void Prune(DataFolder folder, string name, int limit)
    {
        var copies = List(folder, name);
        for (int i = 0; i < copies.Count - Math.Max(limit, 1); i++)
        {
            folder.Delete(copies[i]);
        }
    }

    private static int NumberOf(string fileName, string prefix)
    {
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal))
        {
            return 0;
        }

        var rest = fileName.AsSpan(prefix.Length);
        int dash = rest.IndexOf('-');
        return dash > 0 && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static bool SameBytes(DataFolder folder, string copy, byte[] bytes)
    {
        try
        {
            return folder.ReadBytes(copy).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
