using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Delve.Platform.Tests;

public class UiFrameDiffTests
{
    /// <summary>Text layout fields whose value means the same as no field: one whole line, the label's size, no scale.</summary>
    private static readonly Dictionary<string, string> LaidOutDefaults = new() { ["ln"] = "[]", ["zf"] = "0", ["ts"] = "1" };

    /// <summary>The page's view: every node's fields, by id.</summary>
    private static void Apply(Dictionary<int, Dictionary<string, string>> page, string message)
    {
        using var doc = JsonDocument.Parse(message);
        var root = doc.RootElement;
        if (root.TryGetProperty("s", out _))
        {
            page.Clear();
        }

        foreach (var entry in root.GetProperty("u").EnumerateArray())
        {
            var id = entry[0].GetInt32();
            if (!page.TryGetValue(id, out var fields))
            {
                page[id] = fields = new Dictionary<string, string>();
            }

            foreach (var field in entry[1].EnumerateObject())
            {
                // A field at its default (a clip taken off, flags gone to 0, no lines) is one the snapshot leaves out.
                var raw = field.Value.GetRawText();
                if (raw is "null" or "0" or "\"\"" || (field.Name == "a" && raw == "1")
                    || (LaidOutDefaults.TryGetValue(field.Name, out var absent) && raw == absent))
                {
                    fields.Remove(field.Name);
                }
                else
                {
                    fields[field.Name] = raw;
                }
            }
        }

        if (root.TryGetProperty("d", out var removed))
        {
            foreach (var id in removed.EnumerateArray())
            {
                page.Remove(id.GetInt32());
            }
        }
    }

    private static string? Next(UiFrameDiff diff, UiSystem ui, int frame)
    {
        var records = new List<UiRecord>();
        UiFrameCapture.Capture(ui, records);
        var buffer = new ArrayBufferWriter<byte>();
        return diff.Write(frame, records, buffer) ? Encoding.UTF8.GetString(buffer.WrittenSpan) : null;
    }

    [Fact]
    public void EveryDiffAppliedToTheFirstSnapshotGivesTheLastForRandomTreeChangesWithScrollViewsClipping()
    {
        bool clipSent = false;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var tree = new UiTestTree();
            var random = new Random(seed);
            var nodes = new List<SceneNode> { tree.Canvas };
            var diff = new UiFrameDiff();
            var page = new Dictionary<int, Dictionary<string, string>>();
            for (int frame = 1; frame <= 60; frame++)
            {
                Change(tree, nodes, random);
                if (Next(diff, tree.Ui, frame) is { } message)
                {
                    Apply(page, message);
                    clipSent |= message.Contains("\"cl\":[", StringComparison.Ordinal);
                }

                var expected = new Dictionary<int, Dictionary<string, string>>();
                Apply(expected, tree.Probe.Snapshot());
                Assert.Equal(Canonical(expected), Canonical(page));
            }
        }

