using System.Buffers;
using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// What one page was last sent of the cell pictures its views draw (<see cref="UiView.images"/>),
/// and the "ci" member that brings it to the current frame: per view's world name
/// <c>{"g":{"l":layers,"w":width,"h":height,"sp":[sprite names]},"sa":[new sprite names],"c":[index, sprite, opacity, …]}</c>.
/// A set of pictures seen for the first time goes whole ("g", then every picture in "c"), later
/// only the cells that changed (sprite 0 takes a picture away); an unchanged set writes nothing.
/// </summary>
public sealed class CellImagesDiff
{
    private readonly Dictionary<string, Sent> _sent = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly List<CellImages> _sets = new();
    private readonly List<bool> _changed = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _json;

    /// <summary>The last object written by <see cref="Write"/>; empty when nothing changed.</summary>
    public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;

    /// <summary>
    /// Writes the object of the picture sets the views draw that changed since the last call into
    /// <see cref="Written"/>; false (nothing written) when none changed. Of two views with one
    /// world name the first counts.
    /// </summary>
    public bool Write(IReadOnlyList<UiView> views)
    {
        _buffer.ResetWrittenCount();
        _names.Clear();
        _sets.Clear();
        _changed.Clear();
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (view.images != null && !_names.Contains(view.world))
            {
                _names.Add(view.world);
                _sets.Add(view.images);
            }
        }

        bool any = false;
        for (int i = 0; i < _sets.Count; i++)
        {
            _changed.Add(Changed(_names[i], _sets[i]));
            any |= _changed[i];
        }

        if (!any)
        {
            return false;
        }

        var json = _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
        json.Reset(_buffer);
        json.WriteStartObject();
        for (int i = 0; i < _sets.Count; i++)
        {
            if (_changed[i])
            {
                WriteSet(json, _names[i], _sets[i]);
            }
        }

        json.WriteEndObject();
        json.Flush();
        return true;
    }

    /// <summary>Makes every set go whole in the next message.</summary>
    public void Reset() => _sent.Clear();

    private bool Changed(string name, CellImages images) =>
        !_sent.TryGetValue(name, out var sent) || sent.Source != images || sent.Sprites != images.Sprites.Count
        || !images.Sprite.AsSpan().SequenceEqual(sent.Sprite) || !images.Alpha.AsSpan().SequenceEqual(sent.Alpha);

    private void WriteSet(Utf8JsonWriter json, string name, CellImages images)
    {
        if (!_sent.TryGetValue(name, out var sent))
        {
            sent = new Sent();
            _sent[name] = sent;
        }

        bool whole = sent.Source != images;
        json.WritePropertyName(name);
        json.WriteStartObject();
        if (whole)
        {
            json.WriteStartObject("g");
            json.WriteNumber("l", images.Layers);
            json.WriteNumber("w", images.Width);
            json.WriteNumber("h", images.Height);
            WriteNames(json, "sp", images.Sprites, 0);
            json.WriteEndObject();
        }
        else if (images.Sprites.Count > sent.Sprites)
        {
            WriteNames(json, "sa", images.Sprites, sent.Sprites);
        }

        bool open = false;
        for (int i = 0; i < images.Sprite.Length; i++)
        {
            bool changed = whole ? images.Sprite[i] != 0 : images.Sprite[i] != sent.Sprite[i] || images.Alpha[i] != sent.Alpha[i];
            if (!changed)
            {
                continue;
            }

            if (!open)
            {
                json.WriteStartArray("c");
                open = true;
            }

            json.WriteNumberValue(i);
            json.WriteNumberValue(images.Sprite[i]);
            json.WriteNumberValue(images.Alpha[i]);
        }

        if (open)
        {
            json.WriteEndArray();
        }

        json.WriteEndObject();
        sent.Copy(images);
    }

    private static void WriteNames(Utf8JsonWriter json, string member, IReadOnlyList<string> names, int from)
    {
        json.WriteStartArray(member);
        for (int i = from; i < names.Count; i++)
        {
            json.WriteStringValue(names[i]);
        }

        json.WriteEndArray();
    }

    /// <summary>The set one name was last sent with and its pictures then.</summary>
    private sealed class Sent
    {
        public CellImages? Source;
        public int Sprites;
        public ushort[] Sprite = Array.Empty<ushort>();
        public byte[] Alpha = Array.Empty<byte>();

        public void Copy(CellImages images)
        {
            if (Source != images)
            {
                Source = images;
                Sprite = new ushort[images.Sprite.Length];
                Alpha = new byte[images.Alpha.Length];
            }

            Sprites = images.Sprites.Count;
            images.Sprite.CopyTo(Sprite, 0);
            images.Alpha.CopyTo(Alpha, 0);
        }
    }
}
