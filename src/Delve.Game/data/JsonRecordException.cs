namespace Delve.Game;

/// <summary>A saved JSON record that lacks a required member or holds a value of the wrong type.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message)
        : base(message)
    {
    }

    public JsonRecordException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
