using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Fills the in-dungeon window's world view from the scene's dungeon after every frame: the level's
/// blocks, fog and markers as the grid of the world "dungeon", the fight arena as the world "arena"
/// while a fight runs, and the scene's actors (hero, pet, monsters) where their nodes are. The view
/// is seen through the window's follow camera once it has started.
/// </summary>
public sealed class DungeonWorldView : NodeComponent
{
    public const string LevelWorld = "dungeon";
    public const string ArenaWorld = "arena";

    /// <summary>Game seconds a figure shows "hit" after its hit points fell.</summary>
    public const float HitSeconds = 0.27f;

    /// <summary>The suffix of a hero figure that is not the hero: a stored player met in a duel.</summary>
    public const string RivalSuffix = "-foe";

    /// <summary>Cells on each side of the arena's middle drawn as its floor.</summary>
    public const int ArenaRadius = 3;

    /// <summary>Marker kinds of a cell: the tap marker on a block the hero can reach, one it cannot, a step of the path.</summary>
    public const byte MarkerReachable = 1;
    public const byte MarkerUnreachable = 2;
    public const byte MarkerPath = 3;

    /// <summary>The sprite family of effects flying over the world ("fx/soul").</summary>
    public const string FlightSprite = "fx/";

    /// <summary>A teleport's landing pad: a mark on the floor, no portal, for entering it moves nobody.</summary>
    public const string ArrivalPad = "rune/arrival";

    /// <summary>Where the view looks from, over the hero, until the window's camera has started.</summary>
    public static readonly Vector3 OverheadEye = new(0f, 26f, -14f);
    public const float OverheadFieldOfView = 40f;

    private static readonly string[] Floors = { "floor/0", "floor/1", "floor/2", "floor/3" };

    /// <summary>The floors of a danger area (a monster's cell and the cells that lead into it), drawn red.</summary>
    private static readonly string[] DangerFloors = { "danger/0", "danger/1", "danger/2", "danger/3" };
    private static readonly string[] Walls = Enumerable.Range(0, 16).Select(m => "wall/" + m).ToArray();
    private static readonly string[] Lamps = Enumerable.Range(0, 16).Select(m => "lamp/" + m).ToArray();
    /// <summary>The hero's sprites by weapon kind (a sword, an axe, none), then weapon and armour colour levels.</summary>
    private static readonly string[][] Heroes = new[] { string.Empty, "-axe", "-bare" }
        .Select(kind => Enumerable.Range(0, 64).Select(k => "hero/" + (k / 8) + "-" + (k % 8) + kind).ToArray()).ToArray();

    private readonly Dictionary<SceneNode, (WorldActor Actor, int Seen)> _actors = new();
    private readonly List<SceneNode> _gone = new();
    private readonly Dictionary<(uint Id, eBlockFuncType Func), string> _monsterSprites = new();
    private readonly Dictionary<uint, string> _petSprites = new();
    private readonly Dictionary<string, string> _rivalSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneNode, (int Hp, double Until)> _struck = new();
    private int[] _cellKeys = Array.Empty<int>();
    private GameMap? _filledMap;
    private SceneNode? _filledBlocks;
    private SceneNode? _filledArena;
    private int _stamp;
    private SceneNode?[] _lampNodes = Array.Empty<SceneNode?>();
    private readonly List<(int Index, BlockFallAndBackAnim Dip)> _dips = new();
    private readonly List<int> _changedCells = new();

    /// <summary>The map cells (x × Col + y) of this frame's fill whose block is a monster's, in the map's order.</summary>
    private readonly List<int> _monsterCells = new();

    /// <summary>The level as the page draws it.</summary>
    public WorldView Level { get; } = new();

    /// <summary>The fight arena as the page draws it.</summary>
    public WorldView Arena { get; } = new();

    /// <summary>The world drawn now: the arena while a fight runs, else the level.</summary>
    public WorldView Current => View?.state ?? Level;

    private UiView? View => Node.GetComponent<UiView>();

    protected override void OnAfterFrame() => Refresh();

