namespace Delve.Platform;

/// <summary>The kind of a log line.</summary>
public enum LogKind
{
    Error,
    Assertion,
    Warning,
    Message,
    Exception,
}
