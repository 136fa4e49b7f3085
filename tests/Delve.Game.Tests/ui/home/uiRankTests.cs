/*
 * Tests the ranking window against cached boards and a recorded network. Start builds a logged-in
 * game with a fixed server time and puts a RecordingTransport in place, so requests are kept in a
 * list and a test answers them by hand. Tests fill DataManager's boards, open the window, tap tabs
 * or cells, and then check both the cells drawn and the requests sent. The hour that a fetched
 * board stays valid is measured by the server time, which the tests move forward themselves.
 */
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The ranking window: the cached boards, the own place, opening a player and the GM panel.</summary>
public sealed class uiRankTests : IDisposable
{
    /// <summary>
    /// The base address handed to the network. With the recording transport in place the requests
    /// end up in its Posts list.
    /// </summary>
    private const string World = "http://127.0.0.1:8080/world";

    /// <summary>
    /// A folder of its own per test instance, so a GM key written by one test is not found by
    /// another. Dispose deletes it.
    /// </summary>
    private readonly DataFolder _data = DataFolder.CreateTemporary();
    private GameScope? _game;
    /// <summary>
    /// Null until Start has run. The helpers below that reach into the game or the transport need
    /// Start first.
    /// </summary>
    private RecordingTransport? _transport;

    /// <summary>The shipped game logged in, with or without a GM key in the settings.</summary>
    private void Start(string gmKey = "")
    {
        // The override file must exist before LoadConfiguration reads the settings. The key is
        // pasted into the JSON as it is, so a quote or backslash in it would break the file.
        if (gmKey.Length > 0)
        {
            _data.WriteText(GameSettings.OverrideFile, "{ \"app\": { \"gmKey\": \"" + gmKey + "\" } }");
        }

        _game = new GameScope(shippedContent: true, data: _data);
        _game.LoadConfiguration();
        _game.LogInAtHome();
        // Server time and the arena board's last fetch are set to the same second, so the board is
        // fresh and opening the window sends no request by itself.
        _game.App.SetServerTime(1_700_000_000);

        // As the login's fetch of the arena board leaves it.
        DataManager.Instance!.UpdateLastRequestPVPRankTime(1_700_000_000);
        // Put in place after the login, so the recorded list starts without anything the login may
        // have sent.
        _transport = new RecordingTransport();
        _game.App.GetNetwork().Transport = _transport;
        _game.App.GetNetwork().SetServerBaseUrl(World);
    }

    public void Dispose()
    {
        // The game goes first, while its data folder still exists. It is null when Start failed or
        // was not reached.
        _game?.Dispose();
        Directory.Delete(_data.Root, recursive: true);
    }

    private uiManager Ui => _game!.Ui;

    private uiRank Rank => Ui.GetRankWnd()!;

    private UiProbe Probe => new(_game!.Runtime);

