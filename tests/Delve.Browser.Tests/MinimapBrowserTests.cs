using System.Numerics;
using System.Text.Json;

namespace Delve.Browser.Tests;

/// <summary>Level 1's portal, once the hero has seen it, on the corner map and in the map window the page draws.</summary>
[Trait("Category", "Browser")]
public class MinimapBrowserTests
{
    /// <summary>The portal icon's middle, the colour its sprite paints there.</summary>
    private static readonly int[] PortalCore = { 0xdf, 0xf6, 0xff };

    /// <summary>The first portal of the level that is not hidden, and a plain block beside it that the hero sees it from.</summary>
    private static ((int X, int Y) Portal, Vector2 Stand) PortalAndStand()
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        for (int x = 0; x < GameMap.Row; x++)
        {
            for (int y = 0; y < GameMap.Col; y++)
            {
                if (map.GetGameMapBlock(x, y)?.GetMapBlockInfo() is not { _funcType: eBlockFuncType.eBFTypeTransformPort } info || info.IsHide())
                {
                    continue;
                }

                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (2, 0), (-2, 0), (0, 2), (0, -2), (1, 1), (-1, -1), (1, -1), (-1, 1) })
                {
                    var stand = new Vector2(x + dx, y + dy);
                    if (IsPlain(map, stand))
                    {
                        return ((x, y), stand);
                    }
                }
            }
        }

        throw new InvalidOperationException("level 1 has a portal with a plain block beside it");
    }

    /// <summary>
    /// The colour of the canvas pixel where the view last drew the middle of a cell, read in one go
    /// with that place so that no paint comes between; null when the cell lay outside the view's box.
    /// </summary>
    private static Task<int[]?> PixelAtCellAsync(Microsoft.Playwright.IPage page, string view, (int X, int Y) cell) =>
        page.EvaluateAsync<int[]?>(
            "a => { const p = window.delve.mapCell(a[0], a[1], a[2]); if (!p) return null; const c = document.getElementById('screen'), k = window.delve.scale() * (window.devicePixelRatio || 1);"
            + " return Array.from(c.getContext('2d').getImageData(Math.floor(p[0] * k), Math.floor(p[1] * k), 1, 1).data.slice(0, 3)); }",
            new object[] { view, cell.X, cell.Y });

    private static async Task AssertPortalDrawnAsync(Microsoft.Playwright.IPage page, string view, (int X, int Y) portal)
    {
        var held = await page.EvaluateAsync<JsonElement>("name => window.delve.images(name)", view);
        Assert.Contains(held.GetProperty("images").EnumerateArray(), i => i.GetProperty("layer").GetInt32() == uiControlMapView.IconLayer
            && (i.GetProperty("x").GetInt32(), i.GetProperty("y").GetInt32()) == portal && i.GetProperty("sprite").GetString() == "minimap/enter");
        var pixel = await PixelAtCellAsync(page, view, portal);
        Assert.True(pixel != null, $"the {view} view draws the portal's cell inside its box");
        Assert.True(pixel!.Zip(PortalCore).All(p => Math.Abs(p.First - p.Second) <= 40), $"the {view} view's pixel at the portal is [{string.Join(", ", pixel!)}], not the portal's core");
    }

    /// <summary>The hero, every icon, and the floor tiles and fog edges of every pattern a view can name.</summary>
    private static string[] SpriteNames(uiControlMapView v) =>
        new[] { v._imgHero, v._imgMonster, v._imgMonsterBoss, v._imgMonsterDoor, v._imgEnter, v._imgThing, v._imgThingBreak, v._imgChest, v._imgChestOpen,
            v._imgRune, v._imgDoor, v._imgMagicPool, v._imgMine, v._imgTransport }
        .Concat(Enumerable.Range(0, 16).Select(k => v._strWallPrefix + (2 * k)))
        .Concat(Enumerable.Range(1, 15).Select(k => v._strSidePrefix + (2 * k)))
        .ToArray();

    [BrowserFact]
    public async Task ThePortalTheHeroHasSeenShowsOnTheCornerMapAndInTheMapWindowWhichItsCloseButtonShuts()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;

            // The hero steps beside the portal by the game's own teleport, which clears the fog around it and redraws the corner map.
            var (portal, stand) = await OnMain(calls, PortalAndStand);
            await OnMain(calls, () =>
            {
                GameApplication.Instance!.GetPlayer()!.TransportTo(GameMap.GetBlockPosition(stand));
                return true;
            });
            await Until(calls, () => uiManager.Instance!.GetGameWnd()!._uiMinmapView!.Images.Any(i => (i.X, i.Y, i.Sprite) == (portal.X, portal.Y, "minimap/enter")), 300, "the corner map to list the portal");
            await PageWaits.Until(page, "p => { const m = window.delve.images('minimap'); return m && m.images.some(i => i.x === p[0] && i.y === p[1] && i.sprite === 'minimap/enter') && window.delve.mapCell('minimap', p[0], p[1]); }",
                "the corner map on the page to draw the portal", arg: new[] { portal.X, portal.Y });
            await AssertPortalDrawnAsync(page, "minimap", portal);

            // Every picture a map view can name is one of the page's own: no labelled box.
            var names = await OnMain(calls, () => SpriteNames(uiManager.Instance!.GetGameWnd()!._uiMinmapView!));
            Assert.Empty(await page.EvaluateAsync<string[]>("names => names.filter(n => !window.delve.drawsSprite(n))", names));

            await ScreenshotAsync(page, "dungeon-minimap.png");

            // A tap on the corner map opens the map window over the whole floor, fitted to its panel.
            await session.ClickAsync("MiniMap");
            await Until(calls, () => uiManager.Instance!.GetWnd(eUIGameWndType.eDialogMapType)?.IsShow == true, 300, "the map window");
            await PageWaits.Until(page, "p => { const m = window.delve.images('map'); return m && m.images.some(i => i.x === p[0] && i.y === p[1] && i.sprite === 'minimap/enter') && window.delve.mapCell('map', p[0], p[1]); }",
                "the map window on the page to draw the portal", arg: new[] { portal.X, portal.Y });
            await ScreenshotAsync(page, "dungeon-map-window.png");
            await AssertPortalDrawnAsync(page, "map", portal);

            // The level's floor, turned, spans the view's box from side to side or from top to bottom.
            var (middle, size) = await OnMain(calls, () => uiControlMapView.FloorBox(GameApplication.Instance!.GetGameMap()!));
            var corners = new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) }
                .Select(k => new[] { (int)MathF.Round(middle.X + (k.Item1 * (size.X - 3) / 2)), (int)MathF.Round(middle.Y + (k.Item2 * (size.Y - 3) / 2)) }).ToArray();
            var fit = await page.EvaluateAsync<JsonElement>(
                "cs => ({ at: cs.map(c => window.delve.mapCell('map', c[0], c[1])), box: window.delve.visible().find(n => n.kind === 'view' && n.mode === 'minimap' && n.rect[2] > 400).rect })", corners);
            var at = fit.GetProperty("at").EnumerateArray().ToArray();
            Assert.True(at.All(p => p.ValueKind == JsonValueKind.Array), "the floor's corner cells lie in the map window's view");
            var xs = at.Select(p => p[0].GetDouble()).ToArray();
            var ys = at.Select(p => p[1].GetDouble()).ToArray();
            var viewBox = fit.GetProperty("box").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            Assert.True(xs.Max() - xs.Min() >= 0.8 * viewBox[2] || ys.Max() - ys.Min() >= 0.8 * viewBox[3],
                $"the floor spans {xs.Max() - xs.Min():0} × {ys.Max() - ys.Min():0} of the view's {viewBox[2]:0} × {viewBox[3]:0}");

            var close = await OnMain(calls, () => host.Runtime.Ui.GetBox(uiManager.Instance!.GetWnd(eUIGameWndType.eDialogMapType)!.Node.FindDeep("Close")!).Center);
            await session.TapAsync(close);
            await Until(calls, () => uiManager.Instance!.GetWnd(eUIGameWndType.eDialogMapType)?.IsShow != true, 300, "the map window to close");
            await PageWaits.Until(page, "() => !window.delve.visible().some(n => n.name === 'Wnd(20)')", "the map window to leave the page");
        }
    }
}
