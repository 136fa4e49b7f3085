/*
 * Checks the recycling list and the scroll view it sits in: which cells exist at an offset, where
 * they lie, when they are filled, and what gets captured, clipped or tapped. The list tests build
 * a ListTree, set a count, move the list by ScrollTo or queued pointer input, and read the result
 * from Visible, Offset, Fills and Clicks. The fill callback feeds the last two, so it must be in
 * place before the count is set. Other tests build a plain scroll view by hand, or load lists from
 * template files in a temporary folder.
 */
using System.Numerics;

namespace Delve.Platform.Tests;

public class UiListTests
{
    /// <summary>
    /// Expected boxes add this corner because layout boxes are canvas positions: at offset 0 the
    /// first cell lies at (60, 200), not at (0, 0).
    /// </summary>
    private const float ViewX = 60f, ViewY = 200f;

    /// <summary>A list's view at (60, 200) with a prototype cell (image, button, label) filled with "Cell i".</summary>
    private sealed class ListTree : IDisposable
    {
        /// <summary>
        /// Tree, Fills and Clicks have initialisers, so they exist before this body runs. The count
        /// is left to the test, which sets it once the fill callback is in place.
        /// </summary>
        public ListTree(bool horizontal, int across, Vector2 view, Vector2 cell, Vector2 spacing)
        {
            View = UiTestTree.Box(Tree.Canvas, "List", ViewX, ViewY, view.X, view.Y);
            Scroll = View.AddComponent<UiScrollView>();
            var prototype = UiTestTree.Box(View, "Cell", 0, 0, cell.X, cell.Y);
            prototype.AddComponent<UiImage>().sprite = "slot/frame";
            prototype.AddComponent<UiButton>();
            // The label is inset by 4 on each side, so it has its own box inside the cell and can
            // be clipped along with it.
            UiTestTree.Box(prototype, "Text", 4, 4, cell.X - 8, cell.Y - 8).AddComponent<UiLabel>();
            List = View.AddComponent<UiList>();
            List.cell = prototype;
            List.horizontal = horizontal;
            // One number serves both properties, so the same argument means columns for a vertical
            // list and rows for a horizontal one.
            List.columns = List.rows = across;
            List.cellSize = cell;
            List.spacing = spacing;
            List.SetFill((node, index) =>
            {
                // Records the call itself, so a test can tell a refill from a cell that merely
                // moved.
                Fills.Add(index);
                node.Find("Text")!.GetComponent<UiLabel>()!.text = "Cell " + index;
                var button = node.GetComponent<UiButton>()!;
                // A cell node is reused for other indices. Without this, a node that showed 0 and
                // now shows 5 would report both on one click.
                button.RemoveAllListeners();
                button.AddListener(() => Clicks.Add(index));
            });
            Tree.Runtime.RunFrame(1f / 30f);
        }

        public UiTestTree Tree { get; } = new();

        public SceneNode View { get; }

        public UiScrollView Scroll { get; }

        public UiList List { get; }

        public List<int> Fills { get; } = new();

        public List<int> Clicks { get; } = new();

        /// <summary>Scrolls to an offset in pixels along the list's axis and runs a frame.</summary>
        public void ScrollTo(float pixels)
        {
            var span = Span;
            // A list shorter than its view has a span of 0, and dividing by it would give NaN or
            // infinity, so the position becomes 0 instead.
            var value = span > 0 ? pixels / span : 0f;
            Scroll.normalizedPosition = List.horizontal ? new Vector2(value, 0) : new Vector2(0, value);
            Tree.Runtime.RunFrame(1f / 30f);
        }

        /// <summary>
        /// Turns the normalised position back into pixels. A position outside 0 to 1 counts as the
        /// nearer end, so the result stays within 0 and Span.
        /// </summary>
        public float Offset => Math.Clamp(List.horizontal ? Scroll.normalizedPosition.X : Scroll.normalizedPosition.Y, 0f, 1f) * Span;

        /// <summary>
        /// The distance the content can travel: its length less the view's, never below 0. 120
        /// cells of 100 in a view of 400 give 12000 - 400 = 11600.
        /// </summary>
        public float Span
        {
            get
            {
                var view = Tree.Ui.GetBox(View);
                // The unscrolled box is taken for the content's size, so the span does not depend
                // on where the list stands.
                var content = Tree.Ui.GetUnscrolledBox(Scroll.content!);
                return Math.Max(0f, List.horizontal ? content.Width - view.Width : content.Height - view.Height);
            }
        }

