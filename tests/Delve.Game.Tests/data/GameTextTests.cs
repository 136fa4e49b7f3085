/*
 * Checks how the data manager picks a language, loads that language's column of the text table and
 * looks texts up by id, and how it refuses names by fragment. Tables are put into a DataTestScope
 * as CSV text, and scope.Install then gives the manager under test. The language code is settled
 * at install, so a stored choice must be set before it. UpdateLoading advances the loading one
 * step per call, the name fragments first and the texts second, while some tests call the loaders
 * directly.
 */
namespace Delve.Game.Tests;

public class GameTextTests
{
    /// <summary>
    /// The rows cover the edge cases: escapes in row 2 and a later duplicate of it, a zero and a
    /// blank id, an id above 100, and a row 4 filled in column 7 alone. Code 0 reads column 2, code
    /// 1 column 1, code 2 column 3 and code 3 column 4.
    /// </summary>
    private const string Texts =
        "id,en,zhs,zht,ru,,,extra\r\n" +
        "1,tip one,提示一,提示一t,совет\r\n" +
        "2,a~b\\nc,zh2,zt2,ru2\r\n" +
        "0,zero,zero,zero,zero\r\n" +
        ",empty,empty,empty,empty\r\n" +
        "150,big,big,big,big\r\n" +
        "4,,,,,,,seventh\r\n" +
        "2,again,again,again,again\r\n";

    /// <summary>
    /// Traditional Chinese is chosen for the name ChineseTraditional; zh-TW gives 0 like the other
    /// Chinese names, and an unknown name falls back to English, 1.
    /// </summary>
    [Theory]
    [InlineData("ChineseTraditional", 2u)]
    [InlineData("ChineseSimplified", 0u)]
    [InlineData("Chinese", 0u)]
    [InlineData("chinese", 0u)]
    [InlineData("zh", 0u)]
    [InlineData("CN", 0u)]
    [InlineData("zh-TW", 0u)]
    [InlineData("Russian", 3u)]
    [InlineData("russian", 3u)]
    [InlineData("English", 1u)]
    [InlineData("French", 1u)]
    [InlineData("Unknown", 1u)]
    public void SystemLanguageDecidesWithoutAStoredChoice(string systemLanguage, uint expected)
    {
        using var scope = new DataTestScope(systemLanguage);
        var mgr = scope.Install();

        Assert.Equal(expected, mgr.GetLanguageCode());
    }

    [Fact]
    public void StoredChoiceWinsAndIsFixedAtInstall()
    {
        using var scope = new DataTestScope("Russian");
        scope.Runtime.Preferences.SetInt("LanguageCode", 1);
        var mgr = scope.Install();
        Assert.Equal(1u, mgr.GetLanguageCode());

        scope.Runtime.Preferences.SetInt("LanguageCode", 2);
        Assert.Equal(1u, mgr.GetLanguageCode());

        mgr.SaveLanguageCode(0);
        Assert.Equal(0u, mgr.GetLanguageCode());
        // Reload drops values that were not saved, so finding 0 here shows that SaveLanguageCode
        // wrote to the store itself. The default of -1 tells a stored 0 from a missing key.
        scope.Runtime.Preferences.Reload();
        Assert.Equal(0, scope.Runtime.Preferences.GetInt("LanguageCode", -1));
    }

    [Theory]
    [InlineData(0, "提示一", false)]
    [InlineData(1, "tip one", false)]
    [InlineData(2, "提示一t", true)]
    [InlineData(3, "совет", true)]
    public void StepOneSwitchesFontsForLanguagesAboveOneAndLoadsTheirColumn(int code, string tipOne, bool arial)
    {
        using var scope = new DataTestScope();
        scope.Runtime.Preferences.SetInt("LanguageCode", code);
        scope.Tables["@gametext"] = Texts;
        var mgr = scope.Install();

        // The first step leaves fonts and texts alone, so the lookup still returns the caller's
        // default.
        mgr.UpdateLoading();
        Assert.Equal(0, scope.FontSwitches);
        Assert.Equal("默认", mgr.GetGameText(1, (uint)code, "默认"));
        mgr.UpdateLoading();

        Assert.Equal(arial ? 1 : 0, scope.FontSwitches);
        Assert.DoesNotContain("LoadGameText failed!", scope.Errors);
        Assert.Equal(tipOne, mgr.GetGameText(1, (uint)code, "默认"));
    }

