using System.Text.Json.Nodes;
using Delve.Game;

namespace Delve.Server.Tests;

/// <summary>The game's requests as the server tests send them.</summary>
internal static class TestRequests
{
    public static JsonObject GameLogin(string uuid, string name = "Ann") => new()
    {
        ["rc"] = "login",
        ["system"] = "android",
        ["uuid"] = uuid,
        ["nickname"] = name,
        ["face"] = 0,
        ["data"] = "{\"NAME\":\"" + name + "\"}",
        ["LEV"] = 3,
        ["POWER"] = 120,
    };

    public static JsonObject Heartbeat(string uuid, long playerId) =>
        new() { ["rc"] = "msg", ["action"] = "list", ["uuid"] = uuid, ["playerid"] = playerId, ["IDX"] = 0 };

    /// <summary>The game page of the server's world, found by a world login.</summary>
    public static async Task<string> GameAddress(ServerScope scope, WireClient client)
    {
        var (_, reply) = await client.Post(scope.Server.BaseAddress + "/login.php", new JsonObject { ["rc"] = "login", ["uuid"] = "dev-1" });
        return Network.WorldAddress(scope.Server.BaseAddress, reply.Text("id"), reply.Text("createtime")) + "/game.php";
    }

    /// <summary>Logs a device in and returns its player id.</summary>
    public static async Task<long> Login(WireClient client, string game, string uuid, string name = "Ann") =>
        (await client.Post(game, GameLogin(uuid, name))).Reply.Number("playerid");

    /// <summary>A refused request: its status, its reason in the reply and in a log line, and the database as it was.</summary>
    public static void AssertRefused(ServerScope scope, string before, (int Status, JsonObject Reply) answer, string reason, int status = 400)
    {
        Assert.Equal((status, "error", reason), (answer.Status, answer.Reply.Text("result"), answer.Reply.Text("reason")));
        Assert.Contains(scope.Log, line => line.Contains("game.php", StringComparison.Ordinal) && line.EndsWith("): " + reason, StringComparison.Ordinal));
        Assert.Equal(before, StoreSnapshot.Of(scope.DatabasePath));
    }
}
