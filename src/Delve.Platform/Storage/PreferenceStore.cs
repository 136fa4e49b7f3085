using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delve.Platform;

/// <summary>
/// Named integers, floats and texts kept in one JSON file of the data folder.
/// Changes stay in memory until <see cref="Save"/>; the file is replaced atomically.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind
    {
        Int,
        Float,
        Text,
    }

    private readonly Dictionary<string, (Kind Kind, string Value)> _values = new(StringComparer.Ordinal);
    private readonly DataFolder _folder;
    private readonly string _fileName;
    private readonly PlatformLog _log;
    private readonly ILocalClock _clock;

    /// <summary>The file's bytes as last read; null when there was none or it could not be read.</summary>
    private byte[]? _read;

    /// <summary>The file exists but could not be read: it is set aside before a save replaces it.</summary>
    private bool _unreadable;

    /// <param name="clock">Dates the copy kept of a file that does not read whole; the device's clock by default.</param>
    public PreferenceStore(DataFolder folder, PlatformLog log, string fileName = "preferences.json", ILocalClock? clock = null)
    {
        _folder = folder;
        _fileName = fileName;
        _log = log;
        _clock = clock ?? new SystemLocalClock();
        Reload();
    }

    /// <summary>Most kept copies of the file; the oldest goes first.</summary>
    public const int KeptCopyLimit = 5;

    /// <summary>Most levels of objects and arrays an entry may nest (the JSON reader's usual limit); a deeper entry is dropped.</summary>
    public const int EntryDepthLimit = 64;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float && float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public string GetText(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.Value : fallback;

    public void SetInt(string key, int value) => _values[key] = (Kind.Int, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => _values[key] = (Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetText(string key, string value) => _values[key] = (Kind.Text, value);

    public void Save()
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = new JsonObject
            {
                ["kind"] = kind.ToString().ToLowerInvariant(),
                ["value"] = value,
            };
        }

        if (_unreadable && _folder.Exists(_fileName))
        {
            try
            {
                var aside = KeptCopies.MoveAside(_folder, _fileName, _clock.Now, KeptCopyLimit);
                _log.Warning($"Preferences: {_fileName}, which could not be read, was set aside as {aside} before this save.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences: {_fileName} could not be read nor set aside ({ex.Message}); it is left as it is and the preferences are not saved.");
                return;
            }
        }

        _unreadable = false;
        _folder.WriteText(_fileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Keeps the file as it was last read as a copy beside it, for a caller that found one of its
    /// values damaged and replaces it; says so for a log line.
    /// </summary>
    public string KeepReadCopy() => _read == null ? "no file was read to keep" : KeepCopy(_read);

    /// <summary>
    /// Drops unsaved changes and reads the file again, entry by entry: a bad entry is logged and
    /// dropped, the others are kept. When the file does not read whole its bytes are kept as a
    /// copy first, so the next save loses nothing.
    /// </summary>
    public void Reload()
    {
        _values.Clear();
        _read = null;
        _unreadable = false;
        if (!_folder.Exists(_fileName))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = _folder.ReadBytes(_fileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            _log.Error($"Preferences: {_fileName} could not be read ({ex.Message}); starting empty, and the file is set aside before the next save.");
            return;
        }

        _read = bytes;
        int dropped = 0;
        bool clean = true;
        try
        {
            var text = Encoding.UTF8.GetBytes(Utf8Text.Decode(bytes, out clean));

            // No depth limit for the file as a whole: each entry is held to its own.
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = int.MaxValue });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException("not a JSON object");
            }

            // Entry by entry: a file cut short keeps the entries before the cut.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? key = TryGetName(ref reader);
                if (TrySkipDeepValue(ref reader))
                {
                    _log.Warning($"Preferences: entry '{key ?? "?"}' is nested deeper than {EntryDepthLimit} levels and was skipped.");
                    dropped++;
                    continue;
                }

                using var value = JsonDocument.ParseValue(ref reader);
                if (key == null || !TryReadEntry(value.RootElement, out var entry))
                {
                    _log.Warning($"Preferences: entry '{key ?? "?"}' is malformed and was skipped.");
                    dropped++;
                }
                else if (!_values.TryAdd(key, entry))
                {
                    _log.Warning($"Preferences: entry '{key}' is named twice; the last one is kept.");
                    _values[key] = entry;
                    dropped++;
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                throw new JsonException("text after the entries");
            }
        }
        catch (JsonException ex)
        {
            _log.Error($"Preferences: {_fileName} could not be read whole ({ex.Message}); {_values.Count} entries before the fault are kept, {KeepCopy(bytes)}.");
            return;
        }

        if (dropped > 0)
        {
            _log.Warning($"Preferences: {dropped} entries of {_fileName} did not read; {KeepCopy(bytes)}.");
        }
        else if (!clean)
        {
            // Bad bytes read as U+FFFD: the values holding them are not what was written.
            _log.Warning($"Preferences: {_fileName} holds bytes that are not UTF-8; {KeepCopy(bytes)}.");
        }
    }

    /// <summary>
    /// Passes over the value after a name when it nests deeper than an entry may; false (the reader
    /// unmoved) otherwise, and when the text ends inside the value, which the entry's read reports.
    /// </summary>
    private static bool TrySkipDeepValue(ref Utf8JsonReader reader)
    {
        var probe = reader;
        if (!probe.Read() || probe.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            return false;
        }

        int start = probe.CurrentDepth;
        int deepest = 1;
        while (probe.Read())
        {
            int depth = probe.CurrentDepth - start;
            if (depth == 0)
            {
                if (deepest <= EntryDepthLimit)
                {
                    return false;
                }

                reader = probe;
                return true;
            }

            deepest = Math.Max(deepest, depth + (probe.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray ? 1 : 0));
        }

        return false;
    }

    private static string? TryGetName(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // A name that is not valid Unicode.
            return null;
        }
    }

    private static bool TryReadEntry(JsonElement value, out (Kind Kind, string Value) entry)
    {
        entry = default;
        try
        {
            if (value.ValueKind != JsonValueKind.Object
                || HasAMemberNamedTwice(value)
                || !value.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String
                || !value.TryGetProperty("value", out var text) || text.ValueKind != JsonValueKind.String
                || !Enum.TryParse<Kind>(kind.GetString(), ignoreCase: true, out var parsed)
                || !Enum.IsDefined(parsed))
            {
                return false;
            }

            entry = (parsed, text.GetString()!);
            return true;
        }
        catch (InvalidOperationException)
        {
            // A text that is not valid Unicode.
            return false;
        }
    }

    private static bool HasAMemberNamedTwice(JsonElement entry)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in entry.EnumerateObject())
        {
            if (!names.Add(member.Name))
            {
                return true;
            }
        }

        return false;
    }

    private string KeepCopy(byte[] bytes) => KeptCopies.TryKeep(_folder, _fileName, bytes, _clock.Now, KeptCopyLimit);
}
