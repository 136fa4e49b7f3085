/*
 * Plays the part of the page that receives minimap pictures: a frame is captured and diffed
 * against the ones before it, and the resulting message is applied to a local copy, which is then
 * compared with the images the view computed. A test changes the level, has the view recompute,
 * calls Next to send and apply the frame, and only then reads Shown. The diff and the copies live
 * as long as one Page, so a test keeps a single Page from its first frame to its last.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>What the page is sent of the minimaps: the images their views compute, on their cells, and nothing more.</summary>
public sealed class MinimapFrameTests
{
    /// <summary>Row 10 from column 5 to 30 with the spawn at (10, 5); the block under test is (10, 7), explored from the spawn.</summary>
    private static RunFixture Level() => new(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));

    private const int X = 10, Y = 7;

    /// <summary>The frames one page is sent, and its copy of the cell pictures of each view, built as the page builds it.</summary>
    private sealed class Page
    {
        private readonly RunFixture _run;
        /// <summary>
        /// Remembers what earlier frames sent, so a message holds only differences and makes sense
        /// only to a page that applied the ones before it.
        /// </summary>
        private readonly UiFrameDiff _diff = new();
        /// <summary>
        /// Keyed by world name. Cells maps one flat index, made of layer, row and column, to a
        /// sprite index and an opacity in percent; a cell without a picture has no entry.
        /// </summary>
        private readonly Dictionary<string, (List<string> Sprites, int Layers, int Width, int Height, Dictionary<int, (int Sprite, int Alpha)> Cells)> _sets = new();
        private int _frame;

        public Page(RunFixture run) => _run = run;

        /// <summary>The next frame's message, or null when it sends nothing.</summary>
        public string? Next()
        {
            var records = new List<UiRecord>();
            var views = new List<UiView>();
            UiFrameCapture.Capture(_run.Scope.Game.Runtime.Ui, records, views);
            var buffer = new ArrayBufferWriter<byte>();
            // The number goes up even when Write reports nothing to send; nothing is applied then,
            // so the copies stay as they were.
            if (!_diff.Write(++_frame, records, views, buffer))
            {
                return null;
            }

            var message = Encoding.UTF8.GetString(buffer.WrittenSpan);
            using var doc = JsonDocument.Parse(message);
            if (doc.RootElement.TryGetProperty("ci", out var ci))
            {
                foreach (var set in ci.EnumerateObject())
                {
                    Apply(set.Name, set.Value);
                }
            }

            return message;
        }

        /// <summary>The "ci" member of a message for one world name; null when it has none.</summary>
        public static JsonElement? Images(string? message, string world) =>
            message != null && JsonDocument.Parse(message).RootElement.TryGetProperty("ci", out var ci) && ci.TryGetProperty(world, out var set) ? set.Clone() : null;

        private void Apply(string name, JsonElement set)
        {
            // A "g" member starts the set afresh: sprite list, layer count and grid size come from
            // it and the cells begin empty. The first message for a name must carry it, or the
            // lookup below throws.
            if (set.TryGetProperty("g", out var g))
            {
                _sets[name] = (g.GetProperty("sp").EnumerateArray().Select(e => e.GetString()!).ToList(),
                    g.GetProperty("l").GetInt32(), g.GetProperty("w").GetInt32(), g.GetProperty("h").GetInt32(), new());
            }

            // The tuple is copied here, but its list and dictionary are references, so the changes
            // below reach the stored set.
            var s = _sets[name];
            if (set.TryGetProperty("sa", out var added))
            {
                s.Sprites.AddRange(added.EnumerateArray().Select(e => e.GetString()!));
            }

            if (set.TryGetProperty("c", out var c))
            {
                // A flat run of triples: cell index, sprite index, opacity. Sprite 0 means the
                // cell lost its picture, so 5360, 0, 0 removes cell 5360, while 5360, 3, 70 sets
                // it to sprite 3 at 70 percent.
                var v = c.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                for (int k = 0; k + 2 < v.Length; k += 3)
                {
                    if (v[k + 1] == 0)
                    {
                        s.Cells.Remove(v[k]);
                    }
                    else
                    {
                        s.Cells[v[k]] = (v[k + 1], v[k + 2]);
                    }
                }
            }
        }

        /// <summary>The pictures the page holds for a world name: layer, cell, sprite and opacity.</summary>
        public HashSet<(int Layer, int X, int Y, string Sprite, float Alpha)> Shown(string name)
        {
            // Undoes index = layer * width * height + y * width + x. On a 50 by 50 grid, 5360
            // gives layer 5360 / 2500 = 2, x = 5360 % 50 = 10 and y = 107 % 50 = 7.
            var s = _sets[name];
            return s.Cells.Select(kv => (kv.Key / (s.Width * s.Height), kv.Key % s.Width, kv.Key / s.Width % s.Height, s.Sprites[kv.Value.Sprite], kv.Value.Alpha / 100f)).ToHashSet();
        }
    }

    /// <summary>The images a view computed, as the page should hold them: the hero in its own layer over the icons.</summary>
    private static HashSet<(int Layer, int X, int Y, string Sprite, float Alpha)> Computed(uiControlMapView view) =>
        view.Images.Select(i => (i == view.Hero ? uiControlMapView.HeroLayer : i.Layer, i.X, i.Y, i.Sprite, i.Alpha)).ToHashSet();

    /// <summary>
    /// Columns: label for failures, function type, whether the block starts hidden, how it is used,
    /// icon before and icon after. Null means no icon is expected; rows with no use stop after the
    /// first picture, so their last column is not checked.
    /// </summary>
    public static TheoryData<string, eBlockFuncType, bool, string, string?, string?> Blocks => new()
    {
        { "portal", eBlockFuncType.eBFTypeTransformPort, false, "", "minimap/enter", null },
        { "chest", eBlockFuncType.eBFTypeChest, false, "clear", "minimap/chest", "minimap/chestopen" },
        { "door", eBlockFuncType.eBFTypeLockDoor, false, "open", "minimap/door", null },
        { "rune", eBlockFuncType.eBFTypeStatusFlag, false, "", "minimap/rune", null },
        { "pool", eBlockFuncType.eBFTypeMagicPool, false, "clear", "minimap/pool", null },
        { "mine", eBlockFuncType.eBFTypeMineMonster, false, "", "minimap/mine", null },
        { "teleport", eBlockFuncType.eBFTypeTransport3, false, "", "minimap/transport", null },
        { "hidden area", eBlockFuncType.eBFTypeNone, true, "find", null, null },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void TheCornerMapsRecordCarriesExactlyTheComputedImagesBeforeAndAfterTheBlockIsUsed(string what, eBlockFuncType func, bool hidden, string use, string? icon, string? iconAfter)
    {
        using var run = Level();
        var info = run.Block(X, Y).GetMapBlockInfo()!;
        info._funcType = func;
        if (hidden)
        {
            info._openType = eBlockOpenType.eBlockWalkEnableHidden;
        }

        var corner = run.Wnd._uiMinmapView!;
        var page = new Page(run);
        run.Wnd.UpdateMiniMapView();
        Assert.NotNull(Page.Images(page.Next(), "minimap"));
        Assert.Equal(Computed(corner), page.Shown("minimap"));
        Assert.Equal(icon, IconAt(page.Shown("minimap")));
        if (hidden)
        {
            Assert.DoesNotContain(page.Shown("minimap"), i => (i.X, i.Y) == (X, Y));
        }

        // The chest goes through Clear(false) and swaps to its opened icon, the pool loses its
        // icon the same way, and the door loses its icon through Clear(true).
        switch (use)
        {
            case "clear":
                info.Clear(false);
                break;
            case "open":
                info.Clear(true);
                break;
            case "find":
                run.Map.OpenHiddenArea(false);
                break;
            default:
                return;
        }

        run.Wnd.UpdateMiniMapView();
        var after = Page.Images(page.Next(), "minimap");
        Assert.True(after != null, what + ": the redraw after the block was used sends what changed");
        // Without "g" the page patches the cells it already holds, so the equality below also
        // proves that vanished pictures were removed explicitly.
        Assert.False(after!.Value.TryGetProperty("g", out _), what + ": only the changed cells go");
        Assert.Equal(Computed(corner), page.Shown("minimap"));
        Assert.Equal(iconAfter, IconAt(page.Shown("minimap")));
        if (hidden)
        {
            Assert.Contains(page.Shown("minimap"), i => (i.Layer, i.X, i.Y) == (uiControlMapView.FloorLayer, X, Y));
        }
    }

    /// <summary>
    /// Null when the cell has no icon; two icons on the cell would make SingleOrDefault throw and
    /// fail the test.
    /// </summary>
    private static string? IconAt(HashSet<(int Layer, int X, int Y, string Sprite, float Alpha)> shown) =>
        shown.Where(i => (i.Layer, i.X, i.Y) == (uiControlMapView.IconLayer, X, Y)).Select(i => i.Sprite).SingleOrDefault();

    [Fact]
    public void AnIdleFrameAndARedrawThatChangesNothingSendNothingAndAStepSendsOnlyTheCellsItChanged()
    {
        using var run = Level();
        var page = new Page(run);
        var game = run.Scope.Game;
        run.Wnd.UpdateMiniMapView();
        Assert.NotNull(Page.Images(page.Next(), "minimap"));

        // Frames without a redraw send no picture; once the rest of the screen has come to rest, nothing at all.
        string? idle = "";
        // At most 600 frames of 1/30 second, 20 seconds of game time, ending at the first frame
        // that sends nothing. Messages about other parts of the screen are allowed meanwhile, but
        // not minimap pictures.
        for (int frames = 0; frames < 600 && idle != null; frames++)
        {
            game.Runtime.RunFrame(1f / 30f);
            idle = page.Next();
            Assert.Null(Page.Images(idle, "minimap"));
        }

        Assert.True(idle == null, idle);
        run.Wnd.UpdateMiniMapView();
        Assert.Null(page.Next());

        run.Tap(X, 6);
        run.Walk();
        var step = Page.Images(page.Next(), "minimap");
        Assert.NotNull(step);
        Assert.InRange(Encoding.UTF8.GetByteCount(step!.Value.GetRawText()), 1, 400);
        Assert.Equal(Computed(run.Wnd._uiMinmapView!), page.Shown("minimap"));
    }

    [Fact]
    public void TheMapWindowSendsItsWholeFloorWithFogEdgesUnderItsOwnNameAndFitsTheFloorToItsBox()
    {
        using var run = Level();
        var page = new Page(run);
        // Takes the screen's first frame out of the way, so the next message holds what opening
        // the window changed.
        page.Next();
        run.Scope.Game.Ui.ShowDialog(eUIGameWndType.eDialogMapType);
        var window = (uiMinmap)run.Scope.Game.Ui.GetWnd(eUIGameWndType.eDialogMapType)!;
        var view = window._uiMapViewCtrl!;
        var message = page.Next();

        Assert.NotNull(Page.Images(message, "map"));
        Assert.Equal(Computed(view), page.Shown("map"));
        Assert.Contains(page.Shown("map"), i => i.Layer == uiControlMapView.EdgeLayer);
        Assert.Contains(page.Shown("map"), i => i.Layer == uiControlMapView.FloorLayer && Math.Abs(i.Alpha - uiControlMapView.FloorAlpha) < 0.001f);

        // The floor spans x 10 and y 5 … 30: its middle, and its size with a cell to spare each side.
        Assert.Contains("\"wv\":\"map\"", message, StringComparison.Ordinal);
        // The middle is (10, (5 + 30) / 2) = (10, 17.5); one column and 26 rows plus a cell on
        // each side make 3 by 28.
        Assert.Contains("\"vf\":[10,17.5,0,45,0,3,28]", message, StringComparison.Ordinal);

        // The view fills its panel between the title and the close button.
        var ui = run.Scope.Game.Runtime.Ui;
        var panel = ui.GetBox(window.Node.FindDeep("Panel")!);
        var box = ui.GetBox(view.Node);
        Assert.True(panel.Contains(box), $"the view {box} lies in its panel {panel}");
        Assert.True(box.Width >= 0.9f * panel.Width && box.Height >= 0.7f * panel.Height, $"the view {box} fills its panel {panel}");
        Assert.True(ui.GetBox(window.Node.FindDeep("Title")!).Bottom <= box.Y && box.Bottom <= ui.GetBox(window.Node.FindDeep("Close")!).Y, "title, view and close button stand apart");
    }
}