    /// <summary>Brings the worlds to the scene as it is now.</summary>
    public void Refresh()
    {
        var view = View;
        var app = GameApplication.Instance;
        var map = app?.GetGameMap();
        if (view == null || app == null)
        {
            return;
        }

        var duel = Duel(app);
        bool fight = duel != null || (app.IsFightStatus() && map?._fightScene is { IsDestroyed: false });
        var world = fight ? Arena : Level;
        view.world = fight ? ArenaWorld : LevelWorld;
        view.state = world;
        if (duel != null)
        {
            FillArena(duel._fightScene!);
        }
        else if (map != null && map.IsLoadingFinish())
        {
            if (fight)
            {
                FillArena(map._fightScene!);
            }
            else
            {
                FillLevel(map);
            }
        }

        _stamp++;
        if (!fight)
        {
            Arena.ClearActors();
            AddLevelActors(map);
        }

        var hero = app.GetPlayer();
        if (hero?.GetTransform() is { } heroNode)
        {
            var actor = Track(world, heroNode);
            actor.Sprite = HeroSprite(hero);
            actor.Animation = hero.GetHp() <= 0 ? "dead" : Struck(heroNode, hero, fight ? "fight" : hero.IsMoving() ? "walk" : "idle");
            actor.HitPoints = Fraction(hero.GetHp(), hero.GetMaxHp());
            actor.Alpha = hero.BodyAlpha();
        }

        if (hero?.GetTransform() is { } souls)
        {
            TrackFlights(world, souls);
        }

        if (hero?.GetCurrentFollowPet()?.GetTransform() is { } petNode)
        {
            var actor = Track(world, petNode);
            actor.Sprite = PetSpriteOf(hero.GetCurrentFollowPet()!);
            actor.Animation = "idle";
        }

        if (fight && app.GetCurrentFightingBlock() is { } block)
        {
            for (int i = 0; i < block.GetMonsterAmount(); i++)
            {
                if (block.GetMonsterByIdx(i) is { } monster && monster.GetMonsterObj() is { IsDestroyed: false } node)
                {
                    var actor = Track(world, node);
                    var kind = block.GetMapBlockInfo()?._funcType ?? eBlockFuncType.eBFTypeMonsterNormal;
                    actor.Sprite = MonsterSpriteOf(monster.GetMonsterData(), monster.GetMonsterData()._id == block._idMonster ? kind : eBlockFuncType.eBFTypeMonsterNormal);
                    actor.Animation = monster.GetHp() <= 0 ? "dead" : Struck(node, monster, "fight");
                    actor.HitPoints = -1f; // the fight stage's bar over it shows them, with its name
                }
            }
        }

        if (duel != null)
        {
            AddDuelOpponent(duel);
        }

        DropUnseen();
        Project(world, view, app, hero);
    }

    /// <summary>The duel whose arena is shown now, if any.</summary>
    private static GamePvp? Duel(GameApplication app) =>
        app.GetGamePvp() is { } pvp && pvp.IsPvpSceneShown() && pvp._fightScene is { IsDestroyed: false } ? pvp : null;

    /// <summary>
    /// The duel's opponent where it stands: a stored player as a hero figure in his own gear with his
    /// bar over him (and his pet), a monster as its own figure under the fight stage's bar.
    /// </summary>
    private void AddDuelOpponent(GamePvp duel)
    {
        if (duel.GetPVPTarget() is not { } opponent || opponent.GetTransform() is not { IsDestroyed: false } node)
        {
            return;
        }

        var actor = Track(Arena, node);
        actor.Animation = opponent.GetHp() <= 0 ? "dead" : Struck(node, opponent, "fight");
        if (opponent is IPlayer player)
        {
            actor.Sprite = RivalSpriteOf(player);
            actor.HitPoints = Fraction(player.GetHp(), player.GetMaxHp());
            if (player.GetCurrentFollowPet() is { } pet && pet.GetTransform() is { IsDestroyed: false } petNode)
            {
                var petActor = Track(Arena, petNode);
                petActor.Sprite = PetSpriteOf(pet);
                petActor.Animation = "idle";
            }
        }
        else
        {
            actor.Sprite = opponent is Monster monster ? MonsterSpriteOf(monster.GetMonsterData(), eBlockFuncType.eBFTypeMonsterNormal) : MonsterSprite(eBlockFuncType.eBFTypeMonsterNormal);
            actor.HitPoints = -1f; // the fight stage's bar over it shows them, with its name
        }
    }

