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

    private static readonly List<string> mLines = new();
    private static readonly List<string> mWriteTxt = new();

    private string outpath = string.Empty;
    private DataFolder? _folder;
    private PlatformLog? _log;

    /// <summary>The full path of the log file, empty until started.</summary>
    public string OutPath => outpath;

    protected override void OnStart()
    {
        var runtime = Runtime!;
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
            Log(logString);
            Log(stackTrace);
        }
    }

    /// <summary>Joins the texts of the objects with ", " into one error entry.</summary>
    public static void Log(params object?[] objs)
    {
        var text = string.Join(", ", objs.Select(o => o?.ToString() ?? string.Empty));
        if (mLines.Count >= MaxLines)
        {
            mLines.RemoveAt(0);
        }

        mLines.Add(text);
    }

    public static uint GetLogLines() => (uint)mLines.Count;

    public static string GetLogLinesTxt(uint idx) => idx < mLines.Count ? mLines[(int)idx] : string.Empty;

    protected override void OnFrame()
    {
        if (mWriteTxt.Count == 0 || _folder == null)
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

    /// <summary>Empties both lists (a fresh process starts with none).</summary>
    internal static void Clear()
    {
        mLines.Clear();
        mWriteTxt.Clear();
    }
}
