/*
 * Tests the item dialog from both ends: which buttons it shows for an item and the place it was
 * opened from, and what a press does to the hero's packages, money, souls and hit points. Tests
 * fill a slot with Put, show the dialog with Open, and mostly press a button by index. Two buttons
 * take indexes 0 and 1, while a lone button takes index 2. Town tests use a PromptScope and work
 * on storage slots; tests in a run use a RunFixture, where the bag is open instead and storage is
 * closed.
 */
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The item dialog's buttons by source and item kind, and what each action does to the hero's items.</summary>
public class ItemDialogTests
{
    private const uint Sword = 101001;   // equipment slot 0, sells for 22
    private const uint Armour = 102001;  // equipment slot 1, worn by a new hero
    private const uint Potion = 401001;  // heals, stacks to 20
    private const uint Stone = 407001;   // follow stone
    private const uint Gem = 301001;     // 3 make one 301002
    private const uint NextGem = 301002;
    private const uint Mission = 201501; // sells for 0
    private const uint Soul = 409001;    // 1000 souls a unit
    /// <summary>
    /// The first storage slot: lower slots belong to the bag, and slots from here up to storage.
    /// </summary>
    private const uint Store0 = CommonDefine._packageSize;

    private static string T(uint id) => DataManager.Instance!.GetGameText(id, DataManager.Instance.GetLanguageCode(), "?");

    /// <summary>
    /// Refills the item object already in the slot instead of replacing it. Clear comes first so
    /// that nothing of the former content, such as a strengthen level, carries over. Closed slots
    /// are filled just the same, which the soul tests need.
    /// </summary>
    private static Item Put(Player hero, uint slot, uint id, uint count = 1)
    {
        var item = hero.GetItemPackage().GetItemBySlot(slot)!;
        item.Clear();
        item.Create(id);
        item.SetCount(count);
        return item;
    }

    private static uiItemDescInfo Open(uiManager ui, Player hero, eUIGameWndType source, uint slot)
    {
        ui.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        var dlg = ui.GetItemDescInfoDlg()!;
        // The slot number means a worn slot when the source is the home screen and a package slot
        // for any other source.
        var item = source == eUIGameWndType.eUIHomeType ? hero.GetEquipPackage().GetItemBySlot(slot) : hero.GetItemPackage().GetItemBySlot(slot);
        dlg.ShowItemInfo(item, source, slot);
        return dlg;
    }

    /// <summary>The captions of the shown buttons, as "index:caption".</summary>
    private static string[] Buttons(uiItemDescInfo dlg) =>
        Enumerable.Range(0, 3).Select(i => (i, b: dlg.GetButton(i)!)).Where(p => p.b.Node.ActiveSelf)
            .Select(p => p.i + ":" + p.b.Node.Find("txt")!.GetComponent<UiLabel>()!.text).ToArray();

