using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Copies every log line to "/outLog.txt" in the data folder (emptied at each start, written
/// once per frame) and keeps the most recent error entries for the log report.
/// </summary>
public class OutLog : NodeComponent
{
    public const string FileName = "/outLog.txt";

    /// <summary>Most error entries kept; the oldest goes first.</summary>
    public const int MaxLines = 31;

    private string outpath = string.Empty;
    private GameContext? _context;
    private DataFolder? _folder;
    private PlatformLog? _log;

    /// <summary>The recent error entries of the game in force; a throwaway list outside every game.</summary>
    private static List<string> mLines => GameContext.Current?.LogLines ?? new List<string>();

    /// <summary>The lines waiting for this writer's next frame: those of its own game.</summary>
    private List<string> mWriteTxt => (_context ?? GameContext.Require("OutLog")).LogQueue;

    /// <summary>The full path of the log file, empty until started.</summary>
    public string OutPath => outpath;

    protected override void OnCreated() => _context = GameContext.Current;

    protected override void OnStart()
    {
        var runtime = Runtime!;
        _context ??= GameContext.Require("OutLog");
        _folder = runtime.Data;
        outpath = _folder.PathOf(FileName);
        try
        {
            _folder.Delete(FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file stays; new lines are appended to it or dropped.
        }

        _log = runtime.Log;
        _log.Subscribe(OnLogEntry);
        _log.Message(GameSettings.Instance.Log.StartLine);
    }

    protected override void OnDestroyed()
    {
        _log?.Unsubscribe(OnLogEntry);
        _log = null;
    }

    private void OnLogEntry(LogEntry entry) => HandleLog(entry.Text, entry.StackTrace, entry.Kind);

    public void HandleLog(string logString, string stackTrace, LogKind type)
    {
        mWriteTxt.Add(logString);
        if (type is LogKind.Error or LogKind.Exception)
        {
            // The entries go to this writer's game, whichever flow wrote the line.
            var lines = _context!.LogLines;
            AddEntry(lines, logString);
            AddEntry(lines, stackTrace);
        }
    }

    /// <summary>Joins the texts of the objects with ", " into one error entry.</summary>
    public static void Log(params object?[] objs)
    {
        AddEntry(mLines, string.Join(", ", objs.Select(o => o?.ToString() ?? string.Empty)));
    }

    private static void AddEntry(List<string> lines, string text)
    {
        if (lines.Count >= MaxLines)
        {
            lines.RemoveAt(0);
        }

        lines.Add(text);
    }

    public static uint GetLogLines() => (uint)mLines.Count;

    public static string GetLogLinesTxt(uint idx) => idx < mLines.Count ? mLines[(int)idx] : string.Empty;

    protected override void OnFrame()
    {
        if (_folder == null || mWriteTxt.Count == 0)
        {
            return;
        }

        foreach (var line in mWriteTxt.ToArray())
        {
            try
            {
                _folder.AppendLine(FileName, line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // Dropped: logging the failure would only feed the queue again.
            }

            mWriteTxt.Remove(line);
        }
    }
}
