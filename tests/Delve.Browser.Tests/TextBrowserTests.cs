using System.Numerics;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class TextBrowserTests
{
    private const string Chinese = "红色区域藏着怪物，进入前先看看自己的实力。";
    private const int Size = 40;

    [BrowserFact]
    public async Task AChineseLabelDrawsGlyphsAsWideAsTheWidthTableSaysNotEmptyBoxes()
    {
        var calls = default(MainThreadCalls);
        await using var host = await BrowserHost.StartAsync(setup: (runtime, _) => calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>());
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, new() { Timeout = 20_000 });

        // A canvas of its own over the start window, made after it so that it draws on top.
        calls!.Post(() =>
        {
            var canvas = host.Runtime.Scene.CreateNode("TextTest");
            canvas.AddComponent<UiCanvas>();
            var node = canvas.AddChild("ChineseLabel");
            var rect = node.AddComponent<UiRect>();
            rect.size = new Vector2(600f, 200f);
            var label = node.AddComponent<UiLabel>();
            label.text = Chinese;
            label.fontSize = Size;
            label.color = Vector4.One;
        });
        await page.WaitForFunctionAsync(
            $"() => window.delve.visible().some(n => n.name === 'ChineseLabel' && n.text === {JsonSerializer.Serialize(Chinese)})",
            null,
            new() { Timeout = 20_000 });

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
        Assert.False(measured.GetProperty("blank").GetBoolean(), "the first character draws nothing");
        Assert.False(measured.GetProperty("same").GetBoolean(), "two characters draw the same box: no CJK font (install fonts-noto-cjk)");
        Assert.InRange(measured.GetProperty("width").GetSingle(), expected * 0.98f, expected * 1.02f);
    }
}
