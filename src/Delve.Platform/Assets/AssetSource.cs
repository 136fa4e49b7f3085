using System.IO.Compression;

namespace Delve.Platform;

/// <summary>
/// A set of asset files (a folder or a zip archive) looked up by key. Built-in resources are
/// keyed by their relative path without extension; an archive by file name without extension.
/// Contents are read on first use and kept until <see cref="ReleaseUnused"/>.
/// </summary>
public sealed class AssetSource
{
    private readonly Dictionary<string, List<Func<byte[]>>> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _fileNames = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Key, Type Kind), Asset?> _loaded = new();

    /// <summary>Assets let go by a release, found again while something else still holds them.</summary>
    private readonly Dictionary<(string Key, Type Kind), WeakReference<Asset>> _released = new();
    private readonly TemplateReader _templates;
    private readonly PlatformLog _log;

    private AssetSource(string name, TemplateReader templates, PlatformLog log)
    {
        Name = name;
        _templates = templates;
        _log = log;
    }

    public string Name { get; }

    public int Count => _files.Count;

    public IEnumerable<string> Keys => _files.Keys;

    /// <summary>Built-in resources: every file under the folder, keyed by relative path.</summary>
    public static AssetSource FromFolder(string folder, TemplateReader templates, PlatformLog log, bool keyByFileName = false)
    {
        var source = new AssetSource(folder, templates, log);
        if (!Directory.Exists(folder))
        {
            return source;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (relative.StartsWith('.') || relative.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var key = AssetFiles.KeyOf(keyByFileName ? Path.GetFileName(relative) : relative);
            var path = file;
            source.AddFile(key, relative, () => File.ReadAllBytes(path));
        }

        return source;
    }

    /// <summary>An archive: a zip file or a folder, keyed by file name without extension.</summary>
    public static AssetSource FromArchive(string location, TemplateReader templates, PlatformLog log)
    {
        if (Directory.Exists(location))
        {
            return FromFolder(location, templates, log, keyByFileName: true);
        }

        var source = new AssetSource(location, templates, log);
        var bytes = File.ReadAllBytes(location);
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }

            using var stream = entry.Open();
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            var content = memory.ToArray();
            source.AddFile(AssetFiles.KeyOf(Path.GetFileName(entry.FullName)), entry.FullName, () => content);
        }

        return source;
    }

    /// <summary>A source held in memory, for tests.</summary>
    public static AssetSource FromMemory(string name, IReadOnlyDictionary<string, string> files, TemplateReader templates, PlatformLog log)
    {
        var source = new AssetSource(name, templates, log);
        foreach (var (file, text) in files)
        {
            var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
            source.AddFile(AssetFiles.KeyOf(file), file, () => bytes);
        }

        return source;
    }

    private void AddFile(string key, string fileName, Func<byte[]> read)
    {
        if (!_files.TryGetValue(key, out var readers))
        {
            readers = new List<Func<byte[]>>();
            _files[key] = readers;
            _fileNames[key] = new List<string>();
        }

        readers.Add(read);
        _fileNames[key].Add(fileName);
    }

    public bool Contains(string key) => _files.ContainsKey(key);

    /// <summary>Names the front end draws: a picture asked for by such a name is there even without a file.</summary>
    public Func<string, bool>? DrawnPictures { get; set; }

    /// <summary>Sounds the front end makes: the length of a sound asked for by such a name, there even without a file; 0 for none.</summary>
    public Func<string, float>? MadeSounds { get; set; }

    /// <summary>The asset of that key and kind (any kind for <see cref="Asset"/>), or null.</summary>
    public Asset? Get(string key, Type kind)
    {
        if (_loaded.TryGetValue((key, kind), out var cached))
        {
            return cached;
        }

        if (_released.Remove((key, kind), out var weak) && weak.TryGetTarget(out var kept))
        {
            _loaded[(key, kind)] = kept;
            return kept;
        }

        if (!_files.TryGetValue(key, out var readers))
        {
            return kind == typeof(PictureAsset) ? DrawnPicture(key) : kind == typeof(SoundAsset) ? MadeSound(key) : null;
        }

        Asset? found = null;
        var names = _fileNames[key];
        for (int i = 0; i < readers.Count && found == null; i++)
        {
            var candidate = Make(key, names[i], readers[i], kind);
            if (candidate != null && kind.IsInstanceOfType(candidate))
            {
                found = candidate;
            }
        }

        _loaded[(key, kind)] = found;
        return found;
    }

    /// <summary>
    /// Lets go of every asset read so far: one that nothing else holds is read again when next asked
    /// for; one still held elsewhere is found again as it is.
    /// </summary>
    public void ReleaseUnused()
    {
        foreach (var (id, asset) in _loaded)
        {
            if (asset != null)
            {
                _released[id] = new WeakReference<Asset>(asset);
            }
        }

        _loaded.Clear();
        foreach (var id in _released.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList())
        {
            _released.Remove(id);
        }
    }

    private SoundAsset? MadeSound(string key)
    {
        float length = MadeSounds?.Invoke(key) ?? 0f;
        var sound = length > 0f ? new SoundAsset(key, length) : null;
        _loaded[(key, typeof(SoundAsset))] = sound;
        return sound;
    }

    private PictureAsset? DrawnPicture(string key)
    {
        if (DrawnPictures == null || !DrawnPictures(key))
        {
            return null;
        }

        var drawn = new PictureAsset(key, string.Empty, 0, 0);
        _loaded[(key, typeof(PictureAsset))] = drawn;
        return drawn;
    }

    private Asset? Make(string key, string fileName, Func<byte[]> read, Type kind)
    {
        try
        {
            if (AssetFiles.IsTemplate(fileName))
            {
                if (kind != typeof(Asset) && kind != typeof(NodeTemplate))
                {
                    return null;
                }

                var root = _templates.Read(System.Text.Encoding.UTF8.GetString(read()), key);
                return root == null ? null : new NodeTemplate(key, root);
            }

            if (AssetFiles.IsPicture(fileName))
            {
                return new PictureAsset(key, fileName, 0, 0);
            }

            if (AssetFiles.IsSound(fileName))
            {
                return new SoundAsset(key, fileName, read);
            }

            return kind == typeof(Asset) || kind == typeof(TextAsset) ? new TextAsset(key, read()) : null;
        }
        catch (IOException ex)
        {
            _log.Error($"Asset '{key}' in {Name} could not be read: {ex.Message}");
            return null;
        }
    }
}
