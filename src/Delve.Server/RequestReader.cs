using System.Globalization;
using System.Text.Json.Nodes;

namespace Delve.Server;

/// <summary>Values of a request object; numbers may come as JSON numbers or digit texts.</summary>
internal static class RequestReader
{
    public static string Text(this JsonObject request, string key) =>
        request[key] is JsonValue value ? value.ToString() : string.Empty;

    public static long Number(this JsonObject request, string key) =>
        long.TryParse(request.Text(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>A text cut to a length, so a request cannot grow a row without bound.</summary>
    public static string Text(this JsonObject request, string key, int maxLength)
    {
        var text = request.Text(key);
        return text.Length <= maxLength ? text : text[..maxLength];
    }
}
