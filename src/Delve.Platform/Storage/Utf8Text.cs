using System.Text;

namespace Delve.Platform;

/// <summary>UTF-8 file bytes as text: a leading byte-order mark dropped, bad bytes read as U+FFFD.</summary>
internal static class Utf8Text
{
    private static readonly UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Decode(byte[] bytes) => Decode(bytes, out _);

    /// <summary>The same, telling whether every byte read as UTF-8.</summary>
    public static string Decode(byte[] bytes, out bool clean)
    {
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        var span = bytes.AsSpan();
        span = span.StartsWith(mark) ? span[mark.Length..] : span;
        try
        {
            clean = true;
            return Strict.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            clean = false;
            return Lenient.GetString(span);
        }
    }
}
