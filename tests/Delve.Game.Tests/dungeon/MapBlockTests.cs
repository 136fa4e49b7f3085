/*
 * Drives GameMapBlock through its life on a real map: a block is placed, preloaded, then entered,
 * clicked, left or cleared, and the tests read the effects on the hero, the map, the interface,
 * the sound and the fights. The fixture starts one small level, and its helpers place and preload
 * blocks on it. Random rolls are queued in advance so that every chosen outcome is repeatable.
 * Level settings must be changed before a block is preloaded, because preloading picks chests,
 * runes and monsters from them.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class MapBlockTests : IDisposable
{
    private const uint Portal = 901;

    /// <summary>
    /// The two listed cells have coordinates starting with 30, while the tests place their blocks
    /// at 19 to 21, so the level's own cells stay out of the way.
    /// </summary>
    private readonly LevelScope _scope = new(new Dictionary<uint, string>
    {
        [Portal] = Layout(Strip(30, 5, 8, (30, 5, Cell(0, 1, 1)), (30, 8, Cell(1, 2, 1)))),
    });

    /// <summary>
    /// The teleport tests read the requested target function from the Teleports list of this map.
    /// </summary>
    private readonly TeleportRecordingMap _map;
    /// <summary>
    /// Filled only from the end of the level load onward, as the constructor subscribes after Load,
    /// so messages from loading do not appear here.
    /// </summary>
    private readonly List<(LogKind Kind, string Text)> _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own scope, map and
    /// log list.
    /// </summary>
    public MapBlockTests()
    {
        _map = _scope.Start(new TeleportRecordingMap(), Portal);
        Load(_map);
        _scope.Game.Runtime.Log.Subscribe(e => _log.Add((e.Kind, e.Text)));
        // Level 10 lets curse and monster chests appear; at level 1 they fall back to normal
        // chests, which one theory below checks by lowering this value.
        _scope.Hero._uMaxMapLevel = 10;
    }

    /// <summary>
    /// xUnit calls this after each test case, including one whose assertion failed.
    /// </summary>
    public void Dispose() => _scope.Dispose();

    private MapLevelConfig Config => _map._mapConfig!;

    /// <summary>
    /// Places a block without preloading it, so it has no content object or chosen monster yet. The
    /// last argument is true only for open type 1.
    /// </summary>
    private GameMapBlock Block(int x, int y, eBlockFuncType func, int open = 0) => MapFixture.Place(_map, x, y, (int)func, open, open == 1);

    /// <summary>
    /// Places a block and runs both preload steps, so the caller gets one whose kind and content
    /// are settled. Without draws, the random source is left as it is.
    /// </summary>
    private GameMapBlock Preloaded(int x, int y, eBlockFuncType func, int open = 0, params int[] draws)
    {
        var block = Block(x, y, func, open);
        if (draws.Length > 0)
        {
            // Queued after placing and directly before the preload, so the preload's percentage
            // roll is the one that takes the value.
            _scope.NextDraws(100, draws);
        }

        block.PreloadResouces(false);
        block.PreloadResoucesFinish(false);
        return block;
    }

    /// <summary>
    /// The first threshold greater than the roll wins. With 5, 15, 35, 100, rolls 0 to 4 give RMB,
    /// 5 to 14 gold, 15 to 34 silver and 35 to 99 normal. A roll of 60 against a last threshold of
    /// 60 passes them all and gives no chest. Two extra thresholds add the curse and monster kinds,
    /// at 80 to 89 and 90 to 99 here.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 0, eChestType.eChestRMB)]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 4, eChestType.eChestRMB)]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 5, eChestType.eChestGold)]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 14, eChestType.eChestGold)]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 15, eChestType.eChestSilver)]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 34, eChestType.eChestSilver)]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 35, eChestType.eChestNormal)]
    [InlineData(new uint[] { 5, 15, 35, 100 }, 99, eChestType.eChestNormal)]
    [InlineData(new uint[] { 5, 15, 35, 60 }, 60, eChestType.eChestNone)]
    [InlineData(new uint[] { 5, 15, 35, 80, 90, 100 }, 85, eChestType.eChestStatus)]
    [InlineData(new uint[] { 5, 15, 35, 80, 90, 100 }, 95, eChestType.eChestMonster)]
    public void ChestKindFollowsTheCumulativeThresholds(uint[] thresholds, int roll, eChestType kind)
    {
        Config.arrChestSpawnPercent = thresholds.ToList();
        var chest = Preloaded(20, 20, eBlockFuncType.eBFTypeChest, 0, roll);
        Assert.Equal(kind, chest._uChestType);
        if (kind == eChestType.eChestNone)
        {
            // The block was placed as a wall, so a chest that does not appear must also open its
            // cell, or an invisible obstacle would remain.
            Assert.Equal(eBlockFuncType.eBFTypeNone, chest.GetMapBlockInfo()!._funcType);
            Assert.True(_map.IsBlockOpen(20, 20));
            Assert.Null(chest.GetFuncObject());
        }
        else
        {
            Assert.NotNull(chest.GetFuncObject());
        }
    }

    [Theory]
    [InlineData(85)]
    [InlineData(95)]
    public void CurseAndMonsterChestsAreNormalChestsUntilTheHeroPassedLevelOne(int roll)
    {
        _scope.Hero._uMaxMapLevel = 1;
        Config.arrChestSpawnPercent = new List<uint> { 5, 15, 35, 80, 90, 100 };
        // Only the first prefab differs from the rest, so the path check below proves that the
        // fallback takes the normal chest's prefab as well as its kind.
        Config.prefabChest = new List<string> { "tpl/content", "tpl/func", "tpl/func", "tpl/func" };
        var chest = Preloaded(20, 20, eBlockFuncType.eBFTypeChest, 0, roll);
        Assert.Equal(eChestType.eChestNormal, chest._uChestType);
        Assert.Equal("tpl/content", chest._prefabMapViewFuncObject!.Path);
    }

    [Fact]
    public void ChestKindWithoutItsDropTableEntryIsLoggedAndLeavesAnEmptyFloor()
    {
        Config.arrChestSpawnPercent = new List<uint> { 5, 15, 35, 100 };
        // One entry is enough for the normal chest, rolled with 50, but not for the gold chest,
        // kind 3, rolled with 10.
        Config.arrChestDropTableID = new List<uint> { 201 };
        var chest = Preloaded(20, 20, eBlockFuncType.eBFTypeChest, 0, 50);
        Assert.Equal(eChestType.eChestNormal, chest._uChestType);
        var gold = Preloaded(20, 22, eBlockFuncType.eBFTypeChest, 0, 10);
        Assert.Equal(eChestType.eChestNone, gold._uChestType);
        Assert.Equal(eBlockFuncType.eBFTypeNone, gold.GetMapBlockInfo()!._funcType);
        Assert.Contains(_scope.Errors, e => e.Contains("no drop table for chest kind 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// The comparison is strict: with 30 percent a roll of 29 stays and 30 does not. With 0 percent
    /// even a roll of 0 removes the chest.
    /// </summary>
    [Theory]
    [InlineData(30u, 0, true)]
    [InlineData(30u, 29, true)]
    [InlineData(30u, 30, false)]
    [InlineData(30u, 99, false)]
    [InlineData(0u, 0, false)]
    public void FriendsChestStaysWhenItsRollIsBelowThePercent(uint percent, int roll, bool stays)
    {
        Config.uFriendsChestSpawnPercent = percent;
        var chest = Preloaded(20, 20, eBlockFuncType.eBFTypeSNSChest, 0, roll);
        Assert.Equal(stays ? eChestType.eChestSNS : eChestType.eChestNone, chest._uChestType);
        Assert.Equal(stays ? eBlockFuncType.eBFTypeSNSChest : eBlockFuncType.eBFTypeNone, chest.GetMapBlockInfo()!._funcType);
    }

    [Fact]
    public void OpenedChestStaysAWallCountsAndShowsItsCurse()
    {
        _scope.Hero._uLimitOffsaleFlag = 1;
        Config.arrChestSpawnPercent = new List<uint> { 5, 15, 35, 80, 90, 100 };
        // Roll 85 lies between 80 and 90, which gives the curse chest; 95 further down gives the
        // monster chest.
        var curse = Preloaded(20, 20, eBlockFuncType.eBFTypeChest, 0, 85);
        curse.OnFunctionActive(_scope.Hero);
        Assert.True(curse.GetMapBlockInfo()!.IsClear());
        Assert.Equal(eBlockFuncType.eBFTypeChest, curse.GetMapBlockInfo()!._funcType);
        // Clearing marks the chest as used but keeps its function, and a block with the chest
        // function stays a wall.
        Assert.False(_map.IsBlockOpen(20, 20));
        Assert.Equal("You were cursed when you opened the chest!", _scope.Game.Ui.GetNotify()!.TipText);
        Assert.Equal("breakthing2", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioEffect));

        var monster = Preloaded(20, 22, eBlockFuncType.eBFTypeChest, 0, 95);
        monster.OnFunctionActive(_scope.Hero);
        Assert.Equal(1001u, monster._idMonster);
        // A single fight also shows that the curse chest opened before it started none.
        Assert.Same(monster, Assert.Single(_scope.App.Fights));
        monster.OnFunctionActive(_scope.Hero);
        Assert.Single(_scope.App.Fights); // opened once
        Assert.Equal(0u, _scope.Hero._uLimitOffsaleFlag); // the offer is made once
    }

    /// <summary>
    /// At server time 0 no box is offered and the window stays hidden, yet the flag drops to 0 in
    /// both rows: opening the first chest uses up the offer even when there is nothing to show.
    /// </summary>
    [Theory]
    [InlineData(1_700_000_000u, 11u)]
    [InlineData(0u, 0u)]
    public void TheFirstChestOpenedOffersTheRecommendedLimitedBoxFilledInAndTheOfferIsMadeOnce(uint serverTime, uint box)
    {
        _scope.Application.SetServerTime(serverTime);
        _scope.Hero._uLimitOffsaleFlag = 1;
        var chest = Preloaded(20, 20, eBlockFuncType.eBFTypeChest, 0, 50);

        chest.OnFunctionActive(_scope.Hero);

        var offer = _scope.Game.Ui.GetOffsaleWnd()!;
        Assert.Equal(box != 0, offer.IsShow);
        Assert.Equal(box != 0, offer._tfGiftBox!.ActiveSelf);
        // The id is read only while the window is shown; otherwise 0 stands for no box.
        Assert.Equal(box, offer.IsShow ? offer._idRecommendGiftBox : 0u);
        Assert.Equal(0u, _scope.Hero._uLimitOffsaleFlag);
    }

    [Fact]
    public void TrapTakesItsShareOfTheMaximumHitPointsOnEveryEntry()
    {
        var hero = _scope.Hero;
        hero.GetAttr()._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 95;
        hero._nHp = 95;
        var trap = Preloaded(20, 20, eBlockFuncType.eBFTypeTrap, 1);
        trap.OnFunctionActive(hero);
        // A tenth of 95 is 9.5, and 9 points are taken. The second entry again takes 9, from 86 to
        // 77. A tenth of the current 86 would take only 8, so the share is based on the maximum.
        Assert.Equal(86, hero.GetHp());
        trap.OnFunctionActive(hero);
        Assert.Equal(77, hero.GetHp());
        // The trap must stay uncleared, since a cleared one would not hurt on the next entry.
        Assert.False(trap.GetMapBlockInfo()!.IsClear());
        Assert.Equal("playerdead", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioEffect));
    }

    /// <summary>
    /// The trap rows mark the edges after 10 points are lost: 30 leaves 20 and shows the guide, 31
    /// leaves 21 and does not, and 10 leaves 0, where a hero without hit points gets no guide
    /// either.
    /// </summary>
    [Theory]
    [InlineData("trap", 30, false, true)]
    [InlineData("trap", 31, false, false)]
    [InlineData("trap", 10, false, false)]
    [InlineData("trap", 30, true, false)]
    [InlineData("key", 100, false, true)]
    [InlineData("key", 100, true, false)]
    [InlineData("rune", 100, false, true)]
    [InlineData("rune", 100, true, false)]
    public void ABlockShowsItsDungeonGuideUntilItsFlagIsLearned(string block, int hp, bool learned, bool shown)
    {
        var (func, flag, guide) = block switch
        {
            "trap" => (eBlockFuncType.eBFTypeTrap, eLearnFlagType.eLearnKnowReturnCity, nameof(uiGame.ShowLearnHelpAboutReturnCity)),
            "key" => (eBlockFuncType.eBFTypeMonsterKey, eLearnFlagType.eLearnKnowKey, nameof(uiGame.ShowLearnHelpAboutGetDoorKey)),
            _ => (eBlockFuncType.eBFTypeStatusFlag, eLearnFlagType.eLearnKnowBlockRune, nameof(uiGame.ShowLearnHelpAboutRune)),
        };
        var data = DataManager.Instance!;
        data.SetLearnFlag(learned ? (uint)flag : 0u);
        var hero = _scope.Hero;
        hero.GetAttr()._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 100;
        hero._nHp = hp;
        var wnd = (uiGame)_scope.Game.Ui.GetGameWnd()!;

        var target = Preloaded(20, 20, func, 1);
        // The key guide belongs to clearing the monster block that holds the key, while the other
        // two belong to stepping onto the block.
        if (func == eBlockFuncType.eBFTypeMonsterKey)
        {
            target.Clear(0f);
        }
        else
        {
            target.OnFunctionActive(hero); // a trap of 10 % takes 10 of 100 hit points
        }

        // This checks that the guide was requested from the game window; the end of the test
        // checks that it really appears.
        Assert.Equal(shown, wnd.ShownGuides.Contains(guide));

        // The guide shows once the in-dungeon screen is up with the control it points at.
        var ui = _scope.Game.Ui;
        var help = ui.GetLearnHelp()!;
        // The flags are added with OR, so the tested guide's own flag keeps its state while the
        // enter-map and click-move guides count as learned.
        data.SetLearnFlag(data.GetLearnFlag() | (uint)(eLearnFlagType.eLearnEnterMap | eLearnFlagType.eLearnClickMove));
        ui.HideDialog(eUIGameWndType.eDialogStoryType);
        _scope.Application.SetRunState(true, true);
        ui.ShowWnd(eUIGameWndType.eUIGameType);
        // Runs at most 60 frames, two seconds of game time, and stops early once the guide is up.
        // When none is expected all the frames run, so a late guide would still be caught.
        for (int i = 0; i < 60 && !(help.IsGuideShowing && help._uLearnFlagType == flag); i++)
        {
            _scope.Game.Runtime.RunFrame(1f / 30f);
        }

        Assert.Equal(shown, help.IsGuideShowing && help._uLearnFlagType == flag);
    }

    [Fact]
    public void MagicPoolRestoresItsShareOfManaOnceAndStaysAWall()
    {
        var hero = _scope.Hero;
        hero.GetAttr()._arrAttrVal[(int)eRoleAttr.eRAMpVal] = 47;
        hero._nMp = 0;
        var pool = Preloaded(20, 20, eBlockFuncType.eBFTypeMagicPool);
        pool.OnFunctionActive(hero);
        // 14 points is just under 30 percent of 47, with the fraction dropped.
        Assert.Equal(14, hero.GetMp());
        Assert.Equal("drinkmedical", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioEffect));
        Assert.False(pool.GetFuncObject()!.FindChild("idleeffect")!.ActiveSelf);
        // Mana goes back to 0 so that a second refill would be visible.
        hero._nMp = 0;
        pool.OnFunctionActive(hero);
        Assert.Equal(0, hero.GetMp());
        Assert.Equal(eBlockFuncType.eBFTypeMagicPool, pool.GetMapBlockInfo()!._funcType);
        Assert.False(_map.IsBlockOpen(20, 20));

        // The drinking sound of the first pool has to be stopped, or it would hide whether the
        // second pool played one.
        AudioManager.Instance.Stop(_eAudioLayer.AudioEffect);
        hero._nMp = 47;
        var full = Preloaded(20, 22, eBlockFuncType.eBFTypeMagicPool);
        full.OnFunctionActive(hero);
        Assert.Equal(string.Empty, AudioManager.Instance.GetPlaying(_eAudioLayer.AudioEffect));
        // A pool entered with full mana is used up all the same, only without the sound.
        Assert.True(full.GetMapBlockInfo()!.IsClear());
    }

    [Fact]
    public void LockedDoorOpensOnlyWithTheKeyAndTakesIt()
    {
        var hero = _scope.Hero;
        var door = Preloaded(20, 20, eBlockFuncType.eBFTypeLockDoor);
        // Stepping onto the door without a key changes nothing; the locked message is checked
        // after a click.
        door.OnFunctionActive(hero);
        Assert.False(_map.IsBlockOpen(20, 20));
        Assert.False(door.GetMapBlockInfo()!.IsClear());
        door.OnPointerDown();
        Assert.Equal("The door is locked!", _scope.Game.Ui.GetNotify()!.TipText);
        Assert.False(_map.IsBlockOpen(20, 20));

        // The same click now opens the door, so the key alone makes the difference. The key is
        // consumed, and the earlier failed attempts do not count towards the achievement.
        hero.OnGetLockDoorKey();
        door.OnPointerDown();
        Assert.True(_map.IsBlockOpen(20, 20));
        Assert.False(hero.HasLockDoorKey());
        Assert.True(door.GetMapBlockInfo()!.IsClear());
        Assert.Equal(GameMapBlock.DefaultLayer, door.GetFuncObject()!.Layer);
        Assert.Equal(1u, hero.GetArchievement()._arrVal[(int)eAchievementType.eATExploreOpenLockDoor]);
    }

    [Fact]
    public void RuneGrantsItsStatusOnceAndCountsIt()
    {
        var hero = _scope.Hero;
        var rune = Preloaded(20, 20, eBlockFuncType.eBFTypeStatusFlag, 1);
        Assert.Equal(20001u, rune._idRune);
        // Added by hand so that there is a pulse component whose switching off can be observed.
        var pulse = rune.GetFuncObject()!.AddComponent<FadeOutInmat>();
        rune.OnFunctionActive(hero);
        Assert.Equal(1u, hero.GetRoleStatus().GetStatusOverlayAmount(20001));
        Assert.True(rune.GetMapBlockInfo()!.IsClear());
        Assert.True(rune.GetFuncObject()!.FindChild("fx")!.ActiveSelf);
        Assert.False(pulse.Enabled); // a used rune stops pulsing
        Assert.Equal(1u, hero.GetArchievement()._arrVal[(int)eAchievementType.eATExploreGetStatus]);
        rune.OnFunctionActive(hero); // a used rune is a plain floor
        Assert.Equal(eBlockFuncType.eBFTypeNone, rune.GetMapBlockInfo()!._funcType);
        Assert.Equal(1u, hero.GetRoleStatus().GetStatusOverlayAmount(20001));
        Assert.Equal(1u, hero.GetArchievement()._arrVal[(int)eAchievementType.eATExploreGetStatus]);
    }

    [Fact]
    public void ARuneOnAClosedBlockOpensTheWayThroughItOnceTaken()
    {
        // Both neighbours are open, which leaves the closed rune block as the only link between
        // them.
        Block(19, 20, eBlockFuncType.eBFTypeNone, 1);
        Block(21, 20, eBlockFuncType.eBFTypeNone, 1);
        var rune = Preloaded(20, 20, eBlockFuncType.eBFTypeStatusFlag);
        Assert.False(_map.IsBlockOpen(20, 20));
        Assert.Empty(_map.findPath(new Vector2(19, 20), new Vector2(21, 20)));
        rune.OnFunctionActive(_scope.Hero);
        Assert.True(_map.IsBlockOpen(20, 20));
        // The path lists the steps to take: it leaves out the starting cell and includes the
        // destination.
        Assert.Equal(new[] { new Vector2(20, 20), new Vector2(21, 20) }, _map.findPath(new Vector2(19, 20), new Vector2(21, 20)));
    }

    [Fact]
    public void RuneBlockOfALevelWithoutRunesIsLoggedAndLeftEmpty()
    {
        // The table must be emptied before the preload, which is when the rune is picked.
        Config.arrayStatusFlagIdTable = new List<uint>();
        var rune = Preloaded(20, 20, eBlockFuncType.eBFTypeStatusFlag, 1);
        Assert.Equal(GameMapBlock.NoRune, rune._idRune);
        Assert.Equal(eBlockFuncType.eBFTypeNone, rune.GetMapBlockInfo()!._funcType);
        Assert.Contains(_scope.Errors, e => e.Contains("lists no rune", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, eBlockFuncType.eBFTypeTransTargetPoint0)]
    [InlineData(1, (eBlockFuncType)61)]
    public void TeleportGoesToABlockOfAFunctionDrawnFromItsList(int draw, eBlockFuncType target)
    {
        var teleport = Preloaded(20, 20, eBlockFuncType.eBFTypeTransport0, 1);
        // Queued after the preload because the target is drawn on activation. The bound of 2
        // matches a list of two functions, where draw 0 gives the first and draw 1 gives 61.
        _scope.NextDraws(2, draw);
        teleport.OnFunctionActive(_scope.Hero);
        Assert.Equal(target, Assert.Single(_map.Teleports));
    }

    [Fact]
    public void TeleportWithoutTargetsIsLoggedAndDoesNotMove()
    {
        // Function 53 has no target list in this level, so activation logs an error and requests
        // no teleport.
        var teleport = Preloaded(20, 20, (eBlockFuncType)53, 1);
        teleport.OnFunctionActive(_scope.Hero);
        Assert.Empty(_map.Teleports);
        Assert.Contains(_scope.Errors, e => e.Contains("teleport 53", StringComparison.Ordinal));
    }

    [Fact]
    public void MonsterOnARespawnLoopWaitsForItsTime()
    {
        var data = DataManager.Instance!;
        var looping = data.GetMonsterData(1001)!;
        looping._uSpawnLoopTime = 3600;
        _scope.App.SetServerTime(1_800_000_000);
        var hero = _scope.Hero;
        // The same index in both arrays ties a monster to its last kill, here 600 seconds ago out
        // of a 3600 second loop.
        hero._arrKillMonsterIDS[0] = 1001;
        hero._arrKillMonsterLastTime[0] = 1_800_000_000 - 600;
        Config.arrayNormalMonsterIdTable = new List<uint> { 1001, 1002 };
        var block = Block(20, 20, eBlockFuncType.eBFTypeMonsterNormal);
        // The pick is random, so ten tries make it unlikely that a waiting monster goes unnoticed.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(1002u, block.GetSpawnMonsterId(eBlockFuncType.eBFTypeMonsterNormal));
        }

        Config.arrayNormalMonsterIdTable = new List<uint> { 1001 };
        var alone = Preloaded(20, 22, eBlockFuncType.eBFTypeMonsterNormal);
        // With its only candidate waiting, the block gets monster id 0 and turns into open, empty
        // floor rather than a wall with nothing in it.
        Assert.Equal(0u, alone._idMonster);
        Assert.Equal(eBlockFuncType.eBFTypeNone, alone.GetMapBlockInfo()!._funcType);
        Assert.True(_map.IsBlockOpen(20, 22));

        // Exactly 3600 seconds after the kill the monster is available again, so the end of the
        // wait is inclusive. The first block sees the new table and time because each call reads
        // them afresh.
        hero._arrKillMonsterLastTime[0] = 1_800_000_000 - 3600;
        Assert.Equal(1001u, block.GetSpawnMonsterId(eBlockFuncType.eBFTypeMonsterNormal));
    }

    /// <summary>
    /// The window runs from 43200 to 46800 seconds of the day with both ends included; one second
    /// outside either end gives id 0.
    /// </summary>
    [Theory]
    [InlineData(12 * 3600, true)]
    [InlineData((12 * 3600) + 1800, true)]
    [InlineData(13 * 3600, true)]
    [InlineData((12 * 3600) - 1, false)]
    [InlineData((13 * 3600) + 1, false)]
    public void MonsterWithADailyWindowComesOnlyInThatHourOfTheUtcDay(uint second, bool comes)
    {
        var record = DataManager.Instance!.GetMonsterData(1001)!;
        record._uSpawnFixTimeEveryDayBegin = 12 * 3600;
        record._uSpawnFixTimeEveryDayEnd = 13 * 3600;
        // A whole number of days is midnight UTC, so the added second is the time of day.
        _scope.App.SetServerTime((20_000 * 86400) + second);
        var block = Block(20, 20, eBlockFuncType.eBFTypeMonsterNormal);
        Assert.Equal(comes ? 1001u : 0u, block.GetSpawnMonsterId(eBlockFuncType.eBFTypeMonsterNormal));
    }

    [Fact]
    public void UnknownMonsterIdIsLoggedAndTheBlockKeepsItsCube()
    {
        Config.arrayNormalMonsterIdTable = new List<uint> { 999999 };
        var block = Preloaded(20, 20, eBlockFuncType.eBFTypeMonsterNormal);
        Assert.Contains("Unknow  map block monster id999999", _scope.Errors);
        Assert.Equal(0, block.GetMonsterAmount());
        // Unlike a waiting monster, an unknown id leaves the block its content prefab, only
        // without monsters.
        Assert.Equal("tpl/content", block._prefabMapViewFuncObject!.Path);
    }

    [Fact]
    public void UnknownFunctionsAreLogged()
    {
        var block = Preloaded(20, 20, (eBlockFuncType)7, 1);
        // Preloading and activating each log their own text, as plain messages rather than errors,
        // so the check uses the recorded log.
        Assert.Contains((LogKind.Message, GameMapBlock.ErrorUnknownFunc), _log);
        block.OnFunctionActive(_scope.Hero);
        Assert.Contains((LogKind.Message, GameMapBlock.ErrorUnknownFuncActive), _log);
    }

    [Fact]
    public void LeaveSpawnMonsterAppearsWhenTheHeroLeavesAndFightsOnTheNextEntry()
    {
        var block = Preloaded(20, 20, eBlockFuncType.eBFTypeMonsterLeaveSpawn);
        // Opened by hand because the block was placed as a wall, and the hero has to be able to
        // stand on it.
        _map.SetBlockOpenFlag(20, 20, true);
        Assert.Equal(1, block.GetMonsterAmount());
        // The monster is already counted, but entering starts no fight until the hero has left the
        // block once.
        block.OnFunctionActive(_scope.Hero);
        Assert.Empty(_scope.App.Fights);

        block.OnLeave(_scope.Hero);
        Assert.False(_map.IsBlockOpen(20, 20));
        Assert.True(block.GetFuncObject()!.ActiveInHierarchy);
        block.OnFunctionActive(_scope.Hero);
        Assert.Same(block, Assert.Single(_scope.App.Fights));
    }

    [Fact]
    public void FallingFloorGoesHalfASecondAfterTheHeroLeavesIt()
    {
        var floor = Preloaded(20, 20, eBlockFuncType.eBFTypeLeaveDeleteBlock, 1);
        // Added here so that its removal, which takes away the visible floor, can be checked.
        floor.GetBlockNode()!.AddComponent<MeshRenderer>();
        var content = floor.GetFuncObject()!;
        floor.OnLeave(_scope.Hero);
        // The cell closes and loses its floor at once, while the content object lives on for the
        // delay.
        Assert.False(_map.IsBlockOpen(20, 20));
        Assert.Null(floor.GetBlockNode()!.GetComponent<MeshRenderer>());
        Assert.True(floor.GetMapBlockInfo()!.IsClear());
        Assert.False(content.IsDestroyed);
        // Twenty frames of a thirtieth of a second make about 0.67 seconds, enough to pass the
        // half second.
        for (int i = 0; i < 20; i++)
        {
            _scope.Game.Runtime.RunFrame(1f / 30f);
        }

        Assert.True(content.IsDestroyed);
    }

    [Fact]
    public void DangerAreaIsTheWalkableNeighboursAndEnteringOneFightsTheMonsterBlock()
    {
        // The neighbours must exist before the monster block is preloaded, as that is when it
        // claims its walkable neighbours and closes them. The wall stays unclaimed.
        var wall = Block(19, 20, eBlockFuncType.eBFTypeNone, 0);
        var left = Block(20, 19, eBlockFuncType.eBFTypeNone, 1);
        var right = Block(21, 20, eBlockFuncType.eBFTypeNone, 1);
        var monster = Preloaded(20, 20, eBlockFuncType.eBFTypeMonsterNormal);
        Assert.Equal(1, monster.GetMonsterAmount());
        Assert.Null(wall.GetFuncMainBlock());
        Assert.Same(monster, left.GetFuncMainBlock());
        Assert.Same(monster, right.GetFuncMainBlock());
        Assert.False(_map.IsBlockOpen(20, 19)); // as closed as the monster block
        Assert.Equal(4, monster._arrDangerArea.Count);

        // The neighbour has no function of its own, so entering it hands over to its main block,
        // which starts the fight.
        left.OnEnter(_scope.Hero, true);
        Assert.Same(monster, Assert.Single(_scope.App.Fights));

        // Clearing must also release the neighbours: a leftover claim would keep the cell closed
        // and tied to a finished fight.
        monster.Clear(0f);
        Assert.Null(left.GetFuncMainBlock());
        Assert.True(_map.IsBlockOpen(20, 19));
        Assert.True(_map.IsBlockOpen(20, 20));
    }

    [Fact]
    public void MonstersAreCountedAndTheLastDeathEndsTheFightAsWon()
    {
        Config.arrayNormalMonsterIdTable = new List<uint> { 1001 };
        var block = Preloaded(20, 20, eBlockFuncType.eBFTypeMonsterNormal);
        block.SpawnMonsters(false);
        int count = block.GetMonsterAmount();
        Assert.True(count >= 1);
        // An index equal to the count or below zero gives null instead of throwing.
        Assert.Null(block.GetMonsterByIdx(count));
        Assert.Null(block.GetMonsterByIdx(-1));
        var first = block.GetMonsterByIdx(0)!;
        // With no hit points left, this monster must be skipped when the next target is chosen.
        first._nHp = 0;
        Assert.NotSame(first, block.GetNextMonsterTarget());
        // Walks a copy, because a list changed during its own foreach makes the loop throw.
        foreach (var monster in block._arrMonster.ToList())
        {
            block.OnMonsterDead(monster);
        }

        // Exactly one end is recorded however many monsters there were, so only the last death
        // reports the win.
        Assert.Equal(new[] { true }, _scope.App.FightEnds);
    }

    [Fact]
    public void KeyMonsterBlockGivesTheDoorKeyWhenCleared()
    {
        var block = Preloaded(20, 20, eBlockFuncType.eBFTypeMonsterKey);
        // The key comes from clearing the block itself, without a fight having to run, and the
        // function is wiped along with it.
        block.Clear(0f);
        Assert.True(_scope.Hero.HasLockDoorKey());
        Assert.Equal(eBlockFuncType.eBFTypeNone, block.GetMapBlockInfo()!._funcType);
    }
}