    /// <summary>"hit" for a moment of game time after the role's hit points fell, else the state given.</summary>
    private string Struck(SceneNode node, IRole role, string otherwise)
    {
        double now = Runtime?.Times.Time ?? 0;
        int hp = role.GetHp();
        if (_struck.TryGetValue(node, out var last))
        {
            double until = hp < last.Hp ? now + HitSeconds : last.Until;
            _struck[node] = (hp, until);
            return now < until ? "hit" : otherwise;
        }

        _struck[node] = (hp, 0);
        return otherwise;
    }

    private void Project(WorldView world, UiView view, GameApplication app, Player? hero)
    {
        // The follow camera's own view, the one taps and floating texts go through.
        if (app.GetGameCamera() is { HasView: true } camera)
        {
            world.Projection = camera.GetView();
            return;
        }

        // A camera not started yet: look down over the hero instead.
        var viewport = Runtime?.Ui.GetBox(view.Node) ?? new UiBox(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        var at = hero?.GetTransform()?.Position ?? Vector3.Zero;
        world.Projection = new WorldProjection(at + OverheadEye, at, OverheadFieldOfView, viewport);
    }

    /// <summary>The level's grid: set whole when a level is shown, then only the cells whose state changed.</summary>
    private void FillLevel(GameMap map)
    {
        const int cells = GameMap.Row * GameMap.Col;
        bool fresh = map != _filledMap || map._mapBlocks != _filledBlocks || Level.Width != GameMap.Row || Level.Height != GameMap.Col;
        if (fresh)
        {
            _filledMap = map;
            _filledBlocks = map._mapBlocks;
            Level.ResetGrid(GameMap.Row, GameMap.Col, GameMap.GetBlockPosition(0, 0), GameMap.BlockWidth);
            _cellKeys = new int[cells];
            Array.Fill(_cellKeys, -1);

            // A block's lamp and dip come with its node, made once with the level: found once, not every frame.
            _lampNodes = new SceneNode?[cells];
            _dips.Clear();
            for (int j = 0; j < GameMap.Col; j++)
            {
                for (int i = 0; i < GameMap.Row; i++)
                {
                    var node = map._arrMapBlocks[i, j]?.GetBlockNode();
                    _lampNodes[(j * GameMap.Row) + i] = node?.FindChild(GameMap.LightName);
                    if (map._arrMapBlocks[i, j]?.GetMapBlockInfo()?.Node?.GetComponent<BlockFallAndBackAnim>() is { } dip)
                    {
                        _dips.Add(((j * GameMap.Row) + i, dip));
                    }
                }
            }
        }

        ReadCells(map);

        // Changed cells are drawn again, with their neighbours, row by row as the sprite table has always been filled.
        _changedCells.Sort();
        foreach (int index in _changedCells)
        {
            int i = index % GameMap.Row, j = index / GameMap.Row;
            SetLevelCell(map, i, j);
            foreach (var (x, y) in GameMap.Neighbours(i, j))
            {
                SetLevelCell(map, x, y);
            }
        }

        // Only a block with a dip is ever raised or sunk; every other cell stays level from the grid's reset.
        var lifts = Level.Lift;
        foreach (var (index, dip) in _dips)
        {
            float lift = dip.Enabled ? dip.Node.LocalPosition.Y : 0f;
            lifts[index] = float.IsFinite(lift) ? lift : 0f;
        }

        Level.ClearMarkers();
        MarkAt(map._helpPathEnable, MarkerReachable);
        MarkAt(map._helpPathUnable, MarkerUnreachable);
        foreach (var step in map._arrPathEffect)
        {
            MarkAt(step, MarkerPath);
        }
    }

    /// <summary>
    /// Every cell's fog and key from the map, read flat in the map's own order (x outer; a cell of the
    /// view is y × width + x): the cells whose key changed, and the monster blocks, in the lists.
    /// </summary>
    private void ReadCells(GameMap map)
    {
        var blocks = Flat(map._arrMapBlocks);
        var masks = Flat(map._arrBlockMaskFlag);
        var clears = Flat(map._arrBlockClearFlag);
        var opens = Flat(map._arrBlockOpenFlag);
        var fog = Level.Fog.AsSpan(0, GameMap.Row * GameMap.Col);
        var keys = _cellKeys.AsSpan(0, GameMap.Row * GameMap.Col);
        var lamps = _lampNodes.AsSpan(0, GameMap.Row * GameMap.Col);
        _changedCells.Clear();
        _monsterCells.Clear();
        for (int i = 0, k = 0; i < GameMap.Row; i++)
        {
            for (int index = i; index < fog.Length; index += GameMap.Row, k++)
            {
                fog[index] = masks[k] ? (byte)1 : (byte)0;
                int key = 0;
                if (blocks[k] is { } block && block.GetMapBlockInfo() is { } info)
                {
                    key = CellKey(block, info, clears[k], opens[k].IsWall, lamps[index] is { IsDestroyed: false, ActiveSelf: true });
                    if (info.IsMonsterBlock())
                    {
                        _monsterCells.Add(k);
                    }
                }

                if (keys[index] != key)
                {
                    keys[index] = key;
                    _changedCells.Add(index);
                }
            }
        }
    }

    /// <summary>A map grid (Row × Col, x outer) as one span of its cells.</summary>
    private static Span<T> Flat<T>(T[,] grid)
    {
        if (grid.GetLength(0) != GameMap.Row || grid.GetLength(1) != GameMap.Col)
        {
            throw new InvalidOperationException($"A map grid is {grid.GetLength(0)} × {grid.GetLength(1)}, not {GameMap.Row} × {GameMap.Col}.");
        }

        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, T>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);
    }

