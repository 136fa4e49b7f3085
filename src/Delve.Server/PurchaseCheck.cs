using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Server;

/// <summary>
/// The "pay" requests. A purchase is confirmed only with the sandbox store switched on here and a
/// token signed under its key for the same product and transaction id, each transaction once.
/// Everything else is refused: channel pre-payments, and every purchase while the sandbox is off.
/// </summary>
public sealed class PurchaseCheck
{
    private readonly PurchaseLedger? _ledger;
    private readonly string _key;

    /// <param name="ledger">The confirmed transactions; none switches the sandbox off.</param>
    /// <param name="key">The sandbox store's signing key; empty switches the sandbox off.</param>
    public PurchaseCheck(PurchaseLedger? ledger, string key)
    {
        _ledger = ledger;
        _key = key;
    }

    public bool IsSandbox => _ledger != null && _key.Length > 0;

    /// <summary>The reply to a pay or pre-pay request of a known player (or none).</summary>
    public ServerReply Pay(JsonObject request, PlayerRow? player, long now)
    {
        var productId = request.Text("productid", 128);
        if (request.Text("platform").EndsWith("_PRE", StringComparison.Ordinal))
        {
            return ServerReply.Result("IAPPAYPREFAILED");
        }

        if (!IsSandbox || player == null)
        {
            return Refused("fail", productId);
        }

        var orderId = request.Text("orderid");
        if (!SandboxReceipt.TryRead(_key, request.Text("iaptoken"), out var signedProduct, out var signedTransaction)
            || !string.Equals(signedProduct, productId, StringComparison.Ordinal)
            || !string.Equals(signedTransaction, orderId, StringComparison.Ordinal))
        {
            // A forged or foreign token: nothing to deliver, so the game drops it.
            return Refused("NOTFOUND", productId);
        }

        if (!_ledger!.TryRecord(orderId, player.Id, productId, now))
        {
            return Refused("NOTFOUND", productId);
        }

        return ServerReply.Of(new JsonObject { ["result"] = "success", ["productid"] = productId });
    }

    private static ServerReply Refused(string result, string productId) =>
        ServerReply.Of(new JsonObject { ["result"] = result, ["productid"] = productId });
}
