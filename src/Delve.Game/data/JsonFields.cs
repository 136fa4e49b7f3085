using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>
/// Reads members of saved JSON records by the text form of their value, so a number stored as
/// digits in a string reads the same as the number. A missing member or one that does not parse
/// as the asked type throws <see cref="JsonRecordException"/>.
/// </summary>
public static class JsonFields
{
    private static readonly JsonDocumentOptions StrictDocument = new() { AllowDuplicateProperties = false };

    /// <summary>Parses a whole text as a JSON object; anything else throws <see cref="JsonRecordException"/>.</summary>
    public static JsonObject ParseObject(string text)
    {
        try
        {
            // A member named twice is refused here; otherwise it would throw on first access instead.
            return JsonNode.Parse(text, documentOptions: StrictDocument) as JsonObject ?? throw new JsonRecordException("the text is not a JSON object");
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException("the text is not JSON: " + ex.Message, ex);
        }
    }

    public static bool Has(JsonObject data, string key) => data.ContainsKey(key);

    /// <summary>The text form of a member: a string's own text, else the JSON text of the value.</summary>
    public static string TextOf(JsonObject data, string key)
    {
        if (!data.TryGetPropertyValue(key, out var node))
        {
            throw new JsonRecordException($"member '{key}' is missing");
        }

        if (node == null)
        {
            return "null";
        }

        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
        {
            return value.GetValue<string>();
        }

        return node.ToJsonString();
    }

    public static uint ReadUInt(JsonObject data, string key) =>
        uint.TryParse(TextOf(data, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw NotA(key, "unsigned number");

    public static int ReadInt(JsonObject data, string key) =>
        int.TryParse(TextOf(data, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw NotA(key, "signed number");

    public static float ReadFloat(JsonObject data, string key) =>
        float.TryParse(TextOf(data, key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw NotA(key, "number");

    public static double ReadDouble(JsonObject data, string key) =>
        double.TryParse(TextOf(data, key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw NotA(key, "number");

    public static string ReadText(JsonObject data, string key) => TextOf(data, key);

    /// <summary>A nested record; a missing member or one that is not an object throws.</summary>
    public static JsonObject ReadObject(JsonObject data, string key) =>
        data.TryGetPropertyValue(key, out var node) && node is JsonObject inner ? inner : throw NotA(key, "object");

    private static JsonRecordException NotA(string key, string what) =>
        new JsonRecordException($"member '{key}' is missing or not a {what}");
}
