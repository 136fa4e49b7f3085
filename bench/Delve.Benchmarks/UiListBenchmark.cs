using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// A bag-like grid of 120 cells (5 columns of 110-pixel slots, each a quality frame, an item glyph and
/// a count) in a 600 × 620 view: one frame scrolled by one row, with its capture and diff, and an
/// idle frame's capture and diff. Setup prints the message sizes.
/// </summary>
[MemoryDiagnoser]
public class UiListBenchmark
{
    private static readonly string[] Kinds = { "item/sword", "item/armour", "item/ring", "item/potion", "item/gem", "item/scroll", "item/material" };
    private static readonly string[] Qualities = { "slot/white", "slot/green", "slot/blue", "slot/purple", "slot/orange" };

    private readonly PageFeed _feed = new();
    private readonly string[] _counts = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private PlatformRuntime _runtime = null!;
    private UiScrollView _scroll = null!;
    private UiList _list = null!;
    private float _rowStep;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = PlatformRuntime.CreateHeadless();
        var canvas = _runtime.Scene.CreateNode("UI");
        canvas.AddComponent<UiCanvas>();
        var bag = Box(canvas, "Bag", 60, 300, 600, 620);
        _scroll = bag.AddComponent<UiScrollView>();
        var slot = Box(bag, "Slot", 0, 0, 110, 110);
        slot.AddComponent<UiImage>().sprite = "slot/white";
        slot.AddComponent<UiButton>();
        Box(slot, "Icon", 10, 10, 90, 90).AddComponent<UiImage>();
        var count = Box(slot, "Count", 50, 80, 56, 26).AddComponent<UiLabel>();
        count.fontSize = 20;
        count.alignment = "right";
        _list = bag.AddComponent<UiList>();
        _list.cell = slot;
        _list.columns = 5;
        _list.cellSize = new Vector2(110, 110);
        _list.spacing = new Vector2(12, 10);
        _list.SetFill(Fill);
        _list.SetCount(120);
        _runtime.RunFrame(1f / 30f);

        // Two rows down, so that one row either way stays inside the content.
        float span = _runtime.Ui.GetUnscrolledBox(_scroll.content!).Height - 620f;
        _rowStep = 120f / span;
        _scroll.normalizedPosition = new Vector2(0, 2 * _rowStep);
        _runtime.RunFrame(1f / 30f);

        int snapshot = Send();
        int nodes = _feed.Records.Count;
        int idle = Send();
        int row = ScrollOneRow();
        int back = ScrollOneRow();
        Console.WriteLine($"// 120-cell grid: snapshot {snapshot} B ({nodes} nodes, {_list.Cells.Count} cell nodes), idle frame {idle} B, one row down {row} B, one row back {back} B");
    }

    private void Fill(SceneNode cell, int index)
    {
        bool empty = index >= 90;
        cell.GetComponent<UiImage>()!.sprite = Qualities[empty ? 0 : index * 7 % Qualities.Length];
        cell.GetChild(0).GetComponent<UiImage>()!.sprite = empty ? string.Empty : Kinds[index * 3 % Kinds.Length];
        cell.GetChild(1).GetComponent<UiLabel>()!.text = empty ? string.Empty : _counts[(index * 13 % 99) + 1];
    }

    private static SceneNode Box(SceneNode parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        node.AddComponent<UiRect>().SetTopLeft(new Vector2(x, y), new Vector2(w, h));
        return node;
    }

    private int Send() => _feed.Send(_runtime);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_runtime.Data.Root, recursive: true);

    /// <summary>The view one row further down (or back up), its frame, capture and diff; gives the message size.</summary>
    [Benchmark]
    public int ScrollOneRow()
    {
        _scroll.normalizedPosition = new Vector2(0, ((_flip ^= 1) == 1 ? 3 : 2) * _rowStep);
        _runtime.RunFrame(1f / 30f);
        return Send();
    }

    /// <summary>Capture and diff of a frame in which nothing changed; gives 0.</summary>
    [Benchmark]
    public int IdleFrame() => Send();
}
