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

    /// <summary>The value of "au", when <see cref="Write"/> found a change; empty when none.</summary>
    public ReadOnlySpan<byte> Changed => _au.WrittenSpan;

    /// <summary>The value of "ax", the sources gone since; empty when none.</summary>
    public ReadOnlySpan<byte> Gone => _ax.WrittenSpan;

    /// <summary>Finds what changed since the last call and writes it; false when nothing did.</summary>
    public bool Write(IReadOnlyList<SoundSource> sources)
    {
        _au.ResetWrittenCount();
        _ax.ResetWrittenCount();
        _seen.Clear();
        int changed = 0;
        using (var json = new Utf8JsonWriter(_au, new JsonWriterOptions { SkipValidation = true }))
        {
            json.WriteStartArray();
            foreach (var source in sources)
            {
                if (source.IsDestroyed)
                {
                    continue;
                }

                _seen.Add(source.Id);
                int volume = (int)MathF.Round(source.Volume * 1000f);
                bool known = _sent.TryGetValue(source.Id, out var was);
                bool state = !known || was.Changes != source.Changes;
                if (!state && was.Volume == volume)
                {
                    continue;
                }

                changed++;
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

            json.WriteEndArray();
        }

        _gone.Clear();
        foreach (var id in _sent.Keys)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }

        if (changed == 0)
        {
            _au.ResetWrittenCount();
        }

        if (_gone.Count > 0)
        {
            using var json = new Utf8JsonWriter(_ax, new JsonWriterOptions { SkipValidation = true });
            json.WriteStartArray();
            foreach (var id in _gone)
            {
                _sent.Remove(id);
                json.WriteNumberValue(id);
            }

            json.WriteEndArray();
        }

        return changed > 0 || _gone.Count > 0;
    }

    /// <summary>Makes the next write send every source whole, as to a new page.</summary>
    public void Reset() => _sent.Clear();
}
