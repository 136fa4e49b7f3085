namespace Delve.Game.Tests;

/// <summary>The shipped "@gametext" rows in all four languages at once, each cell as the game shows it.</summary>
internal static class ShippedTexts
{
    /// <summary>One row: the id and its English, Simplified Chinese, Traditional Chinese and Russian texts.</summary>
    public sealed record Row(uint Id, string English, string Simplified, string Traditional, string Russian)
    {
        /// <summary>The texts in the order of the language codes' columns: English, Simplified, Traditional, Russian.</summary>
        public IReadOnlyList<string> All => new[] { English, Simplified, Traditional, Russian };
    }

    private static readonly Lazy<IReadOnlyDictionary<uint, Row>> Table = new(Read);

    public static IReadOnlyDictionary<uint, Row> Rows => Table.Value;

    public static Row Of(uint id) => Rows.TryGetValue(id, out var row) ? row : throw new KeyNotFoundException("no text " + id);

    private static IReadOnlyDictionary<uint, Row> Read()
    {
        var csv = CsvReader.FromText(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "gametext.csv")));
        var rows = new Dictionary<uint, Row>();
        for (int r = 1; r < csv.getRowCount(); r++)
        {
            if (uint.TryParse(csv.getData(r, 0), out var id))
            {
                string Cell(int c) => DataManager.CellText(csv.getData(r, c));
                rows[id] = new Row(id, Cell(1), Cell(2), Cell(3), Cell(4));
            }
        }

        return rows;
    }
}
