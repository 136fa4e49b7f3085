/*
 * Tests the purchase path from the buy call to the granted goods. BuyProductID starts a store
 * payment, the store's receipt goes to the server in a pay request, and the goods are granted when
 * the server's reply confirms the product. Between request and confirmation the hero holds the
 * product in a single pending slot, _sLastIAPProductId, which survives a restart and blocks new
 * payments. PurchaseScope supplies the sandbox store, the log and the recorded requests; Buy runs
 * a purchase up to its pay request and Answer replies to it. Another channel uses PREPAY and
 * OnChannelIAP instead of the store.
 */
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

public class PurchaseManagerTests
{
    /// <summary>
    /// The purchase count kept for a limited product: 0 before the first purchase and 1 after one
    /// is confirmed.
    /// </summary>
    private static uint Records(Player hero, uint id) => hero.GetLimitSellGiftBoxAmount(id);

    /// <summary>
    /// Splits the purchase at the server's answer. Before it the store purchase is already consumed
    /// and the wait is up, but the gems are unchanged; after it the gems are added, the pending
    /// slot is emptied and the data is uploaded once.
    /// </summary>
    [Fact]
    public void ABuyGoesThroughTheStoreAsASignedPayRequestAndOnlyTheConfirmationGrantsTheGems()
    {
        using var scope = new PurchaseScope();
        int gems = scope.Hero.GetGem();

        var pay = scope.Buy(MyIAPManager.iap_gems_1dollar);

        Assert.Equal(MyIAPManager.iap_gems_1dollar, (string?)pay["productid"]);
        Assert.Equal(MyIAPManager.iap_gems_1dollar + "_google", (string?)pay["storeId"]);
        Assert.Equal(7u, (uint)pay["idplayer"]!);
        // The token must be readable with the sandbox key and name the same product and
        // transaction as the request around it.
        Assert.True(SandboxReceipt.TryRead(PurchaseScope.Key, (string)pay["iaptoken"]!, out var product, out var transaction));
        Assert.Equal((MyIAPManager.iap_gems_1dollar, (string)pay["orderid"]!), (product, transaction));
        Assert.Empty(scope.Store.Unconsumed);
        Assert.True(scope.Ui.GetTipWnd()!.IsNetworkLoadingShown);
        Assert.Equal(gems, scope.Hero.GetGem());

        scope.Answer("success");

        Assert.Equal(gems + 150, scope.Hero.GetGem());
        Assert.Equal(150u, scope.Hero._uIAPGem);
        Assert.Equal(string.Empty, scope.Hero._sLastIAPProductId);
        Assert.Single(scope.Requests("uploaddata"));
        // The receipt token must stay out of the log; the transaction id is what a log line may be
        // searched by.
        Assert.DoesNotContain(scope.Log, l => l.Contains((string)pay["iaptoken"]!, StringComparison.Ordinal));
        Assert.Contains(scope.Log, l => l.StartsWith("ProcessPurchase: PASS.", StringComparison.Ordinal) && l.Contains(transaction, StringComparison.Ordinal));

        // The grant's first step: the transaction reported to the analytics stand-in, which logs it.
        var meta = scope.Iap.GetProductMetadata(MyIAPManager.ToStoreId(MyIAPManager.iap_gems_1dollar))!;
        var report = Assert.Single(scope.Log, l => l.StartsWith(Analytics.TransactionPrefix, StringComparison.Ordinal));
        Assert.Contains(MyIAPManager.iap_gems_1dollar, report, StringComparison.Ordinal);
        Assert.Contains(meta.LocalizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + meta.IsoCurrencyCode, report, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives a product, the gems it adds and the id of its purchase record. A record of 0
    /// means that the row has none to check. Products that add something other than gems are
    /// checked further down by their id.
    /// </summary>
    [Theory]
    [InlineData("quillstorm_gems_100dollar", 20200, 0u)]
    [InlineData("iap_deadrelifepack", 1500, uint.MaxValue)]
    [InlineData("iap_newplayer", 100, 2u)]
    [InlineData("iap_petfood_limit", 0, 17u)]
    [InlineData("quillstorm_vip", 300, 0u)]
    public void EachProductKindGrantsItsGoodsOnceConfirmedAndNotBefore(string productId, int gems, uint record)
    {
        using var scope = new PurchaseScope();
        var hero = scope.Hero;
        int before = hero.GetGem();
        uint petFood = (uint)hero.GetPetFoods();

        var pay = scope.Buy(productId);
        // The request carries the store form of the id, so a product bought by its short iap_ name
        // is converted first.
        Assert.Equal(MyIAPManager.ToStoreId(productId), (string?)pay["productid"]);
        if (record != 0)
        {
            Assert.Equal(0u, Records(hero, record));
        }

        scope.Answer("success");

        Assert.Equal(before + gems, hero.GetGem());
        if (record != 0)
        {
            Assert.Equal(1u, Records(hero, record));
        }

        if (productId == "quillstorm_vip")
        {
            Assert.True(hero.IsVIP());
        }

        if (productId == "iap_petfood_limit")
        {
            Assert.Equal(petFood + 500, (uint)hero.GetPetFoods());
        }

        // Set for every row, including the pet food that adds no gems.
        Assert.True(hero.IsIAPInMap());
    }

    /// <summary>
    /// The pack does not give the pet itself. It puts an egg into storage, and using the egg there
    /// gives the pet, so the test checks the state before and after that use.
    /// </summary>
    [Theory]
    [InlineData("iap_petbox1", 1020000u)]
    [InlineData("iap_petbox2", 1030000u)]
    [InlineData("iap_petbox3", 1040000u)]
    [InlineData("iap_petbox4", 1050000u)]
    [InlineData("iap_petbox5", 1060000u)]
    public void APetPackGivesItsFoodBallsAndTheEggWhoseUseInStorageGivesThePet(string productId, uint pet)
    {
        using var scope = new PurchaseScope();
        var hero = scope.Hero;
        int food = hero.GetPetFoods();
        int balls = hero.GetPetBall();

        scope.Buy(productId);
        scope.Answer("success");

        Assert.Equal(food + 200, hero.GetPetFoods());
        Assert.Equal(balls + 10, hero.GetPetBall());
        Assert.False(hero.HasPetType(pet));
        // The egg's item id follows from the pet's: 1020000 / 10000 is 102, which gives egg
        // 410102.
        uint egg = 410000 + pet / 10000;
        // Searches all slots, open or not, because the egg's place is not fixed. First throws if
        // there is no egg, and the next check then makes sure that the player can reach the slot.
        uint slot = Enumerable.Range(0, (int)ItemPackage.AllSlots).Select(i => (uint)i)
            .First(i => hero.GetItemPackage().GetItemBySlot(i)?.GetItemData()?._id == egg);
        Assert.True(hero.GetItemPackage().IsOpen(slot), "the egg lies in an open storage slot");

        // The item dialog is shown over the storage window and told that the item comes from
        // there; its first button then uses the egg.
        var ui = scope.Game.Ui;
        ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
        ui.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        var dialog = ui.GetItemDescInfoDlg()!;
        dialog.ShowItemInfo(hero.GetItemPackage().GetItemBySlot(slot), eUIGameWndType.eDialogStorePackageType, slot);
        dialog.GetButton(0)!.Click();

        Assert.True(hero.HasPetType(pet));
        // A new pet is added at the end of the list, so the last index is the one to look at.
        Assert.Equal(pet, hero.GetPetByIdx(hero.GetPetAmount() - 1)!._idPetData);
        Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(egg, false));
    }

    /// <summary>
    /// NOTFOUND is final and frees the pending slot. A plain "fail", or a success that names
    /// another product, leaves the purchase pending so that it can be sent again. No row grants
    /// gems, raises the limit count or uploads data.
    /// </summary>
    [Theory]
    [InlineData("NOTFOUND", false)]
    [InlineData("fail", true)]
    [InlineData("success-for-other", true)]
    public void ARefusedPurchaseGrantsNothingAndKeepsTheLimits(string result, bool staysPending)
    {
        using var scope = new PurchaseScope();
        var hero = scope.Hero;
        int before = hero.GetGem();

        scope.Buy("iap_petfood_limit");
        if (result == "success-for-other")
        {
            scope.Answer("success", MyIAPManager.iap_gems_100dollar);
        }
        else
        {
            scope.Answer(result);
        }

        Assert.Equal(before, hero.GetGem());
        Assert.Equal(0u, Records(hero, 17));
        Assert.Equal(staysPending, hero._sLastIAPProductId.Length > 0);
        Assert.Empty(scope.Requests("uploaddata"));
    }

    /// <summary>
    /// The second buy names another product, yet the first request is repeated unchanged, with the
    /// same order and token. Otherwise the pending purchase, already consumed in the store, would
    /// be overwritten and lost.
    /// </summary>
    [Fact]
    public void WhileAPurchaseIsPendingABuyResendsItAndStartsNoNewPayment()
    {
        using var scope = new PurchaseScope();
        var first = scope.Buy(MyIAPManager.iap_gems_1dollar);
        scope.Answer("fail");

        var again = scope.Buy("iap_gems_100dollar");

        Assert.Equal(2, scope.Pays().Count);
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Empty(scope.Store.Unconsumed);
    }

    [Fact]
    public void AFailedPayRequestIsSentAgainTenTimesAtMost()
    {
        using var scope = new PurchaseScope();
        scope.Buy(MyIAPManager.iap_gems_1dollar);

        // The first request plus ten repeats make 11. Replies 1 to 10 each cause a repeat, the
        // 11th does not, and the 12th reaches that same last request again. The purchase remains
        // pending for a later attempt.
        for (int i = 0; i < 12; i++)
        {
            scope.Pays().Last().Post.Reply(Replies.Status(500, "Server Error", "{}"));
        }

        Assert.Equal(11, scope.Pays().Count);
        Assert.Equal(MyIAPManager.iap_gems_1dollar, scope.Hero._sLastIAPProductId);
    }

    /// <summary>
    /// Both scopes use one data folder, so the second one finds what the first had saved. The
    /// purchase was already consumed in the store, so the saved pending slot is the only way to
    /// finish it.
    /// </summary>
    [Fact]
    public void AStopAfterThePayRequestAndARestartFinishThePurchaseOnce()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            int gems;
            string order;
            // The block ends the first game before the second opens the same folder.
            using (var first = new PurchaseScope(data))
            {
                gems = first.Hero.GetGem();
                order = (string)first.Buy(MyIAPManager.iap_gems_5dollar)["orderid"]!;
            }

            using var second = new PurchaseScope(data);
            // The request goes out from the restart alone, without a buy call, and must repeat the
            // original order id.
            var resent = second.Pays().Single().Body;
            Assert.Equal((MyIAPManager.iap_gems_5dollar, order), ((string?)resent["productid"], (string?)resent["orderid"]));
            Assert.Empty(second.Store.Unconsumed);

            second.Answer("success");
            // One more frame gives a mistaken second request the chance to appear before the count
            // is checked.
            second.Frame();

            Assert.Equal(gems + 850, second.Hero.GetGem());
            Assert.Single(second.Pays());
            Assert.Equal(string.Empty, second.Hero._sLastIAPProductId);
        }
        finally
        {
            // The second scope is disposed at the end of the try block, so its game is closed by
            // the time the folder is deleted.
            data.DeleteFolder();
        }
    }

    /// <summary>
    /// With just one pending slot, a second store purchase has to wait. It stays unconsumed in the
    /// store, so it is not lost, and is counted as deferred until the first is answered.
    /// </summary>
    [Fact]
    public void APurchaseRestoredWhileTheSlotIsTakenWaitsUnconsumedAndIsSentOnceTheSlotIsFree()
    {
        using var scope = new PurchaseScope();
        scope.Buy(MyIAPManager.iap_gems_1dollar);
        scope.Store.FailNextPurchase = null;

        // A second store purchase arrives (a restored one) while the first waits for the server.
        scope.Game.Context.PurchaseController!.InitiatePurchase(scope.Game.Context.PurchaseController.WithId(MyIAPManager.iap_gems_5dollar)!);
        scope.Frame();

        Assert.Single(scope.Pays());
        Assert.Equal(1, scope.Iap.DeferredPurchaseCount);
        Assert.Single(scope.Store.Unconsumed);
        Assert.Equal(MyIAPManager.iap_gems_1dollar, scope.Hero._sLastIAPProductId);

        int gems = scope.Hero.GetGem();
        scope.Answer("success");
        // The frame after the answer lets the deferred purchase take the free slot and be sent.
        scope.Frame();

        Assert.Equal(2, scope.Pays().Count);
        Assert.Equal(MyIAPManager.iap_gems_5dollar, scope.Hero._sLastIAPProductId);
        Assert.Empty(scope.Store.Unconsumed);
        scope.Answer("success");
        // Both purchases are granted once: 150 gems for the first and 850 for the second.
        Assert.Equal(gems + 150 + 850, scope.Hero.GetGem());
    }

    /// <summary>
    /// Calls the confirmation handler directly with an id that has no goods. The error must name
    /// the id, since the player may have paid for it, and nothing is marked as bought or uploaded.
    /// </summary>
    [Fact]
    public void AConfirmedProductWithNoGrantLogsAnErrorNamingItAndChangesNothing()
    {
        using var scope = new PurchaseScope();
        int gems = scope.Hero.GetGem();

        scope.Iap.OnVerifyIAPFinish("quillstorm_nothing");

        Assert.Equal(gems, scope.Hero.GetGem());
        Assert.False(scope.Hero.IsIAPInMap());
        Assert.Empty(scope.Requests("uploaddata"));
        Assert.Contains(scope.Game.Errors, l => l.Contains("'quillstorm_nothing' grants nothing", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without the sandbox there is no store to initialise. The buy must end with a notice to the
    /// player and an empty pending slot, and prices fall back to the default passed in.
    /// </summary>
    [Fact]
    public void WithTheSandboxOffABuySaysTheStoreIsNotAvailableAndRecordsNothing()
    {
        using var scope = new PurchaseScope(sandbox: false);

        scope.Iap.BuyProductID("iap_gems_1dollar");
        scope.Frame();

        Assert.Empty(scope.Pays());
        Assert.Equal(string.Empty, scope.Hero._sLastIAPProductId);
        Assert.Contains(scope.Log, l => l == "BuyProductID FAIL. Not initialized.");
        Assert.Equal("The store is not available.", scope.Ui.GetNotify()!.TipText);
        Assert.Equal("$1", scope.Iap.GetLocalizedPriceString(MyIAPManager.iap_gems_1dollar, "$1"));
    }

    /// <summary>
    /// The default "$1" differs from the catalogue's "$1.00", which shows where each price came
    /// from. An id that is not in the catalogue returns the default unchanged.
    /// </summary>
    [Fact]
    public void PricesComeFromTheCatalogueInEitherIdFormAndUnknownProductsKeepTheirDefault()
    {
        using var scope = new PurchaseScope();

        Assert.Equal("$1.00", scope.Iap.GetLocalizedPriceString(MyIAPManager.iap_gems_1dollar, "$1"));
        Assert.Equal("$20.00", scope.Iap.GetLocalizedPriceString("iap_weekgemboxstep4", "$20"));
        Assert.Equal("$1.00", scope.Iap.GetLocalizedPriceString(MyIAPManager.iap_deadrelifepack, "$1"));
        Assert.Equal("$9", scope.Iap.GetLocalizedPriceString("iap_unknown", "$9"));
        Assert.Equal(27, scope.Iap.listPID.Count);
    }

    /// <summary>
    /// On this channel the payment runs through text callbacks. PREPAY records the product as
    /// pending and posts a pre-payment; its success leads to the second payment step, which this
    /// build lacks, so the slot is freed. OnChannelIAP then reports a paid product and sends the
    /// real pay request.
    /// </summary>
    [Fact]
    public void OnAnotherChannelThePaymentIsNotAvailableAndItsCallbacksEndCancelled()
    {
        using var scope = new PurchaseScope(channel: "otherstore");
        var hero = scope.Hero;

        scope.Iap.BuyProductID("iap_gems_1dollar");
        Assert.Empty(scope.Pays());
        Assert.Contains(scope.Log, l => l == "Activity: Pay is not available on this build.");

        // The first five characters are skipped and the rest is split at the markers into player
        // 7, the product and price 5. The repeated call finds a purchase pending and posts
        // nothing.
        scope.Iap.PREPAY("xxxxx7[ITEMS]quillstorm_vip[PRICE]5");
        scope.Iap.PREPAY("xxxxx7[ITEMS]quillstorm_vip[PRICE]5");
        var prepay = scope.Requests("pay").Single().Body;
        Assert.Equal(("otherstore_PRE", "7", "5"), ((string?)prepay["platform"], (string?)prepay["idplayer"], (string?)prepay["price"]));
        Assert.Equal(MyIAPManager.iap_vip, hero._sLastIAPStoreId);

        scope.Requests("pay").Single().Post.Reply("{\"result\":\"IAPPAYPRESUCCESS\",\"productid\":\"quillstorm_vip\",\"orderid\":\"o-1\",\"transid\":\"t-1\"}");
        Assert.Equal(string.Empty, hero._sLastIAPProductId);
        Assert.Contains(scope.Log, l => l == "Activity: PayStep2 is not available on this build.");

        // The order part is empty, so an order id is built whose first part is the channel, second
        // the player id and fourth a number from 1 to 999999. The next text has no markers and is
        // ignored.
        scope.Iap.OnChannelIAP("xxxxxquillstorm_vip[ORDER][TOKEN]tok");
        scope.Iap.OnChannelIAP("xxxxxquillstorm_vip no markers");
        var pay = scope.Pays().Single().Body;
        var parts = ((string)pay["orderid"]!).Split('_');
        Assert.Equal(("otherstore", "7"), (parts[0], parts[1]));
        Assert.InRange(int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture), 1, 999999);
        Assert.Equal(MyIAPManager.iap_vip, (string?)pay["storeId"]);

        scope.Answer("NOTFOUND");
        Assert.Equal(string.Empty, hero._sLastIAPProductId);
    }

    /// <summary>
    /// The address is removed after the start, so the store payment succeeds but the request cannot
    /// leave. The purchase must stay pending, as the money is already taken in the store, and the
    /// wait must not block the player.
    /// </summary>
    [Fact]
    public void WithoutAWorldAddressThePayRequestIsKeptPendingAndNoWaitStaysUp()
    {
        using var scope = new PurchaseScope();
        scope.Network.SetServerBaseUrl(string.Empty);

        scope.Iap.BuyProductID(MyIAPManager.iap_gems_1dollar);
        scope.Frame();

        Assert.Empty(scope.Pays());
        Assert.Equal(MyIAPManager.iap_gems_1dollar, scope.Hero._sLastIAPProductId);
        Assert.False(scope.Ui.GetTipWnd()!.IsNetworkLoadingShown);
    }

    /// <summary>
    /// The offer in the relive tip depends on the purchase record. A refused purchase leaves it
    /// visible, and a confirmed one hides it.
    /// </summary>
    [Fact]
    public void TheRelivePackShowsTheCataloguePriceAndOnceBoughtAndConfirmedIsNoLongerOffered()
    {
        using var scope = new PurchaseScope();
        scope.Hero._uMaxMapLevel = 10;
        DataManager.Instance!.SetLearnFlag((uint)eLearnFlagType.eLearnAboutDead);
        var tip = scope.Ui.GetTipWnd()!;
        var offer = tip.Node.FindChild(uiTip.CommonPanel)!.FindChild("GiftBox")!;
        string Label(string name) => offer.FindChild(name)!.GetComponent<UiLabel>()!.text;
        // Opens the tip afresh each time, because the offer's price and visibility are set when
        // the tip is shown.
        void Ask()
        {
            scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            tip.ShowCommonTips(eCommonTipType.eCommonTipsRelive, 0, string.Empty);
        }

        Ask();
        Assert.Equal(("$1.00", "$1.00 X10"), (Label("price"), Label("price_org")));

        tip.OnClickBuyDeadRelivePack();
        scope.Frame();
        // NOTFOUND also frees the pending slot; without that the second click would resend the
        // first purchase instead of starting a new one.
        scope.Answer("NOTFOUND");
        Ask();
        Assert.True(offer.ActiveSelf);

        tip.OnClickBuyDeadRelivePack();
        scope.Frame();
        scope.Answer("success");
        Ask();
        Assert.False(offer.ActiveSelf);
        Assert.Equal(1u, Records(scope.Hero, uiTip.RelivePackMark));
    }

    /// <summary>
    /// The second component is ready after one frame and can read prices, yet the log holds a
    /// single start line, so the store was not started twice. An unknown product is refused before
    /// any payment.
    /// </summary>
    [Fact]
    public void ASecondPurchaseComponentSharesTheStartedStoreAndAnUnknownProductIsRefused()
    {
        using var scope = new PurchaseScope();
        var second = scope.Game.Runtime.Scene.CreateNode("SecondStore").AddComponent<IAPManager>();
        scope.Frame();

        Assert.True(second.IsInitialized());
        Assert.Equal("$5.00", second.GetProductMetadata(MyIAPManager.iap_vip)!.LocalizedPriceString);
        Assert.Single(scope.Log, l => l == "OnInitialized: PASS");

        second.BuyProductID("quillstorm_unknown");
        scope.Frame();
        Assert.Contains(scope.Log, l => l == "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        Assert.Empty(scope.Pays());
    }

    /// <summary>
    /// The rows are a server error, a refusal and a reply that does not parse. All three free both
    /// pending fields, and the pre-payment is not repeated, unlike a pay request that fails with
    /// status 500.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(200, "{\"result\":\"IAPPAYPREFAILED\"}")]
    [InlineData(200, "not json")]
    public void AFailedOrRefusedPrePaymentCancelsTheChannelPayment(int status, string reply)
    {
        using var scope = new PurchaseScope(channel: "otherstore");
        scope.Iap.PREPAY("xxxxx7[ITEMS]quillstorm_vip[PRICE]5");
        Assert.True(scope.Hero.HasPendingPurchase());

        scope.Requests("pay").Single().Post.Reply(Replies.Status(status, "X", reply));

        Assert.False(scope.Hero.HasPendingPurchase());
        Assert.Equal(string.Empty, scope.Hero._sLastIAPStoreId);
        Assert.Single(scope.Requests("pay"));
    }
}
