using System.Buffers;
using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// What one page was last sent of the sound sources, and what brings it to now: <c>"au":[[id,{fields}]]</c>
/// for each source that changed and <c>"ax":[ids]</c> for those gone. Fields: <c>"g"</c> the layer (first
/// time only), <c>"c"</c> the clip's path ("" none), <c>"l"</c> 1 looped, <c>"v"</c> the volume,
/// <c>"st"</c> 1 playing from <c>"t"</c> seconds in, 2 paused, 0 stopped. A source is sent when it
/// starts, resumes, pauses or stops, or its volume changes; time running on is not a change.
/// </summary>
public sealed class SoundFrameDiff
{
    private readonly Dictionary<int, (int Changes, int Volume)> _sent = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private readonly ArrayBufferWriter<byte> _au = new(256);
    private readonly ArrayBufferWriter<byte> _ax = new(32);
    private Utf8JsonWriter? _json;

    /// <summary>The value of "au", when <see cref="Write"/> found a change; empty when none.</summary>
    public ReadOnlySpan<byte> Changed => _au.WrittenSpan;

    /// <summary>The value of "ax", the sources gone since; empty when none.</summary>
    public ReadOnlySpan<byte> Gone => _ax.WrittenSpan;

    /// <summary>Finds what changed since the last call and writes it; false when nothing did. An unchanged frame allocates nothing.</summary>
    public bool Write(IReadOnlyList<SoundSource> sources)
    {
        _au.ResetWrittenCount();
        _ax.ResetWrittenCount();
        _seen.Clear();
        int changed = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.IsDestroyed)
            {
                continue;
            }

            _seen.Add(source.Id);
            if (!_sent.TryGetValue(source.Id, out var was) || was.Changes != source.Changes || was.Volume != VolumeOf(source))
            {
                changed++;
            }
        }

        _gone.Clear();
        foreach (var id in _sent.Keys)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }

        if (changed == 0 && _gone.Count == 0)
        {
            return false;
        }

        var json = Writer(_au);
        if (changed > 0)
        {
            json.WriteStartArray();
            for (int i = 0; i < sources.Count; i++)
            {
                if (!sources[i].IsDestroyed)
                {
                    WriteChange(json, sources[i]);
                }
            }

            json.WriteEndArray();
            json.Flush();
        }

        if (_gone.Count > 0)
        {
            json = Writer(_ax);
            json.WriteStartArray();
            foreach (var id in _gone)
            {
                _sent.Remove(id);
                json.WriteNumberValue(id);
            }

            json.WriteEndArray();
            json.Flush();
        }

        return true;
    }

    private void WriteChange(Utf8JsonWriter json, SoundSource source)
    {
        int volume = VolumeOf(source);
        bool known = _sent.TryGetValue(source.Id, out var was);
        bool state = !known || was.Changes != source.Changes;
        if (!state && was.Volume == volume)
        {
            return;
        }

        _sent[source.Id] = (source.Changes, volume);
        json.WriteStartArray();
        json.WriteNumberValue(source.Id);
        json.WriteStartObject();
        if (!known && source.Layer.Length > 0)
        {
            json.WriteString("g", source.Layer);
        }

        if (!known || was.Volume != volume)
        {
            json.WriteNumber("v", volume / 1000.0);
        }

        if (state)
        {
            json.WriteString("c", source.Clip?.Path ?? string.Empty);
            json.WriteNumber("l", source.Loop ? 1 : 0);
            json.WriteNumber("st", source.IsPlaying ? 1 : source.IsPaused ? 2 : 0);
            if (source.IsPlaying)
            {
                json.WriteNumber("t", MathF.Round(source.Time * 1000f) / 1000.0);
            }
        }

        json.WriteEndObject();
        json.WriteEndArray();
    }

    private static int VolumeOf(SoundSource source) => (int)MathF.Round(source.Volume * 1000f);

    private Utf8JsonWriter Writer(IBufferWriter<byte> output)
    {
        if (_json == null)
        {
            _json = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true });
        }
        else
        {
            _json.Reset(output);
        }

        return _json;
    }

    /// <summary>Makes the next write send every source whole, as to a new page.</summary>
    public void Reset() => _sent.Clear();
}
