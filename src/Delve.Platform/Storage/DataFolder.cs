using System.Text;

namespace Delve.Platform;

/// <summary>
/// The app's own data folder. Names are relative to it; a leading "/" is allowed
/// ("/save.data"), and a name that would lead outside the folder is refused.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>The full path of a name inside the folder.</summary>
    public string PathOf(string name)
    {
        var relative = name.Replace('\\', '/').TrimStart('/');
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSlash = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal) && full != Root)
        {
            throw new ArgumentException($"'{name}' is outside the data folder.", nameof(name));
        }

        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public void Delete(string name)
    {
        var path = PathOf(name);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    public string ReadText(string name) => File.ReadAllText(PathOf(name), Encoding.UTF8);

    public byte[] ReadBytes(string name) => File.ReadAllBytes(PathOf(name));

    /// <summary>Replaces the file as a whole: a crash leaves the old or the new content, never a mix.</summary>
    public void WriteText(string name, string text) => AtomicFile.Write(PathOf(name), new UTF8Encoding(false).GetBytes(text));

    public void WriteBytes(string name, byte[] bytes) => AtomicFile.Write(PathOf(name), bytes);

    /// <summary>Replaces the file as a whole, readable and writable by its owner alone.</summary>
    public void WriteOwnerOnly(string name, byte[] bytes) => AtomicFile.Write(PathOf(name), bytes, ownerOnly: true);

    public void AppendLine(string name, string line)
    {
        var path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
    }

    /// <summary>A fresh folder under the system's temporary folder, for tests and headless runs.</summary>
    public static DataFolder CreateTemporary()
    {
        var path = Path.Combine(Path.GetTempPath(), "delve-" + Guid.NewGuid().ToString("N"));
        return new DataFolder(path);
    }

    /// <summary>Deletes the folder with everything in it, at the end of a temporary folder's use; one already gone is no fault.</summary>
    public void DeleteFolder()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>The per-user folder of the app.</summary>
    public static string DefaultRoot(string appName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), appName);
}
