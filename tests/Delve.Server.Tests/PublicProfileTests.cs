using System.Text.Json.Nodes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

/// <summary>The public profile the arena requests carry is stored, so others see the hero as he is.</summary>
public class PublicProfileTests
{
    private const string StartWindow = "UI/Wnd(28)";

    /// <summary>The level a stored profile text reads as.</summary>
    private static long LevelOf(string profile) => JsonNode.Parse(profile)!.AsObject().Number("LEV");

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AfterALevelUpAndAnArenaListAnotherPlayersViewAndTheRankingShowTheNewLevelAndFightValue(string engine)
    {
        await using var server = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(server);
        long other = await wire.PlayerOf("profile-other");

        using var game = new OnlineGameScope(server.Server.BaseAddress);
        game.LoadConfiguration();
        game.Runtime.RunFrame(1f / 30f);
        new UiProbe(game.Runtime).Tap(StartWindow + "/CreateRole/Create");
        game.RunUntil(() => game.App.GetPlayer() != null && game.Hero._idPlayer != 0, "the hero in play with a player id");
        game.RunUntilReplied("the login replies");
        long id = game.Hero._idPlayer;

        var before = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = id });
        Assert.Equal(1, LevelOf(before.Text("data")));

        var hero = game.Hero;
        for (int i = 0; i < 80 && hero.GetLevel() < 37; i++)
        {
            hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
        }

        hero.CalaculatePlayerAttr();
        Assert.Equal(37u, hero.GetLevel());
        long power = hero.GetFightVaule();
        game.Network.RequestPVPList(0, false);
        game.RunUntilReplied("the arena list reply");

        // Another player's view of the hero reads the new profile.
        var view = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = id });
        Assert.Equal("success", view.Text("result"));
        Assert.Equal(37, LevelOf(view.Text("data")));
        var rival = new PvpPlayer();
        Assert.True(rival.Create(view.Text("data")));
        Assert.Equal(37u, rival.GetLevel());
        var duel = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "pvpplayer", ["idplayer"] = id });
        Assert.Equal(37, LevelOf(duel["data"]!["pvpdata"]!.GetValue<string>()));

        // The fight-value ranking shows his level and fight value.
        var board = await wire.Post(new JsonObject { ["rc"] = "rank", ["action"] = 1, ["page"] = 0 });
        var row = board["data"]!.AsArray().Select(r => (JsonObject)r!).Single(r => r.Number("playerid") == id);
        Assert.Equal(37, row.Number("playerlev"));
        Assert.Equal(power, row.Number("key"));

        // And the arena list another player gets offers him at that fight value.
        var list = await wire.ArenaList("profile-other", other);
        var offered = list["data"]!.AsArray().Select(r => (JsonObject)r!).Single(r => r.Number("playerid") == id);
        Assert.Equal(power, offered.Number("power"));
        Assert.Equal(37, LevelOf(offered.Text("pvpdata")));
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AnArenaWinStoresTheProfileItCarriesAndPartsNotSentKeepWhatIsStored(string engine)
    {
        await using var server = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(server);
        long first = await wire.PlayerOf("profile-1");
        long second = await wire.PlayerOf("profile-2");
        await wire.ArenaList("profile-2", second);

        var win = await wire.Post(new JsonObject
        {
            ["rc"] = "pvp", ["action"] = "win2", ["uuid"] = "profile-2", ["playerid"] = second, ["targetid"] = first,
            ["nickname"] = "Victor", ["face"] = 4, ["playerlev"] = 12, ["power"] = 5400, ["pfkey"] = "key-2", ["data"] = "{\"LEV\":12,\"NAME\":\"Victor\"}",
        });
        Assert.Equal("success", win.Text("result"));
        Assert.Equal(("Victor", 4L, 12L, 5400L, "key-2", "{\"LEV\":12,\"NAME\":\"Victor\"}"), await Stored(wire, second));

        // An arena list without a profile text or a name keeps them; the numbers it sends are stored.
        await wire.Post(new JsonObject { ["rc"] = "pvp", ["action"] = "list", ["uuid"] = "profile-2", ["playerid"] = second, ["playerlev"] = 13, ["data"] = string.Empty });
        Assert.Equal(("Victor", 4L, 13L, 5400L, "key-2", "{\"LEV\":12,\"NAME\":\"Victor\"}"), await Stored(wire, second));

        // Another device's request for the player stores nothing.
        await wire.Post(new JsonObject { ["rc"] = "pvp", ["action"] = "list", ["uuid"] = "profile-1", ["playerid"] = second, ["nickname"] = "Thief", ["data"] = "{}" });
        Assert.Equal("Victor", (await Stored(wire, second)).Name);
    }

    /// <summary>What others are told of a player: from the fight-value board and the player record.</summary>
    private static async Task<(string Name, long Face, long Level, long Power, string PfKey, string Data)> Stored(GameWire wire, long id)
    {
        var board = await wire.Post(new JsonObject { ["rc"] = "rank", ["action"] = 1, ["page"] = 0 });
        var row = board["data"]!.AsArray().Select(r => (JsonObject)r!).Single(r => r.Number("playerid") == id);
        var record = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = id });
        return (row.Text("name"), row.Number("face"), row.Number("playerlev"), row.Number("key"), row.Text("pfkey"), record.Text("data"));
    }
}
