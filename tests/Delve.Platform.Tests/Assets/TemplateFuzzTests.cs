/*
 * Feeds TemplateReader damaged JSON and checks that it reports problems through its log instead of
 * throwing. NewReader gives each case a fresh reader and log, with Spawner registered and one
 * includable template. An intact fixture is read first to prove that it logs nothing; then come
 * chosen bad values, and last large numbers of mutated texts, with and without style sheets. The
 * mutation runs work on a pool thread under a time limit, so that a reader that never returns
 * fails the test as well.
 */
using System.Numerics;
using Delve.Platform.Tests.Fuzz;

namespace Delve.Platform.Tests;

/// <summary>Damaged node templates: the reader logs what it cannot read and never throws.</summary>
public class TemplateFuzzTests
{
    /// <summary>
    /// Has one field for each kind of value the reader converts, so that damage in the fixture
    /// reaches each conversion. The keys in Template must match these names.
    /// </summary>
    public sealed class Spawner : NodeComponent
    {
        public int _nCount;
        public uint _uId;
        public float _fRate;
        public double _dWeight;
        public long _lBig;
        public byte _byLevel;
        public bool _bLoop;
        public string _strName = string.Empty;
        public uint[] _arrIds = Array.Empty<uint>();
        public List<string> _listTags = new();
        public Kind _kind;
        public Kind? _kindNext;
        public Vector3 _vOffset;
        public Wave? _wave;
        public SceneNode? _objDoor;
    }

    /// <summary>
    /// A plain class, not a component: it is filled from a nested JSON object.
    /// </summary>
    public sealed class Wave
    {
        public int _nSize;
        public string _strMonster = string.Empty;
        public float[] _arrDelays = Array.Empty<float>();
    }

    public enum Kind
    {
        Calm,
        Angry,
    }

    /// <summary>
    /// Some numbers are chosen for their range: 4000000000 fits uint but not int, -9000000000 needs
    /// long, and 1e300 needs double. "_objDoor" names a node that is listed further down, so the
    /// reference can be resolved only once the children exist.
    /// </summary>
    private const string Template = """
        {
          "name": "Level", "active": true, "layer": "GROUND",
          "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [1, 2, 1],
          "components": [
            { "type": "Spawner", "enabled": true, "values": {
                "_nCount": 3, "_uId": 4000000000, "_fRate": 0.5, "_dWeight": 1e300, "_lBig": -9000000000,
                "_byLevel": 7, "_bLoop": true, "_strName": "cave \u00e9", "_arrIds": [10, 20],
                "_listTags": ["a", "b"], "_kind": "Angry", "_kindNext": 1, "_vOffset": [0.5, 0, -1],
                "_wave": { "_nSize": 4, "_strMonster": "bat", "_arrDelays": [0.1, 0.2] },
                "_objDoor": { "node": "Exit/Door" } } }
          ],
          "children": [
            { "name": "Spawn", "active": false, "position": [0, 0, 1], "scale": 2,
              "components": [ { "type": "Spawner", "values": { "_nCount": 1 } } ] },
            { "name": "Exit", "children": [ { "name": "Door" } ] },
            { "template": "part", "name": "Part", "active": false }
          ]
        }
        """;

    private static (TemplateReader Reader, List<LogEntry> Log) NewReader()
    {
        var log = new PlatformLog();
        var entries = new List<LogEntry>();
        log.Subscribe(entries.Add);
        var types = new ComponentTypes();
        types.Register<Spawner>();
        var reader = new TemplateReader(types, log);
        var part = new NodeTemplate("part", new SceneNode("part"));
        // Answers the "template" key of a child. Damage to that key makes it miss and return null,
        // which the reader has to cope with.
        reader.Includes = key => key == "part" ? part : null;
        return (reader, entries);
    }

