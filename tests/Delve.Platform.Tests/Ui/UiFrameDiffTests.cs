/*
 * Checks that the messages of UiFrameDiff, applied one after another, keep a page equal to a full
 * snapshot. Next captures the UI as records and lets the diff write what changed since its last
 * call; Apply merges such a message into a dictionary of fields by node id, as the page would.
 * Canonical turns that page, and one built from the probe's snapshot, into text to compare. The
 * diff remembers what it last sent, so a test must keep one diff with one page and apply each
 * message in order.
 */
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
        // The field "s" marks a whole snapshot, which replaces the page; without it the message
        // only adds to what is there.
        if (root.TryGetProperty("s", out _))
        {
            page.Clear();
        }

        foreach (var entry in root.GetProperty("u").EnumerateArray())
        {
            var id = entry[0].GetInt32();
            // A known node keeps the fields the message does not name, so a message may carry a
            // single changed field.
            if (!page.TryGetValue(id, out var fields))
            {
                page[id] = fields = new Dictionary<string, string>();
            }

            foreach (var field in entry[1].EnumerateObject())
            {
                // A field at its default (a clip taken off, flags gone to 0, no lines) is one the snapshot leaves out.
                var raw = field.Value.GetRawText();
                // Values are compared as raw JSON text. Taking defaults out makes a page that was
                // told "ro":null equal to one that never had the field; 1 counts as a default only
                // for "a" and "ts".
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

        // Handled after "u", and absent when no node was removed.
        if (root.TryGetProperty("d", out var removed))
        {
            foreach (var id in removed.EnumerateArray())
            {
                page.Remove(id.GetInt32());
            }
        }
    }

    /// <summary>
    /// Each call moves the diff on to the present state, so it cannot be called twice to look at
    /// the same change. Returns null when the diff has nothing to send. The frame number goes into
    /// the message as "f".
    /// </summary>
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
        // Guards against an empty success: if no seed ever produced a clip or a turn, the
        // comparisons would say nothing about those fields.
        bool clipSent = false, turnSent = false;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var tree = new UiTestTree();
            // Seeded by the loop, so a failing run repeats with the same changes. Tree, diff and
            // page are also new for each seed.
            var random = new Random(seed);
            var nodes = new List<SceneNode> { tree.Canvas };
            var diff = new UiFrameDiff();
            var page = new Dictionary<int, Dictionary<string, string>>();
            for (int frame = 1; frame <= 60; frame++)
            {
                Change(tree, nodes, random);
                // No message is a valid outcome, but the page is still compared below, so a change
                // the diff missed shows up in the same frame.
                if (Next(diff, tree.Ui, frame) is { } message)
                {
                    Apply(page, message);
                    // The bracket is part of the search, so a "cl":null that takes a clip off does
                    // not count.
                    clipSent |= message.Contains("\"cl\":[", StringComparison.Ordinal);
                    turnSent |= message.Contains("\"ro\":[", StringComparison.Ordinal);
                }

                // Built anew from the full snapshot in every frame, while page has only ever seen
                // the diff's messages.
                var expected = new Dictionary<int, Dictionary<string, string>>();
                Apply(expected, tree.Probe.Snapshot());
                Assert.Equal(Canonical(expected), Canonical(page));
            }
        }

        Assert.True(clipSent, "the random changes clipped a node");
        Assert.True(turnSent, "the random changes turned a node");
    }

    /// <summary>
    /// Makes zero to three random changes. The canvas is neither hidden nor destroyed, so there is
    /// a live node to pick in every round.
    /// </summary>
    private static void Change(UiTestTree tree, List<SceneNode> nodes, Random random)
    {
        for (int n = random.Next(0, 4); n > 0; n--)
        {
            // Destroyed nodes stay in the list, and destroying one takes its descendants along, so
            // they are filtered out here. As the list never shrinks, its count also gives each new
            // node a name of its own.
            var live = nodes.Where(x => !x.IsDestroyed).ToList();
            var pick = live[random.Next(live.Count)];
            switch (random.Next(10))
            {
                // Two of the ten numbers add a node, against one that destroys, which lets the
                // tree grow.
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
                        // Only nine texts are possible, so the label is sometimes given the text
                        // it already has.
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
                    // Going first also shifts the siblings that stood before it, so nodes that
                    // were not picked change their order.
                    pick.SetSiblingIndex(0);
                    break;
                case 7:
                    // Picking a node that already scrolls takes the scroll view off again, which
                    // covers a clip that disappears as well as one that appears.
                    if (pick.GetComponent<UiScrollView>() is { } had)
                    {
                        tree.Runtime.Destroy(had);
                    }
                    else if (pick != tree.Canvas)
                    {
                        var scroll = pick.AddComponent<UiScrollView>();
                        scroll.vertical = true;
                        // Null when the node has no child yet. A chosen child may also be
                        // destroyed by a later change.
                        scroll.content = pick.ChildCount > 0 ? pick.GetChild(0) : null;
                    }

                    break;
                case 8:
                    if (pick.GetComponent<UiScrollView>() is { } view)
                    {
                        view.normalizedPosition = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
                    }

                    break;
                case 9:
                    // Upright one time in three, so that turns are taken back too; the other
                    // angles reach up to two full turns either way.
                    pick.LocalEulerAngles = new Vector3(0f, 0f, random.Next(3) == 0 ? 0f : random.Next(-720, 720));
                    break;
            }
        }
    }

    /// <summary>
    /// Sorted by id and by field name, because the order of a dictionary's entries depends on how
    /// it was filled, and the two pages were filled differently.
    /// </summary>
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
        // Nothing changed since the first message, so not even an empty one is written.
        Assert.Null(Next(diff, tree.Ui, 2));

        label.text = "Went";
        // The exact text shows that only the changed field is sent: neither the label's other
        // fields nor its parent is repeated.
        Assert.Equal($"{{\"f\":3,\"u\":[[{label.Node.UiId},{{\"t\":\"Went\"}}]]}}", Next(diff, tree.Ui, 3));

        // Read before the node is destroyed, to compare with the removal message and with the id
        // the UI still gives for the destroyed node.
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
        // No angle bracket may appear anywhere in the message, although the plain text read back
        // above has them. Markup the game sets itself is a different case: Plain strips the colour
        // tags in the last check.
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
        // Apply leaves out null and 0, so this says that the page has no limit for the field, in
        // whichever form it was sent.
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
        // Position and size as given to Box, since the node sits directly on the canvas and
        // nothing above it scales.
        Assert.Equal("[10,20,300,40]", fields["r"]);
        Assert.Equal("\"label\"", fields["k"]);
        // Colours travel as decimal numbers: 0xFF0000FF is sent as 4278190335.
        Assert.Equal(0xFF0000FFu.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["tc"]);
        // Only the outline was set above; the wrap flag is expected as well because a new label
        // wraps.
        Assert.Equal((UiRecord.FlagOutline | UiRecord.FlagWrap).ToString(System.Globalization.CultureInfo.InvariantCulture), fields["fl"]);
        Assert.Equal(tree.Canvas.UiId.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["p"]);
    }

    [Fact]
    public void ATurnedNodeSendsItsAngleAndPivotAndAChangedAngleSendsOnlyThat()
    {
        using var tree = new UiTestTree();
        var needle = UiTestTree.Box(tree.Canvas, "needle", 340, 500, 40, 200);
        needle.GetComponent<UiRect>()!.pivot = new Vector2(0.5f, 0f);
        needle.AddComponent<UiImage>().sprite = "icon/pointer";
        var tip = UiTestTree.Box(needle, "tip", 0, 180, 40, 20);
        // A negative angle, sent as 360 − 90 = 270.
        needle.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        var diff = new UiFrameDiff();
        var page = new Dictionary<int, Dictionary<string, string>>();

        // The snapshot: the node's z angle in [0, 360) and its pivot; upright nodes (its child, which turns with it on the page) none.
        Apply(page, Next(diff, tree.Ui, 1)!);
        Assert.Equal("[270,0.5,0]", page[needle.UiId]["ro"]);
        Assert.False(page[tip.UiId].ContainsKey("ro"));
        Assert.False(page[tree.Canvas.UiId].ContainsKey("ro"));
        Assert.Null(Next(diff, tree.Ui, 2));

        // A new angle is the whole message; five more turns to the same angle send nothing.
        needle.LocalEulerAngles = new Vector3(0f, 0f, -1566f);
        // -1566 + 5 × 360 = 234. The pivot did not change but goes along, because angle and pivot
        // are one field.
        Assert.Equal($"{{\"f\":3,\"u\":[[{needle.UiId},{{\"ro\":[234,0.5,0]}}]]}}", Next(diff, tree.Ui, 3));
        needle.LocalEulerAngles = new Vector3(0f, 0f, 234f - 1800f);
        Assert.Null(Next(diff, tree.Ui, 4));

        // Upright again: the page is told to draw it so.
        needle.LocalEulerAngles = Vector3.Zero;
        Assert.Equal($"{{\"f\":5,\"u\":[[{needle.UiId},{{\"ro\":null}}]]}}", Next(diff, tree.Ui, 5));
        Assert.Null(Next(diff, tree.Ui, 6));
    }

    /// <summary>
    /// The turn is in hundredths of a degree, brought into one full circle: -90 gives 27000 and
    /// 12.5 gives 1250. At -0.001 the wrapped angle of 359.999 would round to 36000, a whole
    /// circle, and must come out as 0. A tilt about x alone is no turn.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0f, 0f, 27000)]
    [InlineData(234f, 0f, 0f, 23400)]
    [InlineData(-1566f, 0f, 0f, 23400)]
    [InlineData(12.5f, 0f, 0f, 1250)]
    [InlineData(720f, 0f, 0f, 0)]
    [InlineData(-0.001f, 0f, 0f, 0)]
    [InlineData(0f, 40f, 0f, 0)]
    public void TheCaptureCarriesANodesOwnTurnAboutTheScreenAxis(float z, float x, float y, int turn)
    {
        using var tree = new UiTestTree();
        var panel = UiTestTree.Box(tree.Canvas, "panel", 100, 100, 400, 400);
        panel.GetComponent<UiRect>()!.pivot = new Vector2(0.25f, 1f);
        var bare = panel.AddChild("bare");
        panel.LocalEulerAngles = new Vector3(x, y, z);
        bare.LocalEulerAngles = new Vector3(x, y, z);
        var records = new List<UiRecord>();

        UiFrameCapture.Capture(tree.Ui, records);

        // The pivot is in thousandths, so 0.25 and 1 become 250 and 1000. Without a turn the whole
        // value is the default, with no pivot either.
        Assert.Equal(turn == 0 ? default : (turn, (short)250, (short)1000), records.Single(r => r.Id == panel.UiId).Rotation);
        Assert.Equal(turn == 0 ? default : (turn, (short)500, (short)500), records.Single(r => r.Id == bare.UiId).Rotation); // no rect: about its middle
        Assert.Equal(default, records.Single(r => r.Id == tree.Canvas.UiId).Rotation);
    }

    /// <summary>A panel with a label, a label stretched over it, an image and a canvas of its own holding a label.</summary>
    private sealed class Panel
    {
        public readonly SceneNode Root, Label, Stretched, Image, Inner, InnerLabel;

        public Panel(UiTestTree tree)
        {
            Root = UiTestTree.Box(tree.Canvas, "panel", 100, 100, 400, 400);
            Label = UiTestTree.Box(Root, "a", 10, 10, 200, 50);
            Label.AddComponent<UiLabel>().text = "A";
            Stretched = Root.AddChild("b");
            // Stretched over the root, so its box follows when the root is resized though nothing
            // on this node is touched.
            Stretched.AddComponent<UiRect>().Stretch();
            Stretched.AddComponent<UiLabel>().text = "a long caption that wraps in the panel's width";
            Image = UiTestTree.Box(Root, "c", 10, 200, 100, 50);
            Image.AddComponent<UiImage>().sprite = "panel/0";
            Inner = UiTestTree.Box(Root, "d", 0, 300, 400, 100);
            // A canvas inside the panel: the scale of the text below it is counted from here, not
            // from the root.
            Inner.AddComponent<UiCanvas>();
            InnerLabel = UiTestTree.Box(Inner, "e", 0, 0, 100, 40);
            InnerLabel.AddComponent<UiLabel>().text = "E";
        }
    }

    /// <summary>
    /// Each name needs a case in the switch below. One without a case would change nothing and fail
    /// where a message is expected.
    /// </summary>
    public static TheoryData<string> PanelChanges => new() { "text", "moved", "hidden", "shown", "resized", "scaled", "child scaled", "reordered", "turned" };

    [Theory]
    [MemberData(nameof(PanelChanges))]
    public void AChangeUnderAnUnchangedParentShowsInTheNextFrameAsTheSnapshotHasIt(string change)
    {
        using var tree = new UiTestTree();
        var panel = new Panel(tree);
        var diff = new UiFrameDiff();
        var page = new Dictionary<int, Dictionary<string, string>>();
        Apply(page, Next(diff, tree.Ui, 1)!);
        // Makes sure nothing is left to send, so the next message comes from the change alone.
        Assert.Null(Next(diff, tree.Ui, 2));

        switch (change)
        {
            case "text": panel.Label.GetComponent<UiLabel>()!.text = "AA"; break;
            case "moved": panel.Label.GetComponent<UiRect>()!.offset = new Vector2(30f, 10f); break;
            case "hidden": panel.Image.SetActive(false); break;
            case "shown":
                panel.Image.SetActive(false);
                // The hiding must be sent first. Hidden and shown again between two captures, the
                // image would look unchanged and there would be no message to check.
                Apply(page, Next(diff, tree.Ui, 3)!);
                panel.Image.SetActive(true);
                break;
            case "resized": panel.Root.GetComponent<UiRect>()!.size = new Vector2(200f, 300f); break;
            case "scaled": panel.Root.SetUniformScale(0.5f); break;
            case "child scaled": panel.Inner.SetUniformScale(2f); break;
            // Puts the image first, which moves the two labels from places 0 and 1 to 1 and 2
            // without touching them.
            case "reordered": panel.Image.SetSiblingIndex(0); break;
            case "turned": panel.Root.LocalEulerAngles = new Vector3(0f, 0f, 30f); break;
        }

        var message = Next(diff, tree.Ui, 4);
        Assert.NotNull(message);
        Apply(page, message);
        var expected = new Dictionary<int, Dictionary<string, string>>();
        Apply(expected, tree.Probe.Snapshot());
        Assert.Equal(Canonical(expected), Canonical(page));
        // A change must be sent once and then be settled.
        Assert.Null(Next(diff, tree.Ui, 5));

        // Each record as the node is now: its place among its siblings, its box (in the outer canvas) and its text's scale.
        var records = new List<UiRecord>();
        UiFrameCapture.Capture(tree.Ui, records);
        var nodes = new[] { tree.Canvas, panel.Root, panel.Label, panel.Stretched, panel.Image, panel.Inner, panel.InnerLabel };
        // Hidden nodes have no record: seven in all, six when the image is hidden.
        Assert.Equal(nodes.Count(n => n.ActiveInHierarchy), records.Count);
        foreach (var record in records)
        {
            var node = nodes.Single(n => n.UiId == record.Id);
            Assert.Equal(node.SiblingIndex, record.Order);
            if (node.Parent == panel.Root && node != panel.Inner)
            {
                var box = tree.Ui.GetBox(node);
                // Boxes are in tenths of a unit in the records: a width of 200 is 2000.
                Assert.Equal(((int)MathF.Round(box.X * 10f), (int)MathF.Round(box.Width * 10f)), (record.X, record.W));
            }

            if (node.GetComponent<UiLabel>() != null)
            {
                Assert.Equal(TextScale(node), record.TextScale);
            }
        }

        var label = records.Single(r => r.Id == panel.Label.UiId);
        // Thousandths: the label itself is unscaled, so halving the root gives 500.
        Assert.Equal(change == "scaled" ? 500 : 1000, label.TextScale);
        Assert.Equal(1000, records.Single(r => r.Id == panel.InnerLabel.UiId).TextScale); // a canvas between: its scale starts again
        // The inner label is 100 wide, 1000 in tenths. Its box does take the scales above the
        // inner canvas, so halving the root gives 500 and doubling the inner canvas 2000, while
        // its text scale stays at 1000.
        Assert.Equal(change switch { "scaled" => 500, "child scaled" => 2000, _ => 1000 }, records.Single(r => r.Id == panel.InnerLabel.UiId).W);
    }

    /// <summary>The scale of a node's text: its own and every node's above it up to the nearest canvas.</summary>
    private static int TextScale(SceneNode node)
    {
        var scale = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        // Stops at the nearest canvas without counting that canvas's own scale, which is why a
        // doubled inner canvas leaves its label at 1000.
        for (var p = node.Parent; p != null && p.GetComponent<UiCanvas>() == null; p = p.Parent)
        {
            scale *= new Vector2(p.LocalScale.X, p.LocalScale.Y);
        }

        // The smaller of the two axes counts, and a mirrored node counts by its size; 0.5 on both
        // axes gives 500.
        return (int)MathF.Round(MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * 1000f);
    }
}
