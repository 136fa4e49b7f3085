/*
 * Runs two server processes over one Postgres database and splits one device's traffic between
 * them. The first takes the new login and the report, the second a repeated login and the
 * heartbeats. The answers agree only if player and message pass through what the processes share.
 */
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

public class TwoServerProcessTests
{
    [PostgresFact]
    public async Task TwoServerProcessesOverOnePostgresServeOneGamesLoginOnOneAndItsHeartbeatOnTheOther()
    {
        // Declared first and so disposed last, after both clients and both servers have let go of
        // the database.
        using var database = TestDatabase.Create(TestDatabase.Postgres);
        using var first = await ServerProcess.StartAsync(database.ConnectionString!);
        using var second = await ServerProcess.StartAsync(database.ConnectionString!);
        var key = ServerScope.ShippedSettingsKey();
        using var one = await GameWire.OpenAsync(first.BaseAddress, key);
        using var other = await GameWire.OpenAsync(second.BaseAddress, key);

        var login = await one.Login("two-process-device");
        var id = login.Number("playerid");
        var again = await other.Login("two-process-device");
        Assert.Equal("success", (await one.Report("two-process-device", id, "{\"n\":1}")).Text("result"));
        var beat = await other.Heartbeat("two-process-device", id);
        // Same player id from a device that never logged in: expected to be "denied", so the id
        // alone is not enough.
        var foreign = await other.Heartbeat("another-device", id);

        // Compares only the paths, because each process has its own base address.
        Assert.Equal(new Uri(one.Game).AbsolutePath, new Uri(other.Game).AbsolutePath);
        Assert.Equal(("newplayer", "playerinfo", id), (login.Text("result"), again.Text("result"), again.Number("playerid")));
        Assert.Equal("success", beat.Text("result"));
        Assert.Equal("{\"n\":1}", Assert.Single(beat["data"]!.AsArray())!["msg"]!.ToString());
        Assert.Equal(login.Number("pvprank"), beat.Number("rank"));
        Assert.Equal("denied", foreign.Text("result"));
    }
}
