/*
 * Logs the device in to a world and then to the game, keeps the session going with numbered
 * heartbeats, and sends messages for other players. Control runs from RequestWorldLogin through
 * its reply, which builds the world address, to RequestLogin, whose reply fills the hero's ids,
 * ranks and verdicts. _uLastRequestLoginTime ties the parts together: while it is 0 the next
 * player reply counts as the first one, login failures are reported, and a resume does nothing.
 * Replies pass OnRequestFinish and DecodeReply before a value is read from them. Login and
 * heartbeat share AddStatistics, and both can end in the locked-account prompt.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>World login, game login, resume, heartbeat and the broadcast report.</summary>
public partial class Network
{
    /// <summary>Local seconds after the last login after which a resume logs in again.</summary>
    public const uint ReloginAfterSeconds = 7200;

    /// <summary>
    /// Goes back to 0 when a heartbeat reply passes OnRequestFinish, even if its body then cannot
    /// be decoded.
    /// </summary>
    private uint _uMsgListFailedTime;
    /// <summary>
    /// Local time, not server time. It stays 0 until a login reply has been handled to its end; a
    /// resume that logs in again also moves it, before that login is answered.
    /// </summary>
    private uint _uLastRequestLoginTime;
    /// <summary>
    /// Starts at 0 and goes up with each heartbeat built, whether or not it could be sent.
    /// </summary>
    private uint _uAnyDataIdx;
    /// <summary>
    /// The fight value last measured for a heartbeat; 0 means none yet and forces a measurement.
    /// </summary>
    private uint _uPowerTemp;

    public uint GetLastRequestLoginTime() => _uLastRequestLoginTime;

    /// <summary>The sequence number the next heartbeat carries.</summary>
    public uint GetHeartbeatIndex() => _uAnyDataIdx;

    public uint GetMsgListFailedTime() => _uMsgListFailedTime;

    /// <summary>The world address of a world id and creation time.</summary>
    public static string WorldAddress(string baseUrl, string id, string createtime) =>
        baseUrl + "/" + CommonDefine._version1.ToString(CultureInfo.InvariantCulture)
        + "_" + CommonDefine._version2.ToString(CultureInfo.InvariantCulture)
        + "_" + CommonDefine._version3.ToString(CultureInfo.InvariantCulture)
        + "/server_" + id + "_" + createtime;

    /// <summary>Asks the base address for the device's world; works without a world address.</summary>
    public void RequestWorldLogin()
    {
        // Neither the app nor a hero is required: without them the channel goes out empty and
        // "idserver" as 0.
        var app = GameApplication.Instance;
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        var request = new JsonObject
        {
            ["rc"] = "login",
            ["system"] = "android",
            ["uuid"] = UserData.GetUUID(),
            ["LAN"] = SystemLanguage(),
            ["publishchannel"] = app?.GetDownloadChannelInfo() ?? string.Empty,
            ["idserver"] = hero?._idServer ?? 0,
        };
        // Posted straight to the base address, because the world address is only built from this
        // request's reply.
        if (!Post(_strBaseUrl + LoginPage, AsciiJson.Write(request), RequestWorldLoginFinish))
        {
            _log?.Warning("Network: the world login could not be sent.");
            OnNetworkError(eNetworkError.eLoginWorldRequestError);
        }
    }

    /// <summary>The world-login reply: the world address, then the game login.</summary>
    public void RequestWorldLoginFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eLoginWorldRequestError))
        {
            return;
        }

        var reply = DecodeReply(resp, "world login");
        if (reply == null)
        {
            OnNetworkError(eNetworkError.eLoginWorldRequestError);
            return;
        }

        var result = Text(reply, "result");
        if (result != "success")
        {
            _log?.Warning("Network: the world login was refused (result \"" + result + "\").");
            OnNetworkError(eNetworkError.eLoginWorldRequestError);
            return;
        }

        // Only digits: the world address must stay under the base address.
        var id = Text(reply, "id");
        var createtime = Text(reply, "createtime");
        if (!IsDigits(id) || !IsDigits(createtime))
        {
            _log?.Warning("Network: the world login reply has no numeric \"id\" and \"createtime\"; it is ignored.");
            OnNetworkError(eNetworkError.eLoginWorldRequestError);
            return;
        }

        // With version 1, 2, 3, id "7" and createtime "100" this gives the base address followed
        // by "/1_2_3/server_7_100". It has to be stored before the game login starts, which
        // belongs to that world.
        _strServerBaseUrl = WorldAddress(_strBaseUrl, id, createtime);
        RequestLogin(0);
    }

    /// <summary>The game login; idTest is 0 in every call (else "uuid" and "pfkey" are left out).</summary>
    public void RequestLogin(uint idTest)
    {
        var app = GameApplication.Instance;
        // A blank hero stands in when none is loaded, so that the request can still be built and
        // the server can answer a device without a saved hero.
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer() ?? new Player();
        var request = new JsonObject
        {
            ["rc"] = "login",
            ["system"] = "android",
        };
        if (idTest == 0)
        {
            request["uuid"] = UserData.GetUUID();
            request["pfkey"] = hero.GetPFKey();
        }

        request["version1"] = CommonDefine._version1;
        request["version2"] = CommonDefine._version2;
        request["version3"] = CommonDefine._version3;
        request["nickname"] = hero.GetName();
        request["face"] = hero.GetFace();
        request["data"] = hero.PackToJsonData(true);
        AddStatistics(request, hero, hero.GetFightVaule());
        request["LAN"] = SystemLanguage();
        request["PN"] = app?.getPackageName() ?? string.Empty;
        request["LLST"] = hero._uLastLoginServerTime;
        request["BUILD"] = CommonDefine._buildversion;
        request["DC"] = app?.GetDownloadChannelInfo() ?? string.Empty;
        request["CONTACT"] = app?.GetContatctInfo() ?? string.Empty;
        // A failed send raises the error only while no login reply has been handled. A later
        // login, such as the one after a resume, fails without disturbing the running game.
        if (!SendRequest(AsciiJson.Write(request), OnRequestLoginFinish) && _uLastRequestLoginTime == 0)
        {
            OnNetworkError(eNetworkError.eLoginRequestError);
        }
    }

    /// <summary>
    /// The game-login reply. The first one of the run puts the hero into play; every one stores
    /// the ids, ranks and verdicts. A reply that cannot be read before the hero is in play runs
    /// the login failure policy, so the start window never waits for ever.
    /// </summary>
    public void OnRequestLoginFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eLoginRequestError))
        {
            return;
        }

        var app = GameApplication.Instance;
        var reply = DecodeReply(resp, "game login");
        if (reply == null || app == null)
        {
            LoginReplyUnreadable();
            return;
        }

        var ui = uiManager.Instance;
        switch (Text(reply, "result"))
        {
            case "newplayer" or "playerinfo":
                // Stopping here skips the time stamp at the end. If it was still 0 it stays 0, so
                // the next player reply is again treated as the first.
                if (!ApplyLoginReply(reply, app))
                {
                    return;
                }

                break;
            case "appstore" or "appurl":
                ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
                ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsGameAppNeedUpgrade, 0, Text(reply, "url"));
                break;
            case "package":
                OpenWebAddress(app, Text(reply, "url"));
                break;
            case "unlaw":
                ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
                ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsGameAppNeedUpgradeUnlaw, 0, Text(reply, "url"));
                break;
        }

        // Reached by the prompt and web address results and by unknown results too, not just by a
        // completed player reply. From here on the login counts as done for the first-reply test
        // and for resume.
        _uLastRequestLoginTime = app.GetLocalTime();
    }

    /// <summary>Steps of a "newplayer" or "playerinfo" reply; false where a required value stops it.</summary>
    private bool ApplyLoginReply(JsonObject reply, GameApplication app)
    {
        // Values are applied one by one as they are read. A missing or unreadable one stops the
        // method there, and what was applied before it stays, so the order of these steps decides
        // what a partial reply leaves behind.
        if (!TryNumber(reply, "msgpooltime", out var pool))
        {
            return LoginValueMissing("msgpooltime");
        }

        app.SetPingTime(pool);
        if (!TryNumber(reply, "servertime", out var serverTime))
        {
            return LoginValueMissing("servertime");
        }

        app.SetServerTime(serverTime);
        // The caller writes the time stamp only after this method returns, so the answer is taken
        // once here and used again further down for the rank list.
        bool first = _uLastRequestLoginTime == 0;
        if (first)
        {
            app.OnLoginSuccess(serverTime);
            // Looked up after OnLoginSuccess, since that call is what brings the hero into play. A
            // product id still held by the hero means a purchase to report again; an empty one, or
            // no hero, sends nothing.
            if (app.GetPlayer() is { _sLastIAPProductId.Length: > 0 } buyer)
            {
                RequestPay(buyer._sLastIAPProductId, buyer._sLastIAPToken, buyer._sLastIAPOrderId, buyer._sLastIAPStoreId);
            }
        }

        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        if (hero == null)
        {
            // Having no hero in the user data is not a failure: the caller still stamps the login
            // time, but the ids, ranks, notice and messages below are left unread.
            return true;
        }

        if (!TryNumber(reply, "playerid", out var playerId))
        {
            return LoginValueMissing("playerid");
        }

        hero._idPlayer = playerId;
        if (!TryNumber(reply, "serverid", out var serverId))
        {
            return LoginValueMissing("serverid");
        }

        hero._idServer = serverId;
        if (!TryNumber(reply, "pvprank", out var pvpRank))
        {
            return LoginValueMissing("pvprank");
        }

        var inPlay = app.GetPlayer();
        // Compared before the user data's hero takes the rank below; if both lookups give the same
        // hero, storing first would hide the change. Holding 50 and receiving 40 stores 40 and
        // asks for new opponents. A rank of 0 asks for none, yet is still stored below.
        if (inPlay != null && pvpRank != 0 && pvpRank != inPlay.GetPVPRank())
        {
            inPlay.SetPVPRank(pvpRank);
            RequestPVPList(0, false);
        }

        hero.SetPVPRank(pvpRank);
        if (!TryNumber(reply, "powerrank", out var powerRank))
        {
            return LoginValueMissing("powerrank");
        }

        hero.SetPowerRank(powerRank);
        if (!TryNumber(reply, "maplevrank", out var mapRank))
        {
            return LoginValueMissing("maplevrank");
        }

        hero.SetExploreMapLevRank(mapRank);
        var notice = new uint[5];
        // The positions matter: notice[0] to notice[4] are handed to SetInfo by index, so a key
        // moved here must be moved there too.
        var noticeKeys = new[] { "noticeversion", "noticegem", "noticeitemid", "noticeitemoverlay", "comgem" };
        for (int k = 0; k < noticeKeys.Length; k++)
        {
            if (!TryNumber(reply, noticeKeys[k], out notice[k]))
            {
                return LoginValueMissing(noticeKeys[k]);
            }
        }

        // Called only once all five numbers have been read, so the notice is never set from half a
        // reply. The text alone is optional and becomes empty when absent.
        uiManager.Instance?.GetNoticeWnd()?.SetInfo(notice[0], reply["noticetext"]?.ToString() ?? string.Empty, notice[1], notice[2], notice[3], notice[4]);

        ShowWorldMessages(reply, "msgpool");
        // Asked for on the first login only; a login after a resume does not fetch the arena
        // ranking again.
        if (first)
        {
            RequestRankListInfo(RankArena, 0);
        }

        if (!TryNumber(reply, "unlaw", out var unlaw))
        {
            return LoginValueMissing("unlaw");
        }

        // Zero is stored as well. A nonzero value makes RequestMsgReport send nothing and keeps
        // arena wins local.
        hero.SetUnlaw(unlaw);
        if (unlaw != 0)
        {
            ShowLawLockPrompt();
        }

        // The one number that may be absent: a missing key or a JSON null leaves the hero's value
        // alone, while a value that is present but unreadable stops the reply.
        if (reply["refnum"] != null)
        {
            if (!TryNumber(reply, "refnum", out var refNum))
            {
                return LoginValueMissing("refnum");
            }

            hero.SetRefNum(refNum);
        }

        if (!TryNumber(reply, "rewardflag", out var rewardFlag))
        {
            return LoginValueMissing("rewardflag");
        }

        hero.SetRewardFlag(rewardFlag);
        return true;
    }

    /// <summary>
    /// Returns false in every case so that a caller can log and stop in one statement. The error is
    /// raised only with no login done and no hero in play: a first reply without "msgpooltime"
    /// raises it, but one without "unlaw" is merely logged once OnLoginSuccess has put a hero into
    /// play.
    /// </summary>
    private bool LoginValueMissing(string key)
    {
        LogBadValue("game login", key);
        if (_uLastRequestLoginTime == 0 && GameApplication.Instance?.GetPlayer() == null)
        {
            OnNetworkError(eNetworkError.eLoginRequestError);
        }

        return false;
    }

    /// <summary>
    /// Uses the same condition as LoginValueMissing, so a bad reply to a later login does not run
    /// the failure handling over a running game.
    /// </summary>
    private void LoginReplyUnreadable()
    {
        if (_uLastRequestLoginTime == 0 && GameApplication.Instance?.GetPlayer() == null)
        {
            OnNetworkError(eNetworkError.eLoginRequestError);
        }
    }

    /// <summary>Opens an address from a reply, only when it is http or https.</summary>
    internal void OpenWebAddress(GameApplication app, string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            app.Runtime?.App.OpenAddress(uri.AbsoluteUri);
        }
        else
        {
            _log?.Warning("Network: the address of the server's reply is not http or https; it is not opened.");
        }
    }

    /// <summary>Logs in again when the app comes back more than two hours after the last login.</summary>
    public void OnApplicationResume()
    {
        var app = GameApplication.Instance;
        // With 0 no login reply has been handled yet, so the starting login is left to finish by
        // itself.
        if (app == null || _uLastRequestLoginTime == 0)
        {
            return;
        }

        var now = app.GetLocalTime();
        // The unsigned difference survives a wrap of the clock: last 4294967290 and now 100 give
        // 106, so no login. A clock set back, last 1000 and now 990, gives 4294967286 and logs in
        // at once. Exactly 7200 does not; 7201 does.
        if (unchecked(now - _uLastRequestLoginTime) > ReloginAfterSeconds)
        {
            // Moved before the reply arrives, so that quick repeated resumes do not each send a
            // login. If this one fails, the next resume has to wait out the full interval again.
            _uLastRequestLoginTime = now;
            RequestLogin(0);
        }
    }

    /// <summary>
    /// One heartbeat with the hero's statistics. With the fight value of now it also carries the
    /// public profile, so the server shows others the hero's level, fight value and profile as one.
    /// </summary>
    public void RequestMsgList()
    {
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer() ?? new Player();
        // Inside a dungeon level the fight value from before the run is repeated, without a profile.
        bool current = _uPowerTemp == 0 || app?.GetGameMap() == null;
        // The first heartbeat measures even inside a level, because nothing is stored yet. After
        // that a stored 1200 is repeated while a game map exists, and is measured anew once the
        // map is gone.
        if (current)
        {
            _uPowerTemp = hero.GetFightVaule();
        }

        var request = new JsonObject
        {
            ["rc"] = "msg",
            ["action"] = "list",
            ["uuid"] = UserData.GetUUID(),
            ["playerid"] = hero._idPlayer,
            ["IDX"] = _uAnyDataIdx,
        };
        // Raised before the send is tried, so a heartbeat that could not go out still uses up its
        // number.
        _uAnyDataIdx++;
        AddStatistics(request, hero, _uPowerTemp);
        // The profile goes only with a freshly measured fight value; sent inside a level, it could
        // disagree with the repeated "POWER".
        if (current)
        {
            request["data"] = hero.PackToJsonData(true);
        }

        SendRequest(AsciiJson.Write(request), OnRequestMsgListFinish);
    }

    /// <summary>The heartbeat reply: server time, arena rank, world messages, or the server's lock or wipe verdict.</summary>
    public void OnRequestMsgListFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eRequestMsgListFailed))
        {
            return;
        }

        _uMsgListFailedTime = 0;
        var reply = DecodeReply(resp, "heartbeat");
        var app = GameApplication.Instance;
        if (reply == null || app == null)
        {
            return;
        }

        switch (Text(reply, "result"))
        {
            case "success":
                if (!TryNumber(reply, "time", out var time))
                {
                    LogBadValue("heartbeat", "time");
                    return;
                }

                app.SetServerTime(time);
                // The server time is already applied at this point; an unreadable rank drops only
                // the rank and the world messages.
                if (!TryNumber(reply, "rank", out var rank))
                {
                    LogBadValue("heartbeat", "rank");
                    return;
                }

                var hero = app.GetPlayer();
                // Testing for a change keeps an ordinary heartbeat from asking for a new opponent
                // list. A rank of 0 is ignored and the hero's own is kept.
                if (hero != null && rank != 0 && rank != hero.GetPVPRank())
                {
                    hero.SetPVPRank(rank);
                    RequestPVPList(0, false);
                }

                ShowWorldMessages(reply, "data");
                break;
            // This verdict and "clear" show the same prompt; only the code given to OnBadboy tells
            // them apart.
            case "unlaw":
                app.OnBadboy(0);
                ShowLawLockPrompt();
                break;
            case "clear":
                app.OnBadboy(GameApplication.BadCodeClear);
                ShowLawLockPrompt();
                break;
        }
    }

    /// <summary>Sends a world message for all players; nothing for a locked hero.</summary>
    public void RequestMsgReport(string msg, uint idplayer, string uuid)
    {
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        if (hero == null || hero.GetUnlaw() != 0)
        {
            return;
        }

        // An id of 0 and an empty uuid stand for the sender, which is how the arena win report
        // calls this.
        var request = new JsonObject
        {
            ["rc"] = "msg",
            ["action"] = "report",
            ["uuid"] = uuid.Length > 0 ? uuid : UserData.GetUUID(),
            ["playerid"] = idplayer != 0 ? idplayer : hero._idPlayer,
            ["msg"] = msg,
        };
        SendRequest(AsciiJson.Write(request), OnRequestMsgReportFinish);
    }

    /// <summary>The broadcast report reply: nothing in it is used.</summary>
    public void OnRequestMsgReportFinish(NetworkResponse resp)
    {
        if (OnRequestFinish(resp, eNetworkError.eRequestMsgReportFailed))
        {
            DecodeReply(resp, "broadcast report");
        }
    }

    /// <summary>The 22 statistics of the game login and the heartbeat, in their order.</summary>
    private static void AddStatistics(JsonObject request, Player hero, uint power)
    {
        // The fight value comes in as a parameter because a heartbeat inside a level repeats an
        // older one. RequestPVPWin copies "GT", "GEM", "CGEM", "NARCHVGEM", "ARCHVGEM" and
        // "IAPGEM" from here by key without a null check, so renaming or dropping one of them
        // breaks that request at run time.
        request["LEV"] = hero.GetLevel();
        request["ET"] = hero._uExploreTimes;
        // Clamped before the cast, since converting a floating value outside the range of uint has
        // no defined result: -3 becomes 0, 12.9 becomes 12 and 5000000000 becomes 4294967295.
        request["GT"] = hero._fGameTime <= 0 ? 0u : hero._fGameTime >= uint.MaxValue ? uint.MaxValue : (uint)hero._fGameTime;
        request["EML"] = hero._uExploreMaxLev;
        request["DRT"] = hero._uDeadReturnTimes;
        request["GEM"] = hero.GetGem();
        request["CGEM"] = hero._uCostGem;
        request["POWER"] = power;
        request["SCNT"] = hero._uStrengthenCnt;
        request["DCNT"] = hero._uDemonCnt;
        request["ECNT"] = hero._uEmbedCnt;
        request["RCNT"] = hero._uRecastCnt;
        request["FCNT"] = hero._uForgingCnt;
        request["PVPCNT"] = hero._uPVPCnt;
        request["TOWERCNT"] = hero._uTowerCnt;
        request["RULECNT"] = hero._uRuleCnt;
        request["MUCNT"] = hero._uMineUpgradeCnt;
        request["TASKCNT"] = hero.GetTask()?.GetFinishTaskAmount() ?? 0u;
        request["ARCHCNT"] = hero.GetArchievement()?.GetFinishStep() ?? 0u;
        request["NARCHVGEM"] = hero._uNoAchvGem;
        request["ARCHVGEM"] = hero._uAchvGem;
        request["IAPGEM"] = hero._uIAPGem;
    }

    /// <summary>Hands each "msg" text of a reply's message array to the world-message overlay, in order.</summary>
    private static void ShowWorldMessages(JsonObject reply, string key)
    {
        // A missing key, a value that is not an array, or no overlay shows nothing and is not
        // treated as an error.
        if (reply[key] is not JsonArray messages || uiManager.Instance?.GetNotify() is not { } notify)
        {
            return;
        }

        foreach (var node in messages)
        {
            // An unfit entry is skipped and the rest are still shown. The kind is checked first
            // because GetValue<string> throws on a number.
            if (node is JsonObject entry && entry["msg"] is JsonValue msg && msg.GetValueKind() == System.Text.Json.JsonValueKind.String)
            {
                notify.AddNotifyTips(msg.GetValue<string>(), false);
            }
        }
    }

    /// <summary>
    /// Empty when the app or its runtime is not there yet, so the "LAN" key is still sent.
    /// </summary>
    private static string SystemLanguage() => GameApplication.Instance?.Runtime?.Device.SystemLanguage ?? string.Empty;

    /// <summary>
    /// Shared by a login reply with a nonzero "unlaw" and by the heartbeat's two verdicts; without
    /// a user interface it does nothing.
    /// </summary>
    private static void ShowLawLockPrompt()
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsLawLockAccount, 0, string.Empty);
    }
}