    [Fact]
    public void TheFixtureReadsWhole()
    {
        var (reader, log) = NewReader();

        var root = reader.Read(Template, "level")!;

        var spawner = root.GetComponent<Spawner>()!;
        Assert.Equal(4000000000u, spawner._uId);
        Assert.Equal("cave é", spawner._strName);
        // Given as the number 1 in the fixture, where "_kind" is given by name; both forms mean
        // Angry.
        Assert.Equal(Kind.Angry, spawner._kindNext);
        Assert.Equal(new[] { 0.1f, 0.2f }, spawner._wave!._arrDelays);
        Assert.Equal(2f, root.FindChild("Spawn")!.LocalScale.X);
        // The path is taken from the template's root, not from a parent of the component's node.
        Assert.Same(root.Find("Exit/Door"), spawner._objDoor);
        Assert.False(root.FindChild("Part")!.ActiveSelf);
        // Keeps the later tests meaningful: with a silent fixture, whatever a damaged copy logs
        // comes from the damage.
        Assert.Empty(log);
    }

    /// <summary>
    /// Each pair swaps one good piece of the fixture for a bad one: half of a surrogate pair, which
    /// is no valid text, or a number too large for its field. For example, 1e99 fits a double but
    /// not the float in "_vOffset".
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Level\"", "\"name\": \"Le\\ud800vel\"")]
    [InlineData("\"layer\": \"GROUND\"", "\"layer\": \"\\udc00\"")]
    [InlineData("\"type\": \"Spawner\", \"enabled\"", "\"type\": \"Spawner\\ud800\", \"enabled\"")]
    [InlineData("\"_strName\": \"cave \\u00e9\"", "\"_strName\": \"cave \\ud800\"")]
    [InlineData("\"_kind\": \"Angry\"", "\"_kind\": \"\\ud800\"")]
    [InlineData("\"_nCount\": 3,", "\"_n\\ud800Count\": 3,")]
    [InlineData("\"_listTags\": [\"a\", \"b\"]", "\"_listTags\": [\"a\", \"\\ud800\"]")]
    [InlineData("\"_strMonster\": \"bat\"", "\"_strMonster\": \"\\udfff\\ud800\"")]
    [InlineData("\"name\": \"Exit\"", "\"name\": \"Exit\", \"\\ud800\": 1")]
    [InlineData("\"template\": \"part\"", "\"template\": \"pa\\ud800rt\"")]
    [InlineData("\"template\": \"part\", \"name\": \"Part\"", "\"template\": \"part\", \"name\": \"\\ud800\"")]
    [InlineData("\"template\": \"part\",", "\"template\": \"part\", \"\\udc00\": 0,")]
    [InlineData("{ \"node\": \"Exit/Door\" }", "{ \"node\": \"Exit/\\ud800\" }")]
    [InlineData("{ \"node\": \"Exit/Door\" }", "{ \"\\ud800\": 1, \"node\": \"Exit/Door\" }")]
    [InlineData("\"scale\": [1, 2, 1]", "\"scale\": 1e999")]
    [InlineData("\"scale\": [1, 2, 1]", "\"scale\": [1, 1e999, 1]")]
    [InlineData("\"position\": [1, 2, 3]", "\"position\": [1, -1e400, 3]")]
    [InlineData("\"_fRate\": 0.5", "\"_fRate\": 1e999")]
    [InlineData("\"_vOffset\": [0.5, 0, -1]", "\"_vOffset\": [0.5, 1e99, -1]")]
    [InlineData("\"_kindNext\": 1", "\"_kindNext\": 1e30")]
    public void ALoneSurrogateOrANumberOutOfRangeIsAValueThatDoesNotParse(string good, string bad)
    {
        var (reader, log) = NewReader();
        // Replace does nothing when the text is not found, so an edited fixture would leave the
        // case undamaged; this points straight to the cause.
        Assert.Contains(good, Template);

        var root = reader.Read(Template.Replace(good, bad), "level");

        // The rest of the template is kept and the bad value is named in the log.
        Assert.NotNull(root);
        Assert.NotNull(root.Find("Exit/Door"));
        // Exactly one entry is allowed: one bad value must not bring further errors after it, and
        // the message has to name the template.
        Assert.Contains("'level'", Assert.Single(log).Text);
        // Parsing 1e999 can give infinity instead of failing. The out-of-range scales and
        // positions above all touch Y, so an infinity that got through shows here.
        Assert.True(float.IsFinite(root.LocalScale.Y) && float.IsFinite(root.LocalPosition.Y));
    }

    [Fact]
    public async Task DamagedTemplatesNeverThrowAndSayWhyTheyAreNotRead()
    {
        // Run as a task so that WaitAsync below can give up after two minutes; a loop in the
        // reader would otherwise hang the whole test run.
        var run = Task.Run(() =>
        {
            var mutator = new TextMutator(seed: 8);
            int cases = 0;
            foreach (var text in mutator.Cases(Template, TextMutator.CasesPerFile(2000)))
            {
                // New for each case, so the log checks see only what this text caused.
                var (reader, log) = NewReader();
                SceneNode? root;
                try
                {
                    root = reader.Read(text, "level");
                }
                catch (Exception ex)
                {
                    // Carries the case number and the whole text, so the failing input can be
                    // copied from the message into a test of its own.
                    throw new Xunit.Sdk.XunitException($"case {cases} threw {ex.GetType().Name}: {ex.Message}\n{text}");
                }

                if (root == null)
                {
                    // A template may be refused, but never silently: a null root needs an error
                    // that names it.
                    Assert.Contains(log, l => l.Kind == LogKind.Error && l.Text.Contains("'level'"));
                }

                // Damage has to be met by a specific message. An entry of kind Exception or with
                // this phrase fails the case even though nothing was thrown to the caller.
                Assert.DoesNotContain(log, l => l.Kind == LogKind.Exception || l.Text.Contains("could not be read:"));
                cases++;
            }

            return cases;
        });

        // More than zero, because a mutator that gave no cases would otherwise let the test pass
        // without reading anything.
        Assert.True(await run.WaitAsync(TimeSpan.FromMinutes(2)) > 0);
    }

    /// <summary>
    /// Ordered by style name, then component type, then field values. "Spawner2" is not registered
    /// in NewReader, so an unknown type is part of the sheet even before it is damaged.
    /// </summary>
    private const string StyleSheet = """
        { "calm": { "Spawner": { "_nCount": 2, "_kind": "Calm", "_arrIds": [1, 2], "_wave": { "_nSize": 1 }, "_objDoor": { "node": "Exit/Door" } } },
          "loud": { "Spawner": { "_fRate": 2.5, "_listTags": ["x"] }, "Spawner2": {} } }
        """;

    /// <summary>
    /// Uses both forms of "style", a list and a single name.
    /// </summary>
    private const string StyledTemplate = """
        { "name": "Level", "style": ["calm", "loud"], "components": [ { "type": "Spawner", "values": { "_nCount": 3 } } ],
          "children": [ { "name": "Exit", "style": "calm", "children": [ { "name": "Door" } ] } ] }
        """;

    [Fact]
    public async Task DamagedStyleSheetsAndStyledTemplatesNeverThrow()
    {
        var run = Task.Run(() =>
        {
            var mutator = new TextMutator(seed: 9);
            int cases = 0;
            // Only one side is damaged at a time: first each bad sheet with the good template,
            // then the good sheet with each bad template.
            var sheets = mutator.Cases(StyleSheet, TextMutator.CasesPerFile(1000)).Select(sheet => (sheet, StyledTemplate));
            var templates = mutator.Cases(StyledTemplate, TextMutator.CasesPerFile(1000)).Select(template => (StyleSheet, template));
            foreach (var (sheet, template) in sheets.Concat(templates))
            {
                var (reader, log) = NewReader();
                // Has to be set before Read, which gets the sheet through this delegate.
                reader.StyleSheet = () => new TextAsset("styles", sheet);
                try
                {
                    // The result is ignored: a null root is acceptable here, and only a throw or
                    // the log entries ruled out below fail the case.
                    reader.Read(template, "level");
                }
                catch (Exception ex)
                {
                    throw new Xunit.Sdk.XunitException($"case {cases} threw {ex.GetType().Name}: {ex.Message}\n{sheet}\n{template}");
                }

                Assert.DoesNotContain(log, l => l.Kind == LogKind.Exception || l.Text.Contains("could not be read:"));
                cases++;
            }

            return cases;
        });

        Assert.True(await run.WaitAsync(TimeSpan.FromMinutes(2)) > 0);
    }
}
