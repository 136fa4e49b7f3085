using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game;

/// <summary>World broadcast messages: the JSON a feat is announced with, turned into marquee texts.</summary>
public partial class uiNotify
{
    public const uint TextPvpWin = 1042013;
    public const uint TextStrengthen = 1042014;
    public const uint TextForging = 1042015;
    public const uint TextMapLevel = 1042016;

    /// <summary>
    /// Turns a broadcast message into a marquee text and queues it: the game's own messages
    /// (bClient) in front, relayed ones behind; the hero's own message relayed back is skipped.
    /// Names and item names from the message show as typed; a message that is not JSON, lacks a
    /// key its action reads or whose numbers are not whole numbers shows nothing.
    /// </summary>
    public void AddNotifyTips(string msgJson, bool bClient)
    {
        JsonObject? msg;
        try
        {
            msg = JsonNode.Parse(msgJson) as JsonObject;
        }
        catch (JsonException)
        {
            msg = null;
        }

        if (msg == null || !msg.ContainsKey("action"))
        {
            return;
        }

        var hero = GameApplication.Instance?.GetPlayer();
        if (Whole(msg, "playerid") is not { } sender || (!bClient && hero != null && sender == hero._idPlayer))
        {
            return;
        }

        var text = Format(msg, TextOf(msg["action"]) ?? string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (TextOf(msg["action"]) == "pvpwin" && hero != null && Whole(msg, "winwhoid") == hero._idPlayer)
        {
            GameApplication.Instance?.GetNetwork().RequestPVPList(0, false);
        }

        if (bClient)
        {
            _listMessage.Insert(0, text);
        }
        else
        {
            _listMessage.Add(text);
        }

        if (_fRollPassTime >= RollMinSeconds || !IsRollShown)
        {
            ShowNextMessage();
        }
    }

    private static string? Format(JsonObject msg, string action)
    {
        var who = Plain(msg, "who");
        switch (action)
        {
            case "pvpwin":
                return who == null || Plain(msg, "winwho") is not { } winwho || Whole(msg, "rank") is not { } rank
                    ? null
                    : TextFormat.Apply(Text(TextPvpWin, "恭喜<color=#FD7913FF>{0}</color>挑战<color=#FD7913FF>{1}</color>成功！占据竞技榜排名 {2}!"), who, winwho, rank);
            case "strengthen":
            case "strengthenid":
                return who == null || ColouredName(msg, action == "strengthenid") is not { } item || Whole(msg, "level") is not { } level
                    ? null
                    : TextFormat.Apply(Text(TextStrengthen, "恭喜<color=#FD7913FF>{0}</color>把装备{1}强化到{2}级!"), who, item, level);
            case "forging":
            case "forgingid":
                return who == null || ColouredName(msg, action == "forgingid") is not { } forged
                    ? null
                    : TextFormat.Apply(Text(TextForging, "幸运的<color=#FD7913FF>{0}</color>成功锻造出{1}!不可思议!"), who, forged);
            case "maplevel":
                return who == null || Whole(msg, "level") is not { } floor
                    ? null
                    : TextFormat.Apply(Text(TextMapLevel, "勇士<color=#FD7913FF>{0}</color>成功闯入第{1}层!"), who, floor);
            default:
                return null;
        }
    }

    /// <summary>The item name of "what" wrapped in the colour of "colorlev"; by item id for the "…id" actions.</summary>
    private static string? ColouredName(JsonObject msg, bool byId)
    {
        if (Whole(msg, "colorlev") is not { } colorLev)
        {
            return null;
        }

        string? name;
        if (byId)
        {
            name = Whole(msg, "what") is { } id ? DataManager.Instance?.GetItemData(id)?.getName() : null;
            name = name == null ? null : UiRichText.Escape(name);
        }
        else
        {
            name = Plain(msg, "what");
        }

        return name == null ? null : Item.GetItemColorTxt(name, colorLev);
    }

    /// <summary>A value's text form with its tags made plain, or null when missing.</summary>
    private static string? Plain(JsonObject msg, string key) => TextOf(msg[key]) is { } text ? UiRichText.Escape(text) : null;

    /// <summary>A whole number of 0 or more (as a number or its decimal digits), or null.</summary>
    private static uint? Whole(JsonObject msg, string key) =>
        TextOf(msg[key]) is { } text && uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static string? TextOf(JsonNode? node) => node is JsonValue value
        ? value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number => value.ToJsonString(),
            _ => null,
        }
        : null;

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }
}
