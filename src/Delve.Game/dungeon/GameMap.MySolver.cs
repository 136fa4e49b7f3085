/*
 * Finds walking routes for the map by best-first search over cells flattened to single ints.
 * Search seeds a binary heap with the start, then pops the cell with the smallest key and hands
 * its neighbours to Relax, which either opens them or improves them, until the end is popped or
 * the heap runs dry. Reconstruct then follows the _cameFrom links back. The arrays are shared by
 * successive searches and told apart by a generation number, so one instance can run only one
 * search at a time.
 */
using System.Numerics;

namespace Delve.Game;

public partial class GameMap
{
    /// <summary>
    /// Shortest-path search over a walkability grid: A* with unit steps to the four neighbours and
    /// the Manhattan estimate. Among open cells of equal estimated length the one walked further
    /// goes first, then the one opened earlier. Its working arrays are made once and reused, so a
    /// search allocates nothing.
    /// </summary>
    public sealed class MySolver
    {
        /// <summary>
        /// Both low key fields are 21 bits wide. The constructor keeps the cell count below 2^21,
        /// and a cell is opened at most once per search, so push numbers and walked distances fit
        /// without spilling into the next field.
        /// </summary>
        private const int SeqBits = 21;
        private const int GBits = 21;

        private readonly int _width;
        private readonly int _height;
        private readonly int[] _g;
        private readonly int[] _cameFrom;
        private readonly long[] _key;
        /// <summary>
        /// Generation in which the cell was last opened. The cell's _g, _cameFrom, _key and _closed
        /// entries mean something only while this equals _generation.
        /// </summary>
        private readonly int[] _seen;
        private readonly bool[] _closed;
        private readonly int[] _heap;
        /// <summary>
        /// Heap slot of each open cell, the inverse of _heap. Every move in the heap must update
        /// both, or Relax would sift the wrong cell.
        /// </summary>
        private readonly int[] _heapPos;
        private int _heapCount;
        private int _pushCount;
        private int _generation;

        public MySolver(int width, int height)
        {
            int cells = width * height;
            if (width <= 0 || height <= 0 || cells >= 1 << SeqBits)
            {
                throw new ArgumentOutOfRangeException(nameof(width), "The grid must hold between 1 and 2^21 cells.");
            }

            _width = width;
            _height = height;
            _g = new int[cells];
            _cameFrom = new int[cells];
            _key = new long[cells];
            _seen = new int[cells];
            _closed = new bool[cells];
            _heap = new int[cells];
            _heapPos = new int[cells];
        }

        /// <summary>
        /// Fills path (emptied first) with the cells after the start up to and including the end, as
        /// (x, y) points; false, with path empty, when the end cannot be reached. The start cell is never
        /// tested; a missing cell counts as a wall.
        /// </summary>
        public bool Search(MyPathNode?[,] grid, int startX, int startY, int endX, int endY, List<Vector2> path)
        {
            path.Clear();
            // Cell numbers are built from _height, so a grid of another size would be misread; it
            // is refused like an off-grid end.
            if (grid.GetLength(0) != _width || grid.GetLength(1) != _height
                || !Inside(startX, startY) || !Inside(endX, endY))
            {
                return false;
            }

            // Column-major numbering: with a height of 10, (3, 4) becomes 34, and 34 / 10 = 3 with
            // 34 - 30 = 4 gives it back.
            int start = (startX * _height) + startY;
            int end = (endX * _height) + endY;
            if (start == end)
            {
                return true;
            }

            NextGeneration();
            _heapCount = 0;
            _pushCount = 0;
            Open(start, 0, -1, endX, endY);

            while (_heapCount > 0)
            {
                int cell = Pop();
                // The end is accepted when popped, not when opened: only then can no open cell
                // still offer a shorter way.
                if (cell == end)
                {
                    Reconstruct(start, end, path);
                    return true;
                }

                _closed[cell] = true;
                int x = cell / _height;
                int y = cell - (x * _height);
                int step = _g[cell] + 1;
                if (x > 0)
                {
                    Relax(grid, x - 1, y, cell, step, endX, endY);
                }

                if (x + 1 < _width)
                {
                    Relax(grid, x + 1, y, cell, step, endX, endY);
                }

                if (y > 0)
                {
                    Relax(grid, x, y - 1, cell, step, endX, endY);
                }

                if (y + 1 < _height)
                {
                    Relax(grid, x, y + 1, cell, step, endX, endY);
                }
            }

            return false;
        }

