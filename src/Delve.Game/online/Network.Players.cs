using System.Globalization;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>Other players: single records, the social friends' records and the arena opponent list.</summary>
public partial class Network
{
    /// <summary>Server seconds between two fetches of the social friends' summaries.</summary>
    public const uint FriendsRequestIntervalSeconds = 3600;

    private bool _bAutoRequestPVPList;

    private bool _bRequestAndShowView;

    /// <summary>
    /// One player's record, from the arena ranking (bPvp) or the other lists; bShowView opens the
    /// player view with it. A record the cache already holds is not asked for again. A request
    /// that cannot be sent leaves the flag of the one under way and opens no wait.
    /// </summary>
    public void RequestPlayerInfo(uint idplayer, bool bPvp, bool bShowView)
    {
        bool before = _bRequestAndShowView;
        _bRequestAndShowView = bShowView;
        var cached = DataManager.Instance?.GetPlayerInfoFromPool(idplayer, bPvp);
        if (cached != null && cached._playerdata.Length > 0)
        {
            if (bShowView)
            {
                ShowPlayerView(cached);
            }

            return;
        }

        var request = new JsonObject
        {
            ["rc"] = "player",
            ["action"] = bPvp ? "pvpplayer" : "player",
            ["idplayer"] = idplayer,
        };
        if (!SendRequest(AsciiJson.Write(request), OnRequestPlayerInfoFinish))
        {
            _bRequestAndShowView = before;
            return;
        }

        if (bShowView)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui?.GetTipWnd()?.ShowNetworkLoading();
        }
    }

    /// <summary>Opens the view of another player on its list entry: name, face, fight value and record.</summary>
    public void ShowPlayerView(PlayerInfo playerdata)
    {
        var ui = uiManager.Instance;
        ui?.GetPlayerViewWnd()?.SetPlayerData(playerdata);
        ui?.ShowDialog(eUIGameWndType.eDialogPlayerView);
    }

    /// <summary>Opens the view of another player on its record alone.</summary>
    public void ShowPlayerView(string playerdata) => ShowPlayerView(new PlayerInfo { _playerdata = playerdata });

    /// <summary>Asks for the players behind the given social keys, at most once per hour of server time.</summary>
    public void RequestPlayerInfoByPFKey(IReadOnlyList<string> keys)
    {
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        if (app == null || data == null
            || unchecked(app.GetServerTime() - data.GetLastRequestFriendTime()) < FriendsRequestIntervalSeconds)
        {
            return;
        }

        var request = new JsonObject
        {
            ["rc"] = "player",
            ["action"] = "friends",
            ["amount"] = keys.Count,
        };
        for (int i = 0; i < keys.Count; i++)
        {
            request["key" + i.ToString(CultureInfo.InvariantCulture)] = keys[i];
        }

        SendRequest(AsciiJson.Write(request), OnRequestPlayerInfoFinish);
    }

    /// <summary>
    /// The players reply. A single record ("player", "pvpplayer") goes to the cached entries that
    /// list the player, and opens the view when asked. For "friends" the summaries replace the
    /// cached friends, the fetch time is stamped and the cache saved; an entry that cannot be read
    /// is logged and left out.
    /// </summary>
    public void OnRequestPlayerInfoFinish(NetworkResponse resp)
    {
        if (_bRequestAndShowView)
        {
            uiManager.Instance?.GetTipWnd()?.HideNetworkLoading();
        }

        if (!OnRequestFinish(resp, eNetworkError.eRequestPlayerInfoFailed))
        {
            return;
        }

        var reply = DecodeReply(resp, "players");
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        if (reply == null || app == null || data == null || Text(reply, "result") != "success")
        {
            return;
        }

        var action = Text(reply, "action");
        if (action is "player" or "pvpplayer")
        {
            OnPlayerRecord(reply, action == "pvpplayer", data);
            return;
        }

        if (action != "friends")
        {
            return;
        }

        data.ClearFriendInfoList();
        data.UpdateLastRequestFriendTime(app.GetServerTime());
        if (reply["data"] is JsonArray friends)
        {
            for (int i = 0; i < friends.Count; i++)
            {
                var friend = ReadFriend(friends[i] as JsonObject);
                if (friend == null)
                {
                    app.Runtime?.Log.Warning("Friends reply: entry " + i.ToString(CultureInfo.InvariantCulture) + " cannot be read; left out.");
                    continue;
                }

                data.AddFriendInfo(friend);
            }
        }

        data.SaveCacheData();
    }

    /// <summary>A single record: "pvpdata" inside "data" for the arena, else "data" itself.</summary>
    private void OnPlayerRecord(JsonObject reply, bool bPvp, DataManager data)
    {
        if (!TryNumber(reply, "playerid", out var id))
        {
            LogBadValue("player record", "playerid");
            return;
        }

        var holder = bPvp ? reply["data"] as JsonObject : reply;
        var field = bPvp ? "pvpdata" : "data";
        string record = holder?[field] switch
        {
            JsonValue text => text.ToString(),
            JsonObject obj => obj.ToJsonString(),
            _ => string.Empty,
        };
        if (record.Length == 0)
        {
            LogBadValue("player record", field);
            return;
        }

        data.UpdatePlayerInfoPool(id, bPvp, record);
        if (_bRequestAndShowView && data.GetPlayerInfoFromPool(id, bPvp) is { } shown)
        {
            ShowPlayerView(shown);
        }
    }

    private static PlayerInfo? ReadFriend(JsonObject? entry)
    {
        if (entry == null
            || !TryNumber(entry, "id", out var id)
            || !TryOptionalNumber(entry, "playerlev", out var level)
            || !TryOptionalNumber(entry, "power", out var power)
            || !TryOptionalNumber(entry, "onlinetime", out var online))
        {
            return null;
        }

        return new PlayerInfo
        {
            _idPlayer = id,
            _strPFKey = Text(entry, "pfkey"),
            _name = Text(entry, "name"),
            _keyvalue = level,
            _combat = power,
            _playerdata = entry["data"] is JsonObject record ? record.ToJsonString() : Text(entry, "data"),
            _lastUpdateTime = online,
        };
    }

    /// <summary>The gems a paid arena refresh owes once its reply lists an opponent; 0 when none is owed.</summary>
    private int _nPVPListPrice;

    /// <summary>The arena list for gems: the price is taken only when the reply lists at least one opponent.</summary>
    public void RequestPaidPVPList(int price) => RequestPVPList(0, false, price);

    /// <summary>
    /// The arena opponent list; bAuto marks the daily refresh. idTest is 0 in every call. A list
    /// that cannot be sent leaves the flag and the price of the one under way.
    /// </summary>
    public void RequestPVPList(uint idTest, bool bAuto) => RequestPVPList(idTest, bAuto, _nPVPListPrice);

    private void RequestPVPList(uint idTest, bool bAuto, int price)
    {
        var (autoBefore, priceBefore) = (_bAutoRequestPVPList, _nPVPListPrice);
        _bAutoRequestPVPList = bAuto;
        _nPVPListPrice = price;
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer() ?? new Player();
        bool locked = hero.GetUnlaw() != 0;
        var request = new JsonObject
        {
            ["rc"] = "pvp",
            ["action"] = locked ? "unlawlist" : "list",
        };
        if (locked)
        {
            request["rank"] = hero.GetPVPRank();
        }

        if (idTest == 0)
        {
            request["uuid"] = UserData.GetUUID();
            request["pfkey"] = hero.GetPFKey();
        }

        request["nickname"] = hero.GetName();
        request["face"] = hero.GetFace();
        request["power"] = hero.GetFightVaule();
        request["playerid"] = hero._idPlayer;
        request["playerlev"] = hero.GetLevel();
        request["data"] = hero.PackToJsonData(true);
        if (!SendRequest(AsciiJson.Write(request), OnRequestPVPListFinish))
        {
            (_bAutoRequestPVPList, _nPVPListPrice) = (autoBefore, priceBefore);
        }
    }

    /// <summary>The arena list reply: the opponents replace the current list, sorted by rank.</summary>
    public void OnRequestPVPListFinish(NetworkResponse resp)
    {
        // A failed list keeps its price for the failure policy's re-send, which drops it on giving up.
        int price = _nPVPListPrice;
        if (!OnRequestFinish(resp, eNetworkError.eRequestPVPListFailed))
        {
            return;
        }

        _nPVPListPrice = 0;
        if (resp.Body.Length == 0)
        {
            return;
        }

        var reply = DecodeReply(resp, "arena list");
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        if (reply == null || app == null || data == null || Text(reply, "result") != "success")
        {
            return;
        }

        var hero = app.GetPlayer();
        if (_bAutoRequestPVPList)
        {
            hero?.SetLastFlashPVPTargetListTime(app.GetServerTime());
        }

        data.ClearCurrentPVPTargetList();
        if (hero != null && hero.GetUnlaw() == 0)
        {
            if (!TryNumber(reply, "rank", out var rank))
            {
                LogBadValue("arena list", "rank");
                return;
            }

            hero.SetPVPRank(rank);
        }

        if (reply["data"] is JsonArray targets)
        {
            foreach (var node in targets)
            {
                if (node is not JsonObject entry
                    || !TryNumber(entry, "rankidx", out var rankIdx)
                    || !TryNumber(entry, "playerid", out var id)
                    || !TryOptionalNumber(entry, "face", out var face)
                    || !TryOptionalNumber(entry, "power", out var power))
                {
                    app.Runtime?.Log.Warning("Arena list reply: an entry cannot be read; left out.");
                    continue;
                }

                data.AddCurrentPVPTargetList(new PlayerInfo
                {
                    _keyvalue = rankIdx,
                    _strPFKey = Text(entry, "pfkey"),
                    _name = Text(entry, "name"),
                    _idPlayer = id,
                    _uFace = face,
                    _playerdata = Text(entry, "pvpdata"),
                    _combat = power,
                });
            }
        }

        data.SortCurrentPVPTargetList();
        ChargePaidPVPList(hero, price, data.GetCurrentPVPTargetListAmount());
        data.SaveCacheData();
        if (uiManager.Instance?.GetArenaWnd() is { IsShow: true } arena)
        {
            arena.UpdateUIInfo();
        }
    }

    /// <summary>A paid refresh that listed opponents takes its price; one that listed none is free.</summary>
    private static void ChargePaidPVPList(Player? hero, int price, int listed)
    {
        if (hero == null || price <= 0)
        {
            return;
        }

        if (listed == 0)
        {
            GameApplication.Instance?.Runtime?.Log.Message("Arena list reply: the paid refresh listed no opponent; no gem is taken.");
            return;
        }

        hero.AddGem(-Math.Min(price, Math.Max(0, hero.GetGem())));
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        DataManager.Instance?.SaveUserData();
    }
}
