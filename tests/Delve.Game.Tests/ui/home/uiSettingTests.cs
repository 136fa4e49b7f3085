/*
 * Drives the settings window through simulated taps and direct handler calls, then checks what
 * reaches the preferences, the audio volumes, the saved hero and the recorded network requests.
 * Each test builds its own Fixture around a PromptScope, opens the window, acts on it, and
 * disposes the scope at the end. Requests are held by the scope's transport: a test picks a
 * recorded post and calls Reply on it, so the effects of the answer can be asserted on the next
 * line. Hints are read back from the log, and the server clock is set by hand so that time limits
 * can be tested to the second.
 */
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiSettingTests
{
    /// <summary>
    /// Server time at which every fixture starts, in seconds since the Unix epoch. It is a constant
    /// so that attribute rows can use offsets from it, such as Now - 86400.
    /// </summary>
    private const uint Now = 1_800_000_000;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Hides the story dialog so that it cannot lie over the settings window and take the taps,
        /// then sets the clock to Now. The spacing rules for uploads and restores are measured
        /// against that clock.
        /// </summary>
        public Fixture()
        {
            Scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
            // Hints are told apart from other log lines by their prefix, which is cut off: "Hint:
            // Backups too frequent!" is kept as "Backups too frequent!". The full line still goes
            // to Log as well.
            Scope.Runtime.Log.Subscribe(e =>
            {
                Log.Add(e.Text);
                if (e.Text.StartsWith("Hint: ", StringComparison.Ordinal))
                {
                    Hints.Add(e.Text["Hint: ".Length..]);
                }
            });
            // The base URL points at the local machine, so no request built from it names a real
            // server.
            Scope.Game.App.GetNetwork().SetServerBaseUrl("http://127.0.0.1:9/");
            Scope.Game.App.SetServerTime(Now);
        }

        public PromptScope Scope { get; } = new();

        public List<string> Hints { get; } = new();

        public List<string> Log { get; } = new();

        public Player Hero => Scope.Hero;

        public uiSetting Wnd => Scope.Ui.GetSettingWnd()!;

        public void Open() => Scope.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);

        public void Close() => Wnd.OnClickLeave();

        /// <summary>
        /// A wrong path does not fail here: the null is let through and shows up as a null
        /// reference in the test that uses the node.
        /// </summary>
        public SceneNode Node(string path) => Wnd.Node.Find(path)!;

        /// <summary>
        /// One frame runs before the tap so that changes made since the last frame are taken in,
        /// and one after it so that its effects are in place when the caller asserts. Each call
        /// therefore advances the runtime by 2/30 s.
        /// </summary>
        public void Tap(string path)
        {
            Scope.Runtime.RunFrame(1f / 30f);
            Scope.Probe.Tap(Node(path));
            Scope.Runtime.RunFrame(1f / 30f);
        }

        /// <summary>
        /// Sets the text on the input component itself, with no key events, so it also works on an
        /// entry panel that has not been opened.
        /// </summary>
        public void Type(string path, string text) => Node(path).GetComponent<UiInput>()!.SetText(text);

        public string Label(string path) => Node(path).GetComponent<UiLabel>()!.text;

        /// <summary>
        /// Parses all posts recorded since the fixture was made, on each call, and keeps those
        /// whose rc matches. A post without rc is skipped, but a body that is not a JSON object
        /// throws.
        /// </summary>
        public List<JsonObject> Sent(string rc) => Scope.Transport.Posts
            .Select(p => JsonNode.Parse(p.Text)!.AsObject())
            .Where(r => r["rc"]?.ToString() == rc)
            .ToList();

        /// <summary>
        /// Builds a separate hero from the stored file, so a check against it proves that the
        /// change was written and not just made in memory.
        /// </summary>
        public Player SavedHero() =>
            new UserData(SavedObject.ReadFrom(Scope.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();

        public void Dispose() => Scope.Dispose();
    }

    /// <summary>
    /// Switching off is stored as 1. With music off only the background layer falls to 0 while
    /// ambient stays at 0.5 and UI at 1; with sound off the ambient, UI and run layers fall to 0
    /// while music stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData("Sound/Music", uiSetting.MusicOffKey, 0f, 0.5f, 1f)]
    [InlineData("Sound/Sound", uiSetting.SoundOffKey, 0.5f, 0f, 0f)]
    public void EachSoundSwitchIsStoredAppliedAndShownAgainOnReopening(string path, string key, float background, float ambient, float ui)
    {
        using var f = new Fixture();
        f.Open();

        f.Tap(path);

        // The default of -1 makes a key that was never written fail the check with a value of its
        // own.
        Assert.Equal(1, f.Scope.Runtime.Preferences.GetInt(key, -1));
        var audio = AudioManager.Instance;
        Assert.Equal(background, audio.GetVolume(_eAudioLayer.AudioBackground));
        Assert.Equal(ambient, audio.GetVolume(_eAudioLayer.AudioAmbient));
        Assert.Equal(ui, audio.GetVolume(_eAudioLayer.AudioUI));
        Assert.Equal(ui, audio.GetVolume(_eAudioLayer.AudioRun));

        f.Close();
        // The toggle is turned on while the window is closed, so it can only read off after
        // reopening if Open sets it again from the stored value.
        f.Node(path).GetComponent<UiToggle>()!.isOn = true;
        f.Open();
        Assert.False(f.Node(path).GetComponent<UiToggle>()!.isOn);
        // A second store over the same data shows that the switch was written through, not just
        // held by the first store.
        Assert.Equal(1, new PreferenceStore(f.Scope.Runtime.Data, new PlatformLog()).GetInt(key, -1));
    }

    [Theory]
    [InlineData("Sound/Music", "Music")]
    [InlineData("Sound/Sound", "Effects")]
    [InlineData("Graphic/Low", "Fast")]
    [InlineData("Control/Pad", "Pad")]
    public void ASwitchTurnsByATapOnItsFramedLabelAndItsMarkShowsHowItStands(string path, string caption)
    {
        using var f = new Fixture();
        f.Open();
        f.Scope.Runtime.Step(10, 1f / 30f);
        var toggle = f.Node(path).GetComponent<UiToggle>()!;
        // The starting state differs by switch, so the test compares with the state before the tap
        // and not with a fixed value.
        bool was = toggle.isOn;

        // The tap lands on the node that carries the caption, not on the toggle's path as in
        // Fixture.Tap, so it passes only if the label hands the tap on to its switch.
        f.Scope.Probe.Tap(f.Scope.Probe.FindByText(caption)!);
        f.Scope.Runtime.RunFrame(1f / 30f);

        Assert.NotEqual(was, toggle.isOn);
        Assert.Equal(toggle.isOn, f.Node(path).FindChild(TabMarks.OnChild)!.ActiveSelf);
    }

    /// <summary>
    /// Closing stores either Fantastic or Fastest. A stored Good with no tap comes back as Fastest,
    /// so merely opening and closing the window can change the setting.
    /// </summary>
    [Theory]
    [InlineData("Fantastic", null, "Fantastic")]
    [InlineData("Good", null, "Fastest")]
    [InlineData("Fastest", "Graphic/Best", "Fantastic")]
    [InlineData("Fantastic", "Graphic/Low", "Fastest")]
    public void TheGraphicsChoiceIsAppliedWhenTheWindowCloses(string stored, string? tap, string applied)
    {
        using var f = new Fixture();
        f.Scope.Game.App.SetGraphic(stored);
        f.Open();
        if (tap != null)
        {
            f.Tap(tap);
            // The tap alone must leave the stored value as it was; the write belongs to Close.
            Assert.Equal(stored, f.Scope.Runtime.Preferences.GetText(GameApplication.GraphicKey));
        }

        f.Close();

        Assert.Equal(applied, f.Scope.Runtime.Preferences.GetText(GameApplication.GraphicKey));
    }

    /// <summary>
    /// Unlike the graphics choice, the control mode is written by the tap itself, so it is read
    /// back while the window is still open.
    /// </summary>
    [Fact]
    public void TheControlTabFollowsTheStoredModeAndATapStoresTheOtherAtOnce()
    {
        using var f = new Fixture();
        f.Scope.Game.App.SetControlMoveType(GameApplication.ControlPad);
        f.Open();
        Assert.True(f.Node("Control/Pad").GetComponent<UiToggle>()!.isOn);
        Assert.False(f.Node("Control/Touch").GetComponent<UiToggle>()!.isOn);

        f.Tap("Control/Touch");

        Assert.Equal(GameApplication.ControlTouch, f.Scope.Runtime.Preferences.GetText(GameApplication.ControlMoveKey));
        Assert.False(f.Scope.Game.App.IsPadControlMove());
    }

    [Fact]
    public void APickedFaceIsTheHerosAtOnceSavedAndMarked()
    {
        using var f = new Fixture();
        // Starting from face 0 makes the pick of 7 a real change and gives button 0 a mark that
        // has to go out.
        f.Hero._uFace = 0;
        f.Open();
        f.Tap("context (1)/Button (Face)");
        Assert.True(f.Node("FaceSetting").ActiveSelf);

        f.Tap("FaceSetting/Content/Grid/Button (7)");

        Assert.Equal(7u, f.Hero.GetFace());
        Assert.Equal(7u, f.SavedHero().GetFace());
        Assert.True(f.Node("FaceSetting/Content/Grid/Button (7)/select").ActiveSelf);
        Assert.False(f.Node("FaceSetting/Content/Grid/Button (0)/select").ActiveSelf);
        // The portrait on the card must follow the pick while the face panel is still open.
        Assert.Equal("icons/face_7", f.Node("context (1)/facemask/face").GetComponent<UiImage>()!.sprite);

        f.Tap("FaceSetting/Button (Cancel)");
        Assert.False(f.Node("FaceSetting").ActiveSelf);
    }

    [Fact]
    public void TheCardReadsTheHerosIdNameAndLevel()
    {
        using var f = new Fixture();
        // Server 3 and player 42 read as ID:3042: the server id leads and the player id fills
        // three digits.
        f.Hero._idServer = 3;
        f.Hero._idPlayer = 42;
        f.Hero.SetName("Ada");
        f.Hero._uLevel = 12;
        f.Open();

        Assert.Equal("ID:3042", f.Label("context (1)/Text (ID)"));
        Assert.Equal("Ada", f.Label("context (1)/Text (Name)"));
        Assert.Equal("LV.12", f.Label("context (1)/Text (Level)"));
    }

    /// <summary>
    /// Level 9 is refused with a hint and level 10 passes, so the limit includes 10. A successful
    /// upload also starts the spacing that the end of the test measures.
    /// </summary>
    [Fact]
    public void AManualUploadNeedsLevelTenAndSpacingAndItsReplyShowsAndKeepsTheCode()
    {
        using var f = new Fixture();
        f.Hero._uLevel = 9;
        f.Open();
        f.Tap("context(0)/Button (Upload)");
        Assert.Empty(f.Sent("uploaddata"));
        Assert.Equal("Only heroes above level 10 can back up by hand!", f.Hints[^1]);

        f.Hero._uLevel = 10;
        f.Tap("context(0)/Button (Upload)");
        var upload = Assert.Single(f.Sent("uploaddata"));
        Assert.Equal(f.Hero._idPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture), upload["idplayer"]!.ToString());

        f.Scope.Transport.Posts[^1].Reply("{\"result\":\"success\",\"code\":\"42@k9x\"}");
        // The reply alone opens the code panel. The code must be kept by Credentials and must not
        // appear under the older preference key.
        Assert.True(f.Node("RecoveryCode").ActiveSelf);
        Assert.Equal("42@k9x", f.Label("RecoveryCode/code"));
        Assert.Equal("42@k9x", Credentials.GetRecoveryCode());
        Assert.False(f.Scope.Runtime.Preferences.HasKey(Credentials.OldRecoveryCodePreference));
        // Only the part after the @ is searched for, so a log line that shows just that half of
        // the code fails the check too.
        Assert.DoesNotContain(f.Log, line => line.Contains("k9x", StringComparison.Ordinal));
        f.Tap("RecoveryCode/Button (Close)");
        Assert.False(f.Node("RecoveryCode").ActiveSelf);

        // 600 s after the first upload is too soon; 601 s is not.
        f.Scope.Game.App.SetServerTime(Now + 600);
        // The handler is called directly, so no frame runs between setting the clock and the
        // check.
        f.Wnd.OnClickUploadData();
        Assert.Single(f.Sent("uploaddata"));
        Assert.Equal("Backups too frequent!", f.Hints[^1]);
        f.Scope.Game.App.SetServerTime(Now + 601);
        f.Wnd.OnClickUploadData();
        Assert.Equal(2, f.Sent("uploaddata").Count);
    }

    /// <summary>
    /// The fixture's clock stands at Now, so the rows are 86400 s and 86401 s after the last
    /// restore. Exactly one day is still refused; one second more is sent.
    /// </summary>
    [Theory]
    [InlineData(Now - 86400, false)]
    [InlineData(Now - 86401, true)]
    public void ARestoreFromACodeIsSentOnlyADayAfterTheLast(uint last, bool sent)
    {
        using var f = new Fixture();
        f.Hero._uLastRecoveryDataTime = last;
        f.Open();
        f.Tap("context(0)/Button (Recovery)");
        f.Type("Recovery/code", "42@k9x");

        f.Tap("Recovery/Button (OK)");

        // Restore requests are found by the page they are posted to, not by an rc value as in
        // Sent.
        var requests = f.Scope.Transport.Posts.Where(p => p.Url.EndsWith(Network.RecoveryPage, StringComparison.Ordinal)).ToList();
        Assert.Equal(sent ? 1 : 0, requests.Count);
        // A sent request closes the entry panel, while a refused one leaves it open with the typed
        // code.
        Assert.Equal(!sent, f.Node("Recovery").ActiveSelf);
        if (sent)
        {
            var request = JsonNode.Parse(requests[0].Text)!.AsObject();
            Assert.Equal("42@k9x", request["code"]!.ToString());
            Assert.Equal(UserData.GetUUID(), request["uuid"]!.ToString());
        }
        else
        {
            Assert.Equal("Backups too frequent!", f.Hints[^1]);
        }
    }

    private const string NotACode = "This is not a backup code: it has no @.";
    private const string NoBackup = "No backup was found for this code.";

    /// <summary>The typed code, the server's reply to it (none: nothing was sent), the hint, and whether the hero came back.</summary>
    public static TheoryData<string, string?, string?, bool> Restores => new()
    {
        { "42k9x", null, NotACode, false },
        { "42@k9x", "{\"result\":\"notfound\"}", NoBackup, false },
        { "42@k9x", "{\"result\":\"fail\"}", NoBackup, false },
        { "42@k9x", "{\"result\":\"success\",\"uuid\":\"another-device\",\"data\":\"{}\"}", NoBackup, false },
        { "42@k9x", "{\"result\":\"success\",\"uuid\":\"DEVICE\",\"data\":\"\"}", NoBackup, false },
        { "42@k9x", "{\"result\":\"success\",\"uuid\":\"DEVICE\",\"data\":\"HERO\"}", null, true },
    };

    /// <summary>
    /// A code without @ is stopped before anything is sent, so its panel stays open. An unknown
    /// code, a failed reply, a foreign device id and empty data all end in the same hint; only a
    /// matching device id with hero data replaces the hero and asks the app to quit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Restores))]
    public void ARestoreWithAWrongBackupCodeSaysWhyAndARightOneBringsTheHeroBack(string code, string? reply, string? hint, bool restored)
    {
        using var f = new Fixture();
        var saved = new Player();
        saved.SetName("Restored");
        f.Open();
        f.Tap("context(0)/Button (Recovery)");
        f.Type("Recovery/code", code);
        f.Tap("Recovery/Button (OK)");

        var requests = f.Scope.Transport.Posts.Where(p => p.Url.EndsWith(Network.RecoveryPage, StringComparison.Ordinal)).ToList();
        Assert.Equal(reply == null ? 0 : 1, requests.Count);
        Assert.Equal(reply == null, f.Node("Recovery").ActiveSelf);
        if (reply != null)
        {
            // The packed hero is itself JSON text, so it is turned into a quoted and escaped JSON
            // string before it goes into the reply.
            var data = JsonValue.Create(saved.PackToJsonData(false)).ToJsonString();
            // The device id and the hero are known only at run time, so they are put into the
            // row's reply here. HERO is replaced together with its quotes because the serialized
            // data brings its own.
            requests[0].Reply(reply.Replace("DEVICE", UserData.GetUUID(), StringComparison.Ordinal).Replace("\"HERO\"", data, StringComparison.Ordinal));
        }

        // LastOrDefault gives null when no hint was logged, which is what the successful row
        // expects.
        Assert.Equal(hint, f.Hints.LastOrDefault());
        Assert.Equal(restored, f.Scope.Runtime.App.QuitRequested);
        Assert.Equal(restored, DataManager.Instance!.GetUserData()!.GetPlayer().GetName() == "Restored");
    }

    [Fact]
    public void ARestoreStampsItsTimeSoASecondRestoreTheSameDayIsRefused()
    {
        using var f = new Fixture();
        var saved = new Player();
        saved.SetName("Restored");
        // The uploaded hero's own restore time is 200000 s old, more than a day. Had the restore
        // kept it, the second attempt would be allowed, so the refusal below depends on the new
        // stamp.
        saved._uLastRecoveryDataTime = Now - 200000;
        f.Open();
        f.Tap("context(0)/Button (Recovery)");
        f.Type("Recovery/code", "42@k9x");
        f.Tap("Recovery/Button (OK)");
        var data = JsonValue.Create(saved.PackToJsonData(false)).ToJsonString();
        // Assert.Single also returns the post, so this line proves that just one request went out
        // and then answers it.
        Assert.Single(f.Scope.Transport.Posts).Reply("{\"result\":\"success\",\"uuid\":\"" + UserData.GetUUID() + "\",\"data\":" + data + "}");
        Assert.True(f.Scope.Runtime.App.QuitRequested);

        // The restored hero, as the next start reads it, carries the time of its restore.
        Assert.Equal("Restored", f.SavedHero().GetName());
        Assert.Equal(Now, f.SavedHero()._uLastRecoveryDataTime);

        // One hour after the stamp is 3600 s, well inside the 86400 s limit.
        f.Scope.Game.App.SetServerTime(Now + 3600);
        f.Close();
        f.Open();
        f.Tap("context(0)/Button (Recovery)");
        f.Type("Recovery/code", "42@k9x");
        f.Tap("Recovery/Button (OK)");
        // The list still holds just the first request, so the second OK sent nothing.
        Assert.Single(f.Scope.Transport.Posts);
        Assert.Equal("Backups too frequent!", f.Hints[^1]);
    }

    [Fact]
    public void AReferralCodeIsSentInHexAndItsGiftIsGrantedOnceAndSaved()
    {
        using var f = new Fixture();
        var config = DataManager.Instance!.GetGameConfig();
        // The first gift entry becomes 30 units of item 1, which the hero receives as gems: the
        // check below expects gems + 30.
        config._arrReferralCodeExchangeMixID[0] = 1;
        config._arrReferralCodeExchangeMixCnt[0] = 30;
        // Typed codes are read as hexadecimal, so the entry "10" below is this hero's own id,
        // 0x10.
        f.Hero._idPlayer = 0x10;
        int gems = f.Hero.GetGem();
        f.Open();
        f.Tap("Button (ReferralCode)");

        // The hero's own id and a code that is not hexadecimal send nothing.
        foreach (var code in new[] { "10", "1G2B" })
        {
            f.Type("ReferralCode/code", code);
            f.Tap("ReferralCode/Button (OK)");
        }

        Assert.Empty(f.Sent("msg"));
        f.Type("ReferralCode/code", "1A2B");
        f.Tap("ReferralCode/Button (OK)");
        var sent = Assert.Single(f.Sent("msg"));
        Assert.Equal("ReferralCode", sent["action"]!.ToString());
        // 1A2B in hexadecimal is 4096 + 2560 + 32 + 11 = 6699, and the request carries the decimal
        // form.
        Assert.Equal("6699", sent["idfrom"]!.ToString());

        // A refused code grants nothing and leaves the entry open.
        f.Scope.Transport.Posts[^1].Reply("{\"result\":\"success\",\"code\":0}");
        Assert.Equal(0u, f.Hero.GetRefCodeFlag());
        Assert.True(f.Node("ReferralCode").ActiveSelf);

        // The entry still holds 1A2B after the refusal, so calling the handler again sends a new
        // request, which becomes the last post.
        f.Wnd.OnClickGetNewPlayerGift();
        f.Scope.Transport.Posts[^1].Reply("{\"result\":\"success\",\"code\":1}");
        Assert.Equal(1u, f.Hero.GetRefCodeFlag());
        Assert.Equal(gems + 30, f.Hero.GetGem());
        // The flag must be in the saved hero too, or the gift could be claimed again after a
        // restart.
        Assert.Equal(1u, f.SavedHero().GetRefCodeFlag());
        Assert.False(f.Node("ReferralCode").ActiveSelf);
        Assert.False(f.Node("Button (ReferralCode)").ActiveSelf);

        // A second answer grants nothing more.
        f.Wnd.OnGetNewPlayerGift(true);
        Assert.Equal(gems + 30, f.Hero.GetGem());
    }

    [Fact]
    public void InADungeonRunTheReferralButtonHidesAndNoCodeIsSent()
    {
        using var f = new Fixture();
        f.Hero.AddEnergy(10);
        f.Scope.Game.App.EnterGame(1, true);
        f.Scope.Game.RunUntil(f.Scope.Game.App.IsLoadingFinish, 60, "level 1 to load");
        f.Open();
        Assert.False(f.Node("Button (ReferralCode)").ActiveSelf);
        Assert.False(f.Node("context(0)/Button (Upload)").ActiveSelf);

        // The entry is filled and the handler called without the hidden button, so the refusal has
        // to come from the handler itself.
        f.Type("ReferralCode/code", "1A2B");
        f.Wnd.OnClickGetNewPlayerGift();

        Assert.Empty(f.Sent("msg"));
    }

    [Theory]
    [InlineData("cncp", true)]
    [InlineData("googleplay", false)]
    public void TheClearChannelOffersTheResetInPlaceOfUploadAndRestore(string channel, bool clear)
    {
        using var f = new Fixture();
        // The channel is set before Open because the checks read the buttons as opening leaves
        // them.
        GameSettings.Instance.App.DownloadChannel = channel;
        f.Open();

        Assert.Equal(clear, f.Node("context(0)/Button (Clear)").ActiveSelf);
        Assert.Equal(!clear, f.Node("context(0)/Button (Upload)").ActiveSelf);
        Assert.Equal(!clear, f.Node("context(0)/Button (Recovery)").ActiveSelf);
    }

    [Fact]
    public void TheServerClockShowsTheServerTimeInTheGamesZone()
    {
        using var f = new Fixture();
        f.Open();
        for (int i = 0; i < 10; i++)
        {
            f.Scope.Runtime.RunFrame(1f / 30f);
        }

        // The expected text is the server time shifted by the game's zone offset. Only the time of
        // day at the end of the label is compared, so the part before it is left unchecked.
        var shown = DateTime.UnixEpoch.AddSeconds(f.Scope.Game.App.GetServerTime() + (double)CommonDefine._nTimeZoneOffsetSecond);
        Assert.EndsWith(" " + shown.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), f.Label("servertime"));
    }

    [Fact]
    public void WithNoServerTimeTheClockShowsADashNotTheEpoch()
    {
        using var f = new Fixture();
        // A server time of 0 means that none is known. Shown as a time it would give the epoch, so
        // the window must show its own text instead.
        f.Scope.Game.App.SetServerTime(0);
        f.Open();
        for (int i = 0; i < 10; i++)
        {
            f.Scope.Runtime.RunFrame(1f / 30f);
        }

        Assert.Equal(uiSetting.NoServerTime, f.Label("servertime"));
    }

    [Fact]
    public void TheResetForgetsTheDeviceIdAndTheSaveAndQuitsOneSecondLater()
    {
        using var f = new Fixture();
        var runtime = f.Scope.Runtime;
        // Asking for the device id creates one if there is none, and the save writes the file;
        // without both, the checks that they are gone would prove nothing.
        UserData.GetUUID();
        DataManager.Instance!.SaveUserData();
        f.Open();

        Assert.NotNull(Credentials.GetDeviceId());

        f.Wnd.OnClickResetGame();

        Assert.False(runtime.Preferences.HasKey(UserData.DeviceIdKey));
        Assert.Null(Credentials.GetDeviceId()); // its protected copy goes too, so the next start makes a new one
        Assert.False(runtime.Data.Exists(DataManager.UserDataFileName));
        Assert.False(runtime.App.QuitRequested);
        // 32 frames of 1/30 s are about 1.07 s, just past the one-second delay. The check before
        // the loop shows that the quit is not immediate.
        for (int i = 0; i < 32; i++)
        {
            runtime.RunFrame(1f / 30f);
        }

        Assert.True(runtime.App.QuitRequested);
    }
}
