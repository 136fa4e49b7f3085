/*
 * Checks what other players get to read about a hero after his level changes: his level, his fight
 * value and the profile text. Every test takes the database engine as its argument and starts a
 * server of its own. Data goes in either from a running game driven through its windows, with
 * LevelTo, OpenArena and Duel as the steps, or as hand-written requests posted over GameWire. It
 * is then read back through the requests other players use: the player record, the ranking boards
 * and the arena list. Stored joins two of those replies into one tuple, and LevelOf reads the
 * level out of a profile text.
 */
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
        // Declared first and so disposed last: the wire and the game are closed while their server
        // is still up.
        await using var server = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(server);
        long other = await wire.PlayerOf("profile-other");

        using var game = new OnlineGameScope(server.Server.BaseAddress);
        game.LoadConfiguration();
        game.Runtime.RunFrame(1f / 30f);
        new UiProbe(game.Runtime).Tap(StartWindow + "/CreateRole/Create");
        // The null check comes first, so the id is read only once there is a player. An id of 0
        // means the server has not given him one yet.
        game.RunUntil(() => game.App.GetPlayer() != null && game.Hero._idPlayer != 0, "the hero in play with a player id");
        game.RunUntilReplied("the login replies");
        long id = game.Hero._idPlayer;

        // The baseline: the stored profile reads level 1, so a 37 further down must have been
        // stored after this point.
        var before = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = id });
        Assert.Equal(1, LevelOf(before.Text("data")));

        var hero = game.Hero;
        LevelTo(hero, 37);
        // Read after LevelTo, which recalculates the attributes at its end, and before the
        // request, so it is the value the server is expected to show.
        long power = hero.GetFightVaule();
        game.Network.RequestPVPList(0, false);
        game.RunUntilReplied("the arena list reply");

        // Another player's view of the hero reads the new profile.
        var view = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = id });
        Assert.Equal("success", view.Text("result"));
        Assert.Equal(37, LevelOf(view.Text("data")));
        // Building a rival from the text shows that the game itself accepts the stored profile,
        // which reading LEV alone would not.
        var rival = new PvpPlayer();
        Assert.True(rival.Create(view.Text("data")));
        Assert.Equal(37u, rival.GetLevel());
        // This action wraps the profile: the text sits in pvpdata inside a data object, while the
        // "player" action gives it directly as data.
        var duel = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "pvpplayer", ["idplayer"] = id });
        Assert.Equal(37, LevelOf(duel["data"]!["pvpdata"]!.GetValue<string>()));

        // The fight-value ranking shows his level and fight value.
        var board = await wire.Post(new JsonObject { ["rc"] = "rank", ["action"] = 1, ["page"] = 0 });
        // Single fails when the hero has no row on the page and also when he has two. On this
        // board the row's key is the fight value.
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
        // The list is asked for before the win is reported, the same order in which Duel goes
        // through the game.
        await wire.ArenaList("profile-2", second);

        // The player in playerid is the winner and the one whose name, face, level, power, key and
        // text are sent; targetid is the beaten one.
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

    /// <summary>Raises a hero to a level by experience, as play does.</summary>
    private static void LevelTo(Player hero, uint level)
    {
        // Each pass adds the experience the hero still needs, cut to what an int can hold, so a
        // larger need takes several passes. The limit of 80 passes ends the loop if he stops
        // rising; the assert below then fails the test instead of letting it hang.
        for (int i = 0; i < 80 && hero.GetLevel() < level; i++)
        {
            hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
        }

        // Brings the attributes up to the new level, because callers read the fight value straight
        // after this method.
        hero.CalaculatePlayerAttr();
        Assert.Equal(level, hero.GetLevel());
    }

    /// <summary>Opens the arena window (its first opening of the day asks for a list) and waits for the replies.</summary>
    private static uiArena OpenArena(OnlineGameScope game)
    {
        // The context is held only around direct calls into the game and released before
        // RunUntilReplied runs it on. The other steps here that work with two games keep to the
        // same pattern.
        using (game.Context.Enter())
        {
            var data = DataManager.Instance!;
            data.SetLearnFlag(uint.MaxValue);
            data.SetLearnFlagEX(uint.MaxValue);
            game.Ui.ShowDialog(eUIGameWndType.eDialogArenaType);
        }

        game.RunUntilReplied("the arena list");
        using (game.Context.Enter())
        {
            return game.Ui.GetArenaWnd()!;
        }
    }

    /// <summary>Fights the arena target of that player id from the arena window and ends the duel won or lost.</summary>
    private static PlayerInfo Duel(OnlineGameScope game, uint target, bool win)
    {
        var arena = OpenArena(game);
        PlayerInfo entry;
        using (game.Context.Enter())
        {
            var data = DataManager.Instance!;
            // OnClickPVP takes a position in the target list, so the player id is turned into one
            // first. Single fails the test if the arena does not offer that player exactly once.
            int idx = Enumerable.Range(0, data.GetCurrentPVPTargetListAmount()).Single(i => data.GetCurrentPVPTargetByIdx(i)!._idPlayer == target);
            // Taken before the fight, so the caller can compare what the arena list said about the
            // opponent.
            entry = data.GetCurrentPVPTargetByIdx(idx)!;
            arena.OnClickPVP(idx);
        }

        GamePvp pvp;
        using (game.Context.Enter())
        {
            pvp = game.App.GetGamePvp()!;
        }

        // The duel is ended only after it has finished loading; the finish calls below come too
        // early before that.
        game.RunUntil(pvp.IsLoadingFinish, "the duel to load");
        using (game.Context.Enter())
        {
            if (win)
            {
                pvp.PvpFinishWin();
            }
            else
            {
                pvp.PvpFinishFailed();
            }
        }

        // Waits for the replies, so that whatever the caller asks the server next comes after the
        // duel's requests were handled.
        game.RunUntilReplied("the duel's requests");
        return entry;
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AfterALevelUpAndTheHeartbeatEveryoneSeesTheHeroAtHisNewLevelAndFightValue(string engine)
    {
        var clock = new SteppedClock();
        await using var server = await ServerScope.StartAsync(clock: clock, engine: engine);
        using var wire = await GameWire.OpenAsync(server);
        // Two games run against one server, each with its own context, so anything read from a
        // hero is read inside the context of his game.
        using var ann = WorldMessageTests.NewHero(server, "profile-ann-01");
        using var bob = WorldMessageTests.NewHero(server, "profile-bob-01");
        uint annId, bobId;
        using (ann.Context.Enter())
        {
            annId = ann.Hero._idPlayer;
        }

        using (bob.Context.Enter())
        {
            bobId = bob.Hero._idPlayer;
        }

        // Bob at level 20 beats Ann in the arena; the list and the win carry his profile at 20.
        using (bob.Context.Enter())
        {
            LevelTo(bob.Hero, 20);
        }

        // This is the one duel Bob wins himself. Ann's lost duel further down must not add to it:
        // the last assert expects his key on the BoardPvp board to be 1.
        Duel(bob, annId, win: true);
        // Confirms that 20 is stored before Bob rises again, so the 25 seen later cannot come from
        // this duel.
        var record = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = bobId });
        Assert.Equal(20, LevelOf(record.Text("data")));

        // Bob reaches 25 and reopens the arena (no new list the same day); the heartbeat is what the server hears.
        long power;
        using (bob.Context.Enter())
        {
            LevelTo(bob.Hero, 25);
            // Kept as the expected number for all the views below: Ann's list, her duel record,
            // the view window and the combat board.
            power = bob.Hero.GetFightVaule();
        }

        OpenArena(bob);
        using (bob.Context.Enter())
        {
            bob.Network.RequestMsgList();
        }

        bob.RunUntilReplied("bob's heartbeat");

        // Ann's arena list, her view of Bob from it and from a ranking, and her duel's record.
        var duelled = Duel(ann, bobId, win: false);
        Assert.Equal((25u, (uint)power), (duelled._level, duelled._combat));
        using (ann.Context.Enter())
        {
            // The level stands both in the list entry and inside the profile text, so each is
            // checked by itself.
            Assert.Equal(25, LevelOf(duelled._playerdata));
            // Record 0 is the duel just lost; it must hold Bob's level and fight value from the
            // list entry.
            var fought = ann.Hero.GetPVPRecord(0)!;
            Assert.Equal((bobId, 25u, (uint)power), (fought._idPlayer, fought._level, fought._combat));

            var arena = ann.Ui.GetArenaWnd()!;
            arena.OnClickViewPlayer(0);
            var view = ann.Ui.GetPlayerViewWnd()!;
            Assert.True(view.IsShow);
            Assert.Equal(("LV.25", power.ToString(System.Globalization.CultureInfo.InvariantCulture)), (view._uiLevelTxt!.text, view._uiFightValueTxt!.text));
            ann.Ui.HideDialog(eUIGameWndType.eDialogPlayerView);
            // The first view was filled from the arena list already in the game; this one asks the
            // server for Bob by id, so it goes another way to the same window.
            ann.Network.RequestPlayerInfo(bobId, false, true);
        }

        ann.RunUntilReplied("ann's view of bob");
        using (ann.Context.Enter())
        {
            Assert.Equal("LV.25", ann.Ui.GetPlayerViewWnd()!._uiLevelTxt!.text);
            ann.Ui.HideDialog(eUIGameWndType.eDialogPlayerView);
        }

        var duel = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "pvpplayer", ["idplayer"] = bobId });
        Assert.Equal(25, LevelOf(duel["data"]!["pvpdata"]!.GetValue<string>()));

        // An hour on, Ann's ranking window shows Bob at 25 on every tab, at his fight value on the combat board.
        clock.Now += TimeSpan.FromHours(1);
        using (ann.Context.Enter())
        {
            ann.Network.RequestMsgList();
        }

        ann.RunUntilReplied("ann's heartbeat");
        uiRank rank;
        using (ann.Context.Enter())
        {
            // The window object is fetched before it is shown, because its tab toggles are needed
            // to build the list of boards below.
            rank = ann.Ui.GetRankWnd()!;
        }

        var boards = new Dictionary<uint, PlayerInfo>();
        // A null tab marks the board that comes up when the window opens; the other two are
        // reached by switching their toggle on. The window has to be opened first, so the order of
        // the entries matters.
        foreach (var (board, tab) in new[] { (uiRank.BoardPvp, (UiToggle?)null), (uiRank.BoardCombat, rank._tabCombat), (uiRank.BoardExplore, rank._tabExploreMap) })
        {
            using (ann.Context.Enter())
            {
                if (tab == null)
                {
                    ann.Ui.ShowDialog(eUIGameWndType.eDialogRankType);
                }
                else
                {
                    tab.SetIsOn(true);
                }
            }

            ann.RunUntilReplied("the board of tab " + board);
            using (ann.Context.Enter())
            {
                // Makes sure the window has switched boards, so the rows read next belong to this
                // board and not to the one before.
                Assert.Equal(board, rank.GetFilterFlag());
                var shown = Enumerable.Range(0, rank._loopScrollRect!.Count).Select(rank.GetRankPlayerInfo).ToList();
                // Both id lists are sorted before comparing: the check is that exactly Ann and Bob
                // are shown, not who ranks higher.
                Assert.Equal(new[] { annId, bobId }.Order(), shown.Select(p => p!._idPlayer).Order());
                boards[board] = shown.Single(p => p!._idPlayer == bobId)!;
            }
        }

        Assert.All(boards.Values, p => Assert.Equal(25u, p._level));
        // The key means something else on each board: the fight value on the combat board, but 1
        // on BoardPvp after Bob's single win.
        Assert.Equal((uint)power, boards[uiRank.BoardCombat]._keyvalue);
        Assert.Equal(1u, boards[uiRank.BoardPvp]._keyvalue);
    }

    [Theory]
    [EngineData(TestDatabase.Sqlite)]
    [EngineData(TestDatabase.Postgres)]
    public async Task AHeartbeatStoresTheLevelAndFightValueOnlyWithTheProfileTheyDescribe(string engine)
    {
        await using var server = await ServerScope.StartAsync(engine: engine);
        using var wire = await GameWire.OpenAsync(server);
        long id = await wire.PlayerOf("beat-1");
        // Level, power and the depth of 7 go into each heartbeat. The data key is added only for a
        // non-null text, so null gives a request without the key, not one with an empty value.
        JsonObject Beat(long level, long power, string? data)
        {
            var beat = TestRequests.Heartbeat("beat-1", id);
            (beat["LEV"], beat["POWER"], beat["EML"]) = (level, power, 7);
            if (data != null)
            {
                beat["data"] = data;
            }

            return beat;
        }

        // From inside a dungeon: the depth is taken, the level and fight value wait for their profile.
        Assert.Equal("success", (await wire.Post(Beat(30, 900, null))).Text("result"));
        // The heartbeat said level 30 and power 900 but brought no profile, so the new player's 1,
        // 100 and "{}" stay as they were.
        Assert.Equal((1L, 100L, "{}"), Shown(await Stored(wire, id)));
        var depth = await wire.Post(new JsonObject { ["rc"] = "rank", ["action"] = 2, ["page"] = 0 });
        // The depth of 7 from that same heartbeat is on the board, which shows that the request
        // was accepted and only the level and power were held back.
        Assert.Equal(7, depth["data"]!.AsArray().Select(r => (JsonObject)r!).Single(r => r.Number("playerid") == id).Number("key"));

        // With a profile text in the request all three values move together, to 31, 950 and the
        // new text.
        await wire.Post(Beat(31, 950, "{\"LEV\":31}"));
        Assert.Equal((31L, 950L, "{\"LEV\":31}"), Shown(await Stored(wire, id)));

        static (long, long, string) Shown((string, long, long Level, long Power, string, string Data) stored) => (stored.Level, stored.Power, stored.Data);
    }

    /// <summary>What others are told of a player: from the fight-value board and the player record.</summary>
    private static async Task<(string Name, long Face, long Level, long Power, string PfKey, string Data)> Stored(GameWire wire, long id)
    {
        // Name, face, level, power and key come from the first page of the fight-value board, and
        // only the text comes from the player record. The player must be on page 0, or Single
        // throws.
        var board = await wire.Post(new JsonObject { ["rc"] = "rank", ["action"] = 1, ["page"] = 0 });
        var row = board["data"]!.AsArray().Select(r => (JsonObject)r!).Single(r => r.Number("playerid") == id);
        var record = await wire.Post(new JsonObject { ["rc"] = "player", ["action"] = "player", ["idplayer"] = id });
        return (row.Text("name"), row.Number("face"), row.Number("playerlev"), row.Number("key"), row.Text("pfkey"), record.Text("data"));
    }
}
