/*
 * Drives the socket window for one helmet: opening sockets, choosing gems, setting them and
 * extracting them again. A test builds an InventoryScope, puts items into fixed package slots,
 * shows the window (usually through Open) and then calls the window's handlers directly. Choices
 * are held in the window as package slots and lock their gems until a setting spends them or the
 * window closes. A setting plays over several frames, so tests that start one go through
 * RunSetting before reading results. Some tests also read the hero back from the save file,
 * because a change seen only in memory would be lost.
 */
namespace Delve.Game.Tests;

public class GemTests
{
    private const uint Helm = 101006, GemA = 301001, GemB = 301002, SocketItem = 201035;
    /// <summary>
    /// These are package slots, not socket indexes, which run from 0 to 2. EquipSlot is the lowest,
    /// so the extraction test can fill all slots from GemSlotA upwards without overwriting the
    /// helmet.
    /// </summary>
    private const uint EquipSlot = 70, GemSlotA = 71, GemSlotB = 72, SocketSlot = 73;

    /// <summary>
    /// Prepares the helmet before the window sees it. The set values go in by socket index and 0
    /// leaves a socket empty, so Open(scope, 2, 0, GemA) gives two open sockets with GemA in the
    /// second.
    /// </summary>
    private static uiEquipmentEmbed Open(InventoryScope scope, uint sockets, params uint[] set)
    {
        var helm = scope.Put(EquipSlot, Helm);
        helm._uGemSlotCnt = sockets;
        for (int j = 0; j < set.Length; j++)
        {
            helm._arrGem[j] = set[j];
        }

        // The socket fields were written directly, so the attributes must be recomputed here or
        // the gems would not count in the fight value.
        helm.ReCalaculateAttr();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentEmbedType);
        var wnd = scope.Ui.GetEquipmentEmbedWnd()!;
        wnd.OnSelectEquipment(EquipSlot);
        return wnd;
    }

    /// <summary>
    /// Looks the slot up again on every call, so it returns whatever lies there now. A test in
    /// which the helmet moves must keep its own reference.
    /// </summary>
    private static Item Helmet(InventoryScope scope) => scope.Package.GetItemBySlot(EquipSlot)!;

    /// <summary>
    /// Stands in for clicking a socket and picking a gem. The socket index must be set first,
    /// because OnSelectGem receives only the gem's package slot.
    /// </summary>
    private static void Choose(uiEquipmentEmbed wnd, int socket, uint key)
    {
        wnd._nCurrentClickGemSlotIdx = socket;
        wnd.OnSelectGem(key);
    }

    /// <summary>Runs frames until the setting's fade-in and fade-out are over.</summary>
    private static void RunSetting(InventoryScope scope, uiEquipmentEmbed wnd)
    {
        // Stops after 120 frames, about 4 seconds at 1/30 second each, so a setting that hangs
        // fails the assertion below instead of looping forever. Tweens are waited for too, since a
        // fade may outlast the running flag.
        for (int f = 0; f < 120 && (wnd._bRunning || scope.Game.Runtime.Tweens.Count > 0); f++)
        {
            scope.Frame();
        }

        Assert.False(wnd._bRunning);
    }

    /// <summary>
    /// Each row is open sockets, socket items held, sockets expected and items left after two
    /// attempts. With 2 sockets and 5 items, the first attempt opens the third socket and leaves 4
    /// items; the second finds three open and takes nothing.
    /// </summary>
    [Theory]
    [InlineData(0u, 2u, 2u, 0u)]
    [InlineData(1u, 1u, 2u, 0u)]
    [InlineData(1u, 0u, 1u, 0u)] // no socket item: a red hint, nothing opens
    [InlineData(3u, 5u, 3u, 5u)] // all three open: nothing is taken
    [InlineData(2u, 5u, 3u, 4u)]
    public void EachOpeningTakesOneSocketItemUpToThreeSockets(uint sockets, uint items, uint opened, uint left)
    {
        using var scope = new InventoryScope();
        // A count of 0 must leave the slot empty, because Put would otherwise create an item with
        // zero units there.
        if (items > 0)
        {
            scope.Put(SocketSlot, SocketItem, items);
        }

        var wnd = Open(scope, sockets);
        // Taken before the attempts, so that only the rise counts: the first row must add 2, the
        // rows that open nothing must add 0.
        uint achieved = scope.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATEquipmentOpenGemSlotTimes);
        wnd.OnOpenGemSlot();
        wnd.OnOpenGemSlot();

        Assert.Equal(opened, Helmet(scope)._uGemSlotCnt);
        Assert.Equal(left, scope.Package.GetItemOverlayAmount(SocketItem, false));
        Assert.Equal(achieved + (opened - sockets), scope.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATEquipmentOpenGemSlotTimes));
        // Selects the row with 1 socket and no items. Three open sockets also leave the count
        // unchanged, but there the missing item is not the reason, so the hint is not expected.
        if (opened == sockets && sockets < 3)
        {
            Assert.Equal("You lack a socket item!", scope.Ui.GetNotify()!.TipText);
        }

        if (opened > sockets)
        {
            Assert.Equal(opened, scope.SavedHero().GetItemPackage().GetItemBySlot(EquipSlot)!._uGemSlotCnt);
        }
    }

    [Fact]
    public void AClosedSocketOffersOpeningAndAnOpenOneThePickerWithExtractionWhenItHoldsAGem()
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope, 2, GemA);

        // With two sockets open, index 2 is the closed third one and leads to the opening tip;
        // index 0 below is open and holds GemA, which is why the picker also shows its extraction
        // node.
        wnd.OnClickGemSlot(wnd._arrGemSlot[2]!);
        Assert.Equal(eCommonTipType.eCommonTipsOpenGemSlot, scope.Ui.GetTipWnd()!.GetCommonTipType());
        scope.Ui.HideDialog(eUIGameWndType.eDialogTipsType);

        wnd.OnClickGemSlot(wnd._arrGemSlot[0]!);
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        Assert.True(picker.IsShow);
        Assert.True(picker.Node.Find(uiSlotSelectFilter.UninlayPath)!.ActiveSelf);
        Assert.Equal(0, wnd._nCurrentClickGemSlotIdx);
    }

    [Fact]
    public void SettingOverASetGemAsksOnceThenSetsEveryChoiceTakingOneUnitEachAndReportsOnce()
    {
        using var scope = new InventoryScope();
        scope.Put(GemSlotA, GemA, 3);
        scope.Put(GemSlotB, GemB, 1);
        // The second socket already holds GemA and is given GemA again below, so the setting has
        // one gem to replace and must ask first.
        var wnd = Open(scope, 2, 0, GemA);
        Choose(wnd, 0, GemSlotB);
        Choose(wnd, 1, GemSlotA);
        var achievements = scope.Hero.GetArchievement();
        uint embeds = achievements.GetCurrentValue(eAchievementType.eATEquipmentEmbedTimes), count = scope.Hero._uEmbedCnt;
        uint fight = scope.Hero.GetFightVaule();

        // This call may only raise the question. The setting starts when onClickCommonAction
        // confirms it, which is why the running flag is checked on both sides.
        wnd.OnClickMakeEmbed(false);
        var tip = scope.Ui.GetTipWnd()!;
        Assert.Equal(eCommonTipType.eCommonTipsEmbedReplaceGem, tip.GetCommonTipType());
        Assert.False(wnd._bRunning);

        tip.onClickCommonAction();
        Assert.True(wnd._bRunning);
        Assert.False(wnd.CanOnPressBack());
        RunSetting(scope, wnd);

        Assert.Equal(new[] { GemB, GemA, 0u }, Helmet(scope)._arrGem);
        // One of the three GemA units is spent, leaving 2. The replaced GemA is not handed back,
        // or the count would be 3.
        Assert.Equal(2u, scope.Package.GetItemOverlayAmount(GemA, false));
        Assert.Equal(0u, scope.Package.GetItemOverlayAmount(GemB, false));
        // Two gems were set, yet both counters rise by one: they count settings, not gems.
        Assert.Equal(embeds + 1, achievements.GetCurrentValue(eAchievementType.eATEquipmentEmbedTimes));
        Assert.Equal(count + 1, scope.Hero._uEmbedCnt);
        Assert.True(scope.Hero.GetFightVaule() >= fight);
        // -1 marks a socket without a choice, as 0 is a valid package slot.
        Assert.Equal(new[] { -1, -1, -1 }, wnd._arrGemUnipueSrcIdx);
        Assert.Equal(new[] { GemB, GemA, 0u }, scope.SavedHero().GetItemPackage().GetItemBySlot(EquipSlot)!._arrGem);
        Assert.False(scope.Package.GetItemBySlot(GemSlotA)!.IsLock());
    }

    [Fact]
    public void AChoiceLocksOneUnitAnotherChoiceForTheSocketUnlocksItAndLeavingUnlocksAll()
    {
        using var scope = new InventoryScope();
        // The two stack sizes show the hold differently: the single unit of GemA reports a lock,
        // while the GemB stack of 2 drops to a count of 1.
        var a = scope.Put(GemSlotA, GemA, 1);
        var b = scope.Put(GemSlotB, GemB, 2);
        var wnd = Open(scope, 2);

        Choose(wnd, 0, GemSlotA);
        Assert.True(a.IsLock());
        Choose(wnd, 0, GemSlotB);
        Assert.False(a.IsLock());
        Assert.Equal(1u, b.GetOverlayCnt());
        // Leaves one hold of either kind in place, so that closing the window has both to release.
        Choose(wnd, 1, GemSlotA);

        scope.Ui.HideDialog(eUIGameWndType.eDialogEquipmentEmbedType);

        Assert.False(a.IsLock());
        Assert.Equal(2u, b.GetOverlayCnt());
        Assert.Equal(new[] { 0u, 0u, 0u }, Helmet(scope)._arrGem);
        Assert.Equal((1u, 2u), (scope.Package.GetItemOverlayAmount(GemA, false), scope.Package.GetItemOverlayAmount(GemB, false)));
    }

    /// <summary>
    /// Two helmets share an id, so only identity tells them apart. The chosen one starts in slot 71
    /// and moves to 70 once its gem makes it stronger; a window that remembered the old slot would
    /// no longer show the right helmet.
    /// </summary>
    [Fact]
    public void TheScreenKeepsItsHelmetWhenTheTidyAfterTheSettingMovesItAndShowsNoTwinInItsOldSlot()
    {
        using var scope = new InventoryScope();
        var twin = scope.Put(EquipSlot, Helm);
        var helm = scope.Put(EquipSlot + 1, Helm);
        helm._uGemSlotCnt = 1;
        scope.Put(GemSlotB, GemA, 1);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentEmbedType);
        var wnd = scope.Ui.GetEquipmentEmbedWnd()!;
        wnd.OnSelectEquipment(EquipSlot + 1);
        Choose(wnd, 0, GemSlotB);
        scope.Frame();

        scope.Probe.Tap(wnd._btnEmbed!.Node);
        RunSetting(scope, wnd);

        Assert.Same(helm, scope.Package.GetItemBySlot(EquipSlot)); // the tidy put the stronger helmet first
        Assert.Same(helm, uiGameWnd.GetItemByUniqueKey((uint)wnd._nEquipUnipueSrcIdx));
        Assert.Equal(GemA, helm._arrGem[0]);
        Assert.Equal(0u, twin._arrGem[0]);
        Assert.True(wnd.Node.FindDeep("Gem (0)")!.Find("old")!.ActiveSelf);
        Assert.NotEqual(string.Empty, wnd._arrGemAttrTxt[0]!.text);
    }

    [Fact]
    public void AChosenGemGoneBeforeTheSettingIsNotSetAndNothingElseIsSpent()
    {
        using var scope = new InventoryScope();
        scope.Put(GemSlotA, GemA, 1);
        var wnd = Open(scope, 1);
        Choose(wnd, 0, GemSlotA);
        // Takes the gem away behind the window's back: the choice still names slot 71, which is
        // now empty when the setting begins.
        scope.Package.RemoveItemBySlot(GemSlotA);
        uint count = scope.Hero._uEmbedCnt;

        wnd.OnClickMakeEmbed(false);
        RunSetting(scope, wnd);

        Assert.Equal(new[] { 0u, 0u, 0u }, Helmet(scope)._arrGem);
        Assert.Equal(count, scope.Hero._uEmbedCnt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExtractionReturnsTheGemAndEmptiesTheSocketOnlyWithAFreeSlot(bool free)
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope, 1, GemA);
        if (!free)
        {
            // Fills the slots above the helmet so that the gem has nowhere to go. In the other
            // case they stay empty.
            for (uint s = GemSlotA; s < ItemPackage.AllSlots; s++)
            {
                scope.Put(s, SocketItem, 1);
            }
        }

        uint withGem = IPlayer.CalaculateFightValue(Helmet(scope).GetItemAttr(), true);
        wnd._nCurrentClickGemSlotIdx = 0;
        wnd.OnExtractionGem();

        // A refused extraction must leave the gem in its socket, and a gem in a socket does not
        // count among the package's units, hence 0.
        Assert.Equal(free ? 0u : GemA, Helmet(scope)._arrGem[0]);
        Assert.Equal(free ? 1u : 0u, scope.Package.GetItemOverlayAmount(GemA, false));
        if (free)
        {
            Assert.True(IPlayer.CalaculateFightValue(Helmet(scope).GetItemAttr(), true) < withGem);
            Assert.Equal(0u, scope.SavedHero().GetItemPackage().GetItemBySlot(EquipSlot)!._arrGem[0]);
        }
        else
        {
            Assert.Equal("Not enough free slots in your storage!", scope.Ui.GetNotify()!.TipText);
        }
    }

    [Fact]
    public void ThePickerHandsTheEquipmentAndTheGemToTheWindow()
    {
        using var scope = new InventoryScope();
        scope.Put(GemSlotA, GemA, 1);
        var wnd = Open(scope, 1);
        // Clears the selection made by Open, so that a valid key afterwards can only come from the
        // picker.
        wnd._nEquipUnipueSrcIdx = -1;
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;

        scope.Ui.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
        picker.ShowSelectFilter(eSlotSelectFilterType.eSlotSelectFilterEmebedEquipment);
        scope.Frame();
        picker.OnClickItemSlot(picker.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<Delve.Platform.UiList>()!.Cells.First(c => c.ActiveSelf));
        picker.OnSelect();
        Assert.True(wnd._nEquipUnipueSrcIdx >= 0);
        Assert.True(uiGameWnd.GetItemByUniqueKey((uint)wnd._nEquipUnipueSrcIdx)!.IsEquipment());
        // Selects the helmet by its slot again, so the gem half starts from a known selection.
        wnd.OnSelectEquipment(EquipSlot);

        wnd.OnClickGemSlot(wnd._arrGemSlot[0]!);
        scope.Frame();
        picker.OnClickItemSlot(picker.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<Delve.Platform.UiList>()!.Cells.First(c => c.ActiveSelf));
        picker.OnSelect();
        Assert.Equal((int)GemSlotA, wnd._arrGemUnipueSrcIdx[0]);
        // The attribute text appears as soon as the gem is chosen, before any setting.
        Assert.NotEqual(string.Empty, wnd._arrGemAttrTxt[0]!.text);
    }
}
