/*
 * Measures server requests against worlds already filled with players, for each pairing of engine
 * and size. Setup gets a world from World, which seeds it on first use and hands out the same one
 * afterwards, then starts a server on it and logs in the players that will send heartbeats. The
 * benchmarks post bodies prepared in Setup; Heartbeats32 also records each request's time in
 * _latencies, from which Cleanup prints the p99. Cleanup stops the server but leaves the world in
 * place, since its removal is tied to process exit.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Server;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Delve.Benchmarks;

/// <summary>
/// The game server over a world of many stored players, on SQLite and (when DELVE_POSTGRES names
/// a server, as test.sh does) PostgreSQL: one game login and one heartbeat of a stored player,
/// and 32 players heartbeating at once over 32 connections, whose p99 latency is printed at the
/// end of each case. A dry run stores a hundredth of the players, as it only shows the cases run.
/// </summary>
[MemoryDiagnoser]
public class ServerScaleBenchmark
{
    /// <summary>
    /// Sets the connection limit, the number of prepared bodies and the number of lanes together,
    /// so each lane has its own body and can have its own connection.
    /// </summary>
    public const int Concurrent = 32;

    public const int HeartbeatsPerPlayer = 10;

    /// <summary>Seeded worlds by engine and size, kept for every case of this process and removed when it ends.</summary>
    private static readonly Dictionary<(string, int), string> Worlds = new();

    /// <summary>
    /// Collects the times of successive Heartbeats32 calls; the other benchmarks leave it empty.
    /// </summary>
    private readonly List<double> _latencies = new();
    private GameServer _server = null!;
    private HttpClient _http = null!;
    private BodyKey _key = null!;
    private string _game = string.Empty;
    private byte[] _login = Array.Empty<byte>();
    private byte[][] _beats = Array.Empty<byte[]>();

    [ParamsSource(nameof(Engines))]
    public string Engine { get; set; } = "sqlite";

    [Params(10_000, 1_000_000)]
    public int Players { get; set; }

    /// <summary>
    /// An empty variable counts as unset, so callers need only test for null.
    /// </summary>
    private static string? PostgresServer => Environment.GetEnvironmentVariable("DELVE_POSTGRES") is { Length: > 0 } value ? value : null;

    /// <summary>
    /// Offers PostgreSQL only when a server is named, which is what lets SeedPostgres take
    /// PostgresServer as non-null.
    /// </summary>
    public static IEnumerable<string> Engines() => PostgresServer != null ? new[] { "sqlite", "postgres" } : new[] { "sqlite" };

    [GlobalSetup]
    public void Setup()
    {
        var settings = GameSettings.Parse(File.ReadAllText(Path.Combine(ContentFolder.Find(), "settings.json")), null, new Delve.Platform.PlatformLog());
        _key = BodyKey.TryCreate(settings.Server.BodyKey)!;
        // A dry run seeds 100 or 10,000 players in place of 10,000 or 1,000,000. The reduced
        // number is also the cache key in World.
        var world = World(Engine, BenchRun.Dry ? Players / 100 : Players);
        // The world is a connection string for PostgreSQL, passed last with an empty file path,
        // and a file path for SQLite.
        _server = GameServer.StartAsync(Engine == "postgres"
            ? GameServerOptions.FromGameSettings(settings, 0, string.Empty, new ServerSettings(), world)
            : GameServerOptions.FromGameSettings(settings, 0, world, new ServerSettings())).GetAwaiter().GetResult();
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Concurrent });
        var address = Post(_server.BaseAddress + Network.LoginPage, new JsonObject { ["rc"] = "login", ["uuid"] = "bench" });
        _game = Network.WorldAddress(_server.BaseAddress, address["id"]!.ToString(), address["createtime"]!.ToString()) + Network.GamePage;
        _login = Scramble(new JsonObject
        {
            ["rc"] = "login", ["system"] = "android", ["uuid"] = "scale-0", ["pfkey"] = "", ["nickname"] = "Scale",
            ["face"] = 0, ["data"] = "{\"LEV\":1,\"NAME\":\"Scale\"}", ["LEV"] = 1, ["POWER"] = 100,
        });
        // Seeded rows have made-up uuid_mac values, so the heartbeating players come from these
        // logins, scale-0 to scale-31. ToArray makes the logins happen now; a lazy sequence would
        // postpone them into the measured code. They also cover scale-0, whose login body
        // GameLogin repeats.
        _beats = Enumerable.Range(0, Concurrent).Select(i =>
        {
            var id = (long)Post(_game, new JsonObject { ["rc"] = "login", ["uuid"] = "scale-" + i, ["nickname"] = "S" + i, ["POWER"] = 100 })["playerid"]!;
            return Scramble(new JsonObject { ["rc"] = "msg", ["action"] = "list", ["uuid"] = "scale-" + i, ["playerid"] = id, ["IDX"] = 0, ["LEV"] = 1, ["POWER"] = 100 });
        }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Without this test, a case that recorded no times would index an empty list.
        if (_latencies.Count > 0)
        {
            _latencies.Sort();
            // Takes the nearest-rank percentile of the sorted times. For 320 samples, 320 * 0.99 =
            // 316.8 rounds up to rank 317, which is index 316; a single sample gives index 0.
            var p99 = _latencies[(int)Math.Min(_latencies.Count - 1, Math.Ceiling(_latencies.Count * 0.99) - 1)];
            Console.WriteLine($"// ServerScaleBenchmark {Engine}, {Players} players: {Concurrent} heartbeating players, p99 {p99:F2} ms over {_latencies.Count} heartbeats");
        }

        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public async Task<int> GameLogin()
    {
        using var content = new ByteArrayContent(_login);
        using var reply = await _http.PostAsync(_game, content);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark]
    public async Task<int> Heartbeat()
    {
        using var content = new ByteArrayContent(_beats[0]);
        using var reply = await _http.PostAsync(_game, content);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    /// <summary>32 players heartbeating at once, each its own connection, ten heartbeats each.</summary>
    [Benchmark(OperationsPerInvoke = Concurrent * HeartbeatsPerPlayer)]
    public async Task Heartbeats32()
    {
        async Task<double[]> Lane(int lane)
        {
            // Each lane fills an array of its own, so the concurrent lanes never write to the
            // shared list.
            var times = new double[HeartbeatsPerPlayer];
            for (int i = 0; i < times.Length; i++)
            {
                // The clock covers building the content, the post and reading the whole reply.
                var started = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(_beats[lane]);
                using var reply = await _http.PostAsync(_game, content);
                await reply.Content.ReadAsByteArrayAsync();
                times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }

            return times;
        }

        // The times are merged only after all lanes have finished, on one flow of control, so the
        // list needs no lock.
        foreach (var times in await Task.WhenAll(Enumerable.Range(0, Concurrent).Select(Lane)))
        {
            _latencies.AddRange(times);
        }
    }

    /// <summary>A world of stored players: a SQLite file, or a PostgreSQL connection on a schema of its own.</summary>
    private static string World(string engine, int players)
    {
        // The lock is held through the seeding, so two callers asking for the same world cannot
        // both build it.
        lock (Worlds)
        {
            if (Worlds.TryGetValue((engine, players), out var known))
            {
                return known;
            }

            var made = engine == "postgres" ? SeedPostgres(players) : SeedSqlite(players);
            // Added only once seeding has succeeded; a failed attempt leaves no entry, and the
            // next call tries again with a new name.
            Worlds.Add((engine, players), made);
            return made;
        }
    }

    private static string SeedSqlite(int players)
    {
        var path = Path.Combine(Path.GetTempPath(), "delve-scale-" + Guid.NewGuid().ToString("N") + ".db");
        // Registered before the file exists, so a seeding that fails halfway is still cleared away
        // at exit.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
            {
                File.Delete(path + suffix);
            }
        };
        // Opening and closing the store gives the new file its tables, which the insert below
        // relies on.
        PlayerStore.Open(path, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).Dispose();
        using var db = new SqliteConnection("Data Source=" + path);
        db.Open();
        using var tx = db.BeginTransaction();
        using var seed = db.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command without its transaction while the
        // connection has one open.
        seed.Transaction = tx;
        seed.CommandText = """
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @count)
            INSERT INTO players(id, uuid_mac, name, level, power, eml, pvprank, data, created)
            SELECT i, randomblob(32), 'P' || i, 1 + i % 60, abs(random()) % 100000, i % 400, i, '{}', 0 FROM n;
            """;
        seed.Parameters.AddWithValue("@count", players);
        seed.ExecuteNonQuery();
        tx.Commit();
        return path;
    }

    private static string SeedPostgres(int players)
    {
        var server = PostgresServer!;
        var schema = "scale_" + Guid.NewGuid().ToString("N");
        // Opens a connection for each call, so the connection string passed in decides which
        // schema unqualified table names refer to. The 600-second timeout leaves room for the
        // million-row insert. The count is attached even to the schema statements, which do not
        // use it.
        void Run(string connection, string sql)
        {
            using var db = new NpgsqlConnection(connection);
            db.Open();
            using var command = new NpgsqlCommand(sql, db) { CommandTimeout = 600 };
            command.Parameters.AddWithValue("count", players);
            command.ExecuteNonQuery();
        }

        Run(server, "CREATE SCHEMA " + schema + ";");
        // Registered after the schema has been created, so there is something to drop; CASCADE
        // takes its tables along.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Run(server, "DROP SCHEMA " + schema + " CASCADE;");
        // With the search path set to the new schema, the store and the insert below use plain
        // table names and still stay apart from other schemas in the database.
        var world = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
        PlayerStore.OpenPostgres(world, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).Dispose();
        Run(world, """
            INSERT INTO players(id, uuid_mac, name, level, power, eml, pvprank, data, created)
            SELECT i, sha256(('seed' || i)::bytea), 'P' || i, 1 + i % 60, (random() * 100000)::bigint, i % 400, i, '{}', 0
            FROM generate_series(1, @count) AS i;
            SELECT setval(pg_get_serial_sequence('players', 'id'), @count);
            ANALYZE players;
            """);
        return world;
    }

    private byte[] Scramble(JsonObject request) => ServerWire.Scramble(_key, request);

    private JsonObject Post(string url, JsonObject request) => ServerWire.Post(_http, _key, url, request);
}
