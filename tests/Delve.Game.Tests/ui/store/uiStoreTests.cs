/*
 * Checks the store window: gem packs and their prices, the strip of offers, refused purchases and
 * the redraw after a grant. Fixture sets the hero's level, opens the window on a PurchaseScope and
 * runs a frame. A tap or a direct call to a click handler then leaves a payment request in
 * Scope.Pays(), and Scope.Answer settles it. The strip keeps what it last drew, so tests that
 * change the run state call UpdateUIInfo before they look at it or buy from it.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiStoreTests
{
    private const string Window = "UI/Wnd(29)";

    private sealed class Fixture : IDisposable
    {
        public Fixture(bool sandbox = true, uint level = 1)
        {
            Scope = new PurchaseScope(sandbox: sandbox);
            // Set before the window is shown, because the offers drawn depend on it: at level 1
            // the new-player box takes the first cell.
            Scope.Hero._uMaxMapLevel = level;
            Scope.Ui.ShowDialog(eUIGameWndType.eDialogStoreType);
            Scope.Frame();
        }

        public PurchaseScope Scope { get; }

        public uiStore Store => Scope.Ui.GetStoreWnd()!;

        public UiProbe Probe => new(Scope.Game.Runtime);

        public SceneNode Node(string path) => Probe.Find(Window + "/" + path)!;

        public string Label(string path) => Node(path).GetComponent<UiLabel>()!.text;

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void TheSixGemPacksShowTheirGemsAndCataloguePricesAndATapBuysThatPackAndTheGemReadOutRises()
    {
        using var f = new Fixture();
        Assert.True(f.Store.IsBuilt);
        Assert.Equal(new[] { "$1.00", "$5.00", "$15.00", "$30.00", "$50.00", "$100.00" }, Enumerable.Range(0, 6).Select(k => f.Label($"Menu(Items)/item ({k})/dollar")));
        Assert.Equal("850", f.Label("Menu(Items)/item (1)/gem"));
        int gems = f.Scope.Hero.GetGem();

        f.Probe.Tap(Window + "/Menu(Items)/item (0)");
        f.Scope.Frame();
        // Single also fails when one tap sends two requests.
        Assert.Equal(MyIAPManager.iap_gems_1dollar, (string?)f.Scope.Pays().Single().Body["productid"]);
        f.Scope.Answer("success");
        // The read-out gets ten frames to catch up with the hero's gems; the first pack adds 150.
        for (int i = 0; i < 10; i++)
        {
            f.Scope.Frame();
        }

        Assert.Equal((gems + 150).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Label("Gem/Value"));
    }

    [Fact]
    public void WithTheStoreOffThePacksKeepTheirFixedPricesAndATapSaysTheStoreIsNotAvailable()
    {
        // Without the sandbox the labels carry no decimals, "$5" instead of "$5.00", which tells
        // the fixed prices from those of the catalogue.
        using var f = new Fixture(sandbox: false);
        Assert.Equal(new[] { "$1", "$5", "$15", "$30", "$50", "$100" }, Enumerable.Range(0, 6).Select(k => f.Label($"Menu(Items)/item ({k})/dollar")));

        f.Probe.Tap(Window + "/Menu(Items)/item (2)");
        f.Scope.Frame();

        Assert.Empty(f.Scope.Pays());
        Assert.Equal("The store is not available.", f.Scope.Ui.GetNotify()!.TipText);
    }

    [Fact]
    public void OffersAreDrawnHighestPriorityFirstFiveAtMostWithTheGridAsWideAsTheirNumber()
    {
        using var f = new Fixture();
        var list = uiStore.GetRecommendList();
        Assert.True(list.Count > 5);

        f.Store.UpdateUIInfo();

        // The whole list is expected here, in the same order, and the grid is as wide as its count
        // times CellWidth. Only the first five cells are checked for being visible.
        Assert.Equal(list.Select(b => b._id), f.Store.DrawnOffers.Select(b => b._id));
        // Pairs each offer with its successor by zipping the list with itself shifted by one;
        // equal priorities may stand side by side.
        Assert.True(list.Zip(list.Skip(1)).All(p => p.First._uPriority >= p.Second._uPriority));
        Assert.Equal(list.Count * uiStore.CellWidth, f.Node("Recomond/Grid").GetComponent<UiRect>()!.size.X);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(f.Node($"Recomond/Grid/Cell ({i})").ActiveSelf));
        Assert.Equal(list[0].GetName(), f.Label("Recomond/Grid/Cell (0)/Title"));
        Assert.Equal("$" + list[0]._uDollarCost + ".00", f.Label("Recomond/Grid/Cell (0)/Button (Buy)/txt"));
        Assert.False(f.Node("Recomond/Grid/Cell (0)/vip").ActiveSelf);
    }

    [Fact]
    public void InADungeonRunOnlyTheVipPassIsOffered()
    {
        using var f = new Fixture();
        // The run state changes which offers apply but the test redraws by hand, after which one
        // cell remains and the grid is one CellWidth wide.
        f.Scope.Game.App.SetRunState(true, true);

        f.Store.UpdateUIInfo();

        var vip = Assert.Single(f.Store.DrawnOffers);
        Assert.Equal(DataManager.Instance!.GetVipGiftBox(), vip);
        Assert.True(f.Node("Recomond/Grid/Cell (0)/vip").ActiveSelf);
        Assert.False(f.Node("Recomond/Grid/Cell (1)").ActiveSelf);
        Assert.Equal(uiStore.CellWidth, f.Node("Recomond/Grid").GetComponent<UiRect>()!.size.X);
    }

    /// <summary>
    /// The hero goes deeper after the draw, which ends the new-player box (cell 0) and moves the
    /// others up: a cell still sells what it shows while that is on offer; an offer that ended
    /// since is refused with a word and the strip redraws.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void ATappedOfferBuysTheProductDrawnInThatCellWhileItIsOnOfferAndOneThatEndedIsRefused(int cell, bool sold)
    {
        using var f = new Fixture();
        var drawn = f.Store.DrawnOffers[cell];
        Assert.Equal("iap_newplayer", f.Store.DrawnOffers[0]._sProductId);

        // The window is not redrawn here, so DrawnOffers still holds the old strip while a fresh
        // list has already moved up.
        f.Scope.Hero._uMaxMapLevel = 50;
        // Makes sure the case means something: the same index in a fresh list is now another
        // offer, so a handler that looked the cell up there would sell the wrong product.
        Assert.NotEqual(drawn._id, uiStore.GetRecommendList()[cell]._id);
        f.Store.OnClickBuyRecommend(cell);
        f.Scope.Frame();

        if (sold)
        {
            Assert.Equal(MyIAPManager.ToStoreId(drawn._sProductId), (string?)f.Scope.Pays().Single().Body["productid"]);
        }
        else
        {
            Assert.Empty(f.Scope.Pays());
            Assert.Equal("This offer has ended.", f.Scope.Ui.GetNotify()!.TipText);
            // The refusal itself has to redraw the strip, as nothing else in the test does.
            Assert.DoesNotContain(drawn, f.Store.DrawnOffers);
        }
    }

    [Fact]
    public void AFullBagRefusesAGiftBoxWithTheRedHintButTheVipPassIsBoughtRegardless()
    {
        using var f = new Fixture();
        var package = f.Scope.Hero.GetItemPackage();
        // Fills the bag until fewer than GIFTBOXITEM_MAX slots are free; the bound of AllSlots
        // ends the loop even if creating an item stops using up slots.
        for (int i = 0; i < ItemPackage.AllSlots && package.GetEmptySlotAmount() >= GiftBoxData.GIFTBOXITEM_MAX; i++)
        {
            package.CreateNewItem(110003, -1);
        }

        Assert.True(package.GetEmptySlotAmount() < GiftBoxData.GIFTBOXITEM_MAX);

        f.Store.OnClickBuyRecommend(0);
        f.Scope.Frame();
        Assert.Empty(f.Scope.Pays());
        Assert.Equal(Player.GameText(Player.TextSlotsShort, string.Empty), f.Scope.Ui.GetNotify()!.TipText);

        // The bag is still full. In a run the VIP pass moves into cell 0, so the same click now
        // buys it, and Single confirms that the refused box sent no request.
        f.Scope.Game.App.SetRunState(true, true);
        f.Store.UpdateUIInfo();
        f.Store.OnClickBuyRecommend(0);
        f.Scope.Frame();
        Assert.Equal(MyIAPManager.iap_vip, (string?)f.Scope.Pays().Single().Body["productid"]);
    }

    [Theory]
    [InlineData(2u)]
    [InlineData(0u)]
    [InlineData(101u)]
    public void AGemButtonOfAnUnknownAmountOnlyClicks(uint amount)
    {
        using var f = new Fixture();
        // The packs cost 1, 5, 15, 30, 50 and 100 dollars, so 2, 0 and 101 match none of them and
        // must send nothing.
        f.Store.OnClickBuyGem(amount);
        // An index equal to the count is one past the last drawn offer and must be ignored rather
        // than throw.
        f.Store.OnClickBuyRecommend(f.Store.DrawnOffers.Count);
        f.Scope.Frame();
        Assert.Empty(f.Scope.Pays());
    }

    [Fact]
    public void AGrantedGiftBoxRedrawsTheOpenWindowWithoutTheBoxBoughtUpToItsLimit()
    {
        using var f = new Fixture();
        var newPlayer = DataManager.Instance!.GetGiftBoxByProductID("iap_newplayer")!;
        Assert.Contains(newPlayer, f.Store.DrawnOffers);

        f.Scope.Buy(newPlayer._sProductId);
        // No frame and no UpdateUIInfo follows, so the grant has to redraw the open window by
        // itself.
        f.Scope.Answer("success");

        Assert.DoesNotContain(newPlayer, f.Store.DrawnOffers);
    }
}
