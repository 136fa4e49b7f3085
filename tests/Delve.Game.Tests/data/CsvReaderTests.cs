/*
 * Pins down how CsvReader cuts text into rows and fields, answers outside the table, looks up by
 * id and header, and parses numbers. Rows end at carriage returns alone, and column 0 drops one
 * leading line feed, which is what makes CRLF files read as expected. The last test checks that
 * rule against plain string splitting over edge cases and mutated content tables.
 */
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

public class CsvReaderTests
{
    [Fact]
    public void CrLfTextSplitsAtCarriageReturnsAndColumnZeroDropsTheLineFeed()
    {
        // Splitting at each carriage return gives four rows: "id,name", "\n7,seven,", "\n8," and
        // "\n". The final line ending therefore adds a row whose column 0 is empty, and a trailing
        // comma adds an empty column.
        var csv = CsvReader.FromText("id,name\r\n7,seven,\r\n8,\r\n");

        Assert.True(csv.isValid());
        Assert.Equal(4, csv.getRowCount());
        Assert.Equal("7", csv.getData(1, 0));
        Assert.Equal("seven", csv.getData(1, 1));
        Assert.Equal(string.Empty, csv.getData(1, 2));
        Assert.Equal(3, csv.getColCount(1));
        Assert.Equal("8", csv.getData(2, 0));
        Assert.Equal(string.Empty, csv.getData(3, 0));
        Assert.Equal("name", csv.getData(0, 1));
    }

    [Fact]
    public void LineFeedsOnlyMakeOneRowAndOtherColumnsKeepTheirLineFeed()
    {
        // Without a carriage return this is one row of three fields: "a", "b\nc" and "d\ne".
        var single = CsvReader.FromText("a,b\nc,d\ne");
        Assert.Equal(1, single.getRowCount());
        Assert.Equal("b\nc", single.getData(0, 1));

        // Row 1 is "\n,\ny": column 0 loses its line feed and becomes empty, column 1 keeps its
        // own.
        var twoRows = CsvReader.FromText("x\r\n,\ny");
        Assert.Equal(string.Empty, twoRows.getData(1, 0));
        Assert.Equal("\ny", twoRows.getData(1, 1));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    [InlineData(1, 5)]
    public void OutsideTheTableIsEmpty(int row, int col)
    {
        // The rows differ in length, two fields and then one, so (1, 5) lies past the end of an
        // existing row and (2, 0) past the last row.
        var csv = CsvReader.FromText("a,b\r\nc");
        Assert.Equal(string.Empty, csv.getData(row, col));
    }

    [Fact]
    public void NullTextIsNotValid()
    {
        var csv = new CsvReader();
        Assert.False(csv.Initialize((string?)null));
        Assert.False(csv.isValid());
        Assert.Equal(0, csv.getRowCount());
        Assert.Equal(0, csv.getColCount(0));
    }

    [Fact]
    public void LookupByIdAndHeaderName()
    {
        var csv = CsvReader.FromText("id,hp,name\r\n3,10,rat\r\n4,20,bat");
        Assert.Equal("bat", csv.GetDataByIdAndName(4, "name"));
        // An unknown id and an unknown header both give an empty string, not an exception.
        Assert.Equal(string.Empty, csv.GetDataByIdAndName(5, "name"));
        Assert.Equal(string.Empty, csv.GetDataByIdAndName(3, "mp"));
    }

    [Theory]
    [InlineData("12", true, 12u)]
    [InlineData("4294967295", true, uint.MaxValue)]
    [InlineData("", false, 0u)]
    [InlineData("-1", false, 0u)]
    [InlineData("1.5", false, 0u)]
    [InlineData("x", false, 0u)]
    public void UnsignedValues(string text, bool ok, uint expected)
    {
        Assert.Equal(ok, CsvReader.ParseUInt(text, out var value));
        // The out value is compared on success alone; what a failed parse leaves there is not part
        // of the contract tested here.
        if (ok)
        {
            Assert.Equal(expected, value);
        }
    }

    [Theory]
    [InlineData("0.1", true, 0.1f)]
    [InlineData("-2", true, -2f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("1e3", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("", false, 0f)]
    public void FloatValuesUseThePoint(string text, bool ok, float expected)
    {
        Assert.Equal(ok, CsvReader.ParseFloat(text, out var value));
        if (ok)
        {
            Assert.Equal(expected, value);
        }
    }

    [Fact]
    public void AttributeBlockReadsValuePercentPairsAndStopsAtABadField()
    {
        // From column 1 the pairs are (1.5, 50), (2, 0) and (3, 200); percents are stored as
        // fractions, so 50 becomes 0.5 and 200 becomes 2.
        var csv = CsvReader.FromText("h\r\n9,1.5,50,2,0,3,200");
        var values = new float[3];
        var percents = new float[3];

        Assert.True(csv.TryGetAttributeBlock(1, 1, values, percents, out var none));
        Assert.Equal(-1, none);
        Assert.Equal(new[] { 1.5f, 2f, 3f }, values);
        Assert.Equal(new[] { 0.5f, 0f, 2f }, percents);

        // The pair (4, 10) is stored. The second pair has its value 5 in column 3 but no percent
        // in column 4, so column 4 is reported and the 5 is not stored.
        var shortRow = CsvReader.FromText("h\r\n9,4,10,5");
        var v = new float[3];
        var p = new float[3];
        Assert.False(shortRow.TryGetAttributeBlock(1, 1, v, p, out var failedCol));
        Assert.Equal(4, failedCol);
        Assert.Equal(new[] { 4f, 0f, 0f }, v);
        Assert.Equal(0.1f, p[0]);
    }

    [Fact]
    public void EveryFieldIsWhatSplittingAtCarriageReturnsThenCommasGives()
    {
        var texts = new List<string> { string.Empty, ",", "\r", "\r\n", "\n", ",\r,", "\n\r\n,\n", "a\r\r\nb,,\r" };
        var mutator = new TextMutator(seed: 105);
        foreach (var file in new[] { "item.csv", "config.csv", "gametext.csv" })
        {
            texts.AddRange(mutator.Cases(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, file)), 40));
        }

        foreach (var text in texts)
        {
            var expected = text.Split('\r').Select(row => row.Split(',')).ToArray();
            var csv = CsvReader.FromText(text);

            Assert.Equal(expected.Length, csv.getRowCount());
            // Both loops run from one before the table to one past it, so the bounds are checked
            // on each side of each row.
            for (int r = -1; r <= expected.Length; r++)
            {
                var fields = r >= 0 && r < expected.Length ? expected[r] : Array.Empty<string>();
                Assert.Equal(fields.Length, csv.getColCount(r));
                for (int c = -1; c <= fields.Length; c++)
                {
                    var field = c >= 0 && c < fields.Length ? fields[c] : string.Empty;
                    // One line feed is dropped, and in column 0 alone: a field "\n\nx" there would
                    // read as "\nx".
                    Assert.Equal(c == 0 && field.StartsWith('\n') ? field[1..] : field, csv.getData(r, c));
                }
            }
        }
    }
}
