/*
 * Covers OutLog, which writes log lines to a file and keeps errors with their stacks in a ring
 * read by index. The constructor makes a runtime, a context and settings but no writer, so a test
 * can prepare the file before Start adds the OutLog component and runs one frame. Lines then wait
 * for the next frame to reach the file, while ring entries can be read at once.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class OutLogTests : IDisposable
{
    private readonly PlatformRuntime _runtime;
    private readonly GameContext _context;

    public OutLogTests()
    {
        _runtime = PlatformRuntime.CreateHeadless(DataTestScope.ContentFolder);
        _context = GameBootstrap.CreateContext(_runtime);
        GameSettings.Load(_runtime);
    }

    public void Dispose()
    {
        foreach (var node in _runtime.Scene.Roots.ToArray())
        {
            _runtime.Destroy(node);
        }

        _context.Dispose();
        _runtime.Dispose();
    }

    private void Start()
    {
        _runtime.Scene.CreateNode("log").AddComponent<OutLog>();
        _runtime.RunFrame(1f / 30f);
    }

    private string[] FileLines() =>
        File.ReadAllText(_runtime.Data.PathOf(OutLog.FileName)).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void EachStartEmptiesTheFileAndLinesAreWrittenInTheNextFrame()
    {
        _runtime.Data.WriteText(OutLog.FileName, "old run\n");
        Start();
        _runtime.Log.Message("first");
        _runtime.Log.Message("first");
        Assert.DoesNotContain("first", FileLines());

        _runtime.RunFrame(1f / 30f);

        var lines = FileLines();
        // The line of the old run is gone, and the two equal messages are both kept, not merged.
        Assert.Equal(new[] { GameSettings.Instance.Log.StartLine, "first", "first" }, lines);
        Assert.NotEmpty(lines[0]);
        Assert.Equal(0u, OutLog.GetLogLines());
    }

    [Fact]
    public void AWarningGoesToTheFileOnlyAndAnErrorAlsoToTheRingWithItsStack()
    {
        Start();

        _runtime.Log.Warning("careful");
        _runtime.Log.Write(LogKind.Error, "broken", "at Somewhere()");
        _runtime.Log.Write(LogKind.Assertion, "asserted", "at Elsewhere()");
        _runtime.RunFrame(1f / 30f);

        // Only the error counts here, as text plus stack; the assertion reaches the file but not
        // the ring.
        Assert.Equal(2u, OutLog.GetLogLines());
        Assert.Equal("broken", OutLog.GetLogLinesTxt(0));
        Assert.Equal("at Somewhere()", OutLog.GetLogLinesTxt(1));
        Assert.Equal(string.Empty, OutLog.GetLogLinesTxt(2));
        var lines = FileLines();
        Assert.Equal(new[] { "careful", "broken", "asserted" }, lines[1..]);
    }

    [Fact]
    public void TheRingKeepsTheLast31EntriesSoTheFirstErrorKeepsOnlyItsStack()
    {
        Start();

        // 16 exceptions make 32 entries, one more than the ring holds, so "error 1" drops out. Its
        // stack moves to index 0 and the last pair sits at 29 and 30.
        for (int i = 1; i <= 16; i++)
        {
            _runtime.Log.Write(LogKind.Exception, "error " + i, "stack " + i);
        }

        Assert.Equal(31u, OutLog.GetLogLines());
        Assert.Equal("stack 1", OutLog.GetLogLinesTxt(0));
        Assert.Equal("error 16", OutLog.GetLogLinesTxt(29));
        Assert.Equal("stack 16", OutLog.GetLogLinesTxt(30));
        Assert.Equal(string.Empty, OutLog.GetLogLinesTxt(31));
    }

    [Fact]
    public void LogJoinsItsObjectsWithCommas()
    {
        // No writer is started: Log fills the ring without one, and a null becomes an empty piece
        // between commas.
        OutLog.Log("a", 2, null, "d");

        Assert.Equal("a, 2, , d", OutLog.GetLogLinesTxt(0));
    }

    [Fact]
    public void ALineThatCannotBeWrittenIsDroppedWithoutGrowingTheQueue()
    {
        Start();
        var path = _runtime.Data.PathOf(OutLog.FileName);
        File.Delete(path);
        Directory.CreateDirectory(path); // the log file's place is taken by a folder

        _runtime.Log.Message("lost");
        _runtime.RunFrame(1f / 30f);
        Directory.Delete(path);
        // The path is free again and nothing new was logged, so a file appearing now would mean
        // the failed line had been kept for a retry.
        _runtime.RunFrame(1f / 30f);

        Assert.False(File.Exists(path));
        _runtime.Log.Message("kept");
        _runtime.RunFrame(1f / 30f);
        Assert.Equal(new[] { "kept" }, FileLines());
    }

    [Fact]
    public void ADestroyedLogWriterStopsListening()
    {
        Start();
        _runtime.Destroy(_runtime.Scene.Roots[0]);

        _runtime.Log.Error("after");

        Assert.Equal(0u, OutLog.GetLogLines());
    }
}