    [Fact]
    public void LookupReplacesEscapesTakesTheFirstRowAndIgnoresTheLanguageArgument()
    {
        using var scope = new DataTestScope();
        scope.Tables["@gametext"] = Texts;
        var mgr = scope.Install();
        Assert.True(mgr.LoadGameText());

        // In the table a tilde stands for a comma and backslash-n for a line break. The later row
        // with id 2 does not replace this one.
        Assert.Equal("a,b\nc", mgr.GetGameText(2, 1, "x"));
        Assert.Equal("a,b\nc", mgr.GetGameText(2, 3, "x"));
        // Row 4 exists but its English column is blank, which gives an empty text and not the
        // default.
        Assert.Equal(string.Empty, mgr.GetGameText(4, 1, "x"));
        Assert.Equal("x", mgr.GetGameText(0, 1, "x"));
        Assert.Equal("x", mgr.GetGameText(99, 1, "x"));
        Assert.Equal("第{0}层地牢!", mgr.GetGameText((uint)eGameTxtIDS.eGTDTipMapLevel, 1, "第{0}层地牢!"));
    }

    [Fact]
    public void StoredCodeAboveThreeReadsThatColumn()
    {
        using var scope = new DataTestScope();
        scope.Runtime.Preferences.SetInt("LanguageCode", 7);
        scope.Tables["@gametext"] = Texts;
        var mgr = scope.Install();
        mgr.LoadGameText();

        // Above 3 the code is itself the column number. Row 1 ends at column 4, so its text there
        // is empty.
        Assert.Equal("seventh", mgr.GetGameText(4, 7, "x"));
        Assert.Equal(string.Empty, mgr.GetGameText(1, 7, "x"));
    }

    [Fact]
    public void MissingTableKeepsDefaultsAndBadIdKeepsEarlierRows()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        mgr.UpdateLoading();
        mgr.UpdateLoading();
        Assert.Contains("LoadGameText failed!", scope.Errors);
        Assert.Equal("默认", mgr.GetGameText(1, 1, "默认"));
        Assert.Equal(string.Empty, mgr.GetRandomTips(1));

        scope.Tables["@gametext"] = "h\r\n5,five\r\nx,bad\r\n6,six\r\n";
        Assert.False(mgr.LoadGameText());
        // The header counts as row 0, so "x" stands in row 2.
        Assert.Equal("Table row 2, column 0: 'x' does not parse; the rows from here on are not read.", Assert.Single(scope.Warnings));
        Assert.Equal("five", mgr.GetGameText(5, 1, "d"));
        Assert.Equal("d", mgr.GetGameText(6, 1, "d"));
    }

    [Fact]
    public void TipsAreTheLeadingRowsBelowOneHundred()
    {
        using var scope = new DataTestScope();
        scope.Tables["@gametext"] = Texts;
        var mgr = scope.Install();
        mgr.LoadGameText();

        var seen = new HashSet<string>();
        // The pick is random, so the test checks what may turn up, not that both tips do. Row 150
        // ends the run: row 4 behind it would add an empty text and break the subset.
        for (int i = 0; i < 50; i++)
        {
            seen.Add(mgr.GetRandomTips(1));
        }

        Assert.Subset(new HashSet<string> { "tip one", "a,b\nc" }, seen);
        Assert.NotEmpty(seen);
    }

    [Theory]
    [InlineData("admin", true)]
    [InlineData("xadmy", true)]
    [InlineData("Adm", false)]
    [InlineData("hero", false)]
    [InlineData("", false)]
    public void NamesContainingAFragmentAreRefused(string name, bool refused)
    {
        using var scope = new DataTestScope();
        // The blank row must not become a fragment, since every name contains the empty string and
        // "hero" would then be refused.
        scope.Tables["@badname"] = "name\r\nadm\r\n\r\n";
        var mgr = scope.Install();
        Assert.True(mgr.LoadBadNameData());

        Assert.Equal(refused, mgr.CheckBadName(name));
    }

    [Fact]
    public void MissingBadNameTableLogsAndRefusesNothing()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        mgr.UpdateLoading();

        Assert.Contains("LoadBadNameData failed!", scope.Errors);
        Assert.False(mgr.CheckBadName("admin"));
    }
}
