/*
 * Exercises GameMap.findPath on hand-made and random grids, without loading a level. The cases pin
 * down two stages: a clear straight path with one bend is taken as it is, and otherwise a search
 * goes around the walls. Tests set up their map through SetBlockOpenFlag, and Cells turns the
 * returned vectors into integer pairs that compare by value. The random test holds path lengths
 * against BreadthFirstDistance, a plain reference search, while AssertWalk checks the individual
 * steps.
 */
using System.Numerics;

namespace Delve.Game.Tests;

public class PathSearchTests
{
    /// <summary>
    /// Opens the cells explicitly because a new map starts closed; the corner test below relies on
    /// that by opening just two cells.
    /// </summary>
    private static GameMap OpenMap()
    {
        var map = new GameMap();
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                map.SetBlockOpenFlag(i, j, true);
            }
        }

        return map;
    }

    private static Vector2 V(int x, int y) => new(x, y);

    private static (int, int)[] Cells(List<Vector2> path) => path.Select(p => ((int)p.X, (int)p.Y)).ToArray();

    /// <summary>
    /// The start is left out of the result, so (10, 10) to (13, 11) gives 3 + 1 = 4 cells. Equal
    /// ends are the exception: the list holds that one cell, which keeps it distinct from the empty
    /// list that means no path.
    /// </summary>
    [Theory]
    [InlineData(13, 11, "11,10 12,10 13,10 13,11")] // |dx| > |dy|: x first
    [InlineData(11, 13, "10,11 10,12 10,13 11,13")] // |dx| < |dy|: y first
    [InlineData(12, 12, "10,11 10,12 11,12 12,12")] // a tie goes y first
    [InlineData(7, 10, "9,10 8,10 7,10")]
    [InlineData(10, 10, "10,10")] // from = to
    public void OpenGroundGivesTheStraightPathWithOneBend(int tx, int ty, string expected)
    {
        var path = OpenMap().findPath(V(10, 10), V(tx, ty));

        var want = expected.Split(' ').Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();
        Assert.Equal(want, Cells(path));
    }

    /// <summary>
    /// The straight path is accepted with a wall as its last cell. Closing (12, 10) breaks that
    /// line and forces the search, which does not enter walls, so the same target now gives
    /// nothing.
    /// </summary>
    [Fact]
    public void AWallTargetEndsAClearStraightPathButCannotBeReachedBySearch()
    {
        var map = OpenMap();
        map.SetBlockOpenFlag(13, 11, false);

        Assert.Equal((13, 11), Cells(map.findPath(V(10, 10), V(13, 11)))[^1]);

        map.SetBlockOpenFlag(12, 10, false);
        Assert.Empty(map.findPath(V(10, 10), V(13, 11)));
    }

    [Fact]
    public void ABlockedBendIsWalkedAroundByTheShortestPathAndAWallStartDoesNotStopIt()
    {
        var map = OpenMap();
        map.SetBlockOpenFlag(10, 10, false); // the start itself
        map.SetBlockOpenFlag(12, 10, false);

        var path = map.findPath(V(10, 10), V(14, 10));

        Assert.Equal(6, path.Count); // four steps plus two to go round
        Assert.Equal((14, 10), Cells(path)[^1]);
        Assert.DoesNotContain((12, 10), Cells(path));
        AssertWalk(map, (10, 10), path);
    }

    /// <summary>
    /// Passing through column 9 or column 11 costs four cells either way, so the expected list
    /// fixes which side wins. Repeating the call on one map shows that nothing left over from an
    /// earlier search changes the choice.
    /// </summary>
    [Fact]
    public void BetweenEquallyShortPathsTheTieBreakChoosesTheSameOneEveryTime()
    {
        var map = OpenMap();
        map.SetBlockOpenFlag(11, 10, false);

        for (int run = 0; run < 3; run++)
        {
            // Equal estimates go to the cell walked further, then to the one opened first.
            Assert.Equal(new[] { (10, 9), (11, 9), (12, 9), (12, 10) }, Cells(map.findPath(V(10, 10), V(12, 10))));
        }
    }

    /// <summary>
    /// The target itself stays open. With its neighbours closed the search has to run out of cells
    /// and return nothing, not a partial path.
    /// </summary>
    [Fact]
    public void AnEnclosedTargetGivesAnEmptyPath()
    {
        var map = OpenMap();
        foreach (var (i, j) in GameMap.Neighbours(30, 30))
        {
            map.SetBlockOpenFlag(i, j, false);
        }

        var path = map.findPath(V(10, 10), V(30, 30));

        Assert.Empty(path);
    }

    [Fact]
    public void CellsTouchingOnlyAtACornerAreNotNeighbours()
    {
        var map = new GameMap();
        map.SetBlockOpenFlag(5, 5, true);
        map.SetBlockOpenFlag(6, 6, true);

        Assert.Empty(map.findPath(V(5, 5), V(6, 6)));
    }

    /// <summary>
    /// The range must be judged on the float: cast to int first, -0.5 would become 0 and count as
    /// on the grid. NaN makes ordered comparisons false, so a test of the form x &lt; 0 || x &gt;=
    /// Row would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, 10, 10)]
    [InlineData(10, 10, 50, 10)]
    [InlineData(10, -1, 10, 10)]
    [InlineData(10, 10, 10, 50)]
    [InlineData(10, 10, -0.5f, 10)]
    [InlineData(float.NaN, 10, 10, 10)]
    public void AnEndOffTheGridGivesAnEmptyPath(float fx, float fy, float tx, float ty)
    {
        Assert.Empty(OpenMap().findPath(new Vector2(fx, fy), new Vector2(tx, ty)));
    }

    /// <summary>
    /// Old entries must go even when the call finds no path, since callers may reuse one list.
    /// </summary>
    [Fact]
    public void TheOverloadRefillsTheCallersList()
    {
        var map = OpenMap();
        var list = new List<Vector2> { V(1, 1), V(2, 2) };

        map.findPath(V(0, 0), V(0, 2), list);
        Assert.Equal(new[] { (0, 1), (0, 2) }, Cells(list));

        map.findPath(V(0, 0), V(-1, 0), list);
        Assert.Empty(list);
    }

    [Fact]
    public void OnRandomGridsTheSearchIsAsShortAsABreadthFirstSearchAndAgreesOnUnreachable()
    {
        var random = new Random(1234);
        var map = new GameMap();
        var path = new List<Vector2>();
        int reachable = 0;
        int unreachable = 0;
        for (int grid = 0; grid < 300; grid++)
        {
            for (int i = 0; i < GameMap.Row; i++)
            {
                for (int j = 0; j < GameMap.Col; j++)
                {
                    map.SetBlockOpenFlag(i, j, random.NextDouble() >= 0.25);
                }
            }

            for (int pair = 0; pair < 5; pair++)
            {
                var from = OpenCell(map, random);
                var to = OpenCell(map, random);
                // Equal ends are skipped because the two sides disagree there: findPath returns
                // one cell, while the reference never meets its start again and returns -1.
                if (from == to)
                {
                    continue;
                }

                map.findPath(V(from.X, from.Y), V(to.X, to.Y), path);

                int distance = BreadthFirstDistance(map, from, to);
                if (distance < 0)
                {
                    Assert.Empty(path);
                    unreachable++;
                    continue;
                }

                Assert.Equal(distance, path.Count);
                Assert.Equal(to, Cells(path)[^1]);
                AssertWalk(map, from, path);

                reachable++;
            }
        }

        // Guards against a hollow pass: both the reachable and the unreachable branch must have
        // run often enough.
        Assert.True(reachable > 100 && unreachable > 10, $"{reachable} reachable, {unreachable} unreachable");
    }

    /// <summary>
    /// Draws until it hits an open cell, so it would not return on a map without one.
    /// </summary>
    private static (int X, int Y) OpenCell(GameMap map, Random random)
    {
        while (true)
        {
            int x = random.Next(GameMap.Row);
            int y = random.Next(GameMap.Col);
            if (map.IsBlockOpen(x, y))
            {
                return (x, y);
            }
        }
    }

    /// <summary>
    /// Each step must change one coordinate by exactly 1 and land on an open cell. The start is not
    /// tested, and an empty path passes, so callers check the length themselves.
    /// </summary>
    private static void AssertWalk(GameMap map, (int X, int Y) from, List<Vector2> path)
    {
        var at = from;
        foreach (var (x, y) in Cells(path))
        {
            Assert.Equal(1, Math.Abs(x - at.X) + Math.Abs(y - at.Y));
            Assert.True(map.IsBlockOpen(x, y), $"({x}, {y}) is a wall");
            at = (x, y);
        }
    }

    /// <summary>
    /// Cells leave the queue in order of distance, so the first number written to a cell is its
    /// shortest distance; -1 marks a cell not yet seen and doubles as the result for an unreachable
    /// target.
    /// </summary>
    private static int BreadthFirstDistance(GameMap map, (int X, int Y) from, (int X, int Y) to)
    {
        var distance = new int[GameMap.Row, GameMap.Col];
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                distance[i, j] = -1;
            }
        }

        var queue = new Queue<(int X, int Y)>();
        distance[from.X, from.Y] = 0;
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (i, j) in GameMap.Neighbours(x, y))
            {
                if (map.IsBlockOpen(i, j) && distance[i, j] < 0)
                {
                    distance[i, j] = distance[x, y] + 1;
                    if ((i, j) == to)
                    {
                        return distance[i, j];
                    }

                    queue.Enqueue((i, j));
                }
            }
        }

        return -1;
    }
}
