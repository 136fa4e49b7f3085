/*
 * Keeps the shipped text table in step with the RandomNameTexts generator and checks the generated
 * names against the game's own name rules. The first test merges freshly generated rows into the
 * shipped table and expects no difference; in write mode it stores the merged table instead and
 * asserts nothing.
 */
namespace Delve.Game.Tests;

public class RandomNameTextsTests
{
    [Fact]
    public void TheShippedRandomNamesAreTheGeneratedOnesAndFillTheThreeRanges()
    {
        var shipped = Path.Combine(DataTestScope.ContentFolder, "gametext.csv");
        var table = File.ReadAllText(shipped);
        var merged = RandomNameTexts.Merge(table);
        if (Environment.GetEnvironmentVariable("DELVE_WRITE_NAMES") == "1")
        {
            File.WriteAllText(RepositoryFiles.Path("content/gametext.csv"), merged);
            return;
        }

        Assert.Equal(merged, table);
        var ids = table.Split("\r\n").Skip(1).Where(l => l.Length > 0).Select(l => uint.Parse(l[..l.IndexOf(',')])).Where(RandomNameTexts.IsNameId).ToList();
        // Equality alone would also hold if the generator made too few rows, so the count is
        // checked separately.
        Assert.Equal(RandomNames.FamilyCount + RandomNames.GivenCount + RandomNames.SingleCount, ids.Count);
    }

    [Fact]
    public void EveryGeneratedNamePassesTheNameRulesInEveryLanguage()
    {
        var bad = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "badname.csv")).Split("\r\n").Skip(1).Where(l => l.Length > 0).ToList();
        foreach (var row in RandomNameTexts.Rows())
        {
            foreach (var name in row.Split(',').Skip(1))
            {
                Assert.True(uiCreatePlayer.IsNameAccepted(name, null), row);
                // The bad-name match is by substring, so a forbidden word formed across two
                // syllables fails too.
                Assert.DoesNotContain(bad, b => name.Contains(b, StringComparison.Ordinal));
                Assert.InRange(name.Length, 1, 12);
            }
        }
    }
}
