namespace Delve.Platform;

/// <summary>A request for an asset archive at an address; it ends with an archive or without one.</summary>
public sealed class ArchiveRequest
{
    internal ArchiveRequest(string address) => Address = address;

    public string Address { get; }

    public bool IsDone { get; internal set; }

    /// <summary>The archive, or null when the request failed.</summary>
    public AssetSource? Archive { get; internal set; }

    public string Error { get; internal set; } = string.Empty;
}
