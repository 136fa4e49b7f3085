namespace Delve.Server;

/// <summary>
/// The purchases the server confirmed, one row per store transaction id (a unique key, so a
/// transaction is confirmed once). No token or receipt is kept. All of its SQL is here.
/// </summary>
public sealed class PurchaseLedger : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS purchases(
            transaction_id TEXT NOT NULL UNIQUE,
            player_id INTEGER NOT NULL,
            product_id TEXT NOT NULL,
            time INTEGER NOT NULL);
        """;

    private const string Insert =
        "INSERT INTO purchases(transaction_id, player_id, product_id, time) VALUES ($x, $p, $r, $t) ON CONFLICT(transaction_id) DO NOTHING;";

    private const string CountOfPlayer = "SELECT COUNT(*) FROM purchases WHERE player_id = $p;";

    private readonly StoreSession _db;
    private readonly object _lock = new();

    private PurchaseLedger(StoreSession db) => _db = db;

    /// <summary>Opens the ledger in the server's database file, making its table when missing.</summary>
    public static PurchaseLedger Open(string path)
    {
        var db = new StoreSession(StoreSession.ConnectionStringOf(path), null);
        db.Execute(Schema);
        return new PurchaseLedger(db);
    }

    /// <summary>Records a confirmed transaction; false when the transaction id was recorded before.</summary>
    public bool TryRecord(string transactionId, long playerId, string productId, long now)
    {
        lock (_lock)
        {
            return _db.Execute(Insert, null, ("$x", transactionId), ("$p", playerId), ("$r", productId), ("$t", now)) == 1;
        }
    }

    /// <summary>How many purchases of the player were confirmed.</summary>
    public long CountOf(long playerId)
    {
        lock (_lock)
        {
            return (long)(_db.Scalar(CountOfPlayer, null, ("$p", playerId)) ?? 0L);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _db.Close();
        }
    }
}
