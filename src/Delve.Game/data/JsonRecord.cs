using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Delve.Game;

/// <summary>
/// One object of a saved JSON record, read member by member by the text form of each value, so a
/// number stored as digits in a string reads the same as the number. A missing member, a value
/// that does not parse as the asked type (a number that is not finite or does not fit counts as
/// not parsing), or a text that is not valid Unicode throws <see cref="JsonRecordException"/>.
/// Members are looked up from where the last one was found, so a record read in its writing
/// order is read in one pass. The root owns the parsed document: dispose it when done.
/// </summary>
public sealed class JsonRecord : IDisposable
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private readonly JsonDocument? _document;
    private readonly JsonProperty[] _members;
    private readonly byte[] _key;
    private int _next;

    private JsonRecord(JsonElement element, JsonDocument? document, byte[] key)
    {
        _document = document;
        _key = key;
        _members = new JsonProperty[element.GetPropertyCount()];
        int i = 0;
        foreach (var member in element.EnumerateObject())
        {
            _members[i++] = member;
        }
    }

    /// <summary>Parses a whole text as a JSON object; anything else (a member named twice too) throws.</summary>
    public static JsonRecord Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Strict);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new JsonRecordException("the text is not JSON: " + ex.Message, ex);
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw new JsonRecordException("the text is not a JSON object");
        }

        return new JsonRecord(document.RootElement, document, new byte[128]);
    }

    public void Dispose() => _document?.Dispose();

    /// <summary>A member name made of a prefix, an index in decimal and a suffix, for the next lookup.</summary>
    public Key Name(string prefix, int index, string suffix = "") => new(JsonKeys.Format(_key, prefix, index, suffix));

    public bool Has(string key) => Has(Utf8(key));

    public bool Has(IndexedKeys keys, int index) => Has(keys.Utf8(index, _key));

    public uint ReadUInt(IndexedKeys keys, int index) => ReadUInt(keys.Utf8(index, _key), null);

    public string ReadText(IndexedKeys keys, int index) => TextOf(Find(keys.Utf8(index, _key), null), null);

    public bool Has(Key key) => Has(key.Bytes);

    public uint ReadUInt(string key) => ReadUInt(Utf8(key), key);

    public uint ReadUInt(Key key) => ReadUInt(key.Bytes, null);

    public int ReadInt(string key) => ReadInt(Utf8(key), key);

    public int ReadInt(Key key) => ReadInt(key.Bytes, null);

    /// <summary>A single-precision value; one that is not finite in single precision does not parse.</summary>
    public float ReadFloat(string key) => ParseNumber<float>(Find(Utf8(key), key), key, "number");

    /// <summary>A double-precision value; one that is not finite does not parse.</summary>
    public double ReadDouble(string key) => ParseNumber<double>(Find(Utf8(key), key), key, "number");

    public string ReadText(string key) => TextOf(Find(Utf8(key), key), key);

    public string ReadText(Key key) => TextOf(Find(key.Bytes, null), null);

    /// <summary>A nested record; a missing member or one that is not an object throws.</summary>
    public JsonRecord ReadObject(string key)
    {
        var value = Find(Utf8(key), key);
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw NotA(key, "object");
        }

        return new JsonRecord(value, null, _key);
    }

    private uint ReadUInt(ReadOnlySpan<byte> key, string? name) => ParseNumber<uint>(Find(key, name), name ?? KeyText(key), "unsigned number");

    private int ReadInt(ReadOnlySpan<byte> key, string? name) => ParseNumber<int>(Find(key, name), name ?? KeyText(key), "signed number");

    private bool Has(ReadOnlySpan<byte> key)
    {
        int at = IndexOf(key);
        if (at < 0)
        {
            return false;
        }

        _next = at;
        return true;
    }

    private JsonElement Find(ReadOnlySpan<byte> key, string? name)
    {
        int at = IndexOf(key);
        if (at < 0)
        {
            throw new JsonRecordException($"member '{name ?? KeyText(key)}' is missing");
        }

        _next = at + 1;
        return _members[at].Value;
    }

    private int IndexOf(ReadOnlySpan<byte> key)
    {
        var members = _members;
        int count = members.Length;
        int i = _next;
        for (int k = 0; k < count; k++, i++)
        {
            if (i >= count)
            {
                i = 0;
            }

            try
            {
                if (members[i].NameEquals(key))
                {
                    return i;
                }
            }
            catch (InvalidOperationException)
            {
                // A name that is not valid Unicode equals no key.
            }
        }

        return -1;
    }

    private static T ParseNumber<T>(JsonElement value, string key, string what)
        where T : struct, INumberBase<T>
    {
        var style = typeof(T) == typeof(float) || typeof(T) == typeof(double) ? NumberStyles.Float : NumberStyles.Integer;
        T result = T.Zero;
        bool parsed = false;
        if (value.ValueKind == JsonValueKind.Number)
        {
            parsed = T.TryParse(JsonMarshal.GetRawUtf8Value(value), style, CultureInfo.InvariantCulture, out result);
        }
        else if (value.ValueKind == JsonValueKind.String)
        {
            parsed = T.TryParse(TextOf(value, key).AsSpan(), style, CultureInfo.InvariantCulture, out result);
        }

        // Too large a number parses as infinity: it does not fit the field.
        return parsed && T.IsFinite(result) ? result : throw NotA(key, what);
    }

    /// <summary>The text form of a value: a string's own text, else the JSON text of the value.</summary>
    private static string TextOf(JsonElement value, string? key)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            return value.GetRawText();
        }

        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException ex)
        {
            throw new JsonRecordException($"member '{key}' is not valid Unicode text", ex);
        }
    }

    private ReadOnlySpan<byte> Utf8(string key)
    {
        // Member names are ASCII: copied as they are; anything else goes through the encoder.
        if (Ascii.FromUtf16(key, _key, out int written) == OperationStatus.Done)
        {
            return _key.AsSpan(0, written);
        }

        return Encoding.UTF8.GetBytes(key);
    }

    private static string KeyText(ReadOnlySpan<byte> key) => Encoding.UTF8.GetString(key);

    private static JsonRecordException NotA(string? key, string what) =>
        new($"member '{key}' is missing or not a {what}");

    /// <summary>A member name built in the record's own buffer; valid until the next name is built.</summary>
    public readonly ref struct Key
    {
        internal Key(ReadOnlySpan<byte> bytes) => Bytes = bytes;

        internal ReadOnlySpan<byte> Bytes { get; }
    }
}
