/*
 * Loads and shows one level for the viewer. StartLoading records the ids and UpdateLoading, called
 * repeatedly, then does one step at a time, in an order that matters: the settings yield the arena
 * template and the layout root, and the layout root yields the cells to register. Registration
 * fills the block list and the walkability grid, which IsBlockOpen and findPath read. Scene nodes
 * hang under the map and fight nodes beside the viewer's camera target, and EnterFighting switches
 * between those two.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The level the viewer shows: settings and layout built in edit mode, the fight arena, and the
/// blocks of the layout's "blocks" tree in a walkability grid searched by the game's path search.
/// No monsters, fog, block functions or saving.
/// </summary>
public sealed class EditerGameMap
{
    public const string ErrorGenerate = "Generate Game Map Error!";
    public const string SceneLayoutRoot = "cfg/scene/scene (";

    internal int _idMap;
    internal int _idSceneLevel;
    internal bool _loadingFinish;
    internal int _loadingStep;
    internal MapLevelConfig? _mapConfig;
    internal SceneNode? _mapBlocks;
    internal SceneNode? _fightScene;
    /// <summary>
    /// Cells start as walls and only GenerateGameMap opens them, so a grid place with no registered
    /// block stays closed to the path search.
    /// </summary>
    internal readonly MyPathNode[,] _arrBlockOpenFlag = new MyPathNode[GameMap.Row, GameMap.Col];
    internal readonly List<EditerGameMapBlock> _arrMapBlock = new();
    /// <summary>
    /// Used as it stands unless the layout has a spawn point cell; with several, the last one
    /// visited wins.
    /// </summary>
    internal Vector3 _vecSpawnPoint = new(3.2f, 0f, 3.2f);

    private readonly EditerVMApplication? _viewer;
    private readonly GameMap.MySolver _solver = new(GameMap.Row, GameMap.Col);

    public EditerGameMap(EditerVMApplication? viewer = null)
    {
        _viewer = viewer;
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                _arrBlockOpenFlag[i, j] = new MyPathNode { X = i, Y = j, IsWall = true };
            }
        }

        // Starts out finished, so UpdateLoading does nothing until StartLoading clears the flag.
        _loadingFinish = true;
        _loadingStep = 0;
    }

    public void StartLoading(int idMap, int idSceneLevel)
    {
        _idMap = idMap;
        _idSceneLevel = idSceneLevel;
        _loadingFinish = false;
        _loadingStep = 0;
    }

    public bool IsLoadingFinish() => _loadingFinish;

    public MapLevelConfig? GetMapConfig() => _mapConfig;

    public Vector3 GetPlayerSpawnPoint() => _vecSpawnPoint;

    public IReadOnlyList<EditerGameMapBlock> GetBlocks() => _arrMapBlock;

    /// <summary>
    /// The grid test comes first because it guards the array access; off the grid counts as closed.
    /// </summary>
    public bool IsBlockOpen(int x, int y) => GameMap.IsOnGrid(x, y) && !_arrBlockOpenFlag[x, y].IsWall;

    public static Vector2 GetBlockIndex(Vector3 pos) => GameMap.GetBlockIndex(pos);

    public static Vector3 GetBlockPosition(Vector2 blockidx) => GameMap.GetBlockPosition(blockidx);

    public SceneNode? GetMapNode() => Beside(GameMap.MapNodeName);

    public SceneNode? GetFightSceneNode() => Beside(GameMap.FightSceneNodeName);

    /// <summary>
    /// Searches the list from its start and returns the first match, or null where no block was
    /// registered.
    /// </summary>
    public EditerGameMapBlock? GetEditerGameMapbBlock(int x, int y) =>
        _arrMapBlock.FirstOrDefault(b => b._blockInfo != null && b._blockInfo._xBlock == x && b._blockInfo._yBlock == y);

    /// <summary>One loading step a call: settings and layout, arena, registration, then done.</summary>
    public void UpdateLoading()
    {
        if (_loadingFinish)
        {
            return;
        }

        switch (_loadingStep)
        {
            case 0:
                LoadSettingsAndLayout();
                break;
            case 1:
                LoadFightScene();
                break;
            case 2:
                GenerateGameMap();
                break;
            default:
                // Reached on the fourth call after StartLoading, with the step at 3. It returns
                // before the increment below, so the step rests at 4.
                PreloadResouces();
                _loadingStep = 4;
                _loadingFinish = true;
                return;
        }

        _loadingStep++;
    }

    public void PreloadResouces()
    {
    }

    /// <summary>Registers the cells of the "blocks" tree: walkability by their open type alone, and their function objects.</summary>
    public void GenerateGameMap()
    {
        // Without a layout root or a "blocks" tree there is nothing to register; loading still
        // goes on to its end.
        if (_mapBlocks?.FindChild(GameMap.BlocksTree) is not { } tree)
        {
            return;
        }

        foreach (var row in tree.Children.ToArray())
        {
            if (row.ChildCount == 0)
            {
                continue;
            }

            foreach (var cell in row.Children.ToArray())
            {
                if (!cell.Name.Contains("col", StringComparison.Ordinal) || cell.GetComponent<MapBlockInfo>() is not { } info)
                {
                    continue;
                }

                // Checked before the indexes are used on the grid; a cell outside is logged and
                // skipped, and the rest still register.
                if (!GameMap.IsOnGrid(info._xBlock, info._yBlock))
                {
                    Log()?.Message(ErrorGenerate);
                    continue;
                }

                if (info._funcType == eBlockFuncType.eBFTypeSpawnPoint)
                {
                    _vecSpawnPoint = cell.Position;
                }

                // Mine type 4 is eMineTypeMax, no mine. The cell's children are then removed and
                // the cell is not registered, so its place stays a wall. With no settings the
                // comparison is false and the cell registers normally.
                if (info._funcType == eBlockFuncType.eBFTypeMineMonster && _mapConfig?._mineType == (eMineType)4)
                {
                    // Works on a copy, since detaching a child changes the collection being
                    // walked.
                    foreach (var child in cell.Children.ToArray())
                    {
                        child.SetParent(null);
                        Runtime()?.Destroy(child);
                    }

                    continue;
                }

                _arrBlockOpenFlag[info._xBlock, info._yBlock].IsWall = !info.IsWalkEanble();
                var block = new EditerGameMapBlock();
                block.Fill(this, cell, info);
                _arrMapBlock.Add(block);
                block.Show(true);
            }
        }
    }

    /// <summary>The blocks after from up to to by the shortest open path; empty when none or an end is off the grid.</summary>
    public List<Vector2> findPath(Vector2 from, Vector2 to)
    {
        var result = new List<Vector2>();
        if (OnGrid(from) && OnGrid(to))
        {
            // The casts drop the fraction, so 3.7 searches from block 3.
            _solver.Search(_arrBlockOpenFlag, (int)from.X, (int)from.Y, (int)to.X, (int)to.Y, result);
        }

        return result;
    }

    /// <summary>The fight-arena preview: the map hidden, the arena shown, the hero at its spawn point, standing.</summary>
    public void EnterFighting()
    {
        // The nodes are switched even when there is no player, so the arena can still be viewed.
        GetMapNode()?.SetActive(false);
        GetFightSceneNode()?.SetActive(true);
        var player = _viewer?.GetPlayer();
        if (player == null)
        {
            return;
        }

        // Without an arena or its spawn node the hero keeps its place and rotation, but is still
        // stopped below.
        if (_fightScene?.FindDeep(GamePvp.HeroSpawnPoint) is { } spawn)
        {
            player.SetPosition(spawn.Position);
            player.SetRotation(spawn.Rotation, spawn.EulerAngles);
        }

        player.SetStopMoveUpdate(true);
    }

    public SceneNode? InstantiateEx(NodeTemplate prefabObj, Vector3 position, Quaternion rotation) =>
        Runtime()?.Instantiate(prefabObj, position, rotation);

    public void Update(float dt)
    {
    }

    internal static PlatformLog? Log() => GameContext.Current?.Runtime.Log;

    private static PlatformRuntime? Runtime() => GameContext.Current?.Runtime;

    /// <summary>
    /// Tested on the floats, before truncation: -0.5 would become 0 and pass for a valid block.
    /// </summary>
    private static bool OnGrid(Vector2 v) => v.X >= 0f && v.X < GameMap.Row && v.Y >= 0f && v.Y < GameMap.Col;

    /// <summary>
    /// Looks among the children of the camera target's parent; null as soon as a link in that chain
    /// is missing.
    /// </summary>
    private SceneNode? Beside(string name) => _viewer?.GetCameraTarget()?.Parent?.FindChild(name);

    private void LoadSettingsAndLayout()
    {
        var runtime = Runtime();
        string settingsPath = CommonDefine.pathScenePrefabRoot + "map (" + _idMap + ")";
        if (EditerVMApplication.Load(settingsPath) is NodeTemplate template && runtime != null)
        {
            var settings = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            settings.Name = GameMap.MapConfigName;
            if (GetMapNode() is { } mapNode)
            {
                // Attached without keeping the world pose and then moved to local zero, so the
                // settings sit at the map node's origin.
                settings.SetParent(mapNode, keepWorld: false);
            }

            settings.LocalPosition = Vector3.Zero;
            _mapConfig = settings.GetComponent<MapLevelConfig>();
        }

        string layoutPath = SceneLayoutRoot + _idSceneLevel + ")";
        var layout = EditerVMApplication.Load(layoutPath) as TextAsset;
        // A missing layout is only logged; the method continues as long as there are settings.
        if (layout == null)
        {
            Log()?.Error(layoutPath + " not found!");
        }

        if (_mapConfig == null)
        {
            return;
        }

        var builder = new SceneBuilder();
        // The mode is set on the builder before the build, which takes no mode argument of its
        // own.
        builder.SetEditMode();
        builder.BuildGameScene(_mapConfig, new CsvReader(layout));
        // The builder's result is fetched by name from under the settings node; GenerateGameMap
        // reads it two steps later.
        _mapBlocks = _mapConfig.Node.FindChild(GameMap.LayoutRootName);
        if (_mapBlocks != null)
        {
            _mapBlocks.LocalPosition = Vector3.Zero;
        }
    }

    private void LoadFightScene()
    {
        var runtime = Runtime();
        // With no runtime or arena template this step leaves _fightScene untouched, and loading
        // carries on.
        if (runtime == null || MapLevelConfig.LoadTemplate(_mapConfig?.prefabFightScene) is not { } arena)
        {
            return;
        }

        _fightScene = runtime.Instantiate(arena, Vector3.Zero, Quaternion.Identity);
        _fightScene.LocalPosition = Vector3.Zero;
        if (GetFightSceneNode() is { } fight)
        {
            // The world pose is kept, so the arena stays at the world origin wherever the fight
            // node stands.
            _fightScene.SetParent(fight, keepWorld: true);
        }
    }
}
