/*
 * Loads a dungeon level in small steps, so that the work is spread over several frames.
 * StartLoading stores the ids and resets the step counter, and each UpdateLoading call then runs
 * one step until _loadingFinish is set. The order matters: step 1 sets _mapConfig and _mapBlocks,
 * step 3 reads them to fill the block and wall grids, and step 4 walks the filled block grid. When
 * the settings are missing, the later steps find _mapConfig null, return early and the level still
 * finishes loading, but empty.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Loading a level in six per-frame steps: settings and layout, arena, registration, preloading.</summary>
public partial class GameMap
{
    public const string MapNodeName = "Map";
    public const string FightSceneNodeName = "FightScene";
    public const string MapConfigName = "mapconfig";
    public const string FightArenaName = "SCENE";
    /// <summary>
    /// Looked up under the settings node after SceneBuilder has run, so it has to match the name of
    /// the node that the builder makes.
    /// </summary>
    public const string LayoutRootName = "scene";
    public const string BlocksTree = "blocks";
    public const string WallsTree = "walls";
    public const string WallsBottomTree = "wallsbottom";
    public const string LightName = "light";
    public const string ErrorOffGrid = "Generate Game Map Error!";

    /// <summary>The root node of the dungeon scene, made once per game from this template.</summary>
    public const string DungeonSceneAsset = "prefabs/scene/dungeon";
    public const string DungeonSceneName = "Dungeon";

    /// <summary>The scene loop of a level restored from its save record: the spawn block is not used.</summary>
    public const uint RestoredSceneLoop = 0xFFFFFFFF;

    /// <summary>The spawn types of the later passes through the layout cycle are 249 + pass.</summary>
    private const int SpawnPointPassBase = 249;

    public void StartLoading(uint idMapLevel, uint idMapScene, uint uSceneLoop)
    {
        Log()?.Message("idMapLevel" + idMapLevel + "Scene" + idMapScene);
        _idMapLevel = idMapLevel;
        _idMapScene = idMapScene;
        _uMapSceneLoop = uSceneLoop;
        _loadingFinish = false;
        _loadingStep = 0;
    }

    /// <summary>Runs the next loading step; nothing once loaded.</summary>
    public void UpdateLoading()
    {
        if (_loadingFinish || _loadingStep < 0 || _loadingStep > GameApplication.MapLoadingSteps)
        {
            return;
        }

        // Step 0 has no case and only advances the counter, so the first call does no loading.
        // Step 5 returns before the increment, which leaves the counter at 5.
        switch (_loadingStep)
        {
            case 1:
                LoadSettingsAndLayout();
                break;
            case 2:
                LoadFightArena();
                break;
            case 3:
                // The walls come second, so a walls cell with the same coordinates as a blocks
                // cell replaces its entry in _arrMapBlocks.
                GenerateGameMap(BlocksTree);
                GenerateGameMap(WallsTree);
                break;
            case 4:
                PreloadResouces();
                break;
            case 5:
                _loadingFinish = true;
                return;
        }

        _loadingStep++;
    }

    /// <summary>The loading step now due, 0 to 5.</summary>
    public int GetLoadingStep() => _loadingStep;

    /// <summary>The root of the exploration scene, or null when the dungeon scene is missing.</summary>
    public static SceneNode? GetMapNode() => GetDungeonScene()?.FindChild(MapNodeName);

    /// <summary>The root of the fight arena, or null when the dungeon scene is missing.</summary>
    public static SceneNode? GetFightSceneNode() => GetDungeonScene()?.FindChild(FightSceneNodeName);

    /// <summary>The dungeon scene beside the camera target, made from its template when first asked for.</summary>
    public static SceneNode? GetDungeonScene()
    {
        var runtime = GameApplication.Instance?.Runtime;
        if (runtime == null)
        {
            return null;
        }

        // A destroyed scene may still be listed among the roots; skipping it makes the method
        // build a new one instead of returning a dead node. GetMapNode and GetFightSceneNode both
        // pass through here, so either can trigger the creation.
        var found = runtime.Scene.Roots.FirstOrDefault(n => n.Name == DungeonSceneName && !n.IsDestroyed);
        if (found != null)
        {
            return found;
        }

        var template = GameApplication.Load<NodeTemplate>(DungeonSceneAsset);
        if (template == null)
        {
            runtime.Log.Error("GameMap: the dungeon scene '" + DungeonSceneAsset + "' is missing.");
            return null;
        }

        var scene = runtime.Instantiate(template);
        scene.Name = DungeonSceneName;
        return scene;
    }

    private void LoadSettingsAndLayout()
    {
        var data = DataManager.Instance;
        var runtime = GameApplication.Instance?.Runtime;
        var mapNode = GetMapNode();
        var template = data?.LoadMapCfg(_idMapLevel);
        if (template == null || runtime == null)
        {
            Log()?.Error("GameMap: the level settings 'prefabs/map/map (" + _idMapLevel + ")' are missing; the level loads empty.");
        }
        else
        {
            var settings = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, mapNode);
            settings.Name = MapConfigName;
            settings.LocalPosition = Vector3.Zero;
            _mapConfig = settings.GetComponent<MapLevelConfig>();
            if (_mapConfig == null)
            {
                Log()?.Error("GameMap: the level settings 'prefabs/map/map (" + _idMapLevel + ")' carry no level settings; the level loads empty.");
                // A settings object without MapLevelConfig is of no use to the later steps, so its
                // instance is removed again and _mapConfig stays null.
                DestroyNode(settings);
            }
        }

        var csv = data?.LoadMapSceneCfg(_idMapScene);
        if (csv == null)
        {
            Log()?.Error("GameMap: the layout '@scene (" + _idMapScene + ")' is missing; the level loads empty.");
        }

        // The layout is built below the settings node, so it needs both the settings and the csv.
        // If either is missing, _mapBlocks is not set here and the error has already been logged
        // above.
        if (csv != null && _mapConfig != null)
        {
            new SceneBuilder().BuildGameScene(_mapConfig, csv);
            _mapBlocks = _mapConfig.Node.FindChild(LayoutRootName);
            if (_mapBlocks != null)
            {
                _mapBlocks.LocalPosition = Vector3.Zero;
            }
        }

        // These nodes belong to the dungeon scene and not to the level settings, so they are
        // looked up even when the level loads empty.
        _helpPathEnable = mapNode?.FindChild("help_pathenable");
        _helpPathUnable = mapNode?.FindChild("help_pathunable");
        _underfloorEffectEye = mapNode?.FindChild("underflooreffect0");
        _underfloorEffectEye?.SetActive(true);
        _helpPathNode = mapNode?.FindChild("help_path");
    }

    private void LoadFightArena()
    {
        var runtime = GameApplication.Instance?.Runtime;
        var template = MapLevelConfig.LoadTemplate(_mapConfig?.prefabFightScene);
        // Missing settings return silently because step 1 has already reported them; only a
        // missing arena template is logged here.
        if (_mapConfig == null || runtime == null)
        {
            return;
        }

        if (template == null)
        {
            Log()?.Error("GameMap: the fight arena '" + _mapConfig.prefabFightScene + "' of level " + _idMapLevel + " is missing.");
            return;
        }

        var arena = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        arena.LocalPosition = Vector3.Zero;
        arena.Name = FightArenaName;
        var fightNode = GetFightSceneNode();
        if (fightNode != null)
        {
            // keepWorld holds the arena at the world origin, where it was just made, wherever the
            // fight node itself lies. Without a fight node the arena stays unparented but is still
            // kept in _fightScene.
            arena.SetParent(fightNode, keepWorld: true);
        }

        _fightScene = arena;
    }

    /// <summary>
    /// Registers the cells of one tree of the built layout in the grids: decides the spawn point,
    /// drops the optional blocks that do not stay and rebuilds the cleared ones of a restored level.
    /// </summary>
    public void GenerateGameMap(string nodename)
    {
        var tree = _mapBlocks?.FindChild(nodename);
        if (_mapConfig == null || tree == null)
        {
            return;
        }

        bool lampsOn = IsFantasticGraphic();
        // Shared by reference across the cells of this tree, so that a spawn block of the current
        // pass, once found, is not overwritten by a plain one found later.
        bool specialSpawn = false;
        foreach (var row in tree.Children.ToArray())
        {
            if (row.ChildCount == 0)
            {
                continue;
            }

            foreach (var cell in row.Children.ToArray())
            {
                // Only nodes with "col" in their name, in lower case, and a MapBlockInfo count as
                // cells; other children of a row are passed over.
                var info = cell.Name.Contains("col", StringComparison.Ordinal) ? cell.GetComponent<MapBlockInfo>() : null;
                if (info != null)
                {
                    RegisterCell(cell, info, lampsOn, ref specialSpawn);
                }
            }
        }
    }

    private void RegisterCell(SceneNode cell, MapBlockInfo info, bool lampsOn, ref bool specialSpawn)
    {
        if (!lampsOn)
        {
            SwitchOffLamps(cell);
        }

        int x = info._xBlock;
        int y = info._yBlock;
        // This has to come before the grids are indexed with x and y. An off-grid cell is logged
        // and stays in the scene unregistered.
        if (!IsOnGrid(x, y))
        {
            Log()?.Error(ErrorOffGrid);
            return;
        }

        int func = (int)info._funcType;
        // A spawn block of the current pass beats the plain one in either order: it overwrites a
        // plain one found earlier and blocks a later one through specialSpawn. On pass 2 the type
        // used is 251, as 251 - 249 = 2. A restored level leaves _vecSpawnPoint untouched here.
        if (_uMapSceneLoop != RestoredSceneLoop)
        {
            if (func == (int)eBlockFuncType.eBFTypeSpawnPoint && !specialSpawn)
            {
                _vecSpawnPoint = cell.Position;
            }
            else if (func >= (int)eBlockFuncType.eBFTypeSpawnPointEXBegin && func <= (int)eBlockFuncType.eBFTypeSpawnPointEXEnd
                && (uint)(func - SpawnPointPassBase) == _uMapSceneLoop)
            {
                _vecSpawnPoint = cell.Position;
                specialSpawn = true;
            }
        }

        bool cleared = _arrBlockClearFlag[x, y];
        // A cleared block of this type is hidden and left out: the return comes before its grid
        // entry and wall flag are written.
        if (info._funcType == eBlockFuncType.eBFTypeLeaveDeleteBlock && cleared)
        {
            cell.SetActive(false);
            return;
        }

        // A mine already taken or a magic pool that does not stay becomes an empty, open cell: it
        // is still registered, so the hero can walk there, but its children are destroyed.
        // MagicPoolGoes is called for magic pools only, so other blocks do not use up a random
        // number.
        if ((info.IsMineBlock() && IsMineTaken()) || (info._funcType == eBlockFuncType.eBFTypeMagicPool && MagicPoolGoes()))
        {
            var empty = CreateGameMapBlock(cell, info);
            info.Clear(true);
            _arrMapBlocks[x, y] = empty;
            SetBlockOpenFlag(x, y, true);
            // The children are copied first, because destroying them can change the list being
            // walked.
            foreach (var child in cell.Children.ToArray())
            {
                DestroyNode(child);
            }

            return;
        }

        _arrMapBlocks[x, y] = CreateGameMapBlock(cell, info);
        if (!cleared)
        {
            // An uncleared block is a wall when it cannot be walked on, except the monster
            // leave-spawn type, which is never marked as one here.
            _arrBlockOpenFlag[x, y].IsWall = !info.IsWalkEanble() && info._funcType != eBlockFuncType.eBFTypeMonsterLeaveSpawn;
            return;
        }

        // A cleared block is open unless it is of the kind that stays a wall, and Clear receives
        // the opposite of that wall flag. A lock door gets its wall flag too, but Clear is not
        // called on it.
        bool alwaysWall = info.IsClearAlwayWall();
        _arrBlockOpenFlag[x, y].IsWall = alwaysWall;
        if (info._funcType != eBlockFuncType.eBFTypeLockDoor)
        {
            info.Clear(!alwaysWall);
        }
    }

    /// <summary>
    /// A level whose mine type is eMineTypeMax counts as taken, so its mine blocks are emptied.
    /// With no player the mine counts as not taken. GenerateGameMap has already checked _mapConfig
    /// for null.
    /// </summary>
    private bool IsMineTaken() =>
        _mapConfig!._mineType == eMineType.eMineTypeMax || GameApplication.Instance?.GetPlayer()?.HasMineLevel(_idMapLevel) == true;

    private bool MagicPoolGoes()
    {
        var random = GameApplication.Instance?.GetRandom();
        int roll = random?.Range(0, 100) ?? 0;
        // The pool goes only when the roll is above the percentage: at 30, a roll of 30 keeps it
        // and 31 removes it. Without a random source the roll is 0, which keeps it.
        return roll > _mapConfig!.uSpawnMagicPoolPercent;
    }

    /// <summary>
    /// Every block preloads its content (cleared ones as opened); the meshes under a 3 × 3 build are
    /// switched off; the hidden areas open when no unused switch is left.
    /// </summary>
    public void PreloadResouces()
    {
        if (_mapConfig == null)
        {
            return;
        }

        // Starts as true, so a level without any switch also opens its hidden areas.
        bool allSwitchesUsed = true;
        for (int i = 0; i < Row; i++)
        {
            for (int j = 0; j < Col; j++)
            {
                var block = _arrMapBlocks[i, j];
                var info = block?.GetMapBlockInfo();
                if (block == null)
                {
                    continue;
                }

                // Tests a single bit, so the block's other extension flags do not matter.
                if (info != null && (info.GetBlockExtFlag() & (uint)eBlockExtFlag.eBEF9Block) != 0)
                {
                    HideCoveredMeshes(i, j);
                }

                bool cleared = _arrBlockClearFlag[i, j];
                block.PreloadResouces(cleared);
                block.PreloadResoucesFinish(cleared);
                if (!cleared && block.GetMapBlockInfo()?._funcType == eBlockFuncType.eBFTypeOpenHiddenArea)
                {
                    allSwitchesUsed = false;
                }
            }
        }

        // Runs after the loops, when every registered block has preloaded its content.
        if (allSwitchesUsed)
        {
            OpenHiddenArea(false);
        }
    }

    private void HideCoveredMeshes(int i, int j)
    {
        for (int dj = -1; dj <= 1; dj++)
        {
            for (int di = -1; di <= 1; di++)
            {
                // Covers the eight neighbours and skips the centre: a build at (4, 7) hides x 3 to
                // 5 and y 6 to 8 except itself. Only the renderer on the block's own node is
                // switched off, so the covered blocks stay registered and active.
                if ((di != 0 || dj != 0) && GetGameMapBlock(i + di, j + dj) is { } covered && covered.GetMapBlockInfo() != null
                    && covered.GetBlockNode()?.GetComponent<MeshRenderer>() is { } renderer)
                {
                    renderer.Enabled = false;
                }
            }
        }
    }

    internal static void SwitchOffLamps(SceneNode node)
    {
        // Looks at direct children only; a lamp nested deeper stays on.
        foreach (var child in node.Children)
        {
            if (child.Name == LightName)
            {
                child.SetActive(false);
            }
        }
    }

    internal static bool IsFantasticGraphic()
    {
        var app = GameApplication.Instance;
        // Without a runtime this is false, so GenerateGameMap switches the lamps off.
        return app?.Runtime != null && app.GetGraphicName() == GameApplication.DefaultGraphic;
    }

    internal static PlatformLog? Log() => GameApplication.Instance?.Runtime?.Log;
}
