using System.Text.Json;
using Delve.Game;

namespace Delve.Host;

/// <summary>The notices the page draws itself, in the game's language: <c>{"texts":{"lost":…,"replaced":…,"ended":…,"gone":…},"giveUp":ms}</c>.</summary>
internal static class FrontEndTexts
{
    public const uint Replaced = 991015;
    public const uint Lost = 991016;
    public const uint Ended = 991017;
    public const uint Gone = 991018;

    private const string EndedText = "The game has ended. Start Delve again and open the address it prints.";
    private const string GoneText = "The game is not running. Start Delve again and open the address it prints.";

    /// <summary>Main thread: reads the game's texts and how long a lost page tries before it says the game is gone.</summary>
    public static byte[] Message()
    {
        var data = DataManager.Instance;
        var texts = new Dictionary<string, string>
        {
            ["lost"] = data?.GetGameText(Lost, 0, "Connection lost — reconnecting…") ?? "Connection lost — reconnecting…",
            ["replaced"] = data?.GetGameText(Replaced, 0, "Opened in another tab") ?? "Opened in another tab",
            ["ended"] = data?.GetGameText(Ended, 0, EndedText) ?? EndedText,
            ["gone"] = data?.GetGameText(Gone, 0, GoneText) ?? GoneText,
        };
        return JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["texts"] = texts,
            ["giveUp"] = Math.Max(1, GameSettings.Instance.FrontEnd.ReconnectSeconds) * 1000,
        });
    }
}
