namespace Delve.Platform;

/// <summary>A saved object file that is missing, damaged, of another kind or lacks a value.</summary>
public sealed class SavedObjectException : Exception
{
    public SavedObjectException(string message)
        : base(message)
    {
    }

    public SavedObjectException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
