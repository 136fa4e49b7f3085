namespace Delve.Platform;

/// <summary>One line of the log with its kind and the stack it was written from.</summary>
public sealed record LogEntry(LogKind Kind, string Text, string StackTrace);
