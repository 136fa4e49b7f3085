using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Reader of the comma-separated table texts. Rows are split at carriage returns only and
/// fields at commas only; there is no quoting. A text written with CR+LF row ends gives rows
/// that begin with the line feed, which <see cref="getData"/> drops from column 0.
/// The text is scanned once for its separators; a field becomes a string only when asked for.
/// </summary>
public sealed class CsvReader
{
    /// <summary>The one-character texts below 128, shared so that the many "0" fields cost nothing.</summary>
    private static readonly string[] ShortTexts = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private string _text = string.Empty;

    // Field i spans _fieldStart[i] up to the separator at _fieldStart[i + 1] - 1; the last entry
    // stands one past the end of the text. Row r holds fields _rowFirst[r] to _rowFirst[r + 1] - 1.
    private int[] _fieldStart = Array.Empty<int>();
    private int[] _rowFirst = Array.Empty<int>();
    private int _rowCount;
    private bool _valid;

    public CsvReader()
    {
    }

    public CsvReader(TextAsset? asset) => Initialize(asset);

    /// <summary>A reader over a table text; a null text gives a reader that is not valid.</summary>
    public static CsvReader FromText(string? text)
    {
        var reader = new CsvReader();
        reader.Initialize(text);
        return reader;
    }

    /// <summary>A reader over a built-in resource; logs path + " not found!" when there is none.</summary>
    public static CsvReader FromBuiltIn(AssetStore assets, PlatformLog log, string path)
    {
        var asset = assets.GetBuiltIn<TextAsset>(path);
        if (asset == null)
        {
            log.Error(path + " not found!");
        }

        return new CsvReader(asset);
    }

    public bool Initialize(TextAsset? asset) => Initialize(asset?.Text);

    public bool Initialize(string? text)
    {
        if (text == null)
        {
            _valid = false;
            _text = string.Empty;
            _fieldStart = Array.Empty<int>();
            _rowFirst = Array.Empty<int>();
            _rowCount = 0;
            return false;
        }

        _valid = true;
        _text = text;
        ReadOnlySpan<char> span = text;
        int rowEnds = span.Count('\r');
        int fields = span.Count(',') + rowEnds + 1;
        _rowCount = rowEnds + 1;
        _fieldStart = new int[fields + 1];
        _rowFirst = new int[_rowCount + 1];

        var (field, row) = FindSeparators(span);
        _fieldStart[field] = text.Length + 1;
        _rowFirst[row] = field;
        return true;
    }