        Assert.True(clipSent, "the random changes clipped a node");
    }

    private static void Change(UiTestTree tree, List<SceneNode> nodes, Random random)
    {
        for (int n = random.Next(0, 4); n > 0; n--)
        {
            var live = nodes.Where(x => !x.IsDestroyed).ToList();
            var pick = live[random.Next(live.Count)];
            switch (random.Next(9))
            {
                case 0:
                case 1:
                    var child = UiTestTree.Box(pick, "n" + nodes.Count, random.Next(0, 600), random.Next(0, 1200), random.Next(1, 300), random.Next(1, 300));
                    if (random.Next(2) == 0)
                    {
                        child.AddComponent<UiImage>().sprite = "panel/" + random.Next(3);
                    }
                    else
                    {
                        child.AddComponent<UiLabel>().text = "t" + random.Next(5);
                    }

                    nodes.Add(child);
                    break;
                case 2:
                    if (pick != tree.Canvas)
                    {
                        pick.SetActive(!pick.ActiveSelf);
                    }

                    break;
                case 3:
                    if (pick != tree.Canvas)
                    {
                        tree.Runtime.Destroy(pick);
                    }

                    break;
                case 4:
                    if (pick.GetComponent<UiLabel>() is { } label)
                    {
                        label.text = "<color=#ff0000>x</color>" + random.Next(9);
                    }

                    break;
                case 5:
                    if (pick.GetComponent<UiImage>() is { } image)
                    {
                        image.SetAlpha((float)random.NextDouble());
                    }

                    break;
                case 6:
                    pick.SetUniformScale(0.5f + (float)random.NextDouble());
                    pick.SetSiblingIndex(0);
                    break;
                case 7:
                    if (pick.GetComponent<UiScrollView>() is { } had)
                    {
                        tree.Runtime.Destroy(had);
                    }
                    else if (pick != tree.Canvas)
                    {
                        var scroll = pick.AddComponent<UiScrollView>();
                        scroll.vertical = true;
                        scroll.content = pick.ChildCount > 0 ? pick.GetChild(0) : null;
                    }

                    break;
                case 8:
                    if (pick.GetComponent<UiScrollView>() is { } view)
                    {
                        view.normalizedPosition = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
                    }

                    break;
            }
        }
    }

    private static string Canonical(Dictionary<int, Dictionary<string, string>> page) =>
        string.Join("\n", page.OrderBy(p => p.Key).Select(p => p.Key + ":" + string.Join(",", p.Value.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value))));

    [Fact]
    public void AnIdleFrameSendsNothingAndARemovedNodeSendsItsId()
    {
        using var tree = new UiTestTree();
        var (button, _) = UiTestTree.Button(tree.Canvas, "go", 0, 0, 100, 100, () => { });
        var label = UiTestTree.Box(button, "caption", 0, 0, 100, 100).AddComponent<UiLabel>();
        label.text = "Go";
        var diff = new UiFrameDiff();

        var first = Next(diff, tree.Ui, 1)!;
        Assert.Contains("\"s\":1", first, StringComparison.Ordinal);
        Assert.Null(Next(diff, tree.Ui, 2));

        label.text = "Went";
        Assert.Equal($"{{\"f\":3,\"u\":[[{label.Node.UiId},{{\"t\":\"Went\"}}]]}}", Next(diff, tree.Ui, 3));

        int id = label.Node.UiId;
        tree.Runtime.Destroy(label.Node);
        Assert.Equal($"{{\"f\":4,\"u\":[],\"d\":[{id}]}}", Next(diff, tree.Ui, 4));
        Assert.Equal(id, tree.Ui.AssignId(label.Node));
    }

    [Fact]
    public void TextsAreSentAsTextWithPlayerTagsEscaped()
    {
        using var tree = new UiTestTree();
        var label = UiTestTree.Box(tree.Canvas, "name", 0, 0, 100, 100).AddComponent<UiLabel>();
        label.SetPlainText("<size=300>Bob</script>");

        var snapshot = tree.Probe.Snapshot();

        Assert.Equal("<size=300>Bob</script>", UiRichText.Plain(label.text));
        Assert.Same(label.Node, tree.Probe.FindByText("<size=300>Bob</script>"));
        Assert.DoesNotContain("<", snapshot, StringComparison.Ordinal);
        Assert.Equal("red", UiRichText.Plain("<color=#ff0000>red</color>"));
    }

    [Fact]
    public void AFieldSendsItsMaximumLengthAndAFieldWithoutOneNone()
    {
        using var tree = new UiTestTree();
        var name = UiTestTree.Box(tree.Canvas, "name", 0, 0, 300, 60);
        name.AddComponent<UiInput>().maxLength = 12;
        var free = UiTestTree.Box(tree.Canvas, "free", 0, 100, 300, 60);
        free.AddComponent<UiInput>();
        var page = new Dictionary<int, Dictionary<string, string>>();

        Apply(page, tree.Probe.Snapshot());

        Assert.Equal("12", page[name.UiId]["ml"]);
        Assert.False(page[free.UiId].ContainsKey("ml"));
    }

    [Fact]
    public void AllFieldsTravel()
    {
        using var tree = new UiTestTree();
        var node = UiTestTree.Box(tree.Canvas, "hint", 10, 20, 300, 40);
        var label = node.AddComponent<UiLabel>();
        label.text = "hi";
        label.outline = true;
        label.color = new Vector4(1, 0, 0, 1);
        var page = new Dictionary<int, Dictionary<string, string>>();

        Apply(page, tree.Probe.Snapshot());

        var fields = page[node.UiId];
        Assert.Equal("[10,20,300,40]", fields["r"]);
        Assert.Equal("\"label\"", fields["k"]);
        Assert.Equal(0xFF0000FFu.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["tc"]);
        Assert.Equal((UiRecord.FlagOutline | UiRecord.FlagWrap).ToString(System.Globalization.CultureInfo.InvariantCulture), fields["fl"]);
        Assert.Equal(tree.Canvas.UiId.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["p"]);
    }
}
