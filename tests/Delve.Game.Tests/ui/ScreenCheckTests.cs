/*
 * Tests the screen checker itself, the states it is run over and the exceptions file. Most cases
 * build a small dialog on a headless runtime, plant something in it, run a frame and compare the
 * rules that ScreenCheck.Check reports with the expected one. The guide cases use a GameScope with
 * shipped content instead, because they need the real guide window: they first prove the guide has
 * no guide findings, then displace a part of it. ReadExceptions also serves the per-language
 * tests, which match findings against its keys.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class ScreenCheckTests
{
    internal static readonly string ExceptionsFile = RepositoryFiles.Path("tests/Delve.Game.Tests/ui/screen-check-exceptions.txt");

    /// <summary>
    /// Guards against a state being forgotten: a new window row, prompt kind or guide flag needs
    /// its own state. The prompt kinds are compared with a fixed 43, so that number must change
    /// along with the kind- states, while the guide count follows the lengths of the two enums. The
    /// last assert fails if two states share the same text form.
    /// </summary>
    [Fact]
    public void TheStatesCoverEverySlotEveryPromptKindTheDungeonAndEveryGuide()
    {
        var states = ScreenStates.All;
        Assert.All(WindowTable.Rows, row => Assert.Contains(states, s => s.Slot == row.Slot));
        Assert.Equal(43, states.Count(s => s.Name.StartsWith("kind-", StringComparison.Ordinal)));
        Assert.Equal(Enum.GetValues<eLearnFlagType>().Length + Enum.GetValues<eLearnFlagEXType>().Length, states.Count(s => s.Name.StartsWith("guide-", StringComparison.Ordinal)));
        Assert.Contains(states, s => s.Name == "fight-2");
        Assert.Contains(states, s => s.Name == "fight-5");
        Assert.Equal(states.Count, states.Select(s => s.ToString()).Distinct().Count());
    }

    /// <summary>A dialog of 620×480 in the middle of the runtime's screen with a close button, and the fault a case plants in it.</summary>
    private static SceneNode Fixture(PlatformRuntime runtime, Action<SceneNode> plant, bool closable = true)
    {
        // The plant callback runs last, after the title and the optional close button exist, so it
        // can add to a dialog that is otherwise complete. The returned window is the root the
        // caller hands to the check.
        var canvas = runtime.Scene.CreateNode("Canvas");
        canvas.AddComponent<UiCanvas>();
        var window = Node(canvas, "Dialog", 0, 0, 620, 480);
        window.AddComponent<UiImage>().sprite = "panel/prompt";
        Label(Node(window, "title", 0, -200, 400, 50), "Settings", 34);
        if (closable)
        {
            var close = Node(window, "Button (Close)", 270, -200, 60, 60);
            close.AddComponent<UiImage>().sprite = "icon/close";
            close.AddComponent<UiButton>();
        }

        plant(window);
        return window;
    }

    /// <summary>
    /// Offsets run from the parent's centre to the node's centre, with y growing downwards. The
    /// title at y -200 and 50 high thus spans -225 to -175, just inside the top edge (-240) of the
    /// 480-high dialog.
    /// </summary>
    private static SceneNode Node(SceneNode parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        var rect = node.AddComponent<UiRect>();
        rect.offset = new Vector2(x, y);
        rect.size = new Vector2(w, h);
        return node;
    }

    private static UiLabel Label(SceneNode node, string text, int size)
    {
        var label = node.AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = size;
        return label;
    }

    /// <summary>
    /// A null text leaves out the label node altogether, which the "empty" and "badge" cases depend
    /// on.
    /// </summary>
    private static SceneNode Button(SceneNode parent, string name, float x, float y, string? text)
    {
        var button = Node(parent, name, x, y, 240, 80);
        button.AddComponent<UiImage>().sprite = "button/green";
        button.AddComponent<UiButton>();
        if (text != null)
        {
            Label(Node(button, "txt", 0, 0, 220, 60), text, 28);
        }

        return button;
    }

    /// <summary>
    /// Pairs a fault name with the one rule that must report it. A name needs a matching case in
    /// APlantedFaultIsFoundByItsRuleAlone, except "no-close", which works through the closable
    /// argument; a name with neither plants nothing, and its test fails for want of a finding.
    /// </summary>
    public static TheoryData<string, string> PlantedFaults() => new()
    {
        { "too-long", ScreenCheck.TextFit },
        { "tiny", ScreenCheck.TextSmall },
        { "mid-word", ScreenCheck.WordBreak },
        { "overlapping", ScreenCheck.Overlap },
        { "badge", ScreenCheck.TextOver },
        { "outside", ScreenCheck.OffScreen },
        { "empty", ScreenCheck.EmptyButton },
        { "no-close", ScreenCheck.NoClose },
        { "chinese", ScreenCheck.ChineseDefault },
        { "corner", ScreenCheck.UnderBack },
        { "unmarked-tabs", ScreenCheck.TabMark },
        { "other-tab-lit", ScreenCheck.TabMark },
        { "bare-list", ScreenCheck.EmptyList },
    };

    /// <summary>Two tabs of one group at the dialog's top, the first on; each face as given.</summary>
    private static (UiToggle A, UiToggle B) Tabs(SceneNode parent, string faceA, string faceB)
    {
        UiToggle Tab(string name, float x, string face, bool on)
        {
            var node = Node(parent, name, x, -120, 200, 64);
            node.AddComponent<UiImage>().sprite = face;
            var toggle = node.AddComponent<UiToggle>();
            toggle.group = "pages";
            toggle.isOn = on;
            // The range drops the five characters "Tab (" and the closing bracket, so "Tab (One)"
            // is labelled "One".
            Label(Node(node, "txt", 0, 0, 180, 50), name[5..^1], 28);
            return toggle;
        }

        // The tabs span -210 to -10 and 10 to 210, so they do not overlap and set off another
        // rule. The faces are independent of isOn, which lets a case make the two disagree.
        return (Tab("Tab (One)", -110, faceA, true), Tab("Tab (Two)", 110, faceB, false));
    }

    /// <summary>A scroll view of 500×200 under the tabs, its content holding the rows given.</summary>
    private static SceneNode List(SceneNode parent, int rows)
    {
        var view = Node(parent, "Scroll View", 0, 60, 500, 200);
        view.AddComponent<UiImage>().sprite = "panel/dark";
        var content = Node(view, "Content", 0, 0, 500, 200);
        view.AddComponent<UiScrollView>().content = content;
        for (int r = 0; r < rows; r++)
        {
            // Rows are 50 high and 60 apart: row 0 is centred at -60, row 1 at 0, row 2 at 60. The
            // content reaches from -100 to 100, so three rows fit and a fourth, ending at 145,
            // would stick out.
            Label(Node(content, "row " + r, 0, -60 + r * 60, 460, 50), "Row " + r, 28);
        }

        return view;
    }

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void APlantedFaultIsFoundByItsRuleAlone(string fault, string rule)
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var window = Fixture(runtime, w =>
        {
            switch (fault)
            {
                case "too-long":
                    // Without wrapping the sentence stays on one line and runs past the 300-wide
                    // box.
                    Label(Node(w, "body", 0, 0, 300, 40), "A very long sentence that cannot fit in a small box at this size", 28).wrap = false;
                    break;
                case "tiny":
                    // The layout never lays a text below the readable size, but a node scaled down draws it smaller.
                    var small = Node(w, "body", 0, 0, 300, 40);
                    small.SetUniformScale(0.5f);
                    Label(small, "Small print", 16);
                    break;
                case "mid-word":
                    // A single word with no space to break at, in a box too narrow for it but high
                    // enough for further lines, so the fault is the break and not the fit.
                    Label(Node(w, "body", 0, 0, 126, 120), "Характеристики", 30);
                    break;
                case "overlapping":
                    // Both are 240 wide, spanning -180 to 60 and -60 to 180, so they share a strip
                    // 120 wide.
                    Button(w, "Button(a)", -60, 100, "Yes");
                    Button(w, "Button(b)", 60, 100, "No");
                    break;
                case "badge":
                    // The button gets no label of its own; the "50" sits on the gem picture,
                    // centred on the same point, so the text lies over an icon.
                    var buy = Button(w, "Button(buy)", 0, 100, null);
                    var price = Node(buy, "price", 0, 0, 200, 60);
                    price.AddComponent<UiImage>().sprite = "icon/gem";
                    Label(Node(price, "txt", 0, 0, 200, 60), "50", 28);
                    break;
                case "outside":
                    // The button spans 660 to 740 below the centre, while a 1280-high page ends at
                    // 640, so it lies wholly outside.
                    Button(w, "Button(ok)", 0, 700, "OK");
                    break;
                case "empty":
                    Button(w, "Button(ok)", 0, 100, null);
                    break;
                case "chinese":
                    // Counts as a fault because the frame below declares the language as English.
                    Label(Node(w, "body", 0, 0, 300, 60), "确定", 28);
                    break;
                case "unmarked-tabs":
                    // The first tab is on, yet both wear the same face, so nothing shows which
                    // page is open.
                    Tabs(w, "tab/off", "tab/off");
                    break;
                case "other-tab-lit":
                    // The second tab was tapped, but the first still looks open.
                    var (one, two) = Tabs(w, "tab/on", "tab/off");
                    one.isOn = false;
                    two.isOn = true;
                    break;
                case "bare-list":
                    List(w, 0);
                    break;
                case "corner":
                    // The page's back control lies over the screen's bottom-right corner.
                    var corner = Node(w, "Button(next)", 300, 590, 120, 80);
                    corner.AddComponent<UiImage>().sprite = "button/green";
                    corner.AddComponent<UiButton>();
                    Label(Node(corner, "txt", 0, 0, 100, 60), "Next", 28);
                    break;
            }
        }, closable: fault != "no-close");
        runtime.RunFrame(1f / 30f);

        // Only "other-tab-lit" names the open tab; "unmarked-tabs" has to be found without that
        // hint.
        var findings = ScreenCheck.Check(runtime.Ui, new ScreenCheck.Frame("99-fixture", fault, "English", "720x1280", new[] { window }, NeedsClosePath: true,
            OpenTabs: fault == "other-tab-lit" ? new[] { "Tab (Two)" } : null));

        // Distinct allows one fault to give several findings, but a second rule among them fails
        // the test, as does an empty result.
        Assert.Equal(new[] { rule }, findings.Select(f => f.Rule).Distinct());
        Assert.All(findings, f => Assert.StartsWith("Dialog", f.Path, StringComparison.Ordinal));
    }

    [Fact]
    public void ASoundDialogAPairLayeredOnPurposeAndASummaryLineCutOnPurposeGiveNoFinding()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var window = Fixture(runtime, w =>
        {
            Label(Node(w, "body", 0, -40, 560, 160), "Spend 50 gems to refresh the shop now? The list changes at once.", 28);
            // The same text, box and wrap setting as the "too-long" fault; summary is what marks
            // the cut as intended.
            var line = Label(Node(w, "line", 0, -150, 300, 40), "A very long sentence that cannot fit in a small box at this size", 28);
            line.wrap = false;
            line.summary = true;
            Button(w, "Button(confirm)", -150, 170, "OK");
            var cancel = Button(w, "Button(cancel)", 150, 170, "Cancel");
            // The dot spans 95 to 125 across and -45 to -15 down on a button reaching 120 and -40,
            // so two buttons overlap at its corner. Layered declares that intended.
            var dot = Node(cancel, "red", 110, -30, 30, 30);
            dot.AddComponent<UiImage>().sprite = "mark/red";
            dot.AddComponent<UiButton>();
            dot.Layered = true;
        });
        runtime.RunFrame(1f / 30f);

        Assert.Empty(ScreenCheck.Check(runtime.Ui, new ScreenCheck.Frame("99-fixture", "sound", "English", "720x1280", new[] { window }, NeedsClosePath: true)));
    }

    [Fact]
    public void TabsThatMarkTheOpenPageAndAnEmptyListThatSaysSoGiveNoFinding()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var window = Fixture(runtime, w =>
        {
            // Tabs switches the first toggle on, so both are flipped to agree with the faces
            // given. This is the sound counterpart of "other-tab-lit".
            var (one, two) = Tabs(w, "tab/off", "tab/on");
            one.isOn = false;
            two.isOn = true;
            var list = List(w, 0);
            // The message is a child of the scroll view, not of its content, so the list still has
            // no rows.
            Label(Node(list, "empty", 0, 0, 460, 50), "No fights yet", 28);
        });
        runtime.RunFrame(1f / 30f);

        Assert.Empty(ScreenCheck.Check(runtime.Ui, new ScreenCheck.Frame("99-fixture", "tabs", "English", "720x1280", new[] { window }, NeedsClosePath: true, OpenTabs: new[] { "Tab (Two)" })));

        // A separate runtime keeps this dialog apart from the first. It shows that a list with
        // rows needs no message.
        using var runtime2 = PlatformRuntime.CreateHeadless();
        var window2 = Fixture(runtime2, w => List(w, 2));
        runtime2.RunFrame(1f / 30f);
        Assert.Empty(ScreenCheck.Check(runtime2.Ui, new ScreenCheck.Frame("99-fixture", "rows", "English", "720x1280", new[] { window2 }, NeedsClosePath: true)));
    }

    [Fact]
    public void AtASmallPageTheSameScaledTextFallsBelowTheReadableSize()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var window = Fixture(runtime, w =>
        {
            var shrunk = Node(w, "body", 0, 0, 400, 60);
            shrunk.SetUniformScale(0.8f);
            Label(shrunk, "Gold", 24);
        });
        // One frame serves both checks, with "?" as its size name, because only the screen size
        // differs between them. At 360x640 a layout pixel is drawn half as large as at 720x1280,
        // which tips the scaled text below the limit.
        var frame = new ScreenCheck.Frame("99-fixture", "small", "English", "?", new[] { window }, NeedsClosePath: true);

        runtime.Ui.SetScreenSize(720, 1280);
        runtime.RunFrame(1f / 30f);
        Assert.Empty(ScreenCheck.Check(runtime.Ui, frame));
        runtime.Ui.SetScreenSize(360, 640);
        runtime.RunFrame(1f / 30f);
        Assert.Equal(ScreenCheck.TextSmall, Assert.Single(ScreenCheck.Check(runtime.Ui, frame)).Rule);
    }

    /// <summary>
    /// Reads the raw lines rather than ReadExceptions, whose keys lose the detail field, so the
    /// whole line is searched. A missing file throws here, whereas ReadExceptions returns an empty
    /// list.
    /// </summary>
    [Fact]
    public void TheSharedCausesAreMendedWithoutExceptions()
    {
        // Text sizes, words kept whole, guides, price badges and item slot corners are mended once for every screen.
        var lines = File.ReadAllLines(ExceptionsFile).Where(l => !l.StartsWith('#')).ToList();
        Assert.DoesNotContain(lines, l => l.Contains(" | " + ScreenCheck.TextSmall + " |", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("(fits whole at", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("| LearnHelp/", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("/price", StringComparison.Ordinal) || l.Contains("/cost", StringComparison.Ordinal));
    }

    /// <summary>
    /// A prompt under the shipped guide, standing as the relive prompt does: a text in the middle
    /// with its button right under it, and the death guide shown on the text, at that page size.
    /// </summary>
    internal static (GameScope Scope, SceneNode Prompt, SceneNode Text, SceneNode Button) GuideOverPrompt(float width, float height, bool bTop)
    {
        // The caller owns the returned scope and must dispose it; the nodes belong to its scene.
        var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.Ui.GetWnd(eUIGameWndType.eUICreatePlayerType)?.Node.SetActive(false);
        scope.Runtime.Ui.SetScreenSize(width, height);
        var help = scope.Ui.GetLearnHelp()!;
        // The prompt becomes a sibling of the guide and goes first in order, so the guide comes
        // after it.
        var prompt = help.Node.Parent!.AddChild("Prompt");
        prompt.SetSiblingIndex(0);
        prompt.AddComponent<UiRect>().Stretch();
        Label(Node(prompt, "title", 0, -240, 420, 60), "Revive", 34);
        // The text spans -200 to 0 and the button below it 25 to 105, leaving a gap of 25; the
        // title ends at -210, 10 above the text.
        var text = Node(prompt, "context", 0, -100, 560, 200);
        Label(text, "Revive?", 30);
        var button = Button(prompt, "Button(buy)", 0, 65, "FREE");
        scope.Runtime.RunFrame(1f / 30f);
        help.ShowGuide(eLearnFlagType.eLearnAboutDead, text, bKnow: true, bTop: bTop);
        scope.Runtime.RunFrame(1f / 30f);
        return (scope, prompt, text, button);
    }

    /// <summary>
    /// Keeps just the rules whose names start with "guide-", so other findings about this makeshift
    /// prompt do not count.
    /// </summary>
    private static List<ScreenFinding> GuideFindings(GameScope scope, SceneNode prompt) =>
        ScreenCheck.Check(scope.Runtime.Ui, new ScreenCheck.Frame("99-fixture", "guide", "English", "?", new[] { scope.Ui.GetLearnHelp()!.Node, prompt }, NeedsClosePath: false))
            .Where(f => f.Rule.StartsWith("guide-", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The third value is a fragment of the finding's detail, which tells apart cases that share a
    /// rule, such as covering the button and covering the title.
    /// </summary>
    [Theory]
    [InlineData("text-off-plate", ScreenCheck.GuidePlate, "on no plate")]
    [InlineData("no-plate", ScreenCheck.GuidePlate, "on no plate")]
    [InlineData("at-edge", ScreenCheck.GuideMargin, "inside")]
    [InlineData("over-button", ScreenCheck.GuideOver, "over UI/Prompt/Button(buy)")]
    [InlineData("over-text", ScreenCheck.GuideOver, "over UI/Prompt/title")]
    [InlineData("got-it-over-hole", ScreenCheck.GuideOver, "over its hole")]
    public void APlantedGuideFaultIsFoundByTheGuideRule(string fault, string rule, string seen)
    {
        var (scope, prompt, text, button) = GuideOverPrompt(360, 640, bTop: false);
        using (scope)
        {
            // The untouched guide must give no guide findings, otherwise a later one could not be
            // put down to the planted fault.
            Assert.Empty(GuideFindings(scope, prompt));
            var ui = scope.Runtime.Ui;
            var help = scope.Ui.GetLearnHelp()!;
            // Exactly one of the two description labels may be active; Single throws otherwise.
            var label = new[] { help._txtKnowDescTop!, help._txtKnowDescBottom! }.Single(l => l.Node.ActiveSelf).Node.GetComponent<UiRect>()!;
            var plate = help._tfPlate!.GetComponent<UiRect>()!;
            var card = ui.GetBox(help._tfPlate);
            var knowButton = help._arrKnowBtn.Single(b => b.Node.ActiveInHierarchy).Node;

            // The card moved whole, its plate, text and know button together, so that its centre lies at the point.
            void MoveCardTo(Vector2 point)
            {
                // card is the box measured before any move, so the shift is right for one call
                // only. The plate and the label are moved separately, and the know button is
                // carried along.
                var delta = point - card.Center;
                plate.offset += delta;
                label.offset += delta;
            }

            switch (fault)
            {
                case "text-off-plate":
                    // Moves the label alone by a full card height, leaving the plate behind.
                    label.offset += new Vector2(0, card.Height);
                    break;
                case "no-plate":
                    help._tfPlate.SetActive(false);
                    break;
                case "at-edge":
                    // As the Russian guide stood on a small page: 2 px (4 layout pixels) from the screen's left edge.
                    plate.offset += new Vector2(ui.CanvasBox.X + 4 - card.X, 0);
                    label.offset += new Vector2(ui.CanvasBox.X + 4 - card.X, 0);
                    break;
                case "over-button":
                    MoveCardTo(ui.GetBox(button).Center);
                    break;
                case "over-text":
                    MoveCardTo(ui.GetBox(prompt.FindChild("title")!).Center);
                    break;
                case "got-it-over-hole":
                    // The guide was shown on the text, so its hole lies there; adding the
                    // difference of the centres puts the button on it.
                    knowButton.GetComponent<UiRect>()!.offset += ui.GetBox(text).Center - ui.GetBox(knowButton).Center;
                    break;
            }

            var findings = GuideFindings(scope, prompt);
            // Contains, not Single, since one displacement may break more than one guide rule. The
            // findings must still all point into the guide, not at the prompt it covers.
            Assert.Contains(findings, f => f.Rule == rule && f.Detail.Contains(seen, StringComparison.Ordinal));
            Assert.All(findings, f => Assert.StartsWith("LearnHelp/Mask/", f.Path, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Lines are trimmed before blank ones and # comments are dropped, so an indented comment is
    /// skipped too. A line "a | b | c | d | e | f | detail" gives the key "a | b | c | d | e | f",
    /// so rewording the detail does not break a match. Without the file the list is empty and all
    /// findings count as unlisted.
    /// </summary>
    internal static List<string> ReadExceptions() =>
        File.Exists(ExceptionsFile)
            ? File.ReadAllLines(ExceptionsFile).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(KeyOf).ToList()
            : new List<string>();

    /// <summary>A line's key: its first six fields (a seventh, the detail, is for the reader).</summary>
    private static string KeyOf(string line) => string.Join(" | ", line.Split(" | ").Take(6));
}
