/*
 * Checks the JSON text a player is saved to and rebuilt from, including arena records, and the
 * shorter public profile. PackToJsonData writes the full record for false and the profile for
 * true, and Create reads a record back into a new Player. Some tests splice members into a freshly
 * packed record to exercise the reader alone. Opponents found in a record go to the installed
 * DataManager, so that one has to be in place before Create runs.
 */
namespace Delve.Game.Tests;

public class PlayerRecordTests
{
    [Fact]
    public void FullRecordRoundTripsTheHero()
    {
        using var scope = new DataTestScope();
        var hero = new Player { _uLevel = 12, _uStrVal = 3, _uIntVal = 4, _uAgiVal = 5, _uVitVal = 6, _uFace = 7, _nGem = 150, _nEnergy = 20, _nSoul = 9, _uExp = 1234, _nHp = 321, _nMp = 45, _uMaxMapLevel = 8, _uNewFlag = 1, _fGameTime = 3600.25, _uLastLoginServerTime = 1700000000 };
        hero.SetName("Ysolde \"the Bold\"");
        var won = new PVPRecord();
        won.Set(new PlayerInfo { _idPlayer = 77, _uFace = 2, _level = 30, _name = "Rival", _keyvalue = 5, _strPFKey = "pk", _playerdata = "rec", _combat = 999, _lastUpdateTime = 42 }, true, "2026-01-01 12:00");
        hero._arrPVPRecord.Add(won);
        hero._arrPVPRecord.Add(new PVPRecord { _idPlayer = 78, _name = "Other", _time = "t" });
        hero.ResetPackageOpenFlag(false); // as every built hero has its start sizes
        hero.CalaculatePlayerAttr();
        // Health is set again after the calculation, so the saved figure is 321 whatever the
        // calculation did to it.
        hero._nHp = 321;

        var text = hero.PackToJsonData(false);
        var copy = new Player();

        Assert.True(copy.Create(text));
        // Packing the copy again compares every written member at once, but it can't reveal
        // members that are never written; the checks on the arena record cover those.
        Assert.Equal(text, copy.PackToJsonData(false));
        Assert.False(copy.IsNewPlayer());
        var record = copy.GetPVPRecord(0)!;
        Assert.Equal((77u, 30u, "Rival", 5u, "pk", 999u, true, "2026-01-01 12:00"), (record._idPlayer, record._level, record._name, record._keyvalue, record._strPFKey, record._combat, record._bWin, record._time));
        // Face, player data and update time were set on the opponent but are not kept in the saved
        // arena record, so they read back as defaults.
        Assert.Equal((0u, string.Empty, 0u), (record._uFace, record._playerdata, record._lastUpdateTime));
        Assert.Null(copy.GetPVPRecord(2));
    }

    [Fact]
    public void ProfileHoldsOnlyThePublicMembers()
    {
        using var game = new DataTestScope();
        var hero = new Player { _uLevel = 3, _nGem = 50, _uFace = 0 };

        var profile = hero.PackToJsonData(true);
        // The start and end are compared literally, which fixes member names and order there,
        // while the content of RD stays open.
        Assert.StartsWith("{\"LEV\":3,\"STR\":0,\"INT\":0,\"AGI\":0,\"VIT\":0,\"NAME\":\"NONAME\",\"FACE\":0,\"SK\":{\"SKA\":0},\"RD\":{", profile);
        Assert.EndsWith(",\"PETCNT\":0,\"WLEV\":0,\"WSTARS\":0,\"WVIEW\":0,\"WLOSES\":0}", profile);
        Assert.DoesNotContain("_nGem", profile);
    }

    /// <summary>
    /// The face is copied here although the saved record drops it; the update time stays 0 in spite
    /// of the 99 given.
    /// </summary>
    [Fact]
    public void PvpSetCopiesTheOpponentButNotItsUpdateTime()
    {
        var record = new PVPRecord();

        record.Set(new PlayerInfo { _idPlayer = 1, _lastUpdateTime = 99, _uFace = 4 }, false, "now");

        Assert.Equal((1u, 4u, 0u, false, "now"), (record._idPlayer, record._uFace, record._lastUpdateTime, record._bWin, record._time));
    }

    /// <summary>
    /// A win value of 2 must read as a loss, since just 1 means won, and the absent level member
    /// leaves the level at 1. The id is given as text to show that it still reads as a number. The
    /// key RD0_idpalyer has to keep its spelling, because the reader looks for exactly that name.
    /// </summary>
    [Fact]
    public void ArenaRecordReadsWinOnlyFromOneAndKeepsLevelOneWithoutIt()
    {
        using var scope = new DataTestScope();
        var text = new Player().PackToJsonData(false).Replace(
            "\"PVPRD\":{\"cnt\":0}",
            "\"PVPRD\":{\"cnt\":1,\"RD0_idpalyer\":\"5\",\"RD0_keyvalue\":1,\"RD0_combat\":2,\"RD0_name\":\"N\",\"RD0_strPFKey\":\"K\",\"RD0_win\":2,\"RD0_time\":\"T\"}",
            StringComparison.Ordinal);
        var hero = new Player();

        Assert.True(hero.Create(text));

        var record = hero.GetPVPRecord(0)!;
        Assert.Equal((5u, false, 1u), (record._idPlayer, record._bWin, record._level));
    }

    /// <summary>
    /// The list is read from the player's record but lands in the manager, which is why the
    /// assertions ask mgr and not the player.
    /// </summary>
    [Fact]
    public void OpponentsInTheRecordJoinTheDataManagersList()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        var text = new Player().PackToJsonData(false).Replace(
            "\"pvptargetlist\":{\"targetlistamount\":0}",
            "\"pvptargetlist\":{\"targetlistamount\":1,\"pvp_id0\":3,\"pvp_keyvalue0\":4,\"pvp_name0\":\"F\",\"pvp_data0\":\"\",\"pvp_pfkey0\":\"\",\"pvp_combat0\":0,\"pvp_level0\":2,\"pvp_face0\":1}",
            StringComparison.Ordinal);

        Assert.True(new Player().Create(text));

        Assert.Equal((3u, 4u, "F"), (mgr.GetCurrentPVPTargetByIdx(0)!._idPlayer, mgr.GetCurrentPVPTargetByIdx(0)!._keyvalue, mgr.GetCurrentPVPTargetByIdx(0)!._name));
    }

    /// <summary>
    /// Empty text counts as success and leaves a new level 1 hero; unreadable text fails at level
    /// 1. The incomplete object fails too, but its level 2 stays: members read before the failure
    /// are not rolled back.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"LEV\":2,\"STR\":1}")]
    public void EmptyOrBrokenRecordGivesANewHeroAsFarAsItReads(string text)
    {
        using var game = new DataTestScope();
        var hero = new Player();

        Assert.Equal(text.Length == 0, hero.Create(text));
        Assert.True(hero.IsNewPlayer());
        Assert.Equal(text.StartsWith('{') ? 2u : 1u, hero._uLevel);
    }
}
