/*
 * Drives GM commands through a real local server to see when one runs and what reaches the logs.
 * One test starts a whole game whose settings override holds the key, creates a hero through the
 * interface and sends a "lock" command; the other posts a hand-made request through the wire
 * client. Both collect the server's log in a concurrent queue, because the server writes to it
 * while the test runs. The hero must have a player id before the command is sent, since the
 * command carries it.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

/// <summary>GM commands from the game to the local server: the fixed request, the key as credential only.</summary>
public class GmRequestTests
{
    /// <summary>
    /// The second pair differs only in its last letter, the third gives the server an empty key,
    /// and the last holds a semicolon that must not split the key.
    /// </summary>
    [Theory]
    [InlineData("s3cret", "s3cret", true)]
    [InlineData("s3cret", "s3cres", false)]
    [InlineData("", "s3cret", false)]
    [InlineData("rank;s3cret", "rank;s3cret", true)]
    public async Task TheServerRunsACommandOnlyWithItsKeyAndLogsARefusalWithoutTheKey(string serverKey, string gameKey, bool runs)
    {
        var serverLog = new ConcurrentQueue<string>();
        await using var server = await ServerScope.StartAsync(new ServerSettings { GmKey = serverKey }, log: serverLog.Enqueue);
        var data = DataFolder.CreateTemporary();
        data.WriteText(GameSettings.OverrideFile, new JsonObject { ["app"] = new JsonObject { ["gmKey"] = gameKey } }.ToJsonString());
        try
        {
            using var game = new OnlineGameScope(server.Server.BaseAddress, data, deviceId: "gm-device-01");
            game.LoadConfiguration();
            game.Runtime.RunFrame(1f / 30f);
            new UiProbe(game.Runtime).Tap("UI/Wnd(28)/CreateRole/Create");
            game.RunUntil(() => game.App.GetPlayer() != null && game.Hero._idPlayer != 0, "the hero in play");
            game.RunUntilReplied("the login replies");

            using (game.Context.Enter())
            {
                // This is true in the refused rows too, so it shows only that the command was
                // accepted for sending; the tip window and the server log tell the outcome.
                Assert.True(game.Network.RequestSomething(GameSettings.Instance.App.GmKey, game.Hero._idPlayer, "lock", 0, string.Empty));
            }

            game.RunUntilReplied("the GM reply");

            using (game.Context.Enter())
            {
                Assert.Equal(runs, game.Ui.GetTipWnd()!.IsShow);
            }

            if (runs)
            {
                Assert.Empty(serverLog);
            }
            else
            {
                Assert.Contains(serverLog, l => l.StartsWith("GM command refused", StringComparison.Ordinal) && l.Contains("\"lock\"", StringComparison.Ordinal));
            }

            Assert.DoesNotContain(serverLog.Concat(game.Log), l => l.Contains(gameKey, StringComparison.Ordinal));
        }
        finally
        {
            // The folder was passed to the game scope, which deletes only a folder it made itself.
            Directory.Delete(data.Root, recursive: true);
        }
    }

    [Fact]
    public async Task AKeyTypedAsARequestNameIsNoGmCommand()
    {
        var serverLog = new ConcurrentQueue<string>();
        await using var scope = await ServerScope.StartAsync(new ServerSettings { GmKey = "s3cret" }, log: serverLog.Enqueue);
        using var client = new WireClient(scope.Key);
        var (_, world) = await client.Post(scope.Server.BaseAddress + "/login.php", new JsonObject { ["rc"] = "login", ["uuid"] = "dev-1" });
        var game = Network.WorldAddress(scope.Server.BaseAddress, world!.Text("id"), world.Text("createtime")) + "/game.php";

        // The old form sent the key's first part as the request name.
        var request = new JsonObject { ["rc"] = "s3cret", ["cmd"] = "s3cret", ["action"] = "unlock", ["playerid"] = 1, ["data"] = "", ["data1"] = 0 };
        // The body is scrambled as a normal request would be, so the refusal comes from the
        // request name and not from an unreadable body.
        var (status, _) = await client.PostRaw(game, scope.Key.ASCIIOR_ENC(AsciiJson.WriteBytes(request)), unscramble: false);

        Assert.Equal(400, status);
        Assert.Contains(serverLog, l => l.Contains("unknown request", StringComparison.Ordinal));
        Assert.DoesNotContain(serverLog, l => l.Contains("s3cret", StringComparison.Ordinal));
    }
}
