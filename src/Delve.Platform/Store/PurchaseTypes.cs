namespace Delve.Platform;

/// <summary>How a product is sold: a consumable can be bought again once consumed.</summary>
public enum PurchaseProductType
{
    Consumable,
    NonConsumable,
}

/// <summary>The answer to a paid purchase: complete consumes it, pending keeps it for later.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>Why the store did not start.</summary>
public enum PurchaseInitFailure
{
    PurchasingUnavailable,
    NoProductsAvailable,
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailure
{
    PurchasingUnavailable,
    ProductUnavailable,
    ExistingPurchasePending,
    UserCancelled,
}

/// <summary>A product's price as the store shows it.</summary>
public sealed record ProductMetadata(decimal LocalizedPrice, string LocalizedPriceString, string IsoCurrencyCode);
