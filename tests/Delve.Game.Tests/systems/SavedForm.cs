namespace Delve.Game.Tests;

/// <summary>A record's saved text, and a fresh record read back from a text.</summary>
internal static class SavedForm
{
    public static string Pack(Action<JsonRecordWriter> pack)
    {
        using var writer = new JsonRecordWriter();
        pack(writer);
        return writer.ToJsonText();
    }

    public static T Unpack<T>(string text, Action<T, JsonRecord> unpack)
        where T : new()
    {
        using var record = JsonRecord.Parse(text);
        var into = new T();
        unpack(into, record);
        return into;
    }
}
