/*
 * Checks the story that opens over the home window at a new hero's first login: its texts, the
 * timing of its lines, its taps and its closing. Most tests start from FirstLogin, which hands
 * over a running scope, then move time with frames or by setting the story's elapsed time and read
 * the alpha of each line. A first tap jumps ahead and a second closes, while an untouched story
 * closes by itself. The remaining tests reach the story through hero creation or show that a
 * returning hero does not get it.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiStoryTests
{
    private const string Window = "UI/Wnd(33)";
    private const float Frame = 1f / 30f;

    /// <summary>A new hero's first login: the story opens over the home window.</summary>
    private static (GameScope Scope, UiProbe Probe, uiStory Story) FirstLogin(string language = "English")
    {
        // The caller owns the returned scope and must dispose it, which is why the tests wrap it
        // in a using block. If the window is missing or of another type, the method throws here
        // and not later in a test.
        var scope = new GameScope(shippedContent: true, systemLanguage: language);
        scope.LoadConfiguration();
        scope.App.OnLoginSuccess(0);
        return (scope, new UiProbe(scope.Runtime), scope.Ui.GetWnd(eUIGameWndType.eDialogStoryType) as uiStory ?? throw new InvalidOperationException("no story window"));
    }

    /// <summary>
    /// A line's opacity is the W component of its colour: 0 is unseen, 1 fully shown. The order
    /// follows the story's lines.
    /// </summary>
    private static float[] Alphas(uiStory story) => story._arrTxt.Select(t => t.color.W).ToArray();

    [Fact]
    public void ANewHerosFirstLoginOpensTheStoryOverHomeWithItsTexts()
    {
        var (scope, probe, story) = FirstLogin();
        using (scope)
        {
            Assert.True(story.IsShow);
            Assert.True(scope.Ui.GetHomeWnd()!.IsShow);
            Assert.Equal(12, story._arrTxt.Count);
            Assert.Equal("Long ago the town of Delve stood above a sleeping deep.", story._arrTxt[0].text);
            Assert.All(story._arrTxt, t => Assert.Equal(30, t.fontSize));
            Assert.All(story._arrTxt, t => Assert.NotEqual(string.Empty, t.text));
            Assert.True(probe.IsVisible(probe.Find(Window + "/TapArea")!));
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void CreatingAHeroWithNoServerLeadsFromTheStartWindowToTheStoryAndThenHome()
    {
        using var scope = new GameScope(shippedContent: true);
        var transport = new RecordingTransport();
        scope.App.GetNetwork().Transport = transport;
        scope.LoadConfiguration();
        scope.Runtime.RunFrame(Frame);
        var probe = new UiProbe(scope.Runtime);

        probe.Tap("UI/Wnd(28)/CreateRole/Create");
        // The server's answer is an error, yet creation must go on: the hero is made without it
        // and the story opens.
        transport.Posts[^1].Reply(Replies.Failed(NetworkRequestState.Error));
        scope.Runtime.RunFrame(Frame);

        var story = scope.Ui.GetWnd(eUIGameWndType.eDialogStoryType)!;
        Assert.True(story.IsShow);
        Assert.False(scope.Ui.GetWnd(eUIGameWndType.eUICreatePlayerType)!.IsShow);
        // The first tap only jumps ahead in the story; the second closes it.
        probe.Tap(Window + "/TapArea");
        probe.Tap(Window + "/TapArea");
        Assert.False(story.IsShow);
        Assert.True(scope.Ui.GetHomeWnd()!.IsShow);
        // Once the story is over the hero no longer counts as new.
        Assert.False(scope.App.GetPlayer()!.IsNewPlayer());
    }

    [Fact]
    public void InSimplifiedChineseTheLinesAreLarger()
    {
        var (scope, _, story) = FirstLogin("ChineseSimplified");
        using (scope)
        {
            // The size is 40 here against 30 in English, for every line.
            Assert.All(story._arrTxt, t => Assert.Equal(40, t.fontSize));
        }
    }

    [Fact]
    public void LinesFadeInOneAfterAnotherEveryOneAndAHalfSeconds()
    {
        var (scope, _, story) = FirstLogin();
        using (scope)
        {
            // 2.25 s: the first line stands, the second is half in, the rest are not yet there.
            story._fElapseTime = 2.25f;
            // A frame of zero length redraws the lines without moving the time that was just set.
            // Line n starts at n x 1.5 s, counted from 0, so the second has (2.25 - 1.5) / 1.5 =
            // 0.5 and the third would start at 3 s.
            scope.Runtime.RunFrame(0f);
            var alphas = Alphas(story);
            Assert.Equal(1f, alphas[0]);
            Assert.Equal(0.5f, alphas[1], 3);
            Assert.All(alphas.Skip(2), a => Assert.Equal(0f, a));
        }
    }

    [Fact]
    public void ATapAtThreeSecondsShowsEightLinesAndASecondTapCloses()
    {
        var (scope, probe, story) = FirstLogin();
        using (scope)
        {
            // 90 frames are 3 s, when only two lines are complete.
            scope.Runtime.Step(90, Frame);
            probe.Tap(Window + "/TapArea");

            Assert.True(story.IsShow);
            Assert.Equal(uiStory.JumpSeconds, story._fElapseTime);
            var alphas = Alphas(story);
            // Eight full lines and an unseen ninth fit an elapsed time of 8 x 1.5 = 12 s.
            Assert.All(alphas.Take(8), a => Assert.Equal(1f, a));
            Assert.All(alphas.Skip(8), a => Assert.Equal(0f, a));

            probe.Tap(Window + "/TapArea");
            Assert.False(story.IsShow);
            Assert.False(scope.Ui.IsDialogMaskShown);
            Assert.True(scope.Ui.GetHomeWnd()!.IsShow);
        }
    }

    [Fact]
    public void WithoutTapsTheStoryClosesByItselfAtSixtySecondsWithEveryLineComplete()
    {
        var (scope, _, story) = FirstLogin();
        using (scope)
        {
            // 59 s is one second short of the close. The twelve lines are complete from 12 x 1.5 =
            // 18 s on, so all must read 1 here.
            scope.Runtime.Step(30 * 59, Frame);
            Assert.True(story.IsShow);
            Assert.All(Alphas(story), a => Assert.Equal(1f, a));

            scope.RunUntil(() => !story.IsShow, 40, "the story to close by itself");
            // The window closes on the first frame at or past the limit, so a small overshoot is
            // allowed.
            Assert.InRange(story._fElapseTime, uiStory.CloseSeconds, uiStory.CloseSeconds + 0.1f);
        }
    }

    [Fact]
    public void ReopeningTheStoryWhileShownDoesNotRestartIt()
    {
        var (scope, _, story) = FirstLogin();
        using (scope)
        {
            scope.Runtime.Step(60, Frame);
            float elapsed = story._fElapseTime;
            // Showing a window that is already shown must leave its clock alone; only hiding and
            // showing it again starts from 0.
            scope.Ui.ShowDialog(eUIGameWndType.eDialogStoryType);
            Assert.Equal(elapsed, story._fElapseTime);

            scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
            scope.Ui.ShowDialog(eUIGameWndType.eDialogStoryType);
            Assert.Equal(0f, story._fElapseTime);
        }
    }

    [Fact]
    public void AReturningHeroGetsNoStory()
    {
        var scope = new GameScope(shippedContent: true);
        using (scope)
        {
            scope.LoadConfiguration();
            // The flag has to be set before OnLoginSuccess, because the login decides whether the
            // story opens.
            DataManager.Instance!.GetUserData()!.GetPlayer()._uNewFlag = 1;
            scope.App.OnLoginSuccess(0);
            Assert.False(scope.Ui.GetWnd(eUIGameWndType.eDialogStoryType)!.IsShow);
        }
    }
}
