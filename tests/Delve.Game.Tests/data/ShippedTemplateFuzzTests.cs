/*
 * Feeds seeded mutations of each shipped node template to the template reader of one shared game,
 * and checks that no read throws and that a null result comes with an error line naming the
 * template. The fixture subscribes to the game's log once and forwards entries to the list found
 * in Lines, so a case must put its own list there before it reads. Each case reads the undamaged
 * text first as a control, then runs the mutations on a worker task with a time limit.
 */
using Delve.Platform;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Every shipped node template, damaged by seeded mutations, through the game's template reader
/// with the game's component types and includes: nothing escapes, and a template that is not
/// read says why. One game over the shipped content serves every case.
/// </summary>
public class ShippedTemplateFuzzTests : IClassFixture<ShippedTemplateFuzzTests.ShippedGame>
{
    private readonly ShippedGame _game;

    public ShippedTemplateFuzzTests(ShippedGame game) => _game = game;

    /// <summary>The game the cases read templates with; its log lines go to the case running.</summary>
    public sealed class ShippedGame : IDisposable
    {
        public ShippedGame()
        {
            Scope = new GameScope(shippedContent: true);
            Scope.Runtime.Log.Subscribe(e => Lines?.Add(e));
        }

        internal GameScope Scope { get; }

        /// <summary>
        /// Entries logged while this is null are dropped; each case replaces the list of the case
        /// before it.
        /// </summary>
        internal List<LogEntry>? Lines { get; set; }

        public void Dispose() => Scope.Dispose();
    }

    private const string Suffix = ".node.json";

    public static TheoryData<string> Templates => new(
        Directory.EnumerateFiles(DataTestScope.ContentFolder, "*" + Suffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataTestScope.ContentFolder, f).Replace('\\', '/')[..^Suffix.Length])
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Templates))]
    public async Task ADamagedTemplateNeverThrowsAndSaysWhyItIsNotRead(string key)
    {
        var scope = _game.Scope;
        using var entered = scope.Context.Enter();
        var log = new List<LogEntry>();
        _game.Lines = log;
        var original = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, key + Suffix));
        Assert.NotNull(scope.Runtime.Assets.Templates.Read(original, key));
        Assert.Empty(log);

        var run = Task.Run(() =>
        {
            // The seed is folded from the characters because string.GetHashCode changes from
            // process to process; "a" (97) gives 8 * 31 + 97 = 345 in every run.
            var mutator = new TextMutator(key.Aggregate(8, (h, c) => unchecked((h * 31) + c)));
            int cases = 0;
            foreach (var text in mutator.Cases(original, TextMutator.CasesPerFile(60)))
            {
                // Without this, an error line from an earlier mutation could pass as the reason
                // for this one.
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

        // A read that never ends fails here after two minutes, and a count of zero fails too,
        // since nothing would have been checked.
        Assert.True(await run.WaitAsync(TimeSpan.FromMinutes(2)) > 0);
    }
}
