using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// What one page was last sent, and the message that brings it to the current frame:
/// <c>{"f":frame,"u":[[id,{changed fields}]],"d":[removed ids]}</c>, with <c>"s":1</c> in a full
/// snapshot, <c>"w"</c> with what changed of the worlds the views draw (see
/// <see cref="WorldFrameDiff"/>), <c>"ci"</c> with what changed of their cell pictures (see
/// <see cref="CellImagesDiff"/>) and <c>"au"</c>/<c>"ax"</c> with what changed of the sound sources
/// (see <see cref="SoundFrameDiff"/>). An unchanged frame gives no message. A node drawn clipped has <c>"cl":[x,y,w,h]</c>;
/// <c>"cl":null</c> draws it whole again. A turned node has <c>"ro":[degrees, pivot x, pivot y]</c> (the pivot
/// in fractions of its box); <c>"ro":null</c> stands it upright again.
/// </summary>
public sealed class UiFrameDiff
{
    // The records last sent, in their order; by id (the last of an id counts) only when a frame's ids differ from them.
    private readonly List<UiRecord> _sentList = new();
    private readonly Dictionary<int, UiRecord> _sentById = new();
    private readonly Dictionary<int, UiRecord> _next = new();
    private readonly List<int> _removed = new();
    private UiRecord[] _scratch = Array.Empty<UiRecord>();
    private bool _sentUnique;
    private bool _sentOnce;

    /// <summary>
    /// Writes the message for the frame's records into the output; false (nothing written) when
    /// nothing changed. The first message, and any after <see cref="Reset"/>, is a full snapshot.
    /// </summary>
    public bool Write(int frame, IReadOnlyList<UiRecord> current, IBufferWriter<byte> output) => Write(frame, current, null, output);

    /// <summary>What the page was sent of the worlds its views draw.</summary>
    public WorldFrameDiff World { get; } = new();

    /// <summary>What the page was sent of the cell pictures its views draw.</summary>
    public CellImagesDiff Images { get; } = new();

    /// <summary>What the page was sent of the sound sources.</summary>
    public SoundFrameDiff Sound { get; } = new();

    /// <summary>
    /// As <see cref="Write(int, IReadOnlyList{UiRecord}, IBufferWriter{byte})"/>, with the worlds the
    /// visible views draw as the member "w" when any of them changed.
    /// </summary>
    public bool Write(int frame, IReadOnlyList<UiRecord> current, IReadOnlyList<UiView>? views, IBufferWriter<byte> output) =>
        Write(frame, current, views, null, output);

    /// <summary>
    /// As <see cref="Write(int, IReadOnlyList{UiRecord}, IReadOnlyList{UiView}?, IBufferWriter{byte})"/>,
    /// with the sound sources as the members "au" and "ax" when any of them changed.
    /// </summary>
    public bool Write(int frame, IReadOnlyList<UiRecord> current, IReadOnlyList<UiView>? views, IReadOnlyList<SoundSource>? sounds, IBufferWriter<byte> output)
    {
        bool full = !_sentOnce;
        if (full)
        {
            World.Reset();
            Images.Reset();
            Sound.Reset();
        }

        bool world = views != null && World.Write(views);
        bool images = views != null && Images.Write(views);
        bool sound = sounds != null && Sound.Write(sounds);
        var now = AsSpan(current);
        var sent = CollectionsMarshal.AsSpan(_sentList);

        // The same ids in the same order as last sent (the usual frame): each record is compared with its place.
        bool aligned = !full && _sentUnique && now.Length == sent.Length;
        for (int i = 0; aligned && i < now.Length; i++)
        {
            aligned = now[i].Id == sent[i].Id;
        }

        int changes = 0;
        _removed.Clear();
        if (aligned)
        {
            for (int i = 0; i < now.Length; i++)
            {
                changes += now[i].Equals(sent[i]) ? 0 : 1;
            }
        }
        else
        {
            _sentById.Clear();
            if (!full)
            {
                foreach (ref readonly var record in sent)
                {
                    _sentById[record.Id] = record;
                }
            }

            _next.Clear();
            foreach (ref readonly var record in now)
            {
                _next[record.Id] = record;
                if (full || !_sentById.TryGetValue(record.Id, out var old) || !old.Equals(record))
                {
                    changes++;
                }
            }

            foreach (var id in _sentById.Keys)
            {
                if (!_next.ContainsKey(id))
                {
                    _removed.Add(id);
                }
            }
        }

        if (!full && changes == 0 && _removed.Count == 0 && !world && !images && !sound)
        {
            return false;
        }

        using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("f", frame);
            if (full)
            {
                json.WriteNumber("s", 1);
            }

            json.WriteStartArray("u");
            for (int i = 0; i < now.Length; i++)
            {
                ref readonly var record = ref now[i];
                UiRecord old = default;
                bool known = !full && (aligned ? (old = sent[i]).Id == record.Id : _sentById.TryGetValue(record.Id, out old));
                if (known && old.Equals(record))
                {
                    continue;
                }

                json.WriteStartArray();
                json.WriteNumberValue(record.Id);
                json.WriteStartObject();
                WriteFields(json, record, known ? old : null);
                json.WriteEndObject();
                json.WriteEndArray();
                if (aligned)
                {
                    sent[i] = record;
                }
            }

            json.WriteEndArray();
            if (_removed.Count > 0)
            {
                json.WriteStartArray("d");
                foreach (var id in _removed)
                {
                    json.WriteNumberValue(id);
                }

                json.WriteEndArray();
            }

            if (world)
            {
                json.WritePropertyName("w");
                json.WriteRawValue(World.Written, skipInputValidation: true);
            }

            if (images)
            {
                json.WritePropertyName("ci");
                json.WriteRawValue(Images.Written, skipInputValidation: true);
            }

            if (sound && Sound.Changed.Length > 0)
            {
                json.WritePropertyName("au");
                json.WriteRawValue(Sound.Changed, skipInputValidation: true);
            }

            if (sound && Sound.Gone.Length > 0)
            {
                json.WritePropertyName("ax");
                json.WriteRawValue(Sound.Gone, skipInputValidation: true);
            }

            json.WriteEndObject();
        }

