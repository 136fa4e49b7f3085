namespace Delve.Game;

/// <summary>
/// The open flags a path search toward one block needs, and their undoing: a monster target's
/// danger area lets go of it, the target opens, and the portal and every teleporter close (unless
/// it is the target), so a walk goes round them.
/// Undo puts back every touched cell's main block, tint and open flag exactly as they were, so an
/// invisible hero's search re-arms no danger area.
/// </summary>
internal readonly struct SearchGrid
{
    private readonly GameMap _map;
    private readonly GameMapBlock _target;
    private readonly (GameMapBlock Block, GameMapBlock? Main, bool Open)[] _neighbours;
    private readonly bool _targetOpen;
    private readonly (int X, int Y, bool Open)[] _closed;
    private readonly bool _tint;

    private SearchGrid(GameMap map, GameMapBlock target, (GameMapBlock, GameMapBlock?, bool)[] neighbours, bool targetOpen, (int, int, bool)[] closed, bool tint)
    {
        _map = map;
        _target = target;
        _neighbours = neighbours;
        _targetOpen = targetOpen;
        _closed = closed;
        _tint = tint;
    }

    /// <summary>Prepares the grid for a search to target; with tint, a released danger cell also drops its tint (as it shows).</summary>
    public static SearchGrid Prepare(GameMap map, GameMapBlock target, bool tint)
    {
        var info = target.GetMapBlockInfo();
        int x = info?._xBlock ?? -1;
        int y = info?._yBlock ?? -1;
        var neighbours = new List<(GameMapBlock, GameMapBlock?, bool)>();
        if (info?.IsMonsterBlock() == true)
        {
            foreach (var (i, j) in GameMap.Neighbours(x, y))
            {
                if (map.GetGameMapBlock(i, j) is { } block)
                {
                    neighbours.Add((block, block.GetFuncMainBlock(), map.IsBlockOpen(i, j)));
                    block.SetFuncMainBlock(null);
                    if (tint)
                    {
                        block.SetDangerColor(false);
                    }
                }
            }
        }

        bool targetOpen = map.IsBlockOpen(x, y);
        map.SetBlockOpenFlag(x, y, true);
        var closed = new List<(int, int, bool)>();
        void Close(int i, int j)
        {
            if (GameMap.IsOnGrid(i, j) && (i != x || j != y))
            {
                closed.Add((i, j, map.IsBlockOpen(i, j)));
                map.SetBlockOpenFlag(i, j, false);
            }
        }

        var enter = map.GetEnterBlockIDX();
        Close((int)enter.X, (int)enter.Y);
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                if (map.GetGameMapBlock(i, j)?.GetMapBlockInfo()?._funcType is >= eBlockFuncType.eBFTypeTransport0 and <= eBlockFuncType.eBFTypeTransport9)
                {
                    Close(i, j);
                }
            }
        }

        return new SearchGrid(map, target, neighbours.ToArray(), targetOpen, closed.ToArray(), tint);
    }

    public void Undo()
    {
        for (int k = _closed.Length - 1; k >= 0; k--)
        {
            _map.SetBlockOpenFlag(_closed[k].X, _closed[k].Y, _closed[k].Open);
        }

        var info = _target.GetMapBlockInfo();
        if (info != null)
        {
            _map.SetBlockOpenFlag(info._xBlock, info._yBlock, _targetOpen);
        }

        foreach (var (block, main, open) in _neighbours)
        {
            block.SetFuncMainBlock(main);
            if (_tint)
            {
                block.SetDangerColor(main != null);
            }

            if (block.GetMapBlockInfo() is { } cell)
            {
                _map.SetBlockOpenFlag(cell._xBlock, cell._yBlock, open);
            }
        }
    }
}
