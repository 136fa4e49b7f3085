/*
 * Fetches leaderboard pages and keeps them in the DataManager cache that the rank window reads. A
 * request first compares the board's last fetch stamp with the server time, then goes out through
 * SendRequest with the reply handler as callback. The handler clears the matching board, stamps
 * it, fills it row by row, saves the cache and refreshes the window if it is open. That stamp is
 * what the next request checks, so the two methods depend on each other through DataManager.
 */
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The three leaderboards: combat power (1), deepest dungeon level (2) and arena (3).</summary>
public partial class Network
{
    /// <summary>
    /// These values travel as "action" in both request and reply, so they must stay in step with
    /// the server.
    /// </summary>
    public const uint RankCombat = 1;
    public const uint RankMapLevel = 2;
    public const uint RankArena = 3;

    /// <summary>
    /// Asks for one page of a leaderboard, at most once per time bucket of a board unless a GM key
    /// is set. The arena board loads silently; the others show the loading prompt.
    /// </summary>
    public void RequestRankListInfo(uint type, uint page)
    {
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        if (app != null && data != null && app.GetGM().Length == 0)
        {
            // Integer division drops partial minutes: 120 gives 2 * 3600 = 7200, while anything
            // below 60 gives 0, which switches the limit off and avoids dividing by zero below.
            uint bucket = app.GetPingTime() / 60 * 3600;
            uint? last = type switch
            {
                RankCombat => data.GetLastRequestCombatRankTime(),
                RankMapLevel => data.GetLastRequestMapLevelRankTime(),
                RankArena => data.GetLastRequestPVPRankTime(),
                _ => null,
            };
            // Compares fixed windows, not elapsed time: with a bucket of 3600, stamps 7100 and
            // 7300 fall in windows 1 and 2, so the request goes out after only 200 seconds. The
            // page plays no part.
            if (bucket != 0 && last is { } lastTime && lastTime / bucket == app.GetServerTime() / bucket)
            {
                return;
            }
        }

        var request = new JsonObject
        {
            ["rc"] = "rank",
            ["action"] = type,
            ["page"] = page,
        };
        // The prompt opens only after a successful send, because otherwise no reply would come to
        // hide it.
        if (SendRequest(AsciiJson.Write(request), OnRequestRankListInfoFinish) && type != RankArena)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui?.GetTipWnd()?.ShowNetworkLoading();
        }
    }

    /// <summary>The leaderboard reply: the page replaces the board its "action" names, stamped with the server time.</summary>
    public void OnRequestRankListInfoFinish(NetworkResponse resp)
    {
        uiManager.Instance?.GetTipWnd()?.HideNetworkLoading();
        if (!OnRequestFinish(resp, eNetworkError.eRequestRanklistInfoFailed))
        {
            return;
        }

        var reply = DecodeReply(resp, "leaderboard");
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        if (reply == null || app == null || data == null || Text(reply, "result") != "success")
        {
            return;
        }

        // Read before any board is touched, so an unreadable action leaves the cached boards as
        // they were.
        if (!TryNumber(reply, "action", out var type))
        {
            LogBadValue("leaderboard", "action");
            return;
        }

        // Stays null for an unknown board, whose rows are then skipped.
        Action<PlayerInfo>? add = null;
        switch (type)
        {
            case RankMapLevel:
                data.ClearExploreMapLevRankList();
                data.UpdateLastRequestMapLevelRankTime(app.GetServerTime());
                add = data.AddExploreMapLevRankPlayerInfo;
                break;
            case RankCombat:
                data.ClearCombatRankList();
                data.UpdateLastRequestCombatRankTime(app.GetServerTime());
                add = data.AddCombatRankPlayerInfo;
                break;
            case RankArena:
                data.ClearPVPRankList();
                data.UpdateLastRequestPVPRankTime(app.GetServerTime());
                add = data.AddPVPRankPlayerInfo;
                break;
        }

        if (add != null && reply["data"] is JsonArray rows)
        {
            foreach (var node in rows)
            {
                // Only playerid is required; the other numbers read as 0 when absent, but a
                // present, unreadable one drops the row.
                if (node is not JsonObject entry
                    || !TryNumber(entry, "playerid", out var id)
                    || !TryOptionalNumber(entry, "playerlev", out var level)
                    || !TryOptionalNumber(entry, "face", out var face)
                    || !TryOptionalNumber(entry, "key", out var key))
                {
                    _log?.Warning("Network: a leaderboard entry cannot be read; left out.");
                    continue;
                }

                add(new PlayerInfo
                {
                    _strPFKey = Text(entry, "pfkey"),
                    _name = Text(entry, "name"),
                    _level = level,
                    _idPlayer = id,
                    _uFace = face,
                    _keyvalue = key,
                });
            }
        }

        data.SaveCacheData();
        if (uiManager.Instance?.GetRankWnd() is { IsShow: true } rank)
        {
            rank.UpdateUIInfo();
        }
    }
}
