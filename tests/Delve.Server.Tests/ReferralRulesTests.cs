/*
 * Checks the rules for referrals: a player may name his referrer once, not himself, and only from
 * the device that owns the player. Two tests post the request by hand and read the reply, the
 * referrer's count or a snapshot of the database. The last sends it from a running game and
 * follows the result into both heroes.
 */
using System.Text.Json.Nodes;
using Delve.Game;

namespace Delve.Server.Tests;

public class ReferralRulesTests
{
    /// <summary>
    /// The id is the player who was referred and from is his referrer. A null uuid leaves the key
    /// out, while an empty one is sent as it is, so the two cases differ on the wire.
    /// </summary>
    private static JsonObject Referral(string? uuid, long id, long from)
    {
        var request = new JsonObject { ["rc"] = "msg", ["action"] = "ReferralCode" };
        if (uuid != null)
        {
            request["uuid"] = uuid;
        }

        request["idplayer"] = id;
        request["idfrom"] = from;
        return request;
    }

    [Fact]
    public async Task TheOwnersDeviceFilesAReferralOnceAndTheReferrerCountsIt()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var ann = await TestRequests.Login(client, game, "dev-ann");
        var bob = await TestRequests.Login(client, game, "dev-bob");

        // The first request is filed with code 1. The repeat and the player naming himself still
        // answer "success", but with code 0.
        var (_, first) = await client.Post(game, Referral("dev-bob", bob, ann));
        var (_, again) = await client.Post(game, Referral("dev-bob", bob, ann));
        var (_, self) = await client.Post(game, Referral("dev-ann", ann, ann));
        // The count comes back in the login reply, so Ann logs in again after all three requests;
        // "1" shows that neither of the last two was counted.
        var (_, login) = await client.Post(game, TestRequests.GameLogin("dev-ann"));

        Assert.Equal(("success", "1"), (first.Text("result"), first.Text("code")));
        Assert.Equal(("success", "0"), (again.Text("result"), again.Text("code")));
        Assert.Equal(("success", "0"), (self.Text("result"), self.Text("code")));
        Assert.Equal("1", login.Text("refnum"));
    }

    /// <summary>
    /// The cases are no device at all, an empty one, a device that owns another player, and one
    /// that has not logged in.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("dev-ann")]
    [InlineData("dev-nobody")]
    public async Task AReferralFromADeviceThatDoesNotOwnThePlayerIsDeniedAndStoresNothing(string? uuid)
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var ann = await TestRequests.Login(client, game, "dev-ann");
        var bob = await TestRequests.Login(client, game, "dev-bob");
        // Taken after both logins, so that what they store is part of the snapshot and any
        // difference must come from the referral.
        var before = StoreSnapshot.Of(scope.DatabasePath);

        var (status, reply) = await client.Post(game, Referral(uuid, bob, ann));

        // The refusal is in the body; the HTTP status is still 200.
        Assert.Equal((200, "denied"), (status, reply.Text("result")));
        Assert.Equal(before, StoreSnapshot.Of(scope.DatabasePath));
    }

    [Fact]
    public async Task TheGamesReferralCodeReachesTheServerWithItsDeviceAndGrantsTheGiftOnce()
    {
        await using var server = await ServerScope.StartAsync();
        using var ann = WorldMessageTests.NewHero(server, "device-ann-0003");
        uint annId;
        using (ann.Context.Enter())
        {
            annId = ann.Hero._idPlayer;
        }

        using var bob = WorldMessageTests.NewHero(server, "device-bob-0003");
        using (bob.Context.Enter())
        {
            // The code a player types is the referrer's id in upper-case hexadecimal: id 255 would
            // be "FF".
            bob.Network.RequestReferralCode(annId.ToString("X", System.Globalization.CultureInfo.InvariantCulture));
        }

        bob.RunUntilReplied("the referral reply");
        using (bob.Context.Enter())
        {
            Assert.Equal(1u, bob.Hero.GetRefCodeFlag());
        }

        using (ann.Context.Enter())
        {
            // Ann's game learns the new count from a login reply, so it has to log in again before
            // GetRefNum can show it.
            ann.Network.RequestLogin(0);
        }

        ann.RunUntilReplied("ann's second login");
        using (ann.Context.Enter())
        {
            Assert.Equal(1u, ann.Hero.GetRefNum());
        }

        Assert.DoesNotContain(bob.Log, l => l.Contains("Network:", StringComparison.Ordinal));
    }
}
