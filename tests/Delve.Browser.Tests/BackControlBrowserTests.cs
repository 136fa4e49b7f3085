/*
 * Tests the page's back control against real windows of the game. Each test opens a fresh town
 * page with touch on, brings up windows either by ShowDialog on the game's side or by a tap, and
 * presses the control through Playwright. Results are read in two places: Shown gives the game's
 * own state, while PageWaits.DrawnAsync waits until the page has drawn or dropped the window, so
 * that the next tap lands on what is really there.
 */
using System.Text.Json;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

/// <summary>The page's back control: a finger's tap on it is the phone's back key, and windows the key leaves open close by their own control.</summary>
[Trait("Category", "Browser")]
public class BackControlBrowserTests
{
    private const uint Scroll = 201034;

    /// <summary>A hero at home, touch on, every guide of both learn words learned, one scroll in the storage's first slot.</summary>
    private static Task<GamePage> OpenAsync() =>
        TownPage.OpenAsync(
            app =>
            {
                DataManager.Instance!.SetLearnFlagEX(uint.MaxValue);
                // The package is emptied first so that the scroll lands in slot 0, which the tests
                // later address by CellOf(0) and GetItemBySlot(0).
                var package = TownPage.EmptyPackage(app.GetPlayer()!);

                package.CreateNewItem(Scroll, -1);
            },
            touch: true);

    /// <summary>The back control's box in CSS pixels, as the page gives it.</summary>
    private static async Task<(float X, float Y, float Width, float Height)> BackControlAsync(IPage page)
    {
        // Asked of the page at each call, never kept, since the box may move when the viewport
        // changes size.
        var r = await page.EvaluateAsync<JsonElement>("() => window.delve.backControl()");
        return (r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle());
    }

    /// <summary>Taps the middle of the back control, with a finger or with the mouse.</summary>
    private static async Task TapBackAsync(IPage page, bool finger = true)
    {
        // The box is already in CSS pixels, the unit Playwright taps in, so no scale is applied
        // here. Boxes from the game's layout do need multiplying by the page's scale first.
        var (x, y, w, h) = await BackControlAsync(page);
        if (finger)
        {
            await page.Touchscreen.TapAsync(x + w / 2, y + h / 2);
        }
        else
        {
            await page.Mouse.ClickAsync(x + w / 2, y + h / 2);
        }
    }

    /// <summary>
    /// Reads live game state, so the tests call it only inside OnMain or Until. A type without a
    /// window throws here instead of counting as closed.
    /// </summary>
    private static bool Shown(eUIGameWndType type) => uiManager.Instance!.GetWnd(type)!.IsShow;

