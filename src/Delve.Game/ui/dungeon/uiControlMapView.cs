using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The minimap of the current level: a floor tile for every explored open cell, shaped by its wall
/// neighbours, an icon for every function block, fog edges along the unexplored cells (whole-floor
/// view only) and the hero. A redraw lists the images and puts them on the cells of the view's
/// record (<see cref="Record"/>), which the world view on the same node draws in its "minimap"
/// mode, so no node is made per cell.
/// </summary>
public class uiControlMapView : uiGameWnd
{
    /// <summary>The world view mode the page draws a minimap in.</summary>
    public const string ViewMode = "minimap";

    /// <summary>Units (reference pixels in the hero-centred view) between neighbouring cells before the rotation.</summary>
    public const float CellSize = 15f;

    /// <summary>The rotation of the drawing about the view axis: the grid shows as a diamond.</summary>
    public const float ContentRotation = 45f;

    public const float FloorAlpha = 0.6f;

    public const int FloorLayer = 0;
    public const int IconLayer = 1;
    public const int EdgeLayer = 2;

    /// <summary>The record's layer of the hero, over the icons, so that it may share a cell with one.</summary>
    public const int HeroLayer = 3;

    /// <summary>Entries of the floor and fog-edge sprite tables (patterns 0 to 30).</summary>
    public const int PatternCount = 31;

    /// <summary>True: a window of cells around the hero; false: the whole floor with fog edges.</summary>
    public bool _bHeroCenter;

    /// <summary>Width in cells of the hero-centred window.</summary>
    public int _nMaxBlockShow = 50;

    public string _imgHero = "minimap/hero";
    public string _imgMonster = "minimap/monster";
    public string _imgMonsterBoss = "minimap/boss";
    public string _imgMonsterDoor = "minimap/monsterdoor";
    public string _imgEnter = "minimap/enter";
    public string _imgThing = "minimap/thing";
    public string _imgThingBreak = "minimap/thingbreak";
    public string _imgChest = "minimap/chest";
    public string _imgChestOpen = "minimap/chestopen";
    public string _imgRune = "minimap/rune";
    public string _imgDoor = "minimap/door";
    public string _imgMagicPool = "minimap/pool";
    public string _imgMine = "minimap/mine";
    public string _imgTransport = "minimap/transport";

    /// <summary>Sprite names of the floor tiles by wall pattern and of the fog edges by pattern; prefix + index.</summary>
    public string _strWallPrefix = "minimap/floor";
    public string _strSidePrefix = "minimap/side";

    private readonly List<MinimapImage> _images = new();
    private readonly CellImages _record = new(HeroLayer + 1, GameMap.Row, GameMap.Col);
    private readonly string[] _arrWall = new string[PatternCount];
    private readonly string[] _arrSide = new string[PatternCount];

    /// <summary>The images of the last redraw, floor tiles, icons and edges in drawing order, the hero last.</summary>
    public IReadOnlyList<MinimapImage> Images => _images;

    /// <summary>The images of the last redraw on their cells, layer by layer (the hero in <see cref="HeroLayer"/>): what the page draws.</summary>
    public CellImages Record => _record;

    /// <summary>The rotation of the drawing in degrees: 0 while it is redrawn, 45 after.</summary>
    public float Rotation { get; private set; }

    /// <summary>The hero's image of the last redraw, or null.</summary>
    public MinimapImage? Hero { get; private set; }

    /// <summary>Redraws the whole view from the current level.</summary>
    public void UpdateUIInfo()
    {
        Rotation = 0f;
        _images.Clear();
        _record.Clear();
        Hero = null;
        var app = GameApplication.Instance;
        var map = app?.GetGameMap();
        var view = Node.GetComponent<UiView>();
        if (view != null)
        {
            view.mode = ViewMode;
            view.state = null;
            view.images = _record;
            view.turn = 0f;
        }

        if (map == null)
        {
            return;
        }

        var hero = app!.GetPlayer();
        Vector2? heroCell = null;
        if (hero?.GetTransform() != null)
        {
            var idx = GameMap.GetBlockIndex(hero.GetPosition());
            heroCell = new Vector2(MathF.Truncate(idx.X), MathF.Truncate(idx.Y));
        }

        bool centred = _bHeroCenter && heroCell != null;
        if (view != null)
        {
            var (middle, size) = centred ? (heroCell!.Value, Vector2.Zero) : FloorBox(map);
            view.focusCell = middle;
            view.halfCells = centred ? (int)(_nMaxBlockShow * 0.5f) : 0;
            view.turn = ContentRotation;
            view.cellPixels = centred ? CellSize : 0f;
            view.fitCells = size;
        }

        int x0 = 0, x1 = GameMap.Row, y0 = 0, y1 = GameMap.Col;
        if (_bHeroCenter && heroCell is { } c)
        {
            int half = (int)(_nMaxBlockShow * 0.5f);
            x0 = Math.Max(0, (int)c.X - half);
            x1 = Math.Min((int)c.X + half, GameMap.Row);
            y0 = Math.Max(0, (int)c.Y - half);
            y1 = Math.Min((int)c.Y + half, GameMap.Col);
        }

        bool fantastic = app.Runtime != null && app.GetGraphicName() == GameApplication.DefaultGraphic;
        for (int x = x0; x < x1; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                if (!map.IsBlockMask(x, y))
                {
                    DrawCell(map, x, y, fantastic, heroCell);
                }
            }
        }

