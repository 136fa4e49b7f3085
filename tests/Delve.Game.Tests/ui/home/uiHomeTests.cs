/*
 * Drives the home window of a running game through its node tree and checks what a player would
 * see: read-outs, notice dots, buttons, the talk bubble, the defeat panel and the loading mask.
 * Most tests start from AtHome, write the hero's or a record's fields directly, step frames so
 * that the window refreshes, and then read labels and visibility by path. Where a check follows an
 * action with no frames between, the change has to happen within the call itself. Two tests build
 * a bare GameScope instead, because they need the loading mask still up. Each test owns its scope
 * and disposes it, and reads singletons such as DataManager.Instance only once the scope exists.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiHomeTests
{
    /// <summary>
    /// Label and Shown put this in front of their path, so theirs start below the window; Probe.Tap
    /// and Probe.Find are given the full path.
    /// </summary>
    private const string Window = "UI/Wnd(0)";

    /// <summary>A loaded game with its hero at home, the new hero's story closed and a world address to send to.</summary>
    private static PromptScope AtHome()
    {
        // The caller owns the returned scope and has to dispose it, which is why each test takes
        // it with a using declaration.
        var scope = new PromptScope();
        scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        scope.Game.App.GetNetwork().SetServerBaseUrl("http://127.0.0.1:9/delve/1_5_3/server_1_1");
        // The loading mask goes half a second after the hero exists.
        scope.Game.RunUntil(() => !scope.Ui.GetHomeWnd()!.IsLoadingMaskShown, 60, "the loading mask to go");
        return scope;
    }

    /// <summary>
    /// A frame is a thirtieth of a second, so 30 frames are one second and 10 a third of one; the
    /// waits in the tests are counted on this step.
    /// </summary>
    private static void Frames(PromptScope scope, int frames) => scope.Runtime.Step(frames, 1f / 30f);

    private static uiHome Home(PromptScope scope) => scope.Ui.GetHomeWnd()!;

    /// <summary>
    /// Reads the text without asking whether the label is visible; a test that cares about that
    /// calls Shown as well.
    /// </summary>
    private static string Label(PromptScope scope, string path) => scope.Probe.Find(Window + "/" + path)!.GetComponent<UiLabel>()!.text;

    /// <summary>
    /// The node has to exist even while hidden: a wrong path is a mistake in the test, not a way to
    /// say "not shown".
    /// </summary>
    private static bool Shown(PromptScope scope, string path) => scope.Probe.IsVisible(scope.Probe.Find(Window + "/" + path)!);

    [Fact]
    public void TheReadOutsShowTheHerosAmountsAfterAGainAndTheMaskIsGone()
    {
        using var scope = AtHome();
        var hero = scope.Hero;
        scope.Game.App.SetServerTime(1_800_000_000);
        hero.AddMoney(1234);
        hero.AddGem(56);
        hero.SetEnergy(3);
        hero.AddEnergy(0);
        Frames(scope, 30);

        Assert.False(Home(scope).IsLoadingMaskShown);
        // The expected text comes from the hero's total, not from the 1234 just added, so money
        // the hero started with does no harm.
        Assert.Equal(GameApplication.GetKMBTxt(hero.GetMoney()), Label(scope, "Top/Money/Value"));
        Assert.Equal(GameApplication.GetKMBTxt(hero.GetGem()), Label(scope, "Top/Gem/Value"));
        Assert.Equal(hero.GetLevel().ToString(System.Globalization.CultureInfo.InvariantCulture), Label(scope, "Top/Head/Level"));
        // The left half is the 3 set above and the right half comes from the config table, so a
        // changed maximum does not break the test.
        Assert.Equal("3/" + DataManager.Instance!.GetGameConfig()._uEnergyMax, Label(scope, "Top/Energy/Value"));
        Assert.True(Shown(scope, "Top/Energy/Time"));
        // Pins the form only: "04:59" passes and "4:59" fails, while the time itself is left open.
        Assert.Matches(@"^\d\d:\d\d$", Label(scope, "Top/Energy/Time"));
        Assert.Equal(GameApplication.GetKMBTxt((int)hero.GetFightVaule()), Label(scope, "Top/FightValue/Value"));
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void GoldIsRedOnlyWhenItEqualsTheGoldMinesStoreMaximum()
    {
        using var scope = AtHome();
        var hero = scope.Hero;
        var mine = hero.GetMine((int)eMineType.eMineGold)!;
        var label = scope.Probe.Find(Window + "/Top/Money/Value")!.GetComponent<UiLabel>()!;
        // Adds just the difference, so the balance lands on the maximum whatever the hero held:
        // with 200 in hand and a maximum of 1000 it adds 800. The assert below confirms the
        // landing before the colour is judged.
        hero.AddMoney((int)mine.GetStoreValueMax() - hero.GetMoney());
        Frames(scope, 10);
        Assert.Equal((int)mine.GetStoreValueMax(), hero.GetMoney());
        Assert.Equal(new Vector4(1, 0, 0, 1), label.color);

        // Red must not stick: once extra money is set, the same label has to be white again within
        // ten frames.
        hero.SetExtMoney(5);
        Frames(scope, 10);
        Assert.Equal(Vector4.One, label.color);
    }

    [Fact]
    public void TheMissionAndAchievementDotsFollowTheirRecords()
    {
        using var scope = AtHome();
        var task = scope.Hero.GetTask();
        var achievements = scope.Hero.GetArchievement();
        // Progress and tasks are parallel lists, so entry i here belongs to entry i of
        // _listCurrentTask. Zeroing them, and the achievement values after them, gives a known
        // start with both dots off.
        for (int i = 0; i < task._listCurrentTaskData.Count; i++)
        {
            task._listCurrentTaskData[i] = 0;
        }

        Array.Clear(achievements._arrVal);
        Frames(scope, 30);
        Assert.Equal(0u, task.GetCanFinishTaskAmount());
        Assert.False(Shown(scope, "Mission/new"));
        Assert.False(Shown(scope, "Achievement/new"));

        // Progress equal to the task's own _tagData makes that task finishable, whatever target
        // the table holds.
        task._listCurrentTaskData[0] = task._listCurrentTask[0]._tagData;
        achievements.OnValChange(eAchievementType.eATPlayerLevel, 1000);
        Frames(scope, 30);
        Assert.True(Shown(scope, "Mission/new"));
        Assert.True(Shown(scope, "Achievement/new"));

        task._listCurrentTaskData[0] = 0;
        Array.Clear(achievements._arrVal);

        // Closing a dialog refreshes the dots at once.
        scope.Ui.ShowDialog(eUIGameWndType.eDialogMissionType);
        scope.Ui.HideDialog(eUIGameWndType.eDialogMissionType);
        // No frame is stepped after the dialog closes, so a refresh that runs only with the frames
        // would leave both dots on and fail here.
        Assert.False(Shown(scope, "Mission/new"));
        Assert.False(Shown(scope, "Achievement/new"));
    }

    [Fact]
    public void TheRankingDotGoesWithTheFirstVisitAndThePetButtonWaitsForAPet()
    {
        using var scope = AtHome();
        Frames(scope, 30);
        Assert.True(Shown(scope, "Rank/new"));
        Assert.True(Shown(scope, "PetWaiting"));
        Assert.False(Shown(scope, "Pet"));

        // The tap itself counts as the visit: the dialog is closed again and the dot checked
        // without stepping a frame.
        scope.Probe.Tap(Window + "/Rank");
        scope.Ui.HideDialog(eUIGameWndType.eDialogRankType);
        Assert.False(Shown(scope, "Rank/new"));

        scope.Probe.Tap(Window + "/PetWaiting");
        // The wording is looked up by the same id the window exposes, so the test checks which
        // text is shown and survives an edit of the text.
        Assert.Equal(DataManager.Instance!.GetGameText(uiHome.TextFirstPet, 0, string.Empty), scope.Ui.GetNotify()!.TipText);
        Assert.Equal(new Vector4(0, 1, 0, 1), scope.Ui.GetNotify()!.TipColor);
    }

    /// <summary>
    /// Each row pairs a button's path below the window with the dialog it must open. VIP and
    /// ReferralCode lead to the same dialog, and the pet row names the inner button, not its
    /// holder.
    /// </summary>
    [Theory]
    [InlineData("Mission", eUIGameWndType.eDialogMissionType)]
    [InlineData("Achievement", eUIGameWndType.eDialogAchievementType)]
    [InlineData("Rank", eUIGameWndType.eDialogRankType)]
    [InlineData("Setting", eUIGameWndType.eDialogSettingType)]
    [InlineData("Friend", eUIGameWndType.eDialogFriendType)]
    [InlineData("LoginReward", eUIGameWndType.eDialogLoginReward)]
    [InlineData("Notify", eUIGameWndType.eDialogBoardType)]
    [InlineData("Slot", eUIGameWndType.eDialogSlotType)]
    [InlineData("VIP", eUIGameWndType.eDialogOffsaleType)]
    [InlineData("ReferralCode", eUIGameWndType.eDialogOffsaleType)]
    [InlineData("Store", eUIGameWndType.eDialogStoreType)]
    [InlineData("Pet/Button (Pet)", eUIGameWndType.eDialogPet)]
    public void EachButtonOpensItsSlot(string button, eUIGameWndType slot)
    {
        using var scope = AtHome();
        var node = scope.Probe.Find(Window + "/" + button)!;
        // Only the pet row needs a pet; the hero receives it before the buttons are forced
        // visible, so the frames stepped here cannot hide them again.
        if (slot == eUIGameWndType.eDialogPet)
        {
            scope.Hero.OnGetPet(1000000);
            Frames(scope, 10);
        }

        // The friend, notice and pet buttons hide by the hero's state; they are shown here to be tapped.
        for (var n = node; n != null && n != Home(scope).Node; n = n.Parent)
        {
            // Walks from the button up to just below the home node, since one inactive parent is
            // enough to keep a button from being seen. The tap follows with no frame between, so
            // the window has no chance to hide it again.
            n.SetActive(true);
        }

        scope.Probe.Tap(node);
        Assert.True(scope.Ui.GetWnd(slot)!.IsShow);
        Assert.True(scope.Ui.IsDialogMaskShown);
        Assert.Empty(scope.Game.Errors);
    }

    /// <summary>
    /// The rows stand on both sides of the two limits. Best level 29 is refused and 30 let in; at
    /// level 30 floor 15 still opens and floor 16 does not. The hint is a text id, and null means
    /// the tower opens and the notice is not checked.
    /// </summary>
    [Theory]
    [InlineData(29u, 1u, false, "1121")]
    [InlineData(30u, 1u, true, null)]
    [InlineData(30u, 15u, true, null)]
    [InlineData(30u, 16u, false, "1111")]
    public void TheTowerOpensFromItsLevelUntilTheLastFloorIsCleared(uint best, uint floor, bool opens, string? hint)
    {
        using var scope = AtHome();
        scope.Hero._uMaxMapLevel = best;
        scope.Hero.SetTowerPveLev(floor);
        Frames(scope, 10);
        // The label under the tower belongs to the level limit alone: it is expected for the row
        // with hint 1121 and not for floor 16, which is refused as well but with hint 1111.
        Assert.Equal(!opens && hint == "1121", Shown(scope, "Tower/txt"));

        scope.Probe.Tap(Window + "/Tower");
        Assert.Equal(opens, scope.Ui.GetWnd(eUIGameWndType.eDialogTowerPve)!.IsShow);
        var notify = scope.Ui.GetNotify()!;
        if (hint != null)
        {
            Assert.Equal(DataManager.Instance!.GetGameText(uint.Parse(hint, System.Globalization.CultureInfo.InvariantCulture), 0, string.Empty), notify.TipText);
            // The two refusals differ in colour too: red for the level too low, green for the
            // floors all cleared.
            Assert.Equal(hint == "1121" ? new Vector4(1, 0, 0, 1) : new Vector4(0, 1, 0, 1), notify.TipColor);
        }
    }

    [Fact]
    public void TheEleventhTapOnTheHiddenSpotSendsOneLogReportWithNoSecretInItOrInTheLog()
    {
        using var scope = AtHome();
        const string password = "hunter2-secret";
        const string code = "BACKUP-CODE-123";
        var prefs = scope.Runtime.Preferences;
        // The stored id joins a name and a password with a dash; the uuid checked below is only
        // the part in front of that dash.
        prefs.SetText(UserData.DeviceIdKey, "ann@mail.example-" + password);
        prefs.SetText(Network.RecoveryKeyPreference, code);
        // Plants both secrets in the log before the report is made, so the report's log text has
        // something to mask.
        scope.Runtime.Log.Error("a failure that quotes " + password + " and " + code);
        Frames(scope, 1);
        var logged = new List<string>();
        // Subscribed only after the planted error, so the list holds what is logged from here on.
        // Earlier, the test's own line would fail the checks on it.
        scope.Runtime.Log.Subscribe(e => logged.Add(e.Text));

        for (int i = 0; i < 10; i++)
        {
            scope.Probe.Tap(Window + "/LogSpot");
        }

        // Ten taps send nothing; the next one has to send exactly one post.
        Assert.Empty(scope.Transport.Posts);
        scope.Probe.Tap(Window + "/LogSpot");
        var post = Assert.Single(scope.Transport.Posts);
        var request = JsonNode.Parse(post.Text)!;
        Assert.Equal("xlog", (string?)request["rc"]);
        Assert.Equal("ann@mail.example", (string?)request["uuid"]);
        Assert.Equal(scope.Hero._idPlayer, (uint)request["playerid"]!);
        Assert.Equal(scope.Hero.PackToJsonData(false), (string?)request["data"]);
        // The planted line must still be in the report with its secrets gone. Without this check,
        // a report that dropped the log altogether would pass the two that follow.
        Assert.Contains("a failure that quotes", (string?)request["log"], StringComparison.Ordinal);
        Assert.DoesNotContain(password, post.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(code, post.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(logged, line => line.Contains(password, StringComparison.Ordinal) || line.Contains(code, StringComparison.Ordinal));
        // Sending must not write the request to the log either, or each report would carry the
        // ones before it.
        Assert.DoesNotContain(logged, line => line.Contains("xlog", StringComparison.Ordinal));

        // The count starts again: the 22nd tap sends the second report.
        for (int i = 0; i < 10; i++)
        {
            scope.Probe.Tap(Window + "/LogSpot");
        }

        // Still the one post after 21 taps, so the count went back to zero at the eleventh and did
        // not stay above its limit.
        Assert.Single(scope.Transport.Posts);
        scope.Probe.Tap(Window + "/LogSpot");
        Assert.Equal(2, scope.Transport.Posts.Count);
    }

    [Fact]
    public void WithNoTipTextsTheLoadingTipIsRetriedOnlyByItsRepeat()
    {
        // Built without the shipped content, unlike the last test of this class, so there is no
        // tip text to find and the mask stays up.
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        scope.Ui.ShowWnd(eUIGameWndType.eUIHomeType);
        scope.Runtime.RunFrame(1f / 30f);
        var home = scope.Ui.GetHomeWnd()!;
        Assert.True(home.IsLoadingMaskShown);
        Assert.Equal(CommonDefine.VersionText, new UiProbe(scope.Runtime).Find(Window + "/Window(Loading)/Version")!.GetComponent<UiLabel>()!.text);
        Assert.True(home.IsInvoking(nameof(uiHome.ResetLoadingTips)));
        // 200 frames are about 6.7 seconds. The tip is still empty afterwards and the repeat still
        // pending, so finding no text neither ends the repeat nor throws.
        scope.Runtime.Step(200, 1f / 30f);
        Assert.Equal(string.Empty, home._uiLoadingTips!.text);
        Assert.True(home.IsInvoking(nameof(uiHome.ResetLoadingTips)));
    }

    [Fact]
    public void ACoveringDialogHidesTheTownCentreHalfASecondLaterAndClosingItShowsItAgain()
    {
        using var scope = AtHome();
        var centre = Home(scope)._home3D!.FindChild(uiHome.TownCentreName)!;
        // Takes the first dialog type for which CoversScreen is true, so the test names none.
        // Range wants a count, hence the window count less the first dialog's number; First throws
        // if no dialog covers the screen.
        var covering = Enumerable.Range((int)eUIGameWndType.eDialogBegin, uiManager.WindowCount - (int)eUIGameWndType.eDialogBegin)
            .Select(i => (eUIGameWndType)i)
            .First(uiManager.CoversScreen);
        scope.Ui.ShowDialog(covering);
        // Ten frames are 0.33 seconds, short of the half second; the next ten make it 0.67, past
        // it.
        Frames(scope, 10);
        Assert.True(centre.ActiveSelf);
        Frames(scope, 10);
        Assert.False(centre.ActiveSelf);

        scope.Ui.HideDialog(covering);
        // Checked with no frame stepped: hiding waits, but coming back does not.
        Assert.True(centre.ActiveSelf);
    }

    [Fact]
    public void OpeningHomeTwiceLeavesOneShakeTimerPerButton()
    {
        using var scope = AtHome();
        var home = Home(scope);
        Assert.True(home.IsInvoking(nameof(uiHome.ShakeGiftBox)));
        Assert.True(home.IsInvoking(nameof(uiHome.ShakePetBtn)));
        // The number of all timers waiting for this window is the baseline. Showing it twice more
        // must leave it unchanged, so Show has to replace or keep its repeats and not stack new
        // ones.
        int pending = scope.Runtime.Timers.PendingCountOf(home);
        home.Show();
        home.Show();
        Assert.Equal(pending, scope.Runtime.Timers.PendingCountOf(home));
        home.Hide();
        Assert.False(home.IsInvoking(nameof(uiHome.ShakeGiftBox)));
    }

    [Fact]
    public void TheHomePetStandsInTownOnTheTownspeoplesLayer()
    {
        using var scope = AtHome();
        // The first pet follows, and the change of following pet puts it in town.
        scope.Hero.OnGetPet(1000000);
        var home = Home(scope);
        var model = home._objPetModel!;
        Assert.Equal(uiHome.HomePetName, model.Parent!.Name);
        // The model is put in front of its descendants so that its own layer is checked along with
        // theirs.
        Assert.All(model.Descendants().Prepend(model), n => Assert.Equal(uiHome.NpcLayer, n.Layer));

        home.ShowHomePet();
        // Any one of three outcomes will do: the old model destroyed, taken off its parent, or no
        // longer the one the window holds. What may not happen is that it stays attached as the
        // current model.
        Assert.True(model.IsDestroyed || model.Parent == null || !ReferenceEquals(model, home._objPetModel));
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void FaceZeroNeverTalksAndAnEmptyTalkTextLeavesTheBubbleHidden()
    {
        using var scope = AtHome();
        var home = Home(scope);
        // One silent call would prove little, since a call may also end without talk on a face
        // that can talk; hence fifty tries.
        for (int i = 0; i < 50; i++)
        {
            home.CheckAITalking(0);
            Assert.False(home._tfTalking!.ActiveSelf);
        }

        bool shown = false;
        for (int i = 0; i < 50; i++)
        {
            home.CheckAITalking(2);
            // Gathers over all tries: one appearance of the bubble is enough to set it.
            shown |= home._tfTalking!.ActiveSelf;
        }

        // The text table decides what is expected: with an empty text the bubble must stay hidden
        // in all fifty tries, with a filled one it must have come up at least once.
        Assert.Equal(DataManager.Instance!.GetGameText(uiHome.TextTalkFirst + 20, 0, string.Empty).Length > 0, shown);
    }

    /// <summary>
    /// The match is on the whole value. The second row is the done value shifted down by a bit; the
    /// third keeps every done bit and adds bit 27, and is refused too, so a test that only asks
    /// whether the done bits are set would fail here.
    /// </summary>
    [Theory]
    [InlineData(uiHome.TutorialDoneFlags, true)]
    [InlineData(uiHome.TutorialDoneFlags >> 1, false)]
    [InlineData(uiHome.TutorialDoneFlags | (1u << 27), false)]
    public void BackFromTheBackgroundWithExactlyTheTutorialDoneTheHomeOffersTheVipPass(uint flags, bool offered)
    {
        using var scope = AtHome();
        DataManager.Instance!.SetLearnFlag(flags);
        scope.Runtime.SetAppPaused(true);
        // Going to the background offers nothing by itself; the offer belongs to the return and is
        // there without a frame being stepped.
        Assert.False(scope.Ui.GetWnd(eUIGameWndType.eDialogOffsaleType)!.IsShow);
        scope.Runtime.SetAppPaused(false);
        Assert.Equal(offered, scope.Ui.GetWnd(eUIGameWndType.eDialogOffsaleType)!.IsShow);
    }

    [Fact]
    public void TheDefeatPanelFadesInOverTheFirstSecondAfterHomeOpens()
    {
        using var scope = AtHome();
        var home = Home(scope);
        // Only prepares the panel, with its text fully transparent; the fade is started by the
        // ShowWnd call below.
        home.ShowLossTip();
        Assert.Equal(0f, home._txtLossStory!.color.W);
        scope.Ui.ShowWnd(eUIGameWndType.eUIHomeType);
        // 15 frames are half a second, so the opacity should be near 0.5; the wide band allows for
        // a frame more or less.
        Frames(scope, 15);
        float half = home._txtLossStory.color.W;
        Assert.InRange(half, 0.3f, 0.7f);
        // Both labels have to fade together, so the second is compared with the first and not with
        // a number.
        Assert.Equal(half, home._imgLosse!.FindChild("tip")!.GetComponent<UiLabel>()!.color.W);
        // Now 45 frames, 1.5 seconds, have passed and the one-second fade must be complete.
        Frames(scope, 30);
        Assert.InRange(home._txtLossStory.color.W, 0.9f, 1f);

        scope.Probe.Tap(Window + "/Loss");
        Assert.False(home._imgLosse.ActiveSelf);
    }

    [Fact]
    public void OnTheStorageFaceTheBubbleStandsByTheTownspersonWhoTalks()
    {
        using var scope = AtHome();
        var home = Home(scope);
        var ui = scope.Runtime.Ui;
        // Makes the notice board's button visible, so that the left bubble has something to keep
        // clear of.
        home.Node.FindChild("Notify")!.SetActive(true);
        // Keyed by the bubble's offset, so repeated talk at one place fills a single entry.
        var places = new Dictionary<Vector2, UiBox>();
        // Who talks, and whether anyone does, varies by call; the loop tries until both places are
        // seen. The limit of 400 lets a missing place fail in the asserts below and not hang the
        // test.
        for (int i = 0; i < 400 && places.Count < 2; i++)
        {
            // Clears the bubble of the try before, so that ActiveSelf speaks for this call alone.
            home.HideTalking();
            home.CheckAITalking(1);
            if (home._tfTalking!.ActiveSelf)
            {
                places[home._tfTalking.GetComponent<UiRect>()!.offset] = ui.GetBox(home._tfTalking);
            }
        }

        // The left townsperson's place (-280, 40) would put the 360-wide bubble 100 past the screen's left edge
        // and over the notice board's button: it moves right just past that button, a margin from it.
        var notices = ui.GetBox(home.Node.FindChild("Notify")!);
        // Also fails if only the (0, 40) place came up, since then no entry is left to pick.
        var left = Assert.Single(places, p => p.Key != new Vector2(0, 40));
        Assert.Contains(new Vector2(0, 40), places.Keys);
        Assert.Equal(notices.Right + uiHome.TalkScreenMargin, left.Value.X, 0.01f);
        Assert.Equal(40f, left.Key.Y);
        // Counts only buttons a player can see: active, with a sprite and some opacity. Bare touch
        // areas may lie under the bubble.
        var buttons = home.Node.Descendants().Where(n => n.ActiveInHierarchy && n.GetComponent<UiButton>() != null
            && n.GetComponent<UiImage>() is { color.W: > 0f } image && image.sprite.Length > 0).ToList();
        // An overlap needs both width and height above zero, so boxes that merely touch at an edge
        // pass.
        Assert.All(buttons, b => Assert.False(ui.GetBox(b).Intersect(left.Value) is { Width: > 0f, Height: > 0f }, b.Name + " lies under the bubble"));
        // The loop ended on a try that brought the bubble up; 301 frames, just over ten seconds,
        // later it must have gone by itself.
        Frames(scope, 301);
        Assert.False(home._tfTalking!.ActiveSelf);
    }

    /// <summary>
    /// Level 1 with nothing to spend shows no tip. The second row gets it from level 10 with no
    /// active skill, the third from three unspent points at level 1, so each cause is tried alone.
    /// </summary>
    [Theory]
    [InlineData(1u, 0u, false)]
    [InlineData(10u, 0u, true)]
    [InlineData(1u, 3u, true)]
    public void TheHeadTipAsksForUnspentPointsOrTooFewSkills(uint level, uint attrPoints, bool shown)
    {
        using var scope = AtHome();
        var hero = scope.Hero;
        hero._uLevel = level;
        hero._uLeaveAttrPoints = attrPoints;
        hero._uLeaveSkillPoints = 0;
        // Guards the rows: if a new hero had active skills, the level 10 row would no longer test
        // for too few.
        Assert.Equal(0u, hero.GetPlayerSkill().GetActiveSkillAmount());
        Frames(scope, 10);
        Assert.Equal(shown, Shown(scope, "Top/Head/HeadTip"));
    }

    [Fact]
    public void TheLoginRewardDotShowsWhileADailyOrAConsecutiveRewardIsOpen()
    {
        using var scope = AtHome();
        var hero = scope.Hero;
        Frames(scope, 10);
        Assert.True(Shown(scope, "LoginReward/new"));

        // Marks all login days as claimed, which closes the daily reward, and puts the run at 4,
        // one short of the first run reward.
        hero._uLoginDaysRewardDays = hero._uLoginDays;
        hero._uContinueLoginDays = 4;
        Frames(scope, 10);
        Assert.False(Shown(scope, "LoginReward/new"));

        hero._uContinueLoginDays = 5;
        Frames(scope, 10);
        Assert.True(Shown(scope, "LoginReward/new"));
        // Step 1 says the first run reward is taken; a run of 5 is then not enough for the next
        // one.
        hero._uContinueLoginDaysRewardStep = 1;
        Frames(scope, 10);
        Assert.False(Shown(scope, "LoginReward/new"));
    }

    [Fact]
    public void TheAdvertButtonShowsOnlyWhileAnAdvertIsReadyAndATapPlaysItForItsEnergy()
    {
        using var scope = AtHome();
        Frames(scope, 10);
        Assert.False(Shown(scope, "RewardVideo"));

        // As the developer setting read at start-up would.
        GameSettings.Instance.Ads.TestAdvert = true;
        // Run again so that the setting changed just above takes effect.
        AdsManager.Instance!.VIDEOAD_Initialize();
        scope.Hero.SetEnergy(0);
        Frames(scope, 10);
        Assert.True(Shown(scope, "RewardVideo"));

        scope.Probe.Tap(Window + "/RewardVideo");
        var panel = scope.Ui.Node.FindChild("TestAdvert");
        Assert.NotNull(panel);
        // Opening the advert pays nothing yet; the energy comes only with OnClickFinished, and
        // starting from 0 makes the amount exact.
        Assert.Equal(0, scope.Hero.GetEnergy());
        panel!.GetComponent<uiTestAdvert>()!.OnClickFinished();
        Assert.Equal(DataManager.Instance!.GetGameConfig()._uVideoADRewardEnergy, scope.Hero.GetEnergy());
        Assert.Equal(1u, scope.Hero.GetRewardADTimes());
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void TheShareButtonWritesAPictureOfTheScreenAndOffersIt()
    {
        using var scope = AtHome();
        Frames(scope, 10);
        Assert.True(Shown(scope, "Screenshot"));
        var path = scope.Runtime.Data.PathOf(SnsManager.ScreenshotFile);

        scope.Probe.Tap(Window + "/Screenshot");
        // The picture is not expected from the tap alone: two frames pass before the file is read.
        Frames(scope, 2);
        Assert.True(PngEncoder.IsPng(File.ReadAllBytes(path)));
        // Exactly one share is allowed, and it must point at the file just checked.
        Assert.Equal(new[] { ("file", path) }, scope.Runtime.App.Shares);
    }

    [Fact]
    public void TheFriendButtonsStayHiddenWhileTheFriendSystemIsOffAndTheListRequestAsksNothingOfAbsentFriends()
    {
        using var scope = AtHome();
        Frames(scope, 10);
        Assert.True(scope.Game.App.IsHideFriendSystem());
        Assert.False(Shown(scope, "Friend"));
        Assert.False(Shown(scope, "FriendList"));

        // Called directly, because the hidden buttons cannot be tapped.
        Home(scope).OnClickRequestFriendList();
        Assert.Equal(0, SnsManager.Instance!.GetFriendAmount());
        Assert.False(scope.Ui.IsDailogShow());
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void TheBackKeyLeavesAnOpenTowerAndOpensTheExitWindowOverIt()
    {
        using var scope = AtHome();
        // 30 is the lowest best level that opens the tower.
        scope.Hero._uMaxMapLevel = 30;
        scope.Probe.Tap(Window + "/Tower");
        var tower = scope.Ui.GetWnd(eUIGameWndType.eDialogTowerPve)!;
        Assert.True(tower.IsShow);

        // The key waits in the input queue until a frame takes it, hence the single step after it.
        scope.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Key, default, uiManager.BackKey));
        Frames(scope, 1);
        Assert.True(tower.IsShow);
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eDialogSelfAD)!.IsShow);

        // The second press closes only the window on top; the tower below stays open both times.
        scope.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Key, default, uiManager.BackKey));
        Frames(scope, 1);
        Assert.True(tower.IsShow);
        Assert.False(scope.Ui.GetWnd(eUIGameWndType.eDialogSelfAD)!.IsShow);
    }

    [Fact]
    public void TheLoadingMaskCoversTheLoadingOfTheTablesAndItsBarFollowsThePercent()
    {
        // The shipped tables take several frames to load, which gives the bar values between empty
        // and full.
        using var scope = new GameScope(shippedContent: true);
        var home = scope.Ui.GetHomeWnd()!;
        var fills = new List<float>();
        while (!scope.App.IsLoadingCfgFinish())
        {
            Assert.True(home.IsShow);
            Assert.True(home.IsLoadingMaskShown);
            fills.Add(home._uiLoadingBar!.fillAmount);
            // A load that never ends fails here after 100 samples and does not loop for ever.
            Assert.True(fills.Count < 100, "the tables did not load");
            scope.Runtime.Step(1, 1f / 30f);
        }

        Assert.Contains(fills, f => f > 0f && f < 1f);
        // Equal to its own sorted copy means that the bar never moved back; standing still is
        // allowed.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.False(home.IsShow);
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eUICreatePlayerType)!.IsShow);
        Assert.Empty(scope.Errors);
    }
}