    /// <summary>
    /// Records where every field and row begins, sixteen characters at a time where the machine
    /// compares vectors; returns the numbers of fields and rows found.
    /// </summary>
    private (int Fields, int Rows) FindSeparators(ReadOnlySpan<char> text)
    {
        var fieldStart = _fieldStart;
        var rowFirst = _rowFirst;
        int field = 1;
        int row = 1;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref ushort start = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text));
            var comma = Vector256.Create((ushort)',');
            var rowEnd = Vector256.Create((ushort)'\r');
            for (; i + Vector256<ushort>.Count <= text.Length; i += Vector256<ushort>.Count)
            {
                var chars = Vector256.LoadUnsafe(ref start, (nuint)i);
                uint rowEnds = Vector256.Equals(chars, rowEnd).ExtractMostSignificantBits();
                uint separators = Vector256.Equals(chars, comma).ExtractMostSignificantBits() | rowEnds;
                while (separators != 0)
                {
                    int bit = BitOperations.TrailingZeroCount(separators);
                    separators &= separators - 1;
                    if ((rowEnds & (1u << bit)) != 0)
                    {
                        rowFirst[row++] = field;
                    }

                    fieldStart[field++] = i + bit + 1;
                }
            }
        }

        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c == ',' || c == '\r')
            {
                if (c == '\r')
                {
                    rowFirst[row++] = field;
                }

                fieldStart[field++] = i + 1;
            }
        }

        return (field, row);
    }

    public bool isValid() => _valid;

    public int getRowCount() => _rowCount;

    public int getColCount(int rowIdx) => rowIdx >= 0 && rowIdx < _rowCount ? _rowFirst[rowIdx + 1] - _rowFirst[rowIdx] : 0;

    /// <summary>The field, or "" outside the table; column 0 without its leading line feed.</summary>
    public string getData(int nRow, int nCol)
    {
        if (!TryLocate(nRow, nCol, out int start, out int length))
        {
            return string.Empty;
        }

        return length switch
        {
            0 => string.Empty,
            1 when _text[start] < 128 => ShortTexts[_text[start]],
            _ => _text.Substring(start, length),
        };
    }

    /// <summary>The field as <see cref="getData"/> gives it, without making a string.</summary>
    internal ReadOnlySpan<char> GetSpan(int nRow, int nCol) =>
        TryLocate(nRow, nCol, out int start, out int length) ? _text.AsSpan(start, length) : ReadOnlySpan<char>.Empty;

    private bool TryLocate(int nRow, int nCol, out int start, out int length)
    {
        start = 0;
        length = 0;
        if ((uint)nRow >= (uint)_rowCount)
        {
            return false;
        }

        int first = _rowFirst[nRow];
        if ((uint)nCol >= (uint)(_rowFirst[nRow + 1] - first))
        {
            return false;
        }

        RawField(first + nCol, out start, out length);
        if (nCol == 0 && length > 0 && _text[start] == '\n')
        {
            start++;
            length--;
        }

        return true;
    }

    private void RawField(int field, out int start, out int length)
    {
        start = _fieldStart[field];
        length = _fieldStart[field + 1] - 1 - start;
    }

    /// <summary>The field under the header strName of the first row whose raw column 0 is a line feed and nId.</summary>
    public string GetDataByIdAndName(int nId, string strName)
    {
        if (_rowCount == 0)
        {
            return string.Empty;
        }

        int col = -1;
        for (int c = 0; c < _rowFirst[1]; c++)
        {
            RawField(c, out int start, out int length);
            if (_text.AsSpan(start, length).SequenceEqual(strName))
            {
                col = c;
                break;
            }
        }

        if (col < 0)
        {
            return string.Empty;
        }

        var key = "\n" + nId.ToString(CultureInfo.InvariantCulture);
        for (int row = 1; row < _rowCount; row++)
        {
            RawField(_rowFirst[row], out int start, out int length);
            if (_text.AsSpan(start, length).SequenceEqual(key))
            {
                return getData(row, col);
            }
        }

        return string.Empty;
    }

    /// <summary>The field as an unsigned 32-bit decimal; false when it does not parse (empty included).</summary>
    public bool TryGetUInt(int nRow, int nCol, out uint value) => ParseUInt(GetSpan(nRow, nCol), out value);

    /// <summary>The field as a signed 32-bit decimal; false when it does not parse (empty included).</summary>
    public bool TryGetInt(int nRow, int nCol, out int value) => ParseInt(GetSpan(nRow, nCol), out value);

    /// <summary>The field as a 32-bit float with "." as decimal point; false when it does not parse.</summary>
    public bool TryGetFloat(int nRow, int nCol, out float value) => ParseFloat(GetSpan(nRow, nCol), out value);

    /// <summary>
    /// An attribute block starting at column nCol: for each attribute i, column nCol + 2i holds the
    /// value and nCol + 2i + 1 the percentage written in percent (stored divided by 100). Stops at
    /// the first field that does not parse and returns false with its column in failedCol; the
    /// attributes read before it stay.
    /// </summary>
    public bool TryGetAttributeBlock(int nRow, int nCol, float[] values, float[] percents, out int failedCol)
    {
        int count = Math.Min(values.Length, percents.Length);
        for (int i = 0; i < count; i++)
        {
            int valueCol = nCol + (2 * i);
            if (!TryGetFloat(nRow, valueCol, out var value))
            {
                failedCol = valueCol;
                return false;
            }

            if (!TryGetFloat(nRow, valueCol + 1, out var percent))
            {
                failedCol = valueCol + 1;
                return false;
            }

            values[i] = value;
            percents[i] = percent / 100f;
        }

        failedCol = -1;
        return true;
    }

    public static bool ParseUInt(string text, out uint value) => ParseUInt(text.AsSpan(), out value);

    public static bool ParseInt(string text, out int value) => ParseInt(text.AsSpan(), out value);

    public static bool ParseFloat(string text, out float value) => ParseFloat(text.AsSpan(), out value);

    public static bool ParseUInt(ReadOnlySpan<char> text, out uint value) =>
        uint.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    public static bool ParseInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool ParseFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float & ~NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);
}