    private DataManager Data => DataManager.Instance!;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _game!.Runtime.RunFrame(1f / 30f);
        }
    }

    private void Open()
    {
        Ui.ShowDialog(eUIGameWndType.eDialogRankType);
        Frames(1);
    }

    /// <summary>
    /// The meaning of key depends on the board: place for the arena, combat value for the combat
    /// board, floors for the exploration board. The fixed face 2 is what the icons/face_2 check
    /// relies on.
    /// </summary>
    private static PlayerInfo Entry(uint id, string name, uint level = 5, uint key = 0) =>
        new() { _idPlayer = id, _name = name, _level = level, _uFace = 2, _keyvalue = key };

    private SceneNode Cell(int idx) => Rank._loopScrollRect!.CellOf(idx)!;

    private static bool Shown(SceneNode cell, string path) => cell.Find(path)!.ActiveSelf;

    private static string Text(SceneNode cell, string path) => cell.Find(path)!.GetComponent<UiLabel>()!.text;

    /// <summary>
    /// Parses each recorded body and keeps those whose rc matches, in the order sent. A body that
    /// is not a JSON object would make this throw.
    /// </summary>
    private JsonObject[] Sent(string rc) =>
        _transport!.Posts.Select(p => JsonNode.Parse(p.Text)!.AsObject()).Where(r => (string?)r["rc"] == rc).ToArray();

    /// <summary>Answers the last request, a rank page, with these players.</summary>
    private void ReplyRank(uint action, params PlayerInfo[] players)
    {
        // The key names here are those the game reads from a rank page, so they have to change
        // together with the game's parser.
        var rows = new JsonArray(players.Select(p => (JsonNode)new JsonObject
        {
            ["playerid"] = p._idPlayer, ["name"] = p._name, ["playerlev"] = p._level, ["face"] = p._uFace, ["key"] = p._keyvalue,
        }).ToArray());
        // Answers the newest post whatever it is, so call this directly after the tap that asked.
        // With a later request in between, the reply would go to the wrong one.
        _transport!.Posts[^1].Reply(new JsonObject { ["result"] = "success", ["action"] = action, ["data"] = rows }.ToJsonString());
    }

    [Fact]
    public void EachTabListsItsCachedBoardWithMedalsPlacesAndItsValue()
    {
        Start();
        // Gives ids 10 to 14, names P0 to P4, levels 3 to 7 and places 1 to 5. Row 3 is therefore
        // P3 at level 6 in place 4, as checked below.
        for (uint i = 0; i < 5; i++)
        {
            Data.AddPVPRankPlayerInfo(Entry(10 + i, "P" + i, 3 + i, i + 1));
        }

        Data.AddCombatRankPlayerInfo(Entry(20, "<b>Bold</b>", 40, 98765));
        Data.AddExploreMapLevRankPlayerInfo(Entry(30, "^_^", 12, 77));
        // The name differs from the one above by its trailing space alone. The Wanted mark must
        // appear on the exact name and not on this one.
        Data.AddExploreMapLevRankPlayerInfo(Entry(31, "^_^ ", 11, 70));
        Open();

        Assert.Equal((uiRank.BoardPvp, 5), (Rank.GetFilterFlag(), Rank._loopScrollRect!.Count));
        // The first and third rows carry medals instead of a number, and from the fourth on the
        // place is written out.
        Assert.True(Shown(Cell(0), "Rank1"));
        Assert.False(Shown(Cell(0), "txtRank"));
        Assert.True(Shown(Cell(2), "Rank3"));
        Assert.Equal((false, true, "4"), (Shown(Cell(3), "Rank1"), Shown(Cell(3), "txtRank"), Text(Cell(3), "txtRank")));
        Assert.Equal(("P3", "LV.6", ""), (Text(Cell(3), "Name"), Text(Cell(3), "Level"), Text(Cell(3), "ValueBG/Value")));
        // The arena board's value is the place itself, so its value field is hidden and left
        // empty.
        Assert.False(Shown(Cell(3), "ValueBG"));
        Assert.False(Rank._txtNextUpdateTime!.Node.ActiveSelf);
        Assert.Equal("icons/face_2", Cell(0).Find("FaceBg/Face")!.GetComponent<UiImage>()!.sprite);

        Probe.Tap(Rank._tabCombat!.Node);
        Assert.Equal((uiRank.BoardCombat, 1), (Rank.GetFilterFlag(), Rank._loopScrollRect.Count));
        // The reply repeats the cached entry, so the request is settled while the board's content
        // stays the same.
        ReplyRank(1, Data.GetCombatRankPlayerByIdx(0)!);
        // Another player's name is plain text, never markup.
        Assert.Equal(UiRichText.Escape("<b>Bold</b>"), Text(Cell(0), "Name"));
        Assert.Equal("98765", Text(Cell(0), "ValueBG/Value"));
        Assert.Equal((true, true, false), (Shown(Cell(0), "ValueBG"), Shown(Cell(0), "ValueBG/Value/combat"), Shown(Cell(0), "ValueBG/Value/levels")));
        Assert.True(Rank._txtNextUpdateTime.Node.ActiveSelf);
        Frames(10);
        // The countdown runs to the end of the server's day: the current server time plus the
        // seconds left until the next day.
        uint dayEnd = _game!.App.GetServerTime() + _game.App.GetPlayer()!.GetNextDayTimeSec();
        Assert.Equal(Ui.GetLeaveTimeTxt(dayEnd), Rank._txtNextUpdateTime.text);
        Assert.NotEqual(string.Empty, Rank._txtNextUpdateTime.text);

        Probe.Tap(Rank._tabExploreMap!.Node);
        ReplyRank(2, Data.GetExploreMapLevRankPlayerByIdx(0)!, Data.GetExploreMapLevRankPlayerByIdx(1)!);
        string floors = Data.GetGameText(uiRankCellCallback.TextLevels, Data.GetLanguageCode(), string.Empty);
        Assert.Equal("77" + floors, Text(Cell(0), "ValueBG/Value"));
        Assert.True(Shown(Cell(0), "ValueBG/Value/levels"));
        Assert.Equal((true, false), (Shown(Cell(0), "Wanted"), Shown(Cell(1), "Wanted")));

        // The first visit of each of the two boards asks for its page 0; a later one in the same hour relies on the cache.
        Probe.Tap(Rank._tabCombat.Node);
        Assert.Equal(new[] { (1u, 0u), (2u, 0u) }, Sent("rank").Select(r => ((uint)r["action"]!, (uint)r["page"]!)));
    }

    [Fact]
    public void ARankReplyRedrawsTheOpenWindowFromTheNewPage()
    {
        Start();
        Data.AddCombatRankPlayerInfo(Entry(20, "Old", 40, 100));
        Open();
        Probe.Tap(Rank._tabCombat!.Node);
        // The cached row is on show while the request is still unanswered; the reply then replaces
        // the page instead of adding to it.
        Assert.Equal(1, Rank._loopScrollRect!.Count);

        Assert.Single(Sent("rank"));
        ReplyRank(1, Entry(1, "New", 9, 5000), Entry(2, "Next", 8, 4000));

        Assert.Equal(2, Rank._loopScrollRect.Count);
        Assert.Equal(("New", "5000"), (Text(Cell(0), "Name"), Text(Cell(0), "ValueBG/Value")));
    }

    /// <summary>
    /// Place 0 shares the text of the places from 10000 up. 9999 and 10000 sit on either side of
    /// the limit, and the largest uint shows that the value is not read as a negative number.
    /// </summary>
    [Theory]
    [InlineData(0u, "10000+")]
    [InlineData(1u, "1")]
    [InlineData(9999u, "9999")]
    [InlineData(10000u, "10000+")]
    [InlineData(uint.MaxValue, "10000+")]
    public void TheOwnPlaceReadsUpTo9999AndAboveThat10000Plus(uint place, string shown)
    {
        Start();
        _game!.App.GetPlayer()!.SetPVPRank(place);
        Open();

        // The label is a caption followed by the place. The caption comes from the label's
        // languageSwitch, so the check does not depend on the language.
        string caption = Rank._txtMyRank!.Node.GetComponent<languageSwitch>()!.GetORGTxt();
        Assert.Equal(caption + shown, Rank._txtMyRank.text);
    }

    [Fact]
    public void APlayerTappedIsAskedForOnceAndThenOpensTheViewFromTheCache()
    {
        Start();
        Data.AddPVPRankPlayerInfo(Entry(41, "Duelist", 7, 1));
        Open();

        Probe.Tap(Cell(0));
        // The first tap only asks. The view stays closed until the reply with the player's record
        // arrives.
        var asked = Assert.Single(Sent("player"));
        Assert.Equal(("pvpplayer", 41u), ((string)asked["action"]!, (uint)asked["idplayer"]!));
        Assert.False(Ui.GetPlayerViewWnd()!.IsShow);

        // Packs a real PvpPlayer, so the reply carries a record in the form the game itself writes
        // and can unpack.
        var record = new PvpPlayer();
        record.Create(string.Empty);
        record.SetName("Duelist");
        _transport!.Posts[^1].Reply(new JsonObject
        {
            ["result"] = "success", ["action"] = "pvpplayer", ["playerid"] = 41, ["data"] = new JsonObject { ["pvpdata"] = record.PackToJsonData(true) },
        }.ToJsonString());
        Assert.True(Ui.GetPlayerViewWnd()!.IsShow);
        Assert.Equal(41u, Ui.GetPlayerViewWnd()!.GetPlayerInfo()!._idPlayer);

        Ui.HideDialog(eUIGameWndType.eDialogPlayerView);
        Frames(1);
        Probe.Tap(Cell(0));
        // Still the one request from the first tap, yet the view is open, so the record came from
        // the cache.
        Assert.Single(Sent("player"));
        Assert.True(Ui.GetPlayerViewWnd()!.IsShow);
    }

    [Theory]
    [InlineData("")]
    [InlineData("s3cret")]
    public void TheGmPanelShowsFromThe51stTapAndOnlyWithAGmKeyInTheSettings(string key)
    {
        Start(key);
        Open();
        var panel = Rank.Node.Find(uiRank.GmPanel)!;
        var open = Rank.Node.Find("Title/GMOpen")!;
        // Fifty taps are one short of what is needed, with or without a key. The next tap opens
        // the panel if there is a key.
        for (int i = 0; i < 50; i++)
        {
            Probe.Tap(open);
        }

        Assert.False(panel.ActiveSelf);
        Probe.Tap(open);
        Assert.Equal(key.Length > 0, panel.ActiveSelf);
        // One more tap must neither close an open panel nor open one without a key.
        Probe.Tap(open);
        Assert.Equal(key.Length > 0, panel.ActiveSelf);

        // Without a key the panel's set button takes no key either.
        Rank.OnClickSetGM();
        // Holds for both cases, as the App's GM key has to equal the one from the settings.
        Assert.Equal(key, _game!.App.GetGM());
    }

    [Fact]
    public void TheSetButtonTakesTheSettingsKeyNeverTheTypedTextAndThePadPagesAndSearches()
    {
        Start("s3cret");
        Open();
        var input = Rank.Node.Find(uiRank.GmInput)!.GetComponent<UiInput>()!;
        // Typed text that differs from the settings key, so the check after the set button tells
        // which of the two was taken.
        input.text = "rank;typed";
        // The bound is inclusive, so the handler runs GmOpenTaps + 1 times, the count that opens
        // the panel.
        for (int i = 0; i <= uiRank.GmOpenTaps; i++)
        {
            Rank.OnClickOpenGM();
        }

        Probe.Tap(Rank.Node.Find(uiRank.GmSetButton)!);
        Assert.Equal("s3cret", _game!.App.GetGM());
        Assert.Equal(string.Empty, input.text);
        Assert.True(Rank.Node.Find(uiRank.GmPad)!.ActiveSelf);
        Assert.False(Rank.Node.Find(uiRank.GmSetButton)!.ActiveSelf);

        Rank.OnClickPrePage();
        Probe.Tap(Rank.Node.Find("GM/Pad/Next")!);
        // Going back on the first page did nothing, so one step forward leads to index 1. The
        // label counts from 1 and reads 2, while the request carries the index 1.
        Assert.Equal("2", Rank.Node.Find(uiRank.GmPageLabel)!.GetComponent<UiLabel>()!.text);
        // Jumps to the last page, from where a further step must send nothing. The single request
        // checked below is the one for index 1.
        Rank._uPageIdx = uiRank.LastPage;
        Rank.OnClickNextPage();
        Assert.Equal(new[] { (3u, 1u) }, Sent("rank").Select(r => ((uint)r["action"]!, (uint)r["page"]!)));

        // Text with a letter, zero and a negative number are no player ids and must send nothing,
        // so 77 alone leads to a request.
        foreach (var typed in new[] { "12x", "0", "-4", "77" })
        {
            input.text = typed;
            Probe.Tap(Rank.Node.Find("GM/Pad/Search")!);
        }

        var asked = Assert.Single(Sent("player"));
        Assert.Equal(("player", 77u), ((string)asked["action"]!, (uint)asked["idplayer"]!));
    }

    /// <summary>
    /// Requests for boards as pairs of action and page, in the order sent: action 1 is combat, 2 is
    /// exploration and 3 is the arena.
    /// </summary>
    private (uint, uint)[] RankAsks() => Sent("rank").Select(r => ((uint)r["action"]!, (uint)r["page"]!)).ToArray();

    [Fact]
    public void EachBoardIsAskedForAgainOnItsTabOnceTheHourOfItsLastFetchIsOver()
    {
        // The login fetched the arena board when the hero stood alone on it, at level 1.
        Start();
        const uint Login = 1_700_000_000;
        Data.AddPVPRankPlayerInfo(Entry(_game!.App.GetPlayer()!._idPlayer, "Me", 1, 1));
        Data.UpdateLastRequestPVPRankTime(Login);
        // The hero's own place is now 2 while the cached board still says 1. The board is out of
        // date, yet within the hour that is no reason to ask again.
        _game.App.GetPlayer()!.SetPVPRank(2);

        // Within that hour the cached board stands.
        Open();
        Assert.Empty(RankAsks());
        Ui.HideDialog(eUIGameWndType.eDialogRankType);

        // An hour on, opening the window asks for the arena board, and its reply is what it lists.
        _game.App.SetServerTime(Login + 3600);
        Open();
        Assert.Equal(new[] { (3u, 0u) }, RankAsks());
        ReplyRank(3, Entry(11, "Ann", 30, 1), Entry(_game.App.GetPlayer()!._idPlayer, "Me", 25, 2));
        Assert.Equal(2, Rank._loopScrollRect!.Count);
        Assert.Equal(("Ann", "Me", "LV.25"), (Text(Cell(0), "Name"), Text(Cell(1), "Name"), Text(Cell(1), "Level")));
        // The reply lists the hero second, and the own place shown follows it.
        Assert.EndsWith("2", Rank._txtMyRank!.text, StringComparison.Ordinal);

        // The other boards: asked on their first visit, not again within the hour, again after it.
        Probe.Tap(Rank._tabCombat!.Node);
        ReplyRank(1, Entry(11, "Ann", 30, 5000));
        // The arena board was fetched at Login + 3600 and the combat board just now, so going to
        // and fro between them adds no request.
        Probe.Tap(Rank._tabPvp!.Node);
        Probe.Tap(Rank._tabCombat.Node);
        Assert.Equal(new[] { (3u, 0u), (1u, 0u) }, RankAsks());
        // Moves exactly one hour past the fetches of the arena and combat boards, which are both
        // due again. The exploration board has not been visited yet and is asked for on that
        // ground.
        _game.App.SetServerTime(Login + 7200);
        Probe.Tap(Rank._tabExploreMap!.Node);
        ReplyRank(2, Entry(11, "Ann", 30, 9));
        Probe.Tap(Rank._tabCombat.Node);
        ReplyRank(1, Entry(11, "Ann", 30, 5000));
        Probe.Tap(Rank._tabPvp.Node);
        // In order: arena on opening, combat on its first visit, then after the second hour
        // exploration, combat and arena. Each pair asks for page 0.
        Assert.Equal(new[] { (3u, 0u), (1u, 0u), (2u, 0u), (1u, 0u), (3u, 0u) }, RankAsks());
    }

    [Fact]
    public void TheLeaveTabClosesTheWindow()
    {
        Start();
        Open();

        Probe.Tap(Rank._tabLeave!.Node);

        Assert.False(Rank.IsShow);
        // The leave tab must not stay selected after it has closed the window.
        Assert.False(Rank._tabLeave.isOn);
    }
}
