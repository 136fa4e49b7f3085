/*
 * Tests the requests the network object builds and how it takes login replies. Started gives a
 * game with the shipped configuration and a transport that records posts. The tests either trigger
 * a request and compare its address and keys, or hand a reply straight to OnRequestLoginFinish.
 * Game requests depend on a world address, which comes from the world login reply or is set by
 * SetServerBaseUrl.
 */
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

public class NetworkRequestTests
{
    /// <summary>
    /// Both the game login and the heartbeat must carry these keys in exactly this order, because
    /// the tests compare whole key sequences. A statistic added to the requests has to be added
    /// here at the same position.
    /// </summary>
    private static readonly string[] Statistics =
    {
        "LEV", "ET", "GT", "EML", "DRT", "GEM", "CGEM", "POWER", "SCNT", "DCNT", "ECNT", "RCNT", "FCNT",
        "PVPCNT", "TOWERCNT", "RULECNT", "MUCNT", "TASKCNT", "ARCHCNT", "NARCHVGEM", "ARCHVGEM", "IAPGEM",
    };

    /// <summary>
    /// The transport is put in place before the configuration loads, so a request made during
    /// loading would be recorded too. The caller owns the returned scope and must dispose it.
    /// Entries in content stand in for content files of the same name, as the body key test does
    /// with settings.json.
    /// </summary>
    private static (GameScope Scope, RecordingTransport Transport) Started(IReadOnlyDictionary<string, string>? content = null)
    {
        var scope = new GameScope(content: content, shippedContent: true);
        var transport = new RecordingTransport();
        scope.App.GetNetwork().Transport = transport;
        scope.LoadConfiguration();
        return (scope, transport);
    }

    /// <summary>
    /// Keeps the keys in the order they were written, so comparing the result checks order as well
    /// as presence.
    /// </summary>
    private static string[] Keys(RecordingTransport.RecordedPost post) =>
        JsonNode.Parse(post.Text)!.AsObject().Select(p => p.Key).ToArray();

    /// <summary>
    /// Follows the two-step login. The first post goes to the base address; its reply holds id 3
    /// and createtime 1700000000, which become the world address ending in server_3_1700000000. The
    /// second post then goes to that address without another call from the test.
    /// </summary>
    [Fact]
    public void TheWorldLoginGoesScrambledToTheBaseAddressAndItsReplySendsTheGameLoginToTheWorld()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            // A name with Chinese characters and quotes exercises the escaping: the login text may
            // hold printable ASCII only, yet must parse back to the same name.
            DataManager.Instance!.GetUserData()!.GetPlayer().SetName("勇者\"Ann\"");

            network.RequestWorldLogin();

            var world = Assert.Single(transport.Posts);
            Assert.Equal(Network._strBaseUrl + "/login.php", world.Url);
            Assert.Equal(new[] { "rc", "system", "uuid", "LAN", "publishchannel", "idserver" }, Keys(world));
            // Text is the readable JSON and Body the bytes handed to the transport; they must
            // differ, since the body travels scrambled.
            Assert.NotEqual(System.Text.Encoding.ASCII.GetBytes(world.Text), world.Body);

            world.Reply("{\"result\":\"success\",\"id\":3,\"createtime\":\"1700000000\"}");

