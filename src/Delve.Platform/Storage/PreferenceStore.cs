using System.Globalization;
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

    public PreferenceStore(DataFolder folder, PlatformLog log, string fileName = "preferences.json")
    {
        _folder = folder;
        _fileName = fileName;
        _log = log;
        Reload();
    }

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

        _folder.WriteText(_fileName, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Drops unsaved changes and reads the file again.</summary>
    public void Reload()
    {
        _values.Clear();
        if (!_folder.Exists(_fileName))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(_folder.ReadText(_fileName)) as JsonObject;
            if (root == null)
            {
                throw new JsonException("not an object");
            }

            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry
                    || entry["kind"]?.GetValue<string>() is not { } kindText
                    || entry["value"]?.GetValue<string>() is not { } value
                    || !Enum.TryParse<Kind>(kindText, ignoreCase: true, out var kind))
                {
                    _log.Warning($"Preferences: entry '{key}' is malformed and was skipped.");
                    continue;
                }

                _values[key] = (kind, value);
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            _log.Error($"Preferences: {_fileName} could not be read ({ex.Message}); starting empty and leaving the file as it is until the next save.");
        }
    }
}
