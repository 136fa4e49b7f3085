/*
 * Checks how label text is broken into lines, sized to its box, cut, and reported to the page.
 * Most tests call UiTextLayout.Lay directly through the Lay helper and compare the resulting lines
 * with expected strings, often deriving the box width from measured text so that a break falls at
 * a known place. The others put a UiLabel in a UiTestTree and use Fields to read the node's entry
 * from a fresh snapshot, comparing it with the label's own layout. Both routes measure with the
 * same font width tables, so expected widths and laid-out widths agree.
 */
using System.Text.Json;

namespace Delve.Platform.Tests;

public class UiLabelWrapTests
{
    private static readonly UiFontWidths Font = UiFontWidths.Sans;

    /// <summary>
    /// A height of 0 sets no limit: lines are not left out for lack of room. Spacing is fixed at 1,
    /// so tests of other spacings call UiTextLayout.Lay themselves.
    /// </summary>
    private static UiTextLayout Lay(string text, float width, float height = 0f, int size = 28, bool wrap = true) =>
        UiTextLayout.Lay(text, Font, size, width, height, wrap, 1f);

    private static List<string> Texts(UiTextLayout layout) => Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText).ToList();

    private static float Width(string text, int size = 28) => Font.Measure(text, size);

    /// <summary>
    /// The spaced flag says how lines join back into the text: with a space, because the space at a
    /// break belongs to neither line, or directly for Chinese, where a break consumes nothing.
    /// </summary>
    [Theory]
    [InlineData("English", "Red areas hide monsters: check your strength before you step in.", true)]
    [InlineData("SimplifiedChinese", "红色区域藏着怪物，进入前先看看自己的实力。点击英雄附近的格子即可行走。", false)]
    [InlineData("TraditionalChinese", "紅色區域藏著怪物，進入前先看看自己的實力。點擊英雄附近的格子即可行走。", false)]
    [InlineData("Russian", "В красных зонах прячутся монстры: оцените свои силы, прежде чем войти.", true)]
    public void EachLanguageFillsEveryLineAsFarAsItsWidthAllowsAndBreaksWhereItsWritingMay(string language, string text, bool spaced)
    {
        const float width = 300f;
        var layout = Lay(text, width);
        var lines = Texts(layout);

        Assert.True(lines.Count > 1, language);
        Assert.Equal(lines.Count, layout.Drawn);
        Assert.Equal(text, spaced ? string.Join(" ", lines) : string.Concat(lines));
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Assert.False(line.StartsWith(' ') || line.EndsWith(' '), line);
            // Closing marks are trimmed before measuring because a line may run past its width by
            // such a mark, which must not start the next line.
            Assert.True(Width(line.TrimEnd('，', '。')) <= width, line);
            if (i + 1 < lines.Count)
            {
                // Greedy: the next word (or, in CJK, the next character) would not have fitted.
                var next = spaced ? line + " " + lines[i + 1].Split(' ')[0] : line + lines[i + 1][0];
                Assert.True(Width(next) > width, next);
            }
        }
    }

    [Theory]
    [InlineData("Характеристики героя", "Характеристики|героя")]
    [InlineData("Джойстик и кнопки", "Джойстик|и кнопки")]
    [InlineData("Открыть сундук с сокровищами", "Открыть сундук|с сокровищами")]
    [InlineData("Кто-нибудь пришёл", "Кто-|нибудь|пришёл")]
    [InlineData("Attributes of the hero", "Attributes|of the hero")]
    [InlineData("a well-known path", "a well-|known path")]
    [InlineData("HP -5 and 10", "HP -5|and 10")]
    public void WordsWrapWholeAtSpacesAndAfterHyphensWhenEachFitsALineOfItsOwn(string text, string expected)
    {
        var lines = expected.Split('|');
        // The widest expected line sets the box, with 1 px to spare against rounding. Every
        // expected line therefore fits, and no word has to be split.
        var layout = Lay(text, lines.Max(l => Width(l)) + 1f);

        Assert.Equal(lines, Texts(layout));
        Assert.False(layout.BreaksInsideWord);
        Assert.All(layout.Lines, l => Assert.False(l.BrokeInWord));
    }

    /// <summary>
    /// The box is short by nearly the width of the last mark. The mark may not be left alone on a
    /// line, so its whole word moves down with it: "it." goes together. "Unbreakable." has no
    /// earlier place to break, so it stays on one line and its mark runs past the edge.
    /// </summary>
    [Theory]
    [InlineData("Кузнец усиливает и улучшает снаряжение.", "Кузнец усиливает и улучшает|снаряжение.")]
    [InlineData("A chest! Walk onto it to open it.", "A chest! Walk onto it to open|it.")]
    [InlineData("Unbreakable.", "Unbreakable.")]
    public void APunctuationMarkThatWouldRunPastTheLineTakesItsWordToTheNext(string text, string expected)
    {
        // The box holds the text but for its last mark.
        var layout = Lay(text, Width(text[..^1]) + 0.5f);

        Assert.Equal(expected.Split('|'), Texts(layout));
        Assert.False(layout.BreaksInsideWord);
    }

    [Theory]
    [InlineData("ab mmmmmmmmmmmmmmmmmmmm", "mmmmm", "ab|mmmmm|mmmmm|mmmmm|mmmmm")]
    [InlineData("Характеристики", "Характер", "Характер|истики")]
    [InlineData("в Характеристики", "Харак", "в|Харак|терис|тики")]
    public void OnlyAWordWiderThanTheLineBreaksBeforeTheCharacterThatDoesNotFit(string text, string widest, string expected)
    {
        var lines = expected.Split('|');
        var layout = Lay(text, Width(widest) + 1f);

        Assert.Equal(lines, Texts(layout));
        Assert.True(layout.BreaksInsideWord);
        // BrokeInWord marks a line that ends inside a word. The middle lines do, the last does
        // not, and the first does only when the long word starts there:
        // "ab|mmmmm|mmmmm|mmmmm|mmmmm" gives false, true, true, true, false, while
        // "Характер|истики" gives true, false.
        Assert.Equal(lines.Select((l, i) => i > 0 && i < lines.Length - 1 || (i == 0 && l == widest)), layout.Lines.Select(l => l.BrokeInWord));
    }

    /// <summary>
    /// A Chinese character is as wide as the font size, so four take 112 of the 113 px. In
    /// "一二三四。五六" the full stop is a fifth character on the first line, past the edge, because it
    /// may not open the second. Breaking between characters does not count as breaking inside a
    /// word.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六", "一二三四|五六")]
    [InlineData("一二三四。五六", "一二三四。|五六")]
    [InlineData("一二三四，五六", "一二三四，|五六")]
    [InlineData("一二三四！五六", "一二三四！|五六")]
    [InlineData("（一二三）四五", "（一二三）|四五")]
    [InlineData("「一二三」四五", "「一二三」|四五")]
    [InlineData("一二三四五…六", "一二三四|五…六")]
    [InlineData("等级12级", "等级12|级")]
    public void ChineseBreaksBetweenAnyTwoCharactersButNeverBeforeClosingPunctuation(string text, string expected)
    {
        // Four characters fit a line; punctuation that closes goes with the character before it.
        var layout = Lay(text, 4 * 28 + 1);

        Assert.Equal(expected.Split('|'), Texts(layout));
        Assert.False(layout.BreaksInsideWord);
    }

    /// <summary>
    /// Empty lines count too: "one\n\ntwo\n" has four, the last one opened by the final new line.
    /// Leading spaces of a line are kept.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", new[] { "one", "two" })]
    [InlineData("one\n\ntwo\n", new[] { "one", "", "two", "" })]
    [InlineData("  indented\nkept", new[] { "  indented", "kept" })]
    public void ANewLineStartsALineEvenInAWideBox(string text, string[] expected) =>
        Assert.Equal(expected, Texts(Lay(text, 2000f)));

    [Fact]
    public void WithoutWrappingLinesRunPastTheBoxAndBreakOnlyAtNewLines()
    {
        var text = "A marquee line that is far longer than its box";
        var layout = Lay(text + "\nsecond", 100f, wrap: false);

        Assert.Equal(new[] { text, "second" }, Texts(layout));
        // Width is the measured width of the text, not clamped to the box, so a caller can tell
        // how far the line runs over.
        Assert.True(layout.Lines[0].Width > 100f);
    }

    [Fact]
    public void LinesBelowTheBoxAreNotDrawnButTheFirstAlwaysIs()
    {
        // Lines of 24 px (1.2 × 20): two fit in 50 px, centred with 1 px above.
        var layout = Lay("a\nb\nc\nd", 500f, 50f, size: 20);

        Assert.Equal(4, layout.Lines.Count);
        Assert.Equal(2, layout.Drawn);
        Assert.False(layout.Fits);
        // Middle is measured from the top of the box: 1 + 12 = 13 for the first line, then one
        // line height more, 13 + 24 = 37.
        Assert.Equal(new[] { 13f, 37f }, layout.Lines.Take(2).Select(l => MathF.Round(l.Middle, 3)));
        Assert.Equal(2, layout.Spans.Count);

        // A box of 5 px is lower than a single 24 px line, yet one line is still drawn so that the
        // label does not vanish.
        Assert.Equal(1, Lay("a\nb", 500f, 5f, size: 20).Drawn);
    }

    /// <summary>
    /// At size 20 a line is 24 px high with spacing 1 and 36 px with spacing 1.5.
    /// </summary>
    [Fact]
    public void LineSpacingScalesTheLineHeight()
    {
        var single = UiTextLayout.Lay("a\nb", Font, 20, 500f, 0f, true, 1f);
        var wide = UiTextLayout.Lay("a\nb", Font, 20, 500f, 0f, true, 1.5f);

        Assert.Equal(single.Lines[0].Height * 1.5f, wide.Lines[0].Height, 3);
    }

    /// <summary>
    /// A maximum of 0 means the font size is the cap, so "Start" stays at 30. With a maximum of 60,
    /// "OK" grows to 33, since 33 × 1.2 = 39.6 fits in 40 px and 34 × 1.2 = 40.8 does not. The last
    /// case stays at its own 12. Text that does not fit even at its smallest size is still laid out
    /// there, with Fits false.
    /// </summary>
    [Theory]
    [InlineData(40, 0, UiLabel.DefaultBestFitMin, "A long sentence that never fits into so small a box, whatever the size it is drawn at.", UiLabel.DefaultBestFitMin, false)]
    [InlineData(40, 0, 22, "A long sentence that never fits into so small a box, whatever the size it is drawn at.", 22, false)]
    [InlineData(30, 0, UiLabel.DefaultBestFitMin, "Start", 30, true)]
    [InlineData(30, 60, UiLabel.DefaultBestFitMin, "OK", 33, true)]
    [InlineData(12, 0, UiLabel.DefaultBestFitMin, "A long sentence that never fits into so small a box, whatever the size it is drawn at.", 12, false)]
    public void BestFitTakesTheLargestSizeThatFitsButStopsAtItsMinimum(int fontSize, int max, int min, string text, int expected, bool fits)
    {
        // A box of 200 × 40: one line of up to 33 px.
        var layout = UiTextLayout.Lay(text, Font, fontSize, 200f, 40f, true, 1f, bestFit: true, fitMin: min, fitMax: max);

        Assert.Equal(expected, layout.Size);
        Assert.Equal(fits, layout.Fits);
        Assert.True(layout.Drawn >= 1);
    }

    /// <summary>
    /// The readable minimum raises the floor of best fit. "Джойстик" is whole at 21 in 104 px, but
    /// with a readable minimum of 22 it may not shrink that far, so it stays at 22 and breaks into
    /// two lines.
    /// </summary>
    [Theory]
    [InlineData("Характеристики", 180f, 60f, 30, 0, 22)]
    [InlineData("Джойстик", 104f, 60f, 30, 0, 21)]
    [InlineData("Джойстик", 104f, 60f, 30, 22, 22)]
    [InlineData("Характеристики", 126f, 60f, 30, 11, UiLabel.DefaultBestFitMin)]
    public void BestFitShrinksAWordToKeepItWholeAndBreaksItOnlyAtTheFloor(string text, float width, float height, int fontSize, int readable, int expected)
    {
        // Two lines fit the height at 25: breaking the word there is not taken while a smaller size keeps it whole.
        var layout = UiTextLayout.Lay(text, Font, fontSize, width, height, true, 1f, bestFit: true, fitMin: UiLabel.DefaultBestFitMin, readableMin: readable);

        Assert.Equal(expected, layout.Size);
        Assert.Equal(Width(text, expected) > width, layout.BreaksInsideWord);
        Assert.Equal(layout.BreaksInsideWord ? 2 : 1, layout.Drawn);
    }

    [Theory]
    [InlineData(360, 640, 22)]
    [InlineData(720, 1280, 11)]
    [InlineData(1280, 720, 20)]
    [InlineData(1440, 2560, 6)]
    public void NoLabelIsLaidOutBelowTheReadableMinimumOfTheScreen(int screenWidth, int screenHeight, int floor)
    {
        using var tree = new UiTestTree();
        tree.Ui.SetScreenSize(screenWidth, screenHeight);
        var fit = UiTestTree.Box(tree.Canvas, "fit", 0, 0, 100, 30).AddComponent<UiLabel>();
        fit.text = "A sentence far too long for its small box, which holds only a few words at any size";
        fit.bestFit = true;
        fit.bestFitMin = 8;
        var fixedSize = UiTestTree.Box(tree.Canvas, "fixed", 0, 40, 300, 40).AddComponent<UiLabel>();
        fixedSize.text = "Small print";
        fixedSize.fontSize = 14;

        Assert.Equal(floor, tree.Ui.ReadableMinimum);
        // The floor is the smallest whole size that reaches the readable pixel count once scaled:
        // one size less would miss it.
        Assert.True(floor * tree.Ui.Scale >= UiSystem.ReadableCssPixels && (floor - 1) * tree.Ui.Scale < UiSystem.ReadableCssPixels);
        var fitFields = Fields(tree, fit.Node);
        // The larger of the two minimums wins. At 1440 × 2560 the floor is 6, so the label's own 8
        // applies; at 360 × 640 the floor of 22 does.
        Assert.Equal(Math.Max(floor, 8), fit.LastLayout!.Size);
        Assert.Equal(Math.Max(floor, 8), fitFields.GetProperty("zf").GetInt32());
        // The returned fields are not needed here, but taking them brings the layout up to date
        // before LastLayout is read, and fails if the node is absent.
        Fields(tree, fixedSize.Node);
        Assert.Equal(Math.Max(floor, 14), fixedSize.LastLayout!.Size);
    }

    [Fact]
    public void SizeTagsBelowTheReadableMinimumAreDrawnAtItAndThePageIsToldSo()
    {
        var text = "<size=14>small</size>\nand large";
        var layout = UiTextLayout.Lay(text, Font, 28, 1000f, 0f, true, 1f, readableMin: 22);
        // Dividing the line height by the font's height factor gives back the size used: 22 in
        // place of the tagged 14.
        Assert.Equal(22, layout.Lines[0].Height / Font.LineHeight, 3);

        using var tree = new UiTestTree();
        tree.Ui.SetScreenSize(360, 640);
        var label = UiTestTree.Box(tree.Canvas, "tags", 0, 0, 200, 40).AddComponent<UiLabel>();
        label.text = text;
        label.fontSize = 28;
        // A 360 × 640 screen has a readable minimum of 22. It is sent as "zm" only for text with
        // size tags, so the field goes away once the text has none.
        Assert.Equal(22, Fields(tree, label.Node).GetProperty("zm").GetInt32());
        label.text = "no tags";
        Assert.False(Fields(tree, label.Node).TryGetProperty("zm", out _));
    }

    /// <summary>
    /// At 22 a line is 26.4 px high, so two fit in 60 px. The letters have a readable minimum of 0
    /// and fall to fitMin, 16, where three lines of 19.2 px fit and the fourth is cut. The ellipsis
    /// must fit inside the width, so it may displace characters at the end of the last drawn line.
    /// </summary>
    [Theory]
    [InlineData("Red areas hide monsters: check your strength before you step in.", 22)]
    [InlineData("В красных зонах прячутся монстры: оцените свои силы, прежде чем войти.", 22)]
    [InlineData("红色区域藏着怪物，进入前先看看自己的实力。点击英雄附近的格子即可行走。", 22)]
    [InlineData("a\nb\nc\nd", 0)]
    public void TextThatCannotFitEvenWrappedAtTheFloorIsCutWithAnEllipsisInsideTheBox(string text, int readable)
    {
        const float width = 200f, height = 60f;
        var layout = UiTextLayout.Lay(text, Font, 30, width, height, true, 1f, bestFit: true, fitMin: 16, readableMin: readable);
        var lines = Texts(layout);

        Assert.True(layout.Cut);
        Assert.False(layout.Fits);
        Assert.Equal(Math.Max(readable, 16), layout.Size);
        Assert.True(layout.Drawn < layout.Lines.Count);
        var last = lines[layout.Drawn - 1];
        Assert.EndsWith(UiTextLayout.Ellipsis.ToString(), last, StringComparison.Ordinal);
        Assert.False(last.TrimEnd(UiTextLayout.Ellipsis).EndsWith(' '));
        Assert.True(Width(last, layout.Size) <= width, last);
        Assert.Equal(Width(last, layout.Size), layout.Lines[layout.Drawn - 1].Width, 2);
        Assert.All(lines.Take(layout.Drawn - 1), l => Assert.DoesNotContain(UiTextLayout.Ellipsis, l));
        // Without spaces, new lines and the ellipsis, the drawn lines must be a prefix of the
        // text. This shows that cutting removes only from the end and loses nothing between lines.
        Assert.StartsWith(string.Concat(lines.Take(layout.Drawn)).Replace(" ", string.Empty, StringComparison.Ordinal).TrimEnd(UiTextLayout.Ellipsis), text.Replace(" ", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.False(Lay("fits", width, height).Cut);
    }

    [Fact]
    public void ThePageIsToldOfTheCutAndItsLinesEndWhereTheEllipsisGoes()
    {
        using var tree = new UiTestTree();
        tree.Ui.SetScreenSize(360, 640);
        var node = UiTestTree.Box(tree.Canvas, "cut", 0, 0, 200, 60);
        var label = node.AddComponent<UiLabel>();
        label.text = "<color=#ff0000>Red areas</color> hide monsters: check your strength before you step in.";
        label.bestFit = true;
        label.fontSize = 30;

        var fields = Fields(tree, node);
        var layout = label.LastLayout!;
        Assert.True(layout.Cut);
        Assert.Equal(UiRecord.FlagCut, fields.GetProperty("fl").GetInt32() & UiRecord.FlagCut);
        // "ln" holds three numbers per drawn line. The first two are the start and end of the line
        // in the marked text, tags included; the third is not used here, so the cast may drop its
        // fraction.
        var ln = fields.GetProperty("ln").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray();
        Assert.Equal(layout.Drawn * 3, ln.Length);
        for (int l = 0; l < layout.Drawn; l++)
        {
            // Closing tags are taken out before Plain, so a range holding just the closing half of
            // a pair still compares as text. The ellipsis is not part of the label's text, so no
            // range covers it and it is added to the last line for the comparison.
            var drawn = UiRichText.Plain(label.text[ln[l * 3]..ln[l * 3 + 1]].Replace("</color>", string.Empty, StringComparison.Ordinal));
            Assert.Equal(layout.LineText(l), l == layout.Drawn - 1 ? drawn + UiTextLayout.Ellipsis : drawn);
        }

        // The same label must lose the flag again once its text fits.
        label.text = "short";
        Assert.Equal(0, Fields(tree, node).GetProperty("fl").GetInt32() & UiRecord.FlagCut);
    }

    [Fact]
    public void TagsKeepTheirSizesAcrossLinesAndTheSpansAreThePartsOfTheMarkedText()
    {
        var text = "<color=#ff0000>red words</color> and <size=40>big words</size> here<<";
        var layout = Lay(text, Width("red words") + 1f);
        var spans = layout.Spans.Values.ToArray();

        // A doubled "<" in the marked text stands for one drawn "<", so "here<<" reads "here<".
        Assert.Equal(new[] { "red words", "and big", "words", "here<" }, Texts(layout));
        for (int l = 0; l < layout.Drawn; l++)
        {
            var part = text[spans[l * 3]..spans[l * 3 + 1]];
            Assert.Equal(layout.LineText(l), UiRichText.Plain(part.Replace("</color>", string.Empty, StringComparison.Ordinal).Replace("</size>", string.Empty, StringComparison.Ordinal)));
        }

        Assert.Equal(28f * Font.LineHeight, layout.Lines[0].Height, 3);
        // The tallest text on a line sets its height. "and big" mixes 28 and 40 and takes the
        // height of 40; "here<", after the closing tag, is back at 28.
        Assert.Equal(40f * Font.LineHeight, layout.Lines[1].Height, 3);
        Assert.Equal(28f * Font.LineHeight, layout.Lines[3].Height, 3);
    }

    [Fact]
    public void ThePageGetsTheDrawnLinesTheFittedSizeAndTheTextScale()
    {
        using var tree = new UiTestTree();
        var node = UiTestTree.Box(tree.Canvas, "body", 0, 0, 200, 40);
        var label = node.AddComponent<UiLabel>();
        label.text = "one two three four five six seven";
        label.bestFit = true;
        label.fontSize = 40;
        var expected = label.Layout(200f, 40f);

        var fields = Fields(tree, node);
        Assert.Equal(expected.Size, fields.GetProperty("zf").GetInt32());
        Assert.True(expected.Size < 40 && expected.Fits);
        // Exact equality also proves that the cut flag is not set.
        Assert.Equal(UiRecord.FlagBestFit | UiRecord.FlagWrap, fields.GetProperty("fl").GetInt32());
        var ln = fields.GetProperty("ln").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        Assert.Equal(expected.Drawn * 3, ln.Length);
        // The layout keeps the third number of each line in tenths, so it is divided by ten to
        // match what the page receives. The two text positions are sent as they are.
        Assert.Equal(expected.Spans.Values.ToArray().Select((v, i) => i % 3 == 2 ? v / 10.0 : v), ln);

        // Scaled to half, the text keeps its lines in the unscaled box and is drawn at half.
        node.SetUniformScale(0.5f);
        var scaled = Fields(tree, node);
        Assert.Equal(0.5, scaled.GetProperty("ts").GetDouble());
        Assert.Equal(ln, scaled.GetProperty("ln").EnumerateArray().Select(v => v.GetDouble()));

        // One whole line in the middle of the box sends no lines and no size.
        node.SetUniformScale(1f);
        // At size 30 the line is 36 px high and fits the 40 px box, so best fit leaves the font
        // size alone and there is no other size to send.
        label.text = "one";
        label.fontSize = 30;
        var single = Fields(tree, node);
        Assert.False(single.TryGetProperty("ln", out _));
        Assert.False(single.TryGetProperty("zf", out _));
        Assert.False(single.TryGetProperty("ts", out _));
    }

    /// <summary>
    /// The same layout object comes back for the same box and unchanged properties. A changed
    /// property such as lineSpacing must give a new one, or the label would keep showing stale
    /// lines.
    /// </summary>
    [Fact]
    public void TheLayoutIsKeptWhileNothingChanges()
    {
        var label = new UiLabel { text = "kept" };
        var first = label.Layout(100f, 40f);

        Assert.Same(first, label.Layout(100f, 40f));
        label.lineSpacing = 2f;
        Assert.NotSame(first, label.Layout(100f, 40f));
    }

    [Fact]
    public void PreferredWidthComesFromTheFontsTable()
    {
        var label = new UiLabel { text = "<color=#ffffff>Мир 世界</color>", fontSize = 20 };

        Assert.Equal(UiFontWidths.Sans.Measure("Мир 世界", 20), label.PreferredWidth(), 3);
        // Two Chinese characters at 20 measure 40 px, one font size each. The preferred width
        // leaves tags out and follows the font: changing it to Arial switches the width table.
        Assert.Equal(40f, UiFontWidths.Sans.Measure("世界", 20), 3);
        label.font = "Arial";
        Assert.Equal(UiFontWidths.Arial.Measure("Мир 世界", 20), label.PreferredWidth(), 3);
    }

    /// <summary>
    /// Takes a new snapshot on each call, so changes made to a label since the last call are seen.
    /// Entries under "u" are pairs of node id and fields. The match is cloned because the document
    /// is disposed on return and its elements cannot be read afterwards. A node without an entry
    /// throws rather than giving empty fields.
    /// </summary>
    private static JsonElement Fields(UiTestTree tree, SceneNode node)
    {
        using var doc = JsonDocument.Parse(tree.Probe.Snapshot());
        foreach (var entry in doc.RootElement.GetProperty("u").EnumerateArray())
        {
            if (entry[0].GetInt32() == node.UiId)
            {
                return entry[1].Clone();
            }
        }

        throw new InvalidOperationException("The node is not in the snapshot.");
    }
}
