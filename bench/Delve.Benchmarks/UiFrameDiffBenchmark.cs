/*
 * Compares how much work and how many bytes a window costs as a full message and as a difference.
 * Window picks one of two setups, and both leave the same three things behind: a runtime showing
 * the window, a _setText action that changes one text in it, and a _feed that has already sent the
 * current state. The benchmarks rely on that earlier send, because Send reports changes relative
 * to the one before it. The setups use the same calls to print sizes, so their order matters.
 */
using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// The page's messages for a window: a full snapshot (the baseline), an idle frame's diff and the
/// diff of a frame in which one text changed. The windows are the game's start window and a
/// window of 150 visible nodes (the canvas, a dim mask, a panel with a title, a close button and 29 rows of frame, icon, name, value and button).
/// Setup prints the message sizes.
/// </summary>
[MemoryDiagnoser]
public class UiFrameDiffBenchmark
{
    /// <summary>
    /// Carries state from one send to the next, so every extra Send changes what the following one
    /// reports.
    /// </summary>
    private readonly PageFeed _feed = new();
    private PlatformRuntime _runtime = null!;
    private Action<string> _setText = null!;
    private int _flip;

    [Params("start", "150 nodes")]
    public string Window { get; set; } = "start";

    [GlobalSetup]
    public void Setup()
    {
        if (Window == "start")
        {
            SetupStartWindow();
        }
        else
        {
            SetupLargeWindow();
        }
    }

    /// <summary>
    /// Builds the window by hand from 5 fixed nodes (canvas, mask, panel, title, close) and 29 rows
    /// of 5 nodes each: 5 + 145 = 150. A label shares the node of its box and adds none, so new
    /// boxes here change the count that the parameter's name promises.
    /// </summary>
    private void SetupLargeWindow()
    {
        _runtime = PlatformRuntime.CreateHeadless();
        var canvas = _runtime.Scene.CreateNode("UI");
        canvas.AddComponent<UiCanvas>();
        var mask = canvas.AddChild("Mask");
        mask.AddComponent<UiRect>().Stretch();
        mask.AddComponent<UiImage>().sprite = "mask/dim";
        var panel = Box(canvas, "Panel", 20, 80, 680, 1120);
        panel.AddComponent<UiImage>().sprite = "panel/dark";
        Label(Box(panel, "Title", 40, 20, 600, 60), "Rankings", 36);
        var close = Box(panel, "Close", 580, 20, 80, 60);
        close.AddComponent<UiImage>().sprite = "icon/close";
        close.AddComponent<UiButton>();
        UiLabel? value = null;
        for (int row = 0; row < 29; row++)
        {
            // Rows are 34 apart and 32 high. The last one starts at 100 + 28 * 34 = 1052 and ends
            // at 1084, inside the panel's height of 1120.
            var line = Box(panel, "Row" + row, 20, 100 + row * 34, 640, 32);
            line.AddComponent<UiImage>().sprite = row % 2 == 0 ? "panel/row" : "panel/row_alt";
            Box(line, "Icon", 4, 2, 28, 28).AddComponent<UiImage>().sprite = "icon/hero" + (row % 6);
            Label(Box(line, "Name", 40, 0, 320, 32), "Player " + (row + 1), 22);
            // Overwritten in each row, so after the loop it holds the last row's label, with the
            // text 1234 (1 * 1234).
            value = Label(Box(line, "Value", 370, 0, 160, 32), ((29 - row) * 1234).ToString(System.Globalization.CultureInfo.InvariantCulture), 22);
            var look = Box(line, "Look", 540, 2, 96, 28);
            look.AddComponent<UiImage>().sprite = "button/blue";
            look.AddComponent<UiButton>();
        }

        _runtime.RunFrame(1f / 30f);
        var changed = value!;
        _setText = text => changed.text = text;
        // The first send has nothing earlier to compare with and so stands for the snapshot; the
        // second, with no change between, gives the idle size.
        int snapshot = Send();
        int nodes = _feed.Records.Count;
        int idle = Send();
        // Differs from the label's 1234, so the next send has a change to report.
        changed.text = "999";
        int diff = Send();
        Console.WriteLine($"// 150-node window: snapshot {snapshot} B ({nodes} nodes), idle frame {idle} B, diff after one text changed {diff} B");
    }

    private static SceneNode Box(SceneNode parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        node.AddComponent<UiRect>().SetTopLeft(new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(w, h));
        return node;
    }

    private static UiLabel Label(SceneNode node, string text, int size)
    {
        var label = node.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = size;
        return label;
    }

    private void SetupStartWindow()
    {
        _runtime = BenchGame.Start();
        var probe = new UiProbe(_runtime);
        var name = probe.Find("UI/Wnd(28)/CreateRole/Name")!.GetComponent<UiInput>()!;
        // The start window's changing text is the name field of the create panel, so that panel
        // must be showing when the measured frames run.
        _setText = text => name.text = text;

        int snapshot = Send();
        int nodes = _feed.Records.Count;
        int idle = Send();
        probe.Tap("UI/Wnd(28)/CreateRole/Dice");
        int dice = Send();
        probe.Tap("UI/Wnd(28)/CreateRole/Create");
        // Runs a frame after the tap so that its outcome is on screen before the size is taken.
        _runtime.RunFrame(1f / 30f);
        int create = Send();
        // Back to the create panel of a new hero for the measured frames.
        DataManager.Instance!.GetUserData()!.GetPlayer()._uNewFlag = 0;
        uiManager.Instance!.ShowWnd(eUIGameWndType.eUICreatePlayerType);
        // Sends the return to the create panel now, so the first measured diff does not include
        // the window change.
        Send();
        Console.WriteLine($"// start window: snapshot {snapshot} B ({nodes} nodes), idle frame {idle} B, diff after the dice {dice} B, after create {create} B");
        _runtime.App.TargetFrameRate = 30;
    }

    private int Send() => _feed.Send(_runtime);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_runtime.Data.Root, recursive: true);

    [Benchmark(Baseline = true)]
    public int Snapshot() => _feed.Snapshot(_runtime);

    [Benchmark]
    public int IdleFrameDiff() => Send();

    [Benchmark]
    public int ChangedFrameDiff()
    {
        // The flip alternates 1, 0, 1 and so on: the first call writes Belanwen, the second
        // Arandor. Each call thus differs from the one before it; a repeated text would leave
        // nothing to send and turn this into the idle case.
        _setText((_flip ^= 1) == 0 ? "Arandor" : "Belanwen");
        return Send();
    }
}
