/*
 * Checks which opponents the arena list offers and that a win counts only against a player offered
 * in the asker's latest list. Each test starts its own server scope and talks to it through a
 * GameWire, logging players in one after another so that login order sets the ranks. The server
 * keeps the offer between calls, so the order of ArenaList and ArenaWin requests decides the
 * outcome.
 */
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

public class ArenaWinRulesTests
{
    /// <summary>Seven players, ranked 1 to 7 in login order; their devices and ids.</summary>
    private static async Task<(string[] Uuids, long[] Ids)> SevenPlayers(GameWire wire)
    {
        var uuids = Enumerable.Range(1, 7).Select(i => "arena-" + i).ToArray();
        var ids = new long[uuids.Length];
        // Logins are awaited one by one, since the ranks follow their order; ids[i] then belongs
        // to rank i + 1.
        for (int i = 0; i < uuids.Length; i++)
        {
            ids[i] = await wire.PlayerOf(uuids[i]);
        }

        return (uuids, ids);
    }

    private static long[] Offered(JsonObject list) => list["data"]!.AsArray().Select(row => ((JsonObject)row!).Number("playerid")).ToArray();

    /// <summary>Players in the world, the rank whose list is asked for, and the ranks offered in reply order.</summary>
    [Theory]
    [EngineData(TestDatabase.Sqlite, 1, 1, "")]
    [EngineData(TestDatabase.Sqlite, 2, 1, "2")]
    [EngineData(TestDatabase.Sqlite, 2, 2, "1")]
    [EngineData(TestDatabase.Sqlite, 7, 1, "2 3 4 5 6")]
    [EngineData(TestDatabase.Sqlite, 7, 3, "2 1")]
    [EngineData(TestDatabase.Sqlite, 7, 7, "6 5 4 3 2")]
    [EngineData(TestDatabase.Postgres, 2, 1, "2")]
    [EngineData(TestDatabase.Postgres, 7, 1, "2 3 4 5 6")]
    public async Task APlayerIsOfferedTheRanksJustAboveAndTheLeaderTheRanksJustBelow(string engine, int players, int rank, string offered)
    {
        await using var scope = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(scope);
        var uuids = Enumerable.Range(1, players).Select(i => "arena-" + i).ToArray();
        foreach (var uuid in uuids)
        {
            await wire.PlayerOf(uuid);
        }

        var ranks = await wire.ArenaRanks();
        // The ranks are keyed by player id, so the asker's id is looked up by its rank.
        var asker = ranks.Single(r => r.Value == rank).Key;

        var list = await wire.ArenaList(uuids[rank - 1], asker);

        Assert.Equal("success", list.Text("result"));
        // The reply's order counts too: at most five ranks, nearest first. Rank 3 gets "2 1",
        // while rank 7 gets 6 down to 2 and never sees the leader.
        Assert.Equal(offered, string.Join(' ', list["data"]!.AsArray().Select(row => ((JsonObject)row!).Number("rankidx"))));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AWinAgainstAPlayerNeverOfferedIsRefusedAndTakesNoRank(string engine)
    {
        await using var scope = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(scope);
        var (uuids, ids) = await SevenPlayers(wire);
        var before = await wire.ArenaRanks();

        // The last player claims a win over the leader without having asked for a list.
        var win = await wire.ArenaWin(uuids[6], ids[6], ids[0]);

        Assert.Equal("notoffered", win.Text("result"));
        Assert.Contains("not offered", win.Text("reason"), StringComparison.Ordinal);
        Assert.Equal(before, await wire.ArenaRanks());
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AnOfferedTargetCountsOnceAndOnlyWhileItIsInTheLastList(string engine)
    {
        await using var scope = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(scope);
        var (uuids, ids) = await SevenPlayers(wire);
        var last = uuids.Length - 1;
        var first = Offered(await wire.ArenaList(uuids[last], ids[last]));
        Assert.Equal(new[] { ids[5], ids[4], ids[3], ids[2], ids[1] }, first);

        // The target at rank 2 is in the list. The winner takes rank 2 and the loser drops to the
        // winner's old rank 7.
        var won = await wire.ArenaWin(uuids[last], ids[last], ids[1]);
        // The same claim again is refused because the first win used up the offer.
        var again = await wire.ArenaWin(uuids[last], ids[last], ids[1]);

        Assert.Equal(("success", 2L), (won.Text("result"), won.Number("rank")));
        Assert.Equal("notoffered", again.Text("result"));
        var ranks = await wire.ArenaRanks();
        Assert.Equal((2L, 7L), (ranks[ids[last]], ranks[ids[1]]));

        // The next list, from rank 2, offers only the leader: the third player of the first list is gone.
        Assert.Equal(new[] { ids[0] }, Offered(await wire.ArenaList(uuids[last], ids[last])));
        // ids[2] was in the first list and was never fought, but the newer list replaced that one,
        // so the claim fails and rank 3 stays.
        var stale = await wire.ArenaWin(uuids[last], ids[last], ids[2]);
        Assert.Equal("notoffered", stale.Text("result"));
        Assert.Equal(3L, (await wire.ArenaRanks())[ids[2]]);
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AnotherDeviceCannotUseAPlayersOffer(string engine)
    {
        await using var scope = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(scope);
        var (uuids, ids) = await SevenPlayers(wire);
        await wire.ArenaList(uuids[6], ids[6]);

        // The sixth player's device names the seventh player's id and a target that really was
        // offered to that player.
        var foreign = await wire.ArenaWin(uuids[5], ids[6], ids[1]);

        Assert.Equal("denied", foreign.Text("result"));
        // The denied attempt did not consume the offer, so its owner can still win with it.
        Assert.Equal("success", (await wire.ArenaWin(uuids[6], ids[6], ids[1])).Text("result"));
    }
}