    /// <summary>How far a block's dip has sunk it; 0 while none plays.</summary>
    private static float Dip(GameMap map, int i, int j) =>
        map._arrMapBlocks[i, j]?.GetMapBlockInfo() is { Node: { } node } && node.GetComponent<BlockFallAndBackAnim>() is { Enabled: true }
            ? node.LocalPosition.Y
            : 0f;

    private void MarkAt(SceneNode? marker, byte kind)
    {
        if (marker is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            var index = GameMap.GetBlockIndex(marker.Position);
            Level.SetMarker((int)index.X, (int)index.Y, kind);
        }
    }

    /// <summary>Everything of a block that changes what its cell shows.</summary>
    private static int CellKey(GameMapBlock block, MapBlockInfo info, bool cleared, bool wall, bool lamp) =>
        1 | ((int)info._funcType << 8) | (info.IsHide() ? 2 : 0) | (cleared ? 4 : 0) | (wall ? 8 : 0) | (block.GetFuncObject() != null ? 16 : 0)
        | (info.IsClear() ? 32 : 0) | (lamp ? 64 : 0) | (block._bDangerTinted ? 128 : 0);

    private void SetLevelCell(GameMap map, int i, int j)
    {
        if (!GameMap.IsOnGrid(i, j))
        {
            return;
        }

        var (ground, top) = CellSprites(map, i, j);
        Level.SetCell(i, j, ground, top);
    }

    /// <summary>The ground and top sprites of a block: floor variants, walls shaped by their wall neighbours, and the block's kind.</summary>
    internal static (string Ground, string Top) CellSprites(GameMap map, int i, int j)
    {
        var block = map.GetGameMapBlock(i, j);
        var info = block?.GetMapBlockInfo();
        if (block == null || info == null || info.IsHide())
        {
            return (string.Empty, string.Empty);
        }

        if (IsWall(map, i, j))
        {
            return (string.Empty, WallSprite(i, j, map, static (m, x, y) => IsWall(m, x, y), HasLamp(block)));
        }

        bool cleared = map._arrBlockClearFlag[i, j] || info.IsClear();
        return (FloorSprite(i, j, block._bDangerTinted), KindSprite(info._funcType, cleared, block._uChestType));
    }

