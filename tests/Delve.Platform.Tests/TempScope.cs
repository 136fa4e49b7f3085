namespace Delve.Platform.Tests;

/// <summary>
/// What one test makes under the temporary folder: headless runtimes with their data folders, content
/// folders and files. Disposing deletes them all.
/// </summary>
internal sealed class TempScope : IDisposable
{
    private readonly List<PlatformRuntime> _runtimes = new();
    private readonly List<string> _paths = new();

    /// <summary>A headless runtime over the content folder, if any, with a data folder of its own.</summary>
    public PlatformRuntime Runtime(string? contentFolder = null)
    {
        var runtime = PlatformRuntime.CreateHeadless(contentFolder);
        _runtimes.Add(runtime);
        return runtime;
    }

    /// <summary>A fresh data folder.</summary>
    public DataFolder Data()
    {
        var folder = DataFolder.CreateTemporary();
        _paths.Add(folder.Root);
        return folder;
    }

    /// <summary>A fresh folder "delve-{kind}-…" holding the files, by names relative to it.</summary>
    public string Folder(string kind, params (string File, string Text)[] files)
    {
        var folder = Path(kind, string.Empty);
        Directory.CreateDirectory(folder);
        foreach (var (file, text) in files)
        {
            var path = System.IO.Path.Combine(folder, file);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        return folder;
    }

    /// <summary>The path of a file or folder "delve-{kind}-…{extension}" not made yet, deleted with the scope if made.</summary>
    public string Path(string kind, string extension)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "delve-" + kind + "-" + Guid.NewGuid().ToString("N") + extension);
        _paths.Add(path);
        return path;
    }

    public void Dispose()
    {
        foreach (var runtime in _runtimes)
        {
            runtime.Dispose();
        }

        foreach (var path in _paths)
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
            else
            {
                File.Delete(path);
            }
        }
    }
}
