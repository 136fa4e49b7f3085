/*
 * Runs the headless game's network code against a real server for the good path and against a
 * scripted faulty one for failures. Each test builds a game scope, sends requests through the
 * game's own calls and runs frames until the replies are handled, then reads the counters,
 * windows, log and save file. In the faulty tests the handler decides each reply and can be
 * swapped between requests. Tests that skip the login set the server's base address by hand,
 * because the game page's address otherwise comes from the world login.
 */
using System.Text.Json.Nodes;
using Delve.Game;
using Delve.Platform;
using Microsoft.AspNetCore.Http;

namespace Delve.Server.Tests;

public class NetworkOnlineTests
{
    private const string StartWindow = "UI/Wnd(28)";

    private const string WorldReply = "{\"result\":\"success\",\"id\":\"1\",\"createtime\":\"2\"}";

    /// <summary>
    /// A complete game login reply for player 7. Leaving out "servertime" gives a reply that is
    /// valid JSON but lacks one needed field.
    /// </summary>
    private static string LoginReply(bool withServerTime = true) =>
        "{\"result\":\"newplayer\",\"msgpooltime\":60," + (withServerTime ? "\"servertime\":1700000000," : string.Empty)
        + "\"playerid\":7,\"serverid\":1,\"pvprank\":0,\"powerrank\":1,\"maplevrank\":1,\"noticeversion\":0,\"noticetext\":\"\","
        + "\"noticegem\":0,\"noticeitemid\":0,\"noticeitemoverlay\":0,\"comgem\":0,\"msgpool\":[],\"unlaw\":0,\"rewardflag\":0}";

    [Fact]
    public async Task ANewHeroStartedFromTheStartWindowGetsAPlayerIdAndHeartbeatsAndASecondRunIsTheSamePlayer()
    {
        await using var server = await ServerScope.StartAsync();
        var data = DataFolder.CreateTemporary();
        try
        {
            uint playerId;
            // The first game must be disposed before the second opens the same data folder,
            // because a scope resets the shared statics when it ends.
            using (var game = new OnlineGameScope(server.Server.BaseAddress, data))
            {
                game.LoadConfiguration();
                game.Runtime.RunFrame(1f / 30f);
                new UiProbe(game.Runtime).Tap(StartWindow + "/CreateRole/Create");
                game.RunUntil(() => game.App.GetPlayer() != null && game.Hero._idPlayer != 0, "the hero in play with a player id");
                game.RunUntilReplied("the login replies");

                playerId = game.Hero._idPlayer;
                Assert.True(game.Ui.GetWnd(eUIGameWndType.eUIHomeType)!.IsShow);
                // The game has left the configured base address for the one built from the world
                // login, which names server 1.
                Assert.StartsWith(server.Server.BaseAddress + "/1_5_3/server_1_", game.Network.GetServerBaseUrl());
                Assert.False(game.Hero.IsNewPlayer());

                game.Network.RequestMsgList();
                game.RunUntilReplied("the heartbeat reply");
                Assert.Equal(0u, game.Network.GetMsgListFailedTime());
                Assert.True(game.App.GetServerLastTime() > 1_700_000_000u);
                // Login and heartbeat failures are logged with these words, as the rows of Faults
                // show, so their absence means that neither step failed quietly.
                Assert.DoesNotContain(game.Log, l => l.Contains("Request", StringComparison.Ordinal) || l.Contains("Network:", StringComparison.Ordinal));
            }

            using (var again = new OnlineGameScope(server.Server.BaseAddress, data))
            {
                again.LoadConfiguration();
                again.Runtime.RunFrame(1f / 30f);
                var probe = new UiProbe(again.Runtime);
                // The saved hero makes the start window offer StartGame, where the first run had
                // to go through CreateRole.
                Assert.True(probe.IsVisible(probe.Find(StartWindow + "/StartGame")!));
                probe.Tap(StartWindow + "/StartGame/Button");
                again.RunUntil(() => again.App.GetPlayer() != null && again.Hero._idPlayer != 0, "the hero in play again");

                Assert.Equal(playerId, again.Hero._idPlayer);
                Assert.True(again.Ui.GetWnd(eUIGameWndType.eUIHomeType)!.IsShow);
            }
        }
        finally
        {
            // Both scopes were handed this folder and so leave it in place; the test removes it
            // even when an assertion fails.
            Directory.Delete(data.Root, recursive: true);
        }
    }

