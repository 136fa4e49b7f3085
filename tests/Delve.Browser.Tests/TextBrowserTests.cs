/*
 * Checks that text drawn by the page agrees with the host's own layout and width table. The first
 * two tests post a label onto a fresh canvas over the start window, wait for the page to show it,
 * lay out the same text with UiTextLayout and compare lines, pixels or widths. The third measures
 * sample strings in the browser against UiFontWidths, then compares the pixels of equal digits
 * after three different prefixes. The label's text, box and font size must match the arguments
 * given to the host's layout, or the two sides describe different text.
 */
using System.Numerics;
using System.Text.Json;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class TextBrowserTests
{
    /// <summary>
    /// The first two characters have to differ, since the glyph check below draws them alone and
    /// expects different pixels.
    /// </summary>
    private const string Chinese = "红色区域藏着怪物，进入前先看看自己的实力。";
    private const int Size = 40;

    [BrowserFact]
    public async Task AChineseLabelDrawsRealGlyphsOnTheHostsLinesAsWideAsTheWidthTableSays()
    {
        await using var game = await GamePage.OpenAsync();
        var (host, session, calls, page, _) = game;
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);

        // A canvas of its own over the start window, made after it so that it draws on top.
        calls!.Post(() =>
        {
            var canvas = host.Runtime.Scene.CreateNode("TextTest");
            canvas.AddComponent<UiCanvas>();
            var node = canvas.AddChild("ChineseLabel");
            var rect = node.AddComponent<UiRect>();
            rect.size = new Vector2(600f, 200f);
            rect.offset = new Vector2(0f, -400f);
            var label = node.AddComponent<UiLabel>();
            label.text = Chinese;
            label.fontSize = Size;
            label.color = Vector4.One;
        });
        // Serialize turns the text into a quoted, escaped literal that can stand inside the
        // script.
        await page.WaitForFunctionAsync(
            $"() => window.delve.visible().some(n => n.name === 'ChineseLabel' && n.text === {JsonSerializer.Serialize(Chinese)})",
            null,
            PageWaits.Bounded);

        // The page draws the host's two lines: white ink on the middle row of each, none between.
        var lines = UiTextLayout.Lay(Chinese, UiFontWidths.Sans, Size, 600f, 200f, true, 1f);
        // With characters one em wide, 21 of them at 40 px take 840 px: too much for one line of
        // 600, enough room in two. Both lines are indexed below, so the count is checked first.
        Assert.Equal(2, lines.Drawn);
        // k turns the node's units into canvas pixels: with a scale of 0.5 and a device ratio of 3
        // it is 1.5, so a line middle at 80 is read 120 pixels below the label's top. One pixel
        // row across the label counts as inked when some pixel has red, green and blue all above
        // 240. The poll ends once both rows have ink in the same pass.
        await page.WaitForFunctionAsync(
            @"([name, rows]) => {
                const n = window.delve.visible().find(v => v.name === name);
                const g = document.getElementById('screen').getContext('2d');
                const k = window.delve.scale() * (window.devicePixelRatio || 1);
                const ink = (y) => {
                    const d = g.getImageData(Math.round(n.rect[0] * k), Math.round((n.rect[1] + y) * k), Math.round(n.rect[2] * k), 1).data;
                    for (let i = 0; i < d.length; i += 4) if (d[i] > 240 && d[i + 1] > 240 && d[i + 2] > 240) return true;
                    return false;
                };
                return rows.every((y) => ink(Number(y)));
            }",
            new object[] { "ChineseLabel", new double[] { lines.Lines[0].Middle, lines.Lines[1].Middle } },
            PageWaits.BoundedPolling(100));

        // The measuring happens on canvases of its own, with the font string the page reports, so
        // nothing else on the screen can affect it. A character counts as blank when its pixels
        // equal those of a space drawn the same way.
        var measured = await page.EvaluateAsync<JsonElement>(
            @"([text, size]) => {
                const font = size + 'px ' + window.delve.font('');
                const g = document.createElement('canvas').getContext('2d');
                g.font = font;
                // Two different characters drawn alone: real glyphs differ, empty boxes do not.
                const pixels = (ch) => {
                    const c = document.createElement('canvas'); c.width = c.height = size * 2;
                    const d = c.getContext('2d'); d.font = font; d.fillStyle = '#fff'; d.textBaseline = 'middle';
                    d.fillText(ch, size / 2, size);
                    return Array.from(d.getImageData(0, 0, c.width, c.height).data).join(',');
                };
                return { width: g.measureText(text).width, same: pixels(text[0]) === pixels(text[1]), blank: pixels(text[0]) === pixels(' ') };
            }",
            new object[] { Chinese, Size });

        float expected = UiFontWidths.Sans.Measure(Chinese, Size);
        // Blank is checked before same, because two characters that draw nothing would also be
        // equal and would fail with the wrong message.
        Assert.False(measured.GetProperty("blank").GetBoolean(), "the first character draws nothing");
        Assert.False(measured.GetProperty("same").GetBoolean(), "two characters draw the same box: no CJK font (install fonts-noto-cjk)");
        // The page may differ from the table by 2 % either way: a table width of 840 px accepts
        // 823.2 to 856.8.
        Assert.InRange(measured.GetProperty("width").GetSingle(), expected * 0.98f, expected * 1.02f);
    }

    [BrowserFact]
    public async Task ACutLabelDrawsTheHostsLinesAtTheReadableMinimumEndingInAnEllipsis()
    {
        const string Russian = "В красных зонах прячутся монстры: оцените свои силы, прежде чем войти в подземелье.";
        await using var game = await GamePage.OpenAsync();
        var (host, session, calls, page, _) = game;
        await PageWaits.Until(page, "() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", "the start window");

        // A label of 14 px (7 CSS px at 360 × 640, under the readable 11) in a box that holds two lines at 22.
        calls!.Post(() =>
        {
            var canvas = host.Runtime.Scene.CreateNode("TextTest");
            canvas.AddComponent<UiCanvas>();
            var node = canvas.AddChild("CutLabel");
            var rect = node.AddComponent<UiRect>();
            rect.size = new Vector2(300f, 60f);
            rect.offset = new Vector2(0f, -400f);
            var label = node.AddComponent<UiLabel>();
            label.text = Russian;
            label.fontSize = 14;
        });
        // lines gives null until the label has been drawn, so the array fetched further down is
        // there to read.
        await PageWaits.Until(page, "() => window.delve.lines('CutLabel') !== null", "the cut label drawn");

        // The host lays out the same text in the same 300 × 60 box, with the minimum of 22 passed
        // in. The two asserts after it confirm that 22 replaced the label's own 14 and that the
        // text did not fit whole; without them the comparison could pass on a label that was never
        // cut.
        var expected = UiTextLayout.Lay(Russian, UiFontWidths.Sans, 14, 300f, 60f, true, 1f, readableMin: 22);
        Assert.Equal(22, expected.Size);
        Assert.True(expected.Cut);
        var drawn = await page.EvaluateAsync<string[]>("() => window.delve.lines('CutLabel')");
        // The sequences are compared in order and in length, so a missing or extra line on the
        // page fails as well as a different break.
        Assert.Equal(Enumerable.Range(0, expected.Drawn).Select(expected.LineText), drawn);
        // The ending is the single character U+2026, not three full stops.
        Assert.EndsWith("\u2026", drawn[^1], StringComparison.Ordinal);
    }

    [BrowserFact]
    public async Task DigitsWordsAndTheEllipsisDrawAsWideAsTheWidthTableSaysAndDigitsAlikeInEveryLanguage()
    {
        await using var game = await GamePage.OpenAsync();
        var (host, session, calls, page, _) = game;
        await PageWaits.Until(page, "() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", "the start window");

        // The samples cover digits, Cyrillic, Latin, simplified and traditional Chinese, the
        // ellipsis alone and mixed strings, so that an error in one script's widths is not hidden
        // by the others.
        string[] samples = { "0123456789", "Характеристики", "Джойстик", "Attributes", "属性", "屬性", "\u2026", "Ур. 12 — 3/4", "等级12级" };
        foreach (var family in new[] { string.Empty, "Arial" })
        {
            var widths = await page.EvaluateAsync<float[]>(
                @"([family, texts, size]) => {
                    const g = document.createElement('canvas').getContext('2d');
                    g.font = size + 'px ' + window.delve.font(family);
                    return texts.map((t) => g.measureText(t).width);
                }",
                new object[] { family, samples, Size });
            // The table is looked up by the same family name that the page used for its font, so
            // each family is held against its own widths.
            var table = UiFontWidths.For(family);
            for (int i = 0; i < samples.Length; i++)
            {
                float expected = table.Measure(samples[i], Size);
                // The tolerance grows with the text: a table width of 40 px allows 0.8 px of
                // difference, one of 400 px allows 8.
                Assert.True(Math.Abs(widths[i] - expected) <= expected * 0.02f, $"'{family}' '{samples[i]}': page {widths[i]}, table {expected}");
            }
        }

        // The same digits after English, Chinese and Russian, right-aligned one under another, draw the same pixels
        // (the prefixes are whole device pixels wide, so that every line starts on a pixel).
        string[] names = { "DigitsEnglish", "DigitsChinese", "DigitsRussian" };
        // Each text is a two-character prefix and the same ten digits. Right alignment puts the
        // digits at the same place in each label, whatever the prefix measures.
        string[] texts = { "hL0123456789", "属性0123456789", "до0123456789" };
        calls!.Post(() =>
        {
            var canvas = host.Runtime.Scene.CreateNode("TextTest");
            canvas.AddComponent<UiCanvas>();
            var backdrop = canvas.AddChild("TextBackdrop");
            // The black backdrop covers the canvas and is added before the labels, so it lies
            // under them. Without it the start window would show between the digits and differ
            // from row to row.
            backdrop.AddComponent<UiRect>().Stretch();
            var black = backdrop.AddComponent<UiImage>();
            black.sprite = "mask/black";
            black.color = new Vector4(0, 0, 0, 1);
            for (int i = 0; i < names.Length; i++)
            {
                var node = canvas.AddChild(names[i]);
                var rect = node.AddComponent<UiRect>();
                rect.size = new Vector2(600f, 80f);
                // The rows are 100 apart and 80 high, at offsets -400, -300 and -200, so the strip
                // read for one label never takes in its neighbour.
                rect.offset = new Vector2(0f, -400f + 100f * i);
                var label = node.AddComponent<UiLabel>();
                label.text = texts[i];
                label.fontSize = Size;
                label.alignment = "right";
            }
        });
        await PageWaits.Until(page, "(names) => names.every((name) => window.delve.lines(name) !== null)", "the digit labels drawn", arg: names);
        // Each strip is measured back from the label's right edge and is two pixels narrower than
        // the digits, which keeps the prefix's ink out: digits 220 wide at k = 0.5 give a strip of
        // 108 pixels. The first name is the reference, so entry i of the others is names[i + 1].
        // The result lists the labels that differ and is empty when all match.
        var same = await page.EvaluateAsync<string>(
            @"([names, digits]) => {
                const g = document.getElementById('screen').getContext('2d');
                const k = window.delve.scale() * (window.devicePixelRatio || 1);
                const pixels = (name) => {
                    const n = window.delve.visible().find(v => v.name === name);
                    const right = Math.round((n.rect[0] + n.rect[2]) * k), w = Math.floor(digits * k) - 2;
                    return Array.from(g.getImageData(right - w, Math.round(n.rect[1] * k), w, Math.round(n.rect[3] * k)).data).join(',');
                };
                const [english, ...others] = names.map(pixels);
                return others.map((p, i) => p === english ? '' : names[i + 1]).join(' ').trim();
            }",
            new object[] { names, (double)UiFontWidths.Sans.Measure("0123456789", Size) });
        Assert.True(same.Length == 0, $"digits draw otherwise in {same} than in DigitsEnglish");
    }
}
