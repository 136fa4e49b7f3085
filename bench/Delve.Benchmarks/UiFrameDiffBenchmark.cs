using System.Buffers;
using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// The page's messages with the start window open: a full snapshot (the baseline), an idle frame's
/// diff and the diff of a frame in which the name changed. Setup prints the message sizes.
/// </summary>
[MemoryDiagnoser]
public class UiFrameDiffBenchmark
{
    private readonly List<UiRecord> _records = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly UiFrameDiff _page = new();
    private PlatformRuntime _runtime = null!;
    private UiInput _name = null!;
    private int _flip;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchGame.Start();
        var probe = new UiProbe(_runtime);
        _name = probe.Find("UI/Wnd(28)/CreateRole/Name")!.GetComponent<UiInput>()!;

        int snapshot = Send();
        int nodes = _records.Count;
        int idle = Send();
        probe.Tap("UI/Wnd(28)/CreateRole/Dice");
        int dice = Send();
        probe.Tap("UI/Wnd(28)/CreateRole/Create");
        _runtime.RunFrame(1f / 30f);
        int create = Send();
        // Back to the create panel of a new hero for the measured frames.
        DataManager.Instance!.GetUserData()!.GetPlayer()._uNewFlag = 0;
        uiManager.Instance!.ShowWnd(eUIGameWndType.eUICreatePlayerType);
        Send();
        Console.WriteLine($"// start window: snapshot {snapshot} B ({nodes} nodes), idle frame {idle} B, diff after the dice {dice} B, after create {create} B");
        _runtime.App.TargetFrameRate = 30;
    }

    private int Send()
    {
        UiFrameCapture.Capture(_runtime.Ui, _records);
        _buffer.ResetWrittenCount();
        return _page.Write(_runtime.Times.FrameCount, _records, _buffer) ? _buffer.WrittenCount : 0;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_runtime.Data.Root, recursive: true);

    [Benchmark(Baseline = true)]
    public int Snapshot()
    {
        UiFrameCapture.Capture(_runtime.Ui, _records);
        _buffer.ResetWrittenCount();
        new UiFrameDiff().Write(1, _records, _buffer);
        return _buffer.WrittenCount;
    }

    [Benchmark]
    public int IdleFrameDiff() => Send();

    [Benchmark]
    public int ChangedFrameDiff()
    {
        _name.text = (_flip ^= 1) == 0 ? "Arandor" : "Belanwen";
        return Send();
    }
}