        /// <summary>The indices of the cells laid out now, in draw order.</summary>
        public List<int> Visible() => Tree.Ui.Layout().Where(e => e.Node.Name == "Cell" && e.Node.Parent == Scroll.content).Select(e => List.IndexOf(e.Node)).ToList();

        public void Dispose() => Tree.Dispose();
    }

    /// <summary>
    /// The shapes cover both axes, one and several cells across, and a zero gap. Lengths that do
    /// not divide the view evenly leave cells cut at its edges.
    /// </summary>
    public static TheoryData<bool, int, float, float> Shapes => new()
    {
        // horizontal, cells across, cell length along the axis, spacing along the axis
        { false, 1, 80f, 0f },
        { false, 5, 110f, 10f },
        { true, 1, 90f, 6f },
        { true, 3, 100f, 12f },
    };

    /// <summary>
    /// Offsets go through a division by the span and back in floats, so positions are compared
    /// within 0.05 px.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.05f, expected + 0.05f);

    private static ListTree Make(bool horizontal, int across, float length, float gap)
    {
        // Both views measure 500 along the scroll axis, which the cell bound in the theory relies
        // on. Across it there is room for the widest shape: five columns take 5 * 110 + 4 * 10 =
        // 590 of 600.
        var view = horizontal ? new Vector2(500, 360) : new Vector2(600, 500);
        var cell = horizontal ? new Vector2(length, 100) : new Vector2(110, length);
        var spacing = horizontal ? new Vector2(gap, 10) : new Vector2(10, gap);
        var list = new ListTree(horizontal, across, view, cell, spacing);
        list.List.SetCount(120);
        list.Tree.Runtime.RunFrame(1f / 30f);
        return list;
    }

    /// <summary>
    /// Walks from the first cell to the last and checks text, position and node count at every
    /// stop, so a node that was moved without being refilled, or refilled without being moved,
    /// shows up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ScrollingThroughAllCellsShowsEachAtItsPlaceWithFewCellNodes(bool horizontal, int across, float length, float gap)
    {
        using var list = Make(horizontal, across, length, gap);
        float pitch = length + gap;
        float viewLength = horizontal ? 500 : 500;
        // The lines that fit, rounded up, plus one for the line that enters while another leaves.
        // With length 110 and gap 10 that is ceil(500 / 120) + 1 = 6 lines, or 30 nodes for five
        // across.
        int bound = ((int)MathF.Ceiling(viewLength / pitch) + 1) * across;
        // Rounds up, so a last line that is partly filled still counts. The content then ends
        // without a trailing gap: 24 lines at a pitch of 120 less 10 make 2870.
        var lines = (120 + across - 1) / across;
        Assert.Equal(lines * pitch - gap, horizontal ? list.Tree.Ui.GetBox(list.Scroll.content!).Width : list.Tree.Ui.GetBox(list.Scroll.content!).Height, 2);

        var seen = new HashSet<int>();
        for (int step = 0; step <= 200; step++)
        {
            // A step is at most about 55 px for these shapes, far less than the view, so no cell
            // can pass by unseen between two stops.
            list.ScrollTo(list.Span * step / 200f);
            Assert.InRange(list.List.Cells.Count, 1, bound);
            foreach (var entry in list.Tree.Ui.Layout().Where(e => e.Node.Name == "Cell" && e.Node.Parent == list.Scroll.content))
            {
                int index = list.List.IndexOf(entry.Node);
                Assert.InRange(index, 0, 119);
                seen.Add(index);
                Assert.Equal("Cell " + index, entry.Node.Find("Text")!.GetComponent<UiLabel>()!.text);
                int line = index / across, at = index % across;
                var expected = horizontal
                    ? new Vector2(ViewX + line * pitch - list.Offset, ViewY + at * 110f)
                    : new Vector2(ViewX + at * 120f, ViewY + line * pitch - list.Offset);
                Near(expected.X, entry.Box.X);
                Near(expected.Y, entry.Box.Y);
            }
        }

        Assert.Equal(120, seen.Count);
        // The prototype is copied and never shown itself, so it must have stayed inactive.
        Assert.False(list.List.cell!.ActiveSelf);
    }

