namespace Delve.Game;

/// <summary>
/// Reads the house-advert configuration text: entries 1 … 9, each present when its "[packetN]"
/// marker is, with its store link after "[appurlN]" and its picture after "[jpgurlN]" (or
/// "[resurlN]" with ".zip" made ".jpg"), each value running to the next carriage return.
/// </summary>
public static class HouseAdvertConfig
{
    public const int MaxEntries = 9;

    /// <summary>The (link, picture) pairs of the entries that have both, in order.</summary>
    public static List<(string Url, string Picture)> Parse(string text)
    {
        var entries = new List<(string, string)>();
        for (int n = 1; n <= MaxEntries; n++)
        {
            if (!text.Contains("[packet" + n + "]", StringComparison.Ordinal))
            {
                break;
            }

            var url = Value(text, "[appurl" + n + "]");
            if (url == null)
            {
                break;
            }

            var picture = Value(text, "[jpgurl" + n + "]") ?? Value(text, "[resurl" + n + "]")?.Replace(".zip", ".jpg", StringComparison.Ordinal) ?? string.Empty;
            if (url.Length > 0 && picture.Length > 0)
            {
                entries.Add((url, picture));
            }
        }

        return entries;
    }

    /// <summary>The text after the marker up to the next carriage return; null without the marker or the return.</summary>
    private static string? Value(string text, string marker)
    {
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        int start = at + marker.Length;
        int end = text.IndexOf('\r', start);
        return end < 0 ? null : text[start..end];
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
