/*
 * Checks that a long list scrolls by a drag and that a tap afterwards reaches the cell drawn under
 * it. PutList builds the list on a canvas of its own inside the running game, and the test then
 * works through the page: it reads the labels and cell nodes the page holds, drags with the mouse,
 * and samples canvas pixels to see that cells are cut off at the view's edge. Positions are in
 * reference pixels and are multiplied by the page's scale for the mouse and the canvas.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class ListBrowserTests
{
    /// <summary>
    /// A cell is 92 high with 8 of spacing, so rows start every 100 pixels and the 500 high view
    /// holds exactly five.
    /// </summary>
    private const float ViewX = 60f, ViewY = 300f, ViewW = 600f, ViewH = 500f, CellH = 100f;

    /// <summary>A canvas over the game's with a list of 120 cells (button, label "Cell i") in a 600 × 500 view.</summary>
    private static void PutList(PlatformRuntime runtime, ConcurrentQueue<int> clicks)
    {
        var canvas = runtime.Scene.CreateNode("TestListCanvas");
        canvas.AddComponent<UiCanvas>();
        var backdrop = canvas.AddChild("TestBackdrop");
        backdrop.AddComponent<UiRect>().Stretch();
        var black = backdrop.AddComponent<UiImage>();
        black.sprite = "mask/black";
        black.color = new Vector4(0, 0, 0, 1);
        // The opaque black gives the pixel checks a known background with a blue of 0, and it
        // takes no taps itself.
        black.raycastTarget = false;
        var view = Box(canvas, "TestList", ViewX, ViewY, ViewW, ViewH);
        view.AddComponent<UiImage>().sprite = "panel/dark";
        view.AddComponent<UiScrollView>();
        var cell = Box(view, "ListCell", 0, 0, ViewW, CellH - 8);
        cell.AddComponent<UiImage>().sprite = "button/blue";
        cell.AddComponent<UiButton>();
        Box(cell, "ListCellText", 20, 10, ViewW - 40, CellH - 28).AddComponent<UiLabel>();
        var list = view.AddComponent<UiList>();
        list.cell = cell;
        list.cellSize = new Vector2(ViewW, CellH - 8);
        list.spacing = new Vector2(0, 8);
        list.SetFill((node, index) =>
        {
            node.GetChild(0).GetComponent<UiLabel>()!.text = "Cell " + index;
            var button = node.GetComponent<UiButton>()!;
            // Without this, a node filled again for another index would keep its earlier listener,
            // and one tap would report both indices.
            button.RemoveAllListeners();
            button.AddListener(() =>
            {
                clicks.Enqueue(index);
                // The new text shows the tap to the page. ShownAsync cannot read it: cut after
                // five characters, "Tapped 5" leaves "d 5", which int.Parse rejects.
                node.GetChild(0).GetComponent<UiLabel>()!.text = "Tapped " + index;
            });
        });
        list.SetCount(120);
    }

    private static SceneNode Box(SceneNode parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        node.AddComponent<UiRect>().SetTopLeft(new Vector2(x, y), new Vector2(w, h));
        return node;
    }

    /// <summary>The cells' labels on the page, top to bottom: index shown and box in reference pixels.</summary>
    private static async Task<List<(int Index, float[] Rect)>> ShownAsync(BrowserSession session) =>
        (await session.VisibleAsync())
            .Where(n => n.GetProperty("name").GetString() == "ListCellText")
            .Select(n => (int.Parse(n.GetProperty("text").GetString()!["Cell ".Length..], System.Globalization.CultureInfo.InvariantCulture),
                n.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray()))
            .OrderBy(c => c.Item2[1])
            .ToList();

    /// <summary>How many cell nodes the page was sent (of the 120 the list stands for).</summary>
    private static async Task<int> CellsSentAsync(BrowserSession session) =>
        (await session.VisibleAsync()).Count(n => n.GetProperty("name").GetString() == "ListCell");

    /// <summary>Waits until the page has painted twice: its pending pointer move has gone out and its last message is drawn.</summary>
    private static Task NextPaintAsync(Microsoft.Playwright.IPage page) =>
        page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");

    /// <summary>The blue of the canvas pixel at a point in reference pixels.</summary>
    private static Task<int> BlueAtAsync(Microsoft.Playwright.IPage page, float scale, float x, float y) =>
        page.EvaluateAsync<int>(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"() => {{ const d = window.devicePixelRatio || 1; return document.getElementById('screen').getContext('2d').getImageData(Math.round({x * scale} * d), Math.round({y * scale} * d), 1, 1).data[2]; }}"));

    [BrowserFact]
    public async Task AListOf120CellsScrollsByADragAndATapOnTheThirdShownCellReachesThatCell()
    {
        var clicks = new ConcurrentQueue<int>();
        await using var game = await GamePage.OpenAsync();
        var (host, session, calls, page, _) = game;
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);

        // The scene is changed on the game's thread; Post does not wait for that, so the page is
        // polled for the first cell next.
        calls!.Post(() => PutList(host.Runtime, clicks));
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'ListCellText' && n.text === 'Cell 0')", null, PageWaits.Bounded);
        var before = await ShownAsync(session);
        Assert.Equal(Enumerable.Range(0, 5), before.Select(c => c.Index));

        Assert.Equal(5, await CellsSentAsync(session));

        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        float x = (ViewX + ViewW / 2) * scale;
        // The drag runs from 450 to 80 below the view's top, which makes 370 pixels upwards.
        await page.Mouse.MoveAsync(x, (ViewY + 450) * scale);
        await page.Mouse.DownAsync();

        // The move that starts the drag scrolls too; let the page send it alone.
        await page.Mouse.MoveAsync(x, (ViewY + 435) * scale);
        await NextPaintAsync(page);
        await page.Mouse.MoveAsync(x, (ViewY + 300) * scale, new() { Steps = 8 });
        await page.Mouse.MoveAsync(x, (ViewY + 80) * scale, new() { Steps = 8 });
        await page.Mouse.UpAsync();

        // The drag scrolled 370 reference pixels: cell 3 is at the top, part of it above the view.
        await page.WaitForFunctionAsync($"() => window.delve.visible().some(n => n.name === 'ListCellText' && n.text === 'Cell 3' && Math.abs(n.rect[1] - {ViewY + 300 + 10 - 370}) < 0.5)", null, PageWaits.Bounded);
        // Press and release both fell inside the list, yet a drag must not count as a click.
        Assert.Empty(clicks);
        var after = await ShownAsync(session);
        // Scrolled by 370, the view spans 370 to 870 of the content: cell 3 (300 to 392) is the
        // first to reach in and cell 8 (800 to 892) the last, six in all.
        Assert.Equal(Enumerable.Range(3, 6), after.Select(c => c.Index));
        Assert.Equal(6, await CellsSentAsync(session));
        Assert.All(after, c => Assert.True(c.Rect[1] + c.Rect[3] > ViewY && c.Rect[1] < ViewY + ViewH, $"cell {c.Index} at {c.Rect[1]} is outside the view"));

        // Cell 3 reaches above the view: the page draws only its part inside.
        Assert.True(after[0].Rect[1] < ViewY);
        await NextPaintAsync(page);
        // Cell 3 now spans 230 to 322 on the screen. At 280, above the view's top of 300, the
        // backdrop must show; at 310 the cell's own blue must, left of its label.
        Assert.Equal(0, await BlueAtAsync(page, scale, ViewX + 10, ViewY - 20));
        Assert.InRange(await BlueAtAsync(page, scale, ViewX + 10, ViewY + 10), 100, 255);

        var third = after[2];
        // The third label is cell 5's, from 440 to 512 on the screen, so the tap lands at 476.
        await page.Mouse.ClickAsync((third.Rect[0] + third.Rect[2] / 2) * scale, (third.Rect[1] + third.Rect[3] / 2) * scale);

        await page.WaitForFunctionAsync($"() => window.delve.visible().some(n => n.name === 'ListCellText' && n.text === 'Tapped {third.Index}')", null, PageWaits.Bounded);
        Assert.Equal(5, third.Index);
        // The listener queues the index before it changes the text, so the click is already here
        // once the page shows "Tapped 5"; a single entry means it fired once.
        Assert.Equal(new[] { 5 }, clicks.ToArray());
    }
}
