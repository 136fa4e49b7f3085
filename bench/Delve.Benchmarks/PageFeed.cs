using System.Buffers;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>What one page is sent after a frame: the frame's records and sound sources and their diff against the last message.</summary>
internal sealed class PageFeed
{
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly UiFrameDiff _page = new();

    public List<UiRecord> Records { get; } = new();

    /// <summary>The world views of the last frame captured.</summary>
    public List<UiView> Views { get; } = new();

    /// <summary>What the page was sent of the worlds.</summary>
    public WorldFrameDiff World => _page.World;

    /// <summary>Captures the frame and writes its message; its size in bytes, 0 when nothing changed.</summary>
    public int Send(PlatformRuntime runtime)
    {
        UiFrameCapture.Capture(runtime.Ui, Records, Views);
        _buffer.ResetWrittenCount();
        return _page.Write(runtime.Times.FrameCount, Records, Views, runtime.Sounds.All, _buffer) ? _buffer.WrittenCount : 0;
    }

    /// <summary>A full snapshot of the frame, as a newly connected page gets it; its size in bytes.</summary>
    public int Snapshot(PlatformRuntime runtime)
    {
        UiFrameCapture.Capture(runtime.Ui, Records, Views);
        _buffer.ResetWrittenCount();
        new UiFrameDiff().Write(1, Records, Views, runtime.Sounds.All, _buffer);
        return _buffer.WrittenCount;
    }
}