    /// <summary>A floor of cell (i, j): one of the variants, picked by the cell; red in a danger area.</summary>
    internal static string FloorSprite(int i, int j, bool danger) =>
        (danger ? DangerFloors : Floors)[(int)((((uint)i * 73856093u) ^ ((uint)j * 19349663u)) % (uint)Floors.Length)];

    /// <summary>A wall of cell (i, j) shaped by which of its neighbours are walls too; with a lamp on it when lit.</summary>
    internal static string WallSprite<TMap>(int i, int j, TMap map, Func<TMap, int, int, bool> isWall, bool lamp)
    {
        int shape = 0;
        int bit = 1;
        foreach (var (x, y) in GameMap.Neighbours(i, j))
        {
            shape |= isWall(map, x, y) ? bit : 0;
            bit <<= 1;
        }

        return lamp ? Lamps[shape] : Walls[shape];
    }

    /// <summary>Every sprite name a level's grid can hold: floors, danger floors, walls, lamps and what stands on a block of each function.</summary>
    internal static IEnumerable<string> GridSpriteNames()
    {
        var kinds = from func in Enumerable.Range(0, 300)
                    from cleared in new[] { false, true }
                    from chest in Enum.GetValues<eChestType>()
                    select KindSprite((eBlockFuncType)func, cleared, chest);
        return Floors.Concat(DangerFloors).Concat(Walls).Concat(Lamps).Concat(kinds).Where(n => n.Length > 0).Distinct(StringComparer.Ordinal);
    }

    private static bool IsWall(GameMap map, int i, int j)
    {
        var info = map.GetGameMapBlock(i, j)?.GetMapBlockInfo();
        return info != null && !info.IsHide() && map.IsBlockRealWall(i, j);
    }

    private static bool HasLamp(GameMapBlock block) =>
        block.GetBlockNode() is { } node && node.FindChild(GameMap.LightName) is { ActiveSelf: true };

    /// <summary>
    /// What stands on a block of a function: a used one that stays a wall (an opened chest, a broken
    /// pot, a dry pool) is drawn so, never as bare floor.
    /// </summary>
    internal static string KindSprite(eBlockFuncType func, bool cleared, eChestType chest)
    {
        if (cleared)
        {
            return func switch
            {
                eBlockFuncType.eBFTypeLockDoor => "door/open",
                eBlockFuncType.eBFTypeTransformPort => "portal/exit",
                eBlockFuncType.eBFTypeChest or eBlockFuncType.eBFTypeSNSChest => "chest/open",
                eBlockFuncType.eBFTypeDropThing => "chest/broken",
                eBlockFuncType.eBFTypeMagicPool => "pool/dry",
                _ => string.Empty,
            };
        }

        return func switch
        {
            eBlockFuncType.eBFTypeTransformPort => "portal/exit",
            eBlockFuncType.eBFTypeTransportNearEnter => "portal/near",
            >= eBlockFuncType.eBFTypeTransport0 and <= eBlockFuncType.eBFTypeTransport9 => "portal/gate",
            >= eBlockFuncType.eBFTypeTransTargetPoint0 and <= eBlockFuncType.eBFTypeTransTargetPoint19 => ArrivalPad,
            eBlockFuncType.eBFTypeMoneyBag => "chest/bag",
            eBlockFuncType.eBFTypeDropThing => "chest/pot",
            eBlockFuncType.eBFTypeChest => "chest/" + (int)chest,
            eBlockFuncType.eBFTypeSNSChest => "chest/friend",
            eBlockFuncType.eBFTypeStatusFlag => "rune/status",
            eBlockFuncType.eBFTypeTrap => "trap/spikes",
            eBlockFuncType.eBFTypeLockDoor => "door/locked",
            eBlockFuncType.eBFTypeHiddenArea => "rune/hidden",
            eBlockFuncType.eBFTypeOpenHiddenArea => "rune/switch",
            eBlockFuncType.eBFTypeLeaveDeleteBlock => "rune/crack",
            eBlockFuncType.eBFTypeMagicPool => "pool/mana",
            eBlockFuncType.eBFTypeBuildToGold or eBlockFuncType.eBFTypeSpecailBuild => "wall/build",
            _ => string.Empty,
        };
    }

