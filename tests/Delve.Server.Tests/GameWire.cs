using System.Text.Json.Nodes;
using Delve.Game;

namespace Delve.Server.Tests;

/// <summary>Game requests to one server's game page, as the game sends them.</summary>
internal sealed class GameWire : IDisposable
{
    private readonly WireClient _client;

    private GameWire(WireClient client, string game)
    {
        _client = client;
        Game = game;
    }

    /// <summary>The game page's address.</summary>
    public string Game { get; }

    /// <summary>The game page of a server, found by a world login.</summary>
    public static async Task<GameWire> OpenAsync(string baseAddress, BodyKey key)
    {
        var client = new WireClient(key);
        var (_, world) = await client.Post(baseAddress + Network.LoginPage, new JsonObject { ["rc"] = "login", ["uuid"] = "wire" });
        return new GameWire(client, Network.WorldAddress(baseAddress, world.Text("id"), world.Text("createtime")) + Network.GamePage);
    }

    public static Task<GameWire> OpenAsync(ServerScope scope) => OpenAsync(scope.Server.BaseAddress, scope.Key);

    public async Task<JsonObject> Post(JsonObject request) => (await _client.Post(Game, request)).Reply;

    /// <summary>A game login of a device; its reply.</summary>
    public Task<JsonObject> Login(string uuid, long power = 100) =>
        Post(new JsonObject { ["rc"] = "login", ["uuid"] = uuid, ["nickname"] = uuid, ["data"] = "{}", ["LEV"] = 1, ["POWER"] = power });

    /// <summary>The player id a device logs in as.</summary>
    public async Task<long> PlayerOf(string uuid) => (await Login(uuid)).Number("playerid");

    public Task<JsonObject> Heartbeat(string uuid, long playerId) => Post(TestRequests.Heartbeat(uuid, playerId));

    public Task<JsonObject> Report(string uuid, long playerId, string msg) =>
        Post(new JsonObject { ["rc"] = "msg", ["action"] = "report", ["uuid"] = uuid, ["playerid"] = playerId, ["msg"] = msg });

    public Task<JsonObject> ArenaList(string uuid, long playerId) =>
        Post(new JsonObject { ["rc"] = "pvp", ["action"] = "list", ["uuid"] = uuid, ["playerid"] = playerId });

    public Task<JsonObject> ArenaWin(string uuid, long playerId, long targetId) =>
        Post(new JsonObject { ["rc"] = "pvp", ["action"] = "win2", ["uuid"] = uuid, ["playerid"] = playerId, ["targetid"] = targetId });

    /// <summary>The arena rank of every player on the first board page, by player id.</summary>
    public async Task<Dictionary<long, long>> ArenaRanks()
    {
        var board = await Post(new JsonObject { ["rc"] = "rank", ["action"] = 3, ["page"] = 0 });
        return board["data"]!.AsArray().Select(row => (JsonObject)row!).ToDictionary(row => row.Number("playerid"), row => row.Number("key"));
    }

    public void Dispose() => _client.Dispose();
}
