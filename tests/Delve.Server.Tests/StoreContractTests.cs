/*
 * Checks the promises of PlayerStore directly, without a server: one player per device, unique
 * arena ranks, and referrals, rewards and purchases that count once. Most tests set up players one
 * after another, fire the contested calls through AllAtOnce, and then compare the results with
 * what the store holds. Others open a second store over the same database to see what is kept
 * there rather than in memory.
 */
namespace Delve.Server.Tests;

/// <summary>The store's rules under many writers at once, on each engine.</summary>
public class StoreContractTests
{
    private const long Now = 1_700_000_000;

    /// <summary>
    /// The uuid doubles as the player's name, and only the power varies between calls, which is
    /// what the rank test relies on.
    /// </summary>
    private static LoginResult Login(PlayerStore store, string uuid, long power = 100) =>
        store.Login(uuid, uuid, 0, string.Empty, 1, power, 0, "{}", "{}", Now, 20);

    /// <summary>Runs a call on many threads released together; their results in start order.</summary>
    private static async Task<T[]> AllAtOnce<T>(int count, Func<int, T> call)
    {
        // The barrier opens only when all count threads have arrived, so the calls overlap as
        // closely as possible.
        using var start = new Barrier(count);
        // LongRunning asks for a thread per call. On pool threads the blocked waiters could hold
        // up the ones still to start, and the barrier would open late.
        var tasks = Enumerable.Range(0, count).Select(i => Task.Factory.StartNew(
            () =>
            {
                start.SignalAndWait();
                return call(i);
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default));
        // WhenAll keeps the order of the tasks, so result i belongs to call i, and a call that
        // throws fails the test.
        return await Task.WhenAll(tasks);
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task SixteenLoginsOfOneNewDeviceAtOnceMakeOnePlayer(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = database.Open(Now);

        var logins = await AllAtOnce(16, _ => Login(store, "device-new"));

        // One of the sixteen calls creates the player; the others must find that same player and
        // report it as not new.
        Assert.Single(logins, login => login.IsNew);
        Assert.Single(logins.Select(login => login.Player.Id).Distinct());
        Assert.Single(store.Board(1, 0, 20));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task ConcurrentArenaWinsKeepEveryRankUnique(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = database.Open(Now);
        var players = Enumerable.Range(0, 12).Select(i => Login(store, "arena-" + i).Player).ToArray();
        var ranksBefore = store.Board(3, 0, 20).Select(p => p.PvpRank).Order().ToArray();
        // The offers are gathered before any fight starts, so during the fights many are based on
        // ranks that have since moved.
        var offers = players.Select(p => store.ArenaTargets(p.PvpRank, p.Id, GameRequests.ArenaTargetCount)).ToArray();

        // Every player beats every player it was offered, all at once.
        var fights = players.SelectMany((p, i) => offers[i].Select(target => (Winner: p.Id, Target: target.Id))).ToArray();
        var results = await AllAtOnce(fights.Length, i => store.ArenaWin(fights[i].Winner, fights[i].Target));

        // A win over an offered target must still be accepted after other fights have changed
        // either rank.
        Assert.All(results, rank => Assert.NotNull(rank));
        var ranksAfter = store.Board(3, 0, 20).Select(p => p.PvpRank).ToArray();
        // Wins may only move ranks between players, so the sorted ranks stay the same; a lost or
        // doubled rank would show here.
        Assert.Equal(ranksBefore, ranksAfter.Order().ToArray());
        Assert.Equal(ranksAfter.Length, ranksAfter.Distinct().Count());
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AReferralCountsOnceWhoeverFilesItAndHoweverOften(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = database.Open(Now);
        var newcomer = Login(store, "newcomer").Player.Id;
        var referrers = Enumerable.Range(0, 4).Select(i => Login(store, "referrer-" + i).Player.Id).ToArray();

        // Sixteen calls over four referrers means each files the same newcomer four times, yet
        // only one call in all may succeed.
        var added = await AllAtOnce(16, i => store.AddReferral(newcomer, referrers[i % referrers.Length], Now));

        Assert.Single(added, a => a);
        // The sum over the four referrers shows that the single credit went to one of them,
        // whichever came first.
        Assert.Equal(1, referrers.Sum(id => store.FindById(id)!.RefNum));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public void TheHashingKeyAndTheWorldTimeAreTheDatabasesSharedByEveryServerOverIt(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var first = database.Open(Now);
        var player = Login(first, "device-shared").Player;

        // Opened with a later time on purpose: the world time must come from the database, not
        // from this argument.
        using var second = database.Open(Now + 500);

        Assert.Equal(Now, second.WorldCreateTime);
        // Equal hashes mean both stores use the same key, without which the second could not find
        // the device by its uuid.
        Assert.Equal(first.Mac("x"), second.Mac("x"));
        Assert.Equal(player.Id, second.FindByUuid("device-shared")!.Id);
        Assert.Equal(player.Id, Login(second, "device-shared").Player.Id);
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public void LoginRanksCountThePlayersAboveInTheSnapshotTheStoreTook(string engine)
    {
        using var database = TestDatabase.Create(engine);
        // The first store is closed once the players are in, so the store opened next takes its
        // snapshot with these four present.
        using (var first = database.Open(Now))
        {
            foreach (var (uuid, power) in new[] { ("a", 300L), ("b", 200L), ("c", 200L), ("d", 50L) })
            {
                Login(first, uuid, power);
            }
        }

        using var store = database.Open(Now);

        // The rank is one more than the number of players with higher power: 300 gives 1, both
        // 200s tie at 2, and 50 has three above it and gets 4. The new player e, with 250, has
        // only a above and gets 2.
        Assert.Equal(
            new long[] { 1, 2, 2, 4, 2 },
            new[] { ("a", 300L), ("b", 200L), ("c", 200L), ("d", 50L), ("e", 250L) }.Select(p => Login(store, p.Item1, p.Item2).PowerRank).ToArray());
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task HeldRewardItemsAreHandedOutOnceUnderConcurrentTakes(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = database.Open(Now);
        var id = Login(store, "rewarded").Player.Id;
        Assert.True(store.AddRewardItem(id, 1, 25));
        Assert.True(store.AddRewardItem(id, 2, 300));

        var taken = await AllAtOnce(16, _ => store.TakeRewardItems(id, 20));

        // One call gets both items together, in the order they were added, and the other fifteen
        // get empty lists.
        Assert.Equal(new[] { (1L, 25L), (2L, 300L) }, Assert.Single(taken, items => items.Count > 0));
        Assert.Equal(0, store.FindById(id)!.RewardFlag);
    }

    [PostgresFact]
    public async Task TwoStoresOverOnePostgresKeepOnePlayerPerDeviceAndUniqueRanks()
    {
        using var database = TestDatabase.Create(TestDatabase.Postgres);
        using var one = database.Open(Now);
        using var other = database.Open(Now);
        var stores = new[] { one, other };

        // Even calls go to one store and odd calls to the other, so the two share the database but
        // not the store object, and a lock inside one store would not be enough.
        var logins = await AllAtOnce(16, i => Login(stores[i % 2], "device-both"));
        var players = Enumerable.Range(0, 8).Select(i => Login(stores[i % 2], "arena-" + i).Player).ToArray();
        var offers = players.Select((p, i) => stores[i % 2].ArenaTargets(p.PvpRank, p.Id, GameRequests.ArenaTargetCount)).ToArray();
        var fights = players.SelectMany((p, i) => offers[i].Select(target => (Store: stores[i % 2], Winner: p.Id, Target: target.Id))).ToArray();
        await AllAtOnce(fights.Length, i => fights[i].Store.ArenaWin(fights[i].Winner, fights[i].Target));

        Assert.Single(logins, login => login.IsNew);
        Assert.Single(logins.Select(login => login.Player.Id).Distinct());
        var ranks = one.Board(3, 0, 20).Select(p => p.PvpRank).ToArray();
        // One player from the shared device plus eight arena players make nine.
        Assert.Equal(9, ranks.Length);
        Assert.Equal(ranks.Length, ranks.Distinct().Count());
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public void RepeatedLoginsSpendNoRankSoTheNextNewPlayerTakesTheNextOne(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = database.Open(Now);
        for (int i = 0; i < 5; i++)
        {
            Login(store, "regular");
        }

        // The tuple is evaluated left to right, so regular logs in a sixth time before newcomer
        // does. Had each login used up a rank, newcomer would get 7 instead of 2.
        Assert.Equal((1L, 2L), (Login(store, "regular").Player.PvpRank, Login(store, "newcomer").Player.PvpRank));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AStoreTransactionIsConfirmedOnceUnderConcurrentPayments(string engine)
    {
        using var database = TestDatabase.Create(engine);
        using var store = database.Open(Now);
        var id = Login(store, "buyer").Player.Id;

        var recorded = await AllAtOnce(16, _ => store.AddPurchase("sbx-once", id, "gems", Now));

        // All sixteen calls carry the same transaction id, so one records it and the others return
        // false.
        Assert.Single(recorded, r => r);
        Assert.Equal(1, store.PurchaseCount(id));
    }
}
