using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The arena win report.</summary>
public partial class Network
{
    /// <summary>Arena ranks from this up are not announced.</summary>
    public const uint AnnouncedRankLimit = 10000;

    /// <summary>
    /// Reports a won arena duel against the player idTarget of arena rank uPvpRank. A locked account
    /// sends nothing: the win is announced to the hero alone, takes the beaten rank and asks for a new list.
    /// </summary>
    public void RequestPVPWin(uint idTarget, uint uPvpRank)
    {
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        if (hero.GetUnlaw() != 0)
        {
            if (LastTargetOfRank(uPvpRank) is { } beaten)
            {
                uiManager.Instance?.GetNotify()?.AddNotifyTips(PvpWinMessage(hero, beaten, uPvpRank), true);
                hero.SetPVPRank(uPvpRank);
                RequestPVPList(0, false);
            }

            return;
        }

        var request = new JsonObject
        {
            ["rc"] = "pvp",
            ["action"] = "win2",
            ["uuid"] = UserData.GetUUID(),
            ["playerid"] = hero._idPlayer,
            ["face"] = hero.GetFace(),
            ["playerlev"] = hero.GetLevel(),
            ["nickname"] = hero.GetName(),
            ["pfkey"] = hero.GetPFKey(),
            ["power"] = hero.GetFightVaule(),
            ["data"] = hero.PackToJsonData(true),
            ["targetid"] = idTarget,
        };
        var statistics = new JsonObject();
        AddStatistics(statistics, hero, hero.GetFightVaule());
        foreach (var key in new[] { "GT", "GEM", "CGEM", "NARCHVGEM", "ARCHVGEM", "IAPGEM" })
        {
            request[key] = statistics[key]!.DeepClone();
        }

        SendRequest(AsciiJson.Write(request), OnRequestPVPWinFinish);
    }

    /// <summary>
    /// The arena win reply: on success a better rank below 10000 is announced to every player, the
    /// new rank is kept and a new opponent list asked for; "unlaw" opens the locked-account prompt.
    /// </summary>
    public void OnRequestPVPWinFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eRequestPVPWinFailed) || resp.Body.Length == 0)
        {
            return;
        }

        var reply = DecodeReply(resp, "arena win");
        var hero = GameApplication.Instance?.GetPlayer();
        if (reply == null || hero == null)
        {
            return;
        }

        switch (Text(reply, "result"))
        {
            case "success":
                break;
            case "unlaw":
                var ui = uiManager.Instance;
                ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
                ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsGameAppNeedUpgradeUnlaw, 0, Text(reply, "url"));
                return;
            default:
                return;
        }

        if (!TryNumber(reply, "rank", out var rank))
        {
            LogBadValue("arena win", "rank");
            return;
        }

        if (rank < AnnouncedRankLimit && rank < hero.GetPVPRank() && LastTargetOfRank(rank) is { } beaten)
        {
            string message = PvpWinMessage(hero, beaten, rank);
            RequestMsgReport(message, 0, string.Empty);
            uiManager.Instance?.GetNotify()?.AddNotifyTips(message, true);
        }

        hero.SetPVPRank(rank);
        RequestPVPList(0, false);
    }

    /// <summary>The world message of an arena win: who beat whom, and the rank taken.</summary>
    public static string PvpWinMessage(Player hero, PlayerInfo beaten, uint rank)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("action", "pvpwin");
            writer.WriteNumber("playerid", hero._idPlayer);
            writer.WriteString("who", hero.GetName());
            writer.WriteString("winwho", beaten._name);
            writer.WriteNumber("rank", rank);
            writer.WriteNumber("winwhoid", beaten._idPlayer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The last opponent of the current list holding that rank, or null.</summary>
    private static PlayerInfo? LastTargetOfRank(uint rank)
    {
        var data = DataManager.Instance;
        PlayerInfo? found = null;
        for (int i = 0; data != null && i < data.GetCurrentPVPTargetListAmount(); i++)
        {
            if (data.GetCurrentPVPTargetByIdx(i) is { } target && target._keyvalue == rank)
            {
                found = target;
            }
        }

        return found;
    }
}
