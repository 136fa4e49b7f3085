using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Fills the level viewer's world view after every frame: the built layout as the grid of the world
/// "editor" (a floor and its block's kind where the viewer walks, walls where it does not and on the
/// cells of the walls tree), the fight arena while its preview shows, and the bare hero where it
/// stands, seen through the viewer's camera.
/// </summary>
public sealed class EditerWorldView : NodeComponent
{
    public const string World = "editor";

    /// <summary>The bare hero: no weapon, no armour.</summary>
    public const string HeroSprite = "hero/0-0-bare";

    private readonly bool[] _walls = new bool[GameMap.Row * GameMap.Col];
    private EditerGameMap? _filledMap;
    private SceneNode? _filledArena;
    private WorldActor? _hero;

    /// <summary>What the page draws.</summary>
    public WorldView Level { get; } = new();

    protected override void OnAfterFrame() => Refresh();

    /// <summary>Brings the world to the viewer as it is now.</summary>
    public void Refresh()
    {
        var viewer = EditerVMApplication.Instance();
        if (Node.GetComponent<UiView>() is not { } view || viewer == null)
        {
            return;
        }

        view.world = World;
        view.state = Level;
        if (viewer.GetGameMap() is { } map && map.IsLoadingFinish())
        {
            if (map.GetMapNode() is { ActiveSelf: false } && map._fightScene is { IsDestroyed: false } arena)
            {
                if (arena != _filledArena)
                {
                    DungeonWorldView.FillArena(Level, arena);
                    (_filledArena, _filledMap) = (arena, null);
                }
            }
            else if (map != _filledMap)
            {
                FillLevel(map);
                (_filledArena, _filledMap) = (null, map);
            }
        }

        ShowHero(viewer.GetPlayer());
        Level.Projection = viewer.GetView();
    }

    private void FillLevel(EditerGameMap map)
    {
        Level.ResetGrid(GameMap.Row, GameMap.Col, GameMap.GetBlockPosition(0, 0), GameMap.BlockWidth);
        Array.Clear(_walls);
        foreach (var cell in WallCells(map))
        {
            _walls[Index(cell._xBlock, cell._yBlock)] = true;
        }

        foreach (var block in map.GetBlocks())
        {
            if (block.GetBlockInfo() is { } info && !map.IsBlockOpen(info._xBlock, info._yBlock))
            {
                _walls[Index(info._xBlock, info._yBlock)] = true;
            }
        }

        for (int j = 0; j < GameMap.Col; j++)
        {
            for (int i = 0; i < GameMap.Row; i++)
            {
                if (_walls[Index(i, j)])
                {
                    Level.SetCell(i, j, string.Empty, DungeonWorldView.WallSprite(i, j, _walls, static (walls, x, y) => GameMap.IsOnGrid(x, y) && walls[Index(x, y)], lamp: false));
                }
            }
        }

        foreach (var block in map.GetBlocks())
        {
            if (block.GetBlockInfo() is { } info && map.IsBlockOpen(info._xBlock, info._yBlock))
            {
                Level.SetCell(
                    info._xBlock,
                    info._yBlock,
                    DungeonWorldView.FloorSprite(info._xBlock, info._yBlock, danger: false),
                    DungeonWorldView.KindSprite(info._funcType, cleared: false, eChestType.eChestNormal));
            }
        }
    }

    /// <summary>The cells of the layout's walls tree that lie on the grid: built, never registered.</summary>
    private static IEnumerable<MapBlockInfo> WallCells(EditerGameMap map)
    {
        if (map._mapBlocks?.FindChild(GameMap.WallsTree) is not { } tree)
        {
            yield break;
        }

        foreach (var row in tree.Children)
        {
            foreach (var cell in row.Children)
            {
                if (cell.GetComponent<MapBlockInfo>() is { } info && GameMap.IsOnGrid(info._xBlock, info._yBlock))
                {
                    yield return info;
                }
            }
        }
    }

    /// <summary>The hero where its root stands, walking while it runs; none without its model.</summary>
    private void ShowHero(EditerPlayer? player)
    {
        var root = player is { _player: not null } ? player._rootPlayer : null;
        if (_hero != null && _hero.Node != root)
        {
            Level.RemoveActor(_hero);
            _hero = null;
        }

        if (root == null)
        {
            return;
        }

        _hero ??= Level.AddActor(root);
        _hero.Sprite = HeroSprite;
        _hero.Animation = player!.GetLastAnim() == "RUN" ? "walk" : "idle";
    }

    private static int Index(int x, int y) => (y * GameMap.Row) + x;
}
