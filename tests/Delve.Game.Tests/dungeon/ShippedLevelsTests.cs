using Delve.Platform;
using Xunit.Abstractions;

namespace Delve.Game.Tests;

public sealed class ShippedLevelsTests : IClassFixture<ShippedLevelsTests.ShippedRun>
{
    private readonly ITestOutputHelper _output;
    private readonly ShippedRun _run;

    public ShippedLevelsTests(ITestOutputHelper output, ShippedRun run)
    {
        _output = output;
        _run = run;
    }

    /// <summary>
    /// A hero in a run over the shipped content who has just killed every monster that comes back
    /// after a while, so the levels it enters next hold none of those: the worst case for their keys.
    /// Levels whose monster blocks come out alike are explored once (<see cref="Explored"/>).
    /// </summary>
    public sealed class ShippedRun : IDisposable
    {
        public ShippedRun()
        {
            Scope = new GameScope(shippedContent: true);
            using var entered = Scope.Context.Enter();
            Scope.LoadConfiguration();
            Scope.LogInAtHome();
            Scope.App.SetRunState(true, true);
            var data = DataManager.Instance!;
            var hero = Scope.App.GetPlayer()!;
            hero.ResetPackageOpenFlag(true);
            for (int i = 0; i < data.GetMonsterDataAmount(); i++)
            {
                if (data.GetMonsterDataByIdx(i) is { _uSpawnLoopTime: > 0 } monster)
                {
                    hero.RecordLastKillTime(monster._id);
                }
            }
        }

        internal GameScope Scope { get; }

        /// <summary>By what a level's blocks hold: the first level explored so and the faults found on its layouts.</summary>
        internal Dictionary<string, (uint Level, List<string> Faults)> Explored { get; } = new();

        public void Dispose() => Scope.Dispose();
    }

