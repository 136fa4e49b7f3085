namespace Delve.Game;

/// <summary>
/// One data row of a record table being read. Every getter parses its field; the first field that
/// does not parse (an empty or missing one included) clears <see cref="Ok"/>, and the loader then
/// stops without keeping the record.
/// </summary>
internal sealed class RecordRow
{
    private readonly CsvReader _reader;

    public RecordRow(CsvReader reader, int row)
    {
        _reader = reader;
        Row = row;
    }

    public int Row { get; }

    /// <summary>False once a field did not parse.</summary>
    public bool Ok { get; private set; } = true;

    /// <summary>The column of the first field that did not parse, or -1.</summary>
    public int FailedColumn { get; private set; } = -1;

    private void Fail(int col)
    {
        if (Ok)
        {
            FailedColumn = col;
        }

        Ok = false;
    }

    public uint U(int col)
    {
        if (Ok && _reader.TryGetUInt(Row, col, out var value))
        {
            return value;
        }

        Fail(col);
        return 0;
    }

    public int I(int col)
    {
        if (Ok && _reader.TryGetInt(Row, col, out var value))
        {
            return value;
        }

        Fail(col);
        return 0;
    }

    public float F(int col)
    {
        if (Ok && _reader.TryGetFloat(Row, col, out var value))
        {
            return value;
        }

        Fail(col);
        return 0f;
    }

    /// <summary>A float written in percent, stored as a fraction.</summary>
    public float Percent(int col) => F(col) / 100f;

    /// <summary>A uint cell where any value other than 0 means true.</summary>
    public bool Flag(int col) => U(col) != 0;

    /// <summary>The field exactly as split; a missing field is the empty text.</summary>
    public string Text(int col) => _reader.getData(Row, col);

    /// <summary>An attribute block of 58 columns from col: values as written, percents divided by 100.</summary>
    public RoleAttr Attr(int col)
    {
        var attr = new RoleAttr();
        if (Ok && !_reader.TryGetAttributeBlock(Row, col, attr._arrAttrVal, attr._arrAttrPercent, out var failedCol))
        {
            Fail(failedCol);
        }

        return attr;
    }
}
