/*
 * Checks the JSON record that GameMap.PackToJsonData writes and StartLoadingFromJsonData reads:
 * level, layout, hero position, fog and cleared blocks. Some tests only start a map and place
 * blocks with MapFixture, which is enough to pack a record; others load the small layout fully to
 * see that the record survives a resume. The later tests go through DataManager and the user data,
 * where the record is kept, replaced or dropped.
 */
using System.Numerics;
using System.Text;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class MapSaveRecordTests : IDisposable
{
    private const uint Floors = 901;

    /// <summary>
    /// Row 10 holds the spawn cell at column 5 and a falling floor at column 7; row 12 holds a
    /// monster at column 5 and a chest at column 7.
    /// </summary>
    private readonly LevelScope _scope = new(new Dictionary<uint, string>
    {
        [Floors] = Layout(Strip(10, 5, 12, (10, 5, Cell(0, 1, 1)), (10, 7, Cell(1, 16, 1)), (12, 5, Cell(1, 80, 0)), (12, 7, Cell(1, 5, 0)))),
    });

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Builds the expected text by hand, without the code under test, so that member order and
    /// number format are compared character by character.
    /// </summary>
    private static string Expected(uint level, uint scene, Vector3 pos, Func<int, int, int> mask, params (int I, int J)[] cleared)
    {
        // The float is widened before it is written, so 0.1f appears as 0.10000000149011612 and
        // not as 0.1.
        static string N(float f) => System.Text.Json.JsonSerializer.Serialize((double)f);
        var text = new StringBuilder();
        text.Append("{\"_idMapLevel\":").Append(level).Append(",\"_idMapScene\":").Append(scene);
        text.Append(",\"posx\":").Append(N(pos.X)).Append(",\"posy\":").Append(N(pos.Y)).Append(",\"posz\":").Append(N(pos.Z));
        // Writes 2,500 fog members with the column running fastest: maskx0y0, maskx0y1 and so on
        // up to maskx49y49.
        for (int i = 0; i < 50; i++)
        {
            for (int j = 0; j < 50; j++)
            {
                text.Append(",\"maskx").Append(i).Append('y').Append(j).Append("\":").Append(mask(i, j));
            }
        }

        // The count comes before the pairs and is written even when it is 0, with no pair after
        // it.
        text.Append(",\"clearblockamount\":").Append(cleared.Length);
        for (int k = 0; k < cleared.Length; k++)
        {
            text.Append(",\"cbx").Append(k).Append("\":").Append(cleared[k].I).Append(",\"cby").Append(k).Append("\":").Append(cleared[k].J);
        }

        return text.Append('}').ToString();
    }

    [Fact]
    public void RecordWritesItsMembersInOrderWithTheUntouchedFogAndNoClearedBlock()
    {
        var map = new GameMap();
        map.StartLoading(3, 7, 0);
        Assert.Equal(Expected(3, 7, _scope.Hero.GetMapPosition(), (_, _) => 1), map.PackToJsonData());
    }

    /// <summary>
    /// Placed as (9, 3) then (2, 40), the blocks come out sorted by row and then column, so cbx0 is
    /// 2, cby0 is 40, cbx1 is 9 and cby1 is 3. Both arguments of Clear count as cleared.
    /// </summary>
    [Fact]
    public void ClearedBlocksAreListedInScanOrderAndOnlyWhenTheyExist()
    {
        var map = new GameMap();
        map.StartLoading(4, 2, 0);
        MapFixture.Place(map, 9, 3).GetMapBlockInfo()!.Clear(true);
        MapFixture.Place(map, 2, 40).GetMapBlockInfo()!.Clear(false);
        MapFixture.Place(map, 5, 5);
        map._arrBlockClearFlag[6, 6] = true;
        MapFixture.Place(map, 6, 6); // recorded as cleared but its block is not
        map._arrBlockMaskFlag[0, 1] = false;
        Assert.Equal(Expected(4, 2, _scope.Hero.GetMapPosition(), (i, j) => i == 0 && j == 1 ? 0 : 1, (2, 40), (9, 3)), map.PackToJsonData());
    }

    [Fact]
    public void RecordReadBackRestoresLevelLayoutPositionFogAndClearedBlocks()
    {
        var map = new GameMap();
        map.StartLoading(12, 34, 0);
        map._arrBlockMaskFlag[10, 10] = false;
        map._arrBlockMaskFlag[49, 0] = false;
        MapFixture.Place(map, 8, 9).GetMapBlockInfo()!.Clear(true);
        var record = map.PackToJsonData();

        var back = new GameMap();
        Assert.Equal(12u, back.StartLoadingFromJsonData(record));
        Assert.Equal(34u, back._idMapScene);
        Assert.Equal(GameMap.RestoredSceneLoop, back._uMapSceneLoop);
        // Reading the record only starts the loading. The fog and clear flags are set already,
        // while the blocks come with the later steps.
        Assert.False(back.IsLoadingFinish());
        Assert.Equal(_scope.Hero.GetMapPosition(), back.GetPlayerSpawnPoint());
        Assert.False(back.IsBlockMask(10, 10));
        Assert.False(back.IsBlockMask(49, 0));
        Assert.True(back.IsBlockMask(10, 11));
        Assert.True(back._arrBlockClearFlag[8, 9]);
        // Makes sure that no other cell was flagged. Cast is needed because a two-dimensional
        // array has no generic enumerator for LINQ.
        Assert.Equal(1, back._arrBlockClearFlag.Cast<bool>().Count(c => c));
    }

    /// <summary>
    /// The text can match only if loading marks the monster block at (12, 5) clear again, and
    /// leaves the hero's position and the fog at (10, 6) as the record had them.
    /// </summary>
    [Fact]
    public void RecordOfALoadedLevelWrittenAgainRightAfterResumingIsTheSame()
    {
        var map = _scope.Start(Floors);
        Load(map);
        map._arrBlockMaskFlag[10, 6] = false;
        map.GetGameMapBlock(12, 5)!.Clear(0f);
        var record = map.PackToJsonData();

        var back = new GameMap();
        _scope.App.SetGameMap(back);
        back.StartLoadingFromJsonData(record);
        Load(back);
        Assert.Equal(record, back.PackToJsonData());
    }

    /// <summary>
    /// Fog needs the value 1, as a number or as a string. Other numbers, such as 2 or -1, count as
    /// revealed.
    /// </summary>
    [Theory]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("\"1\"", true)]
    [InlineData("1", true)]
    [InlineData("-1", false)]
    public void FogMemberOtherThanOneReadsAsRevealed(string value, bool fogged)
    {
        var map = new GameMap();
        map.StartLoading(1, 1, 0);
        var record = map.PackToJsonData().Replace("\"maskx3y4\":1", "\"maskx3y4\":" + value, StringComparison.Ordinal);
        var back = new GameMap();
        back.StartLoadingFromJsonData(record);
        Assert.Equal(fogged, back.IsBlockMask(3, 4));
    }

    /// <summary>
    /// The order matters: a save without a map records nothing, a save with a living hero records
    /// the map, a save at 0 health keeps that text, and a save after revival replaces it.
    /// </summary>
    [Fact]
    public void EverySaveRebuildsTheRecordWhileTheHeroLivesAndKeepsTheLastOneOnceItIsDead()
    {
        var data = DataManager.Instance!;
        var user = data.GetUserData()!;
        _scope.Hero._nHp = 10;
        data.SaveUserData();
        Assert.Equal(string.Empty, user.GetMapData()); // no map: nothing to record

        var map = _scope.Start(Floors);
        Load(map);
        data.SaveUserData();
        var alive = user.GetMapData();
        Assert.Equal(map.PackToJsonData(), alive);

        _scope.Hero._nHp = 0;
        // Changes the map so that a record rebuilt at this point would differ from the kept one.
        map._arrBlockMaskFlag[1, 1] = false;
        data.SaveUserData();
        Assert.Equal(alive, user.GetMapData());

        _scope.Hero._nHp = 10;
        data.SaveUserData();
        Assert.Equal(map.PackToJsonData(), user.GetMapData());
        Assert.NotEqual(alive, user.GetMapData());
    }

    [Fact]
    public void FallenFloorStaysGoneThroughEveryLaterResume()
    {
        var map = _scope.Start(Floors);
        Load(map);
        map.GetGameMapBlock(10, 7)!.OnFunctionActiveLeave(_scope.Hero);
        Assert.False(map.IsBlockOpen(10, 7));
        var record = map.PackToJsonData();

        // Resumes twice because the second round reads a record written while the cell had no
        // block. The cell must still be listed then, or the floor would come back.
        for (int resume = 0; resume < 2; resume++)
        {
            var back = new GameMap();
            _scope.App.SetGameMap(back);
            back.StartLoadingFromJsonData(record);
            Load(back);
            Assert.Null(back.GetGameMapBlock(10, 7));
            Assert.False(back.IsBlockOpen(10, 7));
            record = back.PackToJsonData();
            Assert.Contains("\"cbx0\":10,\"cby0\":7", record, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Covers broken JSON, empty text, an array, missing members and a negative level. Each returns
    /// level 0 and reports the map as finished, so a loop waiting for loading ends.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"_idMapLevel\":3,\"_idMapScene\":1}")]
    [InlineData("{\"_idMapLevel\":-3}")]
    public void UnreadableRecordIsLoggedDroppedWithTheSnapshotAndNotRetried(string record)
    {
        var data = DataManager.Instance!;
        var user = data.GetUserData()!;
        user._mapdata = record;
        user._playerdatarollback = "{\"snapshot\":1}";

        var map = new GameMap();
        _scope.App.SetGameMap(map);
        Assert.Equal(0u, map.StartLoadingFromJsonData(record));
        Assert.True(map.IsLoadingFinish());
        Assert.Contains(_scope.Errors, e => e.Contains("saved map record does not read", StringComparison.Ordinal));
        Assert.Equal(string.Empty, user.GetMapData());
        Assert.Equal(string.Empty, user.GetRollBackData());
        // Saves again with the failed map still set in the app, to show that it does not write a
        // new record.
        data.SaveUserData();
        Assert.Equal(string.Empty, user.GetMapData());
    }

    [Fact]
    public void ClearedCellsOffTheGridAreLoggedAndSkipped()
    {
        var map = new GameMap();
        map.StartLoading(2, 2, 0);
        MapFixture.Place(map, 4, 4).GetMapBlockInfo()!.Clear(true);
        // Raises the count to 3 and adds rows 50 and -1, just past either end of the grid. The
        // added pairs stand before cbx0, so the reader has to find members by name and not by
        // position.
        var record = map.PackToJsonData().Replace("\"clearblockamount\":1,", "\"clearblockamount\":3,\"cbx1\":50,\"cby1\":3,\"cbx2\":-1,\"cby2\":0,", StringComparison.Ordinal);
        var back = new GameMap();
        Assert.Equal(2u, back.StartLoadingFromJsonData(record));
        Assert.True(back._arrBlockClearFlag[4, 4]);
        Assert.Equal(2, _scope.Errors.Count(e => e.Contains("off the grid", StringComparison.Ordinal)));
    }
}