    /// <summary>
    /// A row is item id, units, source and the expected buttons as "index:caption id". The caption
    /// 2/3 is literal text: two gems held of the three a compound needs.
    /// </summary>
    public static TheoryData<uint, uint, int, string[]> Layouts() => new()
    {
        { Sword, 1, (int)eUIGameWndType.eDialogStorePackageType, new[] { "0:" + 1221007, "1:" + 1221006 } },
        { Sword, 1, (int)eUIGameWndType.eDialogBackPackageType, new[] { "0:" + 1221007, "1:" + 1221005 } },
        { Potion, 1, (int)eUIGameWndType.eDialogStorePackageType, new[] { "0:" + 1221010, "1:" + 1221006 } },
        { Stone, 1, (int)eUIGameWndType.eDialogStorePackageType, new[] { "2:" + 1221006 } },
        { Stone, 1, (int)eUIGameWndType.eDialogBackPackageType, new[] { "0:" + 1221010, "1:" + 1221005 } },
        { Gem, 3, (int)eUIGameWndType.eDialogStorePackageType, new[] { "0:" + 1221009, "1:" + 1221006 } },
        { Gem, 2, (int)eUIGameWndType.eDialogStorePackageType, new[] { "0:2/3", "1:" + 1221006 } },
        { Mission, 1, (int)eUIGameWndType.eDialogBackPackageType, new[] { "2:" + 1221005 } },
        { Sword, 1, (int)eUIGameWndType.eDialogSlotSelectFilterType, new[] { "2:" + 1221008 } },
        { Sword, 1, (int)eUIGameWndType.eUIGameType, new[] { "2:" + 1221007 } },
        { Sword, 1, (int)eUIGameWndType.eDialogShopType, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheSourceAndTheItemKindDecideTheButtons(uint id, uint count, int source, string[] expected)
    {
        using var scope = new PromptScope();
        // The item lies in storage in every row, even when the source is the bag or the shop, so
        // only the source passed to the dialog varies.
        Put(scope.Hero, Store0 + 5, id, count);
        var dlg = Open(scope.Ui, scope.Hero, (eUIGameWndType)source, Store0 + 5);

        // Turns a numeric caption id into its text. A caption such as 2/3 does not parse as a
        // number, so that entry is compared as it stands.
        var want = expected.Select(e => e.Split(':') is var p && uint.TryParse(p[1], out var text) ? p[0] + ":" + T(text) : e).ToArray();
        Assert.Equal(want, Buttons(dlg));
    }

    [Fact]
    public void WornEquipmentWithNothingToReplaceItShowsUnequipAloneOnTheLastButton()
    {
        using var scope = new PromptScope();
        // A new hero wears armour in slot 1 and has no spare, so there is nothing to offer a
        // replacement from.
        var dlg = Open(scope.Ui, scope.Hero, eUIGameWndType.eUIHomeType, 1);
        Assert.Equal(new[] { "2:" + T(uiItemDescInfo.TextUnequip) }, Buttons(dlg));
    }

    [Fact]
    public void WornEquipmentWithASpareForItsSlotOffersReplaceFirstAndThePickerListsTheSpare()
    {
        using var scope = new PromptScope();
        Put(scope.Hero, Store0 + 5, Armour);
        var dlg = Open(scope.Ui, scope.Hero, eUIGameWndType.eUIHomeType, 1);
        Assert.Equal(new[] { "0:" + T(uiItemDescInfo.TextReplace), "1:" + T(uiItemDescInfo.TextUnequip) }, Buttons(dlg));

        dlg.GetButton(0)!.Click();
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        Assert.True(picker.IsShow);
        // The picker lists package slots, not item ids, and the worn armour itself must not
        // appear.
        Assert.Equal(new[] { Store0 + 5 }, picker.GetItemList());
    }

    [Theory]
    [InlineData(Sword, true, 22u)]
    [InlineData(Mission, false, 0u)]
    public void TheSellButtonIsGreyAndInertWithoutAPriceAndAMissionItemsDoesNotReact(uint id, bool priced, uint price)
    {
        using var scope = new PromptScope();
        Put(scope.Hero, Store0 + 5, id);
        var dlg = Open(scope.Ui, scope.Hero, eUIGameWndType.eDialogStorePackageType, Store0 + 5);
        // Selling is the second button of a pair, as for the sword, but the lone last button when
        // the item has no other action.
        var sell = dlg.GetButton(dlg.GetButton(1)!.Node.ActiveSelf ? 1 : 2)!;
        Assert.Equal(priced, sell.interactable);
        Assert.Equal(!priced, sell.Node.GetComponent<UiImage>()!.grey);
        Assert.Equal(id != Mission, sell.Enabled);
        // Checks the shipped price, because the grey state expected above rests on it.
        Assert.Equal(price, DataManager.Instance!.GetItemData(id)!._uSellMoney);

        sell.Click();
        // Both sides are conditions: the sword must have left its slot after the click, while the
        // mission item must still be there.
        Assert.Equal(id == Mission, scope.Hero.GetItemPackage().GetItemBySlot(Store0 + 5)!.GetID() == id);
    }

    [Fact]
    public void EquippingFromStorageSwapsTheWornItemIntoStorageAndSaves()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        var worn = hero.GetEquipPackage().GetItemBySlot(1)!;
        Assert.Equal(Armour, worn.GetID());
        var item = Put(hero, Store0 + 5, Armour);
        // Both armours have the same id, so the level of 3 is what tells the new one from the old
        // in the saved data below.
        item.SetStrengthenLevel(3);
        var dlg = Open(scope.Ui, hero, eUIGameWndType.eDialogStorePackageType, Store0 + 5);
        dlg.GetButton(0)!.Click();

        Assert.Same(item, hero.GetEquipPackage().GetItemBySlot(1));
        // The slot that receives the worn item is not fixed, so the whole package is searched for
        // the same object.
        Assert.Contains(Enumerable.Range(0, ItemPackage.AllSlots), i => ReferenceEquals(hero.GetItemPackage().GetItemBySlot((uint)i), worn));
        Assert.False(dlg.IsShow);
        Assert.Equal("uiequiparmor", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        // Builds a second hero from the packed data, which shows that the swap reached the user
        // data and not just the hero in play.
        var saved = new Player();
        Assert.True(saved.Create(DataManager.Instance!.GetUserData()!.GetPlayer().PackToJsonData(false)));
        Assert.Equal(3u, saved.GetEquipPackage().GetItemBySlot(1)!.GetStrengthenLevel());
    }

    [Fact]
    public void UnequippingWithNoFreeSlotTipsAndStaysOpenWithRoomItMovesTheItemAndCloses()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        var hints = new List<string>();
        scope.Runtime.Log.Subscribe(e => hints.Add(e.Text));
        var package = hero.GetItemPackage();
        // Collects the slots into a list before any is filled, as a lazy query would be evaluated
        // while the loop changes the package. Closed slots are left out: they may be empty but
        // give no room.
        var free = Enumerable.Range(0, ItemPackage.AllSlots).Where(i => package.IsOpen((uint)i) && package.GetItemBySlot((uint)i)!.IsEmpty()).ToList();
        foreach (int i in free)
        {
            // Mission items are no equipment, so they use up the room without making a Replace
            // button appear.
            Put(hero, (uint)i, Mission);
        }

        var worn = hero.GetEquipPackage().GetItemBySlot(1)!;
        var dlg = Open(scope.Ui, hero, eUIGameWndType.eUIHomeType, 1);
        dlg.GetButton(2)!.Click();
        Assert.Contains("Hint: " + T(uiItemDescInfo.TextNoFreeSlot), hints);
        Assert.True(dlg.IsShow);
        Assert.Same(worn, hero.GetEquipPackage().GetItemBySlot(1));

        package.RemoveItemBySlot((uint)free[3]);
        // Presses the same button of the still open dialog. Only one open slot is free now, so the
        // worn item can land nowhere else.
        dlg.GetButton(2)!.Click();
        Assert.Same(worn, package.GetItemBySlot((uint)free[3]));
        Assert.True(hero.GetEquipPackage().GetItemBySlot(1)!.IsEmpty());
        Assert.False(dlg.IsShow);
    }

    /// <summary>
    /// From storage, two swords at level 1 bring 22 * 3 * 2 = 132. From the bag the same button
    /// discards them and the money stays as it was.
    /// </summary>
    [Theory]
    [InlineData((int)eUIGameWndType.eDialogStorePackageType, 22 * 3 * 2)] // strengthen level 1 triples the price
    [InlineData((int)eUIGameWndType.eDialogBackPackageType, 0)]
    public void SellingFromStoragePaysPriceTimesUnitsDiscardingFromTheBagPaysNothing(int source, int paid)
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        var item = Put(hero, Store0 + 5, Sword, 2);
        item.SetStrengthenLevel(1);
        int before = hero.GetMoney();
        var dlg = Open(scope.Ui, hero, (eUIGameWndType)source, Store0 + 5);
        dlg.GetButton(1)!.Click();

        Assert.Equal(before + paid, hero.GetMoney());
        Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(Sword, false));
        Assert.False(dlg.IsShow);
    }

    [Fact]
    public void ACompoundTakesTheTappedStackFirstThenTheOthersFromTheLowestSlot()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        var package = hero.GetItemPackage();
        // Five gems lie in four stacks and a compound takes three: the tapped one in slot + 8,
        // then the one in + 2, then one of the two in + 3. That leaves 1 in + 3 and does not touch
        // + 6.
        Put(hero, Store0 + 2, Gem, 1);
        Put(hero, Store0 + 3, Gem, 2);
        Put(hero, Store0 + 6, Gem, 1);
        Put(hero, Store0 + 8, Gem, 1); // tapped
        var dlg = Open(scope.Ui, hero, eUIGameWndType.eDialogStorePackageType, Store0 + 8);
        Assert.Equal(5u, dlg.GetCompoundSlotAmount());
        dlg.GetButton(0)!.Click();

        Assert.Equal(1u, package.GetItemOverlayAmount(NextGem, false));
        // Tests for "not this gem" instead of empty, because the new gem may be placed in a slot
        // that was just freed.
        Assert.True(package.GetItemBySlot(Store0 + 8)!.GetID() != Gem);
        Assert.True(package.GetItemBySlot(Store0 + 2)!.GetID() != Gem);
        Assert.Equal(1u, package.GetItemBySlot(Store0 + 3)!.GetCount());
        Assert.Equal(1u, package.GetItemBySlot(Store0 + 6)!.GetCount());
        Assert.Equal("uiEmbed", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.False(dlg.IsShow);
    }

    [Fact]
    public void APotionAtFullHitPointsIsKeptAndWhenHurtOneUnitHeals()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        Put(hero, Store0 + 5, Potion, 3);
        // Brings the hero to full hit points, so that the first potion would be wasted and must be
        // refused with all 3 units kept.
        hero.AddHp(hero.GetMaxHp());
        Open(scope.Ui, hero, eUIGameWndType.eDialogStorePackageType, Store0 + 5).GetButton(0)!.Click();
        Assert.Equal(3u, hero.GetItemPackage().GetItemBySlot(Store0 + 5)!.GetCount());

        hero.AddHp(-100);
        // Read after the damage, so that the later comparison measures the potion alone.
        int hurt = hero.GetHp();
        var dlg = Open(scope.Ui, hero, eUIGameWndType.eDialogStorePackageType, Store0 + 5);
        dlg.GetButton(0)!.Click();
        Assert.Equal(2u, hero.GetItemPackage().GetItemBySlot(Store0 + 5)!.GetCount());
        Assert.True(hero.GetHp() > hurt);
        Assert.False(dlg.IsShow);
    }

    [Fact]
    public void ASoulItemInTownConvertsTheStorageUnitsAndRemovesExactlyThose()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        // Two storage stacks of 3 and 2 make 5 units, or 5000 souls, though only the first was
        // tapped. The 7 in the bag must be neither paid for nor removed.
        Put(hero, Store0 + 5, Soul, 3);
        Put(hero, Store0 + 9, Soul, 2);
        Put(hero, 4, Soul, 7); // the bag is closed in town
        int before = hero.GetSoul();
        Open(scope.Ui, hero, eUIGameWndType.eDialogStorePackageType, Store0 + 5).GetButton(0)!.Click();

        Assert.Equal(before + (5 * 1000), hero.GetSoul());
        // With false this counts storage units only: it is 0 although 7 units remain in the bag.
        Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(Soul, false));
        Assert.Equal(7u, hero.GetItemPackage().GetItemBySlot(4)!.GetCount());
    }

    /// <summary>
    /// The mirror of the town case: the bag's 4 + 1 units give 5000 souls, and the 6 in the closed
    /// storage stay.
    /// </summary>
    [Fact]
    public void ASoulItemInARunConvertsTheBagUnitsAndLeavesStorageAlone()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        var hero = run.Hero;
        Put(hero, 1, Soul, 4);
        Put(hero, 3, Soul, 1);
        Put(hero, Store0 + 5, Soul, 6); // the storage is closed in a run
        int before = hero.GetSoul();
        var ui = run.Scope.Game.Ui;
        Open(ui, hero, eUIGameWndType.eDialogBackPackageType, 1).GetButton(0)!.Click();

        Assert.Equal(before + (5 * 1000), hero.GetSoul());
        // With true the count covers the bag, so the 6 units in storage do not show in it.
        Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(Soul, true));
        Assert.Equal(6u, hero.GetItemPackage().GetItemBySlot(Store0 + 5)!.GetCount());
    }

    [Fact]
    public void TheNewItemButtonOpensTheDialogWithEquipAndItsTapWearsTheItem()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        var hero = run.Hero;
        var ui = run.Scope.Game.Ui;
        var found = hero.GetItemPackage().CreateNewItem(Sword, -1)!;
        var notify = ui.GetNotify()!;
        notify.AddNewItem(found);
        notify.ShowNewItemList(true);
        // The notice picks its current item while frames run, so one must pass before it can be
        // read or tapped.
        run.Scope.Game.Runtime.RunFrame(1f / 30f);
        Assert.Same(found, notify.GetCurrentShowItem());

        notify.OnClickNewGetItem();
        var dlg = ui.GetItemDescInfoDlg()!;
        Assert.True(dlg.IsShow);
        Assert.Equal(new[] { "2:" + T(uiItemDescInfo.TextEquip) }, Buttons(dlg));
        dlg.GetButton(2)!.Click();
        // Checks the same object, so the item found is the one worn and not a copy with the same
        // id.
        Assert.Same(found, hero.GetEquipPackage().GetItemBySlot(0));
        Assert.False(dlg.IsShow);
    }

    [Fact]
    public void ReplaceClosesTheDialogAndOpensThePickerOnEquipmentAndSelectHandsTheChoiceToThePicker()
    {
        using var scope = new PromptScope();
        var lines = new List<string>();
        scope.Runtime.Log.Subscribe(e => lines.Add(e.Text));
        var dlg = Open(scope.Ui, scope.Hero, eUIGameWndType.eUIHomeType, 1);
        // Calls the handler directly, because without a spare armour the dialog shows no Replace
        // button to press.
        dlg.OnClickEquipmentReplace();
        Assert.False(dlg.IsShow);
        Assert.True(scope.Ui.GetSlotSelectFilterWnd()!.IsShow);
        Assert.Equal(eSlotSelectFilterType.eSlotSelectFilterEquipment, scope.Ui.GetSlotSelectFilterWnd()!.GetFilterType());

        Put(scope.Hero, Store0 + 5, Sword);
        // Opens the dialog as the picker would, with the picker still shown from the step above.
        // The lone Select button must then close both.
        dlg = Open(scope.Ui, scope.Hero, eUIGameWndType.eDialogSlotSelectFilterType, Store0 + 5);
        dlg.HideDlgMask();
        Assert.False(dlg._tfMask!.ActiveSelf);
        dlg.GetButton(2)!.Click();
        Assert.False(dlg.IsShow);
        Assert.False(scope.Ui.GetSlotSelectFilterWnd()!.IsShow, "the picker took the choice and closed");
    }

    [Fact]
    public void EquippingDuringAFightTipsAndKeepsTheDialogOpen()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        var hero = run.Hero;
        Put(hero, 2, Sword);
        // Having a target is what counts as being in a fight here; without it the press below
        // would equip the sword.
        hero.SetAttackTarget(new TestRole());
        var dlg = Open(run.Scope.Game.Ui, hero, eUIGameWndType.eDialogBackPackageType, 2);
        dlg.GetButton(0)!.Click();
        Assert.Equal(T(uiItemDescInfo.TextInFight), run.Hint);
        Assert.True(dlg.IsShow);
        Assert.Equal(Sword, hero.GetItemPackage().GetItemBySlot(2)!.GetID());
    }
}
