/*
 * Drives `SandboxPurchaseService` through whole purchases, with a recording `Listener` in the
 * game's place. `Initialize` and `InitiatePurchase` only take the request; the following `Update`
 * calls the listener, so the tests call it before they look at results. The listener's answer
 * decides what happens to a paid purchase: complete consumes it, pending leaves it in `Unconsumed`
 * until it is confirmed or restored. Tests that restart the store call `Started` twice over the
 * same data folder, which is all the two stores share.
 */
namespace Delve.Platform.Tests;

public class SandboxStoreTests
{
    private const string Key = "test-key";

    /// <summary>
    /// Records each callback in order and does nothing else, so a test sees exactly what the store
    /// reported.
    /// </summary>
    private sealed class Listener : IPurchaseListener
    {
        public IPurchaseController? Controller { get; private set; }

        public PurchaseInitFailure? InitFailure { get; private set; }

        public List<PurchaseProduct> Processed { get; } = new();

        public List<(string Product, PurchaseFailure Reason)> Failed { get; } = new();

        /// <summary>
        /// Read at the moment a purchase is processed, so a test sets it before the `Update` that
        /// pays. Complete is the default, which lets restored purchases be consumed by a fresh
        /// listener.
        /// </summary>
        public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Complete;

        public void OnInitialized(IPurchaseController controller) => Controller = controller;

        public void OnInitializeFailed(PurchaseInitFailure reason) => InitFailure = reason;

        public PurchaseProcessingResult ProcessPurchase(PurchaseProduct purchase)
        {
            Processed.Add(purchase);
            return Answer;
        }

        public void OnPurchaseFailed(PurchaseProduct product, PurchaseFailure reason) => Failed.Add((product.Id, reason));
    }

    /// <summary>
    /// Three cases: ids for two stores, an id for one store, and neither ids nor a price, which
    /// makes the product unavailable.
    /// </summary>
    private static PurchaseCatalog Catalog() => new PurchaseCatalog()
        .AddProduct("gems_1", PurchaseProductType.Consumable, new Dictionary<string, string> { ["GooglePlay"] = "gems_1_google", ["AppleAppStore"] = "gems_1_ios" }, 1m)
        .AddProduct("gems_5", PurchaseProductType.Consumable, new Dictionary<string, string> { ["GooglePlay"] = "gems_5_google" }, 5m)
        .AddProduct("unpriced", PurchaseProductType.Consumable, new Dictionary<string, string>());

    private static (SandboxPurchaseService Store, Listener Listener) Started(DataFolder? data = null, PlatformLog? log = null)
    {
        var store = new SandboxPurchaseService(true, Key, log ?? new PlatformLog(), data);
        var listener = new Listener();
        store.Initialize(listener, Catalog());
        // Delivers the controller, and with a used data folder also the unconsumed purchases of
        // the earlier store, so both are already recorded when this returns.
        store.Update();
        return (store, listener);
    }

    [Fact]
    public void TheCatalogueStartsOnTheNextUpdateWithStoreIdsAndPricesAndAnUnpricedProductIsNotForSale()
    {
        var store = new SandboxPurchaseService(true, Key, new PlatformLog());
        var listener = new Listener();
        store.Initialize(listener, Catalog());
        Assert.Null(listener.Controller);

        store.Update();

        var controller = listener.Controller!;
        Assert.Equal(new[] { "gems_1", "gems_5", "unpriced" }, controller.Products.Select(p => p.Id));
        // Of the two ids in the catalogue, the sandbox takes the one for "GooglePlay".
        Assert.Equal("gems_1_google", controller.WithId("gems_1")!.StoreSpecificId);
        // The price 5 is formatted as "$5.00"; the record is compared by all its values at once.
        Assert.Equal(new ProductMetadata(5m, "$5.00", "USD"), controller.WithId("gems_5")!.Metadata);
        Assert.False(controller.WithId("unpriced")!.AvailableToPurchase);
        // An unknown id gives null and does not throw.
        Assert.Null(controller.WithId("gems_9"));
    }

    [Theory]
    [InlineData(false, Key)]
    [InlineData(true, "")]
    public void SwitchedOffOrWithoutAKeyTheStoreNeverStarts(bool enabled, string key)
    {
        var store = new SandboxPurchaseService(enabled, key, new PlatformLog());
        var listener = new Listener();
        store.Initialize(listener, Catalog());
        store.Update();

        Assert.Null(listener.Controller);
        // The failure arrives through the listener, not as an exception from `Initialize`.
        Assert.Equal(PurchaseInitFailure.PurchasingUnavailable, listener.InitFailure);
    }

