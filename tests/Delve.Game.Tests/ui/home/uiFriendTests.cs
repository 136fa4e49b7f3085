/*
 * Drives the friends dialog in its two modes, viewing a friend's hero and hiring a friend for a
 * mine. Its rows join two sources: the social network gives keys and names, and the DataManager
 * holds PlayerInfo records matched to them by _strPFKey. SocialFriends fills both and has to run
 * before Open, which shows the dialog, picks the mode and lets frames pass. Taps on row buttons
 * then lead to the player view or to a changed mine and its save. The test class is built anew for
 * each test, so the scope is not shared.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The friends window: the stand-in's empty list, viewing a friend and hiring one for a mine.</summary>
public sealed class uiFriendTests : IDisposable
{
    /// <summary>
    /// The server clock is pinned to this value, so the "last seen" texts computed from
    /// _lastUpdateTime come out the same on each run.
    /// </summary>
    private const uint Now = 1_700_000_000;

    private readonly PromptScope _scope = new();

    public uiFriendTests() => _scope.Game.App.SetServerTime(Now);

    public void Dispose() => _scope.Dispose();

    private uiManager Ui => _scope.Ui;

    private uiFriend Friends => Ui.GetFriendWnd()!;

    private SceneNode Find(string path) => Friends.Node.Find(path)!;

    /// <summary>
    /// Looks up the row by its index in the list, so the dialog must have been opened and its rows
    /// laid out.
    /// </summary>
    private SceneNode Cell(int idx) => Friends._loopScrollRect!.CellOf(idx)!;

    private static string Text(SceneNode cell, string path) => cell.Find(path)!.GetComponent<UiLabel>()!.text;

    /// <summary>
    /// Expected texts are looked up in the current language, so the assertions hold whichever
    /// language the scope starts in.
    /// </summary>
    private string Game(uint id) => DataManager.Instance!.GetGameText(id, DataManager.Instance.GetLanguageCode(), string.Empty);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _scope.Runtime.RunFrame(1f / 30f);
        }
    }

    /// <summary>A logged-in social network with friends a, b and c; a and b are known to the server.</summary>
    private LoggedInSns SocialFriends()
    {
        // The dialog finds the social network through this component in the scene; no further
        // registration is made here.
        var sns = _scope.Runtime.Scene.CreateNode("LoggedInSns").AddComponent<LoggedInSns>();
        foreach (var key in new[] { "a", "b", "c" })
        {
            sns.Friends.Add(new stFriend { _strSNSKey = "key-" + key, _strSNSName = "Sns " + key });
        }

        // Only friend a gets packed player data, which the player view needs to open.
        var other = new PvpPlayer();
        other.Create(string.Empty);
        other.SetName("Anna");
        var data = DataManager.Instance!;
        // Three days and five seconds before Now, so the age in whole days is 3. The _keyvalue of
        // 37 is shown as level 37 and also sets the hiring rate.
        data.AddFriendInfo(new PlayerInfo { _idPlayer = 5, _strPFKey = "key-a", _name = "Anna", _keyvalue = 37, _lastUpdateTime = Now - 3 * 86400 - 5, _playerdata = other.PackToJsonData(true) });
        // Ten minutes ago still counts as online. The markup in the name checks that it is escaped
        // and not applied as formatting.
        data.AddFriendInfo(new PlayerInfo { _idPlayer = 6, _strPFKey = "key-b", _name = "<i>Bo</i>", _keyvalue = 150, _lastUpdateTime = Now - 600 });
        return sns;
    }

    private void Open(eFriendOption op = eFriendOption.eFriendOptionView, uint mine = 0)
    {
        Ui.ShowDialog(eUIGameWndType.eDialogFriendType);
        // View mode is not set here: the dialog is expected to open in it, even after an earlier
        // opening for hiring. SetOption follows ShowDialog for the hire mode.
        if (op == eFriendOption.eFriendOptionEmpoly)
        {
            Friends.SetOption(op, mine);
        }

        // Ten frames give the dialog time to reach full scale, which one test checks, and the list
        // time to lay out its rows.
        Frames(10);
    }

    /// <summary>
    /// The stage counts reward steps done: at 0 both markers show, at 1 only the one on sharing, at
    /// 2 neither.
    /// </summary>
    [Theory]
    [InlineData(0u, true, true)]
    [InlineData(1u, false, true)]
    [InlineData(2u, false, false)]
    public void WithoutASocialLoginTheListIsEmptyAndOnlyTheLoginButtonIsOffered(uint stage, bool loginMarker, bool shareMarker)
    {
        _scope.Hero._uFBLoginReward = stage;
        Open();

        Assert.Equal(0, Friends._loopScrollRect!.Count);
        Assert.Equal((true, false, false), (Friends._btnFacebook!.ActiveSelf, Friends._btnInvite!.ActiveSelf, Friends._btnShare!.ActiveSelf));
        Assert.Equal(loginMarker, Find("Button (Login)/reward").ActiveSelf);
        Assert.Equal(shareMarker, Find("Button (Share)/reward").ActiveSelf);
        Assert.Equal(1f, Friends.Node.LocalScale.X, 3);

        // The tap closes the dialog, and since this is view mode the mine window must not come up.
        _scope.Probe.Tap(Friends._btnFacebook);
        Assert.False(Friends.IsShow);
        Assert.False(Ui.GetWnd(eUIGameWndType.eDialogMineType)!.IsShow);
    }

    [Fact]
    public void InViewModeEachFriendOffersViewAndOnlyOneWithARecordOpensThePlayerView()
    {
        var sns = SocialFriends();
        Open();

        Assert.Equal(3, Friends._loopScrollRect!.Count);
        Assert.Equal((false, true), (Friends._btnFacebook!.ActiveSelf, Friends._btnShare!.ActiveSelf));
        Assert.Equal(("Sns a", "Anna", "LV.37", "3" + Game(uiFriendCellCallback.TextDaysAgo)),
            (Text(Cell(0), "name"), Text(Cell(0), "nickname"), Text(Cell(0), "lev"), Text(Cell(0), "online")));
        Assert.Equal((UiRichText.Escape("<i>Bo</i>"), Game(uiFriendCellCallback.TextOnline)), (Text(Cell(1), "nickname"), Text(Cell(1), "online")));
        // Friend c has no PlayerInfo record, so the level stays at the loading text and the
        // nickname is empty.
        Assert.Equal(("loading...", ""), (Text(Cell(2), "lev"), Text(Cell(2), "nickname")));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Game(uiFriendCellCallback.TextView), Text(Cell(i), "Button (Option)/txt")));

        // Rows c and b are tapped first, while the player view is still closed, to prove they open
        // nothing: c has no record, and b's record carries no player data.
        _scope.Probe.Tap(Cell(2).Find("Button (Option)")!);
        _scope.Probe.Tap(Cell(1).Find("Button (Option)")!);
        Assert.False(Ui.GetPlayerViewWnd()!.IsShow);
        _scope.Probe.Tap(Cell(0).Find("Button (Option)")!);
        Assert.True(Ui.GetPlayerViewWnd()!.IsShow);
        Assert.Equal(5u, Ui.GetPlayerViewWnd()!.GetPlayerInfo()!._idPlayer);

        Ui.HideDialog(eUIGameWndType.eDialogPlayerView);
        _scope.Probe.Tap(Friends._btnShare);
        Assert.Equal((uiFriend.ShareTitle, uiFriend.ShareText, string.Empty, GameSettings.Instance.Social.SharePictureUrl), Assert.Single(sns.Shares));
    }

    [Fact]
    public void InHireModeAFriendStaffsTheMineTheSaveKeepsItAndTheMineWindowReturns()
    {
        SocialFriends();
        // Friend b already works in mine 0 when the dialog opens for mine 2, so b's button is grey
        // and disabled: a friend staffs one mine at a time.
        _scope.Hero.GetMine(0)!._strSNSEmploy = "key-b";
        Open(eFriendOption.eFriendOptionEmpoly, 2);

        Assert.Equal((eFriendOption.eFriendOptionEmpoly, 2u), (Friends.GetOption(), Friends.GetOptionData()));
        var hired = Cell(1).Find("Button (Option)")!;
        Assert.Equal(Game(uiFriendCellCallback.TextHired), Text(Cell(1), "Button (Option)/txt"));
        Assert.Equal((true, false), (hired.GetComponent<UiImage>()!.grey, hired.GetComponent<UiButton>()!.interactable));
        Assert.Equal(Game(uiFriendCellCallback.TextHire), Text(Cell(0), "Button (Option)/txt"));
        Assert.False(Cell(0).Find("Button (Option)")!.GetComponent<UiImage>()!.grey);

        _scope.Probe.Tap(Cell(0).Find("Button (Option)")!);

        var mine = _scope.Hero.GetMine(2)!;
        // The rate is the friend's _keyvalue in hundredths: 37 gives 0.37.
        Assert.Equal(("key-a", 0.37f), (mine._strSNSEmploy, mine._fEmployAddRate));
        Assert.False(Friends.IsShow);
        Assert.True(Ui.GetWnd(eUIGameWndType.eDialogMineType)!.IsShow);

        // The hire is in the save at once.
        var saved = new UserData(SavedObject.ReadFrom(_scope.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();
        // The player is read back from the stored file into a separate UserData, so a change made
        // only to the live hero would fail here.
        Assert.Equal(("key-a", 0.37f), (saved.GetMine(2)!._strSNSEmploy, saved.GetMine(2)!._fEmployAddRate));
    }

    [Fact]
    public void LeavingInHireModeReturnsToTheMineWindowAndTheNextOpeningViews()
    {
        SocialFriends();
        Open(eFriendOption.eFriendOptionEmpoly, 1);

        _scope.Probe.Tap(Find("Button (Leave)"));
        Assert.True(Ui.GetWnd(eUIGameWndType.eDialogMineType)!.IsShow);
        // Leaving takes the same way back to the mine window as a hire, but must not staff the
        // mine.
        Assert.Equal(string.Empty, _scope.Hero.GetMine(1)!._strSNSEmploy);

        Ui.HideDialog(eUIGameWndType.eDialogMineType);
        Open();
        Assert.Equal(eFriendOption.eFriendOptionView, Friends.GetOption());
        Assert.Equal(Game(uiFriendCellCallback.TextView), Text(Cell(0), "Button (Option)/txt"));
    }

    /// <summary>
    /// A social network that reports a login and serves friends from a list. Shares are recorded
    /// instead of sent, so a test can compare their arguments.
    /// </summary>
    private sealed class LoggedInSns : SnsManager
    {
        public List<stFriend> Friends { get; } = new();

        public List<(string Title, string Context, string Url, string Img)> Shares { get; } = new();

        public override bool FB_IsLoggedIn() => true;

        public override int GetFriendAmount() => Friends.Count;

        /// <summary>
        /// An index outside the list gives null instead of throwing.
        /// </summary>
        public override stFriend? GetFriendByIdx(int idx) => idx >= 0 && idx < Friends.Count ? Friends[idx] : null;

        public override void SharedImg(string title, string context, string url, string imgurl) => Shares.Add((title, context, url, imgurl));
    }
}
