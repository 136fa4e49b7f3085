/*
 * Sets up a game for dungeon tests from shipped content and a handful of small test files, and
 * helps write those files. The constructor gathers templates, level settings and layouts, starts
 * the game, loads its configuration and logs the hero in. A test then calls Start to make a map
 * current and Load to step it until it is ready. Layout, Strip and Cell compose the layout text,
 * and Settings the level configuration. Two recording subclasses note fights, broken things or
 * teleports in lists instead of carrying them out.
 */
using System.Globalization;
using System.Text;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// A loaded game with its hero (unless asked otherwise), the dungeon scene and a test level: the
/// settings "prefabs/map/map (901)" over simple templates and the layouts given, as "@scene (N)".
/// </summary>
internal sealed class LevelScope : IDisposable
{
    /// <summary>
    /// Part of the settings path and also the default level of Start, so a map started without a
    /// level finds the test settings.
    /// </summary>
    public const uint Level = 901;

    /// <param name="recordFights">False runs the real fight transitions instead of recording them.</param>
    /// <param name="withoutShipped">Files of the shipped content left out, by their paths in it.</param>
    public LevelScope(IReadOnlyDictionary<uint, string>? layouts = null, bool hero = true, string? settings = null, bool recordFights = true, IReadOnlyCollection<string>? withoutShipped = null)
    {
        // The paths must match those in Settings: "tpl/wall" there is the entry
        // "tpl/wall.node.json" here. A template newly named in Settings needs an entry of its own.
        var files = new Dictionary<string, string>
        {
            ["prefabs/scene/dungeon.node.json"] = DungeonScene,
            ["prefabs/map/map (" + Level + ").node.json"] = settings ?? Settings(),
            ["tpl/floor.node.json"] = "{ \"name\": \"floor\", \"components\": [ { \"type\": \"MeshRenderer\" } ], \"children\": [ { \"name\": \"light\" } ] }",
            ["tpl/wall.node.json"] = Node("wall", "{ \"name\": \"light\" }"),
            ["tpl/func.node.json"] = Node("func"),
            ["tpl/content.node.json"] = Node("content", "{ \"name\": \"idleeffect\" }", "{ \"name\": \"idlemesh\" }", "{ \"name\": \"fx\", \"active\": false }", "{ \"name\": \"light\" }"),
            ["tpl/arena.node.json"] = Node("arena", "{ \"name\": \"SpawnPoint(1)\" }", "{ \"name\": \"SpawnPoint(2)\" }", "{ \"name\": \"PlayerSpawn\" }"),
        };
        // The key is the layout number: key 3 becomes "scene (3).csv", which a map started with
        // scene 3 reads.
        foreach (var (scene, text) in layouts ?? new Dictionary<uint, string>())
        {
            files["scene (" + scene + ").csv"] = text;
        }

        Game = recordFights
            ? new GameScope(files, shippedContent: true, makeApp: node => node.AddComponent<FightRecordingApplication>(), withoutShipped: withoutShipped)
            : new GameScope(files, shippedContent: true, withoutShipped: withoutShipped);
        // The configuration is loaded before the login, since the hero is made from the loaded
        // data.
        Game.LoadConfiguration();
        if (hero)
        {
            Game.App.OnLoginSuccess(0);
        }
    }

    public GameScope Game { get; }

    /// <summary>
    /// Works with recorded fights alone: with recordFights false the application has another type
    /// and this cast throws. Application serves both cases.
    /// </summary>
    public FightRecordingApplication App => (FightRecordingApplication)Game.App;

    public GameApplication Application => Game.App;

    public Player Hero => Game.App.GetPlayer()!;

    public List<string> Errors => Game.Errors;

    /// <summary>A new map made current and started on a layout; not yet stepped.</summary>
    public GameMap Start(uint scene, uint loop = 0, uint level = Level) => Start(new GameMap(), scene, loop, level);

    /// <summary>
    /// Returns the map in its own type, so a test can pass a recording map and read its lists. The
    /// map is made current before loading starts, so code that asks the application for its map
    /// during loading gets this one.
    /// </summary>
    public T Start<T>(T map, uint scene, uint loop = 0, uint level = Level)
        where T : GameMap
    {
        Application.SetGameMap(map);
        map.StartLoading(level, scene, loop);
        return map;
    }

