/*
 * Checks how a view's cell pictures travel in the frame message, read from its "ci" member under
 * the view's world name. Scope builds a headless canvas with one view and runs each frame by
 * capturing the UI and handing the records and views to one UiFrameDiff, which remembers what it
 * last sent. A test therefore changes the pictures, calls Next, and reads only the difference
 * since the previous Next. Reset makes the diff start over, as for a page that has received
 * nothing.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Delve.Platform.Tests;

public class CellImagesRecordTests
{
    /// <summary>A canvas with one view drawing two layers of 6 × 4 cells named "map", and the diff of one page.</summary>
    private sealed class Scope : IDisposable
    {
        public readonly UiTestTree Tree = new();
        public readonly UiFrameDiff Diff = new();
        public readonly UiView View;
        private int _frame;

        public Scope()
        {
            View = UiTestTree.Box(Tree.Canvas, "Map", 0, 0, 300, 300).AddComponent<UiView>();
            View.world = "map";
            View.images = new CellImages(2, 6, 4);
            View.images.Set(0, 1, 1, "tile/a", 0.6f);
            View.images.Set(0, 2, 1, "tile/a", 0.6f);
            View.images.Set(1, 2, 1, "icon/b", 1f);
        }

        /// <summary>The "map" member of the next frame's "ci"; null when the frame sends none.</summary>
        public JsonElement? Next()
        {
            var records = new List<UiRecord>();
            var views = new List<UiView>();
            UiFrameCapture.Capture(Tree.Ui, records, views);
            var buffer = new ArrayBufferWriter<byte>();
            // The frame number rises on idle frames too, because it is incremented before Write
            // reports whether there is anything to send.
            if (!Diff.Write(++_frame, records, views, buffer))
            {
                return null;
            }

            var root = JsonDocument.Parse(Encoding.UTF8.GetString(buffer.WrittenSpan)).RootElement;
            // Clone detaches the element from its JsonDocument, so callers can keep it after this
            // method returns.
            return root.TryGetProperty("ci", out var ci) && ci.TryGetProperty("map", out var map) ? map.Clone() : null;
        }

        public void Dispose() => Tree.Dispose();
    }

    private static int[] Cells(JsonElement set) => set.GetProperty("c").EnumerateArray().Select(e => e.GetInt32()).ToArray();

    [Fact]
    public void TheFirstFrameSendsEveryPictureThenOnlyChangedCellsWithNewNamesAppendedAndAnIdleFrameNothing()
    {
        using var s = new Scope();
        var first = s.Next()!.Value;
        var g = first.GetProperty("g");
        Assert.Equal((2, 6, 4), (g.GetProperty("l").GetInt32(), g.GetProperty("w").GetInt32(), g.GetProperty("h").GetInt32()));
        Assert.Equal(new[] { "", "tile/a", "icon/b" }, g.GetProperty("sp").EnumerateArray().Select(e => e.GetString()));
        // Each picture is three numbers: cell index, sprite index and opacity in hundredths. The
        // index is layer × 24 + y × 6 + x, so (1, 1) on layer 0 gives 7, and (2, 1) on layer 1
        // gives 24 + 8.
        Assert.Equal(new[] { 7, 1, 60, 8, 1, 60, 24 + 8, 2, 100 }, Cells(first));
        Assert.Null(s.Next());

        // A redraw that puts back the same pictures sends nothing; a moved picture sends its two cells.
        s.View.images!.Clear();
        s.View.images.Set(0, 1, 1, "tile/a", 0.6f);
        s.View.images.Set(0, 2, 1, "tile/a", 0.6f);
        s.View.images.Set(1, 2, 1, "icon/b", 1f);
        Assert.Null(s.Next());
        s.View.images.Set(1, 2, 1, string.Empty, 1f);
        s.View.images.Set(1, 3, 2, "icon/c", 0.5f);
        var moved = s.Next()!.Value;
        Assert.False(moved.TryGetProperty("g", out _));
        Assert.Equal(new[] { "icon/c" }, moved.GetProperty("sa").EnumerateArray().Select(e => e.GetString()));
        // The emptied cell goes as sprite 0 with opacity 0, although it was set with 1. The new
        // one is 24 + 2 × 6 + 3, with "icon/c" appended as sprite 3.
        Assert.Equal(new[] { 24 + 8, 0, 0, 24 + 15, 3, 50 }, Cells(moved));
        Assert.Equal(("icon/c", 0.5f), s.View.images.Get(1, 3, 2));
        Assert.Null(s.Next());
    }

    [Fact]
    public void ANewPageOrANewSetOfPicturesGetsTheWholeSetAndPicturesOffTheGridAreLeftOut()
    {
        using var s = new Scope();
        s.Next();
        s.Diff.Reset();
        Assert.True(s.Next()!.Value.TryGetProperty("g", out _));

        var other = new CellImages(1, 3, 3);
        other.Set(0, 3, 0, "tile/a", 1f);
        other.Set(1, 0, 0, "tile/a", 1f);
        other.Set(0, 2, 2, "tile/z", float.NaN);
        s.View.images = other;
        var fresh = s.Next()!.Value;
        Assert.Equal(1, fresh.GetProperty("g").GetProperty("l").GetInt32());
        // Column 3 and layer 1 lie outside a 3 × 3 grid of one layer, so only (2, 2) remains, at 2
        // × 3 + 2 = 8. Its NaN opacity is sent as 0.
        Assert.Equal(new[] { 8, 1, 0 }, Cells(fresh));
    }
}
