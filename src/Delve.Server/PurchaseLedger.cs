namespace Delve.Server;

/// <summary>
/// The purchases the server confirmed, one row per store transaction id (a unique key, so a
/// transaction is confirmed once, whichever server process over the database sees it). No token
/// or receipt is kept. The rows live in the server's store, on either engine.
/// </summary>
public sealed class PurchaseLedger
{
    private readonly PlayerStore _store;

    public PurchaseLedger(PlayerStore store) => _store = store;

    /// <summary>Records a confirmed transaction; false when the transaction id was recorded before.</summary>
    public bool TryRecord(string transactionId, long playerId, string productId, long now) =>
        _store.AddPurchase(transactionId, playerId, productId, now);

    /// <summary>How many purchases of the player were confirmed.</summary>
    public long CountOf(long playerId) => _store.PurchaseCount(playerId);
}
