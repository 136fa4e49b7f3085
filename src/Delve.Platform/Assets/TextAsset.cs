using System.Text;

namespace Delve.Platform;

/// <summary>A text (or raw bytes) asset, such as a table or a layout.</summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(string path, byte[] bytes)
        : base(path) => Bytes = bytes;

    public TextAsset(string path, string text)
        : base(path)
    {
        _text = text;
        Bytes = new UTF8Encoding(false).GetBytes(text);
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8, without a leading byte-order mark.</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
