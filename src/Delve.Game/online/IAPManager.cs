using System.Runtime.InteropServices;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The link to the in-app purchase store: builds the catalogue, starts the store once per game,
/// answers its callbacks, gives a product's price and starts a store purchase. No game rules here.
/// A paid purchase that comes while <see cref="IsReadyForPurchase"/> is false is answered pending
/// and taken, still unconsumed, once it is true.
/// </summary>
public class IAPManager : NodeComponent, IPurchaseListener
{
    public const string kProductIDConsumable = "consumable";
    public const string kProductIDNonConsumable = "nonconsumable";

    public const string GooglePlay = "GooglePlay";
    public const string AppleAppStore = "AppleAppStore";

    private readonly List<PurchaseProduct> _deferred = new();
    private GameContext? _context;

    /// <summary>The started store of this game; none until it answered the start.</summary>
    protected IPurchaseController? m_StoreController => _context?.PurchaseController;

    /// <summary>The store: the one given to the game, else the sandbox store as the settings say.</summary>
    public IPurchaseService? Service
    {
        get
        {
            if (_context == null || Runtime is not { } runtime)
            {
                return _context?.PurchaseService;
            }

            var store = GameSettings.Instance.Store;
            return _context.PurchaseService ??= new SandboxPurchaseService(store.Sandbox, store.SandboxKey, runtime.Log, runtime.Data, runtime.LocalClock);
        }
    }

    /// <summary>Paid purchases answered pending, waiting to be taken.</summary>
    public int DeferredPurchaseCount => _deferred.Count;

    protected override void OnCreated() => _context = GameContext.Current;

    protected override void OnStart()
    {
        if (m_StoreController == null && CanInitialize())
        {
            InitializePurchasing();
        }
    }

    protected override void OnFrame()
    {
        if (_context == null)
        {
            return;
        }

        if (!_context.PurchaseInitStarted && CanInitialize())
        {
            InitializePurchasing();
        }

        Service?.Update();
        if (_deferred.Count > 0 && m_StoreController is { } controller && IsReadyForPurchase())
        {
            var purchase = _deferred[0];
            _deferred.RemoveAt(0);
            TakePurchase(purchase);
            controller.ConfirmPendingPurchase(purchase);
        }
    }

    /// <summary>Whether the store may be started now.</summary>
    protected virtual bool CanInitialize() => true;

    /// <summary>Whether a paid purchase can be taken now; otherwise it waits unconsumed.</summary>
    protected virtual bool IsReadyForPurchase() => true;

    /// <summary>Starts the store with the catalogue, unless it started or was asked to already.</summary>
    public void InitializePurchasing()
    {
        if (IsInitialized() || _context == null || _context.PurchaseInitStarted || Service is not { } service)
        {
            return;
        }

        _context.PurchaseInitStarted = true;
        service.Initialize(this, GenerateProductList());
    }

    public bool IsInitialized() => m_StoreController != null;

    /// <summary>The catalogue; this class's own has one consumable and one non-consumable product.</summary>
    public virtual PurchaseCatalog GenerateProductList() => new PurchaseCatalog()
        .AddProduct(kProductIDConsumable, PurchaseProductType.Consumable, new Dictionary<string, string> { [GooglePlay] = "Consumable_google", [AppleAppStore] = "Consumable_ios" })
        .AddProduct(kProductIDNonConsumable, PurchaseProductType.NonConsumable, new Dictionary<string, string> { [GooglePlay] = "NonConsumable_google", [AppleAppStore] = "NonConsumable_ios" });

    /// <summary>The price of a product the started store offers; none otherwise.</summary>
    public ProductMetadata? GetProductMetadata(string productId) =>
        m_StoreController?.WithId(productId) is { AvailableToPurchase: true } product ? product.Metadata : null;

    /// <summary>Starts a store purchase; the outcome comes through <see cref="ProcessPurchase"/> or <see cref="OnPurchaseFailed"/>.</summary>
    public virtual void BuyProductID(string productId)
    {
        var log = Runtime?.Log;
        if (m_StoreController is not { } controller)
        {
            log?.Message("BuyProductID FAIL. Not initialized.");
            return;
        }

        if (controller.WithId(productId) is not { AvailableToPurchase: true } product)
        {
            log?.Message("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }

        log?.Message($"Purchasing product asychronously: '{product.Id}'");
        controller.InitiatePurchase(product);
    }

    /// <summary>Restores purchases on Apple platforms; the stores here have none to restore on request.</summary>
    public void RestorePurchases()
    {
        var log = Runtime?.Log;
        if (!IsInitialized())
        {
            log?.Message("RestorePurchases FAIL. Not initialized.");
            return;
        }

        log?.Message("RestorePurchases FAIL. Not supported on this platform. Current = " + RuntimeInformation.OSDescription);
    }

    /// <summary>A store purchase was paid; nothing here.</summary>
    public virtual void OnBuyProductFinish(string productId, string transactionID, string token, string storeId)
    {
    }

    public void OnInitialized(IPurchaseController controller)
    {
        Runtime?.Log.Message("OnInitialized: PASS");
        if (_context != null)
        {
            _context.PurchaseController = controller;
        }
    }

    public void OnInitializeFailed(PurchaseInitFailure reason) =>
        Runtime?.Log.Message("OnInitializeFailed InitializationFailureReason:" + reason);

    public PurchaseProcessingResult ProcessPurchase(PurchaseProduct purchase)
    {
        if (!IsReadyForPurchase())
        {
            // Another purchase holds the slot: this one stays with the store until it is free.
            if (!_deferred.Any(p => p.TransactionId == purchase.TransactionId))
            {
                _deferred.Add(purchase);
            }

            return PurchaseProcessingResult.Pending;
        }

        TakePurchase(purchase);
        return PurchaseProcessingResult.Complete;
    }

    public virtual void OnPurchaseFailed(PurchaseProduct product, PurchaseFailure reason) =>
        Runtime?.Log.Message($"OnPurchaseFailed: FAIL. Product: '{product.StoreSpecificId}', PurchaseFailureReason: {reason}");

    private void TakePurchase(PurchaseProduct purchase)
    {
        var token = Service?.StoreName == GooglePlay ? purchase.PurchaseToken : string.Empty;
        OnBuyProductFinish(purchase.Id, purchase.TransactionId, token, purchase.StoreSpecificId);
    }
}
