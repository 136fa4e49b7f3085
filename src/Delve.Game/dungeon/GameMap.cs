using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// One loaded dungeon level: the 50 × 50 block grid with its walkability, fog and cleared state,
/// the logic object of every block, the level settings and built layout, the spawn point and the
/// tap and path markers. Block (i, j) has i along world x and j along world z.
/// </summary>
public partial class GameMap
{
    public const int Row = CommonDefine._mapMaxBlockRow;
    public const int Col = CommonDefine._mapMaxBlockCol;
    public const float BlockWidth = CommonDefine._mapBlockWidth;
    public const string HelpPathAsset = "prefabs/scene/help_path";
    public const string PathTargetAsset = "prefabs/scene/path_target";
    public const string PathMarkerName = "path";
    public const string FloorGlowChild = "beijing";
    public const string FloorGlowColour = "_Color";

    /// <summary>Seconds of one rise and fall of the floor glow.</summary>
    public const int FloorGlowPeriod = 4;

    internal uint _idMapLevel;
    internal uint _idMapScene;
    internal uint _uMapSceneLoop;
    internal bool _loadingFinish;
    internal int _loadingStep;
    internal MapLevelConfig? _mapConfig;
    internal SceneNode? _mapBlocks;
    internal SceneNode? _fightScene;
    internal SceneNode? _helpPathEnable;
    internal SceneNode? _helpPathUnable;
    internal SceneNode? _helpPathNode;
    internal SceneNode? _underfloorEffectEye;
    internal readonly List<SceneNode> _arrPathEffect;
    internal MyPathNode[,] _arrBlockOpenFlag = null!;
    internal bool[,] _arrBlockMaskFlag = null!;
    internal bool[,] _arrBlockClearFlag = null!;
    internal GameMapBlock?[,] _arrMapBlocks = null!;
    internal Vector3 _vecSpawnPoint;
    internal float _fTime;

    private readonly MySolver _solver = new(Row, Col);

    public GameMap()
    {
        _arrPathEffect = new List<SceneNode>();
        Initialize();
    }

    /// <summary>An empty level: every block fogged, not cleared and a wall; loading counts as finished.</summary>
    public void Initialize()
    {
        _idMapLevel = 0;
        _idMapScene = 0;
        _uMapSceneLoop = 0;
        _loadingFinish = true;
        _loadingStep = 0;
        _mapConfig = null;
        _mapBlocks = null;
        _fightScene = null;
        _helpPathEnable = null;
        _helpPathUnable = null;
        _helpPathNode = null;
        _underfloorEffectEye = null;
        _vecSpawnPoint = new Vector3(3.2f, 0f, 3.2f);
        _fTime = 0f;
        _arrBlockOpenFlag = new MyPathNode[Row, Col];
        _arrBlockMaskFlag = new bool[Row, Col];
        _arrBlockClearFlag = new bool[Row, Col];
        _arrMapBlocks = new GameMapBlock?[Row, Col];
        for (int i = 0; i < Row; i++)
        {
            for (int j = 0; j < Col; j++)
            {
                _arrBlockMaskFlag[i, j] = true;
                _arrBlockOpenFlag[i, j] = new MyPathNode { IsWall = true, X = i, Y = j };
            }
        }
    }

    /// <summary>Releases the blocks and every scene object the level made, then starts empty again.</summary>
    public void Destory()
    {
        foreach (var block in Blocks())
        {
            block.Destory();
        }

        DestroyNode(_mapConfig?.Node);
        DestroyNode(_mapBlocks);
        DestroyNode(_fightScene);
        ClearAllPathEffect();
        Initialize();
    }

    public bool IsLoadingFinish() => _loadingFinish;

    public float GetLoadingPercent() => _loadingStep / (float)GameApplication.MapLoadingSteps;

    public void OnPreloadFinish()
    {
    }

    public Vector3 GetPlayerSpawnPoint() => _vecSpawnPoint;

    public uint GetMapLevelID() => _idMapLevel;

    public MapLevelConfig? GetMapConfig() => _mapConfig;

    // ----- geometry -----

    /// <summary>
    /// The block (i, j) that holds a world position, as whole numbers: each block owns the half-open
    /// stretch [centre − 0.8, centre + 0.8) of each axis, and positions off the grid give indices off it.
    /// </summary>
    public static Vector2 GetBlockIndex(Vector3 pos) => new(AxisIndex(pos.X, Row), AxisIndex(pos.Z, Col));

    /// <summary>The world centre of block (i, j).</summary>
    public static Vector3 GetBlockPosition(Vector2 blockidx) =>
        new(BlockWidth * (blockidx.X - (Row / 2)), 0f, BlockWidth * (blockidx.Y - (Col / 2)));

