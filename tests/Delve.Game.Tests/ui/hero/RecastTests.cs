/*
 * Checks the window that re-rolls one random line of a piece of equipment. Most tests build a
 * Bench, which puts an armour with known lines in storage, adds re-roll items if asked, opens the
 * window and places the armour. They then press the window's handlers, or tap its nodes through
 * the probe, and compare lines, item counts, gems and the saved hero with what was there before.
 * Re-rolls draw from the game's shared random source, so the test of the result reseeds it to
 * predict the roll.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The re-roll window: the chosen line, the seeded re-roll, its one re-roll item and the one-key path.</summary>
public class RecastTests
{
    /// <summary>
    /// A storage slot, open in town, unlike the bag slots such as 3 whose items the window does not
    /// count.
    /// </summary>
    private const uint StoreFirst = 70;

    /// <summary>
    /// The armour gets its lines before the window opens and is placed last, so the window reads
    /// finished equipment.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public Bench(int lines, uint scrollsInStorage)
        {
            Scope = new InventoryScope();
            Armour = Scope.Put(StoreFirst, InventoryScope.Armour);
            for (int k = 0; k < lines; k++)
            {
                // Gives each line its own type and value, so lines can be told apart: three lines
                // hold 10, 11 and 12 on three neighbouring attributes.
                Armour._arrRandomType[k] = (uint)eRoleAttr.eRAHpVal + (uint)k;
                Armour._arrRandomVal[k] = 10f + k;
            }

            // The lines were written straight into the arrays, so the item's attributes have to be
            // worked out again to include them.
            Armour.ReCalaculateAttr();
            if (scrollsInStorage > 0)
            {
                Scope.Put(StoreFirst + 1, InventoryScope.Scroll, scrollsInStorage);
            }

            Scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentRecastType);
            Screen = Scope.Ui.GetEquipmentRecastWnd()!;
            Screen.OnSelectEquipment(StoreFirst);
        }

        public InventoryScope Scope { get; }

        public Item Armour { get; }

        public uiEquipmentRecast Screen { get; }

        public Player Hero => Scope.Hero;

        public uiTip Tip => Scope.Ui.GetTipWnd()!;

        public uint Scrolls => Scope.Package.GetItemOverlayAmount(InventoryScope.Scroll, false);

        /// <summary>
        /// Copies the values into a new array, so a result taken before a re-roll keeps the old
        /// lines. Empty lines are included, which lets a comparison notice one that was filled by
        /// mistake.
        /// </summary>
        public (uint Type, float Val, float Percent)[] Lines() =>
            Enumerable.Range(0, CommonDefine._itemRandomPropertyAmount)
                .Select(k => (Armour._arrRandomType[k], Armour._arrRandomVal[k], Armour._arrRandomPercent[k])).ToArray();

        public void Dispose() => Scope.Dispose();
    }

    [Theory]
    [InlineData(3, 2, 1, 0)]
    [InlineData(3, 0, -1, 2)]
    [InlineData(3, 0, 1, 1)]
    [InlineData(3, 1, -1, 0)]
    [InlineData(1, 0, 1, 0)]
    public void TheLineButtonsCycleThroughTheNonEmptyLines(int lines, int from, int step, int to)
    {
        using var bench = new Bench(lines, 0);
        for (int i = 0; i < from; i++)
        {
            bench.Screen.OnClickChangeSelectAttrIdx(1);
        }

        Assert.Equal(from, bench.Screen.GetSelectAttrIndex());
        // The step wraps over the filled lines only: with three lines, 2 + 1 gives 0 and 0 - 1
        // gives 2; a single line stays at 0.
        bench.Screen.OnClickChangeSelectAttrIdx(step);
        Assert.Equal(to, bench.Screen.GetSelectAttrIndex());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void AReRollTakesOneItemAndRollsOnlyTheChosenLineOnTheSeededSource(int seed)
    {
        using var bench = new Bench(lines: 3, scrollsInStorage: 2);
        // Chooses the middle line, so that an untouched neighbour on each side can be checked.
        bench.Screen.OnClickChangeSelectAttrIdx(1);
        // A twin with the same lines, rolled on the same seed, supplies the expected result
        // without writing random numbers into the test.
        var reference = new Item();
        reference.Create(InventoryScope.Armour);
        for (int k = 0; k < 3; k++)
        {
            reference._arrRandomType[k] = bench.Armour._arrRandomType[k];
            reference._arrRandomVal[k] = bench.Armour._arrRandomVal[k];
        }

        var random = GameApplication.Instance!.GetRandom();
        random.Reseed(seed);
        reference.GenerateRandomAttr(1);
        var before = bench.Lines();
        uint recastCnt = bench.Hero._uRecastCnt;
        uint achieved = bench.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATEquipmentRecastTimes);
        // The twin's roll used up numbers from the shared source. Seeding again makes the window
        // draw the same ones; any extra draw before its roll would break the match.
        random.Reseed(seed);

        bench.Screen.OnClickRandom(false);

        Assert.Equal(1u, bench.Scrolls);
        var after = bench.Lines();
        Assert.Equal(before[0], after[0]);
        Assert.Equal(before[2], after[2]);
        Assert.NotEqual(before[1], after[1]);
        Assert.Equal((reference._arrRandomType[1], reference._arrRandomVal[1], reference._arrRandomPercent[1]), after[1]);
        // One re-roll is counted in three places: on the item, on the hero and in the achievement.
        Assert.Equal(1u, bench.Armour.GetRandomFlashTimes());
        Assert.Equal(recastCnt + 1, bench.Hero._uRecastCnt);
        Assert.Equal(achieved + 1, bench.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATEquipmentRecastTimes));
        Assert.False(bench.Tip.IsShow);
        // Reads the hero back from the save, so the new line, the spent item and the count must
        // all have been stored by the re-roll itself.
        var saved = bench.Scope.SavedHero();
        var savedArmour = saved.GetItemPackage().GetItemBySlot(StoreFirst)!;
        Assert.Equal(after[1].Val, savedArmour._arrRandomVal[1]);
        Assert.Equal(after[1].Type, savedArmour._arrRandomType[1]);
        Assert.Equal(1u, saved.GetItemPackage().GetItemOverlayAmount(InventoryScope.Scroll, false));
        Assert.Equal(recastCnt + 1, saved._uRecastCnt);
    }

    [Fact]
    public void AReRollItemOutsideTheOpenSlotsIsNotCountedAndTheOneKeyPromptOpensWithNothingSpent()
    {
        using var bench = new Bench(lines: 2, scrollsInStorage: 0);
        bench.Scope.Put(3, InventoryScope.Scroll, 1); // the bag, closed in town
        // The item was put in after the window had drawn itself, so the count has to be redrawn.
        bench.Screen.UpdateUIInfo();
        Assert.Equal("0/1", bench.Screen._txtRecastItemCnt!.text);
        Assert.Equal(WorkshopLabels.ShortColor, bench.Screen._txtRecastItemCnt.color);
        var before = bench.Lines();
        // Takes away exactly what the hero holds, leaving 0 gems for the refused confirm below.
        bench.Hero.AddGem(-bench.Hero.GetGem());

        bench.Screen.OnClickRandom(false);

        Assert.True(bench.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsOnekeyRecast, bench.Tip.GetCommonTipType());
        // The prompt carries its price in gems, taken from the re-roll item's own data.
        Assert.Equal(DataManager.Instance!.GetItemData(InventoryScope.Scroll)!._uOnekeyGem, bench.Tip.GetExtData());
        Assert.Equal(1u, bench.Scope.Package.GetItemBySlot(3)!.GetCount());
        Assert.Equal(before, bench.Lines());

        // Without the gems the confirm is refused and the prompt stays.
        bench.Tip.onClickCommonAction();
        Assert.Equal(before, bench.Lines());
        Assert.Equal(0u, bench.Armour.GetRandomFlashTimes());

        bench.Hero.AddGem(50);
        bench.Tip.onClickCommonAction();
        // The price is paid from the 50 gems, and the item in the closed bag remains unspent.
        Assert.Equal(50 - (int)bench.Tip.GetExtData(), bench.Hero.GetGem());
        Assert.Equal(1u, bench.Armour.GetRandomFlashTimes());
        Assert.Equal(1u, bench.Scope.Package.GetItemBySlot(3)!.GetCount());
    }

    [Fact]
    public void EquipmentWithoutLinesIsNotReRolledAndShowsNoNextLineHint()
    {
        // A re-roll item is at hand, so only the missing lines can be what stops the re-roll.
        using var bench = new Bench(lines: 0, scrollsInStorage: 1);
        bench.Screen.OnClickRandom(false);
        Assert.Equal(1u, bench.Scrolls);
        Assert.False(bench.Tip.IsShow);
        Assert.False(bench.Screen._imgNextAttrEffect!.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 2)] // nothing placed
    [InlineData(true, 0)] // equipment without a line
    public void WithNothingToReRollTheButtonLooksDisabledAndATapOnItDoesNothing(bool placed, int lines)
    {
        using var bench = new Bench(lines, scrollsInStorage: 1);
        if (!placed)
        {
            // Opening the window again starts it with nothing placed.
            bench.Scope.Ui.HideDialog(eUIGameWndType.eDialogEquipmentRecastType);
            bench.Scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentRecastType);
        }

        bench.Scope.Frame();
        var button = bench.Screen._btnRecast!;
        Assert.False(button.interactable);
        Assert.True(button.Node.GetComponent<UiImage>()!.grey);

        // Taps the node and does not call the handler, so the disabled button is part of what is
        // tested.
        bench.Scope.Probe.Tap(button.Node);
        Assert.Equal(1u, bench.Scrolls);
        Assert.False(bench.Tip.IsShow);
        Assert.Equal(0u, bench.Armour.GetRandomFlashTimes());

        // Equipment with a line to re-roll makes it live.
        bench.Armour._arrRandomType[0] = (uint)eRoleAttr.eRAHpVal;
        bench.Armour._arrRandomVal[0] = 5f;
        // Placing the equipment again makes the window look at its lines anew and enable the
        // button.
        bench.Screen.OnSelectEquipment(StoreFirst);
        Assert.True(button.interactable);
        Assert.False(button.Node.GetComponent<UiImage>()!.grey);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheNextLineHintShowsForTwoLinesOrMoreUntilALineButtonIsPressed(int lines, bool hint)
    {
        using var bench = new Bench(lines, 1);
        Assert.Equal(hint, bench.Screen._imgNextAttrEffect!.Node.ActiveSelf);
        // With one line the press changes nothing, and with two it moves on; the hint is gone
        // either way.
        bench.Screen.OnClickChangeSelectAttrIdx(1);
        Assert.False(bench.Screen._imgNextAttrEffect.Node.ActiveSelf);
    }

    [Fact]
    public void TheChosenLineIsMarkedAfterTheBaseRowsAndWrittenOut()
    {
        using var bench = new Bench(lines: 3, scrollsInStorage: 1);
        bench.Screen.OnClickChangeSelectAttrIdx(1);
        var rows = bench.Screen._arrAttrLine!.Children.ToList();
        // Collects the index of every marked row, so a second mark left behind would fail the
        // comparison as well.
        var marked = rows.Select((r, i) => (r, i)).Where(x => x.r.Find("selectbg/select")!.ActiveSelf).Select(x => x.i).ToArray();
        Assert.Equal(new[] { 2 + 1 }, marked); // the armour has two base rows (defence, health)
        var line = new RoleAttr();
        line._arrAttrVal[(int)eRoleAttr.eRAHpVal + 1] = 11f;
        Assert.Equal(line.GetDesc(eRoleAttr.eRAHpVal + 1, true, false), bench.Screen._txtCurrentSelectAttr!.text);
        // One item held against one needed.
        Assert.Equal("1/1", bench.Screen._txtRecastItemCnt!.text);
        Assert.Equal(WorkshopLabels.CountColor, bench.Screen._txtRecastItemCnt.color);
    }

    [Fact]
    public void TheEquipmentSlotOpensThePickerWhoseSelectHandsTheItemToTheScreen()
    {
        using var bench = new Bench(lines: 2, scrollsInStorage: 1);
        var other = bench.Scope.Put(StoreFirst + 2, InventoryScope.Armour);
        // One filled line is enough for the recast filter to list this second armour.
        other._arrRandomType[0] = (uint)eRoleAttr.eRAHpVal;
        other._arrRandomVal[0] = 5f;
        other.ReCalaculateAttr();
        bench.Scope.Frame();
        var picker = bench.Scope.Ui.GetSlotSelectFilterWnd()!;

        bench.Scope.Probe.Tap(bench.Screen._slot!);
        Assert.Equal(eSlotSelectFilterType.eSlotSelectFilterRecastEquipment, picker.GetFilterType());
        EnchantTests.Pick(bench.Scope, picker, StoreFirst + 2);

        Assert.False(picker.IsShow);
        // The window now holds slot 70 + 2 = 72, with the line choice back at the first.
        Assert.Equal((int)StoreFirst + 2, bench.Screen._nEquipmentUniqueSrcIdx);
        Assert.Equal(0, bench.Screen.GetSelectAttrIndex());
    }

    [Fact]
    public void TheChosenEquipmentIsFollowedWhenTheStorageIsTidiedAfterAReRoll()
    {
        using var scope = new InventoryScope();
        // The items lie ahead of the armour on purpose: 70 holds the two re-roll items and 71 the
        // armour, so tidying has to move the armour.
        scope.Put(StoreFirst, InventoryScope.Scroll, 2);
        var armour = scope.Put(StoreFirst + 1, InventoryScope.Armour);
        armour._arrRandomType[0] = (uint)eRoleAttr.eRAHpVal;
        armour._arrRandomVal[0] = 10f;
        armour.ReCalaculateAttr();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentRecastType);
        var screen = scope.Ui.GetEquipmentRecastWnd()!;
        screen.OnSelectEquipment(StoreFirst + 1);

        screen.OnClickRandom(false);
        // The second press must hit the same armour wherever tidying has put it, which the count
        // of 2 below confirms.
        screen.OnClickRandom(false);

        Assert.Same(armour, scope.Package.GetItemBySlot(StoreFirst)); // the tidy sorted it first
        Assert.Equal((int)StoreFirst, screen._nEquipmentUniqueSrcIdx);
        Assert.Equal(2u, armour.GetRandomFlashTimes());
        Assert.Equal(0u, scope.Package.GetItemOverlayAmount(InventoryScope.Scroll, false));
        // No line may have been written to whatever now lies in the armour's old slot.
        Assert.All(Enumerable.Range(0, CommonDefine._itemRandomPropertyAmount), k =>
            Assert.Equal(0u, scope.Package.GetItemBySlot(StoreFirst + 1)!._arrRandomType[k]));
    }

    [Theory]
    [InlineData(eUIGameWndType.eDialogEquipmentRecastType, 1156u, 1157u)]
    [InlineData(eUIGameWndType.eDialogEquipmentDemonType, 1148u, 1149u)]
    public void TheHelpButtonOpensTheBookOnTheScreensPage(eUIGameWndType slot, uint title, uint desc)
    {
        using var scope = new InventoryScope();
        scope.Ui.ShowDialog(slot);
        scope.Frame();
        // The button is looked up by name inside the given window, so one test serves both
        // windows; each must open its own title and text.
        scope.Probe.Tap(scope.Ui.GetWnd(slot)!.Node.FindDeep("Button (Help)")!);

        var help = scope.Ui.GetLearnHelp()!;
        Assert.True(help.IsSystemExplainShown);
        var data = DataManager.Instance!;
        var page = help.Node.Find(uiHelp.ServicesNode + "/Book/Page")!;
        Assert.Equal(data.GetGameText(title, data.GetLanguageCode(), "?"), page.Find("Title")!.GetComponent<UiLabel>()!.text);
        Assert.Equal(data.GetGameText(desc, data.GetLanguageCode(), "?"), page.Find("desc")!.GetComponent<UiLabel>()!.text);
    }
}
