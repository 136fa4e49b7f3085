/*
 * Covers sandbox purchases from the pay request down to the ledger that remembers them. The
 * request tests start a server, log a device in to get its game page and player id, then post a
 * purchase with a signed token. A purchase succeeds only when the sandbox is on, the player
 * exists, the token matches the product and order, and the order has not been used. The ledger
 * test works on the store directly, once for each database engine.
 */
using System.Text.Json.Nodes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

public class PayRequestTests
{
    private const string Gems = "quillstorm_gems_1dollar";

    /// <summary>
    /// Both logins are needed: the world login gives the parts of the game page's address, and the
    /// game login on that page gives the player id that a purchase must name.
    /// </summary>
    private static async Task<(string Game, long Player)> LoggedIn(ServerScope scope, WireClient client, string uuid = "dev-pay")
    {
        var (_, world) = await client.Post(scope.Server.BaseAddress + "/login.php", new JsonObject { ["rc"] = "login", ["uuid"] = uuid });
        var game = Network.WorldAddress(scope.Server.BaseAddress, world.Text("id"), world.Text("createtime")) + "/game.php";
        var (_, login) = await client.Post(game, new JsonObject { ["rc"] = "login", ["uuid"] = uuid, ["nickname"] = "Pay" });
        return (game, login.Number("playerid"));
    }

    /// <summary>
    /// Product, token and order are passed separately so that a test can make them disagree.
    /// </summary>
    private static JsonObject Pay(long player, string product, string token, string order) => new()
    {
        ["rc"] = "pay",
        ["idplayer"] = player,
        ["productid"] = product,
        ["iaptoken"] = token,
        ["orderid"] = order,
        ["platform"] = "googleplay",
        ["storeId"] = product + "_google",
    };

    [Fact]
    public async Task ASignedSandboxPurchaseIsConfirmedOnceAndARepeatedTransactionIsRefused()
    {
        await using var scope = await ServerScope.StartAsync(storeSandbox: true);
        using var client = new WireClient(scope.Key);
        var (game, player) = await LoggedIn(scope, client);
        var key = scope.Settings.Store.SandboxKey;

        var (_, first) = await client.Post(game, Pay(player, Gems, SandboxReceipt.Sign(key, Gems, "sbx-1"), "sbx-1"));
        // The same order signed again is refused although its signature is good. The next purchase
        // changes only the order id, so it shows that the same product can be bought again.
        var (_, again) = await client.Post(game, Pay(player, Gems, SandboxReceipt.Sign(key, Gems, "sbx-1"), "sbx-1"));
        var (_, next) = await client.Post(game, Pay(player, Gems, SandboxReceipt.Sign(key, Gems, "sbx-2"), "sbx-2"));

        Assert.Equal(("success", Gems), (first.Text("result"), first.Text("productid")));
        Assert.Equal("NOTFOUND", again.Text("result"));
        Assert.Equal("success", next.Text("result"));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public void TheLedgerKeepsEachTransactionOnceAcrossARestart(string engine)
    {
        using var database = TestDatabase.Create(engine);
        // Closing the first store before reopening means that the second ledger knows only what
        // was written to the database.
        using (var store = database.Open(100))
        {
            var ledger = new PurchaseLedger(store);
            Assert.True(ledger.TryRecord("sbx-1", 7, Gems, 100));
            // Another player is refused too, so the transaction id alone decides, whoever sends
            // it.
            Assert.False(ledger.TryRecord("sbx-1", 8, Gems, 101));
        }

        using var reopened = database.Open(102);
        var again = new PurchaseLedger(reopened);
        Assert.False(again.TryRecord("sbx-1", 7, Gems, 102));
        // The refused attempts left no trace: player 7 has one purchase and player 8 none.
        Assert.Equal(1, again.CountOf(7));
        Assert.Equal(0, again.CountOf(8));
    }

    /// <summary>
    /// A null signing key means the server's own. The rows are a foreign key, a token for a dearer
    /// product, a token for another order, and a correct token that is then altered.
    /// </summary>
    [Theory]
    [InlineData("other-key", Gems, "sbx-7", Gems, "sbx-7")]
    [InlineData(null, "quillstorm_gems_100dollar", "sbx-7", Gems, "sbx-7")]
    [InlineData(null, Gems, "sbx-8", Gems, "sbx-7")]
    [InlineData(null, Gems, "sbx-7", Gems, "sbx-7", "tampered")]
    public async Task AForgedOrMismatchedTokenIsRefused(string? signKey, string signedProduct, string signedOrder, string product, string order, string? tamper = null)
    {
        await using var scope = await ServerScope.StartAsync(storeSandbox: true);
        using var client = new WireClient(scope.Key);
        var (game, player) = await LoggedIn(scope, client);
        var token = SandboxReceipt.Sign(signKey ?? scope.Settings.Store.SandboxKey, signedProduct, signedOrder);
        if (tamper != null)
        {
            // Swaps the last four characters and keeps the length. A token already ending in
            // "AAAA" gets "BBBB", so the text changes in either case.
            token = token[..^4] + (token.EndsWith("AAAA", StringComparison.Ordinal) ? "BBBB" : "AAAA");
        }

        var (_, reply) = await client.Post(game, Pay(player, product, token, order));
        var (_, plain) = await client.Post(game, Pay(player, product, "t", order));

        Assert.Equal("NOTFOUND", reply.Text("result"));
        Assert.Equal("NOTFOUND", plain.Text("result"));
    }

    [Fact]
    public async Task WithTheSandboxOffOrForAnUnknownPlayerEveryPurchaseIsRefused()
    {
        await using var off = await ServerScope.StartAsync();
        await using var on = await ServerScope.StartAsync(storeSandbox: true);
        using var offClient = new WireClient(off.Key);
        using var onClient = new WireClient(on.Key);
        var (offGame, offPlayer) = await LoggedIn(off, offClient);
        var (onGame, onPlayer) = await LoggedIn(on, onClient);
        // The owner's purchase on the other server succeeds with this same token, so both servers
        // share the key and the first refusal is not caused by a bad signature.
        var token = SandboxReceipt.Sign(off.Settings.Store.SandboxKey, Gems, "sbx-1");

        var (_, refused) = await offClient.Post(offGame, Pay(offPlayer, Gems, token, "sbx-1"));
        // An id 50 above the only player logged in on this server belongs to nobody.
        var (_, stranger) = await onClient.Post(onGame, Pay(onPlayer + 50, Gems, token, "sbx-1"));
        var (_, prepay) = await onClient.Post(onGame, new JsonObject { ["rc"] = "pay", ["platform"] = "googleplay_PRE", ["idplayer"] = onPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture), ["productid"] = Gems, ["price"] = "1" });
        // Sent last on purpose: success here shows that the stranger's refused attempt did not use
        // up order "sbx-1".
        var (_, owner) = await onClient.Post(onGame, Pay(onPlayer, Gems, token, "sbx-1"));

        Assert.Equal("fail", refused.Text("result"));
        Assert.Equal("fail", stranger.Text("result"));
        Assert.Equal("IAPPAYPREFAILED", prepay.Text("result"));
        Assert.Equal("success", owner.Text("result"));
    }
}
