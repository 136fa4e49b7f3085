using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The arena win report.</summary>
public partial class Network
{
    /// <summary>Reports a won arena duel against the player idTarget of arena rank uPvpRank; a locked account sends nothing.</summary>
    public void RequestPVPWin(uint idTarget, uint uPvpRank)
    {
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        if (hero == null || hero.GetUnlaw() != 0)
        {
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

    /// <summary>The arena win reply: on success the new rank is kept and a new opponent list asked for.</summary>
    public void OnRequestPVPWinFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eRequestPVPWinFailed) || resp.Body.Length == 0)
        {
            return;
        }

        var reply = DecodeReply(resp, "arena win");
        var hero = GameApplication.Instance?.GetPlayer();
        if (reply == null || hero == null || Text(reply, "result") != "success")
        {
            return;
        }

        if (!TryNumber(reply, "rank", out var rank))
        {
            LogBadValue("arena win", "rank");
            return;
        }

        hero.SetPVPRank(rank);
        RequestPVPList(0, false);
    }
}
