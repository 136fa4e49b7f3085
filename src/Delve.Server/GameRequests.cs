/*
 * Answers the game's parsed requests: it reads fields from a JsonObject, asks the PlayerStore to
 * look up or change the player, and builds the ServerReply to send. GameServer routes the three
 * pages to WorldLogin, RecoveryData and Game, and Game picks a private handler by "rc" and
 * "action". The fields are set once in the constructor, so what changes between requests lives in
 * the store. Failures the handlers foresee come back as replies with a "result" such as "denied"
 * or "notfound", while a RequestRefused thrown on the way is turned into status 400 by GameServer.
 * An arena win depends on an earlier arena list, and a recovery on an earlier upload.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Delve.Server;

/// <summary>One handler per "rc" and "action" of the game's requests.</summary>
public sealed class GameRequests
{
    /// <summary>World messages handed out by one login or heartbeat at most.</summary>
    public const int MaxMessages = 20;

    public const int BoardPageSize = 20;

    public const int ArenaTargetCount = 5;

    /// <summary>The one world this server runs.</summary>
    public const long WorldId = 1;

    /// <summary>
    /// Statistics writes one number per key, in this order, into the text handed to the store. A
    /// new key gets the unsigned range there unless Statistics is changed too, as it is for "GEM".
    /// </summary>
    private static readonly string[] StatisticKeys =
    {
        "LEV", "ET", "GT", "EML", "DRT", "GEM", "CGEM", "POWER", "SCNT", "DCNT", "ECNT", "RCNT", "FCNT",
        "PVPCNT", "TOWERCNT", "RULECNT", "MUCNT", "TASKCNT", "ARCHCNT", "NARCHVGEM", "ARCHVGEM", "IAPGEM",
    };

    private readonly PlayerStore _store;
    private readonly ServerSettings _settings;
    private readonly RequestLimits _limits;
    /// <summary>
    /// Source of the time for Now; times handed to the store should come from it too, so that one
    /// clock rules them all.
    /// </summary>
    private readonly TimeProvider _clock;
    /// <summary>
    /// Null when no GM key is set, and then Gm denies each command whatever key it carries.
    /// </summary>
    private readonly byte[]? _gmMac;
    private readonly PurchaseCheck _purchases;
    private readonly Action<string> _log;

    /// <summary>
    /// The store must be open already, since a set GM key is hashed through it here. Without a
    /// purchase check one with no ledger is made, and without a log the lines are dropped, so
    /// handlers need no null tests.
    /// </summary>
    public GameRequests(PlayerStore store, ServerSettings settings, TimeProvider clock, PurchaseCheck? purchases = null, Action<string>? log = null)
    {
        _store = store;
        _purchases = purchases ?? new PurchaseCheck(null, string.Empty);
        _settings = settings;
        _limits = settings.Limits;
        _clock = clock;
        _log = log ?? (_ => { });

        // Only the keyed hash of the GM key stays in memory.
        _gmMac = settings.GmKey.Length > 0 ? store.Mac(settings.GmKey) : null;
    }

    /// <summary>
    /// Unix time in whole seconds, read afresh at each use; a handler that needs the same moment
    /// twice must keep it in a local, as Login does.
    /// </summary>
    private long Now => _clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>"/login.php": the world of the device.</summary>
    public ServerReply WorldLogin(JsonObject request)
    {
        // The uuid only has to be present: it is neither looked up nor stored here, because the
        // reply is the same for each device. The player is dealt with later, in Login.
        if (request.Text("rc") != "login" || request.Text("uuid").Length == 0)
        {
            return ServerReply.Result("fail");
        }

        // GameServer compares the version and world in the game page's path with an address made
        // from WorldId and this same creation time, so a client holding another time gets 404
        // there.
        return ServerReply.Of(new JsonObject
        {
            ["result"] = "success",
            ["id"] = WorldId,
            ["createtime"] = _store.WorldCreateTime,
        });
    }

    /// <summary>"/recoverydata.php": the record stored under a backup code, or the account's newest backup.</summary>
    public ServerReply RecoveryData(JsonObject request)
    {
        var uuid = request.Text("uuid");
        var code = request.Text("code");
        // Both kinds of code handled below have to contain '@', so a code without one is refused
        // before the store is asked.
        if (request.Text("rc") != "recoverydata" || uuid.Length == 0 || !code.Contains('@', StringComparison.Ordinal))
        {
            return ServerReply.Result("fail");
        }

        var data = _store.FindBackup(code);
        // The fallback runs only when no backup has this code and the code equals the uuid
        // exactly, case included. With uuid and code both "a@b", FindBackup gives null, then the
        // player with uuid "a@b" is found and its newest backup is used.
        if (data == null && string.Equals(code, uuid, StringComparison.Ordinal))
        {
            // An account login: the code is the account id, which is also the device id.
            var player = _store.FindByUuid(uuid);
            data = player == null ? null : _store.LatestBackup(player.Id);
        }

        // An unknown code, an unknown account and an account without a backup all end here as
        // "notfound". The uuid in the reply is the one sent, not one read from the backup.
        return data == null
            ? ServerReply.Result("notfound")
            : ServerReply.Of(new JsonObject { ["result"] = "success", ["uuid"] = uuid, ["data"] = data });
    }

    /// <summary>"game.php": by "rc" and "action".</summary>
    public ServerReply Game(JsonObject request)
    {
        var rc = request.Text("rc");
        var action = request.Text("action");
        // Arms are tried from the top and the first match wins, so a GM "rc" equal to one handled
        // without an action test, such as "login", would never reach Gm. A known "rc" with an
        // unknown action falls through to the 400. The length test keeps an empty "rc" from
        // matching an empty GmRc. "vipcontactex" and "xlog" are acknowledged and nothing is done
        // with them.
        return rc switch
        {
            "login" => Login(request),
            "msg" when action == "list" => Heartbeat(request),
            "msg" when action == "report" => Report(request),
            "msg" when action == "ReferralCode" => Referral(request),
            "msg" when action == "vipcontactex" => ServerReply.Result("success"),
            "rank" => Board(request),
            "player" when action is "player" or "pvpplayer" => PlayerRecord(request, action),
            "player" when action == "friends" => Friends(request),
            "pvp" when action is "list" or "unlawlist" => ArenaList(request, action == "unlawlist"),
            "pvp" when action == "win2" => ArenaWin(request),
            "pay" => Pay(request),
            "rewarditemlist" => RewardItemList(request),
            "uploaddata" => Upload(request),
            "xlog" => ServerReply.Result("success"),
            _ when rc.Length > 0 && rc == _settings.GmRc => Gm(request),
            _ => ServerReply.Error(400, "unknown request"),
        };
    }

    private ServerReply Login(JsonObject request)
    {
        var uuid = request.Text("uuid");
        if (uuid.Length == 0)
        {
            return ServerReply.Result("fail");
        }

        // Taken once, so the login time given to the store and the "servertime" in the reply are
        // the same second.
        var now = Now;
        var login = _store.Login(
            uuid,
            request.Text("nickname", _limits.MaxNameLength),
            request.Number("face", FieldRange.UInt32),
            request.Text("pfkey", _limits.MaxFriendKeyLength),
            request.Number("LEV", FieldRange.UInt32),
            request.Number("POWER", FieldRange.UInt32),
            request.Number("EML", FieldRange.UInt32),
            request.Text("data", _limits.MaxRecordLength),
            Statistics(request),
            now,
            MaxMessages);
        var player = login.Player;
        var pool = new JsonArray();
        foreach (var msg in login.Messages)
        {
            pool.Add(new JsonObject { ["msg"] = msg });
        }

        // A locked player still gets the full reply, with the lock shown in "unlaw"; Heartbeat,
        // Report and ArenaWin are where it turns a request away. "comgem" is the setting's gems
        // plus the player's own, the sum that AddComGem keeps within 32 bits.
        return ServerReply.Of(new JsonObject
        {
            ["result"] = login.IsNew ? "newplayer" : "playerinfo",
            ["msgpooltime"] = _settings.MsgPoolTime,
            ["servertime"] = now,
            ["playerid"] = player.Id,
            ["serverid"] = WorldId,
            ["pvprank"] = player.PvpRank,
            ["powerrank"] = login.PowerRank,
            ["maplevrank"] = login.MapLevelRank,
            ["noticeversion"] = _settings.NoticeVersion,
            ["noticetext"] = _settings.NoticeText,
            ["noticegem"] = _settings.NoticeGem,
            ["noticeitemid"] = _settings.NoticeItemId,
            ["noticeitemoverlay"] = _settings.NoticeItemOverlay,
            ["comgem"] = _settings.ComGem + player.ComGem,
            ["msgpool"] = pool,
            ["unlaw"] = player.Unlaw,
            ["refnum"] = player.RefNum,
            ["rewardflag"] = player.RewardFlag,
        });
    }

    private ServerReply Heartbeat(JsonObject request)
    {
        // The store matches uuid and player id itself and gives null when it does not accept them.
        // An empty profile text is passed as null, which keeps "nothing sent" apart from a text to
        // store.
        var beat = _store.Heartbeat(
            request.Text("uuid"),
            request.Number("playerid"),
            request.Number("LEV", FieldRange.UInt32),
            request.Number("POWER", FieldRange.UInt32),
            request.Number("EML", FieldRange.UInt32),
            request.Text("data", _limits.MaxRecordLength) is { Length: > 0 } profile ? profile : null,
            Statistics(request),
            MaxMessages);
        if (beat == null)
        {
            return ServerReply.Result("denied");
        }

        var (player, messages) = beat.Value;
        // Tested on the player the store returned, so the beat has already been handed over; a
        // locked player gets "unlaw" and none of the messages fetched.
        if (player.Unlaw != 0)
        {
            return ServerReply.Result("unlaw");
        }

        var data = new JsonArray();
        foreach (var msg in messages)
        {
            data.Add(new JsonObject { ["msg"] = msg });
        }

        return ServerReply.Of(new JsonObject
        {
            ["result"] = "success",
            ["time"] = Now,
            ["rank"] = player.PvpRank,
            ["data"] = data,
        });
    }

    private ServerReply Report(JsonObject request)
    {
        var msg = request.Text("msg", _limits.MaxMessageLength);
        var player = _store.FindOwned(request.Text("uuid"), request.Number("playerid"));
        // A wrong owner, a locked player and an empty message get the same bare "denied"; only the
        // store's refusal for too many messages, below, carries a reason.
        if (player == null || player.Unlaw != 0 || msg.Length == 0)
        {
            return ServerReply.Result("denied");
        }

        return _store.AddMessage(player.Id, msg, Now)
            ? ServerReply.Result("success")
            : ServerReply.Of(new JsonObject { ["result"] = "denied", ["reason"] = "too many world messages; try again later" });
    }

    /// <summary>A referral is filed only by the device that owns the referred player.</summary>
    private ServerReply Referral(JsonObject request)
    {
        var player = _store.FindOwned(request.Text("uuid"), request.Number("idplayer"));
        if (player == null)
        {
            return ServerReply.Result("denied");
        }

        var from = request.Number("idfrom");
        // The id test comes first, so a player naming itself never reaches the store. Player 7
        // with "idfrom" 7 gets "success" with code 0, the same answer as a referral the store
        // turns down.
        bool added = player.Id != from && _store.AddReferral(player.Id, from, Now);
        return ServerReply.Of(new JsonObject { ["result"] = "success", ["code"] = added ? 1 : 0 });
    }

    private ServerReply Board(JsonObject request)
    {
        // For "rank" requests "action" holds the board's number rather than a word, which is why
        // Game passes them on without testing it.
        var type = (int)request.Number("action");
        // Clamped before the cast, so a huge page number cannot wrap round to another page; page
        // -3 becomes 0.
        var page = (int)Math.Clamp(request.Number("page"), 0, _limits.MaxBoardPage);
        var data = new JsonArray();
        // Another board number is no error: it skips the store and gets "success" with an empty
        // list.
        if (type is >= 1 and <= 3)
        {
            foreach (var row in _store.Board(type, page, BoardPageSize))
            {
                // "key" is the value the board is about: power for 1, deepest map level reached
                // for 2, and arena rank for 3.
                data.Add(new JsonObject
                {
                    ["pfkey"] = row.PfKey,
                    ["name"] = row.Name,
                    ["playerlev"] = row.Level,
                    ["playerid"] = row.Id,
                    ["face"] = row.Face,
                    ["key"] = type switch { 1 => row.Power, 2 => row.ExploreMaxLevel, _ => row.PvpRank },
                });
            }
        }

        return ServerReply.Of(new JsonObject { ["result"] = "success", ["action"] = type, ["data"] = data });
    }

    private ServerReply PlayerRecord(JsonObject request, string action)
    {
        // Looked up by id alone, with no uuid, since a player may ask for another's public
        // profile. The two actions differ only in shape: "pvpplayer" wraps the same text in an
        // object under "pvpdata".
        var player = _store.FindById(request.Number("idplayer"));
        if (player == null)
        {
            return ServerReply.Result("notfound");
        }

        return ServerReply.Of(new JsonObject
        {
            ["result"] = "success",
            ["action"] = action,
            ["playerid"] = player.Id,
            ["data"] = action == "pvpplayer" ? new JsonObject { ["pvpdata"] = player.Data } : player.Data,
        });
    }

    private ServerReply Friends(JsonObject request)
    {
        // The keys asked about, the players answered per key and the texts carried are all bounded,
        // so neither a key that many players claim nor many large profiles can grow the reply.
        var amount = (int)Math.Clamp(request.Number("amount"), 0, _limits.MaxFriendKeys);
        var keys = new List<string>();
        // Keys are numbered from zero: an "amount" of 3 reads "key0", "key1" and "key2", and a key
        // past the amount is ignored.
        for (int i = 0; i < amount; i++)
        {
            keys.Add(request.Text("key" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), _limits.MaxFriendKeyLength));
        }

        var data = new JsonArray();
        long carried = 0;
        foreach (var row in _store.FindByPfKeys(keys, _limits.MaxPlayersPerFriendKey))
        {
            // Counted in characters and added before the test, so the row that would pass the
            // limit is left out and the list ends there, even if a later row would fit. With a
            // limit of 1000 and rows of 600, 500 and 100, only the first is sent.
            carried += row.Data.Length + row.Name.Length + row.PfKey.Length;
            if (carried > _limits.MaxFriendsReplyLength)
            {
                break;
            }

            data.Add(new JsonObject
            {
                ["id"] = row.Id,
                ["pfkey"] = row.PfKey,
                ["name"] = row.Name,
                ["playerlev"] = row.Level,
                ["power"] = row.Power,
                ["data"] = row.Data,
                ["onlinetime"] = row.LastLogin,
            });
        }

        return ServerReply.Of(new JsonObject { ["result"] = "success", ["action"] = "friends", ["data"] = data });
    }

    /// <summary>The items the server holds for the player, handed out once.</summary>
    private ServerReply RewardItemList(JsonObject request)
    {
        // Ownership has to be settled before TakeRewardItems, because taking uses the items up and
        // they could not be handed out again to the right player.
        var player = _store.FindOwned(request.Text("uuid"), request.Number("idplayer"));
        if (player == null)
        {
            return ServerReply.Result("denied");
        }

        var data = new JsonArray();
        foreach (var (idmix, amount) in _store.TakeRewardItems(player.Id, _limits.MaxRewardItems))
        {
            data.Add(new JsonObject { ["idmix"] = idmix, ["amount"] = amount });
        }

        return ServerReply.Of(new JsonObject { ["result"] = "success", ["data"] = data });
    }

    /// <summary>
    /// The public profile a request carries ("nickname", "face", "pfkey", "playerlev", "power" and
    /// the profile text "data"), each part only when sent, an empty name or text not at all.
    /// </summary>
    private PlayerProfile ProfileOf(JsonObject request)
    {
        // Null tells UpdateProfile that a part was not sent. An empty text counts as not sent, but
        // a number counts once its key is there, so a "face" of 0 is a real value. "pfkey" follows
        // the key as well, so an empty one is passed on as empty rather than null.
        string? Text(string key, int max) => request.Text(key, max) is { Length: > 0 } text ? text : null;
        long? Number(string key) => request.ContainsKey(key) ? request.Number(key, FieldRange.UInt32) : null;
        return new PlayerProfile(
            Text("nickname", _limits.MaxNameLength),
            Number("face"),
            request.ContainsKey("pfkey") ? request.Text("pfkey", _limits.MaxFriendKeyLength) : null,
            Number("playerlev"),
            Number("power"),
            Text("data", _limits.MaxRecordLength));
    }

    private ServerReply ArenaList(JsonObject request, bool locked)
    {
        // Read before the player is looked up, so a request refused for a bad profile field has
        // changed nothing in the store.
        var profile = ProfileOf(request);
        var player = _store.FindOwned(request.Text("uuid"), request.Number("playerid"));
        if (player == null)
        {
            return ServerReply.Result("denied");
        }

        _store.UpdateProfile(player.Id, profile);

        var data = new JsonArray();
        // Chosen around the rank the player had when looked up above. ArenaWin accepts only
        // targets from the last list, so a list has to be asked for before a win can count.
        foreach (var row in _store.ArenaTargets(player.PvpRank, player.Id, ArenaTargetCount))
        {
            data.Add(new JsonObject
            {
                ["rankidx"] = row.PvpRank,
                ["pfkey"] = row.PfKey,
                ["name"] = row.Name,
                ["playerid"] = row.Id,
                ["face"] = row.Face,
                ["pvpdata"] = row.Data,
                ["power"] = row.Power,
            });
        }

        // For "unlawlist" the rank sent by the client is echoed back; otherwise the stored rank is
        // shown.
        return ServerReply.Of(new JsonObject { ["result"] = "success", ["rank"] = locked ? request.Number("rank", FieldRange.UInt32) : player.PvpRank, ["data"] = data });
    }

    private ServerReply ArenaWin(JsonObject request)
    {
        var profile = ProfileOf(request);
        var player = _store.FindOwned(request.Text("uuid"), request.Number("playerid"));
        if (player == null)
        {
            return ServerReply.Result("denied");
        }

        // Comes before UpdateProfile, so a locked player's win changes neither profile nor rank.
        if (player.Unlaw != 0)
        {
            return ServerReply.Of(new JsonObject { ["result"] = "unlaw", ["url"] = string.Empty });
        }

        _store.UpdateProfile(player.Id, profile);

        // Null means the target was not in the last list or was already fought, so repeating a win
        // gets "notoffered" rather than a second change of rank.
        var rank = _store.ArenaWin(player.Id, request.Number("targetid"));
        return rank == null
            ? ServerReply.Of(new JsonObject { ["result"] = "notoffered", ["reason"] = "the target was not offered in your last arena list, or was fought already" })
            : ServerReply.Of(new JsonObject { ["result"] = "success", ["rank"] = rank.Value });
    }

    /// <summary>Only sandbox purchases with a good signature are confirmed (see <see cref="PurchaseCheck"/>).</summary>
    private ServerReply Pay(JsonObject request) => _purchases.Pay(request, _store.FindById(request.Number("idplayer")), Now);

    private ServerReply Upload(JsonObject request)
    {
        var data = request.Text("data", _limits.MaxRecordLength);
        var player = _store.FindByUuid(request.Text("uuid"));
        var id = request.Number("idplayer");
        // The uuid finds the player, and the id is only a cross-check: 0 counts as not sent and
        // passes, while another id must be the player's own.
        if (player == null || (id != 0 && id != player.Id) || data.Length == 0)
        {
            return ServerReply.Result("denied");
        }

        // The code the store returns is what the client later sends to RecoveryData to get this
        // text back.
        return ServerReply.Of(new JsonObject { ["result"] = "success", ["code"] = _store.AddBackup(player.Id, data, Now) });
    }

    /// <summary>
    /// A GM command; its reply is plain text, "success" only when the key matches and the action ran.
    /// A refusal is logged by action and player, never with the key sent.
    /// </summary>
    private ServerReply Gm(JsonObject request)
    {
        var id = request.Number("playerid");
        // The null test must stay first, as there is nothing to compare without a key. Both sides
        // are hashes made by the same store, so they have equal length and the comparison's time
        // does not show how much of the key was right.
        if (_gmMac == null || !CryptographicOperations.FixedTimeEquals(_store.Mac(request.Text("cmd")), _gmMac))
        {
            // The action is text from the client, so it is cut down to letters and digits first; a
            // line break in it could otherwise forge a log line.
            _log("GM command refused: " + (_gmMac == null ? "no GM key is set" : "wrong key")
                + " (action \"" + Printable(request.Text("action", 16)) + "\", player " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
            return ServerReply.Text("denied");
        }

        // An unknown action gives false and so "fail", which tells a caller with the right key
        // apart from one who was "denied".
        bool done = request.Text("action") switch
        {
            "lock" => _store.SetUnlaw(id, 1),
            "unlock" => _store.SetUnlaw(id, 0),
            "comgem" => AddComGem(id, request.Number("data1", FieldRange.UInt32)),
            _ => false,
        };
        return ServerReply.Text(done ? "success" : "fail");
    }

    /// <summary>Gems given by a GM; the total the login reply shows stays a number the game reads.</summary>
    private bool AddComGem(long playerId, long gems)
    {
        var player = _store.FindById(playerId);
        // The tests run left to right and the store is changed only if all hold. With 10 gems in
        // the settings and 4294967280 on the player, 5 more make 4294967295 and pass, while 6 are
        // refused.
        return gems > 0 && player != null && FieldRange.UInt32.Holds(_settings.ComGem + player.ComGem + gems) && _store.AddComGem(playerId, gems);
    }

    /// <summary>Letters and digits of a client's text, for a log line.</summary>
    private static string Printable(string text) => new(text.Where(char.IsAsciiLetterOrDigit).ToArray());

    private static string Statistics(JsonObject request)
    {
        var stats = new JsonObject();
        foreach (var key in StatisticKeys)
        {
            // Only "GEM" may be negative; the other keys are held to 0..4294967295.
            stats[key] = request.Number(key, key == "GEM" ? FieldRange.Int32 : FieldRange.UInt32);
        }

        return stats.ToJsonString();
    }
}
