/*
 * Checks the item picker window against a hero in a town scope: which items it lists, in what
 * order, how it pages, and what selecting one does. Town clears the worn equipment, Add fills the
 * package and returns slot keys, and Open shows the window for one filter type. For the plain
 * equipment filter the list must be made beforehand by GetBetterEquipmentFilterAmount; the other
 * filters used here build theirs on opening. The equipment slot widgets are tested here too,
 * because their marks come from the same search for stronger items.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class ItemPickerTests
{
    /// <summary>
    /// Helm1 and Helm3 go in equipment slot 0 and Armour1 in slot 1. The tests need Helm3 to rate
    /// above Helm1 and to ask for a higher level than the scope's hero has.
    /// </summary>
    private const uint Helm1 = 101001, Helm3 = 101003, Helm6 = 101006, Armour1 = 102001;
    private const uint GemA = 301001, GemB = 301002, GemC = 301003, DemonMaterial = 201301;

    /// <summary>A hero in town with nothing worn, so every list holds only what a test puts there.</summary>
    private static PromptScope Town()
    {
        var scope = new PromptScope();
        var equip = scope.Hero.GetEquipPackage();
        for (uint slot = 0; slot < 10; slot++)
        {
            equip.RemoveItemBySlot(slot);
        }

        return scope;
    }

    /// <summary>One new item in the first open slot; gives its item key.</summary>
    private static uint Add(PromptScope scope, uint id, bool randomLines = false)
    {
        var item = scope.Hero.GetItemPackage().CreateNewItem(id, -1)!;
        if (randomLines)
        {
            item.GenerateRandomAttr(6);
        }

        return KeyOf(scope, item);
    }

    /// <summary>
    /// Finds the slot by reference, not by id, because tests add several items with the same id and
    /// need the key of one exact instance.
    /// </summary>
    private static uint KeyOf(PromptScope scope, Item item)
    {
        var package = scope.Hero.GetItemPackage();
        for (uint slot = 0; slot < 190; slot++)
        {
            if (ReferenceEquals(package.GetItemBySlot(slot), item))
            {
                return slot;
            }
        }

        throw new InvalidOperationException("The item is in no slot.");
    }

    /// <summary>
    /// Rates the item behind a key by its own attributes, so expected orders are worked out from
    /// the items and not written down as numbers.
    /// </summary>
    private static uint Fight(uint key) => IPlayer.CalaculateFightValue(uiGameWnd.GetItemByUniqueKey(key)!.GetItemAttr(), true);

    /// <summary>
    /// The dialog is shown before the filter is set, and one frame runs before the picker is
    /// returned, so callers look at cells that have had an update.
    /// </summary>
    private static uiSlotSelectFilter Open(PromptScope scope, eSlotSelectFilterType type)
    {
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        picker.ShowSelectFilter(type);
        scope.Runtime.RunFrame(1f / 30f);
        return picker;
    }

    /// <summary>
    /// Builds the least an equipment slot needs for UpdateItemSlot. Both marks start hidden, so a
    /// mark found showing was turned on by the update.
    /// </summary>
    private static SceneNode EquipWidget(PromptScope scope, uint type)
    {
        var slot = scope.Runtime.Scene.CreateNode("equipslot");
        slot.AddComponent<UiImage>();
        slot.AddComponent<uiEquipSlot>()._uEquipType = type;
        slot.AddChild("better").SetActive(false);
        slot.AddChild("has").SetActive(false);
        return slot;
    }

    /// <summary>
    /// Only active cells count, since the list can hold cells that are switched off, as on a last
    /// page that is not full.
    /// </summary>
    private static SceneNode[] ShownCells(uiSlotSelectFilter picker) =>
        picker.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!.Cells.Where(c => c.ActiveSelf).ToArray();

    [Fact]
    public void TheRecastFilterListsWornEquipmentWithRandomLinesFirstThenTheOpenSlotsStrongestFirst()
    {
        using var scope = Town();
        var worn = new Item();
        worn.Create(Helm6);
        worn.GenerateRandomAttr(6);
        scope.Hero.GetEquipPackage().SetItem(0, worn);
        // Worn but without random lines, so it must stay out of the list.
        var plainWorn = new Item();
        plainWorn.Create(Armour1);
        scope.Hero.GetEquipPackage().SetItem(1, plainWorn);
        uint a = Add(scope, Helm6, randomLines: true), b = Add(scope, Helm6, randomLines: true), c = Add(scope, Helm6, randomLines: true);
        uint plain = Add(scope, Helm1);
        Assert.True(worn.GetItemColorLev() >= 1);

        var picker = Open(scope, eSlotSelectFilterType.eSlotSelectFilterRecastEquipment);

        var list = picker.GetItemList();
        // Worn items are keyed as 10000 plus their equipment slot: the helm in slot 0 is 10000,
        // and the plain armour in slot 1 would be 10001.
        Assert.Equal(10000u, list[0]);
        // The random lines make the strength order unpredictable, so membership is compared by
        // sorted key here and the order is checked separately below.
        Assert.Equal(new[] { a, b, c }.OrderBy(k => k), list.Skip(1).OrderBy(k => k));
        Assert.DoesNotContain(plain, list);
        Assert.DoesNotContain(10001u, list);
        Assert.Equal(list.Skip(1).Select(Fight).OrderByDescending(f => f), list.Skip(1).Select(Fight));
        // One worn helm and three from the open slots make four cells; the first carries the equip
        // mark.
        Assert.Equal(4, ShownCells(picker).Length);
        Assert.True(ShownCells(picker)[0].Find("equip")!.ActiveSelf);
    }

    [Theory]
    [InlineData(eSlotSelectFilterType.eSlotSelectFilterEmbedGem)]
    [InlineData(eSlotSelectFilterType.eSlotSelectFilterDemonMaterial)]
    public void GemsAndMaterialsAreListedInSlotOrderWithoutWhollyLockedStacks(eSlotSelectFilterType type)
    {
        using var scope = Town();
        uint material = Add(scope, DemonMaterial);
        uint first = Add(scope, GemA), locked = Add(scope, GemB), partly = Add(scope, GemC);
        // Joins the stack in slot partly, making two gems there. The Lock below then leaves one of
        // them free, while the single gem in slot locked has none left.
        Add(scope, GemC);
        var package = scope.Hero.GetItemPackage();
        package.GetItemBySlot(locked)!.Lock();
        package.GetItemBySlot(partly)!.Lock();
        // Equipment belongs to neither filter, so it must not turn up in either list.
        Add(scope, Helm1);

        var picker = Open(scope, type);

        Assert.Equal(type == eSlotSelectFilterType.eSlotSelectFilterEmbedGem ? new[] { first, partly } : new[] { material }, picker.GetItemList());
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void ElevenItemsMakeTwoPagesWithPageButtonsThatReactOnlyWhereThereIsAPage(int items, bool paged)
    {
        using var scope = Town();
        for (int i = 0; i < items; i++)
        {
            Add(scope, Helm1);
        }

        var picker = Open(scope, eSlotSelectFilterType.eSlotSelectFilterStrengthenEquipment);
        var pre = picker.Node.Find(uiSlotSelectFilter.PrePagePath)!;
        var next = picker.Node.Find(uiSlotSelectFilter.NextPagePath)!;

        Assert.Equal((paged, paged), (pre.ActiveSelf, next.ActiveSelf));
        // A page holds ten cells, so both cases fill the first page; with 11 items the second page
        // shows the one left over.
        Assert.Equal(10, ShownCells(picker).Length);
        if (paged)
        {
            Assert.Equal((false, true), (pre.GetComponent<UiButton>()!.interactable, next.GetComponent<UiButton>()!.interactable));
            picker.OnClickNextPage();
            scope.Runtime.RunFrame(1f / 30f);
            Assert.Equal(1, picker.GetPageIndex());
            Assert.Equal((true, false), (pre.GetComponent<UiButton>()!.interactable, next.GetComponent<UiButton>()!.interactable));
            Assert.Single(ShownCells(picker));
            // Already on the last page, so a further press must leave the index at 1 and not run
            // past the end.
            picker.OnClickNextPage();
            Assert.Equal(1, picker.GetPageIndex());
            picker.OnClickPrePage();
            Assert.Equal(0, picker.GetPageIndex());
        }
    }

    [Fact]
    public void BetterEquipmentIsStrictlyStrongerThanTheCurrentItemAndWithoutOneEveryItemOfTheSlotType()
    {
        using var scope = Town();
        uint weak1 = Add(scope, Helm1), weak2 = Add(scope, Helm1), strong = Add(scope, Helm3);
        Add(scope, Armour1);
        // Guards the setup: the checks below mean nothing unless the two helms really differ in
        // strength.
        Assert.True(Fight(strong) > Fight(weak1));
        var now = new Item();
        now.Create(Helm1);
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;

        // The two Helm1 items only equal the current one and the armour is of another type, which
        // leaves one. The call also stores the keys it found, which GetItemList then returns.
        Assert.Equal(1u, picker.GetBetterEquipmentFilterAmount(0, now));
        Assert.Equal(new[] { strong }, picker.GetItemList());
        Assert.Equal(3u, picker.GetBetterEquipmentFilterAmount(0, null));
        Assert.Equal(strong, picker.GetItemList()[0]);
        // The two weak helms rate the same, so their order is not relied on and they are compared
        // sorted by key.
        Assert.Equal(new[] { weak1, weak2 }, picker.GetItemList().Skip(1).OrderBy(k => k));
        Assert.Equal(3u, uiSlotSelectFilter.CountBetterEquipment(0, null));
    }

    [Fact]
    public void EquipmentSlotsMarkHasForAnEmptySlotWithEquipmentAtHandAndBetterOnlyForAStrongerOne()
    {
        using var scope = Town();
        var helmSlot = EquipWidget(scope, 0);
        var worn = new Item();
        worn.Create(Helm1);

        // With nothing in the package to wear, an empty slot gets no mark.
        uiGameWnd.UpdateItemSlot(helmSlot, null, false, false);
        Assert.False(helmSlot.Find("has")!.ActiveSelf);

        Add(scope, Helm1);
        uiGameWnd.UpdateItemSlot(helmSlot, null, false, false);
        Assert.True(helmSlot.Find("has")!.ActiveSelf);
        // The helm in the package is as strong as the worn one, so neither mark shows; the has
        // mark from the previous update must also be cleared.
        uiGameWnd.UpdateItemSlot(helmSlot, worn, false, true);
        Assert.False(helmSlot.Find("better")!.ActiveSelf);
        Assert.False(helmSlot.Find("has")!.ActiveSelf);

        Add(scope, Helm3);
        uiGameWnd.UpdateItemSlot(helmSlot, worn, false, true);
        Assert.True(helmSlot.Find("better")!.ActiveSelf);
    }

    [Fact]
    public void TheListTheReplaceButtonMadeSurvivesARedrawOfOtherEquipmentSlots()
    {
        using var scope = Town();
        uint helm = Add(scope, Helm1);
        Add(scope, Armour1);
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        // Makes the helm list that the picker has to show later.
        Assert.Equal(1u, picker.GetBetterEquipmentFilterAmount(0, null));

        // The sheet redraws its slots (an armour slot, empty and filled) before the picker opens.
        var armourSlot = EquipWidget(scope, 1);
        // Both redraws look for armour while the helm list is waiting. If that search wrote to the
        // picker's list, the window would open on the armour.
        uiGameWnd.UpdateItemSlot(armourSlot, null, false, false);
        var worn = new Item();
        worn.Create(Armour1);
        uiGameWnd.UpdateItemSlot(armourSlot, worn, false, true);
        picker = Open(scope, eSlotSelectFilterType.eSlotSelectFilterEquipment);

        Assert.Equal(new[] { helm }, picker.GetItemList());
        Assert.Single(ShownCells(picker));
    }

    [Fact]
    public void TappingAnItemSelectsItAndOpensTheItemDialogAndSelectWearsItAndCloses()
    {
        using var scope = Town();
        var messages = new List<string>();
        scope.Runtime.Log.Subscribe(e => messages.Add(e.Text));
        uint helm = Add(scope, Helm1);
        var item = scope.Hero.GetItemPackage().GetItemBySlot(helm)!;
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        // Makes the list of helms; the equipment filter opened next shows it as it stands.
        picker.GetBetterEquipmentFilterAmount(0, null);
        picker = Open(scope, eSlotSelectFilterType.eSlotSelectFilterEquipment);

        picker.OnClickItemSlot(ShownCells(picker)[0]);
        Assert.True(item.IsSelect());
        // The clicked cell is traced back to the item's slot key, which the item dialog also
        // receives as its source index.
        Assert.Equal((int)helm, picker.GetCurrentClickSlotSrcIdx());
        Assert.True(scope.Ui.GetItemDescInfoDlg()!.IsShow);
        var dialog = scope.Ui.GetItemDescInfoDlg()!;
        Assert.Equal(eUIGameWndType.eDialogSlotSelectFilterType, dialog.actionWndType);
        Assert.Equal(helm, dialog._idxSrc);
        Assert.False(dialog._tfMask!.ActiveSelf);

        picker.OnSelect();

        // The same instance moves from the package to slot 0, and its selection is cleared on the
        // way.
        Assert.Same(item, scope.Hero.GetEquipPackage().GetItemBySlot(0));
        Assert.False(item.IsSelect());
        Assert.False(picker.IsShow);
        Assert.False(scope.Ui.GetItemDescInfoDlg()!.IsShow);
        Assert.Equal("uiequiparmor", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
    }

    [Fact]
    public void EquipmentAboveTheHerosLevelIsNotWornAndThePickerStillCloses()
    {
        using var scope = Town();
        uint helm = Add(scope, Helm3);
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        picker.GetBetterEquipmentFilterAmount(0, null);
        picker = Open(scope, eSlotSelectFilterType.eSlotSelectFilterEquipment);
        picker.OnClickItemSlot(ShownCells(picker)[0]);

        picker.OnSelect();

        // An unworn slot holds an empty item and not null, so emptiness is what gets checked.
        Assert.True(scope.Hero.GetEquipPackage().GetItemBySlot(0)!.IsEmpty());
        Assert.False(scope.Hero.GetItemPackage().GetItemBySlot(helm)!.IsEmpty());
        Assert.False(picker.IsShow);
    }

    [Fact]
    public void TheWindowSlidesUpIntoPlaceEachTimeItOpens()
    {
        using var scope = Town();
        var rect = scope.Ui.GetSlotSelectFilterWnd()!.Node.Find(uiSlotSelectFilter.WndPath)!.GetComponent<UiRect>()!;
        // The resting place is read before the first opening, while no slide has moved the window.
        var place = rect.offset;
        // The second round catches a slide that works once but does not start again from below.
        for (int open = 0; open < 2; open++)
        {
            scope.Ui.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
            scope.Runtime.RunFrame(1f / 30f);
            Assert.True(rect.offset.Y > place.Y);
            // Ten more frames at 1/30 s bring the slide to about 0.37 s in all, by when the window
            // must be exactly at rest.
            for (int i = 0; i < 10; i++)
            {
                scope.Runtime.RunFrame(1f / 30f);
            }

            Assert.Equal(place, rect.offset);
            scope.Ui.HideDialog(eUIGameWndType.eDialogSlotSelectFilterType);
        }
    }
}
