using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Delve.Game;

/// <summary>
/// Writes one saved JSON record as compact text, members in the order they are added. Numbers that
/// are not finite are written as 0, so a record always stays valid JSON and a save never fails on them.
/// </summary>
public sealed class JsonRecordWriter : IDisposable
{
    private readonly PooledBytes _buffer = new();
    private readonly Utf8JsonWriter _writer;
    private readonly byte[] _key = new byte[128];

    public JsonRecordWriter()
    {
        // Every member is added by name and every object closed by this class: the structure holds without checks.
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
        _writer.WriteStartObject();
    }

    /// <summary>A member name made of a prefix, an index in decimal and a suffix, for the next member added.</summary>
    public JsonRecord.Key Name(string prefix, int index, string suffix = "") => new(JsonKeys.Format(_key, prefix, index, suffix));

    public void Add(string key, long value) => _writer.WriteNumber(key, value);

    /// <summary>A member under a name encoded once: the records' fixed names, written without a lookup.</summary>
    public void Add(JsonEncodedText name, long value) => _writer.WriteNumber(name, value);

    public void Add(JsonEncodedText name, int value) => _writer.WriteNumber(name, value);

    public void Add(JsonEncodedText name, double value) => _writer.WriteNumber(name, double.IsFinite(value) ? value : 0d);

    public void Add(JsonEncodedText name, string value) => _writer.WriteString(name, value);

    public void Add(IndexedKeys keys, int index, long value)
    {
        if (keys.TryGetEncoded(index, out var name))
        {
            _writer.WriteNumber(name, value);
        }
        else
        {
            _writer.WriteNumber(keys.Utf8(index, _key), value);
        }
    }

    public void Add(IndexedKeys keys, int index, double value)
    {
        value = double.IsFinite(value) ? value : 0d;
        if (keys.TryGetEncoded(index, out var name))
        {
            _writer.WriteNumber(name, value);
        }
        else
        {
            _writer.WriteNumber(keys.Utf8(index, _key), value);
        }
    }

    public void BeginObject(IndexedKeys keys, int index)
    {
        if (keys.TryGetEncoded(index, out var name))
        {
            _writer.WriteStartObject(name);
        }
        else
        {
            _writer.WriteStartObject(keys.Utf8(index, _key));
        }
    }

    public void Add(IndexedKeys keys, int index, string value)
    {
        if (keys.TryGetEncoded(index, out var name))
        {
            _writer.WriteString(name, value);
        }
        else
        {
            _writer.WriteString(keys.Utf8(index, _key), value);
        }
    }

    public void Add(JsonRecord.Key key, long value) => _writer.WriteNumber(key.Bytes, value);

    public void Add(string key, int value) => Add(key, (long)value);

    public void Add(JsonRecord.Key key, int value) => _writer.WriteNumber(key.Bytes, value);

    public void Add(string key, double value) => _writer.WriteNumber(key, double.IsFinite(value) ? value : 0d);

    public void Add(JsonRecord.Key key, double value) => _writer.WriteNumber(key.Bytes, double.IsFinite(value) ? value : 0d);

    public void Add(string key, string value) => _writer.WriteString(key, value);

    public void Add(JsonRecord.Key key, string value) => _writer.WriteString(key.Bytes, value);

    /// <summary>Starts a nested record under key; its members follow until <see cref="EndObject"/>.</summary>
    public void BeginObject(string key) => _writer.WriteStartObject(key);

    public void BeginObject(JsonEncodedText name) => _writer.WriteStartObject(name);

    public void BeginObject(JsonRecord.Key key) => _writer.WriteStartObject(key.Bytes);

    public void EndObject() => _writer.WriteEndObject();

    /// <summary>Closes the record and gives its text.</summary>
    public string ToJsonText()
    {
        _writer.WriteEndObject();
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.Written);
    }

    public void Dispose()
    {
        _writer.Dispose();
        _buffer.Dispose();
    }

    /// <summary>A growing buffer of rented arrays, given back when disposed.</summary>
    private sealed class PooledBytes : IBufferWriter<byte>, IDisposable
    {
        /// <summary>Room for a whole hero record (about 8 KB) without growing.</summary>
        private byte[] _array = ArrayPool<byte>.Shared.Rent(16 * 1024);
        private int _length;

        public ReadOnlySpan<byte> Written => _array.AsSpan(0, _length);

        public void Advance(int count) => _length += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Reserve(sizeHint);
            return _array.AsMemory(_length);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Reserve(sizeHint);
            return _array.AsSpan(_length);
        }

        public void Dispose()
        {
            if (_array.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(_array);
                _array = Array.Empty<byte>();
            }
        }

        private void Reserve(int sizeHint)
        {
            int needed = _length + Math.Max(sizeHint, 1);
            if (needed <= _array.Length)
            {
                return;
            }

            var grown = ArrayPool<byte>.Shared.Rent(Math.Max(needed, _array.Length * 2));
            Written.CopyTo(grown);
            ArrayPool<byte>.Shared.Return(_array);
            _array = grown;
        }
    }
}
