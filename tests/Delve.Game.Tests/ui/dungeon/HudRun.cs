using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>A run on a short floor strip, entered with the loading mask gone, for the heads-up display's tests.</summary>
internal static class HudRun
{
    public static RunFixture Enter()
    {
        var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        run.UntilMaskHidden();
        return run;
    }

    /// <summary>A run with nothing over the map: the new hero's story closed and its guide ended, so taps reach the screen's controls.</summary>
    public static RunFixture EnterClear()
    {
        var run = Enter();
        run.Scope.Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        run.EndGuide();
        return run;
    }
}
