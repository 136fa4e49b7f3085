/*
 * Sends requests the server must refuse and checks that each refusal has its own status and reason
 * and leaves the stored data unchanged. One theory spoils the JSON text inside a well-framed body,
 * the other spoils the HTTP framing around a valid login, and a fact between them shows that near
 * misses are served. Each test starts its own server. The refusal tests take a store snapshot
 * before the bad request and hand it to AssertRefused with the answer, so setup that writes, such
 * as the first login, has to come before the snapshot.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

public class BadRequestTests
{
    /// <summary>Bytes of a request text; "{C3}" stands for a lone 0xC3, which no UTF-8 text holds there.</summary>
    private static byte[] Bytes(string json)
    {
        // Split returns at least one part, so parts[0] exists even without a marker, and each
        // later part follows one marker. The text "{C3}(" becomes C3 28: C3 opens a two-byte
        // sequence that 28 cannot continue.
        var parts = json.Split("{C3}");
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(parts[0]));
        foreach (var part in parts.Skip(1))
        {
            bytes.Add(0xC3);
            bytes.AddRange(Encoding.UTF8.GetBytes(part));
        }

        return bytes.ToArray();
    }

    [Theory]
    [InlineData("""{"rc":"login","uuid":"dev-1","nickname":"\ud800","face":0}""", "lone surrogate escape")]
    [InlineData("""{"rc":"login","uuid":"dev-1","nickname":"A\udc00B"}""", "lone surrogate escape")]
    [InlineData("""{"rc":"login","uuid":"dev-1","\ud83d":1}""", "lone surrogate escape")]
    [InlineData("""{"rc":"msg","action":"report","uuid":"dev-1","playerid":1,"msg":"\ude00"}""", "lone surrogate escape")]
    [InlineData("""{"rc":"login","uuid":"dev-1","nickname":"{C3}("}""", "invalid UTF-8")]
    [InlineData("""{"rc":"uploaddata","uuid":"dev-1","idplayer":1,"data":"{C3}"}""", "invalid UTF-8")]
    [InlineData("""{"rc":"login","uuid":"dev-1","nickname":"Eve","nickname":"Ann"}""", "duplicate key \"nickname\"")]
    [InlineData("""{"rc":"msg","action":"list","uuid":"dev-1","playerid":1,"LEV":9,"LEV":9}""", "duplicate key \"LEV\"")]
    [InlineData("""{"rc":"login","uuid":"dev-1","x":{"a":1,"a":2}}""", "duplicate key \"a\"")]
    [InlineData("""{"rc":"login","uuid":"dev-1",""", "not a JSON object")]
    [InlineData("""["rc","login"]""", "not a JSON object")]
    public async Task ARequestThatDoesNotReadWholeGets400WithItsReasonALogLineAndChangesNothing(string json, string reason)
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        await TestRequests.Login(client, game, "dev-1");
        var before = StoreSnapshot.Of(scope.DatabasePath);

        // Posted as bytes because a JsonObject can hold neither a repeated key nor a cut-off text.
        // Scrambling with the scope's key leaves the JSON as the only thing wrong.
        var (status, text) = await client.PostRaw(game, scope.Key.ASCIIOR_ENC(Bytes(json)));

        TestRequests.AssertRefused(scope, before, (status, JsonNode.Parse(text)!.AsObject()), reason);
    }

    [Fact]
    public async Task AWholeRequestOfTheSameShapeIsStillServed()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);

        // Each piece stays just inside a rule: d83d and de00 form a surrogate pair, and the key
        // "a" occurs twice but in two different objects, x and x.b.
        var (status, text) = await client.PostRaw(game, scope.Key.ASCIIOR_ENC(Bytes("""{"rc":"login","uuid":"dev-1","nickname":"\ud83d\ude00 \u00e9","x":{"a":1,"b":{"a":2}}}""")));

        Assert.Equal(200, status);
        Assert.Equal("newplayer", JsonNode.Parse(text)!["result"]!.GetValue<string>());
        Assert.Empty(scope.Log);
    }

    public static TheoryData<string, int, string> Framings => new()
    {
        { "chunked, bad size", 400, "malformed chunked body" },
        { "chunked, no end", 400, "malformed chunked body" },
        { "both length headers", 400, "both Content-Length and Transfer-Encoding" },
        { "too large", 413, "body too large" },
        { "slow", 408, "body too slow" },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public async Task EachBadlyFramedBodyGetsItsOwnReasonAndTheServerServesOn(string framing, int expectedStatus, string reason)
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { Limits = new RequestLimits { BodyGraceSeconds = 1.1, MinBodyBytesPerSecond = 1000 } });
        using var client = new WireClient(scope.Key);
        var game = await TestRequests.GameAddress(scope, client);
        var before = StoreSnapshot.Of(scope.DatabasePath);
        // A valid login for a device the store does not know, so a row that let it through would
        // add a player and differ from the snapshot.
        var login = scope.Key.ASCIIOR_ENC(Encoding.ASCII.GetBytes(TestRequests.GameLogin("dev-2").ToJsonString()));
        using var raw = await RawHttp.ConnectAsync(game);

        switch (framing)
        {
            case "chunked, bad size":
                await raw.Send(RawHttp.Head(game, "Transfer-Encoding: chunked"));
                await raw.Send(Encoding.ASCII.GetBytes("zz\r\n"));
                break;
            case "chunked, no end":
                await raw.Send(RawHttp.Head(game, "Transfer-Encoding: chunked"));
                // The size line is right, in hex as chunked coding demands (200 bytes would be
                // "c8"), but "XX" stands where the chunk's closing CRLF belongs.
                await raw.Send([.. Encoding.ASCII.GetBytes(login.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n"), .. login, .. "XX"u8.ToArray()]);
                break;
            case "both length headers":
                await raw.Send(RawHttp.Head(game, "Content-Length: " + login.Length, "Transfer-Encoding: chunked"));
                await raw.Send(login);
                break;
            case "too large":
                // Only the head is sent, so the 413 has to come from the declared length, one byte
                // over the limit.
                await raw.Send(RawHttp.Head(game, "Content-Length: " + (GameServer.MaxBodyBytes + 1)));
                break;
            case "slow":
                await raw.Send(RawHttp.Head(game, "Content-Length: " + login.Length));
                // Ten bytes and then silence: the connection stays open, and the reply comes only
                // when the server gives up waiting.
                await raw.Send(login[..10]);
                break;
        }

        var (status, body) = await raw.Reply();

        TestRequests.AssertRefused(scope, before, (status, JsonNode.Parse(scope.Key.ASCIIOR_ENC(body))!.AsObject()), reason, expectedStatus);
        Assert.Equal("newplayer", (await client.Post(game, TestRequests.GameLogin("dev-3"))).Reply.Text("result"));
    }
}
