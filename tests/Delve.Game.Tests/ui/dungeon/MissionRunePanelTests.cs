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
        wnd.OnClickMaxMissionWnd();
        Assert.Equal(1u, wnd._uMissionWndChange);
        UntilResized(run);
        Assert.Equal(uiGame.MissionFolded, Size(wnd));

        wnd.OnClickMaxMissionWnd();
        Assert.True(hide.ActiveSelf);
        UntilResized(run);
        Assert.Equal(uiGame.MissionUnfolded, Size(wnd));
    }

    [Theory]
    [InlineData(true, 0.4f, 250f, 206f)]
    [InlineData(true, 0.15f, 250f, 32f)]
    [InlineData(true, 0f, 32f, 32f)]
    [InlineData(false, 0.25f, 250f, 32f)]
    [InlineData(false, 0f, 250f, 206f)]
    public void TheFoldShrinksTheHeightFirstAndTheUnfoldGrowsTheWidthFirst(bool folding, float left, float w, float h)
    {
        var size = uiGame.MissionSize(folding, left);
        Assert.Equal(w, size.X, 2);
        Assert.Equal(h, size.Y, 2);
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
}
