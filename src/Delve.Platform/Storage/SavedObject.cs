/*
 * Holds named, typed values in memory and turns them into bytes and back. A writer chains the Add
 * methods, which append to one list, then calls ToBytes or WriteTo; a reader starts from ReadFrom
 * or FromBytes and asks for values by name and type. ReadFrom loads the bytes, the three-argument
 * FromBytes checks the kind, and the one-argument FromBytes parses. That parser and ToBytes walk
 * the same fields in the same order, so a layout change must be made in both.
 */
using System.Globalization;
using System.Text;

namespace Delve.Platform;

/// <summary>
/// An object written as its kind plus named, typed values in order.
/// <para>File layout (all integers little-endian, texts as a 7-bit-encoded byte length then UTF-8):
/// the 4 bytes "DLVO", a format byte (1), the kind text, a 32-bit count, then per value its name text,
/// a type byte (<see cref="SavedValueType"/>) and the value: uint32, int32, float32, a text, or one byte 0/1.</para>
/// </summary>
public sealed class SavedObject
{
    private static readonly byte[] Magic = "DLVO"u8.ToArray();
    /// <summary>
    /// Typed as byte so that the writer emits a single byte, matching ReadByte. FromBytes accepts
    /// this number alone, so changing it makes files already written unreadable.
    /// </summary>
    private const byte FormatVersion = 1;

    /// <summary>
    /// Repeated names are not refused: after AddInt("n", 1) and AddInt("n", 2), Count is 2, both
    /// are written, and GetInt("n") returns 1.
    /// </summary>
    private readonly List<(string Name, SavedValueType Type, object Value)> _values = new();

    public SavedObject(string kind) => Kind = kind;

    public string Kind { get; }

    public int Count => _values.Count;

    /// <summary>
    /// Evaluated anew at each enumeration; adding a value in the middle of one throws.
    /// </summary>
    public IEnumerable<string> Names => _values.Select(v => v.Name);

    // ----- writing -----

    public SavedObject AddUInt(string name, uint value) => Add(name, SavedValueType.UInt, value);

    public SavedObject AddInt(string name, int value) => Add(name, SavedValueType.Int, value);

    public SavedObject AddFloat(string name, float value) => Add(name, SavedValueType.Float, value);

    /// <summary>
    /// Null is stored as empty because BinaryWriter throws on a null string.
    /// </summary>
    public SavedObject AddText(string name, string value) => Add(name, SavedValueType.Text, value ?? string.Empty);

    public SavedObject AddFlag(string name, bool value) => Add(name, SavedValueType.Flag, value);

    /// <summary>
    /// The value must be boxed as exactly the type its tag names: the getters and ToBytes unbox by
    /// plain cast, which throws for an int tagged UInt.
    /// </summary>
    private SavedObject Add(string name, SavedValueType type, object value)
    {
        _values.Add((name, type, value));
        return this;
    }

    // ----- reading -----

    public bool Has(string name) => _values.Any(v => v.Name == name);

    public uint GetUInt(string name) => (uint)Get(name, SavedValueType.UInt);

    public int GetInt(string name) => (int)Get(name, SavedValueType.Int);

    public float GetFloat(string name) => (float)Get(name, SavedValueType.Float);

    public string GetText(string name) => (string)Get(name, SavedValueType.Text);

    public bool GetFlag(string name) => (bool)Get(name, SavedValueType.Flag);

    /// <summary>
    /// The first value with the name decides, even if a later one has the wanted type. Nothing is
    /// converted, so GetUInt on a value from AddInt throws; call Has first for an optional value.
    /// </summary>
    private object Get(string name, SavedValueType type)
    {
        foreach (var value in _values)
        {
            if (value.Name == name)
            {
                if (value.Type != type)
                {
                    throw new SavedObjectException($"{Kind}: value '{name}' is {value.Type}, not {type}.");
                }

                return value.Value;
            }
        }

        throw new SavedObjectException($"{Kind}: no value named '{name}'.");
    }

