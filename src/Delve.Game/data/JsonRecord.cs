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
/// order is read in one pass; a larger record finds a member it lacks through a table of its
/// names. A text that names a member twice in one object does not parse. The root owns the parsed
/// document and the members of every record read from it: dispose it when done.
/// </summary>
public sealed class JsonRecord : IDisposable
{
    /// <summary>Records of at most this many members are walked; larger ones get a table of names.</summary>
    private const int WalkedRecordSize = 8;

    private const int TableNotMade = -2;

    private readonly JsonDocument? _document;
    private readonly Members _arena;
    private readonly int _start;
    private readonly int _count;
    private readonly byte[] _key;
    private int _next;
    private int _tableStart = TableNotMade;
    private int _tableSize;

    private JsonRecord(JsonElement element, JsonDocument? document, byte[] key, Members? arena)
    {
        _document = document;
        _key = key;
        _count = element.GetPropertyCount();
        _arena = arena ?? new Members(_count);
        _start = _arena.Take(_count);
        var members = _arena.Items;
        int i = _start;
        foreach (var member in element.EnumerateObject())
        {
            members[i++] = member;
        }
    }

    /// <summary>Parses a whole text as a JSON object; anything else (a member named twice too) throws.</summary>
    public static JsonRecord Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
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

        if (NamedTwice(document.RootElement) is { } twice)
        {
            document.Dispose();
            throw new JsonRecordException($"the text is not JSON: the member '{twice}' is named twice in one object");
        }

