/*
 * Checks the number ranges the server accepts in request fields: values outside them refuse the
 * whole request, and values on the edges are stored and come back. The refusal theory compares the
 * store with a snapshot taken after the setup login, while the other two tests read the numbers
 * back through the rank board and a later login.
 */
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

public class FieldRangeTests
{
    /// <summary>
    /// Most rows sit just past an edge: 4294967296 is 2^32 and 2147483648 is 2^31. The larger ones
    /// catch careless narrowing: 1099511627776 is 2^40, whose low 32 bits are all zero, and the
    /// value of twenty nines does not fit 64 bits either. GEM alone has a signed range here.
    /// </summary>
    [Theory]
    [InlineData("login", "POWER", "-1", "POWER is outside 0..4294967295")]
    [InlineData("login", "POWER", "4294967296", "POWER is outside 0..4294967295")]
    [InlineData("login", "LEV", "1099511627776", "LEV is outside 0..4294967295")]
    [InlineData("login", "face", "-7", "face is outside 0..4294967295")]
    [InlineData("login", "EML", "99999999999999999999", "EML is outside 0..4294967295")]
    [InlineData("login", "GEM", "2147483648", "GEM is outside -2147483648..2147483647")]
    [InlineData("login", "IAPGEM", "\"-3\"", "IAPGEM is outside 0..4294967295")]
    [InlineData("login", "LEV", "1.5", "LEV is not a whole number")]
    [InlineData("login", "LEV", "\"ten\"", "LEV is not a whole number")]
    [InlineData("heartbeat", "POWER", "4294967296", "POWER is outside 0..4294967295")]
    [InlineData("heartbeat", "EML", "-1", "EML is outside 0..4294967295")]
    [InlineData("heartbeat", "TASKCNT", "true", "TASKCNT is not a whole number")]
    [InlineData("locked arena list", "rank", "-1", "rank is outside 0..4294967295")]
    public async Task ANumberTheGameCannotReadBackRefusesTheRequestAndStoresNothing(string request, string key, string value, string reason)
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var id = await TestRequests.Login(client, game, "dev-1");
        var before = StoreSnapshot.Of(scope.DatabasePath);
        var body = request switch
        {
            "login" => TestRequests.GameLogin("dev-1", "Eve"),
            "heartbeat" => TestRequests.Heartbeat("dev-1", id),
            _ => new JsonObject { ["rc"] = "pvp", ["action"] = "unlawlist", ["uuid"] = "dev-1", ["playerid"] = id },
        };
        // The row's text is parsed as JSON, so -1 becomes a number and "-3" in quotes a string,
        // and it replaces the field if the body already has it.
        body[key] = JsonNode.Parse(value);

        var answer = await client.Post(game, body);

        TestRequests.AssertRefused(scope, before, answer, reason);
    }

    [Fact]
    public async Task NumbersAtTheEdgesOfTheirRangesAreStoredAndShownOnTheBoard()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var login = TestRequests.GameLogin("dev-1");
        login["POWER"] = uint.MaxValue;
        // Sent as a string while POWER is sent as a number, since both forms are accepted. The
        // values for face and GEM are the low edges of the unsigned and signed ranges.
        login["LEV"] = "4294967295";
        login["face"] = 0;
        login["GEM"] = int.MinValue;

        var (status, reply) = await client.Post(game, login);
        var (_, board) = await client.Post(game, new JsonObject { ["rc"] = "rank", ["action"] = 1, ["page"] = 0 });

        Assert.Equal((200, "newplayer"), (status, reply.Text("result")));
        var row = Assert.Single(board["data"]!.AsArray())!.AsObject();
        // uint.Parse throws on a negative or too large number, so a value that wrapped in storage
        // cannot slip through as text.
        Assert.Equal((uint.MaxValue, uint.MaxValue), (uint.Parse(row.Text("key"), System.Globalization.CultureInfo.InvariantCulture), uint.Parse(row.Text("playerlev"), System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task GmGemsThatWouldTakeTheLoginsGemCountOutOfRangeAreRefused()
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { GmKey = "s3cret", ComGem = 5 });
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var id = await TestRequests.Login(client, game, "dev-1");
        async Task<string> Give(long gems)
        {
            var body = new JsonObject { ["rc"] = "gm", ["cmd"] = "s3cret", ["action"] = "comgem", ["playerid"] = id, ["data"] = "", ["data1"] = gems };
            return (await client.PostRaw(game, scope.Key.ASCIIOR_ENC(Delve.Game.AsciiJson.WriteBytes(body)), unscramble: false)).Text;
        }

        // The configured ComGem of 5 counts towards the limit. After this gift the total is
        // 4294967285 + 5 = 4294967290; 6 more would make 4294967296, one too many, while 5 more
        // lands exactly on 4294967295. The last gift succeeds only if the refused 6 was not added.
        var most = await Give(uint.MaxValue - 10);
        var over = await Give(6);
        var rest = await Give(5);
        var (_, login) = await client.Post(game, TestRequests.GameLogin("dev-1"));

        Assert.Equal(("success", "fail", "success"), (most, over, rest));
        Assert.Equal(uint.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), login.Text("comgem"));
    }
}
