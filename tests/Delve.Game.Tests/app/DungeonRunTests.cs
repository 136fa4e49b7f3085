/*
 * Drives a whole dungeon run through the public calls of the application and the hero, using
 * shipped content and a fixed seed. The test logs in, strengthens the hero, enters level 1 and
 * then alternates between waiting out fights and walking towards the portal. Route plans each walk
 * with its own breadth-first search, while the hero's search decides how far along that plan one
 * tap may reach. At the end the run summary is compared with totals the test counted itself.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Delve.Game.Tests;

/// <summary>A new hero plays the shipped first level to its portal, goes down to level 2 and returns to town.</summary>
public sealed class DungeonRunTests
{
    private const int Seed = 20261218;
    private readonly ITestOutputHelper _output;

    public DungeonRunTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ANewHeroWalksLevel1ToThePortalWinsItsFightsAndReturnsFromLevel2()
    {
        using var game = new GameScope(shippedContent: true);
        game.LoadConfiguration();
        game.App.OnLoginSuccess(0);
        var app = game.App;
        var hero = app.GetPlayer()!;
        hero.AddEnergy(10);

        // A few levels of head start so that the first level's monsters fall on this seed.
        hero.AddExp(20000);
        hero.CalaculatePlayerAttr();
        // Read after the energy gift and before entering, so the closing check can expect exactly
        // 2 less for the run over both levels.
        int energy = hero.GetEnergy();
        app.GetRandom().Reseed(Seed);

        app.EnterGame(1, true);
        game.RunUntil(app.IsLoadingFinish, 30, "level 1 to load");
        int fights = 0;
        int kills = 0;
        uint expBefore = hero.GetExp();
        uint levelBefore = hero.GetLevel();
        int goldBefore = hero.GetMoney();

        var map = app.GetGameMap()!;
        var portal = map.GetEnterBlockIDX();
        Assert.True(GameMap.IsOnGrid((int)portal.X, (int)portal.Y), "level 1 has a portal");
        // A waited-out fight uses up a turn just as a walk does. The cap of 200 ends a run that
        // makes no progress, and the portal check after the loop then fails.
        for (int taps = 0; taps < 200 && GameMap.GetBlockIndex(hero.GetPosition()) != portal; taps++)
        {
            if (app.GetCurrentFightingBlock() is { } block)
            {
                fights++;
                // The amount is taken before the fight and added to the kills only after the hero
                // has survived it.
                int monsters = block.GetMonsterAmount();
                game.RunUntil(() => !app.IsFightStatus() || hero.GetHp() == 0, 30 * 600, "the fight to end");
                Assert.True(hero.GetHp() > 0, "the hero wins every fight");
                kills += monsters;
                continue;
            }

            var route = Route(map, GameMap.GetBlockIndex(hero.GetPosition()), portal);
            Assert.True(route.Count > 0, $"no route from {GameMap.GetBlockIndex(hero.GetPosition())} to {portal}, spawn {map.GetPlayerSpawnPoint()}, taps {taps}");
            // The farthest block of the route (14 at most) that the hero's own search accepts.
            for (int k = Math.Min(route.Count, Player.MaxPathBlocks); k >= 1; k--)
            {
                hero.SetMoveTarget(GameMap.GetBlockPosition(route[k - 1]), true);
                // A fight may start at once, so it counts as an accepted target too. At k == 1
                // there is no nearer block to try, so the loop stops even if nothing moved.
                if (hero._arrNextPathsList.Count > 0 || hero.IsMoving() || app.IsFightStatus() || k == 1)
                {
                    break;
                }
            }

            game.RunUntil(() => (!hero.IsMoving() && hero._arrNextPathsList.Count == 0) || app.IsFightStatus(), 30 * 60, "the walk to end");
        }

        Assert.Equal(portal, GameMap.GetBlockIndex(hero.GetPosition()));
        app.EnterNextLevel();
        game.RunUntil(app.IsLoadingFinish, 30, "level 2 to load");
        Assert.Equal(2u, app.GetCurrentMapLevel());

        var summary = hero.GetCurrentGameResult();
        Assert.Equal(kills, summary._arrMonsterTypeAmount.Sum());
        // Experience can be compared by subtraction only while the level is unchanged; after a
        // level-up just the sign is checked below.
        if (hero.GetLevel() == levelBefore)
        {
            Assert.Equal((int)(hero.GetExp() - expBefore), summary._nExp);
        }

        Assert.Equal(kills > 0, summary._nExp > 0);
        int gold = summary._nGold;
        int items = summary._arrItem.Count;

        app.LeaveGame(false);
        Assert.Equal(energy - 2, hero.GetEnergy());
        var userData = DataManager.Instance!.GetUserData()!;
        Assert.True(string.IsNullOrEmpty(userData.GetRollBackData()));
        Assert.True(string.IsNullOrEmpty(userData.GetMapData()));
        Assert.False(app.IsInGame());
        Assert.True(hero.GetMoney() >= goldBefore);
        _output.WriteLine($"dungeon run: seed {Seed}, levels 1 to 2, fights {fights}, kills {kills}, exp {summary._nExp}, gold {gold}, items {items}");
    }

    /// <summary>
    /// The blocks from one block to another over every block that can be walked or holds a
    /// function (monsters included, so the hero fights its way through); shortest first.
    /// </summary>
    internal static List<Vector2> Route(GameMap map, Vector2 from, Vector2 to)
    {
        var previous = new Dictionary<(int, int), (int, int)>();
        var queue = new Queue<(int, int)>();
        var start = ((int)from.X, (int)from.Y);
        var goal = ((int)to.X, (int)to.Y);
        queue.Enqueue(start);
        previous[start] = start;
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell == goal)
            {
                break;
            }

            foreach (var (i, j) in GameMap.Neighbours(cell.Item1, cell.Item2))
            {
                var info = map.GetGameMapBlock(i, j)?.GetMapBlockInfo();
                // The null test comes first, so the later lookup of the same block cannot be null.
                // The goal passes whatever its function, but it must still exist and not be
                // hidden.
                bool passable = info != null && !info.IsHide() && (map.IsBlockOpen(i, j) || info.IsWalkEanble() || info.IsMonsterBlock() || (info._funcType != eBlockFuncType.eBFTypeNone && !info.IsClearAlwayWall() && info._funcType != eBlockFuncType.eBFTypeLockDoor) || map.GetGameMapBlock(i, j)!.GetFuncMainBlock() != null || (i, j) == goal);
                // TryAdd fails for a cell already reached, so the first and therefore shortest way
                // to it is kept. The start is its own predecessor and is never queued twice.
                if (passable && previous.TryAdd((i, j), cell))
                {
                    queue.Enqueue((i, j));
                }
            }
        }

        var route = new List<Vector2>();
        if (!previous.ContainsKey(goal))
        {
            return route;
        }

        // Walks back from the goal and leaves the start out. With (2,3) recorded between (2,2) and
        // (2,4), the result is (2,3), (2,4). Equal start and goal give an empty list, the same
        // answer as an unreachable goal.
        for (var cell = goal; cell != start; cell = previous[cell])
        {
            route.Insert(0, new Vector2(cell.Item1, cell.Item2));
        }

        return route;
    }
}
