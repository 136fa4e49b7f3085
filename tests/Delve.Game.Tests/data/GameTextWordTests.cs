using System.Text.RegularExpressions;

namespace Delve.Game.Tests;

/// <summary>The words of the shipped texts: each language in its own script, no stub left, one word per figure.</summary>
public class GameTextWordTests
{
    /// <summary>Names every language writes as they stand: BOSS, HP+, MP+, VIP, Facebook.</summary>
    private static readonly uint[] KeptAsWritten = { 1093, 1122, 1123, 991109, 1191092 };

    /// <summary>The captions of the fight value: the arena's, the ranking's tab, the hero sheet's and the workshop's.</summary>
    private static readonly uint[] FightValueCaptions = { 996103, 1051002, uiItemDescBaseInfo.TextFightValue };

    /// <summary>The achievement that asks for a higher fight value.</summary>
    private const uint FightValueAchievement = 4710003;

    private static readonly Regex Latin = new("[A-Za-z]", RegexOptions.CultureInvariant);
    private static readonly Regex Cjk = new("[\u2e80-\u9fff\uff01-\uff60]", RegexOptions.CultureInvariant);
    private static readonly Regex Cyrillic = new("[\u0400-\u04ff]", RegexOptions.CultureInvariant);
    private static readonly Regex Markup = new(@"<[^>]*>|\{\d+\}", RegexOptions.CultureInvariant);

    [Fact]
    public void EveryTextWithWordsIsWrittenInEachLanguagesOwnScript()
    {
        var untranslated = ShippedTexts.Rows.Values
            .Where(r => !KeptAsWritten.Contains(r.Id) && Latin.IsMatch(Markup.Replace(r.English, string.Empty)))
            .Where(r => !Cjk.IsMatch(r.Simplified) || !Cjk.IsMatch(r.Traditional) || !Cyrillic.IsMatch(r.Russian))
            .Select(r => $"{r.Id}: {r.Simplified} | {r.Traditional} | {r.Russian}")
            .ToList();
        Assert.True(untranslated.Count == 0, "left in English:\n" + string.Join("\n", untranslated));
    }

    [Fact]
    public void NoChineseTextIsADescriptionStubWhereTheEnglishIsASentence()
    {
        // A stub names what the text is for ("开槽描述": the open-socket description) instead of saying it.
        var stubs = ShippedTexts.Rows.Values
            .Where(r => r.English.TrimEnd().EndsWith('.') || r.English.TrimEnd().EndsWith('?') || r.English.TrimEnd().EndsWith('!'))
            .Where(r => r.Simplified.EndsWith("描述", StringComparison.Ordinal) || r.Traditional.EndsWith("描述", StringComparison.Ordinal))
            .Select(r => $"{r.Id}: {r.English} | {r.Simplified} | {r.Traditional}")
            .ToList();
        Assert.True(stubs.Count == 0, "stubs:\n" + string.Join("\n", stubs));
    }

    [Fact]
    public void TheFightValueHasOneWordInEachLanguage()
    {
        for (int language = 0; language < 4; language++)
        {
            var words = FightValueCaptions.Select(id => ShippedTexts.Of(id).All[language].Trim().TrimEnd(':', '：').Trim()).Distinct().ToList();
            var word = Assert.Single(words);
            Assert.Contains(word, ShippedTexts.Of(FightValueAchievement).All[language], StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void TheStorageHasOneRussianWord()
    {
        foreach (var row in ShippedTexts.Rows.Values)
        {
            var russian = row.Russian.ToLowerInvariant();
            Assert.False(russian.Contains("хранилищ", StringComparison.Ordinal), $"{row.Id}: {row.Russian}");
            if (Regex.IsMatch(row.English, @"\bstorage\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant))
            {
                Assert.True(russian.Contains("склад", StringComparison.Ordinal), $"{row.Id}: {row.English} | {row.Russian}");
            }
        }
    }
}
