/*
 * Simulates an in-app store inside the process. Initialize turns the catalogue into products and
 * loads saved purchases, and the Controller given to the listener passes buy and confirm calls
 * back to the store's private methods. Outcomes are queued in _due and reach the listener only
 * from Update, so nothing is heard until Update runs. A purchase stays in _unconsumed, written
 * through to the JSON file, from the moment it is paid until the listener answers Complete or
 * confirms it later.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delve.Platform;

/// <summary>
/// A store of our own in the manner of the phone stores' test modes: the catalogue's own prices,
/// every purchase paid at once with a new transaction id and a token signed under a key (see
/// <see cref="SandboxReceipt"/>). Purchases not yet consumed are kept in a file of the data folder
/// and handed out again after the next start. Switched off, it never starts.
/// </summary>
public sealed class SandboxPurchaseService : IPurchaseService
{
    public const string StoreFile = "/sandboxstore.json";

    /// <summary>The store whose ids the catalogue is read with.</summary>
    public const string DefaultStoreName = "GooglePlay";

    private const int KeptCopyLimit = 5;

    private readonly DataFolder? _data;
    private readonly string _key;
    private readonly PlatformLog _log;
    private readonly ILocalClock? _clock;
    private readonly bool _enabled;
    /// <summary>
    /// Listener callbacks waiting for Update, run in the order they were queued.
    /// </summary>
    private readonly Queue<Action> _due = new();
    /// <summary>
    /// Paid purchases awaiting consumption; an entry here blocks another purchase of the same
    /// product.
    /// </summary>
    private readonly List<(string Product, string Transaction)> _unconsumed = new();
    private Controller? _controller;

    /// <param name="enabled">Off: the store never starts, as a phone without purchasing.</param>
    /// <param name="data">Where unconsumed purchases are kept; none keeps them in memory only.</param>
    public SandboxPurchaseService(bool enabled, string key, PlatformLog log, DataFolder? data = null, ILocalClock? clock = null, string storeName = DefaultStoreName)
    {
        // An empty key also switches the store off, because SandboxReceipt.Sign throws on one.
        _enabled = enabled && key.Length > 0;
        _key = key;
        _log = log;
        _data = data;
        _clock = clock;
        StoreName = storeName;
    }

    public string StoreName { get; }

    /// <summary>The purchases paid and not consumed yet, as (product id, transaction id).</summary>
    public IReadOnlyList<(string Product, string Transaction)> Unconsumed => _unconsumed;

    /// <summary>When set, the next purchase fails for this reason (a player cancelling, in tests).</summary>
    public PurchaseFailure? FailNextPurchase { get; set; }

    public void Initialize(IPurchaseListener listener, PurchaseCatalog catalog)
    {
        if (!_enabled)
        {
            _due.Enqueue(() => listener.OnInitializeFailed(PurchaseInitFailure.PurchasingUnavailable));
            return;
        }

        var products = new List<PurchaseProduct>();
        foreach (var entry in catalog.Products)
        {
            // A product without an id for this store falls back to its game id.
            var storeId = entry.StoreIds.TryGetValue(StoreName, out var id) ? id : entry.Id;
            var price = new ProductMetadata(entry.Price, "$" + entry.Price.ToString("0.00", CultureInfo.InvariantCulture), "USD");
            // A price of 0 lists the product but makes it unavailable, so Buy answers
            // ProductUnavailable. A price of 1.5 shows as "$1.50" in every culture.
            products.Add(new PurchaseProduct(entry.Id, storeId, entry.Type, price, entry.Price > 0m));
        }

        if (products.Count == 0)
        {
            _due.Enqueue(() => listener.OnInitializeFailed(PurchaseInitFailure.NoProductsAvailable));
            return;
        }

        var controller = new Controller(this, listener, products);
        // Runs at once, not in the queued callback: the list in memory is replaced by the file's
        // before the listener hears anything.
        ReadUnconsumed();
        _due.Enqueue(() =>
        {
            _controller = controller;
            listener.OnInitialized(controller);
            // Loops over a copy, because a listener answering Complete removes entries from
            // _unconsumed during the loop.
            foreach (var (product, transaction) in _unconsumed.ToArray())
            {
                // A saved purchase whose product has left the catalogue is not delivered, but
                // stays in the list and the file.
                if (controller.WithId(product) is { } known)
                {
                    // Only the two ids are saved; signing them again under the same key gives the
                    // same token as at purchase.
                    Deliver(controller, known.WithPurchase(transaction, SandboxReceipt.Sign(_key, product, transaction)));
                }
            }
        });
    }

    public void Update()
    {
        // Takes the count up front, so a callback queued by a running callback waits for the next
        // Update: a purchase started inside OnInitialized is answered one update later. The second
        // test covers a callback that calls Update itself and empties the queue.
        for (int n = _due.Count; n > 0 && _due.Count > 0; n--)
        {
            _due.Dequeue()();
        }
    }

    private void Buy(Controller controller, PurchaseProduct product)
    {
        // Checked before availability and pending purchases, and cleared at once, so it fails
        // exactly one attempt.
        if (FailNextPurchase is { } failure)
        {
            FailNextPurchase = null;
            _due.Enqueue(() => controller.Listener.OnPurchaseFailed(product, failure));
            return;
        }

        // Looks the product up again by id, so price and availability come from this controller's
        // list and not from the object passed in.
        if (controller.WithId(product.Id) is not { AvailableToPurchase: true } known)
        {
            _due.Enqueue(() => controller.Listener.OnPurchaseFailed(product, PurchaseFailure.ProductUnavailable));
            return;
        }

        if (_unconsumed.Any(u => u.Product == known.Id))
        {
            // A consumable is bought again only once its last purchase was consumed.
            _due.Enqueue(() => controller.Listener.OnPurchaseFailed(product, PurchaseFailure.ExistingPurchasePending));
            return;
        }

        // Eight random bytes give 16 hex digits, so an id is 20 characters long with its prefix.
        var transaction = "SBX." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        // Recorded and written before delivery is queued, so a game that closes before the next
        // Update gets the purchase again after restart.
        _unconsumed.Add((known.Id, transaction));
        WriteUnconsumed();
        var paid = known.WithPurchase(transaction, SandboxReceipt.Sign(_key, known.Id, transaction));
        _due.Enqueue(() => Deliver(controller, paid));
    }

    private void Deliver(Controller controller, PurchaseProduct paid)
    {
        // Pending leaves the entry in place until ConfirmPendingPurchase; without that, the
        // purchase is delivered again after the next start.
        if (controller.Listener.ProcessPurchase(paid) == PurchaseProcessingResult.Complete)
        {
            Consume(paid.TransactionId);
        }
    }

    private void Consume(string transaction)
    {
        // Writes the file only if something was removed, so confirming the same purchase twice
        // changes nothing.
        if (_unconsumed.RemoveAll(u => u.Transaction == transaction) > 0)
        {
            WriteUnconsumed();
        }
    }

    private void ReadUnconsumed()
    {
        _unconsumed.Clear();
        // A missing file is the normal first start and is not logged.
        if (_data == null || !_data.Exists(StoreFile))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = _data.ReadBytes(StoreFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Sandbox store: {StoreFile} could not be read ({ex.Message}); no purchase is restored.");
            return;
        }

        try
        {
            if (JsonNode.Parse(bytes) is JsonArray list)
            {
                foreach (var item in list)
                {
                    // An entry with a missing or empty id is skipped and the rest still load. A
                    // value of another type, such as a number, makes GetValue throw, which rejects
                    // the whole file.
                    if (item?["product"]?.GetValue<string>() is { Length: > 0 } product && item["transaction"]?.GetValue<string>() is { Length: > 0 } transaction)
                    {
                        _unconsumed.Add((product, transaction));
                    }
                }

                return;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
        }

        // Drops entries added before a later one threw, so a damaged file restores nothing rather
        // than a part.
        _unconsumed.Clear();
        // Passes on the bytes already read, since the next WriteUnconsumed replaces the file. The
        // returned text ends the log message below.
        string kept = KeptCopies.TryKeep(_data, StoreFile, bytes, _clock?.Now ?? DateTime.Now, KeptCopyLimit);
        _log.Error($"Sandbox store: {StoreFile} is not a list of purchases; no purchase is restored, {kept}.");
    }

    /// <summary>
    /// Rewrites the whole list each time. A failed write is only logged: the purchase still goes on
    /// in memory, and the next change tries again.
    /// </summary>
    private void WriteUnconsumed()
    {
        if (_data == null)
        {
            return;
        }

        var list = new JsonArray();
        foreach (var (product, transaction) in _unconsumed)
        {
            list.Add(new JsonObject { ["product"] = product, ["transaction"] = transaction });
        }

        try
        {
            _data.WriteText(StoreFile, list.ToJsonString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Sandbox store: {StoreFile} could not be written ({ex.Message}).");
        }
    }

    private sealed class Controller : IPurchaseController
    {
        private readonly SandboxPurchaseService _store;

        public Controller(SandboxPurchaseService store, IPurchaseListener listener, IReadOnlyList<PurchaseProduct> products)
        {
            _store = store;
            Listener = listener;
            Products = products;
        }

        /// <summary>
        /// Not part of IPurchaseController; it lets Buy and Deliver answer the listener this
        /// controller was made for.
        /// </summary>
        public IPurchaseListener Listener { get; }

        public IReadOnlyList<PurchaseProduct> Products { get; }

        /// <summary>
        /// Case-sensitive; if the catalogue holds an id twice, the first product wins.
        /// </summary>
        public PurchaseProduct? WithId(string id) => Products.FirstOrDefault(p => string.Equals(p.Id, id, StringComparison.Ordinal));

        public void InitiatePurchase(PurchaseProduct product) => _store.Buy(this, product);

        public void ConfirmPendingPurchase(PurchaseProduct purchase) => _store.Consume(purchase.TransactionId);
    }
}
