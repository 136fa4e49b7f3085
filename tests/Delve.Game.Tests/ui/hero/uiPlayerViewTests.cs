/*
 * Checks the window that shows another player, from the stored record to the labels, figure,
 * equipment and pets drawn from it, and the GM requests it can send. Each test calls Start first,
 * which builds a logged-in game on a temporary data folder and swaps in a transport that records
 * posts instead of sending them. Record and Target then make the viewed player, who reaches the
 * view through SetPlayerData, the arena list or a network reply. Tests read the window by node
 * path, and answer recorded posts by hand where a reply matters. Dispose ends the game and removes
 * the folder.
 */
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The other player's view: how it opens, what it shows, and the GM panel.</summary>
public sealed class uiPlayerViewTests : IDisposable
{
    private const string World = "http://127.0.0.1:8080/world";
    /// <summary>
    /// Start writes this into the settings override, and the lock test expects it back in the
    /// request's cmd field and nowhere in the log.
    /// </summary>
    private const string GmKey = "s3cret";
    private const uint Sword = 101001;

    private readonly List<string> _messages = new();
    private DataFolder? _data;
    private GameScope? _game;
    private RecordingTransport? _transport;

    /// <summary>The shipped game logged in, with or without a GM key in the settings.</summary>
    private void Start(string gmKey = "")
    {
        // Order matters here. The override file has to exist before the configuration is loaded,
        // and the log is subscribed before loading so that messages from then on are kept. The
        // recording transport is put in after the login, so Posts holds just what a test itself
        // causes.
        _data = DataFolder.CreateTemporary();
        if (gmKey.Length > 0)
        {
            // The key is pasted into the JSON without escaping, so it must not contain quotes or
            // backslashes.
            _data.WriteText(GameSettings.OverrideFile, "{ \"app\": { \"gmKey\": \"" + gmKey + "\" } }");
        }

        _game = new GameScope(shippedContent: true, data: _data);
        _game.Runtime.Log.Subscribe(e => _messages.Add(e.Text));
        _game.LoadConfiguration();
        _game.App.OnLoginSuccess(0);
        _transport = new RecordingTransport();
        _game.App.GetNetwork().Transport = _transport;
        _game.App.GetNetwork().SetServerBaseUrl(World);
    }

