/*
 * Follows a tonic from the drink to its end and checks its effect twice: on the hero's materials
 * and the monster's danger area, and on what the page's world view draws. Drink starts the status
 * and Outlast steps the hero until it is over, so a test can compare the same cell and the same
 * hero before, during and after.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The Shadow Tonic's invisibility: a see-through hero whom monsters let pass, for the status's time.</summary>
public sealed class InvisibilityTests
{
    internal const uint ShadowTonic = 403004; // invisibility status 30004 for 20 s

    /// <summary>A floor row with a monster beside it at (11, 8): the cell (10, 8) leads into it.</summary>
    private static (int, int, string)[] Level() =>
        Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (11, 8, Cell(1, 80, 0)));

    private static void Drink(RunFixture run)
    {
        RunFixture.UseFromBar(run.Wnd, run.Hero, ShadowTonic);
        Assert.True(run.Hero.IsInvisibleStatus());
    }

    /// <summary>Lets the tonic's 20 seconds run out with the hero standing.</summary>
    private static void Outlast(RunFixture run)
    {
        // At most 42 steps of 0.5 s, or 21 s, are taken, which is just over the status's 20 s. The
        // bound turns a status that never ends into a failed check instead of an endless loop.
        for (int i = 0; i < 42 && run.Hero.IsInvisibleStatus(); i++)
        {
            run.Hero.Update(0.5f);
        }

        Assert.False(run.Hero.IsInvisibleStatus());
    }

    /// <summary>
    /// Gathers the materials of both the body and the armor, so that a part left opaque or left
    /// faint is noticed. Both nodes must exist on the hero.
    /// </summary>
    private static IEnumerable<Material> Look(Player hero) =>
        new[] { "BODY", "ARMOR" }.SelectMany(n => hero.GetTransfromNode(n)!.GetComponent<MeshRenderer>()!.Materials);

    [Fact]
    public void TheTonicMakesTheHeroSeeThroughAndLetsHimPastAMonsterUntilItsStatusEnds()
    {
        using var run = new RunFixture(Level());
        var monster = run.Block(11, 8);
        var danger = run.Block(10, 8);
        Drink(run);

        Assert.All(Look(run.Hero), m => Assert.Equal(("Transparent/Diffuse", 0.2f), (m.ShaderName, MathF.Round(m.Color.W, 3))));
        Assert.Null(danger.GetFuncMainBlock());
        Assert.False(danger._bDangerTinted);
        // The first stop is the danger cell itself and the second lies beyond it, so both standing
        // in the area and passing through it are shown to start no fight.
        foreach (int y in new[] { 8, 12 }) // onto the cell beside the monster, then on past it
        {
            run.Tap(10, y);
            run.Walk();
            Assert.Equal(new Vector2(10, y), run.HeroBlock);
            Assert.Null(run.App.GetCurrentFightingBlock());
        }

        Outlast(run);
        Assert.All(Look(run.Hero), m => Assert.Equal(("Diffuse", Vector4.One), (m.ShaderName, m.Color)));
        Assert.Same(monster, danger.GetFuncMainBlock());
        Assert.True(danger._bDangerTinted);
        // The hero now stands at column 12 on a single row, so column 6 can only be reached
        // through (10, 8). Passing through the restored area is refused, while tapping that cell
        // itself is allowed and starts the fight.
        Assert.False(run.Hero.TryMoveTarget(GameMap.GetBlockPosition(10, 6)), "the way back leads through the monster's area");
        run.Tap(10, 8);
        run.Walk();
        Assert.Same(monster, run.App.GetCurrentFightingBlock());
        Assert.Equal(new Vector2(10, 8), run.HeroBlock);
    }

    [Fact]
    public void ThePageDrawsTheInvisibleHeroFaintOnPlainFloorsAndWholeAgainAfter()
    {
        using var touch = new TouchFixture(learned: true, Level());
        var run = touch.Run;
        var binding = run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        (float Alpha, string Floor) Drawn()
        {
            // A frame has to run first so that the view takes over the latest state of hero and
            // floor. The ground is stored row after row, so (8 * Width) + 10 is the cell (10, 8);
            // with a width of 30 that is index 250.
            touch.Runtime.RunFrame(1f / 30f);
            var world = binding.Level;
            var hero = world.Actors.Single(a => a.Node == run.Hero.GetTransform());
            return (MathF.Round(hero.Alpha, 3), world.Sprites[world.Ground[(8 * world.Width) + 10]]);
        }

        Assert.Equal(1f, Drawn().Alpha);
        Assert.StartsWith("danger/", Drawn().Floor, StringComparison.Ordinal);

        Drink(run);
        var invisible = Drawn();
        Assert.Equal(0.2f, invisible.Alpha);
        Assert.StartsWith("floor/", invisible.Floor, StringComparison.Ordinal);

        Outlast(run);
        var visible = Drawn();
        Assert.Equal(1f, visible.Alpha);
        Assert.StartsWith("danger/", visible.Floor, StringComparison.Ordinal);
    }
}
