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
}
