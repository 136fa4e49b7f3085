/*
 * Plays the game client against a running server and checks the replies it depends on: logins,
 * heartbeats, world messages, player records, purchases, backups, GM commands and restarts. Nearly
 * all tests follow one path: start a scope with its own server, get the game address through
 * WorldAddress, log in for a player id, then post requests that differ in their "rc" and "action"
 * fields. Post takes and returns JSON objects, while PostRaw is used where the exact bytes, a
 * plain text reply or a broken body matter. Later requests need the id from an earlier login, so
 * the order of posts counts.
 */
using System.Text;
using System.Text.Json.Nodes;
using Delve.Game;

namespace Delve.Server.Tests;

public class GameServerTests
{
    private static JsonObject GameLogin(string uuid, string name = "Ann") => TestRequests.GameLogin(uuid, name);

    private static Task<string> WorldAddress(ServerScope scope, WireClient client) => TestRequests.GameAddress(scope, client);

    [Fact]
    public async Task AWorldLoginGetsSuccessAndANumericWorld()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);

        var (status, reply) = await client.Post(scope.Server.BaseAddress + "/login.php", new JsonObject
        {
            ["rc"] = "login", ["system"] = "android", ["uuid"] = "dev-1", ["LAN"] = "English", ["publishchannel"] = "googleplay", ["idserver"] = 0,
        });

        Assert.Equal(200, status);
        Assert.Equal("success", reply!.Text("result"));
        // Both values must be digits and nothing else; a sign, a space or an empty text fails the
        // pattern.
        Assert.Matches("^[0-9]+$", reply.Text("id"));
        Assert.Matches("^[0-9]+$", reply.Text("createtime"));
        Assert.StartsWith("http://127.0.0.1:", scope.Server.BaseAddress);
        Assert.EndsWith("/delve", scope.Server.BaseAddress);
    }

    [Fact]
    public async Task AGameLoginMakesAPlayerOnceAndTheHeartbeatNeedsItsOwnDevice()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);

        // The device's uuid decides who is logging in: the first login of dev-1 creates the
        // player, the second finds the same id again, and dev-2 gets an id of its own.
        var (_, first) = await client.Post(game, GameLogin("dev-1"));
        var (_, again) = await client.Post(game, GameLogin("dev-1"));
        var (_, other) = await client.Post(game, GameLogin("dev-2", "Bob"));

        Assert.Equal("newplayer", first!.Text("result"));
        Assert.Equal("playerinfo", again!.Text("result"));
        Assert.Equal(first.Text("playerid"), again.Text("playerid"));
        Assert.NotEqual(first.Text("playerid"), other!.Text("playerid"));
        // Only the presence of each key is checked, so an empty or zero value passes but a missing
        // one fails, with the key's name as the message.
        foreach (var key in new[] { "msgpooltime", "servertime", "playerid", "serverid", "pvprank", "powerrank", "maplevrank", "noticeversion", "noticetext", "noticegem", "noticeitemid", "noticeitemoverlay", "comgem", "msgpool", "unlaw", "refnum", "rewardflag" })
        {
            Assert.True(first.ContainsKey(key), key);
        }

        var id = first.Number("playerid");
        var (_, beat) = await client.Post(game, new JsonObject { ["rc"] = "msg", ["action"] = "list", ["uuid"] = "dev-1", ["playerid"] = id, ["IDX"] = 0 });
        // Carries Ann's valid player id with Bob's device, which is also known to the server.
        // Neither half is wrong by itself; the refusal has to come from the pair not matching.
        var (_, stolen) = await client.Post(game, new JsonObject { ["rc"] = "msg", ["action"] = "list", ["uuid"] = "dev-2", ["playerid"] = id, ["IDX"] = 0 });

        Assert.Equal("success", beat!.Text("result"));
        Assert.Matches("^[0-9]+$", beat.Text("time"));
        Assert.NotEqual("success", stolen!.Text("result"));
    }

    [Fact]
    public async Task AReportedWorldMessageReachesTheNextHeartbeatOfEveryPlayerOnce()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);
        var ann = (await client.Post(game, GameLogin("dev-1"))).Reply!.Number("playerid");
        var bob = (await client.Post(game, GameLogin("dev-2", "Bob"))).Reply!.Number("playerid");
        // Sends the same IDX of 0 each time, so the two heartbeats below are identical. That the
        // second comes back empty shows that the server itself remembers what Bob has already
        // received.
        JsonObject Beat(string uuid, long id) => new() { ["rc"] = "msg", ["action"] = "list", ["uuid"] = uuid, ["playerid"] = id, ["IDX"] = 0 };

        var (_, report) = await client.Post(game, new JsonObject { ["rc"] = "msg", ["action"] = "report", ["uuid"] = "dev-1", ["playerid"] = ann, ["msg"] = "{\"action\":\"maplevel\",\"who\":\"勇者\"}" });
        var (_, first) = await client.Post(game, Beat("dev-2", bob));
        var (_, second) = await client.Post(game, Beat("dev-2", bob));

        Assert.Equal("success", report!.Text("result"));
        var message = Assert.Single(first!["data"]!.AsArray());
        // The message is a string that happens to hold JSON, and it has to come back character for
        // character, the non-ASCII name included.
        Assert.Equal("{\"action\":\"maplevel\",\"who\":\"勇者\"}", message!["msg"]!.GetValue<string>());
        Assert.Empty(second!["data"]!.AsArray());
    }

    [Fact]
    public async Task RepliesAreScrambledAsciiAndTheKeyRunsOverTheWholeBody()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);
        var login = GameLogin("dev-long");
        login["data"] = "{\"NAME\":\"" + new string('é', 40_000) + "\"}";

        // A body far longer than one read buffer unscrambles right only if the key index runs on.
        var (status, raw) = await client.PostRaw(game, scope.Key.ASCIIOR_ENC(AsciiJson.WriteBytes(login)), unscramble: false);

        Assert.Equal(200, status);
        // Latin-1 gives one byte per character, which turns the text back into the scrambled bytes
        // of the reply. The check for values below 0x80 looks at those wire bytes, not at the
        // unscrambled JSON.
        var bytes = Encoding.Latin1.GetBytes(raw);
        var text = Encoding.UTF8.GetString(scope.Key.ASCIIOR_ENC(bytes));
        Assert.All(bytes, b => Assert.True(b < 0x80));
        Assert.Equal("newplayer", JsonNode.Parse(text)!["result"]!.GetValue<string>());
    }

    [Fact]
    public async Task GarbageAndOversizedBodiesGetAnErrorAndTheServerServesOn()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);

        // Sent without scrambling, so the server's unscrambling turns it into yet other bytes; the
        // answer must still be a 400 with an error result.
        var (garbage, garbageReply) = await client.PostRaw(game, Encoding.ASCII.GetBytes("not json at all"));
        // The server may answer before the body is through and close the connection on the rest.
        int huge;
        try
        {
            // One byte over the limit. A connection cut during the upload counts as the same
            // refusal as a 413 reply.
            huge = (await client.PostRaw(game, new byte[GameServer.MaxBodyBytes + 1])).Status;
        }
        catch (HttpRequestException)
        {
            huge = 413;
        }

        // Both bodies are empty, so the path alone decides: first an unknown page, then a
        // well-formed game path for a world this server does not run.
        var (missing, _) = await client.PostRaw(scope.Server.BaseAddress + "/other.php", Array.Empty<byte>());
        var (otherWorld, _) = await client.PostRaw(scope.Server.BaseAddress + "/1_5_3/server_2_1/game.php", Array.Empty<byte>());
        var (_, after) = await client.Post(game, GameLogin("dev-1"));

        Assert.Equal(400, garbage);
        Assert.Contains("\"result\":\"error\"", garbageReply);
        Assert.Equal(413, huge);
        Assert.Equal(404, missing);
        Assert.Equal(404, otherWorld);
        Assert.Equal("newplayer", after!.Text("result"));
    }

    [Fact]
    public async Task TheLegacyBasePathServesTheSameWorld()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        // Takes only the path of the legacy address and puts it behind the test server's own
        // origin, so the request stays on this machine.
        var legacy = scope.Server.Origin + GameServerOptions.PathOf(scope.Settings.Server.LegacyBaseUrl);

        var (_, reply) = await client.Post(legacy + "/login.php", new JsonObject { ["rc"] = "login", ["uuid"] = "dev-1" });

        Assert.Equal("success", reply!.Text("result"));
    }

    [Fact]
    public async Task APlayersRecordIsAnsweredInsideDataForTheArenaAndAsDataOtherwise()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);
        var id = (await client.Post(game, GameLogin("dev-1", "Bea"))).Reply!.Number("playerid");

        // The same record is asked for twice. With "pvpplayer" the reply's data is an object
        // holding the record under pvpdata; with "player" data is the record's text itself.
        var (_, arena) = await client.Post(game, new JsonObject { ["rc"] = "player", ["action"] = "pvpplayer", ["idplayer"] = id });
        var (_, other) = await client.Post(game, new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = id });
        // One player exists in this fresh database, so an id 100 higher belongs to nobody.
        var (_, unknown) = await client.Post(game, new JsonObject { ["rc"] = "player", ["action"] = "pvpplayer", ["idplayer"] = id + 100 });

        Assert.Equal(("success", "pvpplayer", id), (arena!.Text("result"), arena.Text("action"), arena.Number("playerid")));
        Assert.Equal("{\"NAME\":\"Bea\"}", (string?)arena["data"]!["pvpdata"]);
        Assert.Equal(("success", "player", "{\"NAME\":\"Bea\"}"), (other!.Text("result"), other.Text("action"), other.Text("data")));
        Assert.NotEqual("success", unknown!.Text("result"));
    }

    [Fact]
    public async Task APurchaseIsNeverConfirmedWithoutAReceiptCheck()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);

        var (_, pay) = await client.Post(game, new JsonObject { ["rc"] = "pay", ["idplayer"] = 1, ["productid"] = "quillstorm_gem1", ["iaptoken"] = "t", ["orderid"] = "o", ["platform"] = "googleplay", ["storeId"] = "GooglePlay" });
        var (_, prepay) = await client.Post(game, new JsonObject { ["rc"] = "pay", ["platform"] = "googleplay_PRE", ["idplayer"] = "1", ["productid"] = "x", ["price"] = "1" });

        // Both "success" and "repeat" are ruled out, while the exact refusal is left open. The
        // prepay step below has a fixed answer.
        Assert.NotEqual("success", pay!.Text("result"));
        Assert.NotEqual("repeat", pay.Text("result"));
        Assert.Equal("IAPPAYPREFAILED", prepay!.Text("result"));
    }

    [Fact]
    public async Task AnUploadedBackupComesBackByItsCodeOnly()
    {
        await using var scope = await ServerScope.StartAsync();
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);
        var id = (await client.Post(game, GameLogin("dev-1"))).Reply!.Number("playerid");

        var (_, upload) = await client.Post(game, new JsonObject { ["rc"] = "uploaddata", ["uuid"] = "dev-1", ["idplayer"] = id, ["data"] = "{\"LEV\":9}" });
        var code = upload!.Text("code");
        // Takes the player id from the part of the code before the "@", as in "1@abc" giving "1".
        // The wrong code only has an "x" added at its end, so it still names the right player and
        // must fail on the rest. The uuid is a device that never logged in, and the reply has to
        // name it.
        JsonObject Recovery(string c) => new() { ["rc"] = "recoverydata", ["uuid"] = "new-phone", ["idplayer"] = c.Split('@')[0], ["code"] = c, ["publishchannel"] = "googleplay" };
        var (_, back) = await client.Post(scope.Server.BaseAddress + "/recoverydata.php", Recovery(code));
        var (_, wrong) = await client.Post(scope.Server.BaseAddress + "/recoverydata.php", Recovery(code + "x"));

        Assert.StartsWith(id + "@", code);
        Assert.Equal("success", back!.Text("result"));
        Assert.Equal("{\"LEV\":9}", back.Text("data"));
        Assert.Equal("new-phone", back.Text("uuid"));
        Assert.NotEqual("success", wrong!.Text("result"));
    }

    [Fact]
    public async Task GmCommandsNeedTheKeyAndAnswerInPlainText()
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { GmKey = "s3cret" });
        using var client = new WireClient(scope.Key);
        var game = await WorldAddress(scope, client);
        var id = (await client.Post(game, GameLogin("dev-1"))).Reply!.Number("playerid");
        JsonObject Gm(string cmd) => new() { ["rc"] = "gm", ["cmd"] = cmd, ["action"] = "lock", ["playerid"] = id, ["data"] = "", ["data1"] = 0 };

        // The wrong key has the right length and differs only in its last letter, so a check of
        // the length or of a prefix would let it pass.
        var (_, denied) = await client.PostRaw(game, scope.Key.ASCIIOR_ENC(AsciiJson.WriteBytes(Gm("s3cres"))), unscramble: false);
        var (_, done) = await client.PostRaw(game, scope.Key.ASCIIOR_ENC(AsciiJson.WriteBytes(Gm("s3cret"))), unscramble: false);
        var (_, beat) = await client.Post(game, new JsonObject { ["rc"] = "msg", ["action"] = "list", ["uuid"] = "dev-1", ["playerid"] = id, ["IDX"] = 0 });

        Assert.Equal("denied", denied);
        Assert.Equal("success", done);
        // Shows that the accepted command took effect: the locked player's next heartbeat, from
        // the right device, gets "unlaw" where an unlocked one gets "success".
        Assert.Equal("unlaw", beat!.Text("result"));
    }

    [Fact]
    public async Task TheDatabaseKeepsItsWorldAndPlayersAcrossRestartsAndNoDeviceIdInTheClear()
    {
        var path = Path.Combine(Path.GetTempPath(), "delve-server-" + Guid.NewGuid().ToString("N") + ".db");
        string firstWorld;
        string id;
        await using (var scope = await ServerScope.StartAsync(databasePath: path + "-keep"))
        {
            using var client = new WireClient(scope.Key);
            firstWorld = await WorldAddress(scope, client);
            id = (await client.Post(firstWorld, GameLogin("device-in-the-clear"))).Reply!.Text("playerid");
            // The server is stopped and the pooled SQLite connections are closed before the files
            // are read, so nothing is still writing to them or holding them open.
            await scope.Server.StopAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Recent writes may still sit in the write-ahead log, so it is searched together with
            // the main file. Decoding binary data as UTF-8 leaves ASCII runs intact, so a stored
            // device id would be found.
            var bytes = File.ReadAllBytes(path + "-keep").Concat(File.Exists(path + "-keep-wal") ? File.ReadAllBytes(path + "-keep-wal") : Array.Empty<byte>()).ToArray();
            Assert.DoesNotContain("device-in-the-clear", Encoding.UTF8.GetString(bytes));
            File.Copy(path + "-keep", path);
            // SQLite looks for the log under the database's name plus "-wal", so the copy has to
            // be renamed along with the main file; without it, writes not yet moved into that file
            // would be lost.
            if (File.Exists(path + "-keep-wal"))
            {
                File.Copy(path + "-keep-wal", path + "-wal");
            }
        }

        await using var again = await ServerScope.StartAsync(databasePath: path);
        using var client2 = new WireClient(again.Key);
        var world = await WorldAddress(again, client2);
        var (_, reply) = await client2.Post(world, GameLogin("device-in-the-clear"));

        // Only the paths are compared, because the port may differ from one start to the next; the
        // path is what names the world.
        Assert.Equal(new Uri(firstWorld).AbsolutePath, new Uri(world).AbsolutePath);
        // "playerinfo" with the old id means the device was recognised after the restart, although
        // its id is not stored as plain text.
        Assert.Equal("playerinfo", reply!.Text("result"));
        Assert.Equal(id, reply.Text("playerid"));
    }
}
