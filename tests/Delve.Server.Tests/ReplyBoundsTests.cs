/*
 * Checks that lists in the server's replies stay within their limits: friends, reward items,
 * ranking boards, arena targets and messages. Most tests set one limit low in RequestLimits, fill
 * the server past it and compare exactly which entries come back. The last one uses the limits in
 * GameRequests as they are. Claim and Friends are the two halves of the friend tests: one ties a
 * player to a friend key, the other asks for the players behind keys.
 */
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

public class ReplyBoundsTests
{
    /// <summary>
    /// Numbers the keys from key0 and sets amount to match, so two keys give amount 2, key0 and
    /// key1.
    /// </summary>
    private static JsonObject Friends(params string[] keys)
    {
        var request = new JsonObject { ["rc"] = "player", ["action"] = "friends", ["amount"] = keys.Length };
        for (int i = 0; i < keys.Length; i++)
        {
            request["key" + i] = keys[i];
        }

        return request;
    }

    private static async Task Claim(WireClient client, string game, SteppedClock clock, string uuid, string pfkey)
    {
        // Puts ten seconds between logins, so the players have distinct times and "the latest" has
        // one answer.
        clock.Now = clock.Now.AddSeconds(10);
        // The uuid is passed as the second value too, and the tests then find it as the name in
        // the friend rows.
        var login = TestRequests.GameLogin(uuid, uuid);
        login["pfkey"] = pfkey;
        Assert.Equal(200, (await client.Post(game, login)).Status);
    }

    /// <summary>
    /// Players dev-1 to dev-5 claim the key in that order, so the expected rows start at dev-5 and
    /// run backwards.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "dev-5" })]
    [InlineData(3, new[] { "dev-5", "dev-4", "dev-3" })]
    public async Task AFriendKeyManyPlayersClaimAnswersOnlyTheLatestFew(int perKey, string[] expected)
    {
        var clock = new SteppedClock();
        await using var scope = await ServerScope.StartAsync(new ServerSettings { Limits = new RequestLimits { MaxPlayersPerFriendKey = perKey } }, clock: clock);
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        for (int i = 1; i <= 5; i++)
        {
            await Claim(client, game, clock, "dev-" + i, "friend-1");
        }

        // The same key is sent twice, yet the expected rows appear once: with a limit of 3 the
        // reply has three rows, not six.
        var (_, reply) = await client.Post(game, Friends("friend-1", "friend-1"));

        Assert.Equal(expected, reply["data"]!.AsArray().Select(r => r!.AsObject().Text("name")));
    }

    [Fact]
    public async Task AFriendsRequestAsksAboutTheFirstKeysUpToTheLimit()
    {
        var clock = new SteppedClock();
        await using var scope = await ServerScope.StartAsync(new ServerSettings { Limits = new RequestLimits { MaxFriendKeys = 2 } }, clock: clock);
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        foreach (var n in new[] { "a", "b", "c" })
        {
            await Claim(client, game, clock, "dev-" + n, "key-" + n);
        }

        var request = Friends("key-a", "key-b", "key-c");
        // Claims a billion keys while only three are there; the reply must still hold just the
        // first two, the limit set above.
        request["amount"] = 1_000_000_000;
        var (_, reply) = await client.Post(game, request);

        Assert.Equal(new[] { "dev-a", "dev-b" }, reply["data"]!.AsArray().Select(r => r!.AsObject().Text("name")));
    }

    [Fact]
    public async Task AFriendsReplyStopsBeforeItsTextsOutgrowTheLimit()
    {
        var clock = new SteppedClock();
        await using var scope = await ServerScope.StartAsync(new ServerSettings { Limits = new RequestLimits { MaxFriendsReplyLength = 60 } }, clock: clock);
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        foreach (var n in new[] { "a", "b", "c" })
        {
            // Each row carries its name (5), key (5) and profile ({"NAME":"dev-a"}, 16): 26 units, so two fit in 60.
            await Claim(client, game, clock, "dev-" + n, "key-" + n);
        }

        var (_, reply) = await client.Post(game, Friends("key-a", "key-b", "key-c"));

        // Two rows make 52 units; the third would bring 78, over the limit of 60, so it is left
        // out whole.
        Assert.Equal(new[] { "dev-a", "dev-b" }, reply["data"]!.AsArray().Select(r => r!.AsObject().Text("name")));
    }

    [Fact]
    public async Task HeldRewardItemsAreHandedOutAFewPerReplyAndTheFlagStaysUpUntilTheLast()
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { Limits = new RequestLimits { MaxRewardItems = 2 } });
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var id = await TestRequests.Login(client, game, "dev-1");
        for (int item = 1; item <= 5; item++)
        {
            Assert.True(scope.Server.AddRewardItem(id, item, 10));
        }

        var handed = new List<string>();
        var flags = new List<string>();
        // One round more than the five items need at two per reply, so the last reply shows the
        // empty list.
        for (int i = 0; i < 4; i++)
        {
            var (_, reply) = await client.Post(game, new JsonObject { ["rc"] = "rewarditemlist", ["uuid"] = "dev-1", ["idplayer"] = id });
            handed.Add(string.Join(",", reply["data"]!.AsArray().Select(r => r!.AsObject().Text("idmix"))));
            // Logs in after each hand-out to read the flag: with 3 and then 1 item left it is "1",
            // and once the fifth is gone it is "0".
            flags.Add((await client.Post(game, TestRequests.GameLogin("dev-1"))).Reply.Text("rewardflag"));
        }

        Assert.Equal(new[] { "1,2", "3,4", "5", string.Empty }, handed);
        Assert.Equal(new[] { "1", "1", "0", "0" }, flags);
    }

    [Fact]
    public async Task BoardArenaAndMessageListsStayWithinTheirBounds()
    {
        var clock = new SteppedClock();
        await using var scope = await ServerScope.StartAsync(clock: clock);
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        long last = 0;
        // Five players more than a board page holds, so the page has to cut. After the loop, last
        // is the id of the final player, whose device number is BoardPageSize + 4, as the arena
        // request below needs.
        for (int i = 0; i < GameRequests.BoardPageSize + 5; i++)
        {
            last = await TestRequests.Login(client, game, "dev-" + i);
            // One message per player, which fills the message pool past what a login reply may
            // carry.
            await client.Post(game, new JsonObject { ["rc"] = "msg", ["action"] = "report", ["uuid"] = "dev-" + i, ["playerid"] = last, ["msg"] = "m" + i });
        }

        var (_, board) = await client.Post(game, new JsonObject { ["rc"] = "rank", ["action"] = 3, ["page"] = 0 });
        // The largest possible page number: multiplying it by a page size would overflow a long,
        // and the answer must be an empty list.
        var (_, far) = await client.Post(game, new JsonObject { ["rc"] = "rank", ["action"] = 3, ["page"] = long.MaxValue });
        var (_, arena) = await client.Post(game, new JsonObject { ["rc"] = "pvp", ["action"] = "list", ["uuid"] = "dev-" + (GameRequests.BoardPageSize + 4), ["playerid"] = last });
        // The messages come with a login reply, here for a device that has not been seen before.
        var (_, login) = await client.Post(game, TestRequests.GameLogin("dev-new"));

        Assert.Equal(GameRequests.BoardPageSize, board["data"]!.AsArray().Count);
        Assert.Empty(far["data"]!.AsArray());
        Assert.Equal(GameRequests.ArenaTargetCount, arena["data"]!.AsArray().Count);
        Assert.Equal(GameRequests.MaxMessages, login["msgpool"]!.AsArray().Count);
    }
}
