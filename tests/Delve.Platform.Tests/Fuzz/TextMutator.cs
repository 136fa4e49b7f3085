using System.Text;

namespace Delve.Platform.Tests.Fuzz;

/// <summary>
/// Seeded damage for the text files the readers take: bit flips, truncation, odd Unicode and
/// escapes, wrong JSON kinds, huge numbers, duplicated spans, line-end variants and broken quotes.
/// The same seed gives the same cases on every run.
/// </summary>
internal sealed class TextMutator
{
    /// <summary>Cases per file and reader; DELVE_FUZZ_CASES raises it for a longer run.</summary>
    public static int CasesPerFile(int quick) =>
        int.TryParse(Environment.GetEnvironmentVariable("DELVE_FUZZ_CASES"), out var n) && n > 0 ? n : quick;

    private static readonly string[] OddTexts =
    {
        "\ud800", "\udfff", "\ud83d\ude00", "\u0000", "\ufeff", "\ufffd", "\u202e", "\u0301", "１２", "٣",
        "\\ud800", "\\udc00x", "\\u0000", "\\", "\\n", "\\\"", "\"", "\"\"", "'", "~", ",", ",,", ";", "\t",
        "99999999999999999999", "4294967296", "-1", "-0", "1e999", "-1e999", "1e-999", "3.5e38", "NaN",
        "Infinity", "0x1F", "1_000", " 7 ", "00000000000000000000000000001", "1.", ".5", "1,5",
        "null", "true", "[]", "{}", "[[[[[[[[", "{\"a\":", "{\"a\":1,\"a\":2}", "\"x\"", "[1,2,3]",
    };

    private static readonly string[] LineEnds = { "\r\n", "\n", "\r", "\n\r", "\r\r\n", string.Empty };

    private readonly Random _random;

    public TextMutator(int seed) => _random = new Random(seed);

    /// <summary>count damaged copies of text; the first ones cut it at spread offsets.</summary>
    public IEnumerable<string> Cases(string text, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return i < count / 4 && text.Length > 0
                ? text[..(int)((long)text.Length * i / Math.Max(1, count / 4))]
                : Mutate(text);
        }
    }

    /// <summary>One to three damages on one copy.</summary>
    public string Mutate(string text)
    {
        var result = text;
        int damages = 1 + _random.Next(3);
        for (int i = 0; i < damages; i++)
        {
            result = MutateOnce(result);
        }

        return result;
    }

    private string MutateOnce(string text)
    {
        if (text.Length == 0)
        {
            return Pick(OddTexts);
        }

        int at = _random.Next(text.Length);
        switch (_random.Next(10))
        {
            case 0:
                return FlipBit(text, at);
            case 1:
                return text[..at];
            case 2:
                return text.Insert(at, Pick(OddTexts));
            case 3:
                return ReplaceToken(text, at, Pick(OddTexts));
            case 4:
                return ReplaceLineEnds(text, Pick(LineEnds));
            case 5:
                return text.Insert(at, _random.Next(2) == 0 ? "\r" : "\n");
            case 6:
                int length = Math.Min(text.Length - at, 1 + _random.Next(64));
                return text.Remove(at, length);
            case 7:
                int span = Math.Min(text.Length - at, 1 + _random.Next(200));
                return text.Insert(_random.Next(text.Length), text.Substring(at, span));
            case 8:
                return FlipUtf8Bit(text);
            default:
                return text.Insert(at, "\"");
        }
    }

    private string Pick(string[] choices) => choices[_random.Next(choices.Length)];

    private string FlipBit(string text, int at)
    {
        var chars = text.ToCharArray();
        chars[at] = (char)(chars[at] ^ (1 << _random.Next(16)));
        return new string(chars);
    }

    /// <summary>A flip in the UTF-8 bytes, decoded back the way a file read would.</summary>
    private string FlipUtf8Bit(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0)
        {
            return text;
        }

        bytes[_random.Next(bytes.Length)] ^= (byte)(1 << _random.Next(8));
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Replaces the run of letters, digits, signs and points around at.</summary>
    private static string ReplaceToken(string text, int at, string replacement)
    {
        static bool InToken(char c) => char.IsLetterOrDigit(c) || c is '-' or '+' or '.' or '_';

        int start = at;
        while (start > 0 && InToken(text[start - 1]))
        {
            start--;
        }

        int end = at;
        while (end < text.Length && InToken(text[end]))
        {
            end++;
        }

        return text[..start] + replacement + text[end..];
    }

    private static string ReplaceLineEnds(string text, string lineEnd) =>
        text.Replace("\r\n", "\u0001", StringComparison.Ordinal).Replace("\u0001", lineEnd, StringComparison.Ordinal);
}