    /// <summary>Every level the game can enter: 1 to the last, past which the next level is 1 again.</summary>
    public static TheoryData<uint> Levels =>
        new(Enumerable.Range(1, GameConfig.FromText(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "config.csv")))._maxMapLevel)
            .Select(l => (uint)l));

    private static readonly eBlockFuncType[] MonsterKinds =
    {
        eBlockFuncType.eBFTypeMonsterNormal, eBlockFuncType.eBFTypeMonsterElite, eBlockFuncType.eBFTypeMonsterRare, eBlockFuncType.eBFTypeMonsterBoss,
        eBlockFuncType.eBFTypeMonsterKey, eBlockFuncType.eBFTypeMonsterDoor, eBlockFuncType.eBFTypeMonsterLeaveSpawn, eBlockFuncType.eBFTypeMineMonster,
    };

    /// <summary>
    /// A level is entered on any layout (by the count of levels entered) from the spawn of any pass
    /// through them: from every spawn, with the keys the level's own key monsters drop, the portal
    /// is reachable, and so is every monster, chest and rune block (a hidden one once its switch is
    /// used). Each layout is loaded with the level's settings and explored by a hero (<see cref="LevelExplorer"/>).
    /// What of the settings can change that is only what each kind of monster block holds (the
    /// game's own monster choice, in the worst case of a hero who has just killed the timed ones),
    /// whether the mine guard stands, and where the teleports lead; levels alike in those share one exploration.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelCanBeFinishedOnEveryLayout(uint level)
    {
        var scope = _run.Scope;
        using var entered = scope.Context.Enter();
        var data = DataManager.Instance!;
        var config = scope.Runtime.Instantiate(data.LoadMapCfg(level)!).GetComponent<MapLevelConfig>()!;
        var lists = new[]
        {
            config.arrayNormalMonsterIdTable, config.arrayEliteMonsterIdTable, config.arrayRareMonsterIdTable, config.arrayBossMonsterIdTable,
            config.arrayKeyMonsterIdTable, config.arrayDoorMonsterIdTable, config.arrayMonsterLeaveSpawnIdTable, new List<uint> { config.uMineMonsterID },
        };
        var unknown = lists.SelectMany(l => l).Where(id => data.GetMonsterData(id) == null).ToList();
        Assert.True(unknown.Count == 0, "level " + level + " names monsters without a record: " + string.Join(", ", unknown));

        var probe = MapFixture.Place(new GameMap { _mapConfig = config }, 0, 0);
        var stands = MonsterKinds.ToDictionary(kind => kind, kind => probe.GetSpawnMonsterId(kind) != 0);
        var holds = MonsterKinds.Select(kind => kind + (stands[kind] ? " monster" : " none"))
            .Append(config._mineType == eMineType.eMineTypeMax ? "no mine" : "a mine")
            .Concat(Enumerable.Range(0, 10).Select(k => "teleport " + (50 + k) + " to " + string.Join("/", config.TransportTargets(k))));
        string profile = string.Join(", ", holds);
        scope.Runtime.Destroy(config.Node);

        // The level as a hero going straight down enters it, loaded for real: its monster blocks hold what was found above.
        scope.Errors.Clear();
        var (scene, loop) = GameApplication.SceneOf(level - 1, data.GetGameConfig()._maxSceneType);
        var csv = data.LoadMapSceneCfg(scene)!;
        var map = Load(level, scene, loop);
        for (int r = 0; r < GameMap.Row; r++)
        {
            for (int c = 0; c < GameMap.Col; c++)
            {
                var kind = (eBlockFuncType)LevelExplorer.Function(csv.getData(r, c));
                if (kind != eBlockFuncType.eBFTypeMineMonster && stands.TryGetValue(kind, out bool stand))
                {
                    Assert.True(stand == map.GetGameMapBlock(r, c)!.GetMonsterAmount() > 0, "level " + level + ", layout " + scene + ": the " + kind + " block at " + (r, c));
                }
            }
        }

        Unload(map);
        Assert.True(scope.Errors.Count == 0, "level " + level + ", layout " + scene + ": " + string.Join(" | ", scope.Errors));

        if (!_run.Explored.TryGetValue(profile, out var explored))
        {
            explored = (level, ExploreLayouts(level));
            _run.Explored[profile] = explored;
            _output.WriteLine("level " + level + ": " + profile);
        }

        Assert.True(explored.Faults.Count == 0, "level " + level + (explored.Level == level ? string.Empty : " (explored as level " + explored.Level + ", alike)")
            + ": " + string.Join("; ", explored.Faults));
    }

    /// <summary>Loads every layout with the level's settings and explores it; the faults found.</summary>
    private List<string> ExploreLayouts(uint level)
    {
        var scope = _run.Scope;
        var app = scope.App;
        var hero = app.GetPlayer()!;
        var data = DataManager.Instance!;
        var faults = new List<string>();
        scope.Errors.Clear();
        for (uint scene = 1; scene <= data.GetGameConfig()._maxSceneType; scene++)
        {
            var csv = data.LoadMapSceneCfg(scene)!;
            app.GetRandom().Reseed((int)scene);
            var map = Load(level, scene, 0);
            var explorer = new LevelExplorer(app, map, hero, csv);
            var around = explorer.Walkable(explorer.Spawn);
            var sites = new List<(int X, int Y, int Func)>();
            for (int r = 0; r < GameMap.Row; r++)
            {
                for (int c = 0; c < GameMap.Col; c++)
                {
                    int f = explorer.LayoutFunction(r, c);
                    if (f is 1 or (>= 250 and <= 259) && !explorer.Walkable((r, c)).Overlaps(around))
                    {
                        faults.Add("layout " + scene + ": the spawn at " + (r, c) + " is walled off from the one at " + explorer.Spawn);
                    }
                    else if (f is 5 or 9 or 10 or (>= 80 and < 110))
                    {
                        sites.Add((r, c, f));
                    }
                }
            }

            explorer.Explore();
            if (!explorer.Reached.Contains(explorer.Portal))
            {
                faults.Add("layout " + scene + ": the portal at " + explorer.Portal + " cannot be reached");
            }

            foreach (var (x, y, f) in sites.Where(s => !explorer.Visited((s.X, s.Y))))
            {
                faults.Add("layout " + scene + ": the block of function " + f + " at " + (x, y) + " cannot be reached");
            }

            Unload(map);
        }

        faults.AddRange(scope.Errors);
        return faults;
    }

    private GameMap Load(uint level, uint scene, uint loop) => ShippedLevel.Load(_run.Scope.App, level, scene, loop);

    private void Unload(GameMap map) => ShippedLevel.Unload(_run.Scope.App, map);

    /// <summary>The layout cells the hero can cross: floors, and blocks that open once used; never hidden, "!", locked-door or always-wall blocks.</summary>
    private static bool Passable(string text)
    {
        if (text.Length == 0 || text[0] is '*' or '!')
        {
            return false;
        }

        var body = char.IsAsciiDigit(text[0]) ? text : text[1..];
        var parts = body.Split('&');
        if (parts.Length < 3)
        {
            return int.TryParse(parts[0], out int code) && code > 0 && code % 2 == 0;
        }

        int func = int.Parse(parts[1]);
        int open = int.Parse(parts[2]);
        if (func is 4 or 5 or 9 or 12 or 17)
        {
            return false;
        }

        return open == 1 || func is 3 or 10 or 14 || (func >= 80 && func < 110);
    }

    private static void AssertPortalReachable(uint scene, CsvReader csv)
    {
        // The row end of the last row leaves one empty row after it.
        int rows = csv.getRowCount();
        while (rows > 0 && csv.getColCount(rows - 1) <= 1 && csv.getData(rows - 1, 0).Length == 0)
        {
            rows--;
        }

        int cols = csv.getColCount(0);
        Assert.InRange(rows, 1, 50);
        Assert.InRange(cols, 1, 50);
        var portals = new List<(int, int)>();
        var spawns = new List<(int, int)>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int func = LevelExplorer.Function(csv.getData(r, c));
                if (func == 2)
                {
                    portals.Add((r, c));
                }
                else if (func == 1 || func is >= 250 and <= 259)
                {
                    spawns.Add((r, c));
                }
            }
        }

        Assert.True(portals.Count == 1, "layout " + scene + " has " + portals.Count + " portals");
        Assert.Contains(spawns, s => LevelExplorer.Function(csv.getData(s.Item1, s.Item2)) == 1);
        foreach (var spawn in spawns)
        {
            var seen = new HashSet<(int, int)> { spawn };
            var queue = new Queue<(int, int)>(seen);
            while (queue.Count > 0)
            {
                var (x, y) = queue.Dequeue();
                foreach (var (i, j) in GameMap.Neighbours(x, y))
                {
                    if (i >= 0 && i < rows && j >= 0 && j < cols && Passable(csv.getData(i, j)) && seen.Add((i, j)))
                    {
                        queue.Enqueue((i, j));
                    }
                }
            }

            Assert.True(seen.Contains(portals[0]), "layout " + scene + ": the portal cannot be reached from " + spawn);
        }
    }

    [Fact]
    public void EveryShippedLayoutLoadsWithItsLevelSettingsAndReachesItsPortal()
    {
        using var scope = new GameScope(shippedContent: true);
        var messages = new List<string>();
        scope.Runtime.Log.Subscribe(e => messages.Add(e.Text));
        scope.LoadConfiguration();
        scope.App.OnLoginSuccess(0);
        var data = DataManager.Instance!;
        var config = data.GetGameConfig();
        Assert.Empty(scope.Errors);

        int settings = 0;
        for (uint level = 1; level <= config._maxMapLevel; level++)
        {
            var template = data.LoadMapCfg(level);
            Assert.True(template?.Root.GetComponent<MapLevelConfig>() != null, "level " + level + " has no settings");
            settings++;
        }

        int layouts = 0;
        for (uint scene = 1; scene <= config._maxSceneType; scene++)
        {
            var csv = data.LoadMapSceneCfg(scene);
            Assert.True(csv != null, "layout " + scene + " is missing");
            AssertPortalReachable(scene, csv!);

            var map = new GameMap();
            scope.App.SetGameMap(map);
            map.StartLoading(scene, scene, 0);
            for (int step = 0; step < 6; step++)
            {
                map.UpdateLoading();
            }

            Assert.True(map.IsLoadingFinish());
            Assert.NotEqual(new System.Numerics.Vector2(50, 50), map.GetEnterBlockIDX());
            Assert.NotNull(map._fightScene);
            Assert.True(scope.Errors.Count == 0, "layout " + scene + ": " + string.Join(" | ", scope.Errors));
            Assert.DoesNotContain(messages, m => m.Contains("Unknow", StringComparison.Ordinal));
            map.Destory();
            layouts++;
        }

        _output.WriteLine("shipped levels: " + layouts + " layouts, " + settings + " settings, " + scope.Errors.Count + " errors");
    }

    [Fact]
    public void TheFirstLevelKeepsTheWalkingGuidesBlocksForThem()
    {
        // A new hero's first guided step walks from the spawn to (x, y - 1) and must end there, not in a
        // fight, so the next guide shows; that one walks on into (x - 1, y + 1) of the new block, which
        // leads into a monster (the guide shows that monster), while the spawn itself leads into none.
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.App.OnLoginSuccess(0);
        var map = new GameMap();
        scope.App.SetGameMap(map);
        map.StartLoading(1, 1, 0);
        for (int step = 0; step < 6 && !map.IsLoadingFinish(); step++)
        {
            map.UpdateLoading();
        }

        var spawn = GameMap.GetBlockIndex(map.GetPlayerSpawnPoint());
        Assert.Null(map.GetGameMapBlock((int)spawn.X, (int)spawn.Y)!.GetFuncMainBlock());
        int x = (int)spawn.X, y = (int)spawn.Y - 1;
        var first = map.GetGameMapBlock(x, y)?.GetMapBlockInfo();
        Assert.True(first != null && map.IsBlockOpen(x, y), "the first guided block is a floor");
        Assert.Equal(eBlockFuncType.eBFTypeNone, first!._funcType);
        Assert.Null(map.GetGameMapBlock(x, y)!.GetFuncMainBlock());
        Assert.Single(map.findPath(spawn, new System.Numerics.Vector2(x, y)));

        var monster = map.GetGameMapBlock(x - 1, y + 1)?.GetFuncMainBlock()?.GetMapBlockInfo();
        Assert.True(monster != null && monster._funcType is >= eBlockFuncType.eBFTypeMonsterNormal and < eBlockFuncType.eBFTypeMonsterMax,
            "the second guided block leads into a monster, not " + monster?._funcType);
        map.Destory();
    }

    /// <summary>
    /// A hero starts clear of danger: on every layout, from the spawn of every pass through them, the
    /// spawn block and the blocks beside it lead into no monster. The layouts hold every monster
    /// block a level can have; a level's settings only decide whether a block's monster stands, so
    /// each layout is loaded with settings under which every kind stands, the mine guard too
    /// (level 5, for a hero who has killed none of the timed monsters): the worst case of every level.
    /// The one danger beside a spawn is the block a new hero's second guided step walks into, on the
    /// first pass of layout 1: its monster stands one block further on.
    /// </summary>
    [Fact]
    public void EverySpawnAndTheBlocksBesideItLeadIntoNoMonster()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.LogInAtHome();
        scope.App.SetRunState(true, true);
        scope.App.GetPlayer()!.ResetPackageOpenFlag(true);
        var data = DataManager.Instance!;
        const uint Level = 5;
        const uint LastSpawnPass = eBlockFuncType.eBFTypeSpawnPointEXEnd - eBlockFuncType.eBFTypeSpawnPointEXBegin + 1;
        var faults = new List<string>();
        for (uint scene = 1; scene <= data.GetGameConfig()._maxSceneType; scene++)
        {
            for (uint loop = 0; loop <= LastSpawnPass; loop++)
            {
                var map = ShippedLevel.Load(scope.App, Level, scene, loop);
                var at = GameMap.GetBlockIndex(map.GetPlayerSpawnPoint());
                int x = (int)at.X, y = (int)at.Y;
                (int, int)? guided = scene == 1 && loop == 0 ? (x - 1, y) : null;
                var cells = new List<(int X, int Y)> { (x, y) };
                foreach (var cell in GameMap.Neighbours(x, y))
                {
                    cells.Add(cell);
                }

                foreach (var (i, j) in cells)
                {
                    var main = map.GetGameMapBlock(i, j)?.GetFuncMainBlock()?.GetMapBlockInfo();
                    if ((main != null) != ((i, j) == guided))
                    {
                        faults.Add("layout " + scene + ", pass " + loop + ": spawn " + (x, y) + ", block " + (i, j)
                            + (main != null ? " leads into the monster at " + (main._xBlock, main._yBlock) : " leads into no monster"));
                    }
                }

                ShippedLevel.Unload(scope.App, map);
            }
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void MonsterListsDeepenWithLevelAndDropsFollowTheBands()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var data = DataManager.Instance!;
        uint lastDeepest = 0;
        for (uint level = 1; level <= data.GetGameConfig()._maxMapLevel; level++)
        {
            var config = data.LoadMapCfg(level)!.Root.GetComponent<MapLevelConfig>()!;
            var deepest = config.arrayNormalMonsterIdTable.Select(id => data.GetMonsterData(id)!._uLevel).Max();
            Assert.True(deepest >= lastDeepest, "level " + level);
            lastDeepest = deepest;
            uint band = Math.Min((level - 1) / 20, 3);
            Assert.Equal(301 + band, config.uMoneyBagDropTableID);
            Assert.Equal(new uint[] { 201 + band, 211 + band, 221 + band, 231 + band }, config.arrChestDropTableID.Take(4));
            Assert.All(config.arrChestDropTableID.Take(4).Append(config.uMoneyBagDropTableID).Append(config.uDropThingDropTableID),
                id => Assert.NotNull(data.GetDropTableData(id)));
            Assert.All(config.arrayStatusFlagIdTable, id => Assert.NotNull(data.GetStatusData(id)));
            Assert.Equal(config.arrayStatusFlagIdTable.Count, config.arrayPrefabStatusFlagCube.Count);
            Assert.True(config.prefabHighWall.Count >= 31 && config.prefabLowWall.Count >= 31 && config.prefabChest.Count == 4);
        }
    }

    [Fact]
    public void DamagedLayoutsLoadWithoutThrowing()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.App.OnLoginSuccess(0);
        var text = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "scene (1).csv"));
        var random = new Random(17);
        const string Pieces = "0123456789&*!#,\r\n-x";
        for (int round = 0; round < 30; round++)
        {
            var damaged = text.ToCharArray();
            for (int k = 0; k < 40; k++)
            {
                damaged[random.Next(damaged.Length)] = Pieces[random.Next(Pieces.Length)];
            }

            // The settings and the damaged layout stand in for loading step 1; the steps after it run as they are.
            var map = new GameMap();
            scope.App.SetGameMap(map);
            map.StartLoading(1, 1, 0);
            map.UpdateLoading();
            var csv = CsvReader.FromText(new string(damaged));
            var config = scope.Runtime.Instantiate(DataManager.Instance!.LoadMapCfg(1)!).GetComponent<MapLevelConfig>()!;
            new SceneBuilder(round).BuildGameScene(config, csv);
            map._mapConfig = config;
            map._mapBlocks = config.Node.FindChild(GameMap.LayoutRootName);
            map._loadingStep = 2;
            for (int step = 0; step < 4; step++)
            {
                map.UpdateLoading();
            }

            Assert.True(map.IsLoadingFinish());
            map.Destory();
        }
    }
}
