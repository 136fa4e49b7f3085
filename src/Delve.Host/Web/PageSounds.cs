using System.Reflection;
using System.Text.Json;

namespace Delve.Host;

/// <summary>
/// The sounds the page makes, by clip name: each one's family (how the page makes it) and length
/// in seconds, from the page's own table "sounds.json", so a one-shot lasts here as long as it is
/// heard there. A sound of the game's clip folder in the table needs no file.
/// </summary>
public static class PageSounds
{
    /// <summary>The table as the page reads it.</summary>
    internal const string ResourceName = "Delve.Host.Web.page/sounds.json";

    private static readonly Lazy<IReadOnlyDictionary<string, (string Family, float Length)>> Table = new(Read);

    /// <summary>Every clip the page makes: its family and length.</summary>
    public static IReadOnlyDictionary<string, (string Family, float Length)> Clips => Table.Value;

    /// <summary>The length of the made sound at that asset key ("audio/uiclick"); 0 for a key the page makes no sound for.</summary>
    public static float Length(string key)
    {
        const string folder = Delve.Game.AudioManager.AudioFileRootPath + "/";
        return key.StartsWith(folder, StringComparison.Ordinal) && Clips.TryGetValue(key[folder.Length..], out var clip) ? clip.Length : 0f;
    }

    private static IReadOnlyDictionary<string, (string, float)> Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The page resource " + ResourceName + " is missing.");
        var rows = JsonSerializer.Deserialize<Dictionary<string, JsonElement[]>>(stream) ?? new();
        var clips = new Dictionary<string, (string, float)>(StringComparer.Ordinal);
        foreach (var (name, row) in rows)
        {
            clips[name] = (row[0].GetString() ?? string.Empty, row[1].GetSingle());
        }

        return clips;
    }
}
