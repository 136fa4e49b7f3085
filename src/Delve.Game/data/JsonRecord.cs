using System.Buffers;
using System.Buffers.Binary;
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

    private JsonRecord(JsonDocument? document, byte[] key, Members arena, Gathered gathered)
    {
        _document = document;
        _key = key;
        _arena = arena;
        _start = gathered.Start;
        _count = gathered.Count;
        _tableStart = gathered.TableStart;
        _tableSize = gathered.TableSize;
    }

    /// <summary>Parses a whole text as a JSON object; anything else (a member named twice too) throws.</summary>
    public static JsonRecord Parse(string text)
    {
        var arena = new Members();
        JsonDocument document;
        try
        {
            // The document reads the arena's UTF-8 copy of the text, where the members' names are found again.
            document = arena.Encode(text) is { } utf8 ? JsonDocument.Parse(utf8) : JsonDocument.Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            arena.Return();
            throw new JsonRecordException("the text is not JSON: " + ex.Message, ex);
        }

        var element = document.RootElement;
        if (element.ValueKind != JsonValueKind.Object || arena.Text.Length == 0)
        {
            document.Dispose();
            arena.Return();
            throw new JsonRecordException("the text is not a JSON object");
        }

        if (Gather(element, arena, out var root) is { } twice)
        {
            document.Dispose();
            arena.Return();
            throw new JsonRecordException($"the text is not JSON: the member '{twice}' is named twice in one object");
        }

        return new JsonRecord(document, new byte[128], arena, root);
    }

    /// <summary>The first member named twice in one object inside a value at any depth, or null.</summary>
    private static string? NamedTwice(JsonElement element, Members arena)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                if (NamedTwice(item, arena) is { } twice)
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

        return Gather(element, arena, out _);
    }

    /// <summary>
    /// An object's members taken in the arena, with (when it has more than a few) their table of
    /// name hashes, and the first member named twice in it or in any value in it, or null. A small
    /// object's names are compared with the earlier ones' hashes; a larger one's go into an
    /// open-addressed table. Names whose hashes meet are compared by their text.
    /// </summary>
    private static string? Gather(JsonElement element, Members arena, out Gathered gathered)
    {
        int count = element.GetPropertyCount();
        gathered = new Gathered(arena.Take(count), count, TableNotMade, 0);
        int start = gathered.Start;
        int made = arena.AddObject(JsonMarshal.GetRawUtf8Value(element), gathered);
        bool escaped = false;
        if (count <= WalkedRecordSize)
        {
            Span<uint> hashes = stackalloc uint[WalkedRecordSize];
            int i = 0;
            foreach (var member in element.EnumerateObject())
            {
                uint hash = arena.Put(start + i, member, ref escaped);
                for (int k = 0; k < i; k++)
                {
                    if (hashes[k] == hash && SameName(arena.Items[start + k], member))
                    {
                        return KeyText(JsonMarshal.GetRawUtf8PropertyName(member));
                    }
                }

                hashes[i++] = hash;
                if (NamedTwice(member.Value, arena) is { } inner)
                {
                    return inner;
                }
            }

            return null;
        }

        int size = (int)BitOperations.RoundUpToPowerOf2((uint)(count * 2));
        int tableStart = arena.TakeTable(size);
        int n = 0;
        foreach (var member in element.EnumerateObject())
        {
            uint hash = arena.Put(start + n, member, ref escaped);
            var table = arena.Table.AsSpan(tableStart, size);
            int slot = (int)(hash & (uint)(size - 1));
            for (; table[slot] != 0; slot = (slot + 1) & (size - 1))
            {
                if ((uint)(table[slot] >> 32) == hash && SameName(arena.Items[start + (int)(uint)table[slot] - 1], member))
                {
                    return KeyText(JsonMarshal.GetRawUtf8PropertyName(member));
                }
            }

            table[slot] = ((ulong)hash << 32) | (uint)(n + 1);
            n++;
            if (NamedTwice(member.Value, arena) is { } inner)
            {
                return inner;
            }
        }

        // A name written with escapes is hashed unescaped, so only a walk finds it by its key.
        gathered = gathered with { TableStart = escaped ? -1 : tableStart, TableSize = escaped ? 0 : size };
        arena.Objects[made] = gathered;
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

    /// <summary>The hash of the name's UTF-8 text; a name written with escapes is unescaped first, when it can be, and sets escaped.</summary>
    private static uint NameHash(JsonProperty member, ReadOnlySpan<byte> raw, ref bool escaped)
    {
        uint hash = Hash(raw, out bool slash);
        if (!slash)
        {
            return hash;
        }

        escaped = true;
        try
        {
            return Hash(Encoding.UTF8.GetBytes(member.Name), out _);
        }
        catch (InvalidOperationException)
        {
            // Not valid Unicode: hashed as written, which SameName then compares.
            return hash;
        }
    }

    /// <summary>Disposing the root gives back the document and the members of every record read from it.</summary>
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

        return new JsonRecord(null, _key, _arena, _arena.ObjectAt(JsonMarshal.GetRawUtf8Value(value)));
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
    /// larger record is otherwise looked up through the table of its names' hashes made while
    /// parsing, so that asking for a member it lacks costs no walk through all of them.
    /// </summary>
    private int IndexOf(ReadOnlySpan<byte> key)
    {
        if (_next < _count && _arena.NameOf(_start + _next).SequenceEqual(key))
        {
            return _next;
        }

        return _tableStart >= 0 ? LookUp(key) : Walk(_arena.Items.AsSpan(_start, _count), key);
    }

    private int LookUp(ReadOnlySpan<byte> key)
    {
        var table = _arena.Table.AsSpan(_tableStart, _tableSize);
        uint hash = Hash(key, out _);
        for (int slot = (int)(hash & (uint)(_tableSize - 1)); table[slot] != 0; slot = (slot + 1) & (_tableSize - 1))
        {
            int at = (int)(uint)table[slot] - 1;
            if ((uint)(table[slot] >> 32) == hash && _arena.NameOf(_start + at).SequenceEqual(key))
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

    /// <summary>
    /// A hash of a name's bytes, taken eight at a time, with whether any is a backslash (a name
    /// written with escapes): a byte is found by the word XORed with backslashes having a zero byte.
    /// </summary>
    private static uint Hash(ReadOnlySpan<byte> text, out bool slash)
    {
        const ulong Mix = 0x9E3779B97F4A7C15;
        const ulong Ones = 0x0101010101010101;
        const ulong Highs = 0x8080808080808080;
        const ulong Slashes = 0x5C5C5C5C5C5C5C5C;
        ulong hash = (ulong)text.Length * Mix;
        ulong seen = 0;
        int i = 0;
        for (; i + sizeof(ulong) <= text.Length; i += sizeof(ulong))
        {
            ulong word = BinaryPrimitives.ReadUInt64LittleEndian(text[i..]);
            ulong x = word ^ Slashes;
            seen |= (x - Ones) & ~x & Highs;
            hash = BitOperations.RotateLeft((hash ^ word) * Mix, 31);
        }

        // The last bytes, the rest of the word zero (which is no backslash).
        ulong last = 0;
        for (int shift = 0; i < text.Length; i++, shift += 8)
        {
            last |= (ulong)text[i] << shift;
        }

        ulong y = last ^ Slashes;
        seen |= (y - Ones) & ~y & Highs;
        slash = seen != 0;
        hash = (hash ^ last) * Mix;
        hash ^= hash >> 29;
        hash *= Mix;
        return (uint)(hash ^ (hash >> 32));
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
    /// The UTF-8 text of a root record and the members of every object in it, gathered while
    /// parsing, in arrays lent by the shared pool: each record keeps its own run of them, and
    /// the root gives them back.
    /// </summary>
    private sealed class Members
    {
        private static readonly UTF8Encoding Strict = new(false, true);

        /// <summary>The text the document reads; empty until encoded.</summary>
        public byte[] Text { get; private set; } = Array.Empty<byte>();

        private int _textLength;

        public JsonProperty[] Items { get; private set; } = Array.Empty<JsonProperty>();

        /// <summary>Each member's name as its place and length in <see cref="Text"/>, as written.</summary>
        private long[] _names = Array.Empty<long>();

        private int _used;

        /// <summary>The open-addressed tables of names: each slot the name's hash and its place + 1, 0 when free.</summary>
        public ulong[] Table { get; private set; } = Array.Empty<ulong>();

        private int _tableUsed;

        /// <summary>Every object gathered, in the order of the text, by where its text starts.</summary>
        public Gathered[] Objects { get; private set; } = Array.Empty<Gathered>();

        private int[] _objectAt = Array.Empty<int>();

        private int _objects;

        private int _nextObject;

        /// <summary>The text as UTF-8 in a lent array, or null when it is not valid UTF-16 (the document then says why).</summary>
        public ReadOnlyMemory<byte>? Encode(string text)
        {
            int length;
            try
            {
                length = Strict.GetByteCount(text);
            }
            catch (ArgumentException)
            {
                return null;
            }

            Text = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
            _textLength = Strict.GetBytes(text, Text);
            return Text.AsMemory(0, _textLength);
        }

        /// <summary>The start of a run of count members, the arrays grown when they have no room.</summary>
        public int Take(int count)
        {
            if (_used + count > Items.Length)
            {
                int size = Math.Max(Math.Max(Items.Length * 2, 64), _used + count);
                var grown = ArrayPool<JsonProperty>.Shared.Rent(size);
                Items.AsSpan(0, _used).CopyTo(grown);
                if (Items.Length > 0)
                {
                    ArrayPool<JsonProperty>.Shared.Return(Items, clearArray: true);
                }

                Items = grown;
                _names = Grow(_names, grown.Length, _used);
            }

            int start = _used;
            _used += count;
            return start;
        }

        /// <summary>A member put at its place, its name kept; the hash of its name.</summary>
        public uint Put(int at, JsonProperty member, ref bool escaped)
        {
            Items[at] = member;
            var raw = JsonMarshal.GetRawUtf8PropertyName(member);
            _names[at] = ((long)Place(raw) << 32) | (uint)raw.Length;
            return NameHash(member, raw, ref escaped);
        }

        public ReadOnlySpan<byte> NameOf(int at) => Text.AsSpan((int)(_names[at] >> 32), (int)_names[at]);

        /// <summary>An object gathered, by the start of its text; its number in <see cref="Objects"/>.</summary>
        public int AddObject(ReadOnlySpan<byte> text, Gathered gathered)
        {
            if (_objects == Objects.Length)
            {
                int size = Math.Max(16, _objects * 2);
                Objects = Grow(Objects, size, _objects);
                _objectAt = Grow(_objectAt, Objects.Length, _objects);
            }

            Objects[_objects] = gathered;
            _objectAt[_objects] = Place(text);
            return _objects++;
        }

        /// <summary>The object whose text starts where this one does: the one after the last asked for, else found by halves.</summary>
        public Gathered ObjectAt(ReadOnlySpan<byte> text)
        {
            int place = Place(text);
            int found = _nextObject < _objects && _objectAt[_nextObject] == place
                ? _nextObject
                : Array.BinarySearch(_objectAt, 0, _objects, place);
            if (found < 0)
            {
                throw new JsonRecordException("an object of the record was not gathered when it was read");
            }

            _nextObject = found + 1;
            return Objects[found];
        }

        /// <summary>Where a part of the text starts in it.</summary>
        private int Place(ReadOnlySpan<byte> part) =>
            part.IsEmpty || !Text.AsSpan(0, _textLength).Overlaps(part, out int place) ? 0 : place;

        private static T[] Grow<T>(T[] items, int size, int used)
        {
            var grown = ArrayPool<T>.Shared.Rent(size);
            items.AsSpan(0, used).CopyTo(grown);
            if (items.Length > 0)
            {
                ArrayPool<T>.Shared.Return(items);
            }

            return grown;
        }

        /// <summary>The start of a cleared run of size slots in <see cref="Table"/>, grown when it has no room.</summary>
        public int TakeTable(int size)
        {
            if (_tableUsed + size > Table.Length)
            {
                Table = Grow(Table, Math.Max(Table.Length * 2, _tableUsed + size), _tableUsed);
            }

            int start = _tableUsed;
            _tableUsed += size;
            Table.AsSpan(start, size).Clear();
            return start;
        }

        public void Return()
        {
            if (Items.Length > 0)
            {
                ArrayPool<JsonProperty>.Shared.Return(Items, clearArray: true);
                ArrayPool<long>.Shared.Return(_names);
            }

            if (Table.Length > 0)
            {
                ArrayPool<ulong>.Shared.Return(Table);
            }

            if (Objects.Length > 0)
            {
                ArrayPool<Gathered>.Shared.Return(Objects);
                ArrayPool<int>.Shared.Return(_objectAt);
            }

            if (Text.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(Text);
            }

            Items = Array.Empty<JsonProperty>();
            _names = Array.Empty<long>();
            Table = Array.Empty<ulong>();
            Objects = Array.Empty<Gathered>();
            _objectAt = Array.Empty<int>();
            Text = Array.Empty<byte>();
            _used = _tableUsed = _objects = _nextObject = _textLength = 0;
        }
    }

    /// <summary>A record's run of members in the arena and its table of names (a start of -1: walked; TableNotMade: none yet).</summary>
    private readonly record struct Gathered(int Start, int Count, int TableStart, int TableSize);

    /// <summary>A member name built in the record's own buffer; valid until the next name is built.</summary>
    public readonly ref struct Key
    {
        internal Key(ReadOnlySpan<byte> bytes) => Bytes = bytes;

        internal ReadOnlySpan<byte> Bytes { get; }
    }
}