    /// <summary>
    /// The view holds four cells of 100 and the list keeps five nodes, so there is one filled spare
    /// beyond the edge. The steps depend on each other: Fills collects from one Clear to the next.
    /// </summary>
    [Fact]
    public void TheFillCallComesForEachShownCellAndAgainOnlyWhenItsIndexChangesOrOnRefresh()
    {
        using var list = new ListTree(false, 1, new Vector2(300, 400), new Vector2(300, 100), Vector2.Zero);
        list.List.SetCount(120);
        // SetCount fills the cells at once. Clearing here proves that the following frame fills
        // nothing again.
        list.Fills.Clear();
        list.Tree.Runtime.RunFrame(1f / 30f);
        Assert.Empty(list.Fills);
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.Visible());
        Assert.NotNull(list.Tree.Probe.FindByText("Cell 3"));
        Assert.Null(list.Tree.Probe.FindByText("Cell 4"));

        // At 30 px the fifth cell comes into view, but its node already carried index 4, so no
        // fill is due.
        list.ScrollTo(30);
        Assert.Empty(list.Fills);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list.Visible());

        list.ScrollTo(100);
        // One whole cell further, all five nodes take a new index and so all are filled, including
        // 5, which starts exactly at the lower edge and is not visible yet.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list.Fills.Order());
        Assert.Equal(new[] { 1, 2, 3, 4 }, list.Visible());

        list.Fills.Clear();
        // Refresh fills the five current cells although no index changed, and does so without
        // waiting for a frame.
        list.List.Refresh();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, list.Fills.Order());
        Assert.Same(list.List.CellOf(2), list.Tree.Probe.FindByText("Cell 2")!.Parent);
        // Index 0 has been scrolled away and no node stands for it any more, so the lookup gives
        // null.
        Assert.Null(list.List.CellOf(0));
    }

    /// <summary>
    /// A captured record carries a clip only where its box crosses the view's edge. Boxes wholly
    /// inside have none, and boxes wholly outside are left out.
    /// </summary>
    [Fact]
    public void CellsOutsideTheViewAreNotCapturedAndCellsStickingOutCarryTheViewAsClip()
    {
        using var list = new ListTree(false, 1, new Vector2(300, 400), new Vector2(300, 100), Vector2.Zero);
        list.List.SetCount(120);
        list.Tree.Runtime.RunFrame(1f / 30f);
        // The spare fifth cell is active but begins at the view's lower edge. Touching the edge
        // does not count as visible.
        var below = list.List.Cells[4];
        Assert.True(below.ActiveSelf);
        var records = new List<UiRecord>();

        UiFrameCapture.Capture(list.Tree.Ui, records);
        var ids = records.Select(r => r.Id).ToHashSet();
        Assert.DoesNotContain(below.UiId, ids);
        Assert.DoesNotContain(below.GetChild(0).UiId, ids);
        Assert.All(records, r => Assert.Null(r.Clip));
        Assert.Equal(4, records.Count(r => r.Name == "Cell"));

        list.ScrollTo(50);
        UiFrameCapture.Capture(list.Tree.Ui, records);
        // Clips are whole tenths of a pixel: the view at (60, 200) sized 300 by 400 becomes these
        // four numbers.
        var view = (600, 2000, 3000, 4000);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list.Visible());
        var clipped = records.Where(r => r.Clip != null).ToList();
        Assert.All(clipped, r => Assert.Equal(view, r.Clip));
        // At offset 50 the view shows 50 to 450, which cuts cells 0 and 4. Their labels are cut
        // too, at 4 to 96 and 404 to 496, so four records carry the clip.
        Assert.Equal(new[] { list.List.CellOf(0)!.UiId, list.List.CellOf(0)!.GetChild(0).UiId, list.List.CellOf(4)!.UiId, list.List.CellOf(4)!.GetChild(0).UiId }.Order(), clipped.Select(r => r.Id).Order());
    }

    /// <summary>
    /// Three images lie inside, across and outside the lower edge at first. Scrolling by 250 then
    /// moves them on, so the diff has to report a dropped clip and a removed element.
    /// </summary>
    [Fact]
    public void AScrollViewClipsPlainContentAndAMessageSaysWhereThePageClips()
    {
        using var tree = new UiTestTree();
        var view = UiTestTree.Box(tree.Canvas, "View", 0, 100, 400, 300);
        var scroll = view.AddComponent<UiScrollView>();
        scroll.vertical = true;
        var content = UiTestTree.Box(view, "Content", 0, 0, 400, 900);
        scroll.content = content;
        var inside = UiTestTree.Box(content, "Inside", 0, 0, 400, 100).AddComponent<UiImage>();
        // Takes 250 to 350 of the content while the view ends at 300, so its lower half is cut.
        var across = UiTestTree.Box(content, "Across", 0, 250, 400, 100).AddComponent<UiImage>();
        UiTestTree.Box(content, "Outside", 0, 500, 400, 100).AddComponent<UiImage>();
        var records = new List<UiRecord>();

        UiFrameCapture.Capture(tree.Ui, records);

        Assert.Null(records.Single(r => r.Name == "Inside").Clip);
        Assert.Equal((0, 1000, 4000, 3000), records.Single(r => r.Name == "Across").Clip);
        Assert.DoesNotContain(records, r => r.Name == "Outside");
        // The probe's snapshot gives the same clip in pixels, not in the tenths the record holds.
        Assert.Contains("\"cl\":[0,100,400,300]", tree.Probe.Snapshot(), StringComparison.Ordinal);

        // Scrolled so that the crossing one is inside: its clip goes as null.
        var diff = new UiFrameDiff();
        // The first write only sets the state that the second is compared with; its bytes are not
        // looked at.
        diff.Write(1, records, new System.Buffers.ArrayBufferWriter<byte>());
        // The content can travel 900 - 300 = 600, so this fraction means an offset of 250 px.
        scroll.normalizedPosition = new Vector2(0, 250f / 600f);
        UiFrameCapture.Capture(tree.Ui, records);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        Assert.True(diff.Write(2, records, buffer));
        var message = System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        // The crossing image now starts at the view's top, 100 + 250 - 250 = 100. Its clip must be
        // sent as an explicit null, or the receiver would keep the old one.
        Assert.Contains($"[{across.Node.UiId},{{\"r\":[0,100,400,100],\"cl\":null}}]", message, StringComparison.Ordinal);
        Assert.Contains(records, r => r.Name == "Outside");
        // Capture replaced the list's former contents, so the image that scrolled out is missing
        // from it and is reported as gone.
        Assert.Contains($"\"d\":[{inside.Node.UiId}]", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pointers obey the same clipping as drawing: a button reacts only where the view lets it
    /// show.
    /// </summary>
    [Fact]
    public void ATapOnAClippedPartOrAScrolledOutButtonDoesNothing()
    {
        using var tree = new UiTestTree();
        var clicks = new List<string>();
        var view = UiTestTree.Box(tree.Canvas, "View", 0, 100, 400, 300);
        var scroll = view.AddComponent<UiScrollView>();
        scroll.vertical = true;
        var content = UiTestTree.Box(view, "Content", 0, 0, 400, 900);
        scroll.content = content;
        var across = UiTestTree.Button(content, "Across", 0, 250, 400, 100, () => clicks.Add("across")).Node;
        var outside = UiTestTree.Button(content, "Outside", 0, 500, 400, 100, () => clicks.Add("outside")).Node;

        tree.Probe.Tap(outside);
        // The button covers 350 to 450 on the canvas and the view ends at 400, so 420 hits the
        // hidden half and 380, further down, the shown half.
        tree.Ui.PointerDown(new Vector2(200, 420));
        tree.Ui.PointerUp(new Vector2(200, 420));
        Assert.Empty(clicks);
        Assert.Null(tree.Ui.HitTest(new Vector2(200, 420)));

        tree.Ui.PointerDown(new Vector2(200, 380));
        tree.Ui.PointerUp(new Vector2(200, 380));
        Assert.Equal(new[] { "across" }, clicks);
        Assert.Same(across, tree.Ui.HitTest(new Vector2(200, 380)));
    }

    /// <summary>
    /// Input is queued and handled in one frame, so a whole drag has to work without a layout
    /// between its moves.
    /// </summary>
    [Fact]
    public void ADragScrollsTheListAndATapOnTheThirdShownCellReachesIt()
    {
        using var list = new ListTree(false, 1, new Vector2(300, 400), new Vector2(300, 100), Vector2.Zero);
        list.List.SetCount(120);
        list.Tree.Runtime.RunFrame(1f / 30f);
        var ui = list.Tree.Ui;

        ui.Enqueue(new UiInputEvent(UiInputKind.Down, new Vector2(200, 550)));
        // Sixteen moves of 20 px take the pointer from 550 to 230, which is 320 px upwards.
        for (int y = 530; y >= 230; y -= 20)
        {
            ui.Enqueue(new UiInputEvent(UiInputKind.Move, new Vector2(200, y)));
        }

        ui.Enqueue(new UiInputEvent(UiInputKind.Up, new Vector2(200, 230)));
        list.Tree.Runtime.RunFrame(1f / 30f);
        // The press began on a cell's button, but a drag must not end in a click.
        Assert.Empty(list.Clicks);
        // The full 320 px count, including the part travelled before the movement was taken for a
        // drag. The view then shows 320 to 720, which is cells 3 to 7.
        Assert.Equal(320f, list.Offset, 1);
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, list.Visible());

        var third = list.Tree.Probe.FindByText("Cell 5")!.Parent!;
        list.Tree.Probe.Tap(third);
        Assert.Equal(new[] { 5 }, list.Clicks);

        // Dragged far past the end, it stops at the last cell; dragged back past the start, at the first.
        foreach (var (from, to, last) in new[] { (550f, -40000f, 119), (250f, 40000f, 3) })
        {
            ui.Enqueue(new UiInputEvent(UiInputKind.Down, new Vector2(200, from)));
            // A short move in the right direction starts the drag before the long jump. Both jumps
            // exceed the whole span of 11600, and the second drag starts from the end the first
            // one reached.
            ui.Enqueue(new UiInputEvent(UiInputKind.Move, new Vector2(200, from + Math.Sign(to) * 20)));
            ui.Enqueue(new UiInputEvent(UiInputKind.Move, new Vector2(200, to)));
            ui.Enqueue(new UiInputEvent(UiInputKind.Up, new Vector2(200, to)));
            list.Tree.Runtime.RunFrame(1f / 30f);
            Assert.Equal(last, list.Visible()[^1]);
        }
    }

    /// <summary>
    /// The offset in pixels is what survives a new count. The normalised position has to change for
    /// that: 1000 px is about 0.147 of the span with 120 cells and 0.086 with 200.
    /// </summary>
    [Fact]
    public void ANewCountKeepsTheScrollOffsetAndClampsItWhenTheContentGetsShorter()
    {
        using var list = new ListTree(false, 2, new Vector2(300, 400), new Vector2(140, 100), new Vector2(20, 20));
        list.List.SetCount(120);
        list.ScrollTo(1000);
        // With a pitch of 120, offset 1000 falls in row 8, so the first cell shown is 16.
        var top = list.Visible()[0];
        var topBox = ui(list).GetBox(list.List.CellOf(top)!);

        list.List.SetCount(200);
        list.Tree.Runtime.RunFrame(1f / 30f);
        Assert.Equal(1000f, list.Offset, 1);
        Assert.Equal(top, list.Visible()[0]);
        Near(topBox.Y, ui(list).GetBox(list.List.CellOf(top)!).Y);

        list.List.SetCount(12);
        list.Tree.Runtime.RunFrame(1f / 30f);
        // Twelve cells make six rows, 700 px long, so the offset is cut from 1000 to 300. Row 2
        // ends at 340 and is still partly in view, hence cells 4 to 11.
        Assert.Equal(6 * 120f - 20f - 400f, list.Offset, 1);
        Assert.Equal(1f, list.Scroll.normalizedPosition.Y, 3);
        Assert.Equal(Enumerable.Range(4, 8), list.Visible().Order());

        list.List.SetCount(3);
        list.Tree.Runtime.RunFrame(1f / 30f);
        // Two rows take 220 px and fit the view, so there is nothing to scroll and the position
        // returns to 0.
        Assert.Equal(0f, list.Scroll.normalizedPosition.Y);
        Assert.Equal(new[] { 0, 1, 2 }, list.Visible());

        static UiSystem ui(ListTree l) => l.Tree.Ui;
    }

    /// <summary>
    /// The first list names a node of its own as the cell and as the content; the second names a
    /// template file and leaves the content to be made for it.
    /// </summary>
    [Fact]
    public void AListFromATemplateMakesItsCellsFromTheNamedCellTemplateOrItsOwnCellNode()
    {
        var root = Path.Combine(Path.GetTempPath(), "delve-uilist-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        File.WriteAllText(Path.Combine(root, "ui", "lists.node.json"), """
            { "name": "UI", "components": [ { "type": "UiCanvas" } ], "children": [
              { "name": "Bag", "components": [
                  { "type": "UiRect", "values": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "offset": [0, 0], "size": [400, 300] } },
                  { "type": "UiScrollView", "values": { "content": { "node": "Bag/Slots" } } },
                  { "type": "UiList", "values": { "cell": { "node": "Bag/Slots/Slot" }, "cellSize": [90, 90], "spacing": [10, 10], "columns": 4 } } ],
                "children": [ { "name": "Slots", "children": [ { "name": "Slot", "components": [ { "type": "UiImage", "values": { "sprite": "slot/frame" } } ] } ] } ] },
              { "name": "Ranks", "components": [
                  { "type": "UiRect", "values": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "offset": [0, 400], "size": [300, 100] } },
                  { "type": "UiScrollView" },
                  { "type": "UiList", "values": { "cellTemplate": "ui/rank_cell", "cellSize": [120, 100], "horizontal": true } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(root, "ui", "rank_cell.node.json"), """
            { "name": "Rank", "components": [ { "type": "UiLabel", "values": { "text": "?" } } ] }
            """);
        var runtime = PlatformRuntime.CreateHeadless(root);
        var errors = new List<string>();
        runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Error)
            {
                errors.Add(e.Text);
            }
        });
        try
        {
            var ui = runtime.Instantiate(runtime.Assets.GetBuiltIn<NodeTemplate>("ui/lists")!);
            var bag = ui.Find("Bag")!.GetComponent<UiList>()!;
            var ranks = ui.Find("Ranks")!.GetComponent<UiList>()!;
            bag.SetCount(70);
            ranks.SetFill((cell, index) => cell.GetComponent<UiLabel>()!.text = "#" + (index + 1));
            ranks.SetCount(100);
            runtime.RunFrame(1f / 30f);

            // Index 6 in four columns is row 1, column 2; a pitch of 100 puts it at (200, 100).
            Assert.Equal(new UiBox(200, 100, 90, 90), runtime.Ui.GetBox(bag.CellOf(6)!));
            // Rows that fit, plus one, times four columns: (300 / 100 + 1) * 4 = 16.
            Assert.Equal(16, bag.Cells.Count);
            Assert.False(ui.Find("Bag/Slots/Slot")!.ActiveSelf);
            Assert.Equal(ui.Find("Bag/Slots"), bag.CellOf(0)!.Parent);
            Assert.Equal(new UiBox(240, 400, 120, 100), runtime.Ui.GetBox(ranks.CellOf(2)!));
            Assert.Equal("#3", ranks.CellOf(2)!.GetComponent<UiLabel>()!.text);
            // A view of 300 takes 2.5 cells of 120, rounded up to 3, plus one.
            Assert.Equal(4, ranks.Cells.Count);
            // The scroll view names no content, so the cells sit under a node created with this
            // name.
            Assert.Equal("Content", ranks.CellOf(0)!.Parent!.Name);
            Assert.Empty(errors);
        }
        finally
        {
            // Removes the runtime's data folder as well as the test's own files, even when an
            // assertion fails.
            Directory.Delete(runtime.Data.Root, recursive: true);
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A cell template that cannot be found must leave the list empty without throwing.
    /// </summary>
    [Fact]
    public void AListWithoutACellLogsOnceAndShowsNothing()
    {
        using var tree = new UiTestTree();
        var errors = new List<string>();
        tree.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Error)
            {
                errors.Add(e.Text);
            }
        });
        var view = UiTestTree.Box(tree.Canvas, "Empty", 0, 0, 300, 300);
        view.AddComponent<UiScrollView>();
        var list = view.AddComponent<UiList>();
        list.cellTemplate = "ui/nothing_here";
        list.SetCount(10);
        // Several frames run so that an error repeated on each of them would fail the check for a
        // single one.
        tree.Runtime.Step(3, 1f / 30f);

        Assert.Empty(list.Cells);
        Assert.Contains("ui/nothing_here", Assert.Single(errors), StringComparison.Ordinal);
    }
}
