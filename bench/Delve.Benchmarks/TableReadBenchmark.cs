using BenchmarkDotNet.Attributes;
using Delve.Game;
using nietras.SeparatedValues;

namespace Delve.Benchmarks;

/// <summary>
/// The shipped tables read cell by cell as text: the game's table reader against Sep on the same
/// texts (comma-separated, no quoting, no header handling).
/// </summary>
[MemoryDiagnoser]
public class TableReadBenchmark
{
    private string[] _texts = Array.Empty<string>();

    /// <summary>"all" for every shipped table, or one table's file name.</summary>
    [Params("all", "item")]
    public string Table { get; set; } = "all";

    [GlobalSetup]
    public void Setup()
    {
        var files = Directory.GetFiles(ContentFolder.Find(), "*.csv").Order(StringComparer.Ordinal);
        _texts = files
            .Where(f => Table == "all" || Path.GetFileNameWithoutExtension(f) == Table)
            .Select(File.ReadAllText)
            .ToArray();
    }

    [Benchmark(Baseline = true)]
    public long Sep()
    {
        long length = 0;
        foreach (var text in _texts)
        {
            using var reader = nietras.SeparatedValues.Sep.New(',').Reader(o => o with { HasHeader = false, DisableColCountCheck = true, DisableQuotesParsing = true }).FromText(text);
            foreach (var row in reader)
            {
                for (int c = 0; c < row.ColCount; c++)
                {
                    length += row[c].ToString().Length;
                }
            }
        }

        return length;
    }

    [Benchmark]
    public long CsvReader()
    {
        long length = 0;
        foreach (var text in _texts)
        {
            var reader = Game.CsvReader.FromText(text);
            int rows = reader.getRowCount();
            for (int r = 0; r < rows; r++)
            {
                int cols = reader.getColCount(r);
                for (int c = 0; c < cols; c++)
                {
                    length += reader.getData(r, c).Length;
                }
            }
        }

        return length;
    }
}
