using Delve.Platform;

namespace Delve.Game;

/// <summary>The purchase manager on the application's scene object.</summary>
public class MyIAPManager : NodeComponent
{
    /// <summary>The relive pack offered in the relive prompt.</summary>
    public const string iap_deadrelifepack = "quillstorm_deadrelifepack";

    /// <summary>The product of the purchase last started, empty before the first.</summary>
    public string BuyingProductId { get; private set; } = string.Empty;

    /// <summary>Starts a store purchase of the product.</summary>
    public void BuyProductID(string productid)
    {
        BuyingProductId = productid;
        Runtime?.Log.Message("BuyProductID: " + productid);
    }

    /// <summary>
    /// The product's price text: until the store's catalogue is read, the dollars of its gift box
    /// ("$" and the amount), else <paramref name="strDefault"/>.
    /// </summary>
    public string GetLocalizedPriceString(string productid, string strDefault)
    {
        var id = productid.StartsWith("quillstorm_", StringComparison.Ordinal) ? "iap_" + productid["quillstorm_".Length..] : productid;
        return DataManager.Instance?.GetGiftBoxByProductID(id) is { } box
            ? "$" + box._uDollarCost.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : strDefault;
    }
}
