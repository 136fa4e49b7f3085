/*
 * Walks a hero onto the cells beside each drawn monster of levels 1 to 10, over all shipped
 * layouts, and checks that a fight starts with a neighbouring block. The Run fixture logs in once
 * and is shared by the test cases, so each layout is seeded, loaded and unloaded again to leave
 * the app ready for the next. FromCell picks a starting cell outside the danger areas, and the
 * hero is then moved by direct Update calls. Problems are collected and reported together at the
 * end of a level.
 */
using System.Numerics;

namespace Delve.Game.Tests;

/// <summary>
/// Beside every monster drawn on a shipped level, each cell a hero can stand on is part of a danger
/// area, and walking onto it starts a fight with a monster beside it.
/// </summary>
public sealed class MonsterApproachTests : IClassFixture<MonsterApproachTests.Run>
{
    private readonly Run _run;

    public MonsterApproachTests(Run run) => _run = run;

    /// <summary>A hero in a run over the shipped content.</summary>
    public sealed class Run : IDisposable
    {
        public Run()
        {
            Scope = new GameScope(shippedContent: true);
            // Entered only while the constructor runs, as the using ends with it; the test enters
            // the same context again for itself.
            using var entered = Scope.Context.Enter();
            Scope.LoadConfiguration();
            Scope.LogInAtHome();
            Scope.App.SetRunState(true, true);
            Scope.App.GetPlayer()!.ResetPackageOpenFlag(true);
        }

        internal GameScope Scope { get; }

        public void Dispose() => Scope.Dispose();
    }

    public static TheoryData<uint> Levels => new(Enumerable.Range(1, 10).Select(l => (uint)l));

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryCellBesideADrawnMonsterStartsItsFightOnEveryLayout(uint level)
    {
        var scope = _run.Scope;
        using var entered = scope.Context.Enter();
        var app = scope.App;
        var hero = app.GetPlayer()!;
        var data = DataManager.Instance!;
        var faults = new List<string>();
        int approaches = 0;
        for (uint scene = 1; scene <= data.GetGameConfig()._maxSceneType; scene++)
        {
            // Seeding by layout number makes a layout's draws independent of which levels ran
            // before it on the shared app.
            app.GetRandom().Reseed((int)scene);
            var map = ShippedLevel.Load(app, level, scene, 0);
            for (int i = 0; i < GameMap.Row; i++)
            {
                for (int j = 0; j < GameMap.Col; j++)
                {
                    if (DungeonWorldView.MonsterFigure(map, i, j) == null)
                    {
                        continue;
                    }

                    foreach (var (x, y) in GameMap.Neighbours(i, j))
                    {
                        var cell = map.GetGameMapBlock(x, y);
                        // Leaves out neighbours the hero cannot stand on: no block, no info, not
                        // walkable, or still hidden.
                        if (cell?.GetMapBlockInfo() is not { } info || !info.IsWalkEanble() || info.IsHide())
                        {
                            continue;
                        }

                        string where = "layout " + scene + ": the cell " + (x, y) + " beside the monster at " + (i, j);
                        // A walkable cell beside a monster must point to the block that owns its
                        // danger area. Without one, stepping there would start nothing, so it is
                        // noted and the walk is skipped.
                        if (cell.GetFuncMainBlock() == null)
                        {
                            faults.Add(where + " is no danger cell");
                            continue;
                        }

                        // The start has to lie outside the danger areas, so that a fight can be
                        // put down to the step onto (x, y).
                        if (FromCell(map, x, y) is not { } from)
                        {
                            continue; // only danger cells and walls around it: reached only through another fight
                        }

                        approaches++;
                        hero.TransportTo(GameMap.GetBlockPosition(from.X, from.Y));
                        hero.SetMoveTarget(GameMap.GetBlockPosition(x, y), false);
                        // Runs at most 200 updates of 0.02, or 4 in total, and stops early once a
                        // fight starts or the hero stands still with no cells queued.
                        for (int step = 0; step < 200 && !app.IsFightStatus() && (hero.IsMoving() || hero._arrNextPathsList.Count > 0); step++)
                        {
                            hero.Update(0.02f);
                        }

                        if (app.GetCurrentFightingBlock() is not { } fought)
                        {
                            faults.Add(where + ", walked onto from " + from + ", started no fight");
                            continue;
                        }

                        var at = fought.GetMapBlockInfo()!;
                        // The distance must be exactly 1: for the cell (10, 5) a fight with (10,
                        // 6) passes, while (11, 6) gives 2 and the cell itself gives 0. The block
                        // need not be the monster at (i, j), as another may stand beside the same
                        // cell.
                        if (Math.Abs(at._xBlock - x) + Math.Abs(at._yBlock - y) != 1)
                        {
                            faults.Add(where + " fought the block at " + (at._xBlock, at._yBlock));
                        }

                        // Ends the fight before the next approach, which would otherwise find this
                        // one still running and take its block for its own result.
                        app.LeaveFighting(false);
                    }
                }
            }

            ShippedLevel.Unload(app, map);
        }

        // Without this check a level on which no approach was possible would pass with an empty
        // fault list.
        Assert.True(approaches > 0, "level " + level + " has no monster to walk up to");
        Assert.True(faults.Count == 0, "level " + level + ": " + string.Join("; ", faults));
    }

    /// <summary>A cell next to (x, y) the hero can stand on outside every danger area, or null.</summary>
    private static (int X, int Y)? FromCell(GameMap map, int x, int y)
    {
        foreach (var (i, j) in GameMap.Neighbours(x, y))
        {
            // Asks both the info and the map's open flag, since the two can differ. The function
            // type must be none so that standing on the starting cell sets off nothing of its own.
            if (map.GetGameMapBlock(i, j) is { } block && block.GetMapBlockInfo() is { } info && info.IsWalkEanble() && !info.IsHide()
                && block.GetFuncMainBlock() == null && info._funcType == eBlockFuncType.eBFTypeNone && map.IsBlockOpen(i, j))
            {
                return (i, j);
            }
        }

        return null;
    }
}