        if (!aligned)
        {
            _sentUnique = _next.Count == now.Length;
            _sentList.Clear();
            _sentList.AddRange(now);
        }

        _sentOnce = true;
        return true;
    }

    /// <summary>Makes the next message a full snapshot.</summary>
    public void Reset()
    {
        _sentList.Clear();
        _sentOnce = false;
    }

    /// <summary>The frame's records as a span: a list's own, else copied once into a scratch array.</summary>
    private ReadOnlySpan<UiRecord> AsSpan(IReadOnlyList<UiRecord> records)
    {
        if (records is List<UiRecord> list)
        {
            return CollectionsMarshal.AsSpan(list);
        }

        if (records is UiRecord[] array)
        {
            return array;
        }

        if (_scratch.Length < records.Count)
        {
            _scratch = new UiRecord[records.Count];
        }

        for (int i = 0; i < records.Count; i++)
        {
            _scratch[i] = records[i];
        }

        return _scratch.AsSpan(0, records.Count);
    }

    private static void WriteFields(Utf8JsonWriter json, in UiRecord r, UiRecord? was)
    {
        var o = was.GetValueOrDefault();
        bool all = was == null;
        if (all || r.Parent != o.Parent) json.WriteNumber("p", r.Parent);
        if (all || r.Order != o.Order) json.WriteNumber("o", r.Order);
        if (all || r.Name != o.Name) json.WriteString("n", r.Name);
        if (all || r.Kind != o.Kind) json.WriteString("k", r.Kind);
        if (all || r.X != o.X || r.Y != o.Y || r.W != o.W || r.H != o.H) WriteBox(json, "r", r.X, r.Y, r.W, r.H);

        if ((all && r.Sprite.Length > 0) || (!all && r.Sprite != o.Sprite)) json.WriteString("s", r.Sprite);
        if ((all && r.Color != 0) || (!all && r.Color != o.Color)) json.WriteNumber("c", r.Color);
        if ((all && r.Alpha != 1000) || (!all && r.Alpha != o.Alpha)) json.WriteNumber("a", r.Alpha / 1000.0);
        if ((all && r.Text.Length > 0) || (!all && r.Text != o.Text)) json.WriteString("t", r.Text);
        if ((all && r.TextColor != 0) || (!all && r.TextColor != o.TextColor)) json.WriteNumber("tc", r.TextColor);
        if ((all && r.FontSize != 0) || (!all && r.FontSize != o.FontSize)) json.WriteNumber("z", r.FontSize);
        if ((all && r.Align.Length > 0) || (!all && r.Align != o.Align)) json.WriteString("al", r.Align);
        if ((all && r.Font.Length > 0) || (!all && r.Font != o.Font)) json.WriteString("ft", r.Font);
        if ((all && r.OutlineColor != 0) || (!all && r.OutlineColor != o.OutlineColor)) json.WriteNumber("oc", r.OutlineColor);
        if ((all && r.Value != 0) || (!all && r.Value != o.Value)) json.WriteNumber("v", r.Value / 1000.0);
        if ((all && r.Flags != 0) || (!all && r.Flags != o.Flags)) json.WriteNumber("fl", r.Flags);
        if ((all && r.MaxLength != 0) || (!all && r.MaxLength != o.MaxLength)) json.WriteNumber("ml", r.MaxLength);
        if ((all && r.Clip != null) || (!all && r.Clip != o.Clip))
        {
            if (r.Clip is { } clip)
            {
                WriteBox(json, "cl", clip.X, clip.Y, clip.W, clip.H);
            }
            else
            {
                json.WriteNull("cl");
            }
        }

        if ((all && r.Rotation.Turn != 0) || (!all && r.Rotation != o.Rotation))
        {
            if (r.Rotation is { Turn: not 0 } ro)
            {
                json.WriteStartArray("ro");
                json.WriteNumberValue(ro.Turn / 100.0);
                json.WriteNumberValue(ro.PivotX / 1000.0);
                json.WriteNumberValue(ro.PivotY / 1000.0);
                json.WriteEndArray();
            }
            else
            {
                json.WriteNull("ro");
            }
        }

        if ((all && r.Hole != null) || (!all && r.Hole != o.Hole))
        {
            if (r.Hole is { } hole)
            {
                WriteBox(json, "ho", hole.X, hole.Y, hole.W, hole.H);
            }
            else
            {
                json.WriteNull("ho");
            }
        }

        if ((all && r.World.Length > 0) || (!all && r.World != o.World)) json.WriteString("wv", r.World);
        if ((all && r.FitSize != 0) || (!all && r.FitSize != o.FitSize)) json.WriteNumber("zf", r.FitSize);
        if ((all && r.TagFloor != 0) || (!all && r.TagFloor != o.TagFloor)) json.WriteNumber("zm", r.TagFloor);
        if ((all && r.TextScale != 1000) || (!all && r.TextScale != o.TextScale)) json.WriteNumber("ts", r.TextScale / 1000.0);
        if ((all && r.ViewMode.Length > 0) || (!all && r.ViewMode != o.ViewMode)) json.WriteString("vm", r.ViewMode);
        if ((all && r.ViewFrame != null) || (!all && r.ViewFrame != o.ViewFrame))
        {
            if (r.ViewFrame is { } vf)
            {
                json.WriteStartArray("vf");
                json.WriteNumberValue(vf.X / 100.0);
                json.WriteNumberValue(vf.Y / 100.0);
                json.WriteNumberValue(vf.Half);
                json.WriteNumberValue(vf.Turn / 100.0);
                json.WriteNumberValue(vf.Cell / 100.0);
                if (vf.FitW != 0 || vf.FitH != 0)
                {
                    json.WriteNumberValue(vf.FitW / 100.0);
                    json.WriteNumberValue(vf.FitH / 100.0);
                }

                json.WriteEndArray();
            }
            else
            {
                json.WriteNull("vf");
            }
        }

        if ((all && r.Lines.Count > 0) || (!all && r.Lines != o.Lines))
        {
            WriteLines(json, r.Lines);
        }
    }

    /// <summary>A box in tenths of reference pixels as [x, y, w, h] in reference pixels.</summary>
    private static void WriteBox(Utf8JsonWriter json, string name, int x, int y, int w, int h)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(x / 10.0);
        json.WriteNumberValue(y / 10.0);
        json.WriteNumberValue(w / 10.0);
        json.WriteNumberValue(h / 10.0);
        json.WriteEndArray();
    }

    /// <summary>"ln": start, end and middle (pixels) of each drawn line of a label.</summary>
    private static void WriteLines(Utf8JsonWriter json, UiTextLines lines)
    {
        var values = lines.Values;
        json.WriteStartArray("ln");
        for (int i = 0; i + 2 < values.Length; i += 3)
        {
            json.WriteNumberValue(values[i]);
            json.WriteNumberValue(values[i + 1]);
            json.WriteNumberValue(values[i + 2] / 10.0);
        }

        json.WriteEndArray();
    }
}