    public static Vector3 GetBlockPosition(int i, int j) => GetBlockPosition(new Vector2(i, j));

    private static float AxisIndex(float p, int n) => MathF.Floor((p / BlockWidth) + (n / 2) + 0.5f);

    public static bool IsOnGrid(int x, int y) => x >= 0 && x < Row && y >= 0 && y < Col;

    /// <summary>The four neighbours in the order left, lower, right, upper: (x − 1, y), (x, y − 1), (x + 1, y), (x, y + 1).</summary>
    public static NeighbourCells Neighbours(int x, int y) => new(x, y);

    // ----- grid queries -----

    public GameMapBlock? GetGameMapBlock(int x, int y) => IsOnGrid(x, y) ? _arrMapBlocks[x, y] : null;

    public bool IsBlockOpen(int x, int y) => IsOnGrid(x, y) && !_arrBlockOpenFlag[x, y].IsWall;

    public void SetBlockOpenFlag(int x, int y, bool bOpen)
    {
        if (IsOnGrid(x, y))
        {
            _arrBlockOpenFlag[x, y].IsWall = !bOpen;
        }
    }

    /// <summary>True while the block is unexplored; off the grid always.</summary>
    public bool IsBlockMask(int x, int y) => !IsOnGrid(x, y) || _arrBlockMaskFlag[x, y];

    /// <summary>Whether the minimap draws a wall here.</summary>
    public bool IsBlockRealWall(int x, int y)
    {
        if (!IsOnGrid(x, y))
        {
            return true;
        }

        var block = _arrMapBlocks[x, y];
        if (block == null)
        {
            return true;
        }

        var info = block.GetMapBlockInfo();
        if ((info != null && info._funcType != eBlockFuncType.eBFTypeNone)
            || block.GetFuncObject() != null || block.GetFuncMainBlock() != null)
        {
            return false;
        }

        return _arrBlockOpenFlag[x, y].IsWall;
    }

    public bool IsRoadBlock(int x, int y)
    {
        var block = GetGameMapBlock(x, y);
        if (block?.GetMapBlockInfo() == null)
        {
            return false;
        }

        return block.GetFuncObject() != null || !_arrBlockOpenFlag[x, y].IsWall;
    }

    /// <summary>On the grid: no block, or a block without a cell or hidden. Off the grid: false.</summary>
    public bool IsEmptyBlock(int x, int y)
    {
        if (!IsOnGrid(x, y))
        {
            return false;
        }

        return _arrMapBlocks[x, y]?.IsEmptyBlock() ?? true;
    }

    /// <summary>The function of a block that shows a content object for it; otherwise none.</summary>
    public eBlockFuncType GetBlockType(int x, int y)
    {
        var block = GetGameMapBlock(x, y);
        var info = block?.GetMapBlockInfo();
        return info != null && block!.GetFuncObject() != null ? info._funcType : eBlockFuncType.eBFTypeNone;
    }

    /// <summary>The first next-level portal in row order; (50, 50) when the level has none.</summary>
    public Vector2 GetEnterBlockIDX()
    {
        for (int i = 0; i < Row; i++)
        {
            for (int j = 0; j < Col; j++)
            {
                if (_arrMapBlocks[i, j]?.GetMapBlockInfo()?._funcType == eBlockFuncType.eBFTypeTransformPort)
                {
                    return new Vector2(i, j);
                }
            }
        }

        return new Vector2(Row, Row);
    }

    /// <summary>The first open neighbour of a block (left, lower, right, upper); the block itself when none is open.</summary>
    public Vector2 GetNearOpenBlock(Vector2 idxB)
    {
        if (!float.IsFinite(idxB.X) || !float.IsFinite(idxB.Y) || Math.Abs(idxB.X) > Row * 2 || Math.Abs(idxB.Y) > Col * 2)
        {
            return idxB;
        }

        foreach (var (i, j) in Neighbours((int)idxB.X, (int)idxB.Y))
        {
            if (IsBlockOpen(i, j))
            {
                return new Vector2(i, j);
            }
        }

        return idxB;
    }

    /// <summary>A new logic object for a block object; the caller stores it in the grid.</summary>
    public GameMapBlock CreateGameMapBlock(SceneNode parent, MapBlockInfo info)
    {
        var block = new GameMapBlock();
        block.Fill(this, parent, info);
        return block;
    }

    // ----- danger areas, presses, hidden areas -----

