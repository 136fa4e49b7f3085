using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delve.Platform;

/// <summary>
/// Named secret texts in one file of the data folder, enciphered as a whole and readable by the
/// owner alone. Values are never written to the log. Changes stay in memory until <see cref="Save"/>.
/// </summary>
public sealed class CredentialStore
{
    public const string DefaultFileName = "credentials.dat";

    /// <summary>Most kept copies of a file that did not read.</summary>
    public const int KeptCopyLimit = 5;

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly DataFolder _folder;
    private readonly PlatformLog _log;
    private readonly ITextCipher _cipher;
    private readonly ILocalClock _clock;

    public CredentialStore(DataFolder folder, PlatformLog log, ITextCipher cipher, ILocalClock? clock = null, string fileName = DefaultFileName)
    {
        _folder = folder;
        _log = log;
        _cipher = cipher;
        _clock = clock ?? new SystemLocalClock();
        FileName = fileName;
        Reload();
    }

    public string FileName { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetText(string key, string fallback = "") => _values.TryGetValue(key, out var value) ? value : fallback;

    public void SetText(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Every value held, for callers that must keep them out of what they write elsewhere.</summary>
    public IReadOnlyCollection<string> Values => _values.Values;

    /// <summary>Writes the file owner-only; false (logged) when it could not be written, the values kept in memory.</summary>
    public bool Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value;
        }

        var sealedText = _cipher.Encipher(root.ToJsonString());
        if (sealedText.Length == 0)
        {
            _log.Error($"Credentials: {FileName} could not be enciphered; it is left as it was.");
            return false;
        }

        try
        {
            _folder.WriteOwnerOnly(FileName, System.Text.Encoding.ASCII.GetBytes(sealedText));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Credentials: {FileName} could not be written ({ex.Message}).");
            return false;
        }
    }

    /// <summary>
    /// Moves a value an earlier version left in the plain preferences into this store, once: when
    /// this store has no value under the name, the preference's text is taken, saved here and then
    /// deleted from the preferences. Nothing is deleted unless this store's file was written.
    /// </summary>
    public void TakeOver(string key, PreferenceStore preferences, string oldKey)
    {
        if (!preferences.HasKey(oldKey))
        {
            return;
        }

        if (!HasKey(key))
        {
            SetText(key, preferences.GetText(oldKey));
            if (!Save())
            {
                // Not taken: the preference stays the only copy, and a later call tries again.
                DeleteKey(key);
                return;
            }
        }

        preferences.DeleteKey(oldKey);
        preferences.Save();
        _log.Message($"Credentials: the preference {oldKey} moved into {FileName}.");
    }

    /// <summary>Drops unsaved changes and reads the file again; a file that does not read is kept as a copy, logged, and the store starts empty.</summary>
    public void Reload()
    {
        _values.Clear();
        if (!_folder.Exists(FileName))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = _folder.ReadBytes(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Credentials: {FileName} could not be read ({ex.Message}); starting empty.");
            return;
        }

        var problem = Read(bytes);
        if (problem != null)
        {
            _values.Clear();
            _log.Error($"Credentials: {FileName} could not be read ({problem}); starting empty, {KeepCopy(bytes)}.");
        }
    }

    private string? Read(byte[] bytes)
    {
        string text;
        try
        {
            text = new System.Text.ASCIIEncoding().GetString(bytes);
        }
        catch (ArgumentException)
        {
            return "not enciphered text";
        }

        if (!_cipher.TryDecipher(text.Trim(), out var plain))
        {
            return "it does not decipher with this key";
        }

        try
        {
            using var document = JsonDocument.Parse(plain);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return "an entry is not a text";
                }

                _values[member.Name] = member.Value.GetString()!;
            }

            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return "not a JSON object";
        }
    }

    private string KeepCopy(byte[] bytes) => KeptCopies.TryKeep(_folder, FileName, bytes, _clock.Now, KeptCopyLimit, ownerOnly: true);
}
