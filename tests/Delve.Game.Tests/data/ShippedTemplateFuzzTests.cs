using Delve.Platform;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Every shipped node template, damaged by seeded mutations, through the game's template reader
/// with the game's component types and includes: nothing escapes, and a template that is not
/// read says why.
/// </summary>
public class ShippedTemplateFuzzTests
{
    private const string Suffix = ".node.json";

    public static TheoryData<string> Templates => new(
        Directory.EnumerateFiles(DataTestScope.ContentFolder, "*" + Suffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataTestScope.ContentFolder, f).Replace('\\', '/')[..^Suffix.Length])
            .Where(IsFuzzed)
            .Order(StringComparer.Ordinal));

    /// <summary>
    /// The level settings "prefabs/map/map (L)" are written by one script and differ only in their
    /// values: the first level of each drop band and the last stand for the 300.
    /// </summary>
    private static bool IsFuzzed(string key)
    {
        const string Settings = "prefabs/map/map (";
        return !key.StartsWith(Settings, StringComparison.Ordinal) || key[Settings.Length..^1] is "1" or "21" or "41" or "61" or "300";
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public async Task ADamagedTemplateNeverThrowsAndSaysWhyItIsNotRead(string key)
    {
        using var scope = new GameScope(shippedContent: true);
        var log = new List<LogEntry>();
        scope.Runtime.Log.Subscribe(log.Add);
        var original = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, key + Suffix));
        Assert.NotNull(scope.Runtime.Assets.Templates.Read(original, key));
        Assert.Empty(log);

        var run = Task.Run(() =>
        {
            var mutator = new TextMutator(key.Aggregate(8, (h, c) => unchecked((h * 31) + c)));
            int cases = 0;
            foreach (var text in mutator.Cases(original, TextMutator.CasesPerFile(60)))
            {
                log.Clear();
                SceneNode? root;
                try
                {
                    root = scope.Runtime.Assets.Templates.Read(text, key);
                }
                catch (Exception ex)
                {
                    throw new Xunit.Sdk.XunitException($"{key} case {cases} threw {ex.GetType().Name}: {ex.Message}\n{text}");
                }

                Assert.False(log.Any(l => l.Kind is LogKind.Exception or LogKind.Assertion || l.Text.Contains("could not be read:")), $"{key} case {cases}" + string.Join("\n", log.Select(l => l.Text)));
                if (root == null)
                {
                    Assert.True(log.Any(l => l.Kind == LogKind.Error && l.Text.Contains($"'{key}'", StringComparison.Ordinal)), $"{key} case {cases}: no line says why");
                }

                cases++;
            }

            return cases;
        });

        Assert.True(await run.WaitAsync(TimeSpan.FromMinutes(2)) > 0);
    }
}
