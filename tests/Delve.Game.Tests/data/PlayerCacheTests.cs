/*
 * Checks the manager's cache of other players: the fight power, map level and arena rankings, the
 * friends, the current arena opponents, and a pool of separately fetched players. The lists and
 * their request times are packed into one JSON text, which SaveCacheData encrypts into a file and
 * LoadCacheData turns into a new manager. The pool stays in memory and is not part of that text.
 * Info builds the entries, and several tests compare two managers through PackJsonData, since
 * equal texts mean equal saved state.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class PlayerCacheTests
{
    [Fact]
    public void CacheJsonHoldsItsMembersInOrderWithNumbersAndTexts()
    {
        var mgr = new DataManager();
        mgr.UpdateLastRequestCombatRankTime(100);
        mgr.AddCombatRankPlayerInfo(Info(7, keyvalue: 900, name: "Ash", face: 3, level: 20, data: "{\"LEV\":20}", pfkey: "pk7", combat: 1234, time: 55));
        mgr.UpdateLastRequestMapLevelRankTime(200);
        mgr.UpdateLastRequestPVPRankTime(300);
        mgr.AddPVPRankPlayerInfo(Info(8, keyvalue: 1, name: "Bo"));
        mgr.UpdateLastRequestFriendTime(400);
        mgr.AddFriendInfo(Info(9, keyvalue: 15, name: "Cy", pfkey: "fb9", time: 66));
        mgr.AddCurrentPVPTargetList(Info(10, keyvalue: 4, name: "Di", face: 2, level: 9, data: "d", pfkey: "pk10", combat: 77, time: 88));

        Assert.Equal(
            "{\"_uLastRequestCombatRankTime\":100,\"CMR_CNT\":1,"
            + "\"CMR_ID0\":7,\"CMR_FC0\":3,\"CMR_KV0\":900,\"CMR_LV0\":20,\"CMR_NA0\":\"Ash\",\"CMR_PD0\":\"{\\u0022LEV\\u0022:20}\",\"CMR_PK0\":\"pk7\",\"CMR_CB0\":1234,\"CMR_LT0\":55,"
            + "\"_uLastRequestMapLevelRankTime\":200,\"MLR_CNT\":0,"
            + "\"_uLastRequestPVPRankTime\":300,\"PVPR_CNT\":1,"
            + "\"PVPR_ID0\":8,\"PVPR_FC0\":0,\"PVPR_KV0\":1,\"PVPR_LV0\":1,\"PVPR_NA0\":\"Bo\",\"PVPR_PD0\":\"\",\"PVPR_PK0\":\"\",\"PVPR_CB0\":0,\"PVPR_LT0\":0,"
            + "\"_uLastRequestSNSFriendTime\":400,\"FD_CNT\":1,"
            + "\"FD_ID0\":9,\"FD_FC0\":0,\"FD_KV0\":15,\"FD_LV0\":1,\"FD_NA0\":\"Cy\",\"FD_PD0\":\"\",\"FD_PK0\":\"fb9\",\"FD_CB0\":0,\"FD_LT0\":66,"
            + "\"pvptargetlist\":{\"targetlistamount\":1,"
            + "\"pvp_id0\":10,\"pvp_keyvalue0\":4,\"pvp_name0\":\"Di\",\"pvp_data0\":\"d\",\"pvp_pfkey0\":\"pk10\",\"pvp_combat0\":77,\"pvp_level0\":9,\"pvp_face0\":2}}",
            mgr.PackJsonData());
    }

    [Fact]
    public void EmptyCacheWritesAnEmptyOpponentListAndLargeTimesAsNumbers()
    {
        var mgr = new DataManager();
        // The largest uint has to come out as 4294967295; passing through a signed int would give
        // -1.
        mgr.UpdateLastRequestPVPRankTime(uint.MaxValue);

        Assert.Equal(
            "{\"_uLastRequestCombatRankTime\":0,\"CMR_CNT\":0,\"_uLastRequestMapLevelRankTime\":0,\"MLR_CNT\":0,"
            + "\"_uLastRequestPVPRankTime\":4294967295,\"PVPR_CNT\":0,\"_uLastRequestSNSFriendTime\":0,\"FD_CNT\":0,"
            + "\"pvptargetlist\":{\"targetlistamount\":0}}",
            mgr.PackJsonData());
    }

    /// <summary>
    /// One entry per list, with different values, so that a list read into the wrong place would
    /// show up.
    /// </summary>
    [Fact]
    public void CacheJsonReadsBackEveryListButTheOpponentsUpdateTime()
    {
        var source = new DataManager();
        source.UpdateLastRequestCombatRankTime(1);
        source.AddCombatRankPlayerInfo(Info(1, keyvalue: 11, name: "A", data: "x", time: 5));
        source.UpdateLastRequestMapLevelRankTime(2);
        source.AddExploreMapLevRankPlayerInfo(Info(2, keyvalue: 12, name: "B"));
        source.UpdateLastRequestPVPRankTime(3);
        source.AddPVPRankPlayerInfo(Info(3, keyvalue: 13, name: "C"));
        source.UpdateLastRequestFriendTime(4);
        source.AddFriendInfo(Info(4, keyvalue: 14, name: "D", pfkey: "k"));
        // The time of 99 is set to show that it gets lost: the copy reads 0 for it below.
        source.AddCurrentPVPTargetList(Info(5, keyvalue: 15, name: "E", time: 99));
        // Goes to the pool, since id 6 is in no ranking; the copy must not know it.
        source.UpdatePlayerInfoPool(6, false, "pool");

        var copy = new DataManager();
        Assert.True(copy.UnpackFromJsonData(source.PackJsonData()));

        // Packing the copy again compares the saved fields at once. What the text leaves out, the
        // opponent's time and the pool, needs its own checks below.
        Assert.Equal(source.PackJsonData(), copy.PackJsonData());
        Assert.Equal((1u, 2u, 3u, 4u), (copy.GetLastRequestCombatRankTime(), copy.GetLastRequestMapLevelRankTime(), copy.GetLastRequestPVPRankTime(), copy.GetLastRequestFriendTime()));
        Assert.Equal(5u, copy.GetCombatRankPlayerByIdx(0)!._lastUpdateTime);
        Assert.Equal(0u, copy.GetCurrentPVPTargetByIdx(0)!._lastUpdateTime);
        Assert.Null(copy.GetPlayerInfoFromPool(6, false));
        Assert.Same(copy.GetFriendByPFKey("k"), copy._arrFriendsPlayerInfoList[0]);
    }

    [Fact]
    public void NumbersStoredAsDigitTextsReadTheSame()
    {
        var mgr = new DataManager();

        // Counts, ids and times in quotes are read as numbers. The text also has no pvptargetlist,
        // which still reads successfully and leaves the opponents empty.
        Assert.True(mgr.UnpackFromJsonData(
            "{\"_uLastRequestCombatRankTime\":\"42\",\"CMR_CNT\":\"1\",\"CMR_ID0\":\"7\",\"CMR_FC0\":0,\"CMR_KV0\":1,\"CMR_LV0\":2,"
            + "\"CMR_NA0\":\"N\",\"CMR_PD0\":\"\",\"CMR_PK0\":\"\",\"CMR_CB0\":0,\"CMR_LT0\":0,"
            + "\"_uLastRequestMapLevelRankTime\":0,\"MLR_CNT\":0,\"_uLastRequestPVPRankTime\":0,\"PVPR_CNT\":0,"
            + "\"_uLastRequestSNSFriendTime\":0,\"FD_CNT\":0}"));

        Assert.Equal(42u, mgr.GetLastRequestCombatRankTime());
        Assert.Equal(7u, mgr.GetCombatRankPlayerByIdx(0)!._idPlayer);
        Assert.Equal(0, mgr.GetCurrentPVPTargetListAmount());
    }

    /// <summary>
    /// The cases are a missing count, a negative one, a time that is no number, a count of 1
    /// without its entry, broken syntax, and a member named twice in the outer and in the inner
    /// object.
    /// </summary>
    [Theory]
    [InlineData("\"FD_CNT\":0,", "")]
    [InlineData("\"FD_CNT\":0,", "\"FD_CNT\":-1,")]
    [InlineData("\"_uLastRequestPVPRankTime\":3,", "\"_uLastRequestPVPRankTime\":\"soon\",")]
    [InlineData("\"pvptargetlist\":{\"targetlistamount\":0}", "\"pvptargetlist\":{\"targetlistamount\":1}")]
    [InlineData("{", "[")]
    [InlineData("\"CMR_CNT\":1,", "\"CMR_CNT\":1,\"CMR_CNT\":1,")]
    [InlineData("\"targetlistamount\":0", "\"targetlistamount\":0,\"targetlistamount\":0")]
    public void ACacheTextThatFailsToReadLeavesEveryListEmptyAndEveryTime0(string find, string replace)
    {
        // Filled so that the packed text contains the pieces the cases search for, such as a fight
        // power count of 1 and an arena time of 3.
        var source = new DataManager();
        source.UpdateLastRequestCombatRankTime(1);
        source.AddCombatRankPlayerInfo(Info(1, keyvalue: 2, name: "A"));
        source.UpdateLastRequestPVPRankTime(3);
        var broken = source.PackJsonData().Replace(find, replace, StringComparison.Ordinal);
        var mgr = new DataManager();
        // Gives the target something to lose: a failed read must also wipe the old friend and
        // time, not just skip the new ones.
        mgr.AddFriendInfo(Info(9, keyvalue: 1, name: "Old"));
        mgr.UpdateLastRequestFriendTime(8);

        Assert.False(mgr.UnpackFromJsonData(broken));

        // A new manager packs to the empty state, so equal texts mean that nothing was left
        // behind, neither from before nor from the part read ahead of the error.
        Assert.Equal(new DataManager().PackJsonData(), mgr.PackJsonData());
    }

    /// <summary>
    /// Equal ranks do not always keep their order. With 2, 2, 1, the entry with id 3 changes places
    /// with id 1, giving 3, 2, 1, where a stable sort would give 3, 1, 2. Replacing the sort with a
    /// stable one would therefore fail here. In the uint.MaxValue case a signed comparison would
    /// see -1 and put that entry first.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 5, 2, 9, 2 }, new uint[] { 2, 4, 1, 3 })]
    [InlineData(new uint[] { 2, 2, 1 }, new uint[] { 3, 2, 1 })]
    [InlineData(new uint[] { 3, 1, 1 }, new uint[] { 2, 3, 1 })]
    [InlineData(new uint[] { uint.MaxValue, 7, 0 }, new uint[] { 3, 2, 1 })]
    [InlineData(new uint[] { }, new uint[] { })]
    public void OpponentsSortByExchangeAscendingAsUnsigned(uint[] ranks, uint[] idsAfter)
    {
        var mgr = new DataManager();
        for (int i = 0; i < ranks.Length; i++)
        {
            // Ids are the starting positions counted from 1, so the expected ids show where each
            // entry moved.
            mgr.AddCurrentPVPTargetList(Info((uint)(i + 1), keyvalue: ranks[i]));
        }

        mgr.SortCurrentPVPTargetList();

        Assert.Equal(idsAfter, mgr._arrCurrentPvpTargetList.Select(p => p._idPlayer));
    }

    /// <summary>
    /// Id 5 is put in three rankings under different names, so the object returned tells which list
    /// was searched first.
    /// </summary>
    [Fact]
    public void PoolLookupTakesArenaRankingForDuelsElseFightPowerMapLevelThenPool()
    {
        var mgr = new DataManager();
        var arena = Info(5, name: "arena");
        var combat = Info(5, name: "combat");
        var mapLevel = Info(5, name: "map");
        mgr.AddPVPRankPlayerInfo(arena);
        mgr.AddCombatRankPlayerInfo(combat);
        mgr.AddExploreMapLevRankPlayerInfo(mapLevel);
        // A second entry with the same id in one list; the first one must be found.
        mgr.AddExploreMapLevRankPlayerInfo(Info(5, name: "second map entry"));
        mgr.UpdatePlayerInfoPool(6, false, "r6");
        mgr.AddPVPRankPlayerInfo(Info(7, name: "arena only"));

        Assert.Same(arena, mgr.GetPlayerInfoFromPool(5, true));
        Assert.Same(combat, mgr.GetPlayerInfoFromPool(5, false));
        // A duel lookup looks in the arena ranking and not in the pool, so the pooled player 6 is
        // not found.
        Assert.Null(mgr.GetPlayerInfoFromPool(6, true));
        Assert.Equal("r6", mgr.GetPlayerInfoFromPool(6, false)!._playerdata);
        // The reverse holds too: a player known from the arena ranking alone is not found for
        // other purposes.
        Assert.Null(mgr.GetPlayerInfoFromPool(7, false));

        mgr.ClearCombatRankList();
        Assert.Same(mapLevel, mgr.GetPlayerInfoFromPool(5, false));
        mgr.ClearExploreMapLevRankList();
        // The arena entry with id 5 still exists, but this kind of lookup passes it over.
        Assert.Null(mgr.GetPlayerInfoFromPool(5, false));
    }

    [Fact]
    public void FetchedRecordsGoToBothRankingsOrToThePoolWithServerTime()
    {
        using var scope = new DataTestScope();
        // A fixed server time lets the test tell a newly stamped entry from one that kept its own
        // time.
        scope.Context.ServerTime = () => 5000;
        var mgr = new DataManager();
        var combat = Info(1, time: 11);
        var mapLevel = Info(1, time: 12);
        var arena = Info(2, time: 13);
        mgr.AddCombatRankPlayerInfo(combat);
        mgr.AddExploreMapLevRankPlayerInfo(mapLevel);
        mgr.AddPVPRankPlayerInfo(arena);

        // Player 1 is in two rankings and both entries get the data, but they keep their times of
        // 11 and 12. The arena update in the next call does stamp its entry with the server time.
        mgr.UpdatePlayerInfoPool(1, false, "both");
        mgr.UpdatePlayerInfoPool(2, true, "duel");
        // A duel record for a player missing from the arena ranking is dropped; it does not go to
        // the pool.
        mgr.UpdatePlayerInfoPool(3, true, "nowhere");
        mgr.UpdatePlayerInfoPool(4, false, "first");
        // Fetching the same player again adds a second pool entry and leaves the first unchanged.
        mgr.UpdatePlayerInfoPool(4, false, "again");

        Assert.Equal(("both", 11u), (combat._playerdata, combat._lastUpdateTime));
        Assert.Equal(("both", 12u), (mapLevel._playerdata, mapLevel._lastUpdateTime));
        Assert.Equal(("duel", 5000u), (arena._playerdata, arena._lastUpdateTime));
        Assert.Equal(new[] { "first", "again" }, mgr._arrOtherPlayer.Select(p => p._playerdata));
        var pooled = mgr._arrOtherPlayer[0];
        // A pooled player has just an id, data and time; the rest keeps its defaults, with level 1
        // and the others zero or empty.
        Assert.Equal((4u, 5000u, 1u, 0u, string.Empty), (pooled._idPlayer, pooled._lastUpdateTime, pooled._level, pooled._keyvalue, pooled._name));
        // With two entries for player 4 the lookup returns the older one, so the data fetched
        // later is not what callers get.
        Assert.Same(pooled, mgr.GetPlayerInfoFromPool(4, false));
    }

    [Fact]
    public void ListsClearAndIndexWithinBounds()
    {
        var mgr = new DataManager();
        mgr.UpdateLastRequestCombatRankTime(1);
        mgr.UpdateLastRequestMapLevelRankTime(2);
        mgr.UpdateLastRequestPVPRankTime(3);
        mgr.UpdateLastRequestFriendTime(4);
        mgr.AddCombatRankPlayerInfo(Info(1));
        mgr.AddExploreMapLevRankPlayerInfo(Info(2));
        mgr.AddPVPRankPlayerInfo(Info(3));
        mgr.AddFriendInfo(Info(4));
        mgr.AddCurrentPVPTargetList(Info(5));

        // Each list holds one entry, so -1 and 1 are the nearest indices outside it; they give
        // null and do not throw.
        Assert.Null(mgr.GetCombatRankPlayerByIdx(-1));
        Assert.Null(mgr.GetCombatRankPlayerByIdx(1));
        Assert.Null(mgr.GetExploreMapLevRankPlayerByIdx(1));
        Assert.Null(mgr.GetPVPRankPlayerByIdx(-1));
        Assert.Null(mgr.GetCurrentPVPTargetByIdx(1));
        Assert.Equal(3u, mgr.GetPVPRankPlayerByIdx(0)!._idPlayer);

        mgr.ClearCombatRankList();
        // Clearing a ranking also resets its own request time, and leaves the other lists and
        // times as they were.
        Assert.Equal((0, 0u, 1, 2u), (mgr.GetCombatRankPlayerAmount(), mgr.GetLastRequestCombatRankTime(), mgr.GetPVPRankPlayerAmount(), mgr.GetLastRequestMapLevelRankTime()));
        mgr.ClearExploreMapLevRankList();
        mgr.ClearPVPRankList();
        mgr.ClearFriendInfoList();
        mgr.ClearCurrentPVPTargetList();
        Assert.Equal((0, 0u, 0, 0u), (mgr.GetExploreMapLevRankPlayerAmount(), mgr.GetLastRequestMapLevelRankTime(), mgr.GetPVPRankPlayerAmount(), mgr.GetLastRequestPVPRankTime()));
        // The friend list differs from the rankings: clearing it keeps the last request time, here
        // 4.
        Assert.Equal((0, 4u), (mgr.GetCurrentPVPTargetListAmount(), mgr.GetLastRequestFriendTime()));
        Assert.Null(mgr.GetFriendByPFKey(string.Empty));
    }

    [Fact]
    public void AFriendWithAKnownIdIsReplacedWhereItStands()
    {
        var mgr = new DataManager();
        mgr.AddFriendInfo(Info(1, name: "one", pfkey: "a"));
        mgr.AddFriendInfo(Info(2, name: "two", pfkey: "b"));
        // Same id but a new name and key, so the old key must stop working once the entry is
        // replaced.
        var newer = Info(1, name: "one again", pfkey: "A");

        mgr.AddFriendInfo(newer);

        Assert.Equal(new[] { "one again", "two" }, mgr._arrFriendsPlayerInfoList.Select(p => p._name));
        // Keys are compared with case, so "A" finds the new entry and "a" finds nothing.
        Assert.Same(newer, mgr.GetFriendByPFKey("A"));
        Assert.Null(mgr.GetFriendByPFKey("a"));
    }

    [Fact]
    public void CacheFileRestoresTheListsButNotThePool()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var mgr = scope.Install();
        mgr.UpdateLastRequestCombatRankTime(10);
        mgr.AddCombatRankPlayerInfo(Info(1, keyvalue: 3000, name: "Top"));
        mgr.AddCurrentPVPTargetList(Info(2, keyvalue: 17, name: "Foe"));
        // Added so that the empty pool after loading means it was left out of the file, not that
        // it was empty before.
        mgr.UpdatePlayerInfoPool(3, false, "pool");

        mgr.SaveCacheData();
        // Opens the file without the manager to check the stored form: a single value named cache,
        // whose decrypted text is the packed JSON.
        var saved = SavedObject.ReadFrom(scope.Runtime.Data, DataManager.CacheFileName, DataManager.SavedKind);
        var restored = DataManager.LoadCacheData(scope.Runtime.Data);

        Assert.Equal(new[] { "cache" }, saved.Names);
        Assert.Equal(mgr.PackJsonData(), UserData.Decrypt(saved.GetText("cache")));
        Assert.NotNull(restored);
        // Works as a comparison because neither text contains the pool or the opponents' times.
        Assert.Equal(mgr.PackJsonData(), restored.PackJsonData());
        Assert.Empty(restored._arrOtherPlayer);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void CacheUnderAnotherDeviceIdReadsAsEmpty()
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        var mgr = scope.Install();
        mgr.AddPVPRankPlayerInfo(Info(1, name: "Top"));
        mgr.SaveCacheData();
        // The device id is changed between saving and loading, so the text was encrypted under one
        // id and is decrypted under another.
        scope.Runtime.Preferences.SetText(UserData.DeviceIdKey, "another-device");

        var restored = DataManager.LoadCacheData(scope.Runtime.Data);

        // The file itself is sound, so a manager is still returned, with empty lists and without a
        // logged error.
        Assert.NotNull(restored);
        Assert.Equal(0, restored.GetPVPRankPlayerAmount());
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void MissingOrForeignCacheGivesNoManagerAndAMissingValueIsLogged()
    {
        using var scope = new DataTestScope();
        var data = scope.Runtime.Data;

        // A missing file is a normal case and logs nothing; the count of one error below depends
        // on that.
        Assert.Null(DataManager.LoadCacheData(data));

        // A readable file of the wrong kind, here that of the user data, gives null and logs one
        // error.
        new SavedObject(UserData.SavedKind).WriteTo(data, DataManager.CacheFileName);
        Assert.Null(DataManager.LoadCacheData(data));
        Assert.Single(scope.Errors);

        // Right kind, but without the value named cache: this gives an empty manager and not null,
        // and the problem is logged.
        new SavedObject(DataManager.SavedKind).AddText("other", "x").WriteTo(data, DataManager.CacheFileName);
        var empty = DataManager.LoadCacheData(data);
        Assert.NotNull(empty);
        Assert.Equal(new DataManager().PackJsonData(), empty.PackJsonData());
        // The error list goes on growing through the test, so the last entry is the one from this
        // load.
        Assert.StartsWith("DataManager SerializableData Failed!", scope.Errors[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes a new entry on each call, which the Assert.Same checks rely on. The defaults match
    /// those of a pooled player, with level 1, so a test names just the fields it is about.
    /// </summary>
    internal static PlayerInfo Info(uint id, uint keyvalue = 0, string name = "", uint face = 0, uint level = 1, string data = "", string pfkey = "", uint combat = 0, uint time = 0) =>
        new()
        {
            _idPlayer = id,
            _keyvalue = keyvalue,
            _name = name,
            _uFace = face,
            _level = level,
            _playerdata = data,
            _strPFKey = pfkey,
            _combat = combat,
            _lastUpdateTime = time,
        };
}
