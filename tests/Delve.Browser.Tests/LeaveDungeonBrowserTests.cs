using System.Numerics;

namespace Delve.Browser.Tests;

/// <summary>Leaving level 1 on the page: the run's return button, the leave-dungeon dialog's return, the home screen, then the run in the run log.</summary>
[Trait("Category", "Browser")]
public class LeaveDungeonBrowserTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public LeaveDungeonBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task ReturningToTownFromLevel1ShowsTheHomeScreenAndTheRunInTheRunLog()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnReturnCity!, "the return-to-town button");
            await Until(calls, () => uiManager.Instance!.GetLevelCompleteWnd()!.IsShow, 120, "the leave-dungeon dialog");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(23)')", null, PageWaits.Bounded);
            await ScreenshotAsync(page, "leave-dungeon.png");

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetLevelCompleteWnd()!._btnBack!, "the dialog's return button");
            await Until(calls, () => !GameApplication.Instance!.IsInGame() && uiManager.Instance!.GetHomeWnd()!.IsShow, 300, "the home screen after the return");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(0)') && !window.delve.visible().some(n => n.name === 'Wnd(23)')", null, PageWaits.Bounded);
            var date = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetGameResultLog(0)?.GetDate() ?? string.Empty);
            Assert.NotEqual(string.Empty, date);

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!.Node.FindChild("RunLogButton")!, "the run log button");
            await page.WaitForFunctionAsync(
                "d => { const v = window.delve.visible(); return v.some(n => n.name === 'Text' && n.text === d) && v.some(n => n.name === 'Exp' && n.text.startsWith('EXP:')); }",
                date,
                PageWaits.Bounded);
            await ScreenshotAsync(page, "run-log.png");
            _output.WriteLine($"run logged on {date}");
        }
    }

    /// <summary>
    /// Waits until the node takes a tap at its centre and stands still there (a showing guide is put
    /// away unless kept, covering masks have gone, a pop-in has settled), then clicks that point in the page.
    /// </summary>
    internal static async Task TapWhenTakenAsync(Microsoft.Playwright.IPage page, MainThreadCalls calls, UiSystem ui, float scale, Func<SceneNode?> node, string what, bool keepGuide = false)
    {
        var box = await WhenTakenAsync(calls, ui, node, what, keepGuide);
        long ups = await OnMain(calls, () => ui.PointerUps);
        await page.Mouse.ClickAsync((box.X + box.Width / 2) * scale, (box.Y + box.Height / 2) * scale);

        // The waits that follow count frames from here: a loaded page may take its time to send the tap.
        await Until(calls, () => ui.PointerUps > ups, 300, "the tap on " + what + " to reach the game");
    }

    /// <summary>
    /// Taps the first shown node of that name in the window once it takes a tap at its centre and
    /// stands still there: the page's drawing of a popping-in window lags behind where the game has it.
    /// </summary>
    internal static async Task TapInWindowAsync(BrowserSession session, MainThreadCalls calls, UiSystem ui, eUIGameWndType window, string name)
    {
        var box = await WhenTakenAsync(calls, ui, () => uiManager.Instance!.GetWnd(window)?.Node.Descendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy), $"{name} of {window}");
        long ups = await OnMain(calls, () => ui.PointerUps);
        await session.TapAsync(box.Center);
        await Until(calls, () => ui.PointerUps > ups, 300, $"the tap on {name} of {window} to reach the game");
    }

    /// <summary>
    /// The node's box once it takes a tap at its centre, no pop-in or slide moves it, and it has stood
    /// still there for three frames; null when the interruption comes first.
    /// </summary>
    internal static async Task<UiBox?> WhenTakenOrAsync(MainThreadCalls calls, UiSystem ui, Func<SceneNode?> node, string what, Func<bool> interrupt, bool keepGuide = false)
    {
        UiBox? last = null;
        int stillFor = 0;
        bool interrupted = false;
        await Until(calls, () =>
        {
            if (interrupt())
            {
                interrupted = true;
                return true;
            }

            var tweens = uiManager.Instance!.Runtime!.Tweens;
            if (!keepGuide && uiManager.Instance!.GetLearnHelp() is { IsGuideShowing: true } help)
            {
                help._mask!.SetActive(false);
            }

            if (node() is not { } target)
            {
                last = null;
                stillFor = 0;
                return false;
            }

            var box = ui.GetBox(target);
            stillFor = last == box && !tweens.Moves(target) ? stillFor + 1 : 0;
            bool still = stillFor >= 2;
            last = box;
            for (var hit = ui.HitTest(box.Center); hit != null; hit = hit.Parent)
            {
                if (hit == target)
                {
                    return still;
                }
            }

            return false;
        }, 600, what + " to take taps");
        return interrupted ? null : last!.Value;
    }

    /// <summary>
    /// The node's box once it takes a tap at its centre, no pop-in or slide moves it, and it has stood
    /// still there for three frames.
    /// </summary>
    internal static async Task<UiBox> WhenTakenAsync(MainThreadCalls calls, UiSystem ui, Func<SceneNode?> node, string what, bool keepGuide = false) =>
        (await WhenTakenOrAsync(calls, ui, node, what, () => false, keepGuide))!.Value;
}
