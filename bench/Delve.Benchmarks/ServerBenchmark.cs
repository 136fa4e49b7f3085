/*
 * Measures HTTP requests sent straight to an in-process server, with no game client running. Setup
 * starts the server, asks its login page for the world's address, logs four players in there and
 * prepares scrambled request bodies. The benchmarks only post those ready bytes through one shared
 * HttpClient, so building and scrambling a request stays outside the measured time.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Server;

namespace Delve.Benchmarks;

/// <summary>
/// The in-process game server over real sockets: one game login (scrambled ASCII JSON, SQLite)
/// against a bare POST to a page that does nothing, and 1000 heartbeats over four connections.
/// </summary>
[MemoryDiagnoser]
public class ServerBenchmark
{
    /// <summary>
    /// Serves both as the loop limit in Heartbeats and as its operation count, so the reported time
    /// is per heartbeat; the two must stay equal.
    /// </summary>
    public const int HeartbeatsPerRound = 1000;

    private GameServer _server = null!;
    private HttpClient _http = null!;
    private BodyKey _key = null!;
    private string _db = string.Empty;
    private string _game = string.Empty;
    private byte[] _login = Array.Empty<byte>();
    private byte[][] _beats = Array.Empty<byte[]>();

    [GlobalSetup]
    public void Setup()
    {
        var settings = GameSettings.Parse(File.ReadAllText(Path.Combine(ContentFolder.Find(), "settings.json")), null, new Delve.Platform.PlatformLog());
        // The key and, below, the client must be set before the first Post, which uses both
        // fields.
        _key = BodyKey.TryCreate(settings.Server.BodyKey)!;
        _db = Path.Combine(Path.GetTempPath(), "delve-bench-" + Guid.NewGuid().ToString("N") + ".db");
        _server = GameServer.StartAsync(GameServerOptions.FromGameSettings(settings, 0, _db, new ServerSettings())).GetAwaiter().GetResult();
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Network.MaxConnectionsPerServer });
        var world = Post(_server.BaseAddress + Network.LoginPage, new JsonObject { ["rc"] = "login", ["uuid"] = "bench" });
        // The game page's address depends on the id and createtime in the login page's reply, so
        // it can only be built after that call.
        _game = Network.WorldAddress(_server.BaseAddress, world["id"]!.ToString(), world["createtime"]!.ToString()) + Network.GamePage;
        // This body is only prepared here. The loop below logs the same uuid, bench-0, in first,
        // so GameLogin measures the login of a player the server has already seen.
        _login = Scramble(new JsonObject
        {
            ["rc"] = "login", ["system"] = "android", ["uuid"] = "bench-0", ["pfkey"] = "", ["version1"] = 1, ["version2"] = 5, ["version3"] = 3,
            ["nickname"] = "Bench", ["face"] = 0, ["data"] = "{\"LEV\":1,\"NAME\":\"Bench\"}", ["LEV"] = 1, ["POWER"] = 100,
        });
        var players = new long[4];
        for (int i = 0; i < players.Length; i++)
        {
            players[i] = (long)Post(_game, new JsonObject { ["rc"] = "login", ["uuid"] = "bench-" + i, ["nickname"] = "B" + i })["playerid"]!;
        }

        // Body i belongs to player i and carries the playerid from that player's login, which is
        // why the logins come first.
        _beats = Enumerable.Range(0, players.Length)
            .Select(i => Scramble(new JsonObject { ["rc"] = "msg", ["action"] = "list", ["uuid"] = "bench-" + i, ["playerid"] = players[i], ["IDX"] = 0, ["LEV"] = 1, ["POWER"] = 100 }))
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Closes pooled connections that could still hold the database file, after the server has
        // stopped and before the files are deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
        {
            File.Delete(_db + suffix);
        }
    }

    /// <summary>A POST to an address the server answers with 404 at once: the cost of the HTTP round trip alone.</summary>
    [Benchmark(Baseline = true)]
    public async Task<int> BareRequest()
    {
        // Sends the same bytes as GameLogin, so the two requests carry equal bodies and differ in
        // how the server handles them.
        using var content = new ByteArrayContent(_login);
        using var reply = await _http.PostAsync(_server.Origin + "/nothing", content);
        return (int)reply.StatusCode;
    }

    [Benchmark]
    public async Task<int> GameLogin()
    {
        using var content = new ByteArrayContent(_login);
        using var reply = await _http.PostAsync(_game, content);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    /// <summary>1000 heartbeats of four players, four at a time.</summary>
    [Benchmark(OperationsPerInvoke = HeartbeatsPerRound)]
    public async Task Heartbeats()
    {
        // Starts at -1 because Increment returns the new value: the lanes claim 0 to 999, exactly
        // 1000 posts, and each lane stops at its first claim of 1000 or more. A faster lane simply
        // takes more turns, so the split need not be 250 each.
        int next = -1;
        async Task Lane(int lane)
        {
            while (Interlocked.Increment(ref next) < HeartbeatsPerRound)
            {
                using var content = new ByteArrayContent(_beats[lane]);
                using var reply = await _http.PostAsync(_game, content);
                await reply.Content.ReadAsByteArrayAsync();
            }
        }

        // The lane number indexes _beats, so there may not be more lanes than the four players
        // made in Setup.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(Lane));
    }

    private byte[] Scramble(JsonObject request) => ServerWire.Scramble(_key, request);

    private JsonObject Post(string url, JsonObject request) => ServerWire.Post(_http, _key, url, request);
}
