namespace Delve.Platform;

/// <summary>A product as a started store knows it, and, for a paid purchase, its transaction.</summary>
public sealed class PurchaseProduct
{
    public PurchaseProduct(string id, string storeSpecificId, PurchaseProductType type, ProductMetadata metadata, bool availableToPurchase)
    {
        Id = id;
        StoreSpecificId = storeSpecificId;
        Type = type;
        Metadata = metadata;
        AvailableToPurchase = availableToPurchase;
    }

    /// <summary>The game's id of the product.</summary>
    public string Id { get; }

    /// <summary>The product's id in this store.</summary>
    public string StoreSpecificId { get; }

    public PurchaseProductType Type { get; }

    public ProductMetadata Metadata { get; }

    public bool AvailableToPurchase { get; }

    /// <summary>The store's id of the paid purchase; empty on a product not bought.</summary>
    public string TransactionId { get; private init; } = string.Empty;

    /// <summary>The purchase token the store's receipt carries; a secret, never logged.</summary>
    public string PurchaseToken { get; private init; } = string.Empty;

    /// <summary>This product with a paid purchase's transaction id and token.</summary>
    public PurchaseProduct WithPurchase(string transactionId, string token) =>
        new(Id, StoreSpecificId, Type, Metadata, AvailableToPurchase) { TransactionId = transactionId, PurchaseToken = token };
}
