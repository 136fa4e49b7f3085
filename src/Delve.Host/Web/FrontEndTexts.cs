using System.Text.Json;
using Delve.Game;

namespace Delve.Host;

/// <summary>The notices the page draws itself, in the game's language: <c>{"texts":{"lost":…,"replaced":…}}</c>.</summary>
internal static class FrontEndTexts
{
    public const uint Replaced = 991015;
    public const uint Lost = 991016;

    /// <summary>Main thread: reads the game's texts.</summary>
    public static byte[] Message()
    {
        var data = DataManager.Instance;
        var texts = new Dictionary<string, string>
        {
            ["lost"] = data?.GetGameText(Lost, 0, "Connection lost — reconnecting…") ?? "Connection lost — reconnecting…",
            ["replaced"] = data?.GetGameText(Replaced, 0, "Opened in another tab") ?? "Opened in another tab",
        };
        return JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, Dictionary<string, string>> { ["texts"] = texts });
    }
}
