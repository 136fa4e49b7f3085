using System.Numerics;

namespace Delve.Game.Tests;

/// <summary>
/// A hero exploring a loaded level by the game's own blocks, until nothing more opens. It walks the
/// cells the path search may cross (the map's open flags); beside a closed block it does what a tap
/// there does: it steps on a danger cell, or activates the block from next door
/// (<see cref="GameMapBlock.OnEnter"/>), and every fight that starts is won through the game's
/// <see cref="GameApplication.LeaveFighting"/> (or played by <see cref="Fight"/>). Keys, doors,
/// switches, chests, pots, pools and teleports act as the game has them.
/// Modelled, and kept small: the fight itself (always won); the portal is a goal, never a way
/// through (the hero's searches close it); a teleport is stepped on, never crossed; a floor that
/// falls away once left is never crossed; a cell the layout makes a chest, thing or pool is never
/// crossed, whatever its roll made of it; hidden blocks are not seen, so not tapped.
/// </summary>
internal sealed class LevelExplorer
{
    private readonly GameApplication _app;
    private readonly GameMap _map;
    private readonly Player _hero;
    private readonly int[,] _layout = new int[GameMap.Row, GameMap.Col];
    private readonly (int X, int Y) _portal;
    private readonly HashSet<(int, int)> _teleported = new();

    /// <param name="layout">The layout the loaded map was built from.</param>
    public LevelExplorer(GameApplication app, GameMap map, Player hero, CsvReader layout)
    {
        _app = app;
        _map = map;
        _hero = hero;
        for (int r = 0; r < GameMap.Row; r++)
        {
            for (int c = 0; c < GameMap.Col; c++)
            {
                _layout[r, c] = Function(layout.getData(r, c));
            }
        }

        var portal = map.GetEnterBlockIDX();
        _portal = ((int)portal.X, (int)portal.Y);
        var spawn = GameMap.GetBlockIndex(map.GetPlayerSpawnPoint());
        Spawn = ((int)spawn.X, (int)spawn.Y);
    }

    /// <summary>The block the hero starts on.</summary>
    public (int X, int Y) Spawn { get; }

    /// <summary>Plays a fight that has started to its end; unset, the fight is won at once.</summary>
    public Action? Fight { get; init; }

    /// <summary>Called after each block the hero activates (and its fight), with the block's cell.</summary>
    public Action<(int X, int Y)>? Acted { get; init; }

    /// <summary>The next-level portal's block.</summary>
    public (int X, int Y) Portal => _portal;

    /// <summary>The function the layout gives a cell, −1 for none.</summary>
    public int LayoutFunction(int x, int y) => _layout[x, y];

    /// <summary>The cells the hero stood on.</summary>
    public HashSet<(int, int)> Reached { get; } = new();

    /// <summary>The closed blocks the hero activated from next door (and the danger cells it stepped on).</summary>
    public HashSet<(int, int)> Activated { get; } = new();

    /// <summary>Reached, or activated from next door.</summary>
    public bool Visited((int, int) cell) => Reached.Contains(cell) || Activated.Contains(cell);

    /// <summary>The function a layout cell text writes ("[prefix]index&amp;function&amp;open[&amp;turn]"); −1 for a code cell.</summary>
    public static int Function(string text)
    {
        var parts = text.TrimStart('*', '!', '#').Split('&');
        return parts.Length >= 3 && int.TryParse(parts[1], out int func) ? func : -1;
    }

    /// <summary>The cells a hero walks without opening anything, from a cell.</summary>
    public HashSet<(int, int)> Walkable((int, int) from)
    {
        var seen = new HashSet<(int, int)> { from };
        Spread(seen);
        return seen;
    }

    /// <summary>Explores from the hero's spawn block until a round opens nothing more.</summary>
    public void Explore()
    {
        Reached.Add(Spawn);
        int signature = -1;
        for (int round = 0; round < GameMap.Row * GameMap.Col; round++)
        {
            Spread(Reached);
            foreach (var cell in Reached.ToArray())
            {
                if (IsTeleport(cell) && _teleported.Add(cell))
                {
                    Teleport(cell);
                }
            }

            foreach (var cell in Reached.Where(Crossable).ToArray())
            {
                foreach (var (i, j) in GameMap.Neighbours(cell.Item1, cell.Item2))
                {
                    Activate(i, j);
                }
            }

            int now = Reached.Count + Activated.Count + OpenCells() + (_hero.HasLockDoorKey() ? 1 : 0);
            if (now == signature)
            {
                return;
            }

            signature = now;
        }
    }

    private void Spread(HashSet<(int, int)> cells)
    {
        var queue = new Queue<(int, int)>(cells.Where(Crossable));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (i, j) in GameMap.Neighbours(x, y))
            {
                if (_map.IsBlockOpen(i, j) && _map.GetGameMapBlock(i, j) != null && cells.Add((i, j)) && Crossable((i, j)))
                {
                    queue.Enqueue((i, j));
                }
            }
        }
    }

    private bool Crossable((int X, int Y) cell) =>
        cell != _portal && !IsTeleport(cell) && _layout[cell.X, cell.Y] is not (16 or 4 or 5 or 9 or 17);

    private bool IsTeleport((int X, int Y) cell) => _layout[cell.X, cell.Y] is >= 50 and <= 59;

    private void Teleport((int X, int Y) cell)
    {
        _hero.TransportTo(GameMap.GetBlockPosition(new Vector2(cell.X, cell.Y)));
        _map.GetGameMapBlock(cell.X, cell.Y)!.OnEnter(_hero, true);
        var landed = GameMap.GetBlockIndex(_hero.GetPosition());
        var at = ((int)landed.X, (int)landed.Y);
        if (at != cell && _map.IsBlockOpen(at.Item1, at.Item2))
        {
            Reached.Add(at);
        }
    }

    private void Activate(int x, int y)
    {
        var block = _map.GetGameMapBlock(x, y);
        var info = block?.GetMapBlockInfo();
        if (block == null || info == null || _map.IsBlockOpen(x, y) || info.IsHide())
        {
            return;
        }

        bool danger = block.GetFuncMainBlock() != null && block.IsOpen(false);
        bool acts = info._funcType is eBlockFuncType.eBFTypeMoneyBag or eBlockFuncType.eBFTypeChest or eBlockFuncType.eBFTypeSNSChest
            or eBlockFuncType.eBFTypeDropThing or eBlockFuncType.eBFTypeMagicPool or eBlockFuncType.eBFTypeStatusFlag
            or eBlockFuncType.eBFTypeLockDoor or eBlockFuncType.eBFTypeOpenHiddenArea || info.IsMonsterBlock();
        if (!danger && !acts)
        {
            return;
        }

        // Each block once, but a locked door again until a key opens it.
        if (!Activated.Add((x, y)) && info._funcType != eBlockFuncType.eBFTypeLockDoor)
        {
            return;
        }

        block.OnEnter(_hero, danger);
        if (_app.IsFightStatus())
        {
            if (Fight != null)
            {
                Fight();
            }
            else
            {
                _app.LeaveFighting(true);
            }
        }

        Acted?.Invoke((x, y));
    }

    private int OpenCells()
    {
        int open = 0;
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                open += _map.IsBlockOpen(i, j) ? 1 : 0;
            }
        }

        return open;
    }
}