    /// <summary>
    /// Each row holds a fault, the step it strikes and the exact log line expected. True breaks the
    /// world login; false lets that succeed and breaks the game login after it.
    /// </summary>
    public static TheoryData<string, bool, string> Faults() => new()
    {
        { "slow", true, "Processing the request Timed Out! TimedOut" },
        { "slow", false, "Processing the request Timed Out! TimedOut" },
        { "drop", true, "Request Finished with Error! Error" },
        { "drop", false, "Request Finished with Error! Error" },
        { "500", true, "Request finished Successfully, but the server sent an error. Status Code: 500-Internal Server Error Message: {\"result\":\"broken\"}" },
        { "500", false, "Request finished Successfully, but the server sent an error. Status Code: 500-Internal Server Error Message: {\"result\":\"broken\"}" },
        { "plain", true, "Network: the world login reply is not a JSON object; it is ignored." },
        { "plain", false, "Network: the game login reply is not a JSON object; it is ignored." },
        { "notjson", true, "Network: the world login reply is not a JSON object; it is ignored." },
        { "high", true, "Network: the world login reply is not a JSON object; it is ignored." },
        { "high", false, "Network: the game login reply is not a JSON object; it is ignored." },
        { "refused", true, "Network: the world login was refused (result \"full\")." },
        { "noservertime", false, "Network: the game login reply has no readable \"servertime\"; the rest of it is ignored." },
        { "slashid", true, "Network: the world login reply has no numeric \"id\" and \"createtime\"; it is ignored." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailedLoginStartsOfflineBelowLevelTwoAndAsksToReconnectFromLevelTwo(string fault, bool atWorldLogin, string logLine)
    {
        await using var faulty = await FaultyServer.StartAsync(ServerScope.ShippedSettingsKey());
        faulty.Handler = (context, _) =>
        {
            // Both logins arrive at the same handler and are told apart by the page name. When the
            // fault belongs to the game login, the world login gets a good reply so that the game
            // can go on to it.
            bool world = context.Request.Path.Value!.EndsWith("/login.php", StringComparison.Ordinal);
            if (world && !atWorldLogin)
            {
                return faulty.Reply(context, WorldReply);
            }

            // "plain" sends correct JSON without scrambling, which the game's unscrambling turns
            // into something unreadable. "high" sends the 128 byte values from 0x80 to 0xFF.
            // "slashid" is well-formed JSON whose id would change the path if it were put into an
            // address.
            return fault switch
            {
                "slow" => Slow(context),
                "drop" => Drop(context),
                "500" => faulty.Reply(context, "{\"result\":\"broken\"}", 500),
                "plain" => FaultyServer.Raw(context, System.Text.Encoding.ASCII.GetBytes(world ? WorldReply : LoginReply())),
                "notjson" => faulty.Reply(context, "<html>down for maintenance</html>"),
                "high" => FaultyServer.Raw(context, Enumerable.Range(0x80, 128).Select(b => (byte)b).ToArray()),
                "refused" => faulty.Reply(context, "{\"result\":\"full\"}"),
                "noservertime" => faulty.Reply(context, LoginReply(withServerTime: false)),
                "slashid" => faulty.Reply(context, "{\"result\":\"success\",\"id\":\"1/../../other.example\",\"createtime\":\"2\"}"),
                _ => throw new ArgumentException(fault),
            };
        };

        // Levels 0 and 1 lie below the limit for an offline start and level 2 is the first above
        // it. Each level gets a new game, so counters and windows do not carry over.
        foreach (var level in new uint[] { 0, 1, 2 })
        {
            // Only the slow reply waits for the time-out; the others must not race it on a busy machine.
            using var game = new OnlineGameScope(faulty.BaseAddress, requestTimeoutSeconds: fault == "slow" ? 0.2 : 10);
            game.LoadConfiguration();
            // Set before the login is requested, because the failure handling chooses between an
            // offline start and the reconnect tip by this level.
            game.Hero._uMaxMapLevel = level;

            game.Network.RequestWorldLogin();
            game.RunUntilReplied("the login replies");

            // The log is a list, so this needs an entry equal to the whole line, not one that
            // merely contains it.
            Assert.Contains(logLine, game.Log);
            var tip = game.Ui.GetTipWnd()!;
            if (level < 2)
            {
                Assert.True(game.App.IsLoadingFinish(), "offline start at level " + level);
                Assert.True(game.Ui.GetWnd(eUIGameWndType.eUIHomeType)!.IsShow);
                Assert.False(tip.IsShow);
            }
            else
            {
                Assert.Null(game.App.GetPlayer());
                Assert.True(tip.IsShow);
                Assert.Equal(eCommonTipType.eCommonTipsReconnect, tip.GetCommonTipType());
                // The tip carries which step to repeat: 0 after a failed world login, 1 after a
                // failed game login.
                Assert.Equal(atWorldLogin ? 0u : 1u, tip.GetExtData());
                Assert.Equal(1u, game.Network.GetRequestContinueTimes());
            }
        }

        // The id from "slashid" must not have found its way into any request path, at any of the
        // three levels.
        Assert.DoesNotContain(faulty.Requests, r => r.Path.Contains("other.example", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFailingArenaListIsSentAgainTenTimesAndNoMore()
    {
        await using var faulty = await FaultyServer.StartAsync(ServerScope.ShippedSettingsKey());
        faulty.Handler = (context, _) => faulty.Reply(context, "{\"result\":\"broken\"}", 500);
        using var game = new OnlineGameScope(faulty.BaseAddress);
        game.LoadConfiguration();
        // Stands in for a login, so the arena list has a game page to go to.
        game.Network.SetServerBaseUrl(faulty.BaseAddress + "/1_5_3/server_1_2");

        game.Network.RequestPVPList(0, false);
        // A re-send counts as pending again, so this one wait covers the first request and the
        // whole chain after it.
        game.RunUntilReplied("the arena list and its re-sends");

        // One first request plus ten re-sends.
        Assert.Equal(11, faulty.Count("/game.php"));
        Assert.Equal(Network.MaxRequestContinueTimes, game.Network.GetRequestContinueTimes());
        Assert.All(faulty.Requests, r => Assert.Equal("pvp", (string?)JsonNode.Parse(r.Text)!["rc"]));

        // A successful reply of any request starts the count again.
        faulty.Handler = (context, _) => faulty.Reply(context, "{\"result\":\"success\",\"rank\":9,\"data\":[]}");
        game.Network.RequestPVPList(0, false);
        game.RunUntilReplied("a good arena list");
        Assert.Equal(0u, game.Network.GetRequestContinueTimes());
    }

    [Fact]
    public async Task TheThirtiethFailedHeartbeatInARowSavesAndQuits()
    {
        await using var faulty = await FaultyServer.StartAsync(ServerScope.ShippedSettingsKey());
        // The handler reads this captured flag at each request, so changing it switches between
        // dropped and good heartbeats without restarting the server.
        bool fail = true;
        faulty.Handler = (context, _) => fail ? Drop(context) : faulty.Reply(context, "{\"result\":\"success\",\"time\":1700000000,\"rank\":0,\"data\":[]}");
        using var game = new OnlineGameScope(faulty.BaseAddress);
        game.LoadConfiguration();
        game.App.OnLoginSuccess(0);
        game.Network.SetServerBaseUrl(faulty.BaseAddress + "/1_5_3/server_1_2");
        // Waits for each reply before sending the next, so failures are counted strictly one after
        // another.
        void Beats(int count)
        {
            for (int i = 0; i < count; i++)
            {
                game.Network.RequestMsgList();
                game.RunUntilReplied("heartbeat " + i);
            }
        }

        // 29 failures and one success bring the count back to 0. Without that reset, the next
        // failure would already be the thirtieth in a row.
        Beats(29);
        fail = false;
        Beats(1);
        Assert.Equal(0u, game.Network.GetMsgListFailedTime());

        fail = true;
        Beats(29);
        Assert.False(game.Runtime.App.QuitRequested);
        Assert.Equal(29u, game.Network.GetMsgListFailedTime());
        // With the save removed, its presence after the last beat can only come from the save made
        // on quitting.
        game.Runtime.Data.Delete(DataManager.UserDataFileName);

        Beats(1);
        Assert.True(game.Runtime.App.QuitRequested);
        Assert.True(game.Runtime.Data.Exists(DataManager.UserDataFileName));
        // The index counts successes and failures alike: 29 + 1 + 29 + 1 = 60.
        Assert.Equal(60u, game.Network.GetHeartbeatIndex());
    }

    [Fact]
    public async Task AnUnreadableSaveWithABackupCodeAsksTheServerForTheHeroAndRestoresIt()
    {
        await using var faulty = await FaultyServer.StartAsync(ServerScope.ShippedSettingsKey());
        // Filled in only after the game exists, because the backup hero has to be made inside it.
        // The handler reads the variable when a request arrives, and no frame runs before it is
        // set.
        var reply = string.Empty;
        faulty.Handler = (context, _) => faulty.Reply(context, reply);
        // The four-byte save and the recovery code must be in place before the game is installed,
        // since they have to be there when it looks for its data.
        using var game = new OnlineGameScope(faulty.BaseAddress, beforeInstall: runtime =>
        {
            runtime.Data.WriteBytes(DataManager.UserDataFileName, new byte[] { 1, 2, 3, 4 });
            runtime.Preferences.SetText(DataManager.RecoveryKeyPreference, "5@abc");
            runtime.Preferences.Save();
        });
        // A backup is a full hero record; one that does not read whole would replace nothing. Heroes are made inside a game.
        var backup = new Player { _uLevel = 7, _uStrVal = 1, _uIntVal = 1, _uAgiVal = 1, _uVitVal = 1 };
        backup.SetName("Ann");
        // The reply spells the device id with capitals while the game's own is lower case; the
        // restore must still go through.
        reply = new JsonObject { ["result"] = "success", ["uuid"] = "TEST-device-0001", ["data"] = backup.PackToJsonData(false) }.ToJsonString();

        game.RunUntil(() => game.Runtime.App.QuitRequested, "the restored hero saved and the game closed");

        // Exactly one request shows that the recovery came without a login or a repeat.
        var (path, text) = Assert.Single(faulty.Requests);
        Assert.Equal("/delve/recoverydata.php", path);
        var request = JsonNode.Parse(text)!;
        // The player id is the part of the code before the "@", so "5@abc" gives "5", and the code
        // itself is sent whole.
        Assert.Equal(("recoverydata", "5", "5@abc", "test-device-0001"), ((string?)request["rc"], (string?)request["idplayer"], (string?)request["code"], (string?)request["uuid"]));
        Assert.Equal(7u, game.Hero.GetLevel());
        Assert.Equal("Ann", game.Hero.GetName());
        Assert.Equal(1u, game.Hero._idServer);
        Assert.True(game.Runtime.Data.Exists(DataManager.UserDataFileName + DataManager.SideFileSuffix));
    }

    /// <summary>
    /// Holds the reply back for 10 seconds, far beyond the 0.2 second time-out of the slow case.
    /// When the client gives up, RequestAborted ends the delay, and the cancellation is swallowed
    /// because it is the expected end.
    /// </summary>
    private static async Task Slow(HttpContext context)
    {
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(10), context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Closes the connection without a response, which the game sees as a transport error and not
    /// as a status code.
    /// </summary>
    private static Task Drop(HttpContext context)
    {
        context.Abort();
        return Task.CompletedTask;
    }
}
