/*
 * Times two searches over the same walls and the same list of point pairs. Setup draws the walls
 * from a seeded generator, writes them both to the game map and to a plain array, and keeps only
 * pairs that force a real search. Each benchmark call takes the next pair and wraps round after
 * the last. The plain A* serves twice: as the measured baseline and, during setup, as the test
 * that a pair is reachable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delve.Game;

namespace Delve.Benchmarks;

/// <summary>
/// One path search on a 50 × 50 level with a quarter of its cells walls, between fixed reachable
/// pairs whose straight path with one bend is blocked: the map's own search into a reused list,
/// against a plain A* on the BCL priority queue.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PathSearchBenchmark
{
    private const int Size = GameMap.Row;
    private const int PairCount = 64;

    /// <summary>
    /// Has room for each cell of the map from the start, so a path that visits no cell twice does
    /// not make it grow.
    /// </summary>
    private readonly List<Vector2> _result = new(Size * Size);
    private GameMap _map = null!;
    private bool[,] _walls = null!;
    private (Vector2 From, Vector2 To)[] _pairs = null!;
    /// <summary>
    /// Index of the pair the next call uses; both benchmarks advance it, from 63 back to 0.
    /// </summary>
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same walls and pairs, which keeps runs comparable.
        var random = new Random(20261218);
        _map = new GameMap();
        _walls = new bool[Size, Size];
        for (int i = 0; i < Size; i++)
        {
            for (int j = 0; j < Size; j++)
            {
                _walls[i, j] = random.NextDouble() < 0.25;
                // The map takes the opposite sense: true means open, where the array's true means
                // wall.
                _map.SetBlockOpenFlag(i, j, !_walls[i, j]);
            }
        }

        var pairs = new List<(Vector2, Vector2)>();
        // Draws until 64 pairs pass, however many are rejected.
        while (pairs.Count < PairCount)
        {
            var from = new Vector2(random.Next(Size), random.Next(Size));
            var to = new Vector2(random.Next(Size), random.Next(Size));
            // The full search comes last because it costs the most. Equal points are rejected too,
            // since no cell lies between them to be blocked.
            if (_walls[(int)from.X, (int)from.Y] || _walls[(int)to.X, (int)to.Y] || !BendBlocked(from, to)
                || TextbookSearch(from, to).Count == 0)
            {
                continue;
            }

            pairs.Add((from, to));
        }

        _pairs = pairs.ToArray();
    }

    [Benchmark]
    public int FindPath()
    {
        var (from, to) = _pairs[_next];
        _next = (_next + 1) % PairCount;
        _map.findPath(from, to, _result);
        return _result.Count;
    }

    [Benchmark(Baseline = true)]
    public int TextbookAStar()
    {
        var (from, to) = _pairs[_next];
        _next = (_next + 1) % PairCount;
        return TextbookSearch(from, to).Count;
    }

    /// <summary>A* as a textbook writes it: a priority queue, a cost map and a came-from map per search.</summary>
    private List<Vector2> TextbookSearch(Vector2 fromPoint, Vector2 toPoint)
    {
        var start = ((int)fromPoint.X, (int)fromPoint.Y);
        var goal = ((int)toPoint.X, (int)toPoint.Y);
        var open = new PriorityQueue<(int X, int Y), int>();
        var cost = new Dictionary<(int, int), int> { [start] = 0 };
        var cameFrom = new Dictionary<(int, int), (int, int)>();
        var closed = new HashSet<(int, int)>();
        open.Enqueue(start, Estimate(start, goal));
        while (open.Count > 0)
        {
            var current = open.Dequeue();
            if (current == goal)
            {
                var path = new List<Vector2>();
                // Walks back from the goal and stops before the start, so the path leaves out the
                // start, holds the goal, and its count is the number of steps.
                for (var cell = goal; cell != start; cell = cameFrom[cell])
                {
                    path.Add(new Vector2(cell.Item1, cell.Item2));
                }

                path.Reverse();
                return path;
            }

            // The queue cannot lower a priority, so a cell reached more cheaply is queued again;
            // the copy that comes out later is dropped here.
            if (!closed.Add(current))
            {
                continue;
            }

            foreach (var next in new[] { (current.X - 1, current.Y), (current.X + 1, current.Y), (current.X, current.Y - 1), (current.X, current.Y + 1) })
            {
                if (next.Item1 < 0 || next.Item1 >= Size || next.Item2 < 0 || next.Item2 >= Size || _walls[next.Item1, next.Item2] || closed.Contains(next))
                {
                    continue;
                }

                int g = cost[current] + 1;
                if (!cost.TryGetValue(next, out int known) || g < known)
                {
                    cost[next] = g;
                    cameFrom[next] = current;
                    open.Enqueue(next, g + Estimate(next, goal));
                }
            }
        }

        return new List<Vector2>();
    }

    /// <summary>
    /// Distance in horizontal and vertical steps: (2,3) to (5,1) gives 3 + 2 = 5. With steps of
    /// cost 1 it never exceeds the real cost, so the first time the goal is dequeued its path is
    /// shortest.
    /// </summary>
    private static int Estimate((int X, int Y) a, (int X, int Y) b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y);

    // Whether a wall stands on the straight path with one bend that the map tries before searching.
    private bool BendBlocked(Vector2 from, Vector2 to)
    {
        int fx = (int)from.X, fy = (int)from.Y, tx = (int)to.X, ty = (int)to.Y;
        int dx = tx - fx, dy = ty - fy;
        int sx = Math.Sign(dx), sy = Math.Sign(dy);
        var cells = new List<(int, int)>();
        // Goes along the longer axis first, and along Y on a tie. From (2,3) to (6,5) it checks
        // (3,3), (4,3), (5,3), then the corner (6,3) and (6,4). Both end points are left out, as
        // the caller has already tested them.
        if (Math.Abs(dx) > Math.Abs(dy))
        {
            for (int k = 1; k < Math.Abs(dx); k++) cells.Add((fx + (k * sx), fy));
            for (int k = 0; k < Math.Abs(dy); k++) cells.Add((tx, fy + (k * sy)));
        }
        else
        {
            for (int k = 1; k < Math.Abs(dy); k++) cells.Add((fx, fy + (k * sy)));
            for (int k = 0; k < Math.Abs(dx); k++) cells.Add((fx + (k * sx), ty));
        }

        return cells.Any(c => _walls[c.Item1, c.Item2]);
    }
}
