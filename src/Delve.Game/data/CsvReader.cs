using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Reader of the comma-separated table texts. Rows are split at carriage returns only and
/// fields at commas only; there is no quoting. A text written with CR+LF row ends gives rows
/// that begin with the line feed, which <see cref="getData"/> drops from column 0.
/// </summary>
public sealed class CsvReader
{
    private string[][] _array = Array.Empty<string[]>();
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
            _array = Array.Empty<string[]>();
            return false;
        }

        _valid = true;
        var rows = text.Split('\r');
        _array = new string[rows.Length][];
        for (int i = 0; i < rows.Length; i++)
        {
            _array[i] = rows[i].Split(',');
        }

        return true;
    }

    public bool isValid() => _valid;

    public int getRowCount() => _array.Length;

    public int getColCount(int rowIdx) => rowIdx >= 0 && rowIdx < _array.Length ? _array[rowIdx].Length : 0;

    /// <summary>The field, or "" outside the table; column 0 without its leading line feed.</summary>
    public string getData(int nRow, int nCol)
    {
        if (nRow < 0 || nRow >= _array.Length || nCol < 0 || nCol >= _array[nRow].Length)
        {
            return string.Empty;
        }

        var field = _array[nRow][nCol];
        return nCol == 0 && field.Length > 0 && field[0] == '\n' ? field[1..] : field;
    }

    /// <summary>The field under the header strName of the first row whose raw column 0 is a line feed and nId.</summary>
    public string GetDataByIdAndName(int nId, string strName)
    {
        if (_array.Length == 0)
        {
            return string.Empty;
        }

        int col = Array.IndexOf(_array[0], strName);
        if (col < 0)
        {
            return string.Empty;
        }

        var key = "\n" + nId.ToString(CultureInfo.InvariantCulture);
        for (int row = 1; row < _array.Length; row++)
        {
            if (_array[row][0] == key)
            {
                return getData(row, col);
            }
        }

        return string.Empty;
    }

    /// <summary>The field as an unsigned 32-bit decimal; false when it does not parse (empty included).</summary>
    public bool TryGetUInt(int nRow, int nCol, out uint value) => ParseUInt(getData(nRow, nCol), out value);

    /// <summary>The field as a signed 32-bit decimal; false when it does not parse (empty included).</summary>
    public bool TryGetInt(int nRow, int nCol, out int value) => ParseInt(getData(nRow, nCol), out value);

    /// <summary>The field as a 32-bit float with "." as decimal point; false when it does not parse.</summary>
    public bool TryGetFloat(int nRow, int nCol, out float value) => ParseFloat(getData(nRow, nCol), out value);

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

    public static bool ParseUInt(string text, out uint value) =>
        uint.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    public static bool ParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool ParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float & ~NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);
}
