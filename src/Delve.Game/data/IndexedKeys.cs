using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Delve.Game;

/// <summary>
/// The member names prefix + index + suffix of a saved JSON record ("RD" + i + "_name"), encoded
/// once for the indexes a record usually holds; names of higher indexes are built when asked.
/// </summary>
public sealed class IndexedKeys
{
    private readonly JsonEncodedText[] _encoded;
    private readonly byte[][] _utf8;

    public IndexedKeys(string prefix, string suffix, int commonCount)
    {
        Prefix = prefix;
        Suffix = suffix;
        _encoded = new JsonEncodedText[commonCount];
        _utf8 = new byte[commonCount][];
        for (int i = 0; i < commonCount; i++)
        {
            _utf8[i] = Encoding.UTF8.GetBytes(prefix + i.ToString(CultureInfo.InvariantCulture) + suffix);
            _encoded[i] = JsonEncodedText.Encode(_utf8[i]);
        }
    }

    public string Prefix { get; }

    public string Suffix { get; }

    /// <summary>The name's written form, when index is among the common ones.</summary>
    internal bool TryGetEncoded(int index, out JsonEncodedText name)
    {
        bool common = (uint)index < (uint)_encoded.Length;
        name = common ? _encoded[index] : default;
        return common;
    }

    /// <summary>The name's UTF-8 bytes; a name past the common ones is built in buffer.</summary>
    internal ReadOnlySpan<byte> Utf8(int index, byte[] buffer) =>
        (uint)index < (uint)_utf8.Length ? _utf8[index] : JsonKeys.Format(buffer, Prefix, index, Suffix);
}
