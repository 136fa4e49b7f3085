namespace Delve.Game;

/// <summary>
/// The open flags a path search toward one block needs, and their undoing: a monster target's
/// danger area lets go of it, the target opens and the portal closes (unless it is the target).
/// Undo puts back every touched cell's main block, tint and open flag exactly as they were, so an
/// invisible hero's search re-arms no danger area.
/// </summary>
internal readonly struct SearchGrid
{
    private readonly GameMap _map;
    private readonly GameMapBlock _target;
    private readonly (GameMapBlock Block, GameMapBlock? Main, bool Open)[] _neighbours;
    private readonly bool _targetOpen;
    private readonly (int X, int Y, bool Open)? _portal;
    private readonly bool _tint;

    private SearchGrid(GameMap map, GameMapBlock target, (GameMapBlock, GameMapBlock?, bool)[] neighbours, bool targetOpen, (int, int, bool)? portal, bool tint)
    {
        _map = map;
        _target = target;
        _neighbours = neighbours;
        _targetOpen = targetOpen;
        _portal = portal;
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
        (int, int, bool)? portal = null;
        var enter = map.GetEnterBlockIDX();
        int px = (int)enter.X;
        int py = (int)enter.Y;
        if (GameMap.IsOnGrid(px, py) && (px != x || py != y))
        {
            portal = (px, py, map.IsBlockOpen(px, py));
            map.SetBlockOpenFlag(px, py, false);
        }

        return new SearchGrid(map, target, neighbours.ToArray(), targetOpen, portal, tint);
    }

    public void Undo()
    {
        if (_portal is { } portal)
        {
            _map.SetBlockOpenFlag(portal.X, portal.Y, portal.Open);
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