            Assert.Equal(Network._strBaseUrl + "/1_5_3/server_3_1700000000", network.GetServerBaseUrl());
            var login = transport.Posts[1];
            Assert.Equal(network.GetServerBaseUrl() + "/game.php", login.Url);
            var expected = new[] { "rc", "system", "uuid", "pfkey", "version1", "version2", "version3", "nickname", "face", "data" }
                .Concat(Statistics)
                .Concat(new[] { "LAN", "PN", "LLST", "BUILD", "DC", "CONTACT" });
            Assert.Equal(expected, Keys(login));
            Assert.All(login.Text, c => Assert.InRange(c, '\u0020', '\u007e'));
            Assert.Contains("\"nickname\":\"\\u52c7\\u8005\\\"Ann\\\"\"", login.Text, StringComparison.Ordinal);
            Assert.Equal("勇者\"Ann\"", (string?)JsonNode.Parse(login.Text)!["nickname"]);
            // The game data is embedded as a string that holds JSON, not as a nested object.
            Assert.Equal(System.Text.Json.JsonValueKind.String, JsonNode.Parse(login.Text)!["data"]!.GetValueKind());
        }
    }

    /// <summary>
    /// The index starts at 0 and rises by one with each heartbeat, so two calls send 0 and 1.
    /// </summary>
    [Fact]
    public void TheHeartbeatCarriesTheStatisticsAndCountsItsIndex()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            network.SetServerBaseUrl("http://127.0.0.1:1/delve/1_5_3/server_1_2");

            network.RequestMsgList();
            network.RequestMsgList();

            Assert.Equal(new[] { "rc", "action", "uuid", "playerid", "IDX" }.Concat(Statistics).Append("data"), Keys(transport.Posts[0]));
            Assert.Equal(new long[] { 0, 1 }, transport.Posts.Select(p => (long)JsonNode.Parse(p.Text)!["IDX"]!).ToArray());
        }
    }

    /// <summary>
    /// Rank 0 must overwrite the hero's rank without leading to a "pvp" request. The second half
    /// moves the clock on by 30 seconds first, because otherwise a rewritten login time would equal
    /// the old one and the last check would prove nothing. The refnum check shows that the keys
    /// read before the stop still take effect.
    /// </summary>
    [Fact]
    public void ArenaRankZeroIsStoredWithoutAnArenaListAndAMissingRewardFlagLeavesTheLoginTime()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var network = scope.App.GetNetwork();
            network.SetServerBaseUrl("http://127.0.0.1:1/delve/1_5_3/server_1_2");
            var hero = DataManager.Instance!.GetUserData()!.GetPlayer();

            network.OnRequestLoginFinish(Replies.Ok(Replies.Login("newplayer", "\"pvprank\":0,\"playerid\":\"41\"")));

            Assert.Equal(0u, hero.GetPVPRank());
            Assert.Equal(41u, hero._idPlayer);
            Assert.DoesNotContain(transport.Posts, p => (string?)JsonNode.Parse(p.Text)!["rc"] == "pvp");
            Assert.True(network.GetLastRequestLoginTime() != 0);

            // A later reply without "rewardflag" stops before it and leaves the login time.
            var before = network.GetLastRequestLoginTime();
            ((FixedLocalClock)scope.Runtime.LocalClock).Advance(TimeSpan.FromSeconds(30));
            var reply = JsonNode.Parse(Replies.Login("playerinfo", "\"refnum\":4"))!.AsObject();
            reply.Remove("rewardflag");
            network.OnRequestLoginFinish(Replies.Ok(reply.ToJsonString()));
            Assert.Equal(4u, hero.GetRefNum());
            Assert.Equal(before, network.GetLastRequestLoginTime());
        }
    }

    /// <summary>
    /// The address comes from the server, so its scheme decides whether it is opened. Checking the
    /// count as well as the address shows that a refused one leads to no other page being opened.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/delve", true)]
    [InlineData("http://store.example/delve", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void APackageReplyOpensItsAddressOnlyWhenItIsHttpOrHttps(string url, bool opened)
    {
        var (scope, _) = Started();
        using (scope)
        {
            scope.App.GetNetwork().OnRequestLoginFinish(Replies.Ok(new JsonObject { ["result"] = "package", ["url"] = url }.ToJsonString()));

            Assert.Equal(opened, scope.Runtime.App.OpenedAddresses.Contains(url));
            Assert.Equal(opened ? 1 : 0, scope.Runtime.App.OpenedAddresses.Count);
        }
    }

    /// <summary>
    /// No SetServerBaseUrl call is made here, so SendRequest has no target. It must return false at
    /// once, hand nothing to the transport and leave a log line as the trace.
    /// </summary>
    [Fact]
    public void AGameRequestWithoutAWorldAddressIsRefusedWithALogLine()
    {
        var (scope, transport) = Started();
        using (scope)
        {
            var lines = new List<string>();
            scope.Runtime.Log.Subscribe(e => lines.Add(e.Text));

            Assert.False(scope.App.GetNetwork().SendRequest("{\"rc\":\"xlog\"}", _ => { }));

            Assert.Empty(transport.Posts);
            Assert.Contains(lines, l => l.Contains("no world address", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Replaces just the bodyKey value in the real settings text, so the rest of the configuration
    /// stays valid and the error can be tied to that key. The error must name server.bodyKey, and
    /// even the world login, which needs no world address, must stay unsent.
    /// </summary>
    [Fact]
    public void ABadBodyKeyIsAnErrorAtStartAndNothingIsSent()
    {
        var settings = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "settings.json"));
        var bad = System.Text.RegularExpressions.Regex.Replace(settings, "\"bodyKey\": \"[^\"]*\"", "\"bodyKey\": \"short-key\"");
        var (scope, transport) = Started(new Dictionary<string, string> { ["settings.json"] = bad });
        using (scope)
        {
            scope.App.GetNetwork().RequestWorldLogin();

            Assert.Contains(scope.Errors, e => e.Contains("server.bodyKey", StringComparison.Ordinal));
            Assert.Empty(transport.Posts);
        }
    }
}
