/*
 * Checks the shipped configuration and text table, partly through a DataManager and partly on the
 * raw lines of the files. The loading test runs just the first two loading steps, and the raw
 * tests need no scope because Lines reads straight from the content folder. Several of them tie
 * text ids to constants and enums of the game, so a new guide flag, for example, needs its own
 * text row.
 */
namespace Delve.Game.Tests;

public class ShippedTablesTests
{
    /// <summary>
    /// The row end that closes a file leaves an empty last element, which callers must skip or
    /// tolerate.
    /// </summary>
    private static string[] Lines(string file) =>
        File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, file)).Split("\r\n");

    [Fact]
    public void ConfigurationBadNamesAndTextsLoadWithoutErrors()
    {
        using var scope = new DataTestScope("ChineseSimplified", shippedContent: true);
        var mgr = scope.Install();

        // Two steps are enough for the configuration, the bad names and the texts; the record
        // tables are not needed here.
        mgr.UpdateLoading();
        mgr.UpdateLoading();

        Assert.Empty(scope.Errors);
        var config = mgr.GetGameConfig();
        Assert.True(config.IsValid());
        Assert.Equal(100, config._mineEmpolyWorkerMax);
        Assert.Equal(70, config._maxPlayerLevel);
        Assert.True(mgr.CheckBadName("theadmin"));
        Assert.Equal("第{0}层地牢!", mgr.GetGameText(1083, 0, string.Empty));
        Assert.NotEqual(string.Empty, mgr.GetRandomTips(0));
    }

    [Fact]
    public void EveryFileUsesCrLfRowEnds()
    {
        foreach (var file in Directory.EnumerateFiles(DataTestScope.ContentFolder, "*.csv", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            // Once the full pairs are removed, a remaining line feed must have stood without its
            // carriage return.
            Assert.DoesNotContain("\n", text.Replace("\r\n", string.Empty));
            Assert.EndsWith("\r\n", text);
        }
    }

    [Fact]
    public void TextTableIsSortedAndEveryRowHasAllFourLanguages()
    {
        var lines = Lines("gametext.csv");
        // Starting at 0 with a strict comparison rejects a repeated id, a falling one and the id
        // 0.
        uint last = 0;
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var fields = line.Split(',');
            // The id and four languages make five fields; more are allowed, but only those four
            // are checked for text.
            Assert.True(fields.Length >= 5, line);
            Assert.True(uint.TryParse(fields[0], out var id), line);
            Assert.True(id > last, "not sorted or repeated at " + line);
            last = id;
            Assert.All(fields.Skip(1).Take(4), f => Assert.False(string.IsNullOrWhiteSpace(f), line));
        }
    }

    [Fact]
    public void TheFirstPetHintNamesTheDungeonLevelThatGivesThePetNotTheHerosLevel()
    {
        // The comma in the prefix keeps an id from matching a longer one that starts with the same
        // digits. Single also fails when the row is missing or repeated.
        var fields = Lines("gametext.csv").Single(l => l.StartsWith(uiHome.TextFirstPet + ",", StringComparison.Ordinal)).Split(',');
        // The level comes from the game's own pet list, so changing it there requires rewording
        // these texts.
        uint level = GameApplication.LevelPets[0].Level;
        Assert.Contains("dungeon level " + level, fields[1], StringComparison.Ordinal);
        Assert.Contains("第" + level + "层", fields[2], StringComparison.Ordinal);
        Assert.Contains("подземелья", fields[4], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1083u)]
    [InlineData(981005u)]
    [InlineData(981006u)]
    [InlineData(991002u)]
    [InlineData(991003u)]
    [InlineData(1042016u)]
    public void NamedTextsAreShipped(uint id)
    {
        Assert.Contains(Lines("gametext.csv"), l => l.StartsWith(id + ",", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryGuideHasItsText()
    {
        var ids = Lines("gametext.csv").Select(l => l.Split(',')[0]).ToHashSet();
        foreach (eLearnFlagType bit in Enum.GetValues<eLearnFlagType>())
        {
            // Log2 turns a single-bit flag into its bit number: 1 gives text 1251000 and 8 gives
            // 1251003. The second enum counts on from 1251031, which leaves bits 0 to 30 for this
            // one.
            Assert.Contains((1251000 + System.Numerics.BitOperations.Log2((uint)bit)).ToString(), ids);
        }

        foreach (eLearnFlagEXType bit in Enum.GetValues<eLearnFlagEXType>())
        {
            Assert.Contains((1251031 + System.Numerics.BitOperations.Log2((uint)bit)).ToString(), ids);
        }
    }
}
