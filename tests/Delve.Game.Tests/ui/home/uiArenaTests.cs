/*
 * Runs the arena window and its network requests against a recording transport, with the clock
 * fixed at noon UTC. The constructor prepares a hero with id 50 and rank 40 and the scene nodes a
 * duel uses; tests then add opponents with Target, show the window with Open and advance time with
 * Frames. Requests are found with Posts, and a test plays the server by calling Reply on one of
 * them, so whatever depends on an answer happens only after that call. Results are read from the
 * hero, the window, the prompt and the saved data.
 */
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The arena: the offered opponents, the duel and its result, the win's report and broadcast, and the daily reward.</summary>
public sealed class uiArenaTests : IDisposable
{
    private const string World = "http://127.0.0.1:8080/world";

    /// <summary>2026-01-01 12:00 UTC.</summary>
    private const uint Noon = 1767268800;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each theory row included, so
    /// hero, clock and recorded posts start afresh every time.
    /// </summary>
    private readonly PromptScope _scope = new();

    public uiArenaTests()
    {
        _scope.Game.App.GetNetwork().SetServerBaseUrl(World);
        _scope.Game.App.SetServerTime(Noon);
        Hero._idPlayer = 50;
        Hero.SetPVPRank(40);
        // The opponents count as fetched today, so opening the window sends no list request unless
        // a test moves this time back.
        Hero.SetLastFlashPVPTargetListTime(Noon);
        _scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        // The duel test goes from the arena into the fight, so the dungeon scene and its child
        // nodes are created here under the names the game's own constants give.
        var dungeon = _scope.Runtime.Scene.CreateNode(GameMap.DungeonSceneName);
        foreach (var name in new[] { GamePvp.CameraTargetName, GameMap.MapNodeName, GameMap.FightSceneNodeName, GamePvp.PvpSceneName })
        {
            dungeon.AddChild(name);
        }
    }

    public void Dispose() => _scope.Dispose();

    private Player Hero => _scope.Hero;

    private uiArena Arena => _scope.Ui.GetArenaWnd()!;

    private static DataManager Data => DataManager.Instance!;

    /// <summary>
    /// Opponents fill the rows in the order they are added. The rank travels in _keyvalue, and the
    /// returned object lets a test check later that the list still holds the same instance.
    /// </summary>
    private PlayerInfo Target(uint id, uint rank, string name, uint combat = 100)
    {
        var info = new PlayerInfo { _idPlayer = id, _keyvalue = rank, _name = name, _combat = combat, _uFace = 2 };
        Data.AddCurrentPVPTargetList(info);
        return info;
    }

