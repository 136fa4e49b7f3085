/*
 * Runs the screen check for a language and compares its findings, by key, with the exceptions
 * file. The abstract class holds the test, which xUnit runs once for each concrete subclass, and a
 * subclass supplies just the language name. The comparison goes both ways, so a new finding fails
 * and so does a listed exception that no longer occurs.
 */
namespace Delve.Game.Tests;

/// <summary>Every screen state in one language passes the screen check or is a listed exception; one class per language so they run side by side.</summary>
public abstract class ScreenCheckLanguageTests
{
    /// <summary>
    /// Must equal a Column in ScreenStates.Languages; ScreenCheckRun.Run looks it up with First,
    /// which throws when nothing matches.
    /// </summary>
    protected abstract string Language { get; }

    [Fact]
    public void EveryScreenStatePassesOrIsAListedException()
    {
        var findings = ScreenCheckRun.Run(Language);
        var artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(artifacts);
        // Written before the asserts, so a failing run still leaves its full report.
        File.WriteAllLines(Path.Combine(artifacts, $"screen-check-{Language}.txt"), findings.Select(f => f.ToString()));

        // Field 2, counted from zero, is the language.
        var listed = ScreenCheckTests.ReadExceptions().Where(k => k.Split(" | ")[2] == Language).ToHashSet();
        var found = findings.Select(f => f.Key).ToHashSet();
        var unlisted = findings.Where(f => !listed.Contains(f.Key)).Select(f => f.ToString()).Distinct().ToList();
        var mended = listed.Where(k => !found.Contains(k)).ToList();
        Assert.True(unlisted.Count == 0, $"{unlisted.Count} findings not in the exceptions file:\n" + string.Join("\n", unlisted.Take(150)));
        Assert.True(mended.Count == 0, $"{mended.Count} listed exceptions are no longer found; take them out:\n" + string.Join("\n", mended.Take(150)));
    }
}

public sealed class ScreenCheckEnglishTests : ScreenCheckLanguageTests
{
    protected override string Language => "English";
}

public sealed class ScreenCheckSimplifiedChineseTests : ScreenCheckLanguageTests
{
    protected override string Language => "SimplifiedChinese";
}

public sealed class ScreenCheckTraditionalChineseTests : ScreenCheckLanguageTests
{
    protected override string Language => "TraditionalChinese";
}

public sealed class ScreenCheckRussianTests : ScreenCheckLanguageTests
{
    protected override string Language => "Russian";
}