    /// <summary>Runs the loading steps; tweak changes the settings before the blocks are registered.</summary>
    public static void Load(GameMap map, Action<MapLevelConfig>? tweak = null, Action? beforeRegistration = null)
    {
        // The settings are in place after two updates, which is the moment for tweak. The third
        // update works with the changed values, and beforeRegistration runs ahead of the remaining
        // steps.
        map.UpdateLoading();
        map.UpdateLoading();
        // Without settings the tweak is skipped silently, so a test that relies on it should make
        // sure they were loaded.
        if (map._mapConfig != null)
        {
            tweak?.Invoke(map._mapConfig);
        }

        map.UpdateLoading();
        beforeRegistration?.Invoke();
        // At most three further updates, six in all, so a map that gets stuck fails the assertion
        // instead of looping forever.
        for (int i = 0; i < 3 && !map.IsLoadingFinish(); i++)
        {
            map.UpdateLoading();
        }

        Assert.True(map.IsLoadingFinish());
    }

    /// <summary>Reseeds the shared random source so that its next draws in [0, bound) are the values given.</summary>
    public void NextDraws(int bound, params int[] values)
    {
        // Tries seeds in order until one yields the wanted values. Each extra value makes a match
        // rarer by the factor bound: one value below 100 takes about 100 seeds, two about 10,000,
        // and three about as many as the limit allows.
        for (int seed = 0; seed < 1_000_000; seed++)
        {
            var probe = new RandomSource(seed);
            // All asks for the values from left to right and stops at the first mismatch, so the
            // nth draw is compared with the nth value. The result holds for code that draws with
            // the same bound and makes no other draw in between.
            if (values.All(v => probe.Range(0, bound) == v))
            {
                Application.GetRandom().Reseed(seed);
                return;
            }
        }

        Assert.Fail("no seed draws " + string.Join(", ", values));
    }

    /// <summary>A 50 × 50 layout with CR+LF row ends; cells not given are empty.</summary>
    public static string Layout(params (int R, int C, string Text)[] cells)
    {
        // A cell given twice keeps the later text, and an index outside 0 to 49 throws. The text
        // is not quoted, so a comma in it would shift the rest of the row.
        var grid = new string[50, 50];
        foreach (var (r, c, text) in cells)
        {
            grid[r, c] = text;
        }

        var rows = Enumerable.Range(0, 50).Select(r => string.Join(",", Enumerable.Range(0, 50).Select(c => grid[r, c] ?? string.Empty)));
        return string.Join("\r\n", rows) + "\r\n";
    }

