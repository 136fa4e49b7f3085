/*
 * Checks how a world's grid, actors, lifts and projection travel in frame messages, sent whole
 * once and then as differences. Scope owns a world shown by one view and the UiFrameDiff that
 * remembers what was sent; each Next captures the UI and yields that frame's JSON, or null when
 * nothing changed. PageGrid plays the receiving side: it applies the "dungeon" members in order
 * and is then compared with the live world. Tests usually take the first frame to get the whole
 * grid out of the way, change the world, and look at the next message.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Delve.Platform.Tests;

public class WorldRecordTests
{
    /// <summary>A canvas with one view drawing a 10 × 8 world named "dungeon", and the diff of one page.</summary>
    private sealed class Scope : IDisposable
    {
        public readonly UiTestTree Tree = new();
        public readonly WorldView World = new();
        public readonly UiFrameDiff Diff = new();
        public readonly UiView View;
        private int _frame;

        public Scope()
        {
            var node = UiTestTree.Box(Tree.Canvas, "View", 0, 0, 720, 1280);
            View = node.AddComponent<UiView>();
            View.world = "dungeon";
            View.state = World;
            // The start position is minus half the grid's size, 10 × 1.6 / 2 = 8 and 8 × 1.6 / 2 =
            // 6.4. Tests address a cell as y × 10 + x.
            World.ResetGrid(10, 8, new Vector3(-8f, 0f, -6.4f), 1.6f);
            for (int y = 0; y < 8; y++)
            {
                for (int x = 0; x < 10; x++)
                {
                    // Row 0 and column 0 get a wall on top, other cells an empty top name, and the
                    // ground cycles through three names.
                    World.SetCell(x, y, "floor/" + ((x + y) % 3), x == 0 || y == 0 ? "wall/5" : string.Empty);
                    // Columns 6 to 9 start fogged, which gives a later test a fogged cell to
                    // clear.
                    World.SetFog(x, y, x > 5);
                }
            }
        }

        /// <summary>The message of the next frame, or null when it sends nothing.</summary>
        public string? Next()
        {
            var records = new List<UiRecord>();
            var views = new List<UiView>();
            UiFrameCapture.Capture(Tree.Ui, records, views);
            var buffer = new ArrayBufferWriter<byte>();
            return Diff.Write(++_frame, records, views, buffer) ? Encoding.UTF8.GetString(buffer.WrittenSpan) : null;
        }

        /// <summary>The "dungeon" member of the message's world part; null when the message has none.</summary>
        public static JsonElement? Dungeon(string? message)
        {
            // An idle frame and a message without this world both come back as null, so a test
            // that must tell them apart checks Next itself.
            if (message == null)
            {
                return null;
            }

            var root = JsonDocument.Parse(message).RootElement;
            return root.TryGetProperty("w", out var w) && w.TryGetProperty("dungeon", out var d) ? d.Clone() : null;
        }

        public void Dispose() => Tree.Dispose();
    }

    /// <summary>The page's copy of one world's grid, built from the messages as the page builds it.</summary>
    private sealed class PageGrid
    {
        public List<string> Sprites = new();
        public int[] Ground = Array.Empty<int>(), Top = Array.Empty<int>(), Fog = Array.Empty<int>(), Marker = Array.Empty<int>();
        public Dictionary<int, Dictionary<string, string>> Actors = new();

        /// <summary>
        /// The order matters: a whole grid replaces the arrays first, then new sprite names are
        /// appended, and only then are single cells overwritten. Cell changes need a grid applied
        /// earlier, since the arrays start empty.
        /// </summary>
        public void Apply(JsonElement world)
        {
            if (world.TryGetProperty("g", out var g))
            {
                Sprites = g.GetProperty("sp").EnumerateArray().Select(e => e.GetString()!).ToList();
                Ground = Runs(g.GetProperty("gr"));
                Top = Runs(g.GetProperty("tp"));
                Fog = Runs(g.GetProperty("fg"));
                Marker = Runs(g.GetProperty("mk"));
            }

            if (world.TryGetProperty("sa", out var added))
            {
                Sprites.AddRange(added.EnumerateArray().Select(e => e.GetString()!));
            }

            if (world.TryGetProperty("c", out var cells))
            {
                var v = cells.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                // A changed cell takes five numbers: its index, then its ground, top, fog and
                // marker. The whole cell is resent even if one layer changed.
                for (int k = 0; k < v.Length; k += 5)
                {
                    (Ground[v[k]], Top[v[k]], Fog[v[k]], Marker[v[k]]) = (v[k + 1], v[k + 2], v[k + 3], v[k + 4]);
                }
            }

            // When "a" is missing, the default enumerator yields nothing and the loop is skipped;
            // "ad" below works the same way.
            foreach (var entry in world.TryGetProperty("a", out var a) ? a.EnumerateArray() : default)
            {
                int id = entry[0].GetInt32();
                // Fields are merged into what is known of the actor, because an entry for a known
                // actor carries just the fields that changed.
                var fields = Actors.TryGetValue(id, out var f) ? f : Actors[id] = new();
                foreach (var field in entry[1].EnumerateObject())
                {
                    fields[field.Name] = field.Value.GetRawText();
                }
            }

            foreach (var id in world.TryGetProperty("ad", out var ad) ? ad.EnumerateArray() : default)
            {
                Actors.Remove(id.GetInt32());
            }
        }

        /// <summary>
        /// Expands pairs of value and repeat count into one number per cell: 0, 3, 2, 1 becomes 0,
        /// 0, 0, 2.
        /// </summary>
        private static int[] Runs(JsonElement runs)
        {
            var v = runs.EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var cells = new List<int>();
            for (int k = 0; k < v.Length; k += 2)
            {
                cells.AddRange(Enumerable.Repeat(v[k], v[k + 1]));
            }

            return cells.ToArray();
        }

        public void AssertShows(WorldView world)
        {
            // The names must match in order as well, since cells refer to sprites by their
            // position in this list.
            Assert.Equal(world.Sprites, Sprites);
            Assert.Equal(world.Ground.Select(x => (int)x), Ground);
            Assert.Equal(world.Top.Select(x => (int)x), Top);
            Assert.Equal(world.Fog.Select(x => (int)x), Fog);
            Assert.Equal(world.Marker.Select(x => (int)x), Marker);
            // Actors are compared by id alone, sorted because the dictionary has no order to rely
            // on. Tests check actor fields separately.
            Assert.Equal(world.Actors.Select(x => x.Id).Order(), Actors.Keys.Order());
        }
    }

    [Fact]
    public void ASunkCellSendsTheListOfLiftsWhileItChangesAndAnEmptyListOnceLevelAgain()
    {
        using var s = new Scope();
        Assert.False(Scope.Dungeon(s.Next())!.Value.TryGetProperty("dy", out _));

        s.World.SetLift(3, 2, -0.12f);
        s.World.SetLift(4, 2, float.NaN);
        s.World.SetLift(40, 2, -1f);
        var dy = Scope.Dungeon(s.Next())!.Value.GetProperty("dy").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        // Lifts go as pairs of cell index and height, here 2 × 10 + 3 = 23. The NaN lift and the
        // one at column 40 of a 10-wide grid leave no entry.
        Assert.Equal(new[] { 23.0, -0.12 }, dy);

        // A change below a hundredth sends nothing; a new page gets the lifts with the whole grid.
        s.World.SetLift(3, 2, -0.121f);
        Assert.Null(s.Next());
        s.Diff.Reset();
        Assert.Equal(2, Scope.Dungeon(s.Next())!.Value.GetProperty("dy").GetArrayLength());

        s.World.SetLift(3, 2, 0f);
        // Levelling the last cell sends an empty list, not a missing one: a missing "dy" also
        // occurs when no lift changed, so it could not tell the page to drop the old lift.
        Assert.Equal(0, Scope.Dungeon(s.Next())!.Value.GetProperty("dy").GetArrayLength());
        Assert.Null(s.Next());
    }

    /// <summary>
    /// The cells include the first and last of the 3000 and neighbours on both sides of index 64,
    /// so a change is tried at the ends of the grid as well as inside it.
    /// </summary>
    [Theory]
    [InlineData(0, "ground")]
    [InlineData(63, "top")]
    [InlineData(64, "fog")]
    [InlineData(127, "marker")]
    [InlineData(1500, "top")]
    [InlineData(2999, "ground")]
    [InlineData(2999, "marker")]
    public void OneChangedCellOfALargeGridGoesAsThatCellAlone(int cell, string layer)
    {
        using var s = new Scope();
        // Replacing the grid before the first frame means that frame already carries the 100 × 30
        // grid whole.
        s.World.ResetGrid(100, 30, Vector3.Zero, 1f);
        var page = new PageGrid();
        page.Apply(Scope.Dungeon(s.Next())!.Value);
        Assert.Null(s.Next());

        // Undoes index = y × 100 + x: cell 2999 is column 99 of row 29.
        int x = cell % 100, y = cell / 100;
        switch (layer)
        {
            case "ground": s.World.SetCell(x, y, "floor/1", string.Empty); break;
            case "top": s.World.SetCell(x, y, string.Empty, "wall/3"); break;
            case "fog": s.World.SetFog(x, y, true); break;
            case "marker": s.World.SetMarker(x, y, 2); break;
        }

        var world = Scope.Dungeon(s.Next())!.Value;
        // Taking every fifth number leaves the cell indexes, which must be this one index and no
        // neighbour.
        Assert.Equal(new[] { cell }, world.GetProperty("c").EnumerateArray().Select(e => e.GetInt32()).Where((_, k) => k % 5 == 0));
        page.Apply(world);
        page.AssertShows(s.World);
        Assert.Null(s.Next());
    }

    [Fact]
    public void TheFirstFrameSendsTheWholeGridAndTheViewsWorldNameThenAnIdleFrameSendsNothing()
    {
        using var s = new Scope();
        var message = s.Next();
        Assert.Contains("\"wv\":\"dungeon\"", message, StringComparison.Ordinal);
        var world = Scope.Dungeon(message)!.Value;
        var grid = world.GetProperty("g");
        Assert.Equal(10, grid.GetProperty("w").GetInt32());
        Assert.Equal(8, grid.GetProperty("h").GetInt32());
        Assert.Equal(1.6, grid.GetProperty("cs").GetDouble(), 3);
        Assert.True(world.TryGetProperty("p", out _), "the projection goes with the first frame");
        var page = new PageGrid();
        page.Apply(world);
        page.AssertShows(s.World);
        // Cell 0 is the corner (0, 0), so its top index must lead to the wall name through the
        // page's own sprite list.
        Assert.Equal("wall/5", page.Sprites[page.Top[0]]);

        Assert.Null(s.Next());
        Assert.Null(s.Next());
    }

    [Fact]
    public void AChangedCellAFogChangeAndAMarkerGoAsThoseCellsOnlyWithANewSpriteNameAppended()
    {
        using var s = new Scope();
        var page = new PageGrid();
        page.Apply(Scope.Dungeon(s.Next())!.Value);

        s.World.SetCell(3, 2, "floor/0", "chest/gold");
        s.World.SetFog(7, 4, false);
        s.World.SetMarker(4, 4, 1);
        var world = Scope.Dungeon(s.Next())!.Value;
        Assert.False(world.TryGetProperty("g", out _), "no whole grid after the first");
        Assert.False(world.TryGetProperty("p", out _), "an unchanged projection is not sent");
        // "floor/0" is already in the page's list from the first frame, so it is not sent again.
        Assert.Equal(new[] { "chest/gold" }, world.GetProperty("sa").EnumerateArray().Select(e => e.GetString()));
        var cells = world.GetProperty("c").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // Cells come in index order, not in the order they were set: 47 was changed before 44 but
        // follows it.
        Assert.Equal(new[] { (2 * 10) + 3, (4 * 10) + 4, (4 * 10) + 7 }, cells.Where((_, k) => k % 5 == 0));
        page.Apply(world);
        page.AssertShows(s.World);
        Assert.Equal(0, page.Fog[(4 * 10) + 7]);
        Assert.Null(s.Next());
    }

    [Fact]
    public void AnActorOnASceneNodeSendsOnlyWhatChangedWhenItsNodeMovesAndItsIdWhenItIsRemoved()
    {
        using var s = new Scope();
        var node = s.Tree.Runtime.Scene.CreateNode("Hero");
        node.Position = new Vector3(1.6f, 0f, 3.2f);
        // This actor takes its position from the scene node, so moving the node is enough to
        // change it; the monster has no node and is given its position directly.
        var hero = s.World.AddActor(node);
        hero.Sprite = "hero/warrior";
        hero.Animation = "idle";
        hero.HitPoints = 1f;
        var monster = s.World.AddActor();
        monster.Sprite = "monster/normal";
        monster.Position = new Vector3(4.8f, 0f, 3.2f);
        var page = new PageGrid();
        page.Apply(Scope.Dungeon(s.Next())!.Value);
        // The page keeps the raw JSON text of a field, so strings still have their quotes.
        Assert.Equal("\"hero/warrior\"", page.Actors[hero.Id]["s"]);
        Assert.Equal("1.6", page.Actors[hero.Id]["x"]);

        node.Position = new Vector3(2.0f, 0f, 3.2f);
        var moved = Scope.Dungeon(s.Next())!.Value;
        var entry = Assert.Single(moved.GetProperty("a").EnumerateArray());
        Assert.Equal(hero.Id, entry[0].GetInt32());
        // Z was assigned the same 3.2 again and the monster stayed put, so a single entry with a
        // single field remains.
        Assert.Equal(new[] { "x" }, entry[1].EnumerateObject().Select(p => p.Name));
        Assert.Equal(2.0, entry[1].GetProperty("x").GetDouble(), 3);
        Assert.False(moved.TryGetProperty("c", out _));

        monster.HitPoints = 0.25f;
        monster.Animation = "hit";
        var hit = Scope.Dungeon(s.Next())!.Value;
        // The fields come in the message's own order, whatever order they were assigned in.
        Assert.Equal(new[] { "an", "hp" }, Assert.Single(hit.GetProperty("a").EnumerateArray())[1].EnumerateObject().Select(p => p.Name));

        s.World.RemoveActor(monster);
        var removed = Scope.Dungeon(s.Next())!.Value;
        Assert.Equal(new[] { monster.Id }, removed.GetProperty("ad").EnumerateArray().Select(e => e.GetInt32()));
        Assert.False(removed.TryGetProperty("a", out _));
        // The hit must be applied before the removal. In the reverse order its entry would create
        // the monster again and the ids would no longer match.
        page.Apply(hit);
        page.Apply(removed);
        page.AssertShows(s.World);
        Assert.Null(s.Next());
    }

    [Fact]
    public void ANewLevelANewPageAndAMovedCameraSendTheWholeGridAgainOrTheProjectionOnly()
    {
        using var s = new Scope();
        s.Next();
        var p = s.World.Projection;
        // Only the eye moves; the grid went out with the frame before, so nothing but the
        // projection is left to send.
        s.World.Projection = p with { Eye = p.Eye + new Vector3(0.5f, 0f, 0f) };
        var camera = Scope.Dungeon(s.Next())!.Value;
        Assert.Equal(new[] { "p" }, camera.EnumerateObject().Select(x => x.Name));
        Assert.Equal(11, camera.GetProperty("p").GetArrayLength());

        s.World.ResetGrid(4, 4, Vector3.Zero, 1f);
        // A cell set after the reset but before the frame is already part of the new whole grid.
        s.World.SetCell(1, 1, "floor/1", string.Empty);
        var level = Scope.Dungeon(s.Next())!.Value;
        var page = new PageGrid();
        page.Apply(level);
        page.AssertShows(s.World);

        // A page that connects now (the diff starts over) gets the whole world.
        s.Diff.Reset();
        var fresh = new PageGrid();
        fresh.Apply(Scope.Dungeon(s.Next())!.Value);
        fresh.AssertShows(s.World);
    }

    [Fact]
    public void AHiddenViewSendsNoWorldAndTheWorldsChangesArriveWhenItShowsAgain()
    {
        using var s = new Scope();
        var page = new PageGrid();
        page.Apply(Scope.Dungeon(s.Next())!.Value);
        s.View.Node.SetActive(false);
        s.World.SetCell(5, 5, "floor/2", "portal");
        // The message may be null or merely lack the world, and Dungeon gives null for both.
        Assert.Null(Scope.Dungeon(s.Next()));
        s.View.Node.SetActive(true);
        var world = Scope.Dungeon(s.Next())!.Value;
        // Hiding the view does not make the diff forget what the page holds, so the cell changed
        // meanwhile arrives as a difference, along with its new sprite name.
        Assert.False(world.TryGetProperty("g", out _));
        page.Apply(world);
        page.AssertShows(s.World);
    }
}
