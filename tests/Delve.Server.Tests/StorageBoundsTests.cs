/*
 * Checks, over the wire and on both engines, the limits that keep stored data small: backups per
 * player, world messages per player in a time window, and the size of the shared message pool.
 * Each test starts a server with one small limit, goes past it, and checks what was kept or
 * refused. Other players take part too, to show whom a limit applies to.
 */
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

public class StorageBoundsTests
{
    /// <summary>
    /// The number n goes into the saved data, so a recovered backup shows which upload it came
    /// from: n = 3 gives {"LEV":3}.
    /// </summary>
    private static JsonObject Upload(string uuid, long id, int n) =>
        new() { ["rc"] = "uploaddata", ["uuid"] = uuid, ["idplayer"] = id, ["data"] = "{\"LEV\":" + n + "}" };

    private static JsonObject Recover(string uuid, string code) => new() { ["rc"] = "recoverydata", ["uuid"] = uuid, ["code"] = code };

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task OnlyThePlayersNewestBackupsAreKept(string engine)
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { MaxBackupsPerPlayer = 2 }, engine: engine);
        using var wire = await GameWire.OpenAsync(scope);
        using var client = new WireClient(scope.Key);
        var ann = await wire.PlayerOf("ann@device");
        var bob = await wire.PlayerOf("bob-device");
        // Bob's backup is older than all of Ann's, so it would be the first to go if the limit
        // counted across players.
        var bobCode = (await wire.Post(Upload("bob-device", bob, 99))).Text("code");
        var codes = new List<string>();
        for (int n = 1; n <= 4; n++)
        {
            codes.Add((await wire.Post(Upload("ann@device", ann, n))).Text("code"));
        }

        var found = new List<string>();
        foreach (var code in codes.Append(bobCode))
        {
            // The device asking is neither Ann's nor Bob's; the code alone finds the backup.
            var (_, reply) = await client.Post(scope.Server.BaseAddress + "/recoverydata.php", Recover("any", code));
            found.Add(reply.Text("result") == "success" ? reply.Text("data") : reply.Text("result"));
        }

        // With a limit of 2, Ann's four uploads leave only the third and fourth, while Bob's 99 is
        // untouched.
        Assert.Equal(new[] { "notfound", "notfound", "{\"LEV\":3}", "{\"LEV\":4}", "{\"LEV\":99}" }, found);
        // Ann's device id given as the code, from that same device, returns her newest backup.
        var (_, account) = await client.Post(scope.Server.BaseAddress + "/recoverydata.php", Recover("ann@device", "ann@device"));
        Assert.Equal("{\"LEV\":4}", account.Text("data"));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task APlayerSendsOnlyAFewWorldMessagesPerWindowAndOthersStillSend(string engine)
    {
        // The window is measured on a clock that stands still until the test moves it, so the
        // sends all fall in one window however slowly they run.
        var clock = new SteppedClock();
        await using var scope = await ServerScope.StartAsync(new ServerSettings { BroadcastsPerWindow = 3, BroadcastWindowSeconds = 60 }, clock: clock, engine: engine);
        using var wire = await GameWire.OpenAsync(scope);
        var ann = await wire.PlayerOf("ann-device");
        var bob = await wire.PlayerOf("bob-device");

        var sent = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            sent.Add((await wire.Report("ann-device", ann, "{\"n\":" + i + "}")).Text("result"));
        }

        var refused = await wire.Report("ann-device", ann, "{\"n\":9}");
        var other = await wire.Report("bob-device", bob, "{\"n\":0}");
        // One second more than the 60 second window, after which Ann may send again.
        clock.Now += TimeSpan.FromSeconds(61);
        var later = await wire.Report("ann-device", ann, "{\"n\":10}");

        // Three messages are allowed per window, so the fourth is denied.
        Assert.Equal(new[] { "success", "success", "success", "denied" }, sent);
        Assert.Contains("too many", refused.Text("reason"), StringComparison.Ordinal);
        Assert.Equal(("success", "success"), (other.Text("result"), later.Text("result")));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task TheMessagePoolKeepsOnlyTheNewestMessages(string engine)
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { MessagePoolSize = 3 }, engine: engine);
        using var wire = await GameWire.OpenAsync(scope);
        var senders = new List<(string Uuid, long Id)>();
        for (int i = 0; i < 5; i++)
        {
            // Each message has its own sender, so the per-player message limit does not get in the
            // way of filling the pool.
            senders.Add(("sender-" + i, await wire.PlayerOf("sender-" + i)));
        }

        var reader = await wire.PlayerOf("reader-device");
        for (int i = 0; i < senders.Count; i++)
        {
            Assert.Equal("success", (await wire.Report(senders[i].Uuid, senders[i].Id, "{\"n\":" + i + "}")).Text("result"));
        }

        // The reader was known before the messages were sent and the newcomer logs in after them;
        // both must see the same pool.
        var beat = await wire.Heartbeat("reader-device", reader);
        var pool = (await wire.Login("newcomer-device"))["msgpool"]!.AsArray();

        // Five messages, numbered 0 to 4, go into a pool of 3, so 0 and 1 drop out and the rest
        // stay in sending order.
        var expected = new[] { "{\"n\":2}", "{\"n\":3}", "{\"n\":4}" };
        Assert.Equal(expected, beat["data"]!.AsArray().Select(m => ((JsonObject)m!).Text("msg")));
        Assert.Equal(expected, pool.Select(m => ((JsonObject)m!).Text("msg")));
    }
}
