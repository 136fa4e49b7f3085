namespace Delve.Platform;

/// <summary>An in-app purchase store. Every callback runs on the main thread, from <see cref="Update"/>.</summary>
public interface IPurchaseService
{
    /// <summary>The store's name, as catalogue store ids are keyed, for example "GooglePlay".</summary>
    string StoreName { get; }

    /// <summary>Starts the store with a catalogue; the listener hears the outcome on a later update.</summary>
    void Initialize(IPurchaseListener listener, PurchaseCatalog catalog);

    /// <summary>Runs the callbacks that are due; called once a frame.</summary>
    void Update();
}

/// <summary>A started store: its products and purchases.</summary>
public interface IPurchaseController
{
    IReadOnlyList<PurchaseProduct> Products { get; }

    /// <summary>The product of that game id; null when the catalogue has none.</summary>
    PurchaseProduct? WithId(string id);

    /// <summary>Starts buying the product; the listener hears the outcome on a later update.</summary>
    void InitiatePurchase(PurchaseProduct product);

    /// <summary>Consumes a purchase that was answered pending.</summary>
    void ConfirmPendingPurchase(PurchaseProduct purchase);
}

/// <summary>What a store tells the game.</summary>
public interface IPurchaseListener
{
    void OnInitialized(IPurchaseController controller);

    void OnInitializeFailed(PurchaseInitFailure reason);

    /// <summary>A purchase was paid (a new one, or one restored at start that was never consumed).</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseProduct purchase);

    void OnPurchaseFailed(PurchaseProduct product, PurchaseFailure reason);
}
