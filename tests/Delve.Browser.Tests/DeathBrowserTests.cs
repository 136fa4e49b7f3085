/*
 * Kills a hero on the game's thread, cancels the revival by a tap on the page, and checks the
 * arrival at the home screen. Most steps wait for the game's state first and then for the page to
 * show it, since the page draws later than the game decides. The hero's gems are noted at the
 * prompt and compared at home, together with the hit points.
 */
namespace Delve.Browser.Tests;

/// <summary>Dying on level 1 with a best level of 10: the relive prompt offers a paid revival or cancel, and cancel goes home with the loss notice.</summary>
[Trait("Category", "Browser")]
public class DeathBrowserTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public DeathBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task AHeroAtBestLevel10WhoDiesAndCancelsTheRevivalReachesHomeWithTheLossNotice()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();
            await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                // The best level is raised before the hit points go, so it already stands at 10
                // when the game handles the death.
                hero.SetMaxMapLev(10);
                // Taking away exactly the current hit points brings them to zero whatever the
                // hero's maximum is.
                hero.AddHp(-hero.GetHp());
                return true;
            });

            // The death plays out, then the relive prompt asks: a priced revival beside cancel.
            await Until(calls, () => uiManager.Instance!.GetTipWnd()!.GetCommonTipType() == eCommonTipType.eCommonTipsRelive
                && uiManager.Instance.GetTipWnd()!.IsShow, 600, "the relive prompt after the death");
            // The game's flag says only that the prompt is open; the tap and the screenshot need
            // both buttons to have reached the page.
            await page.WaitForFunctionAsync(
                "() => { const v = window.delve.visible(); return v.some(n => n.name === 'Button(cancel)') && v.some(n => n.name === 'Button(confirm)'); }",
                null,
                PageWaits.Bounded);
            await ScreenshotAsync(page, "death-relive-prompt.png");
            // Read with the prompt open and before the tap, so the comparison at the end covers
            // just the cancelling.
            int gems = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem());

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetTipWnd()!.Node.Find("Common/Button(cancel)"), "the relive prompt's cancel button");
            // Both parts are needed: the level has been left, and the home window is up in its
            // place.
            await Until(calls, () => !GameApplication.Instance!.IsInGame() && uiManager.Instance!.GetHomeWnd()!.IsShow, 300, "the home screen after cancelling the revival");
            Assert.True(await OnMain(calls, () => uiManager.Instance!.GetHomeWnd()!._imgLosse!.ActiveSelf), "the loss notice is up at home");

            // This run was entered straight after the login, so the home screen's start mask goes only now.
            await Until(calls, () => !uiManager.Instance!.GetHomeWnd()!.IsLoadingMaskShown, 120, "the home screen's loading mask to go");
            // The page must show the home window and the loss notice, and must also have dropped
            // window 22 and the loading window, which could otherwise still be in the screenshot.
            await page.WaitForFunctionAsync(
                "() => { const v = window.delve.visible(); return v.some(n => n.name === 'Wnd(0)') && v.some(n => n.name === 'Loss') && !v.some(n => n.name === 'Wnd(22)' || n.name === 'Window(Loading)'); }",
                null,
                PageWaits.Bounded);
            await ScreenshotAsync(page, "death-loss-notice.png");

            // One call reads all three values, so they belong to the same moment of the game.
            var (hp, max, left) = await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                return (hero.GetHp(), hero.GetMaxHp(), hero.GetGem());
            });
            // The hero died with no hit points, yet must stand at home with the full number.
            Assert.Equal(max, hp);
            // Cancelling costs nothing: the gem count is the one noted at the prompt.
            Assert.Equal(gems, left);
            _output.WriteLine($"home with the loss notice, {hp}/{max} hit points, {left} gems");
        }
    }
}
