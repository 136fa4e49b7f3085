/*
 * Plays a purchase in the store window twice, once with the sandbox store switched on in the data
 * folder's settings and once with it off. OpenStoreAsync writes that setting before the host
 * starts, creates a hero through the page and leaves the store open with its first item showing.
 * Each test then notes the hero's gems, taps 'item (0)' and checks the outcome on both sides: the
 * game's state through calls on the main thread, the page through window.delve.visible().
 */
using System.Globalization;

namespace Delve.Browser.Tests;

/// <summary>The store window on the page, played against the local server with the sandbox store on or off.</summary>
[Trait("Category", "Browser")]
public class StoreBrowserTests
{
    /// <summary>A new hero created on the start window and logged in to the local server, its store as the data folder's settings say.</summary>
    private static Task<GamePage> OpenStoreAsync(bool sandbox) =>
        GamePage.OpenAsync(
            online: true,
            prepareData: data => data.WriteText(GameSettings.OverrideFile, "{\"store\":{\"sandbox\":" + (sandbox ? "true" : "false") + "}}"),
            ready: async game =>
            {
                var (session, calls, page) = (game.Session, game.Calls, game.Page);
                await page.SetViewportSizeAsync(720, 1280);
                await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Create')", null, PageWaits.Bounded);
                await session.ClickAsync("Create");
                // A player that does not exist yet gives null, and null > 0 is false, so the poll
                // goes on until there is a hero with an id.
                await Until(calls, () => GameApplication.Instance!.GetPlayer()?.GetID() > 0, 600, "the hero logged in to the local server");
                await OnMain(calls, () =>
                {
                    // This has to follow the login, which clears the learn words of a new hero.
                    // All 32 bits set mark the guides of this word as learned.
                    DataManager.Instance!.SetLearnFlag(uint.MaxValue);
                    uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
                    return true;
                });
                await Until(calls, () => !uiManager.Instance!.GetHomeWnd()!.IsLoadingMaskShown, 600, "home's loading mask to go");
                await session.ClickAsync("Store");
                await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(29)') && window.delve.visible().some(n => n.name === 'item (0)')", null, PageWaits.Bounded);
            });

    [BrowserFact]
    public async Task WithTheSandboxOnTheSmallestGemPackBoughtFromTheStoreRaisesTheGemReadOut()
    {
        await using (var game = await OpenStoreAsync(sandbox: true))
        {
            var (host, session, calls, page, _) = game;
            // The count is read before the tap, so the check holds for whatever amount a new hero
            // starts with: 20 gems would have to become 170.
            int start = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem());
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'dollar' && n.text === '$1.00')", null, PageWaits.Bounded);
            await ScreenshotAsync(page, "store-open.png");

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogStoreType, "item (0)");

            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem() == start + 150, 600, "the gem pack's gems");
            // The page compares with ===, so the total is passed as a string; a number would never
            // equal a node's text.
            var expected = (start + 150).ToString(CultureInfo.InvariantCulture);
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", expected, PageWaits.Bounded);
            await ScreenshotAsync(page, "store-bought.png");
        }
    }

    [BrowserFact]
    public async Task WithTheSandboxOffABuyShowsThatTheStoreIsNotAvailable()
    {
        await using (var game = await OpenStoreAsync(sandbox: false))
        {
            var (host, session, calls, page, _) = game;
            int start = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem());

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogStoreType, "item (0)");

            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.text === 'The store is not available.')", null, PageWaits.Bounded);
            await ScreenshotAsync(page, "store-not-available.png");
            // The gems are read only after the message has appeared, when the buy has already been
            // answered.
            Assert.Equal(start, await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem()));
            Assert.False(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.HasPendingPurchase()));
        }
    }
}
