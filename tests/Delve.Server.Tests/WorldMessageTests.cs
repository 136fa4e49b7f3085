/*
 * Plays two games, Ann's and Bob's, against one server and follows Ann's level reports to Bob's
 * screen. The first report must show up through Bob's login, the second through a heartbeat he
 * requests. Requests are issued inside a game's context, and the game is then run until the
 * replies are in, before anything is checked. The test ends by reading Ann's stored statistics
 * straight from the server's database.
 */
using System.Text.Json.Nodes;
using Delve.Game;
using Delve.Platform;
using Microsoft.Data.Sqlite;

namespace Delve.Server.Tests;

public class WorldMessageTests
{
    /// <summary>
    /// Returns a game whose hero is created and whose login replies have arrived; the caller
    /// disposes it. Waiting for a nonzero player id matters because callers put that id into their
    /// requests.
    /// </summary>
    internal static OnlineGameScope NewHero(ServerScope server, string device)
    {
        var game = new OnlineGameScope(server.Server.BaseAddress, deviceId: device);
        game.LoadConfiguration();
        game.Runtime.RunFrame(1f / 30f);
        new UiProbe(game.Runtime).Tap("UI/Wnd(28)/CreateRole/Create");
        game.RunUntil(() => game.App.GetPlayer() != null && game.Hero._idPlayer != 0, "the hero of " + device + " in play");
        game.RunUntilReplied("the login replies of " + device);
        return game;
    }

    private static string Floor(uint playerId, string who, uint level) =>
        new JsonObject { ["action"] = "maplevel", ["playerid"] = playerId, ["who"] = who, ["level"] = level }.ToJsonString();

    private static void Report(OnlineGameScope game, string who, uint level)
    {
        using (game.Context.Enter())
        {
            game.Network.RequestMsgReport(Floor(game.Hero._idPlayer, who, level), 0, string.Empty);
        }

        game.RunUntilReplied("the report of " + who);
    }

    /// <summary>
    /// Puts the rolling text first and the notify messages after it, so the last element is the
    /// last message whenever there is one.
    /// </summary>
    private static string[] Shown(OnlineGameScope game)
    {
        using (game.Context.Enter())
        {
            var notify = game.Ui.GetNotify()!;
            return new[] { notify._txtRoll!.text }.Concat(notify.Messages).ToArray();
        }
    }

    [Fact]
    public async Task AReportedMessageReachesAnotherPlayersLoginAndHeartbeatAndTheFirstLoginFetchesTheArenaBoard()
    {
        await using var server = await ServerScope.StartAsync();
        using var ann = NewHero(server, "device-ann-0001");
        uint annId;
        using (ann.Context.Enter())
        {
            annId = ann.Hero._idPlayer;
            // Set before the requests that follow, since the final query looks for this one
            // finished task in the stored statistics.
            ann.Hero.GetTask().AddFinishTaskFlag(2);
            ann.Network.RequestMsgList();
        }

        ann.RunUntilReplied("the heartbeat of ann");
        Report(ann, "Ann", 40);

        using var bob = NewHero(server, "device-bob-0001");
        // Bob has requested no message list himself yet, so the level 40 report must have come
        // with his login.
        Assert.Contains(Shown(bob), t => t.Contains(">Ann<", StringComparison.Ordinal) && t.Contains("40", StringComparison.Ordinal));
        using (bob.Context.Enter())
        {
            var data = DataManager.Instance!;
            Assert.Equal(2, data.GetPVPRankPlayerAmount());
            Assert.Contains(new[] { data.GetPVPRankPlayerByIdx(0)!, data.GetPVPRankPlayerByIdx(1)! }, p => p._idPlayer == annId);
            // A nonzero time shows that the board was requested during login, as the test never
            // asks for it.
            Assert.NotEqual(0u, data.GetLastRequestPVPRankTime());
        }

        Report(ann, "Ann", 41);
        using (bob.Context.Enter())
        {
            bob.Network.RequestMsgList();
        }

        bob.RunUntilReplied("the heartbeat of bob");
        // Checks the last entry only, because the level 40 message also contains Ann's name.
        Assert.Contains(">Ann<", Shown(bob)[^1], StringComparison.Ordinal);
        Assert.Contains("41", Shown(bob)[^1], StringComparison.Ordinal);

        // The server keeps the statistics as sent, the finished task among them.
        using var db = new SqliteConnection("Data Source=" + server.DatabasePath);
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT stats FROM players WHERE id = $i;";
        query.Parameters.AddWithValue("$i", (long)annId);
        // The trailing comma pins the count to exactly 1; a value such as 10 would not match.
        Assert.Contains("\"TASKCNT\":1,", (string)query.ExecuteScalar()!, StringComparison.Ordinal);
    }
}
