/*
 * Drives two + buttons of the running game from a browser page and checks how much each press
 * does. The first test counts clicks through its own listener, holds the button with HoldAsync and
 * ends the hold by a page reload, then by a pointercancel; both times the count must stop growing.
 * The second blocks the game's thread while a tap comes in, and the tap must still add one. Mouse
 * input goes through the page, while game state is read through calls.
 */
namespace Delve.Browser.Tests;

/// <summary>A held repeat button on the page: it repeats while held and stops when its release can no longer come.</summary>
[Trait("Category", "Browser")]
public class KeepClickBrowserTests
{
    [BrowserFact]
    public async Task AHeldPlusStopsRepeatingWhenThePageReloadsMidHoldAndOnPointerCancel()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            // Each pass adds the experience still needed, capped at what an int holds, until level
            // 20; the limit of 40 passes ends the loop even if the level stops rising.
            for (int i = 0; i < 40 && hero.GetLevel() < 20; i++)
            {
                hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
            }
        });
        var (host, session, calls, page, ui) = game;
        int clicks = 0;
        var scale = await game.ScaleAsync();
        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!.Node.Find("Top/Head"), "the hero's head");
        await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.IsShow && uiManager.Instance.GetPlayerInfoWnd()!.Node.LocalScale.X == 1f, 120, "the hero sheet to pop in");
        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetPlayerInfoWnd()!._tabProperty!.Node, "the property tab");
        await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.Node.FindChild(uiPlayerInfo.PropertyPage)!.ActiveSelf, 60, "the property page");
        // Looked up anew at each call and null while the sheet or the button is missing, so the
        // waits can poll it before and after the reload.
        SceneNode? Plus() => uiManager.Instance!.GetWnd(eUIGameWndType.eDialogPlayerInfoType)?.Node.Descendants()
            .FirstOrDefault(n => n.Name == "Button (add)" && n.ActiveInHierarchy && n.GetComponent<KeepClickBtn>() != null);
        var box = await WhenTakenAsync(calls, ui, Plus, "the first + of the hero sheet");
        await OnMain(calls, () =>
        {
            // Added only once: the reload replaces the page, not the game, so this same count goes
            // on through the second hold.
            Plus()!.GetComponent<UiButton>()!.AddListener(() => Interlocked.Increment(ref clicks));
            return true;
        });

        // Held, it repeats; the page reloads mid-hold and the repeat stops.
        await HoldAsync(page, box.Center);
        await Until(calls, () => Volatile.Read(ref clicks) >= 5, 300, "the held + to repeat");
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Button (add)')", null, PageWaits.Bounded);
        await Until(calls, () => !ui.IsPointerHeld, 300, "the host to let the held pointer go");
        int afterReload = Volatile.Read(ref clicks);
        await page.WaitForTimeoutAsync(1500);
        Assert.Equal(afterReload, Volatile.Read(ref clicks));

        // A tap elsewhere starts nothing again.
        await page.Mouse.UpAsync();
        await session.TapAsync(new System.Numerics.Vector2(box.Center.X, box.Center.Y - 300));
        await page.WaitForTimeoutAsync(1000);
        Assert.Equal(afterReload, Volatile.Read(ref clicks));

        // Held again, then the browser cancels the touch: the page sends the release and the repeat stops.
        box = await WhenTakenAsync(calls, ui, Plus, "the first + after the reload");
        // The count is not reset, so the second hold is measured from here: with 12 clicks so far
        // it must reach 17.
        int before = Volatile.Read(ref clicks);
        await HoldAsync(page, box.Center);
        await Until(calls, () => Volatile.Read(ref clicks) >= before + 5, 300, "the + held again to repeat");
        // The mouse button stays down in the browser, so it is this dispatched cancel that ends
        // the hold; the real release comes after the count is checked.
        await page.EvaluateAsync("() => document.getElementById('screen').dispatchEvent(new PointerEvent('pointercancel', { pointerId: 1, isPrimary: true, pointerType: 'mouse', bubbles: true }))");
        await Until(calls, () => !ui.IsPointerHeld, 300, "the cancelled pointer to be let go");
        int afterCancel = Volatile.Read(ref clicks);
        await page.WaitForTimeoutAsync(1500);
        Assert.Equal(afterCancel, Volatile.Read(ref clicks));
        await page.Mouse.UpAsync();
    }

    [BrowserFact]
    public async Task AnOrdinaryTapOnTheShopsPlusAddsOneEvenWithALongFrameInsideThePress()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.SetMaxMapLev(1);
            hero.AddMoney(100000);
            hero.GetMoneyShop().ReflashShop(1);
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogShopType);
        });
        var (host, session, calls, page, ui) = game;
        int line = await OnMain(calls, () =>
        {
            var shop = GameApplication.Instance!.GetPlayer()!.GetMoneyShop();
            // Three or more in stock leaves room for a repeat to add more than one, so a wrong
            // count would show; -1 says no line has that many.
            return Enumerable.Range(0, uiShop.LineCount).FirstOrDefault(i => shop.GetShopCnt(i) >= 3, -1);
        });
        Assert.True(line >= 0, "a line of the money shop has three or more in stock");
        uint Chosen() => GameApplication.Instance!.GetPlayer()!.GetMoneyShop().GetShopBuyCnt(line);
        var box = await WhenTakenAsync(calls, ui, () => uiManager.Instance!.GetShopWnd()!._lines[line]!.Find(uiShop.AddButton), "the line's +");
        var (before, ups) = await OnMain(calls, () => (Chosen(), ui.PointerUps));

        // The game's thread is busy while a finger taps for 90 ms: the press and its release wait out one long frame together.
        using var busy = new ManualResetEventSlim();
        // Continuations run elsewhere, so the test does not carry on upon the game's thread, which
        // blocks right after SetResult.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        calls.Post(() =>
        {
            started.SetResult();
            busy.Wait(PageWaits.Patience);
        });
        await started.Task.WaitAsync(PageWaits.Patience);
        var scale = await game.ScaleAsync();
        await page.Mouse.ClickAsync(box.Center.X * scale, box.Center.Y * scale, new() { Delay = 90 });
        // Press and release must both be queued before the game's thread goes on. The queue is
        // polled from the test's own thread, since a check sent through calls would wait behind
        // the block.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); ui.InputQueue.Count < 2 && waited.Elapsed < PageWaits.Patience;)
        {
            await Task.Delay(10);
        }

        busy.Set();
        await Until(calls, () => ui.PointerUps > ups, 300, "the tap to reach the game");
        Assert.Equal(before + 1, await OnMain(calls, Chosen));
    }

    /// <summary>
    /// Leaves the mouse button down, so the caller must release it before the next hold. The scale
    /// is asked of the page each time, which needs a loaded page.
    /// </summary>
    private static async Task HoldAsync(Microsoft.Playwright.IPage page, System.Numerics.Vector2 at)
    {
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        await page.Mouse.MoveAsync(at.X * scale, at.Y * scale);
        await page.Mouse.DownAsync();
    }
}