    /// <summary>
    /// Resizes one open page through three viewports and checks the control's size, its place and
    /// what lies under each tap point, using the browser's own hit test.
    /// </summary>
    [BrowserFact]
    public async Task AtEachPageSizeTheControlIsAFingerWideInTheCornerAndLeavesEveryHomeControlItsTaps()
    {
        await using var game = await OpenAsync();
        var (host, session, calls, page, _) = game;

        foreach (var (w, h) in new[] { (360, 640), (720, 1280), (1280, 720) })
        {
            await page.SetViewportSizeAsync(w, h);
            // The same formula the page is checked against below: the 720 by 1280 design is fitted
            // by its tighter side. 360x640 gives 0.5; 1280x720 gives min(1.78, 0.5625) = 0.5625.
            float scale = Math.Min(w / 720f, h / 1280f);
            // The game and the page take up a new size separately. Both waits must pass before
            // anything is measured, or boxes of the previous size would be compared with the new
            // one.
            await Until(calls, () => host.Runtime.Ui.ScreenSize == new System.Numerics.Vector2(w, h), 300, $"the game to lay out for {w}x{h}");
            await PageWaits.Until(page, $"() => innerWidth === {w} && innerHeight === {h} && window.delve.scale() === Math.min({w} / 720, {h} / 1280)", $"the page to draw at {w}x{h}");

            await ScreenshotAsync(page, $"back-control-{w}x{h}.png");
            var (x, y, bw, bh) = await BackControlAsync(page);
            Assert.True(bw >= 40 && bh >= 40, $"the back control is {bw}x{bh} CSS px at {w}x{h}");
            Assert.True(x >= 0 && y >= 0 && x + bw <= w && y + bh <= h, $"the back control ({x}, {y}) lies on the page at {w}x{h}");
            // The control's middle must lie past the page's middle both ways: at 360x640, right of
            // 180 and below 320.
            Assert.True(x + bw / 2 > w / 2f && y + bh / 2 > h / 2f, $"the back control lies in the bottom right corner at {w}x{h}");
            // elementFromPoint gives the topmost element, so this proves that nothing on the page
            // lies over the control's middle.
            Assert.Equal("back", await page.EvaluateAsync<string>("p => document.elementFromPoint(p[0], p[1]).id", new[] { (double)x + bw / 2, (double)y + bh / 2 }));

            // Every control of home takes its taps at its middle: the page's control is not over it.
            var middles = await OnMain(calls, () =>
            {
                var home = uiManager.Instance!.GetHomeWnd()!.Node.Descendants().ToHashSet();
                // Only buttons and toggles inside home that take pointers are kept. Their centres
                // are turned into CSS pixels: at scale 0.5, a centre at (600, 1200) becomes (300,
                // 600).
                return host.Runtime.Ui.Layout()
                    .Where(e => e.TakesPointers && home.Contains(e.Node) && (e.Node.GetComponent<UiButton>() != null || e.Node.GetComponent<UiToggle>() != null))
                    .Select(e => new[] { (double)e.Box.Center.X * scale, (double)e.Box.Center.Y * scale }).ToArray();
            });
            // An empty list would pass the next check without testing anything.
            Assert.True(middles.Length > 5, $"home shows its controls at {w}x{h}");
            // Keeps the points whose topmost element is not the game's screen. A point outside the
            // viewport gives null, which the empty object turns into a miss, so it is reported
            // too. An empty string means no point was covered.
            var covered = await page.EvaluateAsync<string>("ps => ps.filter(p => (document.elementFromPoint(p[0], p[1]) || {}).id !== 'screen').map(p => p.join(',')).join(' ')", middles);
            Assert.True(covered.Length == 0, $"at {w}x{h} the page covers the home controls at {covered}");
        }
    }

    /// <summary>
    /// Stacks the item dialog on the storage and presses back twice, by finger and then by mouse,
    /// to show that each press closes just the top window.
    /// </summary>
    [BrowserFact]
    public async Task AFingersTapOnTheBackControlClosesTheItemDialogAloneAndAMouseClickThenTheStorageUnderIt()
    {
        await using var game = await OpenAsync();
        var (host, session, calls, page, _) = game;
        var scale = await game.ScaleAsync();

        await OnMain(calls, () =>
        {
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogStorePackageType);
            return true;
        });
        var cell = await WhenTakenAsync(calls, host.Runtime.Ui, () => uiManager.Instance!.GetStoragePackage()!._loopScrollRect!.CellOf(0)!.FindChild(PackageScreen.SlotName), "the scroll's cell");
        await page.Touchscreen.TapAsync(cell.Center.X * scale, cell.Center.Y * scale);
        // The dialog counts as ready once its inner node has also grown to full scale, so the
        // press does not come in the middle of the pop-in.
        await Until(calls, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogItemDescInfoType);
        await ScreenshotAsync(page, "back-control-item-dialog.png");

