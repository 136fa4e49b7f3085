using System.Text;

namespace Delve.Platform;

/// <summary>UTF-8 file bytes as text: a leading byte-order mark dropped, bad bytes read as U+FFFD.</summary>
internal static class Utf8Text
{
    private static readonly UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        var span = bytes.AsSpan();
        return Lenient.GetString(span.StartsWith(mark) ? span[mark.Length..] : span);
    }
}
