/*
 * Turns a level's text table into scene nodes in two passes: PrePass reads the plain code of the
 * grid's cells, then BuildGameScene walks the rows and hands each cell to BuildCell. BuildCell
 * decodes the text, picks a template by wall neighbours, random variant or code number, and lets
 * NewMapBlock place it and fill in its MapBlockInfo; AddWallFoot may then add a foot piece. A
 * RowContext carries the row's parent nodes and counters through these calls, and the counters
 * decide which row nodes survive. The random source and the variant table belong to the builder,
 * so the order in which cells are visited affects the variants chosen.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Builds a level's scene objects from its layout table and settings: floor blocks, walls, builds
/// and function blocks, each with its grid cell, sorted into the trees "blocks", "walls" and
/// "wallsbottom" under "scene". Table row r is grid row r, column c grid column c; no header row.
/// </summary>
public class SceneBuilder
{
    public const string ErrorGroundIndex = "NewMapBlock error ground index!";
    public const string ErrorUndefineFunc = "NewMapBlock undefine func obj!";
    public const string GroundLayer = "GROUND";

    private const int Row = GameMap.Row;
    private const int Col = GameMap.Col;

    /// <summary>Template lists of at most this many variants are drawn freely.</summary>
    private const int FreeVariantCount = 5;

    /// <summary>
    /// Codes 2, 4 and 5 take one draw per cell from this source, so adding such a cell to a layout
    /// can change the variants of the cells after it, even with the same seed.
    /// </summary>
    private readonly RandomSource sBuildmapRD;
    /// <summary>
    /// The variant last recorded per cell, with -1 for none. The first index keeps the kinds apart
    /// (0 floor, 1 special floor, 2 special build), so floor variant 3 does not clash with build
    /// variant 3 next to it.
    /// </summary>
    private readonly int[,,] _arrBuildBlockFlag = new int[3, Row, Col];
    private bool _bEditeMode;
    /// <summary>
    /// Set anew by each build; stays null when the light template cannot be loaded.
    /// </summary>
    private SceneNode? _directLight;

    /// <summary>A builder whose variants are seeded with the millisecond of the local clock.</summary>
    public SceneBuilder()
        : this(GameApplication.Instance?.Runtime?.LocalClock.Now.Millisecond ?? 0)
    {
    }

    public SceneBuilder(int seed) => sBuildmapRD = new RandomSource(seed);

    /// <summary>Edit mode puts a marker on every function block.</summary>
    public void SetEditMode() => _bEditeMode = true;

    public SceneNode? GetDirectLight() => _directLight;

    /// <summary>
    /// Tells a cell with a prefix from one without. Only the digits 0 to 9 count; an empty string
    /// gives false, so callers must rule it out before cutting off a first character.
    /// </summary>
    public static bool isFirstNumber(string s) => s.Length > 0 && char.IsAsciiDigit(s[0]);

    /// <summary>Builds the level under the settings' own scene object.</summary>
    public void BuildGameScene(MapLevelConfig config, CsvReader csv)
    {
        var runtime = RuntimeOf(config);
        if (runtime == null)
        {
            return;
        }

        // Variant indices start at 0, so -1 matches none of them. Without this reset the array's
        // initial zeros, or the values of an earlier build, would count as variants used by
        // neighbours.
        for (int l = 0; l < 3; l++)
        {
            for (int i = 0; i < Row; i++)
            {
                for (int j = 0; j < Col; j++)
                {
                    _arrBuildBlockFlag[l, i, j] = -1;
                }
            }
        }

        var root = config.Node;
        var scene = root.AddChild("scene");
        var help = root.AddChild("help");
        var art = scene.AddChild("art");
        _directLight = Place(runtime, MapLevelConfig.LoadTemplate(config.prefabDirectLight), "light", art);
        var blocks = scene.AddChild("blocks");
        blocks.Layer = GroundLayer;
        var walls = scene.AddChild("walls");
        var wallsBottom = scene.AddChild("wallsbottom");
        var collider = Place(runtime, MapLevelConfig.LoadTemplate(config.prefabColliderPlane), "colliderGround", blocks);
        if (collider != null)
        {
            collider.Layer = GroundLayer;
        }

        // A table larger than the grid is cut off at the grid's edge. The width is taken from the
        // table's first row and applies to all rows.
        int rows = Math.Min(csv.getRowCount(), Row);
        int cols = Math.Min(csv.getColCount(0), Col);
        // Must run before the loop: the shape of a wall depends on the cells to its right and
        // below, which the loop has not reached yet.
        var codes = PrePass(csv);

        for (int r = 0; r < rows; r++)
        {
            // The row nodes are made before it is known whether the row needs them; the counters
            // filled by BuildCell decide below which ones go again.
            var ctx = new RowContext(config, runtime, help, r, blocks.AddChild("row" + r), walls.AddChild("row" + r), wallsBottom.AddChild("row" + r));
            ctx.BlocksRow.Layer = GroundLayer;
            if (cols < 1)
            {
                runtime.Destroy(ctx.BlocksRow);
            }

            for (int c = 0; c < cols; c++)
            {
                // Passed by ref because RowContext is a struct: with a copy, the counts would stay
                // 0 here and the finished rows would be destroyed.
                BuildCell(ref ctx, c, csv.getData(r, c), codes);
            }

            if (ctx.BlockCount == 0)
            {
                runtime.Destroy(ctx.BlocksRow);
            }

            if (ctx.WallCount == 0)
            {
                runtime.Destroy(ctx.WallsRow);
                runtime.Destroy(ctx.WallsBottomRow);
            }
        }
    }

    private void BuildCell(ref RowContext ctx, int c, string text, int[,] codes)
    {
        if (text.Length == 0)
        {
            return;
        }

        string preFlag = string.Empty;
        string body = text;
        // Any first character other than a digit is taken as the prefix, including a minus sign:
        // "-3" becomes prefix "-" and code 3. Prefixes other than "*", "!" and "#" are cut off and
        // have no further effect.
        if (!isFirstNumber(text))
        {
            preFlag = text[..1];
            body = text[1..];
        }

        var config = ctx.Config;
        int r = ctx.R;
        int amps = body.Count(ch => ch == '&');
        // Two or more "&" mark a function block: template index, function, open type and an
        // optional turn. For example "*3&2&1&1" takes template 3 with function 2, raises open type
        // 1 to 3 for the "*", and turns the block by 90 degrees.
        if (amps >= 2)
        {
            var parts = body.Split('&');
            if (!CsvReader.ParseInt(parts[0], out int idx) || !CsvReader.ParseInt(parts[1], out int func)
                || !CsvReader.ParseInt(parts[2], out int open) || !TryTurn(parts, 3, out int turn))
            {
                ctx.Runtime.Log.Error(ErrorGroundIndex);
                return;
            }

            var block = NewMapBlock(ctx, ctx.BlocksRow, r, c, MapLevelConfig.LoadTemplate(config.prefabFuncBlock, idx),
                (eBlockFuncType)func, (eBlockOpenType)open, preFlag, turn);
            if (block != null)
            {
                block.Layer = GroundLayer;
            }

            // Counted even when no block was made, so a missing template does not remove the row.
            ctx.BlockCount++;
            return;
        }

        // A plain cell is a code with an optional turn: "1&2" is a high wall turned by 180
        // degrees.
        string[] code = amps == 1 ? body.Split('&') : new[] { body };
        if (!CsvReader.ParseInt(code[0], out int k) || !TryTurn(code, 1, out int angle) || k < 0)
        {
            ctx.Runtime.Log.Error(ErrorGroundIndex);
            return;
        }

        SceneNode? made;
        switch (k)
        {
            case 0:
                return;
            case 1:
            case 3:
                var walls = k == 1 ? config.prefabHighWall : config.prefabLowWall;
                // The wall's list index comes from its neighbours and not from the random source,
                // so the wall list must be laid out by the sums NeighbourCode returns, 0 to 30 in
                // steps of 2.
                made = NewMapBlock(ctx, ctx.WallsRow, r, c, MapLevelConfig.LoadTemplate(walls, NeighbourCode(codes, r, c, k)),
                    eBlockFuncType.eBFTypeNone, eBlockOpenType.eBlockWalkDisable, preFlag, angle);
                ctx.WallCount++;
                break;
            case 2:
            case 4:
                var floors = k == 2 ? config.prefabNormalBlock : config.prefabSpecailBlock;
                int variant = BuildMapGetRandomObjectFlag(r, c, k, 0, floors.Count);
                made = NewMapBlock(ctx, ctx.BlocksRow, r, c, MapLevelConfig.LoadTemplate(floors, variant),
                    eBlockFuncType.eBFTypeNone, eBlockOpenType.eBlockWalkEnable, preFlag, angle);
                if (made != null)
                {
                    made.Layer = GroundLayer;
                }

                ctx.BlockCount++;
                break;
            case 5:
                int build = BuildMapGetRandomObjectFlag(r, c, k, 0, config.prefabSpecailBuild.Count);
                made = NewMapBlock(ctx, ctx.WallsRow, r, c, MapLevelConfig.LoadTemplate(config.prefabSpecailBuild, build),
                    eBlockFuncType.eBFTypeSpecailBuild, eBlockOpenType.eBlockWalkDisable, preFlag, angle);
                ctx.WallCount++;
                break;
            default:
                // Codes from 6 up index the fixed builds directly, and their parity sets the
                // behaviour: odd ones block the way and go under the walls, even ones are walkable
                // and go under the blocks. A new entry's position in the list therefore also
                // decides whether it can be walked on.
                var fixedBuild = MapLevelConfig.LoadTemplate(config.prefabFixBuilds, k);
                if (k % 2 == 1)
                {
                    // Codes 7 and 29 block the way like the other odd codes but carry no function,
                    // so edit mode puts no marker on them.
                    var func = k is 7 or 29 ? eBlockFuncType.eBFTypeNone : eBlockFuncType.eBFTypeSpecailBuild;
                    made = NewMapBlock(ctx, ctx.WallsRow, r, c, fixedBuild, func, eBlockOpenType.eBlockWalkDisable, preFlag, angle);
                    ctx.WallCount++;
                }
                else
                {
                    made = NewMapBlock(ctx, ctx.BlocksRow, r, c, fixedBuild, eBlockFuncType.eBFTypeNone, eBlockOpenType.eBlockWalkEnable, preFlag, angle);
                    ctx.BlockCount++;
                }

                break;
        }

        // Codes 1 to 4 and 6 get no foot. Code 10 also goes through here, but only to receive its
        // flag.
        if (k >= 5 && k != 6 && made != null)
        {
            AddWallFoot(ctx, c, k, made);
        }
    }

    private void AddWallFoot(RowContext ctx, int c, int k, SceneNode block)
    {
        var info = block.GetComponent<MapBlockInfo>();
        // Code 10 gets the 3 × 3 flag in place of a foot; the other flag bits are kept.
        if (k == 10)
        {
            if (info != null)
            {
                info._uBEFFlag |= (uint)eBlockExtFlag.eBEF9Block;
            }

            return;
        }

        var template = MapLevelConfig.LoadTemplate(ctx.Config.prefabWallBottomBlock);
        if (template == null)
        {
            ctx.Runtime.Log.Error(ErrorGroundIndex);
            return;
        }

        var foot = ctx.Runtime.Instantiate(template, block.Position, Quaternion.Identity);
        // The foot of a hidden block hangs under that block and not in the shared row, so it is
        // part of the block's own subtree. The test reads the open type, which NewMapBlock has
        // already set by now.
        if (info != null && info.IsHide())
        {
            foot.Name = "col" + c + "_floor";
            foot.SetParent(block);
        }
        else
        {
            foot.Name = "col" + c;
            foot.SetParent(ctx.WallsBottomRow);
        }
    }

    /// <summary>
    /// Makes one block at grid cell (x, y) from a template: named "col" + y under parent, with its cell
    /// (open type raised by 2 for "*" and 4 for "!", random-teleport flag cleared for "#") and turned
    /// by angleFlag quarter turns. Null, with the error logged, when there is no template.
    /// </summary>
    public SceneNode? NewMapBlock(MapLevelConfig config, SceneNode parent, SceneNode markerParent, int x, int y,
        NodeTemplate? obj, eBlockFuncType func, eBlockOpenType open, string preFlag, int angleFlag)
    {
        var runtime = RuntimeOf(config);
        return runtime == null ? null
            : NewMapBlock(new RowContext(config, runtime, markerParent, x, parent, parent, parent), parent, x, y, obj, func, open, preFlag, angleFlag);
    }

    private SceneNode? NewMapBlock(in RowContext ctx, SceneNode parent, int x, int y, NodeTemplate? obj,
        eBlockFuncType func, eBlockOpenType open, string preFlag, int angleFlag)
    {
        // x is the grid row and y the grid column throughout, which is why the node's name "col"
        // uses y.
        var position = GameMap.GetBlockPosition(x, y);
        if (obj == null)
        {
            ctx.Runtime.Log.Error(ErrorGroundIndex);
            return null;
        }

        // Quarter turns about the vertical axis: an angleFlag of 3 gives 270 degrees.
        var rotation = angleFlag != 0 ? Rotations.FromEuler(0f, angleFlag * 90f, 0f) : Quaternion.Identity;
        var block = ctx.Runtime.Instantiate(obj, position, rotation, parent);
        block.Name = "col" + y;
        var info = block.AddComponent<MapBlockInfo>();
        info._funcType = func;
        info._xBlock = x;
        info._yBlock = y;
        // Adding 2 or 4 keeps the parity: walkable 1 becomes 3 or 5, and blocked 0 becomes 2 or 4.
        info._openType = preFlag switch
        {
            "*" => open + 2,
            "!" => open + 4,
            _ => open,
        };
        if (preFlag == "#")
        {
            info._uBEFFlag &= ~(uint)eBlockExtFlag.eBEFRandomTransportTarget;
        }

        // Markers go under the help node, outside the block's tree, so they carry the cell in
        // their name. A missing marker is only logged; the block is still returned.
        if (_bEditeMode && func != eBlockFuncType.eBFTypeNone)
        {
            var marker = MarkerTemplate(ctx.Config, func);
            if (marker == null)
            {
                ctx.Runtime.Log.Error(ErrorUndefineFunc);
            }
            else
            {
                ctx.Runtime.Instantiate(marker, block.Position, block.Rotation, ctx.Help).Name = "row(" + x + "," + y + ")";
            }
        }

        return block;
    }

    /// <summary>
    /// A variant index in [min, max) for cell (x, y) of the random kind val (2 floor, 4 special floor,
    /// 5 special build). With more than five variants it differs from the variants recorded for the
    /// four neighbours when any can, and is recorded.
    /// </summary>
    public int BuildMapGetRandomObjectFlag(int x, int y, int val, int min, int max)
    {
        // Drawn before the list size is checked, so short lists use up a draw as well.
        int a = sBuildmapRD.Range(min, max);
        // Short lists return here without recording anything, so their cells keep -1 and
        // neighbours may repeat a variant.
        if (max - min <= FreeVariantCount)
        {
            return a;
        }

        int layer = val switch
        {
            4 => 1,
            5 => 2,
            _ => 0,
        };
        if (!MatchesNeighbour(layer, x, y, a))
        {
            _arrBuildBlockFlag[layer, x, y] = a;
            return a;
        }

        // The fallback takes the lowest free variant and does not draw again, so each call costs
        // one draw. With six variants, a draw of 3 and neighbours holding 3 and 0, the result is
        // 1.
        for (int v = min; v < max; v++)
        {
            if (!MatchesNeighbour(layer, x, y, v))
            {
                _arrBuildBlockFlag[layer, x, y] = v;
                return v;
            }
        }

        return a;
    }

    private bool MatchesNeighbour(int layer, int x, int y, int value)
    {
        // The grid check has to come first, as cells on the border have neighbours outside the
        // array.
        foreach (var (i, j) in GameMap.Neighbours(x, y))
        {
            if (GameMap.IsOnGrid(i, j) && _arrBuildBlockFlag[layer, i, j] == value)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The wall list entry of a wall of code k at (r, c): 2, 4, 8 and 16 for a different code up, right,
    /// down and left. Cells of more than two characters and cells outside the grid count as empty.
    /// </summary>
    private static int NeighbourCode(int[,] codes, int r, int c, int k)
    {
        // Example: a wall with the same code above and below but not at its sides gives 4 + 16 =
        // 20; one standing alone gives 30, and one enclosed by its own kind gives 0.
        return (Code(codes, r - 1, c) != k ? 2 : 0)
            + (Code(codes, r, c + 1) != k ? 4 : 0)
            + (Code(codes, r + 1, c) != k ? 8 : 0)
            + (Code(codes, r, c - 1) != k ? 16 : 0);

        static int Code(int[,] codes, int r, int c) => GameMap.IsOnGrid(r, c) ? codes[r, c] : 0;
    }

    private static int[,] PrePass(CsvReader csv)
    {
        var codes = new int[Row, Col];
        for (int r = 0; r < Row; r++)
        {
            for (int c = 0; c < Col; c++)
            {
                // Asks for the whole grid, even past the end of a smaller table, and so relies on
                // getData returning a string there and not null.
                var text = csv.getData(r, c);
                if (text.Length is < 1 or > 2)
                {
                    continue;
                }

                // The prefix is dropped, so a hidden wall "*1" still joins up with a plain "1". A
                // cell with a turn, such as "1&1", is too long and stays 0, so walls beside it
                // treat that side as open.
                if (!isFirstNumber(text))
                {
                    text = text[1..];
                }

                if (CsvReader.ParseInt(text, out int value))
                {
                    codes[r, c] = value;
                }
            }
        }

        return codes;
    }

    /// <summary>
    /// A missing part is valid and means no turn; a part that is present but not a number makes the
    /// caller reject the whole cell.
    /// </summary>
    private static bool TryTurn(string[] parts, int index, out int turn)
    {
        turn = 0;
        return parts.Length <= index || CsvReader.ParseInt(parts[index], out turn);
    }

    /// <summary>
    /// Matches on the number because some functions come in ranges, such as 50 to 59 for
    /// transports. An unlisted function or an empty list leaves the path null, and the caller logs
    /// an error when no template results.
    /// </summary>
    private static NodeTemplate? MarkerTemplate(MapLevelConfig config, eBlockFuncType func)
    {
        int f = (int)func;
        string? path = f switch
        {
            1 or (>= 250 and <= 259) => config.prefabSpawnPoint,
            2 => config.prefabNextLevelPort,
            3 => config.prefabMoneyBag,
            4 => First(config.prefabDropThing),
            5 => First(config.prefabChest),
            9 => config.prefabFriendsChest,
            10 => First(config.arrayPrefabStatusFlagCube),
            11 => config.prefabTrapFlagCube,
            12 => config.prefabLockDoor,
            13 => config.prefabHiddenArea,
            14 => config.prefabOpenHiddenArea,
            15 => config.prefabTransportNearEnter,
            17 => config.prefabMagicPoolBlock,
            20 => config.prefabFuncBuildPointGold,
            >= 50 and <= 59 => config.prefabTransport,
            >= 60 and <= 79 => config.prefabTransportTarget,
            80 => config.prefabNormalMonsterCube,
            81 => config.prefabEliteMonsterCube,
            82 => config.prefabRareMonsterCube,
            83 => config.prefabBossMonsterCube,
            84 => config.prefabKeyMonsterCube,
            85 => config.prefabDoorMonsterCube,
            100 => config.prefabMineMonsterCube,
            _ => null,
        };
        return MapLevelConfig.LoadTemplate(path);

        static string? First(List<string> list) => list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// A missing template is passed over without a log line, so callers must expect null.
    /// </summary>
    private static SceneNode? Place(PlatformRuntime runtime, NodeTemplate? template, string name, SceneNode parent)
    {
        if (template == null)
        {
            return null;
        }

        var node = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        node.Name = name;
        return node;
    }

    /// <summary>
    /// The runtime of the scene that holds the config's node wins over the application's, so blocks
    /// are made in the runtime their parents live in.
    /// </summary>
    private static PlatformRuntime? RuntimeOf(MapLevelConfig config) => config.Node?.Scene?.Runtime ?? GameApplication.Instance?.Runtime;

    /// <summary>
    /// What BuildCell needs for one grid row. It is a mutable struct: only a by-ref call can pass
    /// counts back, while AddWallFoot works on a copy and may only read it.
    /// </summary>
    private struct RowContext
    {
        public RowContext(MapLevelConfig config, PlatformRuntime runtime, SceneNode help, int r, SceneNode blocksRow, SceneNode wallsRow, SceneNode wallsBottomRow)
        {
            Config = config;
            Runtime = runtime;
            Help = help;
            R = r;
            BlocksRow = blocksRow;
            WallsRow = wallsRow;
            WallsBottomRow = wallsBottomRow;
            BlockCount = 0;
            WallCount = 0;
        }

        public MapLevelConfig Config { get; }

        public PlatformRuntime Runtime { get; }

        public SceneNode Help { get; }

        public int R { get; }

        public SceneNode BlocksRow { get; }

        public SceneNode WallsRow { get; }

        public SceneNode WallsBottomRow { get; }

        public int BlockCount { get; set; }

        public int WallCount { get; set; }
    }
}
