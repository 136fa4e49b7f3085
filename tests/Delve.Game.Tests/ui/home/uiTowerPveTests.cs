/*
 * Plays the tower window on a real data folder: opening a floor, winning or losing its duel, and
 * opening the three chests of a won floor. The constructor starts a game with a returning hero,
 * Open shows the window, and Fight enters the duel and then reports a chosen result in place of a
 * real fight. Most checks compare the live hero with one read back from the save, because chests,
 * gems and floor must survive a stop at any point. Restart disposes the game and starts another on
 * the same folder to prove that.
 */
using System.Text.RegularExpressions;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The tower: today's floor, its duel, and the chests of a won floor, each saved as it is opened.</summary>
public sealed class uiTowerPveTests : IDisposable
{
    /// <summary>
    /// The folder belongs to the test and not to a game scope, so it outlives Restart and carries
    /// the save from one game to the next.
    /// </summary>
    private readonly DataFolder _data = DataFolder.CreateTemporary();
    private GameScope _game;

    public uiTowerPveTests() => _game = Start();

    /// <summary>
    /// The game goes first because it runs on the folder that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _data.DeleteFolder();
    }

    /// <summary>
    /// Looked up on each use, since Restart replaces the game and a kept reference would point at
    /// the old hero.
    /// </summary>
    private Player Hero => _game.App.GetPlayer()!;

    private uiTowerPve Tower => _game.Ui.GetTowerPveWnd()!;

    /// <summary>
    /// Row 5 goes with the best map level of 5 that Start gives the hero; the expected monster and
    /// rewards are read from it.
    /// </summary>
    private static TowerPveData Row => DataManager.Instance!.GetTowerPveData(5)!;

    private SceneNode Win => Tower.Node.FindChild(uiTowerPve.WinPanel)!;

    /// <summary>A returning hero of best level 5 in town, run on the test's data folder.</summary>
    private GameScope Start()
    {
        var game = new GameScope(shippedContent: true, data: _data);
        game.LoadConfiguration();
        var hero = DataManager.Instance!.GetUserData()!.GetPlayer();
        // Marks the hero as no longer new, so that the login leads home without the story. Both
        // fields are set again after a restart, while the rest of the hero comes from the save.
        hero._uNewFlag = 1;
        hero._uMaxMapLevel = 5;
        game.LogInAtHome();

        // Every guide learnt (all bits; the store is written from a known value).
        DataManager.Instance.SetLearnFlag(0);
        DataManager.Instance.SetLearnFlag(uint.MaxValue);
        game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        // The dungeon is made of bare named nodes, so a duel can begin without a level being
        // loaded.
        var dungeon = game.Runtime.Scene.CreateNode(GameMap.DungeonSceneName);
        foreach (var name in new[] { GamePvp.CameraTargetName, GameMap.MapNodeName, GameMap.FightSceneNodeName, GamePvp.PvpSceneName })
        {
            dungeon.AddChild(name);
        }

        return game;
    }

    /// <summary>
    /// The old game is disposed before the new one opens the same folder. Nothing is saved
    /// explicitly here, so a test can rely only on what the game has written by itself.
    /// </summary>
    private void Restart()
    {
        _game.Dispose();
        _game = Start();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _game.Runtime.RunFrame(1f / 30f);
        }
    }

    private void Open()
    {
        _game.Ui.ShowDialog(eUIGameWndType.eDialogTowerPve);
        Frames(1);
    }

    private string Label(string path) => Tower.Node.Find(path)!.GetComponent<UiLabel>()!.text;

    private Player SavedHero() =>
        new UserData(SavedObject.ReadFrom(_game.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();

    /// <summary>Fights today's floor from the window and ends the duel with that result.</summary>
    private void Fight(bool win)
    {
        // Three frames pass between the click and the result so that the duel is set up before it
        // is ended.
        Tower.OnClickVS();
        Frames(3);
        _game.App.GetGamePvp()!.OnPvpFightingFinish(win);
    }

    /// <summary>
    /// Holds one value per chest, in chest order: the index of the reward it gave, or
    /// TowerChestClosed.
    /// </summary>
    private uint[] Chests(Player hero) => Enumerable.Range(0, TowerPveData.TOWERPVE_REWARD_MAX).Select(hero.GetTowerChest).ToArray();

    [Fact]
    public void ANewDayOpensOnFloorOneWithFullBarsItsMonsterAndItsRewards()
    {
        // Level 0 with 1 HP is the state before the day's first visit; opening the window must
        // turn it into floor 1 with full HP.
        Hero.SetTowerPveLev(0);
        Hero.SetTowerPveHP(1);
        Open();

        Assert.Equal(1u, Hero.GetTowerPveLev());
        Assert.Equal((uint)Hero.GetMaxHp(), Hero.GetTowerPveHP());
        Assert.Equal("Floor 1", Label("Frame/Header/Text"));
        // Floor 1 uses the first monster of the row. Same asks for the identical data object, not
        // just an equal one.
        Assert.Same(DataManager.Instance!.GetMonsterData(Row._arrMonsterID[0]), Tower.GetMonster()!.GetMonsterData());
        Assert.Equal(Tower.GetMonster()!.GetMonsterData().getName(), Label("Text (Name)"));
        Assert.Equal(1f, Tower.Node.Find("Line (2)/hpbar")!.GetComponent<UiImage>()!.fillAmount);
        Assert.Equal(Hero.GetMaxHp() + "/" + Hero.GetMaxHp(), Label("Line (2)/hpbar/txt"));
        Assert.False(Win.ActiveSelf);
    }

    [Fact]
    public void ALostFloorKeepsTheFloorAndTheLossPanelLeadsBackToIt()
    {
        Open();
        Fight(false);

        Assert.True(Tower.IsShow);
        Assert.True(Tower.Node.FindChild(uiTowerPve.LosePanel)!.ActiveSelf);
        // A loss leaves the level at 1 and sets no chests waiting.
        Assert.Equal(1u, Hero.GetTowerPveLev());
        Assert.False(Hero.IsTowerChestWaiting());
        Tower.OnClickCloseLoseWnd();
        Assert.False(Tower.Node.FindChild(uiTowerPve.LosePanel)!.ActiveSelf);
        Assert.Equal("Floor 1", Label("Frame/Header/Text"));
    }

    [Fact]
    public void AWonFloorMovesOnSavesItsWaitingChestsAndEachChestIsSavedWithItsPriceAndReward()
    {
        Open();
        Hero._nGem = 300;
        Fight(true);

        Assert.True(Win.ActiveSelf);
        Assert.Equal(2u, Hero.GetTowerPveLev());
        // The hero has moved on to floor 2 while the chests belong to floor 1, the one just won.
        // Both must be saved before any chest is opened.
        Assert.Equal((2u, 1u), (SavedHero().GetTowerPveLev(), SavedHero().GetTowerChestFloor()));
        Assert.Equal("FREE", Label("win/Chest (0)/txt"));
        Assert.False(Win.Find("Chest (0)/gem")!.ActiveSelf);

        Frames(30);
        // The price depends on how many chests are already open, not on which one is picked: free,
        // then 50, then 150. The 300 gems cover the total of 200.
        var prices = new[] { 0, 50, 150 };
        var shown = new[] { "50", "x150" };
        int gems = 300;
        for (int i = 0; i < 3; i++)
        {
            // Chests are opened from 2 down to 0, so chest 0 stays closed until the end and its
            // label can show the next price.
            new UiProbe(_game.Runtime).Tap(Win.FindChild("Chest (" + (2 - i) + ")")!);
            uint got = Hero.GetTowerChest(2 - i);
            // A reward can itself be gems, item 1, so its amount is added before the price is
            // taken off. Opening the second chest for a reward of another item gives just -50.
            gems += (Row._arrRewardItemID[0, got] == 1 ? (int)Row._arrRewardItemAmount[0, got] : 0) - prices[i];
            Assert.Equal(gems, Hero.GetGem());
            var saved = SavedHero();
            // Chests and gems are compared after each opening, so a reward saved without its
            // price, or a price without its reward, would fail.
            Assert.Equal(Chests(Hero), Chests(saved));
            Assert.Equal(gems, saved.GetGem());
            Assert.NotEqual(Player.TowerChestClosed, saved.GetTowerChest(2 - i));
            Assert.False(Win.FindChild("Chest (" + (2 - i) + ")")!.ActiveSelf);
            Assert.True(Win.FindChild("slot (" + (2 - i) + ")")!.ActiveSelf);
            if (i < 2)
            {
                Assert.Equal(shown[i], Label("win/Chest (0)/txt"));
                Assert.True(Win.Find("Chest (0)/gem")!.ActiveSelf);
            }
        }

        // The three chests gave the floor's three rewards once each.
        Assert.Equal(new uint[] { 0, 1, 2 }, Chests(Hero).OrderBy(d => d).ToArray());

        Tower.OnClickCloseWinWnd();
        Assert.False(Win.ActiveSelf);
        Assert.Equal("Floor 2", Label("Frame/Header/Text"));
        Assert.False(SavedHero().IsTowerChestWaiting());
    }

    [Fact]
    public void APaidChestIsRefusedWithoutEnoughGemsAndNothingIsDrawn()
    {
        Open();
        Fight(true);
        // Uses up the free opening, so the next chest costs 50 and 49 gems are one short.
        Tower.OnClickOpenChest(0);
        Hero._nGem = 49;

        Tower.OnClickOpenChest(1);

        Assert.Equal(49, Hero.GetGem());
        Assert.Equal(Player.TowerChestClosed, Hero.GetTowerChest(1));
        Assert.True(Win.FindChild("Chest (1)")!.ActiveSelf);
    }

    /// <summary>
    /// With 0 opened before, the refused chest would be free; with 1 it would cost 50. Both must
    /// leave gems and chests untouched.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithNoRoomForItsRewardAChestRefusesWithTheFullBagHintTakesNoGemsAndStaysWaiting(int openedBefore)
    {
        Open();
        Fight(true);
        for (int i = 0; i < openedBefore; i++)
        {
            Tower.OnClickOpenChest(i);
        }

        // The bag is filled after the earlier openings, so their rewards cannot change the number
        // of free slots any more.
        FillOpenSlots(Hero);
        // 300 gems cover either price, so the refusal can only come from the lack of room.
        Hero._nGem = 300;
        var before = Chests(Hero);

        Tower.OnClickOpenChest(2);

        Assert.Equal(300, Hero.GetGem());
        Assert.Equal(before, Chests(Hero));
        Assert.True(Win.FindChild("Chest (2)")!.ActiveSelf);
        Assert.True(Hero.IsTowerChestWaiting());
        Assert.Equal("Not enough free slots in your storage!", _game.Ui.GetNotify()!.TipText);
    }

    /// <summary>Every empty open slot of the hero takes one unit of a floor reward's item.</summary>
    private static void FillOpenSlots(Player hero)
    {
        var package = hero.GetItemPackage();
        // Closed slots are skipped, as they cannot hold an item; the check after the loop confirms
        // that no free slot is left.
        for (uint i = 0; i < package.GetSize(); i++)
        {
            if (package.IsOpen(i) && package.GetItemBySlot(i)!.IsEmpty())
            {
                package.GetItemBySlot(i)!.Create(Row._arrRewardItemID[0, 2]);
            }
        }

        Assert.Equal(0u, package.GetEmptySlotAmount());
    }

    [Fact]
    public void TheWinPanelCannotBeLeftBeforeAChestIsOpenedAndTheBackKeyLeavesTheTowerAlone()
    {
        Open();
        Fight(true);

        Tower.OnClickCloseWinWnd();
        Assert.True(Win.ActiveSelf);
        Assert.Equal("Open a chest for your reward first!", _game.Ui.GetNotify()!.TipText);

        Assert.False(Tower.CanOnPressBack());
        // The key goes through the UI's input queue and is handled in the next frame, so this
        // covers the real key path as well as CanOnPressBack.
        _game.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Key, default, uiManager.BackKey));
        Frames(1);
        Assert.True(Tower.IsShow);
        Assert.True(Win.ActiveSelf);
        Assert.True(Hero.IsTowerChestWaiting());

        // Nor does a fight start over them.
        Tower.OnClickVS();
        Assert.True(Tower.IsShow);
        Assert.Null(_game.App.GetGamePvp()!.GetPVPTarget());

        // One opened chest is enough to leave the panel, even with the other two still closed.
        Tower.OnClickOpenChest(1);
        Tower.OnClickCloseWinWnd();
        Assert.True(Tower.CanOnPressBack());
    }

    [Fact]
    public void ARestartWithAWonChestWaitingShowsTheChestsAgainAsTheyWere()
    {
        Open();
        Fight(true);
        Tower.OnClickOpenChest(1);
        uint first = Hero.GetTowerChest(1);
        int gems = Hero.GetGem();

        Restart();

        Assert.Equal((1u, first), (Hero.GetTowerChestFloor(), Hero.GetTowerChest(1)));
        Open();
        Assert.True(Win.ActiveSelf);
        Assert.False(Win.FindChild("Chest (1)")!.ActiveSelf);
        Assert.True(Win.FindChild("Chest (0)")!.ActiveSelf);
        // The price of 50 shows that the count of opened chests came back too; otherwise the next
        // chest would be free again.
        Assert.Equal("50", Label("win/Chest (0)/txt"));
        Assert.Equal(gems, Hero.GetGem());
    }

    [Fact]
    public void WaitingChestsThatNoTowerRowCanGiveAreLetGoAndDoNotHoldTheBackKey()
    {
        Hero.BeginTowerChests(2);
        // With a best map level of 0 no tower row fits the hero, so the waiting chests have no
        // rewards to give. Opening the window must clear them in memory and in the save.
        Hero._uMaxMapLevel = 0;
        Open();

        Assert.False(Win.ActiveSelf);
        Assert.False(Hero.IsTowerChestWaiting());
        Assert.False(SavedHero().IsTowerChestWaiting());
        Assert.True(Tower.CanOnPressBack());
    }

    [Fact]
    public void ARecordWithoutTheChestMembersHasNoChestWaiting()
    {
        Hero.BeginTowerChests(3);
        Hero.SetTowerChest(0, 2);
        string record = Hero.PackToJsonData(false);
        // Makes sure the record names the member before it is cut out; otherwise the test would
        // pass without testing anything.
        Assert.Contains("\"_uTowerChestFloor\":3", record, StringComparison.Ordinal);
        // Each member is removed together with the comma before it, so the rest stays valid JSON.
        string old = Regex.Replace(record, ",\"_(uTowerChestFloor|arrTowerChest\\d)\":\\d+", string.Empty);
        Assert.DoesNotContain("TowerChest", old, StringComparison.Ordinal);

        var read = new Player();
        Assert.True(read.UnpackFromJsonData(old, false));
        Assert.False(read.IsTowerChestWaiting());
        Assert.All(Chests(read), d => Assert.Equal(Player.TowerChestClosed, d));

        // The uncut record must bring floor 3 and reward 2 back, which shows that the defaults
        // above come from the missing members.
        var again = new Player();
        Assert.True(again.UnpackFromJsonData(record, false));
        Assert.Equal((3u, 2u), (again.GetTowerChestFloor(), again.GetTowerChest(0)));
    }

    [Fact]
    public void OfAHundredRollsTheFirstChestGivesRewardTwoElevenTimesAndRewardOneThirtyTimes()
    {
        var counts = new int[3];
        for (int r = 0; r < 100; r++)
        {
            // Each roll from 0 to 99 is used once with every chest closed, so the counts are exact
            // shares and not a random sample: 59 + 30 + 11 = 100.
            counts[uiTowerPve.DrawReward(0, Player.TowerChestClosed, r, _ => Player.TowerChestClosed)]++;
        }

        Assert.Equal(new[] { 59, 30, 11 }, counts);
        // Chests 0 and 1 already hold rewards 0 and 2, so reward 1 is the only one left and is
        // returned even for a roll of -1.
        Assert.Equal(1u, uiTowerPve.DrawReward(2, 2, -1, i => i == 0 ? 0u : i == 1 ? 2u : Player.TowerChestClosed));
    }
}
