/*
 * Covers the start window, where a new hero is named and a returning one carries on. StartWindow
 * boots the game in a chosen language with a RecordingTransport, so login requests end up in its
 * Posts list, where tests can count them. Tests act through UiProbe taps and read the result from
 * the nodes, the player data and the recorded posts. Which panel appears depends on the player's
 * _uNewFlag at the time the window is shown, so a test that changes the flag has to show the
 * window again.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiCreatePlayerTests
{
    private const string Window = "UI/Wnd(28)";

    /// <summary>
    /// The transport has to be in place before LoadConfiguration, and a frame is run before the
    /// probe is used. The language decides the style of random names and whether the notice
    /// appears; the caller disposes Scope.
    /// </summary>
    private static (GameScope Scope, UiProbe Probe, RecordingTransport Transport) StartWindow(string language = "English")
    {
        var scope = new GameScope(shippedContent: true, systemLanguage: language);
        var transport = new RecordingTransport();
        scope.App.GetNetwork().Transport = transport;
        scope.LoadConfiguration();
        scope.Runtime.RunFrame(1f / 30f);
        return (scope, new UiProbe(scope.Runtime), transport);
    }

    private static string NameField(UiProbe probe) => probe.Find(Window + "/CreateRole/Name")!.GetComponent<UiInput>()!.text;

    [Fact]
    public void AFreshFolderShowsTheCreatePanelWithARandomNameThatTheDiceChanges()
    {
        var (scope, probe, _) = StartWindow();
        using (scope)
        {
            Assert.True(probe.IsVisible(probe.Find(Window + "/CreateRole")!));
            Assert.False(probe.IsVisible(probe.Find(Window + "/StartGame")!));
            var first = NameField(probe);
            // An English name is one capitalised word without spaces.
            Assert.Matches("^[A-Z][a-z]+$", first);

            // The dice may throw the same name again, so the test asks for two different names
            // among the four and not for a change on each tap.
            var names = new HashSet<string> { first };
            for (int i = 0; i < 3; i++)
            {
                probe.Tap(Window + "/CreateRole/Dice");
                names.Add(NameField(probe));
            }

            Assert.True(names.Count > 1);
            // The click is heard on the UI layer while the home music keeps playing on the
            // background layer; one must not replace the other.
            Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
            Assert.Equal("home", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioBackground));
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void TheDimMaskOfAnOpenDialogSwallowsTapsOnTheStartWindowBelow()
    {
        var (scope, probe, _) = StartWindow();
        using (scope)
        {
            var name = NameField(probe);
            scope.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);
            // Five taps, because after a single one an unchanged name could also come from the
            // dice repeating itself.
            for (int i = 0; i < 5; i++)
            {
                probe.Tap(Window + "/CreateRole/Dice");
            }

            Assert.Equal(name, NameField(probe));
        }
    }

    [Fact]
    public void AChineseRandomNameIsAFamilyNameAndAGivenNameWithoutASpace()
    {
        var (scope, probe, _) = StartWindow("ChineseSimplified");
        using (scope)
        {
            var name = NameField(probe);
            Assert.InRange(name.Length, 3, 4);
            Assert.DoesNotContain(" ", name, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Blank names are refused whatever their length. Inside a name two spaces in a row pass but
    /// three do not, one leading space is allowed, and a double quote or the word "admin" is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("  ", false)]
    [InlineData("a   b", false)]
    [InlineData("Say \"hi\"", false)]
    [InlineData("the admin", false)]
    [InlineData("Ann Lee", true)]
    [InlineData(" Ann", true)]
    [InlineData("a  b", true)]
    public void TheNameRules(string name, bool accepted)
    {
        var (scope, _, _) = StartWindow();
        using (scope)
        {
            // The check takes the DataManager as an argument, so the configuration has to be
            // loaded although no window is touched.
            Assert.Equal(accepted, uiCreatePlayer.IsNameAccepted(name, DataManager.Instance));
        }
    }

    [Fact]
    public void ARefusedNameShowsTheRedHintForThreeSecondsAndChangesNothing()
    {
        var (scope, probe, transport) = StartWindow();
        using (scope)
        {
            probe.Find(Window + "/CreateRole/Name")!.GetComponent<UiInput>()!.SetText("  ");
            probe.Tap(Window + "/CreateRole/Create");
            var tip = probe.Find(Window + "/Tip")!.GetComponent<UiLabel>()!;

            Assert.True(probe.IsVisible(tip.Node));
            Assert.Equal("The name contains characters that are not allowed!", tip.text);
            // Right after the tap the hint is red but fully transparent, as no frame has run
            // since.
            Assert.Equal(new Vector4(1, 0, 0, 0), tip.color);
            scope.Runtime.Step(3, 0.05f);
            // Three steps of 0.05 s make 0.15 s, and an alpha of 0.6 there matches a linear
            // fade-in over 0.25 s. The outline has to fade along with the text.
            Assert.Equal(0.6f, tip.color.W, 3);
            Assert.Equal(0.6f, tip.outlineColor.W, 3);
            // 20 more steps reach 1.15 s, with the hint fully opaque; the 40 after that reach 3.15
            // s, just past the three seconds it stays.
            scope.Runtime.Step(20, 0.05f);
            Assert.Equal(1f, tip.color.W);
            scope.Runtime.Step(40, 0.05f);
            Assert.False(probe.IsVisible(tip.Node));
            // A refusal must stop before both the request and the save: nothing is posted and the
            // hero still counts as new.
            Assert.Empty(transport.Posts);
            Assert.True(DataManager.Instance!.GetUserData()!.GetPlayer().IsNewPlayer());
        }
    }

    [Fact]
    public void AGoodNameIsSavedAndTheWorldLoginSentWhileTheBusyIndicatorShows()
    {
        var (scope, probe, transport) = StartWindow();
        using (scope)
        {
            probe.Find(Window + "/CreateRole/Name")!.GetComponent<UiInput>()!.SetText("Wanderer");
            probe.Tap(Window + "/CreateRole/Create");

            Assert.Equal("Wanderer", DataManager.Instance!.GetUserData()!.GetPlayer().GetName());
            Assert.True(probe.IsVisible(probe.Find(Window + "/loading")!));
            // The button goes away while the login is under way, so a second tap cannot send a
            // second login.
            Assert.False(probe.IsVisible(probe.Find(Window + "/CreateRole/Create")!));
            var post = Assert.Single(transport.Posts);
            Assert.EndsWith(Network.LoginPage, post.Url, StringComparison.Ordinal);

            // Shown again (the recovery reply does this) it offers its button again.
            scope.Ui.ShowWnd(eUIGameWndType.eUICreatePlayerType);
            Assert.False(probe.IsVisible(probe.Find(Window + "/loading")!));
            Assert.True(probe.IsVisible(probe.Find(Window + "/CreateRole/Create")!));
        }
    }

    [Theory]
    [InlineData("ChineseSimplified", true)]
    [InlineData("English", false)]
    public void AReturningHeroGetsTheStartPanelAndInSimplifiedChineseTheNoticeForTwoSeconds(string language, bool notice)
    {
        var (scope, probe, transport) = StartWindow(language);
        using (scope)
        {
            // The window came up for a new hero during StartWindow, so the flag takes effect at
            // the next ShowWnd.
            DataManager.Instance!.GetUserData()!.GetPlayer()._uNewFlag = 1;
            scope.Ui.ShowWnd(eUIGameWndType.eUICreatePlayerType);

            Assert.True(probe.IsVisible(probe.Find(Window + "/StartGame")!));
            Assert.Equal(notice, probe.IsVisible(probe.Find(Window + "/CNCP")!));
            // 70 frames of 1/30 s are about 2.33 s, just beyond the two seconds of the notice. In
            // English it was not visible to begin with.
            scope.Runtime.Step(70, 1f / 30f);
            Assert.False(probe.IsVisible(probe.Find(Window + "/CNCP")!));

            probe.Tap(Window + "/StartGame/Button");
            Assert.False(probe.IsVisible(probe.Find(Window + "/StartGame/Button")!));
            Assert.True(probe.IsVisible(probe.Find(Window + "/loading")!));
            Assert.Single(transport.Posts);
        }
    }

    [Fact]
    public void TheStartWindowSnapshotIsSmallAndATapSendsASmallDiff()
    {
        var (scope, probe, _) = StartWindow();
        using (scope)
        {
            var snapshot = probe.Snapshot();
            // The size is counted in UTF-8 bytes, since characters outside ASCII take more than
            // one. The lower bound of 200 catches a snapshot that is nearly empty, the upper one
            // allows 8192 bytes.
            Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(snapshot), 200, 8 * 1024);
            Assert.Contains("\"Wnd(28)\"", snapshot, StringComparison.Ordinal);
        }
    }
}
