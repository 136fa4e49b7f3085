namespace Delve.Platform;

/// <summary>A sound known by name; its length is read from a .wav file's header when first asked.</summary>
public sealed class SoundAsset : Asset
{
    private readonly Func<byte[]>? _read;
    private float? _length;

    public SoundAsset(string path, string file, Func<byte[]>? read = null)
        : base(path)
    {
        File = file;
        _read = read;
    }

    /// <summary>A sound without a file, made by the front end, of a known length.</summary>
    public SoundAsset(string path, float length)
        : base(path)
    {
        File = string.Empty;
        _length = length;
    }

    public string File { get; }

    /// <summary>Seconds of sound of a readable .wav file; 0 when unknown (another format, a damaged header).</summary>
    public float Length => _length ??= ReadLength();

    private float ReadLength()
    {
        if (_read == null || !File.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            return 0f;
        }

        try
        {
            return WavHeader.Seconds(_read());
        }
        catch (IOException)
        {
            return 0f;
        }
        catch (UnauthorizedAccessException)
        {
            return 0f;
        }
    }
}