        private bool Inside(int x, int y) => x >= 0 && x < _width && y >= 0 && y < _height;

        private void NextGeneration()
        {
            // Raising the number makes all old stamps stale at once. Before it would overflow, the
            // stamps are zeroed and counting restarts at 1, so 0 always means unseen.
            if (_generation == int.MaxValue)
            {
                Array.Clear(_seen);
                _generation = 0;
            }

            _generation++;
        }

        private void Relax(MyPathNode?[,] grid, int x, int y, int from, int g, int endX, int endY)
        {
            var node = grid[x, y];
            if (node == null || node.IsWall)
            {
                return;
            }

            int cell = (x * _height) + y;
            if (_seen[cell] != _generation)
            {
                Open(cell, g, from, endX, endY);
                return;
            }

            // A closed cell needs no reopening: the estimate changes by at most one per step, so
            // its distance was already the shortest when it was popped.
            if (_closed[cell] || g >= _g[cell])
            {
                return;
            }

            // A shorter way to an open cell: its key falls, so it climbs.
            _g[cell] = g;
            _cameFrom[cell] = from;
            // The low 21 bits carry over the original push number, so an improved cell keeps its
            // place among ties.
            _key[cell] = Key(g, Estimate(x, y, endX, endY), _key[cell] & ((1L << SeqBits) - 1));
            SiftUp(_heapPos[cell]);
        }

        private void Open(int cell, int g, int from, int endX, int endY)
        {
            int x = cell / _height;
            int y = cell - (x * _height);
            _seen[cell] = _generation;
            _closed[cell] = false;
            _g[cell] = g;
            _cameFrom[cell] = from;
            _key[cell] = Key(g, Estimate(x, y, endX, endY), _pushCount++);
            int position = _heapCount++;
            _heap[position] = cell;
            _heapPos[cell] = position;
            SiftUp(position);
        }

        /// <summary>
        /// Each step changes one coordinate by one, so this never exceeds the real remaining
        /// distance, which the shortest-path result relies on.
        /// </summary>
        private static int Estimate(int x, int y, int endX, int endY) => Math.Abs(x - endX) + Math.Abs(y - endY);

        // Smaller sorts first: the estimated length, then the larger distance walked, then the push order.
        private static long Key(int g, int h, long seq) =>
            ((long)(g + h) << (GBits + SeqBits)) | ((long)((1 << GBits) - 1 - g) << SeqBits) | seq;

        /// <summary>
        /// Needs a non-empty heap. The last cell fills the root and sinks; when the popped cell was
        /// the only one, nothing is left to move.
        /// </summary>
        private int Pop()
        {
            int top = _heap[0];
            _heapCount--;
            if (_heapCount > 0)
            {
                int last = _heap[_heapCount];
                _heap[0] = last;
                _heapPos[last] = 0;
                SiftDown(0);
            }

            return top;
        }

        /// <summary>
        /// The moving cell is held aside while larger parents shift down, and is written once at
        /// its final slot.
        /// </summary>
        private void SiftUp(int position)
        {
            int cell = _heap[position];
            long key = _key[cell];
            while (position > 0)
            {
                int parent = (position - 1) >> 1;
                int parentCell = _heap[parent];
                if (_key[parentCell] <= key)
                {
                    break;
                }

                _heap[position] = parentCell;
                _heapPos[parentCell] = position;
                position = parent;
            }

            _heap[position] = cell;
            _heapPos[cell] = position;
        }

        private void SiftDown(int position)
        {
            int cell = _heap[position];
            long key = _key[cell];
            while (true)
            {
                int child = (position << 1) + 1;
                if (child >= _heapCount)
                {
                    break;
                }

                // Picks the smaller child, so that the one moved up is not larger than its
                // sibling.
                if (child + 1 < _heapCount && _key[_heap[child + 1]] < _key[_heap[child]])
                {
                    child++;
                }

                int childCell = _heap[child];
                if (_key[childCell] >= key)
                {
                    break;
                }

                _heap[position] = childCell;
                _heapPos[childCell] = position;
                position = child;
            }

            _heap[position] = cell;
            _heapPos[cell] = position;
        }

        /// <summary>
        /// Walks from the end back and stops before the start, whose link is -1, then reverses into
        /// walking order.
        /// </summary>
        private void Reconstruct(int start, int end, List<Vector2> path)
        {
            for (int cell = end; cell != start; cell = _cameFrom[cell])
            {
                int x = cell / _height;
                path.Add(new Vector2(x, cell - (x * _height)));
            }

            path.Reverse();
        }
    }
}