    /// <summary>
    /// The game goes first, so that nothing in it still uses the folder when it is deleted. Both
    /// checks allow for a test that failed before or during Start.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        if (_data != null)
        {
            Directory.Delete(_data.Root, recursive: true);
        }
    }

    private uiManager Ui => _game!.Ui;

    private Player Hero => _game!.App.GetPlayer()!;

    private uiPlayerView View => Ui.GetPlayerViewWnd()!;

    private SceneNode Find(string path) => View.Node.Find(path)!;

    private string Label(string path) => Find(path).GetComponent<UiLabel>()!.text;

    /// <summary>
    /// Runs n frames of a thirtieth of a second each, for what is updated per frame and not at the
    /// call.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _game!.Runtime.RunFrame(1f / 30f);
        }
    }

    /// <summary>A stored profile: a player of some level wearing a sword, with the given pets.</summary>
    private string Record(string name, uint level, params uint[] pets)
    {
        // Packs a real player instead of hand-written JSON, so the text has the form that the view
        // unpacks. The sword goes into equipment slot 0, the slot the tests look at.
        var other = new PvpPlayer();
        other.Create(string.Empty);
        other.SetName(name);
        other._uLevel = level;
        other.GetEquipPackage().CreateNewItem(Sword, 0);
        foreach (var pet in pets)
        {
            other.OnGetPet(pet);
        }

        return other.PackToJsonData(true);
    }

    /// <summary>
    /// The default rank of 3 is too small to be taken for a fight value, and a combat of 0 counts
    /// as none stored. With neither given, the view falls back on the computed value.
    /// </summary>
    private PlayerInfo Target(string name, string record, uint rank = 3, uint combat = 0) => new()
    {
        _idPlayer = 42, _name = name, _keyvalue = rank, _combat = combat, _uFace = 2, _strPFKey = "pf-42", _playerdata = record,
    };

    /// <summary>
    /// Keeps the posts whose rc is "gm", in the order they were sent, so other traffic does not
    /// disturb the counts.
    /// </summary>
    private JsonObject[] Gm() =>
        _transport!.Posts.Select(p => JsonNode.Parse(p.Text)!.AsObject()).Where(r => (string?)r["rc"] == "gm").ToArray();

    [Fact]
    public void TheArenaViewButtonOpensTheTargetsFigureNameAndEquipment()
    {
        Start();
        // The record holds the plain name and the target the tagged one, so the label shows which
        // of them is used: the target's. The combat of 777 likewise stands in for a computed fight
        // value.
        DataManager.Instance!.AddCurrentPVPTargetList(Target("<color=#ff0000>Ann</color>", Record("Ann", 12), combat: 777));

        Ui.GetArenaWnd()!.OnClickViewPlayer(0);
        Frames(2);

        Assert.True(View.IsShow);
        Assert.Equal(0u, View.GetPage());

        // The name is drawn as typed: its tags show, none applies.
        Assert.Equal("<color=#ff0000>Ann</color>", UiRichText.Plain(Label("Role/Name")));
        Assert.Equal("LV.12", Label("Role/Level"));
        Assert.Equal("777", Label("Role/FightValue"));

        // Headless, no face picture is drawn, so the face stays as it was.
        Assert.Equal("icons/face_0", Find("Role/Face").GetComponent<UiImage>()!.sprite);
        var slot = View._equipSlots[0].Slot;
        Assert.Equal(Sword, View.GetViewPlayer()!.GetEquipPackage().GetItemBySlot(0)!.GetItemData()!._id);
        Assert.True(slot.Find("Icon")!.ActiveSelf);
        Assert.False(View._equipSlots[1].Slot.Find("Icon")!.ActiveSelf);

        // The figure stands on the player camera's target and the page's view draws it.
        var figure = View.GetViewPlayer()!;
        // The camera looks at its target node, so the figure must hang below that same node to be
        // in the picture.
        Assert.Same(View._cameraPlayView!.target, figure.GetModel()!.Parent);
        Assert.Equal(uiPlayerView.FigureAnimation, figure.GetLastAnimName());
        Assert.Same(View.PreviewStage.World, View._view!.state);
        Assert.False(Find("Tab (2)").ActiveSelf, "a player without pets has no pet tab");
        Assert.False(Find("GM").ActiveSelf, "no GM key in the settings, no GM panel");
        Assert.Empty(_game!.Errors);
    }

    [Fact]
    public void ARankingTapOpensTheViewWhenTheRecordArrivesAndASlotTapDescribesTheItemWithoutActions()
    {
        Start();
        var data = DataManager.Instance!;
        // No combat value is given, so the key of 10001 is what the fight value label has to show.
        data.AddCombatRankPlayerInfo(new PlayerInfo { _idPlayer = 42, _name = "Bo", _keyvalue = 10001 });

        // The request alone must not open the window; the view waits for the reply, which is given
        // by hand below.
        _game!.App.GetNetwork().RequestPlayerInfo(42, false, true);
        Assert.False(View.IsShow);
        var post = Assert.Single(_transport!.Posts, p => (string?)JsonNode.Parse(p.Text)!["rc"] == "player");
        // The record travels as a string inside the reply's data field, so it is JSON within JSON
        // and is unpacked a second time by the receiver.
        post.Reply(new JsonObject { ["result"] = "success", ["action"] = "player", ["playerid"] = 42, ["data"] = Record("Bo", 5) }.ToJsonString());
        Frames(1);

        Assert.True(View.IsShow);
        Assert.Equal("Bo", Label("Role/Name"));
        Assert.Equal("10001", Label("Role/FightValue"));

        View._equipSlots[0].Slot.GetComponent<UiButton>()!.Click();
        var dialog = Ui.GetItemDescInfoDlg()!;
        Assert.True(dialog.IsShow);
        Assert.Equal(eUIGameWndType.eDialogPlayerView, dialog.actionWndType);
        Assert.Equal(0u, dialog._idxSrc);
        // The item belongs to someone else, so the three action buttons must stay hidden.
        Assert.DoesNotContain(Enumerable.Range(0, 3), i => dialog.GetButton(i)!.Node.ActiveSelf);

        // An empty slot opens nothing.
        Ui.HideDialog(eUIGameWndType.eDialogItemDescInfoType);
        View._equipSlots[1].Slot.GetComponent<UiButton>()!.Click();
        Assert.False(dialog.IsShow);
    }

    /// <summary>
    /// A stored combat value wins, as 555 does over 10001. Without one, the key is used if it is
    /// above 10000, so 10001 is shown and 10000 is not. A shown value of 0 marks the rows where the
    /// computed value is expected.
    /// </summary>
    [Theory]
    [InlineData(0u, 10001u, 10001u)]
    [InlineData(0u, 10000u, 0u)]
    [InlineData(555u, 10001u, 555u)]
    public void TheFightValueIsTheStoredOneThenABigRankingKeyThenTheComputedOne(uint combat, uint key, uint shown)
    {
        Start();
        var player = new PvpPlayer();
        player.Create(string.Empty);
        var info = new PlayerInfo { _combat = combat, _keyvalue = key };

        Assert.Equal(shown == 0 ? player.GetFightVaule() : shown, uiPlayerView.ShownFightValue(info, player));
    }

    /// <summary>
    /// The first text does not parse at all. The second is valid JSON with a word where the level
    /// should be a number, so it fails later, while values are read.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"LEV\":\"many\"}")]
    public void ABadStoredRecordIsLoggedAndShownAsANewCharacter(string record)
    {
        Start();

        Ui.GetPlayerViewWnd()!.SetPlayerData(Target("Cy", record));
        Ui.ShowDialog(eUIGameWndType.eDialogPlayerView);

        // A fresh player packed to JSON is the yardstick: equal texts mean that nothing of the bad
        // record was left half applied. The name still shows, because it comes from the target and
        // not from the record.
        var fresh = new PvpPlayer();
        fresh.Create(string.Empty);
        var shown = View.GetViewPlayer()!;
        Assert.Contains(_messages, m => m.Contains("uiPlayerView", StringComparison.Ordinal) && m.Contains("42", StringComparison.Ordinal));
        Assert.Equal(fresh.PackToJsonData(true), shown.PackToJsonData(true));
        Assert.Equal("Cy", Label("Role/Name"));
        Assert.Equal("LV." + fresh.GetLevel(), Label("Role/Level"));
    }

    [Fact]
    public void TheAttributePageShowsTheComputedAttributesAndAHeavyHitBonusOf150Percent()
    {
        Start();
        View.SetPlayerData(Target("Di", Record("Di", 3)));
        Ui.ShowDialog(eUIGameWndType.eDialogPlayerView);

        View.OnClickShowAttrPage();

        var player = View.GetViewPlayer()!;
        var attr = player.GetAttr();
        Assert.True(Find("Attr").ActiveSelf);
        Assert.False(Find("Role").ActiveSelf);
        Assert.True(Find("Tab (1)/Button (Attr)/active").ActiveSelf);
        Assert.Equal(((int)attr.GetVal(eRoleAttr.eRAHpVal)).ToString(), Label("Attr/Attr 0/val"));
        Assert.Equal((int)attr.GetVal(eRoleAttr.eRAAttackMinVal) + "-" + (int)attr.GetVal(eRoleAttr.eRAAttackMaxVal), Label("Attr/Attr 2/val"));
        // The attribute itself is 0, so the 150% on the label is the base that the view adds to
        // it.
        Assert.Equal(0f, attr.GetVal(eRoleAttr.eRAHuntAddonPercent));
        Assert.Equal("150%", Label("Attr/Attr 11/val"));
        Assert.Matches(@"^\d+(\.\d+)?s$", Label("Attr/Attr 14/val"));
        // Compares the whole list by index, which also ties the order of AttrTexts to the
        // numbering of the label nodes.
        Assert.Equal(uiPlayerView.AttrTexts(player), Enumerable.Range(0, uiPlayerView.AttrLabelCount).Select(i => Label("Attr/Attr " + i + "/val")));
        Assert.NotNull(player.GetModel());
    }

    [Fact]
    public void AnotherPlayerAfterPagingPetsOpensOnItsFirstPetWithAPetTabThatFollowsItsPets()
    {
        Start();
        // Three pets give the indexes 0 to 2. The first has no previous button and the last no
        // next button.
        View.SetPlayerData(Target("Ed", Record("Ed", 20, 1000000, 1010000, 1070000)));
        Ui.ShowDialog(eUIGameWndType.eDialogPlayerView);
        Assert.True(Find("Tab (2)").ActiveSelf);

        View.OnClickShowPetPage();
        Assert.False(Find("Pet/Button (PRE)").ActiveSelf);
        View.OnClickShowNextPet();
        View.OnClickShowNextPet();
        // One press more than there are pets to move to: the index goes 0, 1, 2 and then stays at
        // 2 instead of running past the end or wrapping round.
        View.OnClickShowNextPet();
        Assert.Equal(2u, View.GetCurrentPetIdx());
        Assert.False(Find("Pet/Button (NEXT)").ActiveSelf);
        Assert.Equal(View.GetViewPlayer()!.GetPetByIdx(2)!.GetData()!.getName(), UiRichText.Plain(Label("Pet/pet/name")));
        Assert.Same(View._cameraPetView!.target, View.GetPetModel()!.Parent);
        Assert.Equal("UI", View.GetPetModel()!.Layer);
        // The pet page lets go of the player's own figure while a pet is shown.
        Assert.Null(View.GetViewPlayer()!.GetModel());

        // The pet page's view draws that pet by its own figure, on its own stage.
        var figure = View.PetStage.Figure!;
        Assert.Same(View.GetPetModel(), figure.Node);
        Assert.Equal(DungeonWorldView.PetSprite(View.GetViewPlayer()!.GetPetByIdx(2)!), figure.Sprite);
        Assert.Same(View.PetStage.World, View._petView!.state);
        Assert.True(View._petView.Node.ActiveInHierarchy);

        // It is seen through the pet camera, which sees the view's own box.
        Frames(2);
        // Read after two frames, so that the camera has taken over the laid-out box of the pet
        // view.
        var projection = View.PetStage.World.Projection;
        Assert.Equal(_game!.Runtime.Ui.GetBox(View._petView.Node), projection.Viewport);

        // Hiding must release the pet's model, its figure and the view's link to the stage, or the
        // next player would open with the last one's pet.
        Ui.HideDialog(eUIGameWndType.eDialogPlayerView);
        Assert.Null(View.GetPetModel());
        Assert.Null(View.PetStage.Figure);
        Assert.Null(View._petView.state);
        // The second player has no pets, so a page or index kept from the first would point at
        // nothing. Both have to start again at 0.
        View.SetPlayerData(Target("Fi", Record("Fi", 4)));
        Ui.ShowDialog(eUIGameWndType.eDialogPlayerView);

        Assert.Equal((0u, 0u), (View.GetPage(), View.GetCurrentPetIdx()));
        Assert.False(Find("Tab (2)").ActiveSelf);
    }

    [Fact]
    public void LockSendsTheHerosProfileUnderTheViewedNameAndLeavesTheHeroAndItsPreferencesAlone()
    {
        Start(GmKey);
        var prefs = DataManager.Platform!.Preferences;
        prefs.SetText(Player.PFKeyPreference, "my-key");
        Hero.SetName("Me");
        // The packed hero, the saved text and the id are noted before the press. Building the sent
        // profile needs another name in it, and none of that may stay behind in the hero, the save
        // or the preferences.
        string heroBefore = Hero.PackToJsonData(false);
        string savedBefore = DataManager.Instance!.GetUserData()!.GetPlayerData();
        uint idBefore = Hero.GetID();
        View.SetPlayerData(Target("Gu", Record("Gu", 9)));
        Ui.ShowDialog(eUIGameWndType.eDialogPlayerView);
        Assert.True(Find("GM").ActiveSelf);

        View.OnClickLock();

        var sent = Assert.Single(Gm());
        // The keys are compared as a sequence, so their order in the request counts and not just
        // their presence.
        Assert.Equal(new[] { "rc", "cmd", "action", "playerid", "data", "data1" }, sent.Select(p => p.Key));
        Assert.Equal(("s3cret", "lock", 42u, 0u), ((string?)sent["cmd"], (string?)sent["action"], (uint)sent["playerid"]!, (uint)sent["data1"]!));
        // The expected profile is the hero's own, with just NAME replaced by that of the viewed
        // player. The sent text is parsed and written again before comparing, which evens out
        // spacing and escaping.
        var expected = JsonNode.Parse(Hero.PackToJsonData(true))!.AsObject();
        expected["NAME"] = "Gu";
        Assert.Equal(expected.ToJsonString(), JsonNode.Parse((string)sent["data"]!)!.ToJsonString());

        Assert.Equal("Me", Hero.GetName());
        Assert.Equal(idBefore, Hero.GetID());
        Assert.Equal("my-key", prefs.GetText(Player.PFKeyPreference));
        Assert.Equal(heroBefore, Hero.PackToJsonData(false));
        Assert.Equal(savedBefore, DataManager.Instance.GetUserData()!.GetPlayerData());
        Assert.DoesNotContain(_messages, m => m.Contains("s3cret", StringComparison.Ordinal));
    }

    [Fact]
    public void StagedGemsMoveInTensAndOnlyANonZeroAmountIsSentAndASuccessReplyPrompts()
    {
        Start(GmKey);
        View.SetPlayerData(Target("Ha", Record("Ha", 2)));
        Ui.ShowDialog(eUIGameWndType.eDialogPlayerView);

        // Going down from 0 stays at 0, and applying 0 sends nothing.
        View.OnClickDecComGem();
        Assert.Equal("0", Label("GM/Pad/val"));
        View.OnClickApplyComGem();
        Assert.Empty(Gm());

        // Two steps up and one down run 10, 20, 10, so the request carries 10. The amount returns
        // to 0 once it has been sent.
        View.OnClickAddComGem();
        View.OnClickAddComGem();
        View.OnClickDecComGem();
        Assert.Equal("10", Label("GM/Pad/val"));
        View.OnClickApplyComGem();
        // Unlock uses the same request shape, with 0 and an empty text where the other commands
        // carry their data.
        View.OnClickUnlock();

        var sent = Gm();
        Assert.Equal(new[] { ("comgem", 10u, ""), ("unlock", 0u, "") }, sent.Select(r => ((string)r["action"]!, (uint)r["data1"]!, (string)r["data"]!)));
        Assert.Equal("0", Label("GM/Pad/val"));

        // The reply is plain text: "success" opens the prompt, anything else nothing.
        var post = _transport!.Posts.First(p => (string?)JsonNode.Parse(p.Text)!["rc"] == "gm");
        // Answers with status 200 both times, so the text alone decides about the prompt. The
        // refusal comes first, while the prompt is known to be closed.
        post.Reply(new NetworkResponse(NetworkRequestState.Finished, 200, "OK", "denied"u8.ToArray()));
        Assert.False(Ui.GetTipWnd()!.IsShow);
        post.Reply(new NetworkResponse(NetworkRequestState.Finished, 200, "OK", "success"u8.ToArray()));
        Assert.True(Ui.GetTipWnd()!.IsShow);
    }

    [Fact]
    public void WithoutAGmKeyInTheSettingsThereIsNoPanelAndNothingIsSent()
    {
        Start();
        View.SetPlayerData(Target("Io", Record("Io", 2)));
        Ui.ShowDialog(eUIGameWndType.eDialogPlayerView);

        Assert.False(Find("GM").ActiveSelf);
        // The handlers are called directly, past the hidden panel, so a missing key has to stop
        // them by itself. The check is on the whole list of posts, not just the GM ones.
        View.OnClickLock();
        View.OnClickUnlock();
        View.OnClickAddComGem();
        View.OnClickApplyComGem();

        Assert.Empty(_transport!.Posts);
    }
}
