using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>
/// The game-server client, made with the application object. Game requests go to the world
/// address; until the world login has set it, they are dropped and their replies never come.
/// </summary>
public class Network
{
    public const string LoginPage = "/login.php";
    public const string GamePage = "/game.php";
    public const string RecoveryPage = "/recoverydata.php";

    /// <summary>Simultaneous connections to one server.</summary>
    public const int MaxConnectionsPerServer = 4;

    /// <summary>Local seconds after the last login after which a resume logs in again.</summary>
    public const uint ReloginAfterSeconds = 7200;

    /// <summary>Server seconds between two fetches of the social friends' summaries.</summary>
    public const uint FriendsRequestIntervalSeconds = 3600;

    /// <summary>The game server's base address (a setting).</summary>
    public static string _strBaseUrl = string.Empty;

    private string _strServerBaseUrl = string.Empty;
    private uint _uMsgListFailedTime;
    private uint _uLastRequestLoginTime;
    private uint _uAnyDataIdx;

    public Network()
    {
        _strBaseUrl = UserData.GetServerBaseUrl();
        UserData.ServerBaseUrlChanged -= FollowBaseUrl;
        UserData.ServerBaseUrlChanged += FollowBaseUrl;
    }

    private static void FollowBaseUrl(string url) => _strBaseUrl = url;

    /// <summary>What carries the requests; none until the HTTP client is plugged in.</summary>
    public INetworkTransport? Transport { get; set; }

    public string GetServerBaseUrl() => _strServerBaseUrl;

    /// <summary>The world address that game requests go to, as the world login gives it.</summary>
    internal void SetServerBaseUrl(string url) => _strServerBaseUrl = url;

    public uint GetLastRequestLoginTime() => _uLastRequestLoginTime;

    /// <summary>The sequence number the next heartbeat carries.</summary>
    public uint GetHeartbeatIndex() => _uAnyDataIdx;

    /// <summary>The local time against a development server, otherwise 0.</summary>
    public uint GetNotNetworkTime()
    {
        var dev = GameSettings.Instance.Server.DevelopmentServerAddress;
        var app = GameApplication.Instance;
        return app != null && dev.Length > 0 && _strBaseUrl.Contains(dev, StringComparison.Ordinal) ? app.GetLocalTime() : 0;
    }

    /// <summary>Sends a game request to the world address; nothing is sent while it is empty.</summary>
    public void SendRequest(string raw, Action<string> callback)
    {
        if (_strServerBaseUrl.Length == 0)
        {
            return;
        }

        Transport?.Post(_strServerBaseUrl + GamePage, raw, callback);
    }

    /// <summary>The game login; idTest is 0 in every call.</summary>
    public void RequestLogin(uint idTest)
    {
        var app = GameApplication.Instance;
        var request = new JsonObject
        {
            ["rc"] = "login",
            ["system"] = "android",
        };
        if (idTest == 0)
        {
            request["uuid"] = UserData.GetUUID();
        }

        request["LAN"] = app?.Runtime?.Device.SystemLanguage ?? string.Empty;
        if (app != null)
        {
            request["PN"] = app.getPackageName();
            request["DC"] = app.GetDownloadChannelInfo();
            request["CONTACT"] = app.GetContatctInfo();
        }

        SendRequest(request.ToJsonString(), OnRequestLoginFinish);
    }

    /// <summary>The game-login reply: heartbeat interval, server time and, the first time, the login itself.</summary>
    public void OnRequestLoginFinish(string resp)
    {
        var reply = ParseReply(resp);
        var app = GameApplication.Instance;
        if (reply == null || app == null)
        {
            return;
        }

        var result = Text(reply, "result");
        if (result is "newplayer" or "playerinfo")
        {
            if (!TryNumber(reply, "msgpooltime", out var pool) || !TryNumber(reply, "servertime", out var serverTime))
            {
                return;
            }

            app.SetPingTime(pool);
            app.SetServerTime(serverTime);
            if (_uLastRequestLoginTime == 0)
            {
                app.OnLoginSuccess(serverTime);
            }
        }

        _uLastRequestLoginTime = app.GetLocalTime();
    }

    /// <summary>Logs in again when the app comes back more than two hours after the last login.</summary>
    public void OnApplicationResume()
    {
        var app = GameApplication.Instance;
        if (app == null || _uLastRequestLoginTime == 0)
        {
            return;
        }

        var now = app.GetLocalTime();
        if (unchecked(now - _uLastRequestLoginTime) > ReloginAfterSeconds)
        {
            _uLastRequestLoginTime = now;
            RequestLogin(0);
        }
    }

    /// <summary>One heartbeat.</summary>
    public void RequestMsgList()
    {
        var request = new JsonObject
        {
            ["rc"] = "msg",
            ["action"] = "list",
            ["uuid"] = UserData.GetUUID(),
            ["IDX"] = _uAnyDataIdx,
        };
        _uAnyDataIdx++;
        SendRequest(request.ToJsonString(), OnRequestMsgListFinish);
    }

    /// <summary>The heartbeat reply: server time, or the server's lock or wipe verdict.</summary>
    public void OnRequestMsgListFinish(string resp)
    {
        _uMsgListFailedTime = 0;
        var reply = ParseReply(resp);
        var app = GameApplication.Instance;
        if (reply == null || app == null)
        {
            return;
        }

        switch (Text(reply, "result"))
        {
            case "success":
                if (TryNumber(reply, "time", out var time))
                {
                    app.SetServerTime(time);
                }

                break;
            case "unlaw":
                app.OnBadboy(0);
                ShowLawLockPrompt();
                break;
            case "clear":
                app.OnBadboy(uint.MaxValue);
                ShowLawLockPrompt();
                break;
        }
    }

    public uint GetMsgListFailedTime() => _uMsgListFailedTime;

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

        SendRequest(request.ToJsonString(), OnRequestPlayerInfoFinish);
    }

    /// <summary>
    /// The players reply. For "friends" the summaries replace the cached friends, the fetch time is
    /// stamped and the cache saved; an entry that cannot be read is logged and left out.
    /// </summary>
    public void OnRequestPlayerInfoFinish(string resp)
    {
        var reply = ParseReply(resp);
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        if (reply == null || app == null || data == null || Text(reply, "result") != "success" || Text(reply, "action") != "friends")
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

    private static void ShowLawLockPrompt()
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsLawLockAccount, 0, string.Empty);
    }

    private static JsonObject? ParseReply(string resp)
    {
        try
        {
            return JsonNode.Parse(resp) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Text(JsonObject reply, string key) =>
        reply[key] is JsonValue value ? value.ToString() : string.Empty;

    /// <summary>Like <see cref="TryNumber"/>, but an absent value reads as 0.</summary>
    private static bool TryOptionalNumber(JsonObject reply, string key, out uint value)
    {
        value = 0;
        return reply[key] == null || TryNumber(reply, key, out value);
    }

    /// <summary>A value read through its text as an unsigned 32-bit number.</summary>
    private static bool TryNumber(JsonObject reply, string key, out uint value)
    {
        value = 0;
        return reply[key] is JsonValue node
               && uint.TryParse(node.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
