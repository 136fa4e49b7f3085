using System.Globalization;
using System.Text.RegularExpressions;
using Delve.Platform;
using Xunit.Abstractions;

namespace Delve.Game.Tests;

/// <summary>
/// Every template name the game plays or loads, as a string in its code or in a table column, is a
/// template that reads from the shipped content. The names checked go to the test output.
/// </summary>
public class ShippedTemplateNamesTests
{
    private const string Suffix = ".node.json";

    private readonly ITestOutputHelper _output;

    public ShippedTemplateNamesTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void EveryTemplateNameOfTheCodeAndTheTablesIsShipped()
    {
        using var scope = new DataTestScope("English", shippedContent: true);
        var mgr = ShippedRecordTablesTests.LoadAll(scope);
        var names = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        void Add(string name, string where)
        {
            if (name.Length > 0)
            {
                if (!names.TryGetValue(name, out var places))
                {
                    names[name] = places = new SortedSet<string>(StringComparer.Ordinal);
                }

                places.Add(where);
            }
        }

        var problems = new List<string>();
        foreach (var (literal, where, built) in CodeLiterals())
        {
            if (!built)
            {
                Add(literal, where);
            }
            else if (BuiltNames(mgr, literal) is { } expanded)
            {
                foreach (var name in expanded)
                {
                    Add(name, where + " (built)");
                }
            }
            else
            {
                problems.Add(where + ": names are built from \"" + literal + "\" in a way this test does not expand");
            }
        }

        foreach (var d in mgr._arrItemData)
        {
            Add(d._prefab, "item.csv prefab");
            Add(d._prefabExt, "item.csv prefabExt");
        }

        foreach (var d in mgr._arrMonsterData)
        {
            Add(d._prefab, "monster.csv prefab");
        }

        foreach (var d in mgr._arrSkillData)
        {
            Add(d._selfFX, "skill.csv selfFX");
            Add(d._targetFX, "skill.csv targetFX");
        }

        foreach (var d in mgr._arrStatusData)
        {
            Add(d._prefabFX, "status.csv prefabFX");
            Add(d._prefabContinueFX, "status.csv prefabContinueFX");
        }

        foreach (var d in mgr._arrPetData)
        {
            Add(d._strPrefab, "pet.csv prefab");
        }

        foreach (var (name, places) in names)
        {
            bool found = scope.Runtime.Assets.GetBuiltIn<NodeTemplate>(name) != null;
            _output.WriteLine((found ? "ok      " : "MISSING ") + name + "  <- " + string.Join(", ", places));
            if (!found)
            {
                problems.Add(name + " (" + string.Join(", ", places) + ") is not a template in content/");
            }
        }

        _output.WriteLine(names.Count + " template names checked");
        Assert.True(names.Count > 100, "only " + names.Count + " names were found");
        Assert.Contains(Player.PortalRandomFx, names.Keys);
        Assert.Contains(Player.PortalNearEnterFx, names.Keys);
        Assert.Empty(problems);
    }

    /// <summary>
    /// The names the game builds from a literal, with the numbers it puts in; null for a literal the
    /// test does not know.
    /// </summary>
    private static IEnumerable<string>? BuiltNames(DataManager mgr, string literal)
    {
        var levels = Enumerable.Range(1, mgr.GetGameConfig()._maxMapLevel).Select(n => "prefabs/map/map (" + n.ToString(CultureInfo.InvariantCulture) + ")");
        return literal switch
        {
            "prefabs/map/map (" => levels,
            "prefabs/map/" => levels, // the level viewer's "cfg/map/" settings paths, led to the shipped ones
            uiGame.ScreenTxtTemplate => Enumerable.Range(1, 3).Select(n => literal + n.ToString(CultureInfo.InvariantCulture)),
            IPlayer.WingPathFormat => Enumerable.Range(1, (int)WingData._WING_MAX_STEP_LEVEL).Select(n => string.Format(CultureInfo.InvariantCulture, literal, n)),
            _ => null,
        };
    }

    /// <summary>
    /// The strings of the game's code that lie under a folder of shipped templates: each with its
    /// place and whether names are built from it (followed by "+", ending in "/" or "(", or holding "{").
    /// </summary>
    private static IEnumerable<(string Literal, string Where, bool Built)> CodeLiterals()
    {
        var folders = Directory.EnumerateFiles(DataTestScope.ContentFolder, "*" + Suffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataTestScope.ContentFolder, f).Replace('\\', '/'))
            .Where(f => f.Contains('/'))
            .Select(f => f[..(f.IndexOf('/') + 1)])
            .ToHashSet(StringComparer.Ordinal);
        var literal = new Regex("\"((?:" + string.Join("|", folders.Select(Regex.Escape)) + ")[^\"\\\\]*)\"(\\s*\\+)?");
        var src = RepositoryFiles.Path("src/Delve.Game");
        Assert.True(Directory.Exists(src), "the sources were not found");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(src, file).Replace('\\', '/');
            if (relative.Split('/').Any(part => part is "bin" or "obj"))
            {
                continue;
            }

            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (Match m in literal.Matches(lines[i]))
                {
                    var text = m.Groups[1].Value;
                    if (NotTemplates.Contains(text))
                    {
                        continue;
                    }

                    bool built = m.Groups[2].Success || text.EndsWith('/') || text.EndsWith('(') || text.Contains('{');
                    yield return (text, relative + ":" + (i + 1).ToString(CultureInfo.InvariantCulture), built || BuiltFrom.Contains(text));
                }
            }
        }
    }

    /// <summary>Strings under a template folder that name no template: the page's sprite family of flights.</summary>
    private static readonly HashSet<string> NotTemplates = new(StringComparer.Ordinal) { DungeonWorldView.FlightSprite };

    /// <summary>Constants that names are built from where they are used, not where they are written.</summary>
    private static readonly HashSet<string> BuiltFrom = new(StringComparer.Ordinal) { uiGame.ScreenTxtTemplate };
}
