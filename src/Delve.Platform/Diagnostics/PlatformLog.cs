using System.Diagnostics;

namespace Delve.Platform;

/// <summary>
/// The process log. Every line goes to each subscriber in the order they subscribed.
/// A subscriber that throws is dropped from that delivery and never breaks the writer.
/// </summary>
public sealed class PlatformLog
{
    private readonly List<Action<LogEntry>> _subscribers = new();
    private bool _delivering;

    public void Subscribe(Action<LogEntry> subscriber) => _subscribers.Add(subscriber);

    public void Unsubscribe(Action<LogEntry> subscriber) => _subscribers.Remove(subscriber);

    public void Message(string text) => Write(LogKind.Message, text);

    public void Warning(string text) => Write(LogKind.Warning, text);

    public void Error(string text) => Write(LogKind.Error, text);

    public void Assertion(string text) => Write(LogKind.Assertion, text);

    public void Exception(Exception ex) =>
        Write(LogKind.Exception, ex.GetType().Name + ": " + ex.Message, ex.StackTrace ?? string.Empty);

    public void Write(LogKind kind, string text) => Write(kind, text, CurrentStack());

    public void Write(LogKind kind, string text, string stackTrace)
    {
        var entry = new LogEntry(kind, text, stackTrace);
        if (_delivering)
        {
            // A subscriber that logs while being told about a line would recurse forever.
            return;
        }

        _delivering = true;
        try
        {
            foreach (var subscriber in _subscribers.ToArray())
            {
                try
                {
                    subscriber(entry);
                }
                catch (System.Exception)
                {
                    // A broken listener must not take the writer down with it.
                }
            }
        }
        finally
        {
            _delivering = false;
        }
    }

    private static string CurrentStack()
    {
        var trace = new StackTrace(2, false);
        return trace.ToString();
    }
}