    // ----- files -----

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, new UTF8Encoding(false), leaveOpen: true))
        {
            // Example: kind "a" with AddInt("n", 5) gives 4 + 1 + 2 + 4 bytes up to the count,
            // then 2 for the name, 1 for the type and 4 for the value, 18 in all.
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(Kind);
            writer.Write(_values.Count);
            foreach (var (name, type, value) in _values)
            {
                writer.Write(name);
                writer.Write((byte)type);
                // A new value type needs a case here and in FromBytes; without one here, its name
                // and type would be written with no value, and the reader would take the following
                // bytes for it.
                switch (type)
                {
                    case SavedValueType.UInt: writer.Write((uint)value); break;
                    case SavedValueType.Int: writer.Write((int)value); break;
                    case SavedValueType.Float: writer.Write((float)value); break;
                    case SavedValueType.Text: writer.Write((string)value); break;
                    case SavedValueType.Flag: writer.Write((bool)value); break;
                }
            }
        }

        return memory.ToArray();
    }

    public static SavedObject FromBytes(byte[] bytes)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes), new UTF8Encoding(false, true));
            // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a
            // file under four bytes fails the comparison below.
            var magic = reader.ReadBytes(Magic.Length);
            if (!magic.AsSpan().SequenceEqual(Magic))
            {
                throw new SavedObjectException("Not a saved object file.");
            }

            var version = reader.ReadByte();
            if (version != FormatVersion)
            {
                throw new SavedObjectException("Unknown saved object format " + version.ToString(CultureInfo.InvariantCulture) + ".");
            }

            var saved = new SavedObject(reader.ReadString());
            var count = reader.ReadInt32();
            if (count < 0)
            {
                throw new SavedObjectException("Damaged saved object file.");
            }

            // The count is not used to reserve memory; one larger than the data ends in an
            // EndOfStreamException.
            for (int i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                var type = (SavedValueType)reader.ReadByte();
                // Declared as object so each result is boxed as its own type, as the getters'
                // casts require.
                object value = type switch
                {
                    SavedValueType.UInt => reader.ReadUInt32(),
                    SavedValueType.Int => reader.ReadInt32(),
                    SavedValueType.Float => reader.ReadSingle(),
                    SavedValueType.Text => reader.ReadString(),
                    SavedValueType.Flag => reader.ReadBoolean(),
                    _ => throw new SavedObjectException($"Unknown value type {(byte)type} of '{name}'."),
                };
                saved._values.Add((name, type, value));
            }

            return saved;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or DecoderFallbackException or FormatException)
        {
            // Covers data that ends early, invalid UTF-8 (the strict encoding above throws) and
            // malformed text lengths.
            throw new SavedObjectException("Damaged saved object file.", ex);
        }
    }

    /// <summary>Writes the object to a file of the data folder, replacing it atomically.</summary>
    public void WriteTo(DataFolder folder, string name) => folder.WriteBytes(name, ToBytes());

    /// <summary>Reads an object of the expected kind; any other content is a <see cref="SavedObjectException"/>.</summary>
    public static SavedObject ReadFrom(DataFolder folder, string name, string expectedKind)
    {
        if (!folder.Exists(name))
        {
            throw new SavedObjectException($"No file '{name}'.");
        }

        byte[] bytes;
        try
        {
            bytes = folder.ReadBytes(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Also reached when the file disappears after the Exists check.
            throw new SavedObjectException($"'{name}' could not be read.", ex);
        }

        return FromBytes(bytes, expectedKind, name);
    }

    /// <summary>Reads an object of the expected kind from the bytes of the file name.</summary>
    public static SavedObject FromBytes(byte[] bytes, string expectedKind, string name)
    {
        var saved = FromBytes(bytes);
        // The comparison is ordinal, so case matters.
        if (saved.Kind != expectedKind)
        {
            throw new SavedObjectException($"'{name}' holds a {saved.Kind}, not a {expectedKind}.");
        }

        return saved;
    }
}
