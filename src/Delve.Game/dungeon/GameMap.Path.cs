using System.Numerics;

namespace Delve.Game;

public partial class GameMap
{
    /// <summary>The blocks to walk from one block to another; see the overload.</summary>
    public List<Vector2> findPath(Vector2 from, Vector2 to)
    {
        var result = new List<Vector2>();
        findPath(from, to, result);
        return result;
    }

    /// <summary>
    /// Fills result (emptied first) with the blocks to walk through, from the first step after from
    /// up to and including to; empty when there is no path or an end lies off the grid. A straight
    /// path with one bend is tried first (x first when |dx| &gt; |dy|, else y); its cells must be
    /// open, the target itself is not tested. Otherwise the shortest path over open cells, with no
    /// diagonal steps.
    /// </summary>
    public void findPath(Vector2 from, Vector2 to, List<Vector2> result)
    {
        result.Clear();
        if (!TryCell(from, out int fx, out int fy) || !TryCell(to, out int tx, out int ty))
        {
            return;
        }

        if (TryStraightPath(fx, fy, tx, ty, result))
        {
            return;
        }

        _solver.Search(_arrBlockOpenFlag, fx, fy, tx, ty, result);
    }

    private static bool TryCell(Vector2 index, out int x, out int y)
    {
        x = 0;
        y = 0;
        if (!(index.X >= 0f && index.X < Row && index.Y >= 0f && index.Y < Col))
        {
            return false;
        }

        x = (int)index.X;
        y = (int)index.Y;
        return true;
    }

    private bool TryStraightPath(int fx, int fy, int tx, int ty, List<Vector2> result)
    {
        int dx = tx - fx;
        int dy = ty - fy;
        int sx = Math.Sign(dx);
        int sy = Math.Sign(dy);
        int ax = Math.Abs(dx);
        int ay = Math.Abs(dy);
        bool ok = ax > ay
            ? Walk(fx, fy, sx, 0, 1, ax - 1, result) && Walk(tx, fy, 0, sy, 0, ay - 1, result)
            : Walk(fx, fy, 0, sy, 1, ay - 1, result) && Walk(fx, ty, sx, 0, 0, ax - 1, result);
        if (!ok)
        {
            result.Clear();
            return false;
        }

        result.Add(new Vector2(tx, ty));
        return true;
    }

    // Appends the cells (x + k·sx, y + k·sy) for k = first … last while they are open.
    private bool Walk(int x, int y, int sx, int sy, int first, int last, List<Vector2> result)
    {
        for (int k = first; k <= last; k++)
        {
            int cx = x + (k * sx);
            int cy = y + (k * sy);
            if (_arrBlockOpenFlag[cx, cy].IsWall)
            {
                return false;
            }

            result.Add(new Vector2(cx, cy));
        }

        return true;
    }
}
