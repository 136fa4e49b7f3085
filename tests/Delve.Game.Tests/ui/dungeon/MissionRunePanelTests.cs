/*
 * Checks the mission panel, which folds and unfolds over time, and the rune bar with its detail
 * window, by calling the dungeon window's own handlers and reading the nodes it switches and
 * sizes. A click starts a resize that _uMissionWndChange marks until it is back at 0, so tests
 * wait for that before measuring. Rune tests give the hero statuses, then refresh the bar or open
 * the details to see them laid out.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class MissionRunePanelTests
{
    private static RunFixture Run() => HudRun.Enter();

    private static Vector2 Size(uiGame wnd) => wnd._tfMission!.GetComponent<UiRect>()!.size;

    private static void UntilResized(RunFixture run) =>
        run.Scope.Game.RunUntil(() => run.Wnd._uMissionWndChange == 0, 60, "the mission panel's resize to end");

    [Fact]
    public void FoldingEndsAtTheSmallSquareUnfoldingAtTheFullPanelAndAClickDuringAResizeIsIgnored()
    {
        using var run = Run();
        var wnd = run.Wnd;
        var hide = wnd._tfMission!.FindChild("Hide")!;
        var show = wnd._tfMission.FindChild("Show")!;

        wnd.OnClickMiniMissionWnd();
        Assert.False(hide.ActiveSelf);
        Assert.True(show.ActiveSelf); // the buttons swap at the click
        // The fold is still running, marked by 1, so this click must change nothing: the panel
        // goes on to the folded size.
        wnd.OnClickMaxMissionWnd();
        Assert.Equal(1u, wnd._uMissionWndChange);
        UntilResized(run);
        Assert.Equal(uiGame.MissionFolded, Size(wnd));

        wnd.OnClickMaxMissionWnd();
        Assert.True(hide.ActiveSelf);
        UntilResized(run);
        Assert.Equal(uiGame.MissionUnfolded, Size(wnd));
    }

    [Fact]
    public void AFoldedPanelStaysFoldedThroughTheRunsOfAGameAndComesBackUnfoldedAfterARestart()
    {
        // Both games share this folder. The first scope is closed before the second opens, and the
        // second is disposed at the end of the try block, before finally deletes the folder.
        var data = DataFolder.CreateTemporary();
        try
        {
            using (var scope = new GameScope(shippedContent: true, data: data))
            {
                var wnd = EnterLevel1(scope);
                wnd.OnClickMiniMissionWnd();
                scope.RunUntil(() => wnd._uMissionWndChange == 0, 60, "the fold to end");
                scope.App.LeaveGame(false);
                scope.RunUntil(() => !scope.App.IsInGame(), 300, "the run to end");
                // The window object is reused for the second run, so the fold it holds carries
                // over.
                Assert.Same(wnd, EnterLevel1(scope));
                Assert.Equal(uiGame.MissionFolded, Size(wnd));
                Assert.True(wnd._tfMission!.FindChild("Show")!.ActiveSelf);
                // Writes the user data, so the second game starts from a stored hero and the
                // unfolded panel is not just the mark of a new one.
                DataManager.Instance!.SaveUserData();
            }

            // Nothing of the fold is kept: the game started again shows the whole panel.
            using var again = new GameScope(shippedContent: true, data: data);
            var shown = EnterLevel1(again);
            Assert.Equal(uiGame.MissionUnfolded, Size(shown));
            Assert.True(shown._tfMission!.FindChild("Hide")!.ActiveSelf);
            Assert.False(shown._tfMission.FindChild("Show")!.ActiveSelf);
            Assert.True(shown._tfMission.FindChild("Grid")!.ActiveSelf);
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    /// <summary>Logs the stored hero in (a new one on the first start) and enters shipped level 1.</summary>
    private static uiGame EnterLevel1(GameScope scope)
    {
        // Skipped on a second entry in the same scope, where configuration and login are already
        // done.
        if (!scope.App.IsLoadingCfgFinish())
        {
            scope.LoadConfiguration();
            scope.LogInAtHome();
            scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        }

        scope.App.GetPlayer()!.AddEnergy(10);
        scope.App.EnterGame(1, true);
        scope.RunUntil(scope.App.IsLoadingFinish, 300, "level 1 to load");
        // The pattern is false both for a missing window and for one not shown yet, so the window
        // returned below exists and is up.
        scope.RunUntil(() => scope.Ui.GetGameWnd() is { IsShow: true }, 60, "the dungeon window");
        return scope.Ui.GetGameWnd()!;
    }

    /// <summary>
    /// The second value is what is left of the resize, counting down to 0. Folding takes the height
    /// from 206 to 32 while the width stays 300, then the width to 32: at 0.15 left the size is 300
    /// by 32. Unfolding grows in the other order, so at 0.25 left the width is already 300 and the
    /// height still 32.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 300f, 206f)]
    [InlineData(true, 0.15f, 300f, 32f)]
    [InlineData(true, 0f, 32f, 32f)]
    [InlineData(false, 0.25f, 300f, 32f)]
    [InlineData(false, 0f, 300f, 206f)]
    public void TheFoldShrinksTheHeightFirstAndTheUnfoldGrowsTheWidthFirst(bool folding, float left, float w, float h)
    {
        var size = uiGame.MissionSize(folding, left);
        Assert.Equal(w, size.X, 2);
        Assert.Equal(h, size.Y, 2);
    }

    [Theory]
    [InlineData(720)]
    [InlineData(360)]
    public void EveryTaskTitleStandsWholeOnOneLineOfItsTrackerLineAtOneSizeInEveryLanguage(int pageWidth)
    {
        using var run = Run();
        var title = run.Wnd._tfMission!.Find("Grid/line (0)/title")!;
        var label = title.GetComponent<UiLabel>()!;
        var box = title.GetComponent<UiRect>()!.size;
        int readable = ScreenCheck.ReadableLayoutSize(pageWidth);
        var data = DataManager.Instance!;
        var faults = new List<string>();
        for (int i = 0; i < data.GetTaskDataAmount(); i++)
        {
            foreach (var text in ShippedTexts.Of(data.GetTaskDataByIdx(i)!._idNameTxt).All)
            {
                label.text = text;
                var layout = label.Layout(box.X, box.Y, readable);
                // A layout size other than the label's own font size means the text was resized to
                // fit, which counts as a fault even when it stands on one line.
                if (layout.Lines.Count != 1 || !layout.Fits || layout.Cut || layout.Size != label.fontSize)
                {
                    faults.Add($"{text}: {layout.Lines.Count} lines at {layout.Size}, {(layout.Cut ? "cut" : "whole")}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void RunesShowInTheBarAndFillTheDetailLinesFromTheBottomButNeverAmongTheStatuses()
    {
        using var run = Run();
        var wnd = run.Wnd;
        var statuses = run.Hero.GetRoleStatus();
        foreach (uint id in new uint[] { 20001, 20002, 20003 })
        {
            Assert.NotNull(statuses.AddStatus(id, 0));
        }

        wnd.UpdateUIInfo();
        // Runes are added as statuses, yet the status slots must stay off; the bar alone shows
        // them.
        Assert.DoesNotContain(wnd._uiStatusSlots, s => s!.ActiveSelf);
        for (int i = 0; i < uiGame.RunePlaces; i++)
        {
            Assert.Equal(i < 3, wnd._tfRune!.FindChild(uiGame.RuneName(i))!.ActiveSelf);
        }

        Assert.StartsWith("x", wnd._tfRune!.FindChild(uiGame.RuneName(0))!.FindChild("txt")!.GetComponent<UiLabel>()!.text);

        wnd.OnClickShowRuneInfo();
        var info = wnd._tfRuneInfo!;
        Assert.True(info.ActiveSelf);
        for (int i = 0; i < uiGame.RunePlaces; i++)
        {
            Assert.Equal(i == 2, info.FindChild(uiGame.RuneTitle(i))!.ActiveSelf);
        }

        Assert.Equal("x1", info.FindChild(uiGame.RuneLine(4))!.FindChild("num")!.GetComponent<UiLabel>()!.text);
        Assert.False(info.FindChild(uiGame.RuneLine(1))!.ActiveSelf);

        wnd.OnClickHideRuneInfoWnd();
        Assert.False(info.ActiveSelf);
    }

    [Fact]
    public void OnlyTheBarsRuneIconsTakeTapsTheRestLetsThemThroughToTheFloorAndWithoutARuneNoEmptyWindowOpens()
    {
        using var run = HudRun.EnterClear();
        var wnd = run.Wnd;
        var ui = run.Scope.Game.Runtime.Ui;
        var probe = new UiProbe(run.Scope.Game.Runtime);
        var bar = wnd._tfRune!;
        wnd.UpdateUIInfo();
        var middle = ui.GetBox(bar).Center;
        // A hit on a node with uiTouch means the tap passed through the bar to the floor.
        Assert.NotNull(ui.HitTest(middle)?.GetComponent<uiTouch>());

        wnd.OnClickShowRuneInfo();
        Assert.False(wnd._tfRuneInfo!.ActiveSelf);

        // One rune: its icon at the bar's left end opens the details; the bar's empty rest is floor.
        Assert.NotNull(run.Hero.GetRoleStatus().AddStatus(20001, 0));
        wnd.UpdateUIInfo();
        var rune = bar.FindChild(uiGame.RuneName(0))!;
        Assert.NotNull(ui.HitTest(middle)?.GetComponent<uiTouch>());
        // The place next to the filled one is empty and must let the tap through as well.
        Assert.NotNull(ui.HitTest(ui.GetBox(bar.FindChild(uiGame.RuneName(1))!).Center)?.GetComponent<uiTouch>());
        probe.Tap(rune);
        Assert.True(wnd._tfRuneInfo.ActiveSelf);
    }

    [Fact]
    public void TheRuneDetailsCloseControlShowsItsMarkAndClosesThem()
    {
        using var run = HudRun.EnterClear();
        var wnd = run.Wnd;
        var ui = run.Scope.Game.Runtime.Ui;
        Assert.NotNull(run.Hero.GetRoleStatus().AddStatus(20001, 0));
        wnd.OnClickShowRuneInfo();
        var close = wnd._tfRuneInfo!.FindChild("Close")!;
        Assert.Equal("X", close.GetComponentInChildren<UiLabel>()?.text);
        var box = ui.GetBox(close);
        Assert.True(box.Width >= 80f && box.Height >= 80f, $"the close control is a finger wide: {box}");
        // The hit must be the control itself, so its X label does not catch the tap in its place.
        Assert.Same(close, ui.HitTest(box.Center));
        close.GetComponent<UiButton>()!.Click();
        Assert.False(wnd._tfRuneInfo.ActiveSelf);
    }
}
