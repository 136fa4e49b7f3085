using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The explorer that finishes the shipped levels finds what a hero cannot reach.</summary>
public sealed class LevelExplorerTests
{
    private static LevelExplorer Explore(RunFixture run, (int, int, string)[] cells)
    {
        var explorer = new LevelExplorer(run.App, run.Map, run.Hero, CsvReader.FromText(Layout(cells)));
        explorer.Explore();
        return explorer;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockedDoorBeforeThePortalOpensOnlyWithTheKeyOfTheLevelsKeyMonster(bool keyMonster)
    {
        // Spawn, two floors, the door, the portal; the key monster (or a floor) beside the second floor.
        var cells = Strip(10, 10, 12, (10, 10, Cell(0, 1, 1)), (10, 13, Cell(1, 12, 0)), (10, 14, Cell(0, 2, 1)), (11, 11, keyMonster ? Cell(1, 84, 0) : "2"));
        using var run = new RunFixture(cells);
        var explorer = Explore(run, cells);

        Assert.Equal(keyMonster, run.Map.IsBlockOpen(10, 13));
        Assert.Equal(keyMonster, explorer.Reached.Contains(explorer.Portal));
        Assert.True(explorer.Visited((11, 11)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHiddenChestIsFoundOnlyWhenItsSwitchCanBeReached(bool switchReached)
    {
        // The portal below the spawn, a hidden mouth and chest above the strip; the switch at its end, or walled off far away.
        var switchCell = switchReached ? (10, 13, Cell(1, 14, 0)) : (20, 20, Cell(1, 14, 0));
        var cells = Strip(10, 10, 13, (10, 10, Cell(0, 1, 1)), (11, 10, Cell(0, 2, 1)), (9, 11, "*2"), (8, 11, "*" + Cell(1, 5, 0)), switchCell);
        using var run = new RunFixture(cells);
        var explorer = Explore(run, cells);

        Assert.Contains(explorer.Portal, explorer.Reached);
        Assert.Equal(switchReached, explorer.Reached.Contains((9, 11)));
        Assert.Equal(switchReached, explorer.Visited((8, 11)));
    }
}