        if (!_bHeroCenter)
        {
            for (int x = x0; x < x1; x++)
            {
                for (int y = y0; y < y1; y++)
                {
                    int edge = map.IsBlockMask(x, y) ? Pattern(x, y, (a, b) => !map.IsBlockMask(a, b)) : 0;
                    if (edge != 0)
                    {
                        Place(x, y, Sprite(_arrSide, _strSidePrefix, edge), 1f, EdgeLayer, heroCell);
                    }
                }
            }
        }

        if (heroCell is { } h)
        {
            Hero = Place((int)h.X, (int)h.Y, _imgHero, 1f, IconLayer, heroCell, HeroLayer);
        }

        Rotation = ContentRotation;
    }

    /// <summary>
    /// The middle and size in cells of the box around the level's shown blocks, with a cell to spare
    /// on each side for the fog edges: what the whole-floor view fits to its box.
    /// </summary>
    public static (Vector2 Middle, Vector2 Size) FloorBox(GameMap map)
    {
        int x0 = GameMap.Row, y0 = GameMap.Col, x1 = -1, y1 = -1;
        for (int x = 0; x < GameMap.Row; x++)
        {
            for (int y = 0; y < GameMap.Col; y++)
            {
                if (map.GetGameMapBlock(x, y)?.GetMapBlockInfo() is { } info && !info.IsHide())
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }
            }
        }

        if (x1 < 0)
        {
            (x0, y0, x1, y1) = (0, 0, GameMap.Row - 1, GameMap.Col - 1);
        }

        return (new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), new Vector2(x1 - x0 + 3, y1 - y0 + 3));
    }

    /// <summary>Cells set by one of 2 (+x), 4 (−y), 8 (−x) and 16 (+y) for each neighbour the test holds for.</summary>
    public static int Pattern(int x, int y, Func<int, int, bool> test) =>
        (test(x + 1, y) ? 2 : 0) + (test(x, y - 1) ? 4 : 0) + (test(x - 1, y) ? 8 : 0) + (test(x, y + 1) ? 16 : 0);

    /// <summary>The icon of a block's function, or null for none.</summary>
    public string? IconOf(MapBlockInfo info)
    {
        bool clear = info.IsClear();
        var func = info._funcType;
        return func switch
        {
            eBlockFuncType.eBFTypeTransformPort => _imgEnter,
            eBlockFuncType.eBFTypeDropThing => clear ? _imgThingBreak : _imgThing,
            eBlockFuncType.eBFTypeChest => clear ? _imgChestOpen : _imgChest,
            eBlockFuncType.eBFTypeStatusFlag => _imgRune,
            eBlockFuncType.eBFTypeLockDoor => clear ? null : _imgDoor,
            eBlockFuncType.eBFTypeMagicPool => clear ? null : _imgMagicPool,
            >= eBlockFuncType.eBFTypeTransport0 and <= eBlockFuncType.eBFTypeTransport9 => _imgTransport,
            eBlockFuncType.eBFTypeMonsterNormal or eBlockFuncType.eBFTypeMonsterElite
                or eBlockFuncType.eBFTypeMonsterRare or eBlockFuncType.eBFTypeMonsterKey => _imgMonster,
            eBlockFuncType.eBFTypeMonsterBoss => _imgMonsterBoss,
            eBlockFuncType.eBFTypeMonsterDoor => _imgMonsterDoor,
            eBlockFuncType.eBFTypeMineMonster => _imgMine,
            _ => null,
        };
    }

    private void DrawCell(GameMap map, int x, int y, bool fantastic, Vector2? heroCell)
    {
        var info = map.GetGameMapBlock(x, y)?.GetMapBlockInfo();
        if (info == null || info.IsHide())
        {
            return;
        }

        if (!map.IsBlockRealWall(x, y) && (!_bHeroCenter || fantastic))
        {
            Place(x, y, Sprite(_arrWall, _strWallPrefix, Pattern(x, y, map.IsBlockRealWall)), FloorAlpha, FloorLayer, heroCell);
        }

        if (IconOf(info) is { } icon)
        {
            Place(x, y, icon, 1f, IconLayer, heroCell);
        }
    }

    /// <summary>Lists one image and puts it on its cell of the record, in its own layer unless another is given.</summary>
    private MinimapImage? Place(int i, int j, string? sprite, float alpha, int layer, Vector2? heroCell, int? recordLayer = null)
    {
        if (string.IsNullOrEmpty(sprite))
        {
            return null;
        }

        var centre = _bHeroCenter && heroCell is { } h ? h : new Vector2(GameMap.Row / 2, GameMap.Col / 2);
        var image = new MinimapImage(i, j, sprite, alpha, layer, new Vector2(CellSize * (centre.X - i), CellSize * (centre.Y - j)));
        _images.Add(image);
        _record.Set(recordLayer ?? layer, i, j, sprite, alpha);
        return image;
    }

    private static string Sprite(string[] table, string prefix, int index) =>
        table[index] ??= prefix + index.ToString(CultureInfo.InvariantCulture);
}
