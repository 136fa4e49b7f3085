using Microsoft.Playwright;

namespace Delve.Browser.Tests;

/// <summary>Bounded waits on what the page shows.</summary>
internal static class PageWaits
{
    /// <summary>
    /// How long a wait on the game's state may take before it fails. It only runs out when something is
    /// wrong, so it is long: a loaded machine can hold a page or a frame up for many seconds.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>A page wait bounded by <see cref="Patience"/>.</summary>
    public static PageWaitForFunctionOptions Bounded => new() { Timeout = (float)Patience.TotalMilliseconds };

    /// <summary>A page wait bounded by <see cref="Patience"/>, trying every so many milliseconds.</summary>
    public static PageWaitForFunctionOptions BoundedPolling(int milliseconds) => new() { Timeout = (float)Patience.TotalMilliseconds, PollingInterval = milliseconds };

    /// <summary>A page check that a node of that name shows the text given as the wait's argument (text says which, for the reader).</summary>
    public static string ShowsText(string name, string text) =>
        "t => window.delve.visible().some(n => n.name === '" + name + "' && n.text === t)";

    /// <summary>Home open, its loading gone, over the town drawn with its gate.</summary>
    public const string HomeOverTown =
        "() => { const v = window.delve.visible(); const w = window.delve.world('town'); return v.some(n => n.name === 'Mission') && !v.some(n => n.name === 'Window(Loading)') && w && w.actors.some(a => a.sprite === 'building/explore') && window.delve.worldDrawTimes().length > 2; }";

    /// <summary>Level selection settled from its pop-in: the first floor has its full width.</summary>
    public const string LevelSelectionSettled = "() => window.delve.visible().some(n => n.name === 'level1 (0)' && Math.abs(n.rect[2] - 520) < 0.5)";

    /// <summary>The dungeon window over the drawn level with the hero in it, its loading mask gone.</summary>
    public const string DungeonShown =
        "() => { const w = window.delve.world('dungeon'); const v = window.delve.visible(); return v.some(n => n.name === 'Wnd(1)') && !v.some(n => n.name === 'LoadingMask') && w && w.w === 50 && w.actors.some(a => a.sprite.startsWith('hero/')) && window.delve.worldDrawTimes().length > 2; }";

    /// <summary>A new player at 720×1280: creates the hero on the start window, taps through its story and waits for home over the town.</summary>
    public static async Task NewHeroAtHomeAsync(BrowserSession session)
    {
        await session.Page.SetViewportSizeAsync(720, 1280);
        await Until(session.Page, "() => window.delve && window.delve.visible().some(n => n.name === 'Create')", "the start window's create button");
        await session.ClickAsync("Create");
        await Until(session.Page, "() => window.delve.visible().some(n => n.name === 'Wnd(33)')", "the new hero's story");
        await Until(session.Page, "() => !window.delve.visible().some(n => n.name === 'Wnd(33)')", "the story to close after taps", async () => await session.ClickAsync("TapArea"));
        await Until(session.Page, HomeOverTown, "home over the drawn town");
    }

    /// <summary>Waits for the page to draw the game's window of that type, or with shown false to stop drawing it.</summary>
    public static Task DrawnAsync(IPage page, eUIGameWndType type, bool shown = true) =>
        Until(page, shown ? "n => window.delve.visible().some(v => v.name === n)" : "n => !window.delve.visible().some(v => v.name === n)",
            $"the page to {(shown ? "draw" : "stop drawing")} {type}", arg: UiScene.WindowNodeName(type));

    /// <summary>Waits on the page's frames, up to a bound, for a condition; a nudge may run between tries.</summary>
    public static async Task Until(IPage page, string condition, string reason, Func<Task>? nudge = null, object? arg = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int attempt = 0; attempt < 40 || waited.Elapsed < Patience; attempt++)
        {
            try
            {
                await page.WaitForFunctionAsync(condition, arg, nudge == null ? Bounded : new() { Timeout = 1_000 });
                return;
            }
            catch (TimeoutException) when (nudge != null)
            {
                await nudge();
            }
            catch (TimeoutException e)
            {
                throw new TimeoutException("Waited in vain for " + reason + ".", e);
            }
        }

        throw new TimeoutException("Waited in vain for " + reason + ".");
    }
}
