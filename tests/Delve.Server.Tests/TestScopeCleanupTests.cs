/*
 * Starts a server and an online game against it, makes both leave files on disk, and checks after
 * disposal that the database, its side files and the game's data folder are gone.
 */
using System.Text.Json.Nodes;

namespace Delve.Server.Tests;

/// <summary>The server and online game scopes delete their database and data folder.</summary>
public class TestScopeCleanupTests
{
    [Fact]
    public async Task AServerScopeAndAnOnlineGameLeaveNothingBehind()
    {
        string database;
        string data;
        await using (var server = await ServerScope.StartAsync())
        {
            database = server.DatabasePath;
            using var client = new WireClient(server.Key);
            var (_, reply) = await client.Post(server.Server.BaseAddress + "/login.php", new JsonObject { ["rc"] = "login", ["uuid"] = "cleanup" });
            Assert.NotNull(reply);
            using (var game = new OnlineGameScope(server.Server.BaseAddress))
            {
                data = game.Runtime.Data.Root;
                game.LoadConfiguration();
                game.Runtime.Preferences.Save();
                // Proves the game wrote into its folder, so the absence check at the end can't
                // pass merely because nothing was ever made.
                Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
            }

            Assert.True(File.Exists(database));
        }

        // SQLite can keep "-wal" and "-shm" files beside a database, so deleting the main file
        // alone would not be enough.
        foreach (var path in new[] { database, database + "-wal", database + "-shm", data })
        {
            Assert.StartsWith(Path.Combine(Path.GetTempPath(), "delve-"), path, StringComparison.Ordinal);
            Assert.False(Path.Exists(path), path + " was left behind");
        }
    }
}