    /// <summary>
    /// The danger areas as the map stands: every cell lets go of its monster block and drops the
    /// danger tint; then, with bSet (the hero can be seen), every block whose monster shows
    /// (<see cref="GameMapBlock.IsMonsterShown"/>) claims its four neighbours, in row order, and is
    /// tinted with them. A monster still hidden, or one that appears only once its block is left,
    /// and a used block claim nothing, so a red cell always leads into a monster that stands there.
    /// </summary>
    public void SetAllDangerArea(bool bSet)
    {
        foreach (var block in Blocks())
        {
            if (block.GetFuncMainBlock() != null)
            {
                block.SetFuncMainBlock(null);
            }

            if (block._bDangerTinted)
            {
                block.SetDangerColor(false);
            }
        }

        if (!bSet)
        {
            return;
        }

        foreach (var block in Blocks())
        {
            if (block.IsMonsterShown())
            {
                block.ResetDangerAreaList(block);
                block.SetDangerColor(true);
            }
        }
    }

    /// <summary>The danger areas brought to the map as it stands, for the hero as he is: none while he is invisible.</summary>
    public void UpdateDangerAreas() => SetAllDangerArea(GameApplication.Instance?.GetPlayer()?.IsInvisible() != true);

    /// <summary>A press on a block's function object, passed on to its block.</summary>
    public void OnPointerDown(MapBlockInfo info)
    {
        var block = GetGameMapBlock(info._xBlock, info._yBlock);
        if (block?.GetMapBlockInfo() != null)
        {
            block.OnPointerDown();
        }
    }

    /// <summary>The release of such a press; no block answers it.</summary>
    public void OnPointerUp(MapBlockInfo info)
    {
    }

    /// <summary>
    /// Reveals every hidden block: hidden walls stay walls, hidden floors become floors; blocks of a
    /// hidden area's own function are cleared. A revealed block in a danger area keeps its cell.
    /// </summary>
    public void OpenHiddenArea(bool bEffect)
    {
        var opened = new List<GameMapBlock>();
        foreach (var block in Blocks())
        {
            var info = block.GetMapBlockInfo();
            if (info == null)
            {
                continue;
            }

            if (info.IsHide())
            {
                info.ClearHide();
                opened.Add(block);
            }

            if (info._funcType == eBlockFuncType.eBFTypeHiddenArea)
            {
                block.Clear(0f);
            }
        }

        foreach (var block in opened)
        {
            block.Show(true);
        }

        foreach (var block in opened)
        {
            if (block.GetFuncMainBlock() == null)
            {
                var info = block.GetMapBlockInfo()!;
                SetBlockOpenFlag(info._xBlock, info._yBlock, info.IsWalkEanble());
            }
        }

        // A floor the area opened beside a monster leads into it.
        UpdateDangerAreas();
    }

    // ----- per step -----

    /// <summary>One fixed step: the floor glow pulses, and once per whole second the blocks run their idle check.</summary>
    public void Update(float dt)
    {
        float before = _fTime;
        _fTime += dt;
        UpdateFloorGlow();

        if (MathF.Floor(before) != MathF.Floor(_fTime) && !IsFastestGraphic())
        {
            foreach (var block in Blocks())
            {
                block.UpdateSpecIdlePerSecond();
            }
        }
    }

    /// <summary>The floor glow's alpha at a time: 0.5 at every multiple of 4 s, 1.0 two seconds later.</summary>
    public static float FloorGlowAlpha(float time)
    {
        float whole = MathF.Floor(time);
        int n = (int)(whole % FloorGlowPeriod);
        if (n < 0)
        {
            n += FloorGlowPeriod;
        }

        float u = (time - whole) + n;
        float v = n <= 1 ? u : FloorGlowPeriod - u;
        return (v * 0.25f) + 0.5f;
    }

    private static bool IsFastestGraphic()
    {
        var app = GameApplication.Instance;
        return app?.Runtime != null && app.GetGraphicName() == GameApplication.FastestGraphic;
    }

    /// <summary>Every existing block, i from 0 and within it j from 0.</summary>
    internal IEnumerable<GameMapBlock> Blocks()
    {
        for (int i = 0; i < Row; i++)
        {
            for (int j = 0; j < Col; j++)
            {
                var block = _arrMapBlocks[i, j];
                if (block != null)
                {
                    yield return block;
                }
            }
        }
    }

    /// <summary>Removes a scene object now or after a delay; nothing for null.</summary>
    internal static void DestroyNode(SceneNode? node, float delay = 0f)
    {
        if (node == null || node.IsDestroyed)
        {
            return;
        }

        var runtime = node.Scene?.Runtime ?? GameApplication.Instance?.Runtime;
        runtime?.Destroy(node, delay);
    }
}