    /// <summary>A floor strip on row r from column c0 to c1, with the given cells placed over it.</summary>
    public static (int, int, string)[] Strip(int r, int c0, int c1, params (int R, int C, string Text)[] over)
    {
        // Keyed by cell, so a given cell replaces the floor under it instead of appearing twice.
        var cells = new Dictionary<(int, int), string>();
        // Both ends are included: columns 5 to 12 make eight floor cells.
        for (int c = c0; c <= c1; c++)
        {
            cells[(r, c)] = "2";
        }

        // Cells off the strip are added as they are, which is how tests place walls or switches
        // beside it.
        foreach (var (rr, cc, text) in over)
        {
            cells[(rr, cc)] = text;
        }

        return cells.Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value)).ToArray();
    }

    /// <summary>
    /// The text of extra goes directly behind the last value, so it has to begin with a comma, as
    /// in ", \"name\": 1".
    /// </summary>
    public static string Settings(string extra = "")
    {
        // Writes a JSON array holding the same path n times, so that each index below n finds a
        // template.
        string Repeat(string path, int n) => "[" + string.Join(", ", Enumerable.Repeat("\"" + path + "\"", n)) + "]";
        var values = new StringBuilder();
        values.Append("\"prefabFightScene\": \"tpl/arena\", \"prefabColliderPlane\": \"tpl/func\", \"prefabDirectLight\": \"tpl/func\", ");
        values.Append("\"prefabWallBottomBlock\": \"tpl/func\", ");
        values.Append("\"prefabHighWall\": " + Repeat("tpl/wall", 31) + ", \"prefabLowWall\": " + Repeat("tpl/wall", 31) + ", ");
        values.Append("\"prefabNormalBlock\": [\"tpl/floor\"], \"prefabSpecailBlock\": [\"tpl/floor\"], \"prefabSpecailBuild\": [\"tpl/wall\"], ");
        values.Append("\"prefabFixBuilds\": " + Repeat("tpl/wall", 31) + ", \"prefabFuncBlock\": [\"tpl/floor\", \"tpl/func\"], ");
        values.Append("\"prefabMoneyBag\": \"tpl/content\", \"prefabDropThing\": [\"tpl/content\"], \"prefabChest\": " + Repeat("tpl/content", 4) + ", ");
        values.Append("\"arrChestSpawnPercent\": [5, 15, 35, 100], \"arrChestDropTableID\": [201, 211, 221, 231, 50001, 1001], ");
        values.Append("\"prefabFriendsChest\": \"tpl/content\", \"uFriendsChestSpawnPercent\": 30, \"uFriendsChestDropTableID\": 201, ");
        values.Append("\"arrayPrefabStatusFlagCube\": [\"tpl/content\"], \"arrayStatusFlagIdTable\": [20001], ");
        values.Append("\"prefabTrapFlagCube\": \"tpl/content\", \"fTrapDamagePercent\": 0.1, \"prefabLockDoor\": \"tpl/content\", ");
        values.Append("\"prefabHiddenArea\": \"tpl/content\", \"prefabLeaveDeleteBlock\": \"tpl/content\", \"prefabMagicPoolBlock\": \"tpl/content\", ");
        values.Append("\"uSpawnMagicPoolPercent\": 30, \"uMagicPoolRecoveryMPPercent\": 30, \"prefabTransport\": \"tpl/content\", ");
        values.Append("\"arrayTransport50TargetFunc\": [60, 61], \"prefabTransportTarget\": \"tpl/content\", ");
        // Lists with a single id leave no choice to chance: whichever entry is picked, the monster
        // is the same.
        values.Append("\"prefabNormalMonsterCube\": \"tpl/content\", \"arrayNormalMonsterIdTable\": [1001], \"arrayMonsterLeaveSpawnIdTable\": [1001], ");
        values.Append("\"arrayKeyMonsterIdTable\": [1002], \"prefabMineMonsterCube\": \"tpl/content\", \"uMineMonsterID\": 1004, \"_mineType\": 0");
        values.Append(extra);
        return "{ \"name\": \"map\", \"components\": [ { \"type\": \"MapLevelConfig\", \"values\": { " + values + " } } ] }";
    }

    /// <summary>
    /// Each child must be a finished JSON object, and names are written without escaping.
    /// </summary>
    private static string Node(string name, params string[] children) =>
        "{ \"name\": \"" + name + "\", \"children\": [ " + string.Join(", ", children) + " ] }";

    private const string DungeonScene = """
        { "name": "Dungeon", "children": [
          { "name": "CameraTarget" },
          { "name": "Map", "children": [
            { "name": "help_pathenable", "active": false }, { "name": "help_pathunable", "active": false }, { "name": "help_path" },
            { "name": "underflooreffect0", "active": false, "children": [ { "name": "beijing" } ] } ] },
          { "name": "FightScene" },
          { "name": "PvpScene" } ] }
        """;

    /// <summary>
    /// Writes index, function and open flag joined by "&amp;": Cell(1, 84, 0) gives
    /// "1&amp;84&amp;0". The invariant culture keeps the text the same on every machine.
    /// </summary>
    public static string Cell(int idx, int func, int open) =>
        idx.ToString(CultureInfo.InvariantCulture) + "&" + func.ToString(CultureInfo.InvariantCulture) + "&" + open.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Game.Dispose();
}

/// <summary>An application object that records the fights the dungeon starts and ends.</summary>
internal sealed class FightRecordingApplication : GameApplication
{
    public List<GameMapBlock> Fights { get; } = new();

    public List<bool> FightEnds { get; } = new();

    public List<GameMapBlock> BrokenThings { get; } = new();

    /// <summary>
    /// The base method is not called, so no fight begins and the block is merely noted, in the
    /// order of the calls. The two overrides below work the same way.
    /// </summary>
    public override void EnterFighting(GameMapBlock block) => Fights.Add(block);

    public override void LeaveFighting(bool bWin) => FightEnds.Add(bWin);

    public override void InvokeBreakThingAnim(GameMapBlock block) => BrokenThings.Add(block);
}

/// <summary>A map that records the teleports its blocks ask for.</summary>
internal sealed class TeleportRecordingMap : GameMap
{
    public List<eBlockFuncType> Teleports { get; } = new();

    /// <summary>
    /// Notes the function type asked for and leaves the hero where it stands.
    /// </summary>
    public override void TransportTo(eBlockFuncType funcType) => Teleports.Add(funcType);
}