        return new JsonRecord(document.RootElement, document, new byte[128], null);
    }

    /// <summary>Disposing the root gives back the document and the members of every record read from it.</summary>
    /// <summary>
    /// The first member named twice in one object at any depth, or null: each object's names go
    /// into a small open-addressed table by a hash of their text, and names whose hashes meet
    /// are compared by their text.
    /// </summary>
    private static string? NamedTwice(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                if (NamedTwice(item) is { } twice)
                {
                    return twice;
                }
            }

            return null;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        int count = element.GetPropertyCount();
        if (count <= WalkedRecordSize)
        {
            return NamedTwiceInSmall(element);
        }

        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, count * 2));
        var members = ArrayPool<JsonProperty>.Shared.Rent(count);
        var rented = ArrayPool<ulong>.Shared.Rent(size);
        var table = rented.AsSpan(0, size);
        table.Clear();
        try
        {
            int i = 0;
            foreach (var member in element.EnumerateObject())
            {
                members[i] = member;
                uint hash = NameHash(member);
                int slot = (int)(hash & (uint)(size - 1));
                for (; table[slot] != 0; slot = (slot + 1) & (size - 1))
                {
                    if ((uint)(table[slot] >> 32) == hash && SameName(members[(int)(uint)table[slot] - 1], member))
                    {
                        return KeyText(JsonMarshal.GetRawUtf8PropertyName(member));
                    }
                }

                table[slot] = ((ulong)hash << 32) | (uint)(i + 1);
                i++;
                if (NamedTwice(member.Value) is { } inner)
                {
                    return inner;
                }
            }

            return null;
        }
        finally
        {
            ArrayPool<JsonProperty>.Shared.Return(members, clearArray: true);
            ArrayPool<ulong>.Shared.Return(rented);
        }
    }

    /// <summary>A small object's names compared pair by pair, with nothing lent.</summary>
    private static string? NamedTwiceInSmall(JsonElement element)
    {
        int i = 0;
        foreach (var member in element.EnumerateObject())
        {
            int k = 0;
            foreach (var earlier in element.EnumerateObject())
            {
                if (k++ == i)
                {
                    break;
                }

                if (SameName(earlier, member))
                {
                    return KeyText(JsonMarshal.GetRawUtf8PropertyName(member));
                }
            }

            i++;
            if (NamedTwice(member.Value) is { } inner)
            {
                return inner;
            }
        }

        return null;
    }

    private static bool SameName(JsonProperty a, JsonProperty b)
    {
        var rawA = JsonMarshal.GetRawUtf8PropertyName(a);
        var rawB = JsonMarshal.GetRawUtf8PropertyName(b);
        if (rawA.IndexOf((byte)'\\') < 0 && rawB.IndexOf((byte)'\\') < 0)
        {
            return rawA.SequenceEqual(rawB);
        }

        try
        {
            return a.Name == b.Name;
        }
        catch (InvalidOperationException)
        {
            // A name that is not valid Unicode: the same when written the same.
            return JsonMarshal.GetRawUtf8PropertyName(a).SequenceEqual(JsonMarshal.GetRawUtf8PropertyName(b));
        }
    }

    /// <summary>FNV-1a over the name's UTF-8 text; a name written with escapes is unescaped first, when it can be.</summary>
    private static uint NameHash(JsonProperty member)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(member);
        var text = raw;
        if (raw.IndexOf((byte)'\\') >= 0)
        {
            try
            {
                text = Encoding.UTF8.GetBytes(member.Name);
            }
            catch (InvalidOperationException)
            {
                // Not valid Unicode: hashed as written, which SameName then compares.
            }
        }

        return Fnv(text);
    }

    public void Dispose()
    {
        if (_document != null)
        {
            _document.Dispose();
            _arena.Return();
        }
    }

    /// <summary>A member name made of a prefix, an index in decimal and a suffix, for the next lookup.</summary>
    public Key Name(string prefix, int index, string suffix = "") => new(JsonKeys.Format(_key, prefix, index, suffix));

    public bool Has(string key) => Has(Utf8(key));

    public bool Has(IndexedKeys keys, int index) => Has(keys.Utf8(index, _key));

    public uint ReadUInt(IndexedKeys keys, int index) => ReadUInt(keys.Utf8(index, _key), null);

    public int ReadInt(IndexedKeys keys, int index) => ReadInt(keys.Utf8(index, _key), null);

    public float ReadFloat(IndexedKeys keys, int index) => ReadNumber<float>(keys.Utf8(index, _key), null, "number");

    public JsonRecord ReadObject(IndexedKeys keys, int index) => ReadObject(keys.Utf8(index, _key), null);

    public string ReadText(IndexedKeys keys, int index) => TextOf(Find(keys.Utf8(index, _key), null), null);

    public bool Has(Key key) => Has(key.Bytes);

    public uint ReadUInt(string key) => ReadUInt(Utf8(key), key);

    public uint ReadUInt(Key key) => ReadUInt(key.Bytes, null);

    public int ReadInt(string key) => ReadInt(Utf8(key), key);

    public int ReadInt(Key key) => ReadInt(key.Bytes, null);

    /// <summary>A single-precision value; one that is not finite in single precision does not parse.</summary>
    public float ReadFloat(string key) => ReadNumber<float>(Utf8(key), key, "number");

    public float ReadFloat(Key key) => ReadNumber<float>(key.Bytes, null, "number");

    /// <summary>A double-precision value; one that is not finite does not parse.</summary>
    public double ReadDouble(string key) => ReadNumber<double>(Utf8(key), key, "number");

    public double ReadDouble(Key key) => ReadNumber<double>(key.Bytes, null, "number");

    public string ReadText(string key) => TextOf(Find(Utf8(key), key), key);

    public string ReadText(Key key) => TextOf(Find(key.Bytes, null), null);

    /// <summary>A nested record; a missing member or one that is not an object throws.</summary>
    public JsonRecord ReadObject(string key) => ReadObject(Utf8(key), key);

    public JsonRecord ReadObject(Key key) => ReadObject(key.Bytes, null);

    private JsonRecord ReadObject(ReadOnlySpan<byte> key, string? name)
    {
        var value = Find(key, name);
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw NotA(name ?? KeyText(key), "object");
        }

        return new JsonRecord(value, null, _key, _arena);
    }

    private uint ReadUInt(ReadOnlySpan<byte> key, string? name) => ReadNumber<uint>(key, name, "unsigned number");

    private int ReadInt(ReadOnlySpan<byte> key, string? name) => ReadNumber<int>(key, name, "signed number");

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
        return _arena.Items[_start + at].Value;
    }

    /// <summary>
    /// The member's place, or -1. Read in writing order the member asked for is the next one; a
    /// larger record is otherwise looked up through a table of its names' hashes, made at the
    /// first miss, so that asking for a member it lacks costs no walk through all of them.
    /// </summary>
    private int IndexOf(ReadOnlySpan<byte> key)
    {
        var members = _arena.Items.AsSpan(_start, _count);
        if (_next < members.Length && JsonMarshal.GetRawUtf8PropertyName(members[_next]).SequenceEqual(key))
        {
            return _next;
        }

        if (members.Length > WalkedRecordSize && _tableStart == TableNotMade)
        {
            (_tableStart, _tableSize) = _arena.MakeTable(members);
        }

        return _tableStart >= 0 ? LookUp(members, key) : Walk(members, key);
    }

    private int LookUp(ReadOnlySpan<JsonProperty> members, ReadOnlySpan<byte> key)
    {
        var table = _arena.Table.AsSpan(_tableStart, _tableSize);
        uint hash = Fnv(key);
        for (int slot = (int)(hash & (uint)(_tableSize - 1)); table[slot] != 0; slot = (slot + 1) & (_tableSize - 1))
        {
            int at = (int)(uint)table[slot] - 1;
            if ((uint)(table[slot] >> 32) == hash && JsonMarshal.GetRawUtf8PropertyName(members[at]).SequenceEqual(key))
            {
                return at;
            }
        }

        return -1;
    }

    /// <summary>Every member from the next one round, compared by its unescaped name.</summary>
    private int Walk(ReadOnlySpan<JsonProperty> members, ReadOnlySpan<byte> key)
    {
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

    private static uint Fnv(ReadOnlySpan<byte> text)
    {
        uint hash = 2166136261;
        foreach (var b in text)
        {
            hash = (hash ^ b) * 16777619;
        }

        return hash;
    }

    /// <summary>A member read as a number; the member's name is made into text only for a fault.</summary>
    private T ReadNumber<T>(ReadOnlySpan<byte> key, string? name, string what)
        where T : struct, INumberBase<T>
    {
        var value = Find(key, name);
        if (TryParseNumber<T>(value, out var result))
        {
            return result;
        }

        return ParseNumber<T>(value, name ?? KeyText(key), what);
    }

    /// <summary>A JSON number that fits the type and is finite, without any text made.</summary>
    private static bool TryParseNumber<T>(JsonElement value, out T result)
        where T : struct, INumberBase<T>
    {
        result = T.Zero;
        var style = typeof(T) == typeof(float) || typeof(T) == typeof(double) ? NumberStyles.Float : NumberStyles.Integer;
        return value.ValueKind == JsonValueKind.Number
            && T.TryParse(JsonMarshal.GetRawUtf8Value(value), style, CultureInfo.InvariantCulture, out result)
            && T.IsFinite(result);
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

    /// <summary>
    /// The members of a root record and of every record read from it, in one array lent by the
    /// shared pool: each record keeps its own run of it, and the root gives it back.
    /// </summary>
    private sealed class Members(int first)
    {
        public JsonProperty[] Items { get; private set; } = ArrayPool<JsonProperty>.Shared.Rent(Math.Max(first, 64));

        private int _used;

        /// <summary>The start of a run of count members, the array grown when it has no room.</summary>
        public int Take(int count)
        {
            if (_used + count > Items.Length)
            {
                var grown = ArrayPool<JsonProperty>.Shared.Rent(Math.Max(Items.Length * 2, _used + count));
                Items.AsSpan(0, _used).CopyTo(grown);
                ArrayPool<JsonProperty>.Shared.Return(Items, clearArray: true);
                Items = grown;
            }

            int start = _used;
            _used += count;
            return start;
        }

        /// <summary>The open-addressed tables of names: each slot the name's hash and its place + 1, 0 when free.</summary>
        public ulong[] Table { get; private set; } = Array.Empty<ulong>();

        private int _tableUsed;

        /// <summary>
        /// A table of the members' names, as its start and size in <see cref="Table"/>; a start of
        /// -1 when a name is written with escapes, which only a walk compares rightly.
        /// </summary>
        public (int Start, int Size) MakeTable(ReadOnlySpan<JsonProperty> members)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)(members.Length * 2));
            if (_tableUsed + size > Table.Length)
            {
                var grown = ArrayPool<ulong>.Shared.Rent(Math.Max(Table.Length * 2, _tableUsed + size));
                Table.AsSpan(0, _tableUsed).CopyTo(grown);
                if (Table.Length > 0)
                {
                    ArrayPool<ulong>.Shared.Return(Table);
                }

                Table = grown;
            }

            var table = Table.AsSpan(_tableUsed, size);
            table.Clear();
            for (int i = 0; i < members.Length; i++)
            {
                var name = JsonMarshal.GetRawUtf8PropertyName(members[i]);
                if (name.IndexOf((byte)'\\') >= 0)
                {
                    return (-1, 0);
                }

                uint hash = Fnv(name);
                int slot = (int)(hash & (uint)(size - 1));
                while (table[slot] != 0)
                {
                    slot = (slot + 1) & (size - 1);
                }

                table[slot] = ((ulong)hash << 32) | (uint)(i + 1);
            }

            int start = _tableUsed;
            _tableUsed += size;
            return (start, size);
        }

        public void Return()
        {
            ArrayPool<JsonProperty>.Shared.Return(Items, clearArray: true);
            Items = Array.Empty<JsonProperty>();
            _used = 0;
            if (Table.Length > 0)
            {
                ArrayPool<ulong>.Shared.Return(Table);
                Table = Array.Empty<ulong>();
            }

            _tableUsed = 0;
        }
    }

    /// <summary>A member name built in the record's own buffer; valid until the next name is built.</summary>
    public readonly ref struct Key
    {
        internal Key(ReadOnlySpan<byte> bytes) => Bytes = bytes;

        internal ReadOnlySpan<byte> Bytes { get; }
    }
}
