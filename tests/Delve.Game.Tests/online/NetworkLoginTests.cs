/*
 * Checks what the login, heartbeat and rank requests send and how their replies change the game.
 * Started gives a game whose posts are recorded, and tests answer them through the post or pass a
 * reply straight to the OnRequest...Finish handlers. Logging in comes first where it matters,
 * because the first login reply also triggers the request for the arena board. The helpers build
 * message pools, pick posts by their rc and read what the overlay shows.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public class NetworkLoginTests
{
    private const string World = "http://127.0.0.1:1/delve/1_5_3/server_1_2";

    /// <summary>
    /// The transport is replaced before the configuration loads, so requests are recorded from then
    /// on. The caller disposes the scope.
    /// </summary>
    private static (GameScope Scope, RecordingTransport Transport) Started()
    {
        var scope = new GameScope(shippedContent: true);
        var transport = new RecordingTransport();
        scope.App.GetNetwork().Transport = transport;
        scope.LoadConfiguration();
        scope.App.GetNetwork().SetServerBaseUrl(World);
        return (scope, transport);
    }

    /// <summary>
    /// Returns the message as JSON text, not as a node, because a pool entry carries it as a string
    /// inside msg.
    /// </summary>
    private static string Floor(uint playerId, string who, uint level) =>
        new JsonObject { ["action"] = "maplevel", ["playerid"] = playerId, ["who"] = who, ["level"] = level }.ToJsonString();

    /// <summary>A message array as a reply member: each text wrapped as {"msg":…}, other nodes as given.</summary>
    private static string Pool(params JsonNode?[] entries)
    {
        var array = new JsonArray();
        foreach (var entry in entries)
        {
            // Other nodes are cloned because a JsonNode can have only one parent; a null entry
            // stays null.
            array.Add(entry is JsonValue text && text.GetValueKind() == System.Text.Json.JsonValueKind.String
                ? new JsonObject { ["msg"] = text.GetValue<string>() }
                : entry?.DeepClone());
        }

        return array.ToJsonString();
    }

    private static JsonObject[] Requests(RecordingTransport transport, string rc) =>
        transport.Posts.Select(p => JsonNode.Parse(p.Text)!.AsObject()).Where(b => (string?)b["rc"] == rc).ToArray();

    /// <summary>
    /// The tip window must be open as well, since its loading flag alone does not mean the player
    /// sees it.
    /// </summary>
    private static bool Waiting(GameScope scope) => scope.Ui.GetTipWnd()!.IsShow && scope.Ui.GetTipWnd()!.IsNetworkLoadingShown;

    /// <summary>
    /// The rolling text comes first and the queued messages after it, which gives the order of
    /// display.
    /// </summary>
    private static string[] Shown(uiNotify notify) => new[] { notify._txtRoll!.text }.Concat(notify.Messages).ToArray();

    [Fact]
    public void TheLoginPoolAndTheHeartbeatDataGoToTheMessageOverlayInOrderSkippingWhatIsNoText()
    {
        var (scope, _) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            var notify = scope.Ui.GetNotify()!;

            // Of the five entries only the first and last are readable: between them are a numeric
            // msg, a text that is not JSON and an object without msg.
            var pool = Pool(Floor(20, "Ann", 40), new JsonObject { ["msg"] = 5 }, "not json", new JsonObject(), Floor(21, "Bob", 50));
            network.OnRequestLoginFinish(Replies.Ok(Replies.Login("newplayer", "\"msgpool\":" + pool)));

            var shown = Shown(notify);
            Assert.Equal(2, shown.Length);
            Assert.Contains(">Ann<", shown[0], StringComparison.Ordinal);
            Assert.Contains(">Bob<", shown[1], StringComparison.Ordinal);

            // Heartbeat messages join the same overlay, behind the two from the login.
            network.OnRequestMsgListFinish(Replies.Ok("{\"result\":\"success\",\"time\":1700000100,\"rank\":0,\"data\":" + Pool(Floor(22, "Cy", 60)) + "}"));
            Assert.Contains(">Cy<", Shown(notify)[^1], StringComparison.Ordinal);

            // A pool or data that is no array is skipped and the rest of the reply still applies.
            network.OnRequestLoginFinish(Replies.Ok(Replies.Login("playerinfo", "\"msgpool\":{\"msg\":\"x\"},\"rewardflag\":3")));
            // Here data is a string holding a valid message, with its quotes escaped so that the
            // reply itself still parses.
            network.OnRequestMsgListFinish(Replies.Ok("{\"result\":\"success\",\"time\":1700000200,\"rank\":0,\"data\":\"" + Floor(23, "Di", 70).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"}"));
            // Still the three from before; the flag and the time below show that both replies were
            // otherwise applied.
            Assert.Equal(3, Shown(notify).Length);
            Assert.Equal(3u, DataManager.Instance!.GetUserData()!.GetPlayer().GetRewardFlag());
            Assert.Equal(1700000200u, scope.App.GetServerLastTime());
        }
    }

    [Fact]
    public void OnlyTheFirstLoginReplyAsksForTheArenaBoardWhichReplacesTheCachedOne()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            var data = DataManager.Instance!;
            // If the reply were added to the cached board instead of replacing it, the count below
            // would be 3, not 2.
            data.AddPVPRankPlayerInfo(new PlayerInfo { _idPlayer = 99, _name = "Old" });

            network.OnRequestLoginFinish(Replies.Ok(Replies.Login("newplayer")));
            network.OnRequestLoginFinish(Replies.Ok(Replies.Login("playerinfo")));

            var rank = Assert.Single(Requests(transport, "rank"));
            Assert.Equal("{\"rc\":\"rank\",\"action\":3,\"page\":0}", rank.ToJsonString());
            // The board is fetched without the loading window, so the player is not held up at
            // login.
            Assert.False(Waiting(scope));

            var post = transport.Posts.Single(p => (string?)JsonNode.Parse(p.Text)!["rc"] == "rank");
            // The entry without a playerid is dropped. Numbers may arrive as text, such as "7" and
            // "3", and a missing playerlev is read as 0.
            post.Reply("{\"result\":\"success\",\"action\":3,\"data\":["
                + "{\"pfkey\":\"k1\",\"name\":\"Ann\",\"playerlev\":12,\"playerid\":\"7\",\"face\":2,\"key\":1},"
                + "{\"name\":\"NoId\",\"key\":2},"
                + "{\"name\":\"Bob\",\"playerid\":8,\"key\":\"3\"}]}");

            Assert.Equal(2, data.GetPVPRankPlayerAmount());
            var ann = data.GetPVPRankPlayerByIdx(0)!;
            Assert.Equal(("k1", "Ann", 12u, 7u, 2u, 1u), (ann._strPFKey, ann._name, ann._level, ann._idPlayer, ann._uFace, ann._keyvalue));
            Assert.Equal((8u, 3u, 0u), (data.GetPVPRankPlayerByIdx(1)!._idPlayer, data.GetPVPRankPlayerByIdx(1)!._keyvalue, data.GetPVPRankPlayerByIdx(1)!._level));
            Assert.Equal(scope.App.GetServerTime(), data.GetLastRequestPVPRankTime());
            Assert.True(scope.Runtime.Data.Exists(DataManager.CacheFileName));
        }
    }

    [Fact]
    public void ABoardIsAskedForOncePerBucketUnlessAGMKeyIsSetAndOnlyTheArenaBoardLoadsSilently()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            var data = DataManager.Instance!;
            scope.App.SetPingTime(120);
            // Time 720,010 and the last request at 720,000 both fall in bucket 100 of 7200
            // seconds, so the call below sends nothing.
            scope.App.SetServerTime(7200 * 100 + 10);
            data.UpdateLastRequestCombatRankTime(7200 * 100);
            data.AddExploreMapLevRankPlayerInfo(new PlayerInfo { _idPlayer = 3 });

            // Two-minute heartbeats make two-hour buckets.
            network.RequestRankListInfo(Network.RankCombat, 0);
            Assert.Empty(Requests(transport, "rank"));

            // The GM key lifts the limit: the next request goes out although the bucket has not
            // changed.
            scope.App.SetGM("gm");
            network.RequestRankListInfo(Network.RankCombat, 1);
            Assert.Single(Requests(transport, "rank"));
            Assert.True(Waiting(scope));
            transport.Posts[^1].Reply("{\"result\":\"success\",\"action\":1,\"data\":[{\"playerid\":4,\"key\":900}]}");
            Assert.False(Waiting(scope));
            Assert.Equal(900u, data.GetCombatRankPlayerByIdx(0)!._keyvalue);

            scope.App.SetGM(string.Empty);
            // The first second of bucket 101, so the combat board may be asked for again with no
            // GM key.
            scope.App.SetServerTime(7200 * 101);
            network.RequestRankListInfo(Network.RankCombat, 0);
            network.RequestRankListInfo(Network.RankMapLevel, 0);
            // One request from the GM call and two from the new bucket.
            Assert.Equal(3, Requests(transport, "rank").Length);

            // A failed page keeps the board.
            transport.Posts[^1].Reply(Replies.Failed(NetworkRequestState.TimedOut));
            Assert.False(Waiting(scope));
            // The entry added at the start is still there, as a timeout clears nothing.
            Assert.Equal(1, data.GetExploreMapLevRankPlayerAmount());
        }
    }

    [Fact]
    public void TheLoginAndTheHeartbeatSendTheFinishedTasksAndAchievementSteps()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            var hero = DataManager.Instance!.GetUserData()!.GetPlayer();
            // Flags 3 and 40 count as two finished tasks, since TASKCNT is the number of flags and
            // not their values. ARCHCNT is the sum of the steps, 2 + 3 = 5.
            hero.GetTask().AddFinishTaskFlag(3);
            hero.GetTask().AddFinishTaskFlag(40);
            hero.GetArchievement()._arrStep[0] = 2;
            hero.GetArchievement()._arrStep[1] = 3;

            network.RequestLogin(0);
            network.OnRequestLoginFinish(Replies.Ok(Replies.Login("newplayer")));
            network.RequestMsgList();

            var login = Assert.Single(Requests(transport, "login"));
            var beat = Assert.Single(Requests(transport, "msg"));
            Assert.Equal((2u, 5u), ((uint)login["TASKCNT"]!, (uint)login["ARCHCNT"]!));
            Assert.Equal((2u, 5u), ((uint)beat["TASKCNT"]!, (uint)beat["ARCHCNT"]!));
            Assert.Equal(hero.GetFightVaule(), (uint)login["POWER"]!);
        }
    }

    [Fact]
    public void InsideADungeonLevelTheHeartbeatRepeatsTheFightValueFromBeforeTheRun()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            network.OnRequestLoginFinish(Replies.Ok(Replies.Login("newplayer")));
            var hero = scope.App.GetPlayer()!;
            var attr = hero.GetAttr()._arrAttrVal;
            attr[(int)eRoleAttr.eRAHpVal] = 1000f;
            // Taken before the run: this is the value the heartbeat must repeat while a map is
            // set.
            var before = hero.GetFightVaule();

            network.RequestMsgList();
            // Setting a map puts the player inside a level, and setting null further down ends the
            // run.
            scope.App.SetGameMap(new GameMap());
            // Changes the fight value during the run, which the second heartbeat must not show.
            attr[(int)eRoleAttr.eRAHpVal] = 3000f;
            network.RequestMsgList();
            scope.App.SetGameMap(null);
            network.RequestMsgList();

            var power = Requests(transport, "msg").Select(b => (uint)b["POWER"]!).ToArray();
            // Makes sure the attribute really moved the fight value; otherwise the comparison
            // below could not tell the old value from the new.
            Assert.NotEqual(before, hero.GetFightVaule());
            Assert.Equal(new[] { before, before, hero.GetFightVaule() }, power);

            // The profile goes only with the fight value of now, so the server keeps the two as one.
            var profiles = Requests(transport, "msg").Select(b => (string?)b["data"]).ToArray();
            // The middle heartbeat, sent inside the level, carries no profile.
            Assert.Equal(new[] { true, false, true }, profiles.Select(p => p != null));
            Assert.Equal(hero.PackToJsonData(true), profiles[2]);
        }
    }
}
