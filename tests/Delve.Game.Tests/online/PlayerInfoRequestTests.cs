/*
 * Tests how the records of other players are requested and stored. Entering a level asks for the
 * arena player whose rank equals the level number, provided one is cached there without a record.
 * The reply is matched to its player by playerid and fills the entry in the cached list, or adds
 * one to the pool. The test class holds one PromptScope, which its constructor points at a world
 * address and Dispose releases.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public sealed class PlayerInfoRequestTests : IDisposable
{
    private const string World = "http://127.0.0.1:8080/world";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own game and an empty list of posts.
    /// </summary>
    private readonly PromptScope _scope = new();

    public PlayerInfoRequestTests() => _scope.Game.App.GetNetwork().SetServerBaseUrl(World);

    public void Dispose() => _scope.Dispose();

    private GameApplication App => _scope.Game.App;

    private DataManager Data => DataManager.Instance!;

    /// <summary>
    /// Entering a level may post other requests as well, so the list is narrowed to those whose rc
    /// is "player".
    /// </summary>
    private RecordingTransport.RecordedPost[] RecordRequests() =>
        _scope.Transport.Posts.Where(p => (string?)JsonNode.Parse(p.Text)!["rc"] == "player").ToArray();

    /// <summary>
    /// Adds to the end of the arena list, so the order of the calls sets the ranks: the first call
    /// is rank 1. An empty record marks the entry as still to be fetched.
    /// </summary>
    private PlayerInfo Ranked(uint id, string record = "")
    {
        var info = new PlayerInfo { _idPlayer = id, _name = "P" + id, _keyvalue = id, _playerdata = record };
        Data.AddPVPRankPlayerInfo(info);
        return info;
    }

    private void EnterNewRun(uint level)
    {
        _scope.Hero.AddEnergy(10);
        App.EnterGame(level, true);
    }

    /// <summary>
    /// Level 2 picks the second ranked player, 12, and not 11. In this reply data is an object
    /// whose pvpdata holds the record as text; that text is stored unchanged, and the entry of
    /// player 11 stays empty.
    /// </summary>
    [Fact]
    public void ANewRunAsksForTheRecordOfTheArenaPlayerItsPreviewShowsAndTheReplyFillsItsEntry()
    {
        Ranked(11);
        var guard = Ranked(12);

        EnterNewRun(2);

        var post = Assert.Single(RecordRequests());
        Assert.Equal(World + "/game.php", post.Url);
        var request = JsonNode.Parse(post.Text)!.AsObject();
        Assert.Equal(new[] { "rc", "action", "idplayer" }, request.Select(p => p.Key));
        Assert.Equal(("pvpplayer", 12u), ((string?)request["action"], (uint)request["idplayer"]!));

        post.Reply("{\"result\":\"success\",\"action\":\"pvpplayer\",\"playerid\":12,\"data\":{\"pvpdata\":\"{\\\"LEV\\\":7}\"}}");

        Assert.Equal("{\"LEV\":7}", guard._playerdata);
        Assert.Empty(Data.GetPlayerInfoFromPool(11, true)!._playerdata);
        Assert.Empty(_scope.Game.Errors);
    }

    /// <summary>
    /// Level 1 asks for rank 1 and the following level for rank 2, which gives 11 and then 12.
    /// </summary>
    [Fact]
    public void EachNextLevelAsksForItsOwnArenaPlayer()
    {
        Ranked(11);
        Ranked(12);
        EnterNewRun(1);

        App.EnterNextLevel();

        Assert.Equal(new uint[] { 11, 12 }, RecordRequests().Select(p => (uint)JsonNode.Parse(p.Text)!["idplayer"]!));
    }

    /// <summary>
    /// Levels 5 and 6 lie beyond a list of none or one, so the missing rank must be passed over
    /// without a request or an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithNoArenaPlayerCachedAtThatRankNothingIsSent(int ranked)
    {
        for (uint i = 0; i < ranked; i++)
        {
            Ranked(20 + i);
        }

        EnterNewRun(5);
        App.EnterNextLevel();

        Assert.Empty(RecordRequests());
    }

    /// <summary>
    /// A record that is not empty is taken as present, even though it was never fetched in this
    /// run.
    /// </summary>
    [Fact]
    public void ARecordAlreadyCachedIsNotAskedForAgain()
    {
        Ranked(11, "{\"LEV\":3}");

        EnterNewRun(1);

        Assert.Empty(RecordRequests());
    }

    /// <summary>
    /// Player 31 is in no list, so the reply has to create the pool entry. With action "player" the
    /// record is the text in data itself, without the pvpdata layer of the arena reply.
    /// </summary>
    [Fact]
    public void APlayerRecordReplyGoesToTheListsThatHoldThePlayerOrToThePool()
    {
        var network = App.GetNetwork();
        network.RequestPlayerInfo(31, false, false);

        var post = Assert.Single(RecordRequests());
        Assert.Equal("player", (string?)JsonNode.Parse(post.Text)!["action"]);
        post.Reply("{\"result\":\"success\",\"action\":\"player\",\"playerid\":31,\"data\":\"{\\\"LEV\\\":4}\"}");

        Assert.Equal("{\"LEV\":4}", Data.GetPlayerInfoFromPool(31, false)!._playerdata);
        Assert.False(_scope.Tip.IsShow, "a prefetch shows no wait and no view");
    }

    /// <summary>
    /// The first reply has no playerid, so it cannot be matched to an entry. The second has text
    /// where an object with pvpdata is expected. The log line must name the missing key in quotes,
    /// and the entry stays empty.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":\"success\",\"action\":\"pvpplayer\",\"data\":{\"pvpdata\":\"{}\"}}", "playerid")]
    [InlineData("{\"result\":\"success\",\"action\":\"pvpplayer\",\"playerid\":12,\"data\":\"{}\"}", "pvpdata")]
    public void ARecordReplyThatCannotBeReadIsLoggedAndKeepsTheEntry(string reply, string key)
    {
        var guard = Ranked(12);
        var lines = new List<string>();
        _scope.Runtime.Log.Subscribe(e => lines.Add(e.Text));
        EnterNewRun(1);
        var post = Assert.Single(RecordRequests());

        post.Reply(reply);

        Assert.Empty(guard._playerdata);
        Assert.Contains(lines, l => l.Contains("\"" + key + "\"", StringComparison.Ordinal));
    }
}
