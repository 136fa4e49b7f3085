using System.Text.RegularExpressions;

namespace Delve.Platform;

/// <summary>Writes a whole file through a temporary file in the same folder and a rename.</summary>
public static partial class AtomicFile
{
    /// <param name="ownerOnly">The file is made readable and writable by its owner alone (where the system has such modes).</param>
    public static void Write(string path, byte[] bytes, bool ownerOnly = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + TemporarySuffix);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes cut short (the program stopped between writing and
    /// renaming) left in a folder and its subfolders; returns their paths. Other files stay.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string folder)
    {
        var removed = new List<string>();
        if (!Directory.Exists(folder))
        {
            return removed;
        }

        foreach (var path in Directory.EnumerateFiles(folder, "." + "*" + TemporarySuffix, SearchOption.AllDirectories))
        {
            if (!TemporaryName().IsMatch(Path.GetFileName(path)))
            {
                continue;
            }

            try
            {
                File.Delete(path);
                removed.Add(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Tried again at the next start.
            }
        }

        return removed;
    }

    private const string TemporarySuffix = ".tmp";

    [GeneratedRegex("^\\..+\\.[0-9a-f]{32}\\.tmp$")]
    private static partial Regex TemporaryName();
}