    private void Open()
    {
        _scope.Ui.ShowDialog(eUIGameWndType.eDialogArenaType);
        _scope.Runtime.RunFrame(1f / 30f);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _scope.Runtime.RunFrame(1f / 30f);
        }
    }

    /// <summary>
    /// Picks the recorded posts by their rc field and, if given, their action; a null action
    /// matches any. The result is a snapshot of everything sent since the test began, so call it
    /// again after each step. Bodies that are not JSON objects are skipped, but text that is not
    /// JSON at all makes Parse throw.
    /// </summary>
    private RecordingTransport.RecordedPost[] Posts(string rc, string? action = null) =>
        _scope.Transport.Posts.Where(p => JsonNode.Parse(p.Text) is JsonObject o && (string?)o["rc"] == rc && (action == null || (string?)o["action"] == action)).ToArray();

    private static JsonObject Body(RecordingTransport.RecordedPost post) => JsonNode.Parse(post.Text)!.AsObject();

    private static string LabelOf(SceneNode row, string path) => row.Find(path)!.GetComponent<UiLabel>()!.text;

    /// <summary>
    /// With no opponents, the hero's id decides the wording: 0 means the server has not been
    /// reached, while 50 means it has but offered nobody. A null word stands for a hidden label.
    /// </summary>
    [Theory]
    [InlineData(50u, 0, "No other player is in the arena yet. Opponents appear once others join.")]
    [InlineData(0u, 0, "Opponents come from the game server. It has not been reached yet.")]
    [InlineData(50u, 1, null)]
    public void AnEmptyTargetListSaysWhyAndAListedOpponentHidesTheWord(uint heroId, int targets, string? word)
    {
        Hero._idPlayer = heroId;
        if (targets > 0)
        {
            Target(7, 12, "Ann");
        }

        Open();

        var label = Arena._txtNoTarget!;
        Assert.Equal(word != null, _scope.Probe.IsVisible(label.Node));
        if (word != null)
        {
            Assert.Equal(word, label.text);
        }

        Assert.Equal(targets > 0, Arena._listTarget[0]!.ActiveSelf);
    }

    [Fact]
    public void TheTargetsPageShowsOneRowPerOfferedOpponentWithItsNameAsPlainText()
    {
        Target(7, 12, "<color=red>Ann</color>", 900);
        Target(8, 30, "Bob", 450);
        Open();

        Assert.Equal(uiArena.PageTargets, Arena.GetFilterFlag());
        Assert.True(Arena._pageArena!.ActiveSelf);
        Assert.False(Arena._pageReward!.ActiveSelf);
        Assert.Equal(5, Arena._listTarget.Length);
        var first = Arena._listTarget[0]!;
        Assert.True(first.ActiveSelf);
        // Names come from other players, so markup in them must be shown as typed and not applied
        // as colour.
        Assert.Equal(UiRichText.Escape("<color=red>Ann</color>"), LabelOf(first, "name"));
        Assert.Equal(("12", "900"), (LabelOf(first, "rank"), LabelOf(first, "fightvalue")));
        Assert.Equal("Bob", LabelOf(Arena._listTarget[1]!, "name"));
        // The window has five fixed rows; those beyond the two opponents are switched off, not
        // left with old text.
        Assert.All(Arena._listTarget.Skip(2), row => Assert.False(row!.ActiveSelf));
        Assert.Equal("Tickets: 5", Arena._txtPvpToken!.text);
        Assert.Equal("Rank: 40", Arena._txtCurrentRank!.text);
    }

    /// <summary>
    /// Rank 0 means unranked and reads 10000+ on both pages. NoPVPRank means the rank is not known
    /// yet: the targets page says it is loading, while the rewards page leaves the place blank.
    /// </summary>
    [Theory]
    [InlineData(0u, "10000+", "10000+")]
    [InlineData(Player.NoPVPRank, "Loading...", "")]
    [InlineData(7u, "7", "7")]
    public void TheRankReadsTenThousandPlusUnrankedAndLoadingBeforeItIsKnown(uint rank, string targets, string rewards)
    {
        Hero.SetPVPRank(rank);
        Open();
        Assert.Equal("Rank: " + targets, Arena._txtCurrentRank!.text);
        Arena._tabReward!.SetIsOn(true);
        Assert.Equal(uiArena.PageRewards, Arena.GetFilterFlag());
        Assert.Equal("Your rank: " + rewards, Arena._txtYourCurrentRank!.text);
    }

    [Theory]
    [InlineData("English", "Loading...", "Ranks 4 to 10", "Every arena fighter")]
    [InlineData("Chinese", "载入中...", "第4至10名", "所有竞技者")]
    [InlineData("ChineseTraditional", "載入中...", "第4至10名", "所有競技者")]
    [InlineData("Russian", "Загрузка...", "Места 4–10", "Все бойцы арены")]
    public void TheRankRowsAndTheRankBeingLoadedReadInTheHerosLanguage(string system, string loading, string fourth, string last)
    {
        // The language is given when the scope is built, so this test needs one of its own beside
        // the field's.
        using var scope = new PromptScope(systemLanguage: system);
        scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        scope.Hero.SetPVPRank(Player.NoPVPRank);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogArenaType);
        scope.Runtime.RunFrame(1f / 30f);
        var arena = scope.Ui.GetArenaWnd()!;
        // Only the end is compared, because the words before the rank are translated too.
        Assert.EndsWith(loading, arena._txtCurrentRank!.text, StringComparison.Ordinal);

        arena._tabReward!.SetIsOn(true);
        // Row names count from 0, so line (3) is the fourth reward row and line (7) the eighth.
        Assert.Equal(fourth, LabelOf(arena._gridReward!.FindChild("line (3)")!, "title/txt"));
        Assert.Equal(last, LabelOf(arena._gridReward.FindChild("line (7)")!, "title/txt"));
    }

    [Fact]
    public void OpeningAsksForTheOpponentsOncePerDayAtUtcPlusEight()
    {
        // A full 24 hours back lies in an earlier day at whatever hour the day turns, so opening
        // has to ask again.
        Hero.SetLastFlashPVPTargetListTime(Noon - 86400);
        Open();
        var post = Assert.Single(Posts("pvp", "list"));
        post.Reply("{\"result\":\"success\",\"rank\":40,\"data\":[{\"rankidx\":3,\"playerid\":9,\"name\":\"Cy\",\"power\":5}]}");
        // The reply has stamped the list with the server time, and that is what keeps the second
        // opening below from asking again.
        Assert.Equal(Noon, Hero.GetLastFlashPVPTargetListTime());
        Assert.Equal("Cy", LabelOf(Arena._listTarget[0]!, "name"));

        _scope.Ui.HideDialog(eUIGameWndType.eDialogArenaType);
        Open();
        // Posts counts from the start of the test, so a single match still means that reopening
        // sent nothing.
        Assert.Single(Posts("pvp", "list"));
    }

    [Fact]
    public void AFightSpendsATokenAndAWonDuelReportsTheWinRecordsItAndTheReplyMovesTheRank()
    {
        var ann = Target(7, 12, "Ann", 90);
        Open();
        int tokens = Hero.GetPVPToken();

        _scope.Probe.Tap(Arena._listTarget[0]!.FindChild("Button (PVP)")!);

        Assert.Equal(tokens - 1, Hero.GetPVPToken());
        Assert.Equal(1u, Hero._uPVPCnt);
        Assert.False(Arena.IsShow);
        Assert.True(_scope.Ui.GetGameWnd()!.IsShow);
        var pvp = _scope.Game.App.GetGamePvp()!;
        // The duel's target is read only after a few frames, which give the fight time to set up
        // its player.
        Frames(3);
        Assert.Equal("Ann", Assert.IsType<PvpPlayer>(pvp.GetPVPTarget()).GetName());

        // Ends the duel directly as won, so the test does not depend on how the fight itself plays
        // out.
        pvp.OnPvpFightingFinish(true);

        Assert.True(Arena.IsShow);
        Assert.True(Arena._wndWinTip!.ActiveSelf);
        Assert.False(Arena._wndLoseTip!.ActiveSelf);
        Assert.True(Hero.GetPVPRecord(0)!._bWin);
        // The record keeps the ranks gained, not the new rank: 40 - 12 = 28.
        Assert.Equal(28u, Hero.GetPVPRecord(0)!._keyvalue);
        var win = Assert.Single(Posts("pvp", "win2"));
        Assert.Equal((7u, 50u), ((uint)Body(win)["targetid"]!, (uint)Body(win)["playerid"]!));

        win.Reply("{\"result\":\"success\",\"rank\":12}");

        Assert.Equal(12u, Hero.GetPVPRank());
        // The rank moves only with the server's reply, and the same reply triggers a request for
        // new opponents.
        Assert.Single(Posts("pvp", "list"));
        // That list request has not been answered, so the old opponents stay in place until it is.
        Assert.Same(ann, Data.GetCurrentPVPTargetByIdx(0));

        // The banner hides after its five seconds.
        Frames(140);
        // 140 frames of 1/30 s are about 4.7 s, and 20 more make about 5.3 s, so neither check
        // sits on the five-second edge.
        Assert.True(Arena._wndWinTip.ActiveSelf);
        Frames(20);
        Assert.False(Arena._wndWinTip.ActiveSelf);
    }

    [Fact]
    public void AFightWithoutTokensOpensTheBuyPromptAndChangesNothing()
    {
        Target(7, 12, "Ann");
        // Takes away whatever the hero holds, so the count is 0 whatever a new hero starts with.
        Hero.AddPVPToken(-Hero.GetPVPToken());
        Open();

        // Row 0 does hold an opponent, so the missing token is the only thing that stops the duel.
        // No count, no target and no change of window may follow.
        Arena.OnClickPVP(0);

        Assert.True(Arena.IsShow);
        Assert.Equal(0u, Hero._uPVPCnt);
        Assert.Equal(eCommonTipType.eCommonTipsBuyPvpToken, _scope.Tip.GetCommonTipType());
        Assert.Null(_scope.Game.App.GetGamePvp()!.GetPVPTarget());
    }

    [Theory]
    [InlineData(12u, true)]       // better than 40: announced
    [InlineData(40u, false)]      // not better
    [InlineData(10000u, false)]   // beyond the ranks announced
    public void ABetterRankBelowTenThousandIsBroadcastToAllAndShownNamingTheLastTargetOfThatRank(uint rank, bool broadcast)
    {
        Target(7, rank, "First");
        // Both opponents share the rank, so the message must name the one added last. The markup
        // in the name also tests escaping.
        Target(8, rank, "<b>Later</b>");
        _scope.Game.App.GetNetwork().RequestPVPWin(8, rank);
        var win = Assert.Single(Posts("pvp", "win2"));

        win.Reply("{\"result\":\"success\",\"rank\":" + rank + "}");

        // The server's rank is taken over in every row, even a worse one: 10000 replaces 40. Only
        // the broadcast depends on an improvement.
        Assert.Equal(rank, Hero.GetPVPRank());
        Assert.Single(Posts("pvp", "list"));
        var reports = Posts("msg", "report");
        Assert.Equal(broadcast ? 1 : 0, reports.Length);
        if (broadcast)
        {
            // The msg field is itself a JSON text inside the JSON body, so it is parsed a second
            // time.
            var msg = JsonNode.Parse((string)Body(reports[0])["msg"]!)!.AsObject();
            // Compares the keys in sequence, so the order in which they are written counts as well
            // as their names.
            Assert.Equal(new[] { "action", "playerid", "who", "winwho", "rank", "winwhoid" }, msg.Select(p => p.Key));
            Assert.Equal(("pvpwin", "<b>Later</b>", 8u, rank), ((string?)msg["action"], (string?)msg["winwho"], (uint)msg["winwhoid"]!, (uint)msg["rank"]!));
            var shown = _scope.Ui.GetNotify()!._txtRoll!.text;
            // The message carries the raw name; escaping happens only where it is shown.
            Assert.Contains(UiRichText.Escape("<b>Later</b>"), shown, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AnUnlawReplyOpensTheLockedAccountPromptWithTheReplysAddress()
    {
        _scope.Game.App.GetNetwork().RequestPVPWin(8, 3);
        Assert.Single(Posts("pvp", "win2")).Reply("{\"result\":\"unlaw\",\"url\":\"https://example.org/update\"}");

        Assert.True(_scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsGameAppNeedUpgradeUnlaw, _scope.Tip.GetCommonTipType());
        Assert.Equal("https://example.org/update", _scope.Tip.GetStrData());
        // A refused win leaves the rank at 40 and asks for no new opponents.
        Assert.Equal(40u, Hero.GetPVPRank());
        Assert.Empty(Posts("pvp", "list"));
    }

    [Fact]
    public void ALockedHerosWinSendsNoReportShowsTheMessageToItselfTakesTheRankAndAsksForTheLockedList()
    {
        // With this flag set the win is settled without the server: the rank is taken at once, and
        // the only request is for the locked list, which carries the new rank 3.
        Hero._uUnlaw = 1;
        Target(8, 3, "Dee");

        _scope.Game.App.GetNetwork().RequestPVPWin(8, 3);

        Assert.Empty(Posts("pvp", "win2"));
        Assert.Empty(Posts("msg"));
        Assert.Equal(3u, Hero.GetPVPRank());
        var list = Assert.Single(Posts("pvp"));
        Assert.Equal(("unlawlist", 3u), ((string?)Body(list)["action"], (uint)Body(list)["rank"]!));
        Assert.Contains("Dee", _scope.Ui.GetNotify()!._txtRoll!.text, StringComparison.Ordinal);

        // Without a target of that rank nothing more happens.
        _scope.Game.App.GetNetwork().RequestPVPWin(9, 2);
        // No opponent holds rank 2, so the rank stays 3 and the earlier request remains the only
        // one.
        Assert.Equal(3u, Hero.GetPVPRank());
        Assert.Single(Posts("pvp"));
    }

    /// <summary>Fills the package until only that many open slots stay free.</summary>
    private void LeaveFree(uint free)
    {
        var package = Hero.GetItemPackage();
        // Fills every slot, including any not open yet, so that the count of free slots starts
        // from nothing.
        for (uint s = 0; s < ItemPackage.AllSlots; s++)
        {
            var gem = new Item();
            gem.Create(InventoryScope.Gem);
            package.SetItem((int)s, gem);
        }

        // Empties slots from the last one down until enough count as free; a slot that is not open
        // does not add to the count, so the loop moves on. The decrement sits in the condition
        // because s is unsigned: the body sees AllSlots - 1 down to 0, and the loop stops without
        // testing for a negative number.
        for (uint s = ItemPackage.AllSlots; s-- > 0 && package.GetEmptySlotAmount() < free;)
        {
            package.RemoveItemBySlot(s);
        }

        // Fails early if the package has fewer open slots than asked for, before a claim is judged
        // on a wrong premise.
        Assert.Equal(free, package.GetEmptySlotAmount());
    }

    /// <summary>Each case: free slots, the reward's item and count, whether the claim goes through.</summary>
    [Theory]
    [InlineData(0u, InventoryScope.Potion, 1u, false)]
    [InlineData(1u, InventoryScope.Potion, 20u, true)]    // one full stack
    [InlineData(1u, InventoryScope.Potion, 21u, false)]   // two stacks
    [InlineData(2u, InventoryScope.Armour, 3u, false)]    // equipment: one slot per unit
    [InlineData(3u, InventoryScope.Armour, 3u, true)]
    [InlineData(0u, 0u, 0u, true)]                        // gems only
    public void TheDailyClaimAsksRoomForEveryUnitAndIsRefusedWithTheHintOtherwise(uint free, uint id, uint count, bool paid)
    {
        // One row replaces the whole reward table. Its range 1 to 100 covers the hero's rank 40,
        // so that row is the reward on offer.
        var row = new PVPRewardData { _uRankBegin = 1, _uRankEnd = 100, _uGem = 30 };
        row._arrItem[0] = id;
        row._arrItemOverlay[0] = count;
        Data._arrPVPReward.Clear();
        Data._arrPVPReward.Add(row);
        LeaveFree(free);
        var hints = new List<string>();
        // Hints are read from the log, so the listener has to be in place before the tap that may
        // raise one.
        _scope.Runtime.Log.Subscribe(e =>
        {
            if (e.Text.StartsWith("Hint: ", StringComparison.Ordinal))
            {
                hints.Add(e.Text);
            }
        });
        int gems = Hero.GetGem();
        Open();
        Arena._tabReward!.SetIsOn(true);
        Assert.True(Arena._tabReward.Node.FindChild("new")!.ActiveSelf);
        var claim = Arena._yourReward!.FindChild(uiArena.ClaimButton)!;
        Assert.True(claim.GetComponent<UiButton>()!.interactable);

        _scope.Probe.Tap(claim);

        // The claim is all or nothing: when the items do not fit, the gems are held back as well,
        // although they need no slot.
        Assert.Equal(paid ? gems + 30 : gems, Hero.GetGem());
        Assert.Equal(paid ? Noon : 0u, Hero.GetPVPRewardGetTime());
        // The gems-only row has no item to count.
        if (id != 0)
        {
            Assert.Equal(paid ? count : 0u, Hero.GetItemPackage().GetItemOverlayAmount(id, false));
        }

        Assert.Equal(!paid, hints.Any(h => h.Contains(Player.GameText(Player.TextSlotsShort, "你的仓库没有足够的空位!"), StringComparison.Ordinal)));
        // A refusal leaves the button live and the tab's mark on, so the player can make room and
        // try again; a paid claim turns both off.
        Assert.Equal(!paid, claim.GetComponent<UiButton>()!.interactable);
        Assert.Equal(!paid, Arena._tabReward.Node.FindChild("new")!.ActiveSelf);
        if (paid)
        {
            // Reads the hero back from stored data, which shows that the claim saved both the gems
            // and the claim time and did not only change them in memory.
            var saved = new UserData(SavedObject.ReadFrom(_scope.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();
            Assert.Equal((gems + 30, Noon), (saved.GetGem(), saved.GetPVPRewardGetTime()));
        }
    }

    [Fact]
    public void TheRewardIsClaimableAgainFromTheNextUtcDay()
    {
        Hero.SetPVPRewardGetTime(Noon);
        Assert.False(uiArena.CanClaim());
        // The limit is midnight UTC, not 24 hours after the claim: noon plus 12 hours less one
        // second is 23:59:59 and still refused, and one second later the next day begins.
        _scope.Game.App.SetServerTime(Noon + (12 * 3600) - 1);
        Assert.False(uiArena.CanClaim());
        _scope.Game.App.SetServerTime(Noon + (12 * 3600));
        Assert.True(uiArena.CanClaim());
    }
}
