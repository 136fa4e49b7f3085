/*
 * Checks the server's text length limits from both sides: one character too many refuses the whole
 * request, and an exact fit is stored unchanged. Each test starts a server with deliberately small
 * limits, logs in as "dev-1" and posts to the game page. Length is counted in UTF-16 units, so the
 * cases mix letters with emoji.
 */
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

public class LengthRulesTests
{
    /// <summary>
    /// One visible character but two UTF-16 units, a surrogate pair, so cutting between them would
    /// leave broken text.
    /// </summary>
    private const string Emoji = "\U0001F600";

    private static readonly ServerSettings Short = new() { Limits = new RequestLimits { MaxNameLength = 8, MaxFriendKeyLength = 6, MaxRecordLength = 40, MaxMessageLength = 30 } };

    /// <summary>
    /// Builds an otherwise ordinary request with the tested text in one field. "friends" takes the
    /// default arm, where key0 is short enough, so a refusal has to name key1.
    /// </summary>
    private static JsonObject Request(string kind, long id, string text) => kind switch
    {
        "nickname" or "pfkey" or "data" => With(TestRequests.GameLogin("dev-1"), kind, text),
        "upload" => new JsonObject { ["rc"] = "uploaddata", ["uuid"] = "dev-1", ["idplayer"] = id, ["data"] = text },
        "report" => new JsonObject { ["rc"] = "msg", ["action"] = "report", ["uuid"] = "dev-1", ["playerid"] = id, ["msg"] = text },
        _ => new JsonObject { ["rc"] = "player", ["action"] = "friends", ["amount"] = 2, ["key0"] = "k", ["key1"] = text },
    };

    private static JsonObject With(JsonObject request, string key, string value)
    {
        request[key] = value;
        return request;
    }

    /// <summary>
    /// Seven letters and an emoji make 7 + 2 = 9 units, and five emoji make 10, both over 8. The
    /// two records are 42 and 48 long against 40, and the report is 33 against 30.
    /// </summary>
    [Theory]
    [InlineData("nickname", "abcdefghi", "nickname is longer than 8")]
    [InlineData("nickname", "abcdefg" + Emoji, "nickname is longer than 8")]
    [InlineData("nickname", Emoji + Emoji + Emoji + Emoji + Emoji, "nickname is longer than 8")]
    [InlineData("pfkey", "friend7", "pfkey is longer than 6")]
    [InlineData("data", "{\"NAME\":\"" + "0123456789012345678901234567890\"}", "data is longer than 40")]
    [InlineData("upload", "{\"LEV\":1,\"PAD\":\"" + "012345678901234567890123456789\"}", "data is longer than 40")]
    [InlineData("report", "{\"action\":\"maplevel\",\"who\":\"Ann\"}", "msg is longer than 30")]
    [InlineData("friends", "friend7", "key1 is longer than 6")]
    public async Task ATextLongerThanItsFieldRefusesTheRequestAndNothingCutIsStored(string kind, string text, string reason)
    {
        await using var scope = await ServerScope.StartAsync(Short);
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var id = await TestRequests.Login(client, game, "dev-1");
        // Taken after the login, so the stored player is part of the state that the refused
        // request must leave as it was.
        var before = StoreSnapshot.Of(scope.DatabasePath);

        var answer = await client.Post(game, Request(kind, id, text));

        TestRequests.AssertRefused(scope, before, answer, reason);
    }

    /// <summary>
    /// Each name is exactly 8 units: 8 letters, 4 × 2, and 6 + 2.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh")]
    [InlineData(Emoji + Emoji + Emoji + Emoji)]
    [InlineData("abcdef" + Emoji)]
    public async Task ANameThatFitsInUtf16UnitsIsStoredWhole(string name)
    {
        await using var scope = await ServerScope.StartAsync(Short);
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var login = With(TestRequests.GameLogin("dev-1"), "nickname", name);
        login["data"] = "{}";

        var (status, _) = await client.Post(game, login);
        var (_, board) = await client.Post(game, new JsonObject { ["rc"] = "rank", ["action"] = 1, ["page"] = 0 });

        Assert.Equal(200, status);
        Assert.Equal(name, Assert.Single(board["data"]!.AsArray())!.AsObject().Text("name"));
    }
}
