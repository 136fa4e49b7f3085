/*
 * Feeds damaged hero records to Player.Create, starting from the level-40 hero packed by Record().
 * Two tests damage the text, one member by member with values from WrongValues and one by seeded
 * mutation, and pass each result to ReadsAndWritesBack, which packs, rereads and packs again. The
 * third doubles a top-level member and expects the read to be refused. Members and Replace share
 * the "a/b" path form, and each test opens a DataTestScope before it builds its record.
 */
using System.Text.Json.Nodes;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Game.Tests;

/// <summary>
/// Damaged hero records: reading never throws, and whatever was read always writes a record that
/// reads back whole and the same, so a save never fails on what a damaged record left.
/// </summary>
public class HeroRecordFuzzTests
{
    /// <summary>
    /// Raw JSON texts, pasted in as they stand: wrong kinds, numbers just past a type (2147483648
    /// is int.MaxValue + 1, 4294967296 is uint.MaxValue + 1) or past double (1e999), and strings
    /// holding half a surrogate pair.
    /// </summary>
    private static readonly string[] WrongValues =
    {
        "null", "true", "\"x\"", "[]", "{}", "[1]", "1e999", "-1e999", "-1", "4294967296", "2147483648",
        "1.5", "\"NaN\"", "\"Infinity\"", "\"\\ud800\"", "\"\\udc00\"", "99999999999999999999999",
    };

    [Fact]
    public void EveryMemberWithAValueOfTheWrongKindReadsWithoutThrowing()
    {
        using var game = new DataTestScope();
        var record = Record();
        var root = JsonNode.Parse(record)!.AsObject();
        int cases = 0;
        FuzzRun.Bounded(() =>
        {
            foreach (var (path, _) in Members(root, string.Empty))
            {
                foreach (var wrong in WrongValues)
                {
                    var damaged = Replace(record, path, wrong);
                    ReadsAndWritesBack(damaged, $"{path} = {wrong}");
                    cases++;
                }
            }
        });

        // Guards against an empty walk: with 17 wrong values, more than 500 cases need at least 30
        // members.
        Assert.True(cases > 500, cases.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void SeededDamageToTheRecordReadsWithoutThrowing()
    {
        using var game = new DataTestScope();
        var record = Record();
        // The fixed seed lets a failing case number lead back to the same text.
        var mutator = new TextMutator(8140);
        FuzzRun.Bounded(() =>
        {
            int i = 0;
            foreach (var damaged in mutator.Cases(record, FuzzRun.Cases(1500)))
            {
                ReadsAndWritesBack(damaged, "case " + i++);
            }
        });
    }

    [Fact]
    public void AMemberNamedTwiceMakesTheRecordUnreadableWithoutThrowing()
    {
        using var game = new DataTestScope();
        var record = Record();
        var root = JsonNode.Parse(record)!.AsObject();
        foreach (var (path, value) in Members(root, string.Empty).Where(m => !m.Path.Contains('/', StringComparison.Ordinal)))
        {
            // This text has to match the packed record exactly; otherwise nothing is replaced, the
            // record stays readable and the assertion fails.
            var member = "\"" + path + "\":" + value;
            var damaged = record.Replace(member, member + "," + member, StringComparison.Ordinal);
            Assert.False(new Player().Create(damaged), path);
        }
    }

    internal static string Record() => TestGame.Run(() => HeroRecordFixture.LevelFortyHero().PackToJsonData(false));

    private static void ReadsAndWritesBack(string damaged, string what)
    {
        // The result of the first read is not checked, since a damaged record may be refused; what
        // counts is that the hero left behind can be packed, reread as whole and packed to the
        // same text.
        var hero = new Player();
        var thrown = Record<Exception>(() => hero.Create(damaged));
        Assert.True(thrown == null, what + ": " + thrown);
        string packed = string.Empty;
        thrown = Record<Exception>(() => packed = hero.PackToJsonData(false));
        Assert.True(thrown == null, what + ": writing threw " + thrown);
        var again = new Player();
        Assert.True(again.Create(packed), what + ": the written record does not read back");
        Assert.True(packed == again.PackToJsonData(false), what + ": the written record does not read back the same");
    }

    private static Exception? Record<T>(Action action)
        where T : Exception
    {
        try
        {
            action();
            return null;
        }
        catch (T ex)
        {
            return ex;
        }
    }

    /// <summary>Every member of the record and its nested objects, as "a" or "a/b", with its JSON text.</summary>
    private static IEnumerable<(string Path, string Value)> Members(JsonObject obj, string prefix)
    {
        foreach (var (name, value) in obj)
        {
            var path = prefix.Length == 0 ? name : prefix + "/" + name;
            yield return (path, value?.ToJsonString() ?? "null");
            // Arrays are yielded as one value; only objects are entered.
            if (value is JsonObject inner)
            {
                foreach (var nested in Members(inner, path))
                {
                    yield return nested;
                }
            }
        }
    }

    private static string Replace(string record, string path, string wrong)
    {
        var root = JsonNode.Parse(record)!.AsObject();
        var names = path.Split('/');
        var target = root;
        foreach (var name in names[..^1])
        {
            target = target[name]!.AsObject();
        }

        // Placed as raw text, so escapes and numbers beyond any type reach the reader as written.
        const string Marker = "\"@@wrong@@\"";
        target[names[^1]] = "@@wrong@@";
        return root.ToJsonString().Replace(Marker, wrong, StringComparison.Ordinal);
    }
}
