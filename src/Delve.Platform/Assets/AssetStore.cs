namespace Delve.Platform;

/// <summary>
/// The built-in resources (the content folder) and, once a request has brought one,
/// the package's asset archive. Missing assets are null, never an exception.
/// </summary>
public sealed class AssetStore
{
    private readonly PlatformLog _log;
    private readonly List<ArchiveRequest> _pending = new();
    private readonly List<WeakReference<AssetSource>> _archives = new();

    public AssetStore(AssetSource builtIn, TemplateReader templates, PlatformLog log)
    {
        BuiltIn = builtIn;
        Templates = templates;
        _log = log;
    }

    public AssetSource BuiltIn { get; }

    public TemplateReader Templates { get; }

    /// <summary>
    /// Starts fetching an archive from an address ("file://" plus a path to a zip file or a folder).
    /// The request completes on the next frame.
    /// </summary>
    public ArchiveRequest RequestArchive(string address)
    {
        var request = new ArchiveRequest(address);
        _pending.Add(request);
        return request;
    }

    internal void RunRequests()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        foreach (var request in _pending.ToArray())
        {
            try
            {
                var location = request.Address.StartsWith("file://", StringComparison.Ordinal)
                    ? request.Address["file://".Length..]
                    : request.Address;
                if (!File.Exists(location) && !Directory.Exists(location))
                {
                    request.Error = "not found";
                }
                else
                {
                    request.Archive = AssetSource.FromArchive(location, Templates, _log);
                    _archives.Add(new WeakReference<AssetSource>(request.Archive));
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                request.Error = ex.Message;
            }

            request.IsDone = true;
            _pending.Remove(request);
        }
    }

    /// <summary>Lets go of the assets that nothing references any more, built-in and from the archives brought.</summary>
    public void ReleaseUnused()
    {
        BuiltIn.ReleaseUnused();
        _archives.RemoveAll(a => !a.TryGetTarget(out _));
        foreach (var archive in _archives)
        {
            if (archive.TryGetTarget(out var source))
            {
                source.ReleaseUnused();
            }
        }
    }

    public T? GetBuiltIn<T>(string path) where T : Asset => BuiltIn.Get(path, typeof(T)) as T;

    public static T? GetFrom<T>(AssetSource? source, string key) where T : Asset => source?.Get(key, typeof(T)) as T;
}
