/*
 * Exercises the equipment strengthening window against real game data, from the cost and the dice
 * roll to the save, the messages and the gem offer for missing materials. Each test builds a
 * Forge, which puts a sword, stones, luck stones and money in a hero's storage and selects the
 * sword in the open window. Tests that need a certain outcome seed the random source just before
 * the attempt. They then either call MakeItem for an immediate attempt or OnClickMake for the path
 * a button press takes, and compare the sword, the materials and the texts with values read
 * beforehand or taken from the data tables.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class StrengthenTests
{
    private const uint Sword = 110001;
    private const uint Stone = 201057;
    /// <summary>
    /// StoneFor picks this one from level 8 upwards; a Forge at such a level must be given it, or
    /// the attempt lacks its material.
    /// </summary>
    private const uint HighStone = 201059;
    private const uint Luck = 201058;
    /// <summary>
    /// Passed with a level to GetStrengthenData; the pair selects one row of costs and chance.
    /// </summary>
    private const uint Group = 1;

    /// <summary>A level 30 hero in town with a sword at the level in the storage, the strengthen window showing it.</summary>
    private sealed class Forge : IDisposable
    {
        public Forge(uint swordLevel, uint stones = 50, uint luck = 10, uint money = 1_000_000, uint stoneId = Stone)
        {
            // The scope comes first because the game, hero, storage and windows used below are
            // reached through it.
            Inv = new InventoryScope();
            Transport = new RecordingTransport();
            // Posts are captured here instead of going out, and the milestone test later counts
            // them by their text.
            Inv.Game.App.GetNetwork().Transport = Transport;
            Inv.Game.App.GetNetwork().SetServerBaseUrl("http://world.test");
            Inv.Game.Runtime.Log.Subscribe(e => Log.Add(e.Text));
            Hero._uLevel = 30;
            // The hero's starting money is taken off first so that only the amount passed in
            // remains. The one key tests rely on a true zero here.
            Hero.AddMoney(-Hero.GetMoney());
            Hero.SetExtMoney(money);
            // The qualifier is needed because Forge has a Sword property of its own that hides the
            // constant.
            Sword = Package.CreateNewItem(StrengthenTests.Sword, -1)!;
            Sword.SetStrengthenLevel(swordLevel);
            // Attributes are worked out again after the level is set by hand, so that they match
            // it.
            Sword.ReCalaculateAttr();
            Key = SlotOf(Sword);
            Give(stoneId, stones);
            Give(Luck, luck);
            Inv.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentAddonType);
            // The choice has to follow ShowDialog, since opening the window again clears the
            // chosen slot to -1.
            Addon.OnSelectEquipment(Key);
        }

        public InventoryScope Inv { get; }

        public List<string> Log { get; } = new();

        public RecordingTransport Transport { get; }

        public Player Hero => Inv.Hero;

        public ItemPackage Package => Inv.Package;

        public Item Sword { get; }

        /// <summary>
        /// The sword's slot as it was at construction. It is not updated when the storage is
        /// tidied, so use SlotOf for the current place.
        /// </summary>
        public uint Key { get; private set; }

        public uiEquipmentAddon Addon => Inv.Ui.GetEquipmentAddon()!;

        public uint Owned(uint id) => Package.GetItemOverlayAmount(id, false);

        public void Give(uint id, uint count)
        {
            // A zero count creates no item, so a test can ask for no stones without leaving an
            // empty stack behind.
            if (count == 0)
            {
                return;
            }

            var item = Package.CreateNewItem(id, -1)!;
            // The count is written straight onto one new item, so the whole amount sits in a
            // single stack.
            item._uOverlayCnt = count;
        }

        /// <summary>
        /// Searches by reference and not by item ID, so a second sword of the same kind can't be
        /// mistaken for this one. A missing item throws, which stops a test from going on with a
        /// wrong slot.
        /// </summary>
        public uint SlotOf(Item item)
        {
            for (uint slot = 0; slot < ItemPackage.AllSlots; slot++)
            {
                if (ReferenceEquals(Package.GetItemBySlot(slot), item))
                {
                    return slot;
                }
            }

            throw new InvalidOperationException("The item is in no slot.");
        }

        /// <summary>Seeds the game's random source so that its next 0..99 roll is below the chance (success) or not.</summary>
        public void SeedFor(bool success, int chancePoints)
        {
            // Tries seeds in turn on a throwaway source, then reseeds the game's own source with
            // the first match. Only the next roll is fixed, so nothing else may draw from the
            // source between this call and the attempt.
            for (int seed = 0; seed < 10_000; seed++)
            {
                // The comparison binds before the equality, so this reads as (roll < chance) ==
                // success. With 82 points, a roll of 81 succeeds and a roll of 82 fails. At 100
                // points each roll succeeds, so asking for a failure finds no seed and ends in the
                // exception below.
                if (new RandomSource(seed).Range(0, 100) < chancePoints == success)
                {
                    Inv.Game.App.GetRandom().Reseed(seed);
                    return;
                }
            }

            throw new InvalidOperationException("No seed gives that roll.");
        }

        public void Dispose() => Inv.Dispose();
    }

    private static uint StoneFor(uint level) => level >= 8 ? HighStone : Stone;

    /// <summary>
    /// The row is looked up by the level the item has before the attempt, so Row(3) holds the cost
    /// and chance of going from 3 to 4.
    /// </summary>
    private static StrengthenData Row(uint level) => DataManager.Instance!.GetStrengthenData(Group, level)!;

    /// <summary>
    /// Reads the saved hero at the slot the live sword occupies now, so it also holds after tidying
    /// has moved the sword, provided the save was made after the move.
    /// </summary>
    private static uint StrengthenLevelOnDisk(Forge forge) => forge.Inv.SavedHero().GetItemPackage().GetItemBySlot(forge.SlotOf(forge.Sword))!.GetStrengthenLevel();

    /// <summary>
    /// Covers both outcomes with and without luck stones. The cost, including the luck stones, is
    /// taken on failure too; only the level and the colour of the notice depend on the roll.
    /// </summary>
    [Theory]
    [InlineData(3u, 0, true)]
    [InlineData(3u, 0, false)]
    [InlineData(5u, 2, true)]
    [InlineData(5u, 2, false)]
    [InlineData(12u, 5, false)]
    [InlineData(0u, 0, true)]
    [InlineData(3u, 4, true)]
    public void AnAttemptSpendsItsWholeCostOnceAndRaisesTheLevelOnlyWhenTheSeededRollIsBelowTheChance(uint level, int luck, bool success)
    {
        using var forge = new Forge(level, stoneId: StoneFor(level));
        var row = Row(level);
        for (int i = 0; i < luck; i++)
        {
            forge.Addon.OnClickChangeLuckyStone(1);
        }

        int points = uiEquipmentAddon.ChancePoints(row._fUpgradeSuccess, luck);
        // Rolls run from 0 to 99, so a failure can't be seeded at 100 points and SeedFor would
        // throw.
        if (points >= 100 && !success)
        {
            return;
        }

        forge.SeedFor(success, points);
        // Amounts are read after the luck clicks and before the attempt, so the differences below
        // belong to the attempt alone.
        uint stones = forge.Owned(row._ConsumeItemId1), lucks = forge.Owned(Luck);
        int money = forge.Hero.GetMoney();
        uint count = forge.Hero._uStrengthenCnt;

        forge.Addon.MakeItem(false);
        for (int i = 0; i < 5; i++)
        {
            // A few frames pass after the attempt so that a second charge or a late level change
            // would show in the totals.
            forge.Inv.Frame();
        }

        uint expected = success ? level + 1 : level;
        Assert.Equal(expected, forge.Sword.GetStrengthenLevel());
        Assert.Equal(stones - row._ConsumeItemAmount1, forge.Owned(row._ConsumeItemId1));
        Assert.Equal(lucks - (uint)luck, forge.Owned(Luck));
        Assert.Equal(money - (int)row._ConsumeMoney, forge.Hero.GetMoney());
        Assert.Equal(count + 1, forge.Hero._uStrengthenCnt);
        Assert.Equal(expected, StrengthenLevelOnDisk(forge));
        Assert.Equal(success ? uiEquipmentAddon.Green : uiEquipmentAddon.Red, forge.Inv.Ui.GetNotify()!.TipColor);
    }

    /// <summary>
    /// At level 0 the step is sure, so the seed's roll passes whatever is drawn during the hold.
    /// While _bRunning is set, back is refused and the leave button does nothing, which keeps the
    /// window open until the attempt is made.
    /// </summary>
    [Fact]
    public void TheStrengthenButtonHoldsTheLightsForASecondThenAttemptsOnceAndFadesOut()
    {
        using var forge = new Forge(0);
        forge.SeedFor(true, 100);
        uint stones = forge.Owned(Stone);

        forge.Addon.OnClickMake(false);
        Assert.True(forge.Addon._bRunning);
        Assert.False(forge.Addon.CanOnPressBack());
        forge.Addon.OnClickLeave();
        Assert.True(forge.Addon.IsShow);
        forge.Inv.Game.RunUntil(() => !forge.Addon._bRunning, 90, "the hold to end in the attempt");
        Assert.Equal(1u, forge.Sword.GetStrengthenLevel());
        forge.Inv.Game.RunUntil(() => !forge.Addon._imgMakeLight0!.Node.Parent!.ActiveSelf, 90, "the lights to fade out");

        // Checked again after the fade: still level 1 and one stone less, so the fading lights did
        // not set off a second attempt.
        Assert.Equal(1u, forge.Sword.GetStrengthenLevel());
        Assert.Equal(stones - 1, forge.Owned(Stone));
        Assert.Equal("+1", forge.Addon._slot!.Find("Text")!.GetComponent<UiLabel>()!.text);
    }

    /// <summary>
    /// The stones are put straight into slot 5, while the Forge itself gives none. The hero has
    /// plenty of money, so the offered price consists of the full stone amount in gems, with no
    /// part for money; had the ten stones counted, it would be lower.
    /// </summary>
    [Fact]
    public void AStoneInAClosedBagSlotIsNotCountedSoTheAttemptOffersTheOneKeyPurchaseAndSpendsNothing()
    {
        using var forge = new Forge(3, stones: 0);
        forge.Inv.Put(5, Stone, 10);
        uint luck = forge.Owned(Luck);
        int money = forge.Hero.GetMoney();
        var row = Row(3);

        forge.Addon.OnClickMake(false);

        Assert.False(forge.Addon._bRunning);
        var tip = forge.Inv.Ui.GetTipWnd()!;
        Assert.True(tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsOnkeyStrengthen, tip.GetCommonTipType());
        uint onekeyGem = DataManager.Instance!.GetItemData(Stone)!._uOnekeyGem;
        Assert.Equal(row._ConsumeItemAmount1 * onekeyGem, tip.GetExtData());
        // Looked up by slot, to show that the stack in the closed slot was left whole.
        Assert.Equal(10u, forge.Package.GetItemBySlot(5)!.GetOverlayCnt());
        Assert.Equal(luck, forge.Owned(Luck));
        Assert.Equal(money, forge.Hero.GetMoney());
        Assert.Equal(3u, forge.Sword.GetStrengthenLevel());
    }

    [Fact]
    public void TheOneKeyConfirmTakesTheGemsAndTheAttemptSpendsWhatIsHeldWithMoneyStayingAtZero()
    {
        using var forge = new Forge(3, stones: 1, money: 0);
        forge.Hero.AddGem(1000);
        var row = Row(3);
        int gems = forge.Hero.GetGem();
        float exchange = DataManager.Instance!.GetGameConfig()._fCoinExchangeGem;
        // The price covers only what is lacking: the money turned into gems and rounded up, plus
        // the required stones less the one held. A row asking for three stones would charge for
        // two.
        uint price = (uint)Math.Ceiling((float)row._ConsumeMoney * exchange) + ((row._ConsumeItemAmount1 - 1) * DataManager.Instance.GetItemData(Stone)!._uOnekeyGem);

        forge.Addon.OnClickMake(false);
        var tip = forge.Inv.Ui.GetTipWnd()!;
        Assert.Equal(price, tip.GetExtData());
        // The offer has to be accepted before MakeItem(true), because the flag alone doesn't waive
        // any cost. The roll isn't seeded, so the checks below are limited to results that are the
        // same for success and failure.
        tip.onClickCommonAction();
        forge.Addon.MakeItem(true);

        Assert.Equal(gems - (int)price, forge.Hero.GetGem());
        Assert.Equal(0u, forge.Owned(Stone));
        Assert.Equal(0, forge.Hero.GetMoney());
        Assert.Equal(1u, forge.Hero._uStrengthenCnt);
    }

    /// <summary>
    /// The price was worked out with one stone in hand. Deleting that stone between the confirm and
    /// the attempt leaves the bought part short of the full cost, so the attempt is refused and the
    /// log says so.
    /// </summary>
    [Fact]
    public void AOneKeyAttemptWhoseHeldPartWentMissingSpendsNothingAndStrengthensNothing()
    {
        using var forge = new Forge(3, stones: 1, money: 0);
        forge.Hero.AddGem(1000);
        forge.Addon.OnClickMake(false);
        forge.Inv.Ui.GetTipWnd()!.onClickCommonAction();
        forge.Hero.SetExtMoney(0);
        forge.Package.DelItem(Stone, 1);
        forge.Give(Luck, 0);

        forge.Addon.MakeItem(true);

        Assert.Equal(3u, forge.Sword.GetStrengthenLevel());
        Assert.Equal(0u, forge.Hero._uStrengthenCnt);
        Assert.Contains(forge.Log, m => m.Contains("nothing was strengthened", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChoiceFollowsTheStrengthenedItemWhenTidyingTheStorageMovesIt()
    {
        using var forge = new Forge(0);
        // A further item gives the tidying something to sort, so that the sword changes slots
        // during the attempt.
        forge.Package.CreateNewItem(101001, -1);
        forge.SeedFor(true, 100);

        forge.Addon.MakeItem(false);

        // Confirms that the sword really moved; without that, the next check would pass even if
        // the window kept the old slot.
        Assert.NotEqual(forge.Key, forge.SlotOf(forge.Sword));
        Assert.Equal((int)forge.SlotOf(forge.Sword), forge.Addon._nEquipUnipueSrcIdx);
        Assert.Equal(1u, forge.Sword.GetStrengthenLevel());
    }

    /// <summary>
    /// One stone is too few for level 3, and no offer was confirmed. The attempt must be refused
    /// even though the one key flag is set, and the stone must stay.
    /// </summary>
    [Fact]
    public void AOneKeyCallWithoutAnOfferStillNeedsTheWholeCost()
    {
        using var forge = new Forge(3, stones: 1);
        forge.Addon.MakeItem(true);

        Assert.Equal(3u, forge.Sword.GetStrengthenLevel());
        Assert.Equal(1u, forge.Owned(Stone));
        Assert.Equal(0u, forge.Hero._uStrengthenCnt);
    }

    /// <summary>
    /// The methods are called directly, past the grey button, so the refusal is shown to lie in
    /// OnClickMake and MakeItem themselves and not just in the button's state.
    /// </summary>
    [Fact]
    public void AtTheTopLevelTheButtonIsGreyAndAPressSaysSoAndSpendsNothing()
    {
        using var forge = new Forge(15, stoneId: HighStone);
        uint stones = forge.Owned(HighStone);
        Assert.False(forge.Addon._btnStrengthen!.interactable);
        Assert.Equal(DataManager.Instance!.GetGameText(uiEquipmentAddon.TextTopLevel, 1, string.Empty), forge.Addon._txtAddValue!.text);
        Assert.Equal(DataManager.Instance!.GetGameText(uiEquipmentAddon.TextTopLevelCost, 1, string.Empty), forge.Addon._txtCostMoney!.text);

        forge.Addon.OnClickMake(false);
        forge.Addon.MakeItem(false);

        Assert.Equal(DataManager.Instance.GetGameText(uiEquipmentAddon.TextCannotStrengthen, 1, string.Empty), forge.Inv.Ui.GetNotify()!.TipText);
        Assert.Equal(15u, forge.Sword.GetStrengthenLevel());
        Assert.Equal(stones, forge.Owned(HighStone));
        Assert.Equal(0u, forge.Hero._uStrengthenCnt);
    }

    [Fact]
    public void AnItemNotBelowTheHerosLevelIsRefusedAndItsCountShowsRed()
    {
        using var forge = new Forge(5);
        forge.Hero._uLevel = 5;
        // The hero's level was lowered after the window had been filled, so the texts and colours
        // are refreshed before the colour is read.
        forge.Addon.UpdateUIInfo();
        uint stones = forge.Owned(Stone);
        Assert.Equal(WorkshopCosts.ShortColor, forge.Addon._txtStrengthenStoneCnt!.color);

        forge.Addon.OnClickMake(false);

        Assert.False(forge.Addon._bRunning);
        Assert.Equal(DataManager.Instance!.GetGameText(uiEquipmentAddon.TextAboveHero, 1, string.Empty), forge.Inv.Ui.GetNotify()!.TipText);
        Assert.Equal(stones, forge.Owned(Stone));
    }

    /// <summary>
    /// A luck stone adds five points: 82 with three gives 97, and a fourth would give 102 but shows
    /// as 100. The rows place 70 in the red band, 75 to 97 in the orange one and 100 in the green
    /// one.
    /// </summary>
    [Theory]
    [InlineData(3u, 0, "<color=#ff9000>82%</color>)")]
    [InlineData(3u, 3, "<color=#ff9000>97%</color>)")]
    [InlineData(3u, 4, "<color=#00ff00>100%</color>)")]
    [InlineData(5u, 0, "<color=#ff0000>70%</color>)")]
    [InlineData(5u, 1, "<color=#ff9000>75%</color>)")]
    public void TheChanceShowsItsPointsInTheColourOfItsBand(uint level, int luck, string tail)
    {
        using var forge = new Forge(level);
        for (int i = 0; i < luck; i++)
        {
            forge.Addon.OnClickChangeLuckyStone(1);
        }

        Assert.StartsWith("LV." + (level + 1), forge.Addon._txtAddValue!.text, StringComparison.Ordinal);
        Assert.EndsWith(tail, forge.Addon._txtAddValue.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Level 3 starts at 82 points, so four stones reach the cap and a fifth adds nothing. The
    /// fifth is accepted with a warning, and a sixth is ignored although ten are held. A step
    /// counts by its direction upwards, so int.MaxValue adds one and can't overflow, while a step
    /// of -9 stops at zero.
    /// </summary>
    [Fact]
    public void LuckStonesBeyondTheUsefulOnesAreWarnedAboutButKeptAndAHugeStepAddsOne()
    {
        using var forge = new Forge(3);
        Assert.Equal(4, forge.Addon.GetBestLuckStoneAmount());
        forge.Addon.OnClickChangeLuckyStone(int.MaxValue);
        Assert.Equal(1, forge.Addon._nLuckStoneAmount);
        for (int i = 0; i < 3; i++)
        {
            forge.Addon.OnClickChangeLuckyStone(1);
        }

        // Four stones are all useful, so the warning must not have appeared yet; it belongs to the
        // fifth.
        Assert.NotEqual(DataManager.Instance!.GetGameText(uiEquipmentAddon.TextTooManyLuck, 1, string.Empty), forge.Inv.Ui.GetNotify()!.TipText);
        forge.Addon.OnClickChangeLuckyStone(1);
        Assert.Equal(5, forge.Addon._nLuckStoneAmount);
        Assert.Equal(DataManager.Instance.GetGameText(uiEquipmentAddon.TextTooManyLuck, 1, string.Empty), forge.Inv.Ui.GetNotify()!.TipText);
        forge.Addon.OnClickChangeLuckyStone(1);
        Assert.Equal(5, forge.Addon._nLuckStoneAmount);
        forge.Addon.OnClickChangeLuckyStone(-9);
        Assert.Equal(0, forge.Addon._nLuckStoneAmount);
    }

    [Fact]
    public void TheHelpButtonOpensTheStrengtheningPageOfTheHelpBookAndTheLeaveButtonReturnsToTheWorkshop()
    {
        using var forge = new Forge(0);
        forge.Inv.Frame();
        var book = forge.Inv.Ui.GetLearnHelp()!.Node.Find("HelpBook/Book")!;

        forge.Inv.Probe.Tap(forge.Addon.Node.FindChild("Help")!);

        Assert.True(book.ActiveSelf);
        Assert.Equal("Strengthening", book.Find("Page/Title")!.GetComponent<UiLabel>()!.text);
        // The book is closed before the leave button is tapped, so that the last checks concern
        // the strengthening window alone.
        forge.Inv.Ui.GetLearnHelp()!.OnClickCloseSystemExplainBook();
        forge.Inv.Probe.Tap(forge.Addon.Node.FindChild("Leave")!);
        Assert.False(forge.Addon.IsShow);
        Assert.True(forge.Inv.Shown(eUIGameWndType.eDialogBlacksmithType));
    }

    /// <summary>
    /// The Forge selects the sword while it is built, so the window is hidden and shown again to
    /// reach the state without a choice.
    /// </summary>
    [Fact]
    public void TheBestLuckAmountIsZeroForASureStepAndWithoutAnItem()
    {
        using var forge = new Forge(0);
        Assert.Equal(0, forge.Addon.GetBestLuckStoneAmount());
        forge.Inv.Ui.HideDialog(eUIGameWndType.eDialogEquipmentAddonType);
        forge.Inv.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentAddonType);
        Assert.Equal(-1, forge.Addon._nEquipUnipueSrcIdx);
        Assert.Equal(0, forge.Addon.GetBestLuckStoneAmount());
        Assert.False(forge.Addon._btnStrengthen!.interactable);
        Assert.Equal("x0", forge.Addon._txtCostMoney!.text);
    }

    /// <summary>
    /// Reopening the window drops the sword chosen by the Forge, so the checks at the end can only
    /// pass through the picker's own selection.
    /// </summary>
    [Fact]
    public void TheEquipmentSlotOpensThePickerOfEquipmentWhoseSelectChoosesTheSword()
    {
        using var forge = new Forge(2);
        forge.Inv.Ui.HideDialog(eUIGameWndType.eDialogEquipmentAddonType);
        forge.Inv.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentAddonType);
        forge.Inv.Frame();

        forge.Inv.Probe.Tap(forge.Addon._slot!);
        var picker = forge.Inv.Ui.GetSlotSelectFilterWnd()!;
        Assert.True(picker.IsShow);
        Assert.Equal(eSlotSelectFilterType.eSlotSelectFilterStrengthenEquipment, picker.GetFilterType());
        // The picker lists storage slots, so the position of the sword's slot in that list is also
        // the index of the cell to click. A result of -1 would mean the filter left the sword out.
        int index = picker.GetItemList().ToList().IndexOf(forge.Key);
        Assert.True(index >= 0);
        picker.OnClickItemSlot(forge.Inv.Cell(picker.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!, index));
        picker.OnSelect();

        Assert.False(picker.IsShow);
        Assert.Equal((int)forge.Key, forge.Addon._nEquipUnipueSrcIdx);
        Assert.StartsWith("LV.3", forge.Addon._txtAddValue!.text, StringComparison.Ordinal);
        Assert.Equal("+2", forge.Addon._slot!.Find("Text")!.GetComponent<UiLabel>()!.text);
    }

    [Fact]
    public void ThePickerHandsOverEquipmentOnlyAndAChoiceResetsTheLuckStones()
    {
        using var forge = new Forge(3);
        forge.Addon.OnClickChangeLuckyStone(1);
        // First stops at the lowest slot holding stones, which gives a valid slot whose item is
        // not equipment.
        uint stoneSlot = forge.SlotOf(forge.Package.GetItemBySlot((uint)Enumerable.Range(0, (int)ItemPackage.AllSlots)
            .First(s => forge.Package.GetItemBySlot((uint)s)!.GetID() == Stone))!);

        // A refused choice changes nothing: the sword stays selected and the luck stone stays in.
        forge.Addon.OnSelectEquipment(stoneSlot);
        Assert.Equal((int)forge.Key, forge.Addon._nEquipUnipueSrcIdx);
        Assert.Equal(1, forge.Addon._nLuckStoneAmount);

        // Choosing the sword that is already selected counts as a new choice and still clears the
        // luck stones.
        forge.Addon.OnSelectEquipment(forge.Key);
        Assert.Equal(0, forge.Addon._nLuckStoneAmount);
    }

    /// <summary>
    /// The level and task reports follow each of these successes, while the world message, the post
    /// and the count of top level items come only with the step from 14 to 15.
    /// </summary>
    [Theory]
    [InlineData(14u, true)]
    [InlineData(9u, false)]
    [InlineData(4u, false)]
    public void AMilestoneLevelReportsTheAchievementsAndSendsAWorldMessageWithThePlainName(uint from, bool milestone)
    {
        using var forge = new Forge(from, stoneId: StoneFor(from));
        // A name with colour markup shows whether the message carries it escaped as plain text or
        // lets it colour the line.
        forge.Hero._sName = "<color=#ff0000>Bo</color>";
        var task = forge.Hero.GetTask();
        task._listCurrentTask.Add(DataManager.Instance!.GetTaskData(53)!);
        // Progress is kept in a list parallel to the tasks, so a task added by hand needs its own
        // zero entry at the same position.
        task._listCurrentTaskData.Add(0);
        var achievements = forge.Hero.GetArchievement();
        forge.SeedFor(true, uiEquipmentAddon.ChancePoints(Row(from)._fUpgradeSuccess, 0));

        forge.Addon.MakeItem(false);

        Assert.Equal(from + 1, forge.Sword.GetStrengthenLevel());
        Assert.Equal(1u, task.GetCurrentTaskDataByID(53));
        Assert.Equal(from + 1, achievements._arrVal[(int)eAchievementType.eATEquipmentStrengthLevel]);
        Assert.Equal(milestone ? 1u : 0u, achievements._arrVal[(int)eAchievementType.eATEquipmentStrengthMaxLevelAmount]);
        var reports = forge.Transport.Posts.Where(p => p.Text.Contains("strengthenid", StringComparison.Ordinal)).ToList();
        Assert.Equal(milestone ? 1 : 0, reports.Count);
        var notify = forge.Inv.Ui.GetNotify()!;
        // The text now rolling is added to the listed messages, so the search finds the
        // announcement in either place.
        var messages = notify.Messages.Append(notify._txtRoll!.text);
        Assert.Equal(milestone, messages.Any(m => m.Contains(UiRichText.Escape("<color=#ff0000>Bo</color>"), StringComparison.Ordinal)));
        if (milestone)
        {
            // The sword has already been raised by now, so the message carries the new level 15
            // and not the 14 it started from.
            Assert.Contains("\"level\":15", uiEquipmentAddon.StrengthenMessage(forge.Hero, forge.Sword), StringComparison.Ordinal);
        }
    }
}
