namespace Delve.Platform;

/// <summary>The products a game asks a store for, each with its id in every store.</summary>
public sealed class PurchaseCatalog
{
    private readonly List<CatalogProduct> _products = new();

    public IReadOnlyList<CatalogProduct> Products => _products;

    /// <summary>Adds a product; the price is what a store without its own price list shows.</summary>
    public PurchaseCatalog AddProduct(string id, PurchaseProductType type, IReadOnlyDictionary<string, string> storeIds, decimal price = 0m)
    {
        _products.Add(new CatalogProduct(id, type, storeIds, price));
        return this;
    }
}

/// <summary>One product of a catalogue.</summary>
public sealed record CatalogProduct(string Id, PurchaseProductType Type, IReadOnlyDictionary<string, string> StoreIds, decimal Price);
