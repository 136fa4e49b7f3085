using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Delve.Server;

/// <summary>Values of a request object; numbers may come as JSON numbers or digit texts.</summary>
internal static class RequestReader
{
    /// <summary>
    /// The request object of a body, read whole before any handler sees it: every name and text
    /// decoded, no name twice in one object. Null with the reason when it does not read so.
    /// </summary>
    public static JsonObject? Parse(ReadOnlySpan<byte> body, out string reason)
    {
        reason = string.Empty;
        try
        {
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 16 });
            var names = new Stack<HashSet<string>>();
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        names.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.EndObject:
                        names.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var name = Decode(ref reader, out reason);
                        if (name == null)
                        {
                            return null;
                        }

                        if (!names.Peek().Add(name))
                        {
                            reason = "duplicate key " + Quoted(name);
                            return null;
                        }

                        break;
                    case JsonTokenType.String:
                        if (Decode(ref reader, out reason) == null)
                        {
                            return null;
                        }

                        break;
                }
            }

            if (JsonNode.Parse(body) is JsonObject request)
            {
                return request;
            }
        }
        catch (JsonException)
        {
        }

        reason = "not a JSON object";
        return null;
    }

    public static string Text(this JsonObject request, string key) =>
        request[key] is JsonValue value ? value.ToString() : string.Empty;

    public static long Number(this JsonObject request, string key) =>
        long.TryParse(request.Text(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>A text to be stored; one longer than the limit refuses the request, as no cut value is ever kept.</summary>
    public static string Text(this JsonObject request, string key, int maxLength)
    {
        var text = request.Text(key);
        return text.Length <= maxLength ? text : throw new RequestRefused(key + " is longer than " + maxLength.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A number to be stored, 0 when missing; one out of its field's range, or not a whole number, refuses the request.</summary>
    public static long Number(this JsonObject request, string key, FieldRange range)
    {
        if (request[key] == null)
        {
            return 0;
        }

        var text = request.Text(key);
        var digits = text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        if (digits.Length == 0 || digits.ContainsAnyExceptInRange('0', '9'))
        {
            throw new RequestRefused(key + " is not a whole number");
        }

        // More digits than any long has are out of every range, without reading them all.
        long value = digits.TrimStart('0').Length <= 18 ? long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : long.MaxValue;
        return range.Holds(value) ? value : throw new RequestRefused(key + " is outside " + range);
    }

    /// <summary>A client's name as a short ASCII JSON text, safe in a log line and a reply.</summary>
    private static string Quoted(string name)
    {
        var quoted = JsonSerializer.Serialize(name);
        return quoted.Length <= 66 ? quoted : quoted[..64] + "...";
    }

    private static string? Decode(ref Utf8JsonReader reader, out string reason)
    {
        reason = string.Empty;
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // A reader over one span never holds a value in pieces.
            reason = Utf8.IsValid(reader.ValueSpan) ? "lone surrogate escape" : "invalid UTF-8";
            return null;
        }
    }
}