    [Fact]
    public void APurchaseIsPaidOnTheNextUpdateWithANewTransactionAndASignedTokenAndCompleteConsumesIt()
    {
        var (store, listener) = Started();
        var controller = listener.Controller!;

        controller.InitiatePurchase(controller.WithId("gems_1")!);
        Assert.Empty(listener.Processed);
        // The purchase counts as unconsumed from the request on, before the listener has heard of
        // it.
        Assert.Single(store.Unconsumed);
        store.Update();
        // Buying the same product again works because the first purchase was completed; an
        // unconsumed one would block it.
        controller.InitiatePurchase(controller.WithId("gems_1")!);
        store.Update();

        Assert.Equal(2, listener.Processed.Count);
        var paid = listener.Processed[0];
        Assert.StartsWith("SBX.", paid.TransactionId, StringComparison.Ordinal);
        Assert.NotEqual(paid.TransactionId, listener.Processed[1].TransactionId);
        // The token carries the product and transaction, and both are read back with the key it
        // was signed with. Under another key the same token is refused.
        Assert.True(SandboxReceipt.TryRead(Key, paid.PurchaseToken, out var product, out var transaction));
        Assert.Equal(("gems_1", paid.TransactionId), (product, transaction));
        Assert.False(SandboxReceipt.TryRead("other", paid.PurchaseToken, out _, out _));
        Assert.Empty(store.Unconsumed);
    }

    [Fact]
    public void UnavailableOrCancelledPurchasesFailAndLeaveNothingUnconsumed()
    {
        var (store, listener) = Started();
        var controller = listener.Controller!;

        controller.InitiatePurchase(controller.WithId("unpriced")!);
        // Set after the first request, which already fails for a reason of its own, so the
        // cancellation falls on "gems_1".
        store.FailNextPurchase = PurchaseFailure.UserCancelled;
        controller.InitiatePurchase(controller.WithId("gems_1")!);
        store.Update();

        Assert.Empty(listener.Processed);
        Assert.Equal(new[] { ("unpriced", PurchaseFailure.ProductUnavailable), ("gems_1", PurchaseFailure.UserCancelled) }, listener.Failed);
        Assert.Empty(store.Unconsumed);
    }

    [Fact]
    public void APurchaseAnsweredPendingStaysUnconsumedBlocksTheSameProductAndIsRestoredAtTheNextStartUntilConfirmed()
    {
        using var temp = new TempScope();
        var data = temp.Data();
        var (store, listener) = Started(data);
        listener.Answer = PurchaseProcessingResult.Pending;
        var controller = listener.Controller!;
        controller.InitiatePurchase(controller.WithId("gems_1")!);
        store.Update();
        var pending = listener.Processed.Single();

        // "gems_1" is still pending, so this request fails, while "gems_5" is another product and
        // goes through. Two purchases are then unconsumed: one of each.
        controller.InitiatePurchase(controller.WithId("gems_1")!);
        controller.InitiatePurchase(controller.WithId("gems_5")!);
        store.Update();

        Assert.Equal(("gems_1", PurchaseFailure.ExistingPurchasePending), listener.Failed.Single());
        Assert.Equal(2, store.Unconsumed.Count);

        // A new start hands both out again, with the same transactions and tokens.
        var (again, restored) = Started(data);
        // Restored in the order they were bought, since `Processed` of the first listener holds
        // "gems_1", then "gems_5".
        Assert.Equal(new[] { pending.TransactionId, listener.Processed[1].TransactionId }, restored.Processed.Select(p => p.TransactionId));
        Assert.Equal(pending.PurchaseToken, restored.Processed[0].PurchaseToken);
        // The new listener answers complete, so the restore itself consumed both.
        Assert.Empty(again.Unconsumed);

        // Answered complete at the restore, nothing is left for a third start.
        var (_, third) = Started(data);
        Assert.Empty(third.Processed);
    }

    [Fact]
    public void ConfirmingAPendingPurchaseConsumesItForGood()
    {
        using var temp = new TempScope();
        var data = temp.Data();
        var (store, listener) = Started(data);
        listener.Answer = PurchaseProcessingResult.Pending;
        listener.Controller!.InitiatePurchase(listener.Controller.WithId("gems_5")!);
        store.Update();

        // Takes effect at once, with no `Update` in between.
        listener.Controller.ConfirmPendingPurchase(listener.Processed.Single());

        Assert.Empty(store.Unconsumed);
        // A restart over the same folder restores nothing, so the confirmation reached the file
        // and not just the list in memory.
        Assert.Empty(Started(data).Listener.Processed);
    }

    [Fact]
    public void ABrokenStoreFileIsKeptAsideWithALogLineAndRestoresNothing()
    {
        using var temp = new TempScope();
        var data = temp.Data();
        data.WriteText(SandboxPurchaseService.StoreFile, "{not a list");
        var log = new PlatformLog();
        var lines = new List<string>();
        log.Subscribe(e => lines.Add(e.Text));

        var (_, listener) = Started(data, log);

        // A file that can't be read costs the stored purchases but must not keep the store from
        // starting.
        Assert.NotNull(listener.Controller);
        Assert.Empty(listener.Processed);
        // One log line has to give both the reason and the name of the copy, so that the two can
        // be matched.
        Assert.Contains(lines, l => l.Contains("is not a list of purchases", StringComparison.Ordinal) && l.Contains(".kept-", StringComparison.Ordinal));
        Assert.Single(KeptCopies.List(data, SandboxPurchaseService.StoreFile));
    }

    /// <summary>
    /// `TryRead` has to answer false for these; an exception would fail the case just as a true
    /// would.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sbx1.")]
    [InlineData("sbx1.abc")]
    [InlineData("sbx1.@@@.###")]
    [InlineData("other.token")]
    public void AMalformedTokenDoesNotRead(string token) =>
        Assert.False(SandboxReceipt.TryRead(Key, token, out _, out _));
}
