/*
 * Tests the timing and state side of the network object: heartbeats, their replies, login on
 * resume and the friend cache. Replies are mostly passed directly to the finish handlers, while
 * the friend test goes through a recording transport. Time is driven by hand, through frames for
 * the quit delay, the fixed local clock for resume and SetServerTime for the friend interval. The
 * checks then read the application, the tip window and the data manager.
 */
namespace Delve.Game.Tests;

public class NetworkTests
{
    /// <summary>
    /// The heartbeat index counts calls rather than sent posts, so it reaches 2 although nothing
    /// goes out.
    /// </summary>
    [Fact]
    public void WithoutAWorldAddressNoRequestIsSentButHeartbeatsStillCount()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        var network = scope.App.GetNetwork();
        var transport = new RecordingTransport();
        network.Transport = transport;

        network.RequestMsgList();
        network.RequestMsgList();

        Assert.Empty(transport.Posts);
        Assert.Equal(2u, network.GetHeartbeatIndex());
        Assert.Equal(GameSettings.Instance.Server.EffectiveBaseUrl, Network._strBaseUrl);
    }

    /// <summary>
    /// The reply gives the time as text. Storing it also sets the time passed since then back to 0,
    /// because both values together describe the current server time.
    /// </summary>
    [Fact]
    public void AHeartbeatReplyRenewsTheServerTime()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        scope.App.GetNetwork().OnRequestMsgListFinish(Replies.Ok("{\"result\":\"success\",\"time\":\"1700000000\"}"));

        Assert.Equal(1700000000u, scope.App.GetServerLastTime());
        Assert.Equal(0f, scope.App.GetServerLastTimePass());
    }

    /// <summary>
    /// Both verdicts lead to the same lock tip and the same delayed quit.
    /// </summary>
    [Theory]
    [InlineData("unlaw")]
    [InlineData("clear")]
    public void AVerdictShowsTheAccountLockAndQuitsFiveSecondsLater(string result)
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();

        scope.App.GetNetwork().OnRequestMsgListFinish(Replies.Ok("{\"result\":\"" + result + "\"}"));

        var tip = scope.Ui.GetTipWnd()!;
        Assert.True(tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsLawLockAccount, tip.GetCommonTipType());
        // 140 frames of 1/30 s are about 4.67 s, still short of five; 20 more make about 5.33 s.
        // The check on either side of the limit leaves room for rounding in the frame sums.
        scope.Runtime.Step(140, 1f / 30f);
        Assert.False(scope.Runtime.App.QuitRequested);
        scope.Runtime.Step(20, 1f / 30f);
        Assert.True(scope.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// The rows are text that does not parse, a negative time that no uint can hold, and a success
    /// without a time. The server time is set to 5 beforehand, so both a reset to 0 and a wrong
    /// value would show.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"result\":\"success\",\"time\":\"-4\"}")]
    [InlineData("{\"result\":\"success\"}")]
    public void ABrokenHeartbeatReplyChangesNothing(string reply)
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        scope.App.SetServerTime(5);

        scope.App.GetNetwork().OnRequestMsgListFinish(Replies.Ok(reply));

        Assert.Equal(5u, scope.App.GetServerLastTime());
        Assert.False(scope.Ui.GetTipWnd()!.IsShow);
    }

    /// <summary>
    /// The limit is strict: after exactly 7200 seconds nothing happens, after 7201 a login is made.
    /// The login time moves at the resume itself, as no further login reply is fed in.
    /// </summary>
    [Fact]
    public void ResumeLogsInAgainOnlyMoreThanTwoHoursAfterTheLastLogin()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var network = scope.App.GetNetwork();
        var clock = (Delve.Platform.FixedLocalClock)scope.Runtime.LocalClock;

        // Before any login reply a resume sends nothing.
        network.OnApplicationResume();
        Assert.Equal(0u, network.GetLastRequestLoginTime());

        network.OnRequestLoginFinish(Replies.Ok(Replies.Login("playerinfo", "\"msgpooltime\":\"30\",\"servertime\":\"1700000000\"")));
        var loginTime = network.GetLastRequestLoginTime();
        Assert.Equal(scope.App.GetLocalTime(), loginTime);
        // The reply asks for a msgpooltime of 30, yet the ping time reads 60, so the value is not
        // taken over as it stands.
        Assert.Equal(60u, scope.App.GetPingTime());
        Assert.True(scope.App.IsLoadingFinish());

        clock.Advance(TimeSpan.FromSeconds(7200));
        network.OnApplicationResume();
        Assert.Equal(loginTime, network.GetLastRequestLoginTime());

        clock.Advance(TimeSpan.FromSeconds(1));
        network.OnApplicationResume();
        Assert.Equal(loginTime + 7201, network.GetLastRequestLoginTime());

        // A clock set back before the last login also counts as long ago.
        clock.Advance(TimeSpan.FromDays(-1));
        network.OnApplicationResume();
        Assert.Equal(scope.App.GetLocalTime(), network.GetLastRequestLoginTime());
    }

    /// <summary>
    /// Covers the whole life of the friend cache: one request with numbered keys, a reply that
    /// replaces the list and is saved to the cache file, then the hourly limit measured in server
    /// time.
    /// </summary>
    [Fact]
    public void FriendSummariesAreFetchedAtMostOncePerHourAndReplaceTheCachedFriends()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var network = scope.App.GetNetwork();
        var transport = new RecordingTransport();
        network.Transport = transport;
        network.SetServerBaseUrl("http://127.0.0.1:8080/world");
        var data = DataManager.Instance!;
        // This entry is missing from the reply, so its absence afterwards shows that the list is
        // replaced and not merged.
        data.AddFriendInfo(new PlayerInfo { _idPlayer = 9, _strPFKey = "old" });
        scope.App.SetServerTime(1_700_000_000);

        network.RequestPlayerInfoByPFKey(new[] { "fb1", "fb2" });

        var post = Assert.Single(transport.Posts);
        Assert.Equal("http://127.0.0.1:8080/world/game.php", post.Url);
        var body = System.Text.Json.Nodes.JsonNode.Parse(post.Text)!;
        Assert.Equal("player", (string?)body["rc"]);
        Assert.Equal("friends", (string?)body["action"]);
        Assert.Equal(2, (int?)body["amount"]);
        Assert.Equal("fb2", (string?)body["key1"]);

        // Numbers arrive partly as text and partly as numbers, and both forms must be read. The
        // second row has the id "x", which is no number, so it is dropped without spoiling the
        // first row.
        post.Reply("{\"result\":\"success\",\"action\":\"friends\",\"data\":[" +
            "{\"id\":\"7\",\"pfkey\":\"fb1\",\"name\":\"Ann\",\"playerlev\":12,\"power\":\"3400\",\"data\":\"{}\",\"onlinetime\":\"1699990000\"}," +
            "{\"id\":\"x\",\"pfkey\":\"fb2\"}]}");

        Assert.Null(data.GetFriendByPFKey("old"));
        Assert.Null(data.GetFriendByPFKey("fb2"));
        var ann = data.GetFriendByPFKey("fb1")!;
        Assert.Equal((7u, "Ann", 12u, 3400u, "{}", 1699990000u), (ann._idPlayer, ann._name, ann._keyvalue, ann._combat, ann._playerdata, ann._lastUpdateTime));
        Assert.Equal(1_700_000_000u, data.GetLastRequestFriendTime());
        Assert.True(scope.Runtime.Data.Exists(DataManager.CacheFileName));

        // 3599 seconds after the fetch the request is held back; at exactly 3600 it goes out.
        scope.App.SetServerTime(1_700_003_599);
        network.RequestPlayerInfoByPFKey(new[] { "fb1" });
        Assert.Single(transport.Posts);

        scope.App.SetServerTime(1_700_003_600);
        network.RequestPlayerInfoByPFKey(new[] { "fb1" });
        Assert.Equal(2, transport.Posts.Count);

        // A failed reply keeps the cached friends and their fetch time.
        transport.Posts[1].Reply("{\"result\":\"error\",\"action\":\"friends\",\"data\":[]}");
        Assert.NotNull(data.GetFriendByPFKey("fb1"));
        Assert.Equal(1_700_000_000u, data.GetLastRequestFriendTime());
    }
}