    /// <summary>The arena while a fight runs: a floor ringed by walls round its middle, drawn clear.</summary>
    private void FillArena(SceneNode arena)
    {
        if (arena == _filledArena && Arena.Width > 0)
        {
            return;
        }

        _filledArena = arena;
        FillArena(Arena, arena);
    }

    /// <summary>A world's grid as a fight arena: a floor ringed by walls round the middle of its spawn points.</summary>
    internal static void FillArena(WorldView world, SceneNode arena)
    {
        var (middle, reach) = SpawnArea(arena);
        int radius = Math.Max(ArenaRadius, (int)MathF.Ceiling(reach / GameMap.BlockWidth) + 1);
        int n = (2 * radius) + 1;
        world.ResetGrid(n, n, middle - new Vector3(radius * GameMap.BlockWidth, 0f, radius * GameMap.BlockWidth), GameMap.BlockWidth);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                bool edge = x == 0 || y == 0 || x == n - 1 || y == n - 1;
                world.SetCell(x, y, edge ? string.Empty : "floor/" + ((x + y) % 2), edge ? Walls[EdgeShape(x, y, n)] : string.Empty);
            }
        }
    }

    /// <summary>The middle of the arena's spawn points (the hero's and the monsters') and how far the farthest lies from it along x or z.</summary>
    private static (Vector3 Middle, float Reach) SpawnArea(SceneNode arena)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var point in arena.Children)
        {
            if (point.Name.StartsWith("SpawnPoint(", StringComparison.Ordinal))
            {
                min = Vector3.Min(min, point.Position);
                max = Vector3.Max(max, point.Position);
            }
        }

        if (min.X > max.X)
        {
            return (arena.Position, 0f);
        }

        var middle = (min + max) / 2f;
        return (new Vector3(middle.X, arena.Position.Y, middle.Z), MathF.Max(max.X - middle.X, max.Z - middle.Z));
    }

    /// <summary>Which neighbours of an arena edge cell are edge cells too (left, lower, right, upper).</summary>
    private static int EdgeShape(int x, int y, int n)
    {
        bool Edge(int a, int b) => a >= 0 && b >= 0 && a < n && b < n && (a == 0 || b == 0 || a == n - 1 || b == n - 1);
        return (Edge(x - 1, y) ? 1 : 0) | (Edge(x, y - 1) ? 2 : 0) | (Edge(x + 1, y) ? 4 : 0) | (Edge(x, y + 1) ? 8 : 0);
    }

    /// <summary>The monsters still standing on the level's blocks, where their figures are: of the monster blocks the fill just found.</summary>
    private void AddLevelActors(GameMap? map)
    {
        if (map == null || !map.IsLoadingFinish())
        {
            return;
        }

        foreach (int k in _monsterCells)
        {
            int i = k / GameMap.Col, j = k % GameMap.Col;
            if (MonsterFigure(map, i, j) is { } node)
            {
                var block = map._arrMapBlocks[i, j]!;
                var actor = Track(Level, node);
                actor.Sprite = MonsterSpriteOf(block.GetMonsterByIdx(0)?.GetMonsterData() ?? DataManager.Instance?.GetMonsterData(block._idMonster), block.GetMapBlockInfo()!._funcType);
                actor.Animation = "idle";
                actor.Alpha = map.IsBlockMask(i, j) ? 0f : 1f;
            }
        }
    }

    /// <summary>
    /// The node of a monster standing on a block, where its figure is drawn: the block's content
    /// object while its monster shows (<see cref="GameMapBlock.IsMonsterShown"/>, the blocks that
    /// claim danger areas). A block whose monster has not shown yet (one that appears once the hero
    /// leaves it) has none, so nothing stands there to be fought.
    /// </summary>
    internal static SceneNode? MonsterFigure(GameMap map, int i, int j) =>
        map._arrMapBlocks[i, j] is { } block && block.IsMonsterShown() ? block.GetFuncObject() : null;

    /// <summary>How far above its foot point a figure rises, as a share of its height: a monster, and a block's kind on its cell.</summary>
    public const float ActorRise = 0.95f;
    public const float KindRise = 0.85f;

    /// <summary>The least side of a monster's figure, canvas pixels.</summary>
    public const float ActorMinSide = 12f;

    /// <summary>
    /// The block whose drawn figure lies under a canvas point, so a tap anywhere on a figure means
    /// its block, not the cell behind its head: a monster first (they are drawn over the grid), then
    /// a chest, door or portal standing on its cell; nearest the eye first. Null for none.
    /// </summary>
    internal static GameMapBlock? FigureAt(GameMap map, WorldProjection view, Vector2 point)
    {
        GameMapBlock? monster = null, kind = null;
        float monsterDepth = float.MaxValue, kindDepth = float.MaxValue;
        float half = GameMap.BlockWidth / 2f;
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                if (map.IsBlockMask(i, j) || map._arrMapBlocks[i, j] is not { } block)
                {
                    continue;
                }

                if (MonsterFigure(map, i, j) is { } node)
                {
                    if (view.TryFigureBox(node.Position, half, ActorRise, ActorMinSide, out var box) && box.Contains(point)
                        && view.TryWorldToScreen(node.Position, out _, out float depth) && depth < monsterDepth)
                    {
                        (monster, monsterDepth) = (block, depth);
                    }

                    continue;
                }

                if (monster == null && block.GetMapBlockInfo()?._funcType is not (null or eBlockFuncType.eBFTypeNone) && IsStandingKind(CellSprites(map, i, j).Top))
                {
                    var foot = GameMap.GetBlockPosition(i, j) + new Vector3(0f, Dip(map, i, j), 0f);
                    if (view.TryFigureBox(foot, half, KindRise, 0f, out var box) && box.Contains(point)
                        && view.TryWorldToScreen(foot, out _, out float depth) && depth < kindDepth)
                    {
                        (kind, kindDepth) = (block, depth);
                    }
                }
            }
        }

        return monster ?? kind;
    }

    private static bool IsStandingKind(string top) =>
        top.StartsWith("chest/", StringComparison.Ordinal) || top.StartsWith("door/", StringComparison.Ordinal) || top.StartsWith("portal/", StringComparison.Ordinal);

    /// <summary>The curve flights under a node (souls flying to the hero), seen only once their visible part shows.</summary>
    private void TrackFlights(WorldView world, SceneNode parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.IsDestroyed || child.GetComponent<Bezier>() is not { } flight)
            {
                continue;
            }

            var actor = Track(world, child);
            actor.Sprite = FlightSprite + child.Name;
            actor.Animation = "fly";
            actor.Alpha = flight._tfBezier is { } part && !part.ActiveSelf ? 0f : 1f;
        }
    }

    private WorldActor Track(WorldView world, SceneNode node)
    {
        if (_actors.TryGetValue(node, out var entry) && world.Actors.Contains(entry.Actor))
        {
            _actors[node] = (entry.Actor, _stamp);
            return entry.Actor;
        }

        if (entry.Actor != null)
        {
            Level.RemoveActor(entry.Actor);
            Arena.RemoveActor(entry.Actor);
        }

        var actor = world.AddActor(node);
        _actors[node] = (actor, _stamp);
        return actor;
    }

    private void DropUnseen()
    {
        _gone.Clear();
        foreach (var (node, entry) in _actors)
        {
            if (entry.Seen != _stamp || node.IsDestroyed)
            {
                _gone.Add(node);
            }
        }

        foreach (var node in _gone)
        {
            var actor = _actors[node].Actor;
            Level.RemoveActor(actor);
            Arena.RemoveActor(actor);
            _actors.Remove(node);
            _struck.Remove(node);
        }
    }

    /// <summary>
    /// The figure of a monster row met as the block kind given: "monster/MODEL" with the row's model
    /// (the last part of its prefab, "m007"), which the page draws in a shape and tone of its own, and
    /// "-elite", "-rare", "-boss", "-key", "-door" or "-mine" after it for how it is met (the block's
    /// kind, else the row's own type: 1 elite, 2 boss). A row without a model draws as the kind.
    /// </summary>
    /// <summary><see cref="MonsterSprite(MonsterData?, eBlockFuncType)"/>, made once per monster and kind, so a frame builds no names.</summary>
    private string MonsterSpriteOf(MonsterData? row, eBlockFuncType func)
    {
        if (row == null)
        {
            return MonsterSprite(func);
        }

        if (!_monsterSprites.TryGetValue((row._id, func), out var name))
        {
            name = MonsterSprite(row, func);
            _monsterSprites[(row._id, func)] = name;
        }

        return name;
    }

    private string PetSpriteOf(Pet pet)
    {
        uint id = pet.GetData()?._id ?? 0;
        if (!_petSprites.TryGetValue(id, out var name))
        {
            name = PetSprite(pet);
            _petSprites[id] = name;
        }

        return name;
    }

    private string RivalSpriteOf(IPlayer player)
    {
        var hero = HeroSprite(player);
        if (!_rivalSprites.TryGetValue(hero, out var name))
        {
            name = hero + RivalSuffix;
            _rivalSprites[hero] = name;
        }

        return name;
    }

    internal static string MonsterSprite(MonsterData? row, eBlockFuncType func)
    {
        string model = row == null ? string.Empty : ModelKey(row._prefab);
        if (model.Length == 0)
        {
            return MonsterSprite(func);
        }

        string mark = MonsterSprite(func)["monster/".Length..];
        if (mark == "normal")
        {
            mark = row!._uType switch { 1 => "elite", 2 => "boss", _ => string.Empty };
        }

        return "monster/" + model + (mark.Length == 0 ? string.Empty : "-" + mark);
    }

    /// <summary>The model's name of a prefab path, lower case letters, digits and '_' alone; empty when none is left or it starts with no letter.</summary>
    internal static string ModelKey(string prefab)
    {
        int cut = prefab.LastIndexOf('/');
        var name = new string(prefab[(cut + 1)..].ToLowerInvariant().Where(ch => ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_').ToArray());
        return name.Length > 0 && name[0] is >= 'a' and <= 'z' ? name : string.Empty;
    }

    internal static string MonsterSprite(eBlockFuncType func) => func switch
    {
        eBlockFuncType.eBFTypeMonsterElite => "monster/elite",
        eBlockFuncType.eBFTypeMonsterRare => "monster/rare",
        eBlockFuncType.eBFTypeMonsterBoss => "monster/boss",
        eBlockFuncType.eBFTypeMonsterKey => "monster/key",
        eBlockFuncType.eBFTypeMonsterDoor => "monster/door",
        eBlockFuncType.eBFTypeMineMonster => "monster/mine",
        _ => "monster/normal",
    };

    /// <summary>
    /// "hero/W-A": the colour levels of the weapon and the body armour worn (0: none), with "-axe" for
    /// an axe and "-bare" for no weapon; a sword has no suffix.
    /// </summary>
    internal static string HeroSprite(IPlayer hero)
    {
        var equip = hero.GetEquipPackage();
        var held = equip.GetItemBySlot(IPlayer.WeaponSlot);
        uint weapon = held?.GetItemColorLev() ?? 0;
        uint body = equip.GetItemBySlot(IPlayer.BodySlot)?.GetItemColorLev() ?? 0;
        int kind = held == null || held.IsEmpty() ? 2 : held.GetItemData()?._icon.StartsWith("equip/axe", StringComparison.Ordinal) == true ? 1 : 0;
        return Heroes[kind][(Math.Min(weapon, 7) * 8) + Math.Min(body, 7)];
    }

    /// <summary>A stored player's hero figure: <see cref="HeroSprite"/> marked as an opponent.</summary>
    internal static string RivalSprite(IPlayer player) => HeroSprite(player) + RivalSuffix;

    internal static string PetSprite(Pet pet) => "pet/" + PetKind(pet);

    private static string PetKind(Pet pet) => pet.GetData() is { } data ? "p" + (data._id % 16) : "p0";

    private static float Fraction(int value, int max) => max > 0 ? Math.Clamp(value / (float)max, 0f, 1f) : 0f;
}