        await TapBackAsync(page);
        await Until(calls, () => !Shown(eUIGameWndType.eDialogItemDescInfoType), 120, "the item dialog to close by the back control");
        await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogItemDescInfoType, shown: false);
        Assert.True(await OnMain(calls, () => Shown(eUIGameWndType.eDialogStorePackageType)), "the back key closes only the item dialog");

        await TapBackAsync(page, finger: false);
        await Until(calls, () => !Shown(eUIGameWndType.eDialogStorePackageType), 120, "the storage to close by a click on the back control");
        // The second press was spent on the storage, so it must not also have brought up the exit
        // dialog.
        Assert.False(await OnMain(calls, () => Shown(eUIGameWndType.eDialogSelfAD)));
    }

    /// <summary>
    /// Walks the game's own back key list, so a type added there is tested without a change here,
    /// provided it opens at home with ShowDialog alone or gets its content below.
    /// </summary>
    [BrowserFact]
    public async Task EveryWindowOfTheBackKeyOrderOpenedAtHomeClosesByATapOnTheBackControl()
    {
        await using var game = await OpenAsync();
        var (host, session, calls, page, _) = game;

        foreach (var type in uiManager.BackKeyOrder)
        {
            bool closable = await OnMain(calls, () =>
            {
                var ui = uiManager.Instance!;
                // A closed tool window reopens the blacksmith: closed twice, nothing stays open.
                for (int round = 0; round < 2; round++)
                {
                    // Windows left by the previous type are hidden first, so that the press can
                    // only meet the type under test. The pattern also skips slots whose window is
                    // null.
                    for (var slot = eUIGameWndType.eDialogBegin; slot < eUIGameWndType.eDialogMax; slot++)
                    {
                        if (ui.GetWnd(slot) is { IsShow: true })
                        {
                            ui.HideDialog(slot);
                        }
                    }
                }

                ui.ShowDialog(type);
                // The tips window and the item dialog are given something to show after opening;
                // the item is the scroll from slot 0.
                if (type == eUIGameWndType.eDialogTipsType)
                {
                    ui.GetTipWnd()!.ShowCommonTips(eCommonTipType.eCommonTipsRate, 0, string.Empty);
                }
                else if (type == eUIGameWndType.eDialogItemDescInfoType)
                {
                    var scroll = GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemBySlot(0);
                    ui.GetItemDescInfoDlg()!.ShowItemInfo(scroll, eUIGameWndType.eDialogStorePackageType, 0);
                }

                // False for a window that is missing, not shown or refusing the back key, so the
                // test fails here by name before any press is made.
                return ui.GetWnd(type) is { IsShow: true } wnd && wnd.CanOnPressBack();
            });
            Assert.True(closable, $"{type} opens at home and lets the back key close it");
            await PageWaits.DrawnAsync(page, type);

            await TapBackAsync(page);
            await Until(calls, () => !Shown(type), 120, $"{type} to close by the back control");
            await PageWaits.DrawnAsync(page, type, shown: false);
        }
    }

    /// <summary>
    /// Covers the windows outside the back key list, each paired with the name of the node that
    /// closes it.
    /// </summary>
    [BrowserFact]
    public async Task WindowsTheBackKeyLeavesOpenCloseByATapOnTheirOwnControl()
    {
        await using var game = await OpenAsync();
        var (host, session, calls, page, _) = game;
        var scale = await game.ScaleAsync();

        foreach (var (type, control) in new[]
        {
            (eUIGameWndType.eDialogMonsterBook, "Button (Close)"),
            (eUIGameWndType.eDialogTowerPve, "Button (Close)"),
            (eUIGameWndType.eDialogLoginReward, "Leave"),
        })
        {
            // Guards the test's premise: a type moved into the list belongs to the test above.
            Assert.DoesNotContain(type, uiManager.BackKeyOrder);
            await OnMain(calls, () =>
            {
                uiManager.Instance!.ShowDialog(type);
                return true;
            });
            await PageWaits.DrawnAsync(page, type);

            // The back key at home offers the exit over such a window, and a second press takes the offer away.
            await TapBackAsync(page);
            await Until(calls, () => Shown(eUIGameWndType.eDialogSelfAD), 120, $"the exit dialog over {type}");
            await TapBackAsync(page);
            await Until(calls, () => !Shown(eUIGameWndType.eDialogSelfAD), 120, $"the exit dialog over {type} to close");
            Assert.True(await OnMain(calls, () => Shown(type)), $"the back key leaves {type} open");

            // Only a node active in the hierarchy is accepted, so a hidden one of the same name is
            // passed over.
            var box = await WhenTakenAsync(calls, host.Runtime.Ui, () => uiManager.Instance!.GetWnd(type)!.Node.Descendants().FirstOrDefault(n => n.Name == control && n.ActiveInHierarchy), $"{control} of {type}");
            await ScreenshotAsync(page, $"back-control-{type}.png");
            await page.Touchscreen.TapAsync(box.Center.X * scale, box.Center.Y * scale);
            await Until(calls, () => !Shown(type), 120, $"{type} to close by its {control}");
            await PageWaits.DrawnAsync(page, type, shown: false);
        }
    }
}
