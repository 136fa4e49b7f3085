/*
 * Tests what changes when a hero enters, resumes or leaves a dungeon run, and when a fight starts
 * and ends. RunTransitionTests drives GameApplication through EnterGame, EnterNextLevel and
 * LeaveGame on a LevelScope, then reads the hero, the map and the saved data. EnterGame(level,
 * true) begins a new run at that level, while EnterGame(0, false) resumes the stored one.
 * FightPlacementTests uses a map strip of its own and compares the hero's block before and after
 * EnterFighting and LeaveFighting.
 */
using Delve.Platform;
using Delve.Platform.Tests;
using System.Numerics;
using System.Text.Json;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class RunTransitionTests : IDisposable
{
    private readonly LevelScope _scope = new(recordFights: false);

    public void Dispose() => _scope.Dispose();

    private GameApplication App => _scope.Application;

    /// <summary>
    /// Looked up on each use, so a check made after a run reads the hero the game holds at that
    /// moment.
    /// </summary>
    private Player Hero => App.GetPlayer()!;

    [Fact]
    public void ANewRunAndEachNextLevelSpendOneEnergyAndAResumeNone()
    {
        Hero.AddEnergy(10);
        int energy = Hero.GetEnergy();
        App.EnterGame(1, true);
        Assert.Equal(energy - 1, Hero.GetEnergy());
        Assert.Equal((1u, 0u), GameApplication.SceneOf(0, 100));
        App.EnterNextLevel();
        Assert.Equal(energy - 2, Hero.GetEnergy());
        Assert.Equal(2u, App.GetCurrentMapLevel());
        Assert.Equal(2u, Hero.GetEnterLevelTimes());

        App.EnterGame(0, false);
        Assert.Equal(energy - 2, Hero.GetEnergy());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnteringARunAndEachNextLevelReleaseTheAssetsNothingHolds(bool nextLevel)
    {
        Hero.AddEnergy(10);
        var held = GameApplication.Load<NodeTemplate>("prefabs/fx/portalsuccess")!;
        if (nextLevel)
        {
            App.EnterGame(1, true);
        }

        var unheld = Unheld.Load(() => GameApplication.Load<NodeTemplate>("prefabs/fx/followstone"));
        // Collecting before the transition shows that the game itself still keeps the template, so
        // its loss afterwards comes from the transition.
        Unheld.Collect();
        Assert.True(unheld.IsAlive);

        if (nextLevel)
        {
            App.EnterNextLevel();
        }
        else
        {
            App.EnterGame(1, true);
        }

        Unheld.Collect();
        Assert.False(unheld.IsAlive);
        Assert.Same(held, GameApplication.Load<NodeTemplate>("prefabs/fx/portalsuccess"));
    }

    /// <summary>
    /// The scene is entered % 100 + 1 and the loop is entered / 100: 99 gives scene 100 in loop 0,
    /// 100 starts again at scene 1 in loop 1, and 250 gives scene 51 in loop 2.
    /// </summary>
    [Theory]
    [InlineData(0u, 1u, 0u)]
    [InlineData(99u, 100u, 0u)]
    [InlineData(100u, 1u, 1u)]
    [InlineData(250u, 51u, 2u)]
    public void TheLayoutFollowsTheLevelsEnteredBeforeTheCountGrows(uint entered, uint scene, uint loop) =>
        Assert.Equal((scene, loop), GameApplication.SceneOf(entered, 100));

    [Fact]
    public void PastTheLastLevelTheRunWrapsToLevel1WithoutAShopRefresh()
    {
        // 300 is the last level, so the next one is 1 and the refresh flag stays off; going from 9
        // to 10 turns it on.
        App.EnterGame(300, true);
        App.EnterNextLevel();
        Assert.Equal(1u, App.GetCurrentMapLevel());
        Assert.False(Hero._bAutoReflashShop);

        App.EnterGame(9, true);
        App.EnterNextLevel();
        Assert.True(Hero._bAutoReflashShop);
    }

    /// <summary>
    /// Both conditions must hold: 100 over 60 is told, 50 over 50 is no new best, 60 over 10 is no
    /// multiple of 50, and 0 over 0 beats nothing.
    /// </summary>
    [Theory]
    [InlineData(50u, 49u, true)]
    [InlineData(50u, 50u, false)]
    [InlineData(100u, 60u, true)]
    [InlineData(60u, 10u, false)]
    [InlineData(0u, 0u, false)]
    public void OnlyANewBestLevelThatIsAMultipleOf50TellsTheWorld(uint level, uint best, bool told) =>
        Assert.Equal(told, GameApplication.IsWorldMessageLevel(level, best));

    [Fact]
    public void TheWorldMessageKeepsItsMembersInOrderWhateverTheName()
    {
        // Put in unescaped, this name would close its own string and add a second level member.
        // The parse below must find exactly four members and the name whole.
        Hero.SetName("Bob\",\"level\":999,\"x\":\"");
        var text = GameApplication.MapLevelMessage(Hero, 50);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(new[] { "action", "playerid", "who", "level" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("maplevel", doc.RootElement.GetProperty("action").GetString());
        Assert.Equal(Hero.GetName(), doc.RootElement.GetProperty("who").GetString());
        Assert.Equal(50, doc.RootElement.GetProperty("level").GetInt32());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeathRollsTheHeroBackUnlessSomethingWasBoughtInTheRun(bool bought)
    {
        // A best level of 10 earns pet 1000000 when a run ends, so the last check shows whether
        // that gain was kept.
        Hero.SetMaxMapLev(10);
        App.EnterGame(1, true);
        int money = Hero.GetMoney();
        uint deadReturns = Hero._uDeadReturnTimes;
        Hero.AddMoney(500);
        if (bought)
        {
            // A non-zero count marks a purchase made in the run: the 500 stays and no dead return
            // is counted.
            Hero._uIAPInMap = 1;
        }

        App.LeaveGame(true);

        Assert.False(App.IsInGame());
        Assert.Null(App.GetGameMap());
        Assert.Equal(bought ? money + 500 : money, Hero.GetMoney());
        Assert.Equal(bought ? deadReturns : deadReturns + 1, Hero._uDeadReturnTimes);
        Assert.Equal(bought, Hero.HasPetType(1000000));
    }

    /// <summary>
    /// Pets add up with the best level: 9 is one short of the first, 10 and 40 give one, 50 gives a
    /// second and 300 a third.
    /// </summary>
    [Theory]
    [InlineData(9u, new uint[0])]
    [InlineData(10u, new uint[] { 1000000 })]
    [InlineData(40u, new uint[] { 1000000 })]
    [InlineData(50u, new uint[] { 1000000, 1010000 })]
    [InlineData(300u, new uint[] { 1000000, 1010000, 1070000 })]
    public void TheLevelPetsComeWhenARunEndsWithTheBestLevelTheyNeedNotWhenTheBestLevelIsSet(uint best, uint[] pets)
    {
        Hero.AddEnergy(10);
        Hero.SetMaxMapLev(best);
        Assert.Equal(0, Hero.GetPetAmount());

        App.EnterGame(1, true);
        App.LeaveGame(false);

        // Sorted by pet data id, so the order in which the pets were handed out does not matter.
        Assert.Equal(pets, Enumerable.Range(0, Hero.GetPetAmount()).Select(i => Hero.GetPetByIdx(i)!._idPetData).Order().ToArray());

        // A second run end gives no pet twice.
        App.EnterGame(1, true);
        App.LeaveGame(false);
        Assert.Equal(pets.Length, Hero.GetPetAmount());
    }

    /// <summary>
    /// The first record is not JSON at all; the second parses but does not make a map. Neither may
    /// change the level, the energy or the bag.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"_idMapLevel\":3,\"_idMapScene\":1}")]
    public void AResumedRunWhoseMapDoesNotReadLeavesTheHeroInTownAndKeepsACopyOfTheRecord(string record)
    {
        var data = _scope.Game.Runtime.Data;
        DataManager.Instance!.GetUserData()!._mapdata = record;
        Hero.AddEnergy(10);
        int energy = Hero.GetEnergy();
        uint level = App.GetCurrentMapLevel();

        App.EnterGame(0, false);

        Assert.False(App.IsInGame());
        Assert.Null(App.GetGameMap());
        Assert.Equal(level, App.GetCurrentMapLevel());
        Assert.False(_scope.Game.Ui.GetGameWnd()!.IsShow);
        Assert.False(Hero.GetItemPackage().IsOpen(0), "the bag was opened for the dungeon");
        Assert.Equal(energy, Hero.GetEnergy());
        var copy = Assert.Single(KeptCopies.List(data, DataManager.UnreadMapRecordName));
        Assert.Equal(record, System.Text.Encoding.UTF8.GetString(data.ReadBytes(copy)));
        Assert.Contains(_scope.Errors, e => e.Contains("saved map record does not read", StringComparison.Ordinal) && e.Contains(copy, StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheFastestGraphicsARunHasNoPixelLightsAndTownOne()
    {
        App.SetGraphic(GameApplication.FastestGraphic);
        App.EnterGame(1, true);
        Assert.Equal(0, _scope.Game.Runtime.App.PixelLightCount);
        App.LeaveGame(false);
        Assert.Equal(1, _scope.Game.Runtime.App.PixelLightCount);
    }

    [Fact]
    public void AHeroWhoLearntToTapLearnsAboutMonsterAreasOnEnteringALevel()
    {
        var data = DataManager.Instance!;
        // The hero starts with the tap lesson alone, so the two flags checked below come from
        // entering the level.
        data.SetLearnFlag((uint)eLearnFlagType.eLearnClickMove);
        App.EnterGame(1, true);
        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnKnowMonsterArea));
        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnAboutMonsterInfo));
    }
}

public sealed class FightPlacementTests
{
    [Fact]
    public void AWinReturnsTheHeroWhereTheFightBeganAndALossToItsSafeBlock()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 12, Cell(1, 80, 0))));
        // Walking here makes (10, 8) the safe block. TransportTo then puts the hero beside the
        // monsters at (11, 12) without changing that, so a loss and a win return to different
        // blocks.
        run.Tap(10, 8);
        run.Walk();
        run.Hero.TransportTo(GameMap.GetBlockPosition(10, 12));
        run.Hero.SetRotation(new Vector3(0f, 90f, 0f));
        var rotation = run.Hero.GetEulerAngles();

        run.App.EnterFighting(run.Block(11, 12));
        Assert.Equal(1.3f, run.Hero.GetTransform()!.LocalScale.X, 3);
        run.App.LeaveFighting(false);
        Assert.Equal(new Vector2(10, 8), run.HeroBlock);
        // A loss leaves the monsters in place, so the same block can be fought again below.
        Assert.True(run.Block(11, 12).GetMonsterAmount() > 0);

        run.Hero.TransportTo(GameMap.GetBlockPosition(10, 12));
        run.Hero.SetRotation(rotation);
        run.App.EnterFighting(run.Block(11, 12));
        run.App.LeaveFighting(true);
        Assert.Equal(new Vector2(10, 12), run.HeroBlock);
        Assert.Equal(rotation.Y, run.Hero.GetEulerAngles().Y, 2);
        Assert.Equal(1f, run.Hero.GetTransform()!.LocalScale.X, 3);
        Assert.Null(run.Hero.GetAttackTarget());
        Assert.True(run.Map.IsBlockOpen(11, 12));
        Assert.False(run.Wnd.IsFightStageShown);
    }
}
