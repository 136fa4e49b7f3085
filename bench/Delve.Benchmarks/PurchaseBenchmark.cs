/*
 * Runs a game client and its server in one process and measures both benchmarks on a single
 * logged-in session. Setup starts the server on a temporary SQLite file, boots the game with
 * sandbox payment on, points it at the server's address and logs a hero in. The game moves on only
 * when RunUntil runs a frame, so each benchmark issues its request and then pumps frames until its
 * own end condition holds. Cleanup takes the scene, the client, the server and their files down in
 * that order.
 */
using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;
using Delve.Server;

namespace Delve.Benchmarks;

/// <summary>
/// A sandbox purchase from the buy tap to the grant (store, pay request, the server's check and
/// ledger row, the grant) against the in-process local server, beside a bare heartbeat of the same
/// game in the same run. Goal: at most three heartbeats. The purchase writes the pending record
/// and the store's own record to disk before its grant, which a heartbeat does not.
/// </summary>
[MemoryDiagnoser]
public class PurchaseBenchmark
{
    private GameServer _server = null!;
    private PlatformRuntime _runtime = null!;
    private GameContext _context = null!;
    private HttpNetworkTransport _transport = null!;
    private string _db = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentFolder.Find();
        var settings = GameSettings.Parse(File.ReadAllText(Path.Combine(content, "settings.json")), null, new PlatformLog());
        // The server takes the flag from this object, so it is set before the options are built
        // from it.
        settings.Store.Sandbox = true;
        _db = Path.Combine(Path.GetTempPath(), "delve-bench-pay-" + Guid.NewGuid().ToString("N") + ".db");
        _server = GameServer.StartAsync(GameServerOptions.FromGameSettings(settings, 0, _db, new ServerSettings())).GetAwaiter().GetResult();

        var data = DataFolder.CreateTemporary();
        // The game side gets the same flag through its override file, written before the runtime
        // and the game are created on this data folder.
        data.WriteText(GameSettings.OverrideFile, "{\"store\":{\"sandbox\":true}}");
        _runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(1f / 30f),
            Data = data,
            ContentFolder = content,
            Device = new DeviceInfo("bench-device-pay", "English"),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
        });
        var app = GameBootstrap.Install(_runtime);
        _context = GameContext.Current!;
        _transport = new HttpNetworkTransport(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
        app.GetNetwork().Transport = _transport;
        Network._strBaseUrl = _server.BaseAddress;
        RunUntil(app.IsLoadingCfgFinish);
        app.GetNetwork().RequestWorldLogin();
        // A hero with a non-zero ID alone is not enough: waiting for Pending to reach 0 keeps
        // login traffic out of the first measured call.
        RunUntil(() => app.GetPlayer() is { } hero && hero.GetID() != 0 && _transport.Pending == 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        using (_context.Enter())
        {
            // ToArray takes a copy, so destroying roots cannot disturb the enumeration.
            foreach (var node in _runtime.Scene.Roots.ToArray())
            {
                _runtime.Destroy(node);
            }
        }

        _transport.Dispose();
        _context.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Pooled SQLite connections can hold the file open after the server is gone, so the pools
        // are emptied before the database and its -wal and -shm companions are deleted.
        // File.Delete accepts a missing file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
        {
            File.Delete(_db + suffix);
        }

        _runtime.Data.DeleteFolder();
    }

    [Benchmark(Baseline = true)]
    public int Heartbeat()
    {
        using var game = _context.Enter();
        var app = GameApplication.Instance!;
        // Read before the request is made, so the returned number does not cover this heartbeat.
        uint failed = app.GetNetwork().GetMsgListFailedTime();
        app.GetNetwork().RequestMsgList();
        RunUntil(() => _transport.Pending == 0);
        return (int)failed;
    }

    /// <summary>The smallest gem pack bought and granted.</summary>
    [Benchmark]
    public int SandboxPurchase()
    {
        using var game = _context.Enter();
        var app = GameApplication.Instance!;
        var hero = app.GetPlayer()!;
        int gems = hero.GetGem();
        app.IAPBuy(MyIAPManager.iap_gems_1dollar);
        // Waits for the balance to rise above its starting value instead of for an idle transport,
        // so a pause between two requests of the purchase cannot end the wait early. The
        // comparison is relative because the hero keeps the gems of earlier calls.
        RunUntil(() => hero.GetGem() > gems);
        return hero.GetGem();
    }

    /// <summary>
    /// Runs a frame before each test of the condition, so even a condition that already holds costs
    /// one frame. The limit of 600 frames is 20 seconds of game time (600 / 30); past it the method
    /// throws, so a stuck game fails the run and gives no false timing.
    /// </summary>
    private void RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 600; i++)
        {
            _runtime.RunFrame(1f / 30f);
            if (condition())
            {
                return;
            }

            if (_transport.Pending > 0)
            {
                // Blocks until the network has something to deliver; without this the loop could
                // use up its 600 frames faster than a reply arrives.
                _transport.WaitForCompletion(TimeSpan.FromSeconds(10));
            }
        }

        throw new InvalidOperationException("The game did not get there in 600 frames.");
    }
}
