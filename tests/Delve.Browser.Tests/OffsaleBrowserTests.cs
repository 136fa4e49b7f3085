/*
 * Walks the offer window through two visits from the home screen, first for the VIP pass and then
 * for the referral code. Each tap goes through TapWhenTakenAsync, and each result is awaited in
 * the game or on the page before the next step, because both visits use the same window and the
 * first must close before home's next button is tapped. The last part compares the labels of the
 * share panel with the texts of the picture that was shared.
 */
namespace Delve.Browser.Tests;

/// <summary>The offer window on the page: the VIP pass bought from home's VIP button, the referral code shared.</summary>
[Trait("Category", "Browser")]
public class OffsaleBrowserTests
{
    [BrowserFact]
    public async Task HomesVipButtonShowsThePassWhoseBuyGoesToTheStoreAndTheReferralShareClosesTheWindow()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!.Node.FindDeep("VIP")!, "home's VIP button");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'desc' && n.text === 'Benefits for 30 days')", null, PageWaits.Bounded);
            await ScreenshotAsync(page, "offsale-vip.png");

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetOffsaleWnd()!._tfVIP!.FindChild("Button (Buy)")!, "the pass's buy button");
            // Proves only that the purchase was handed over: the product being bought must be the
            // pass's id in its store form.
            await Until(calls, () => GameApplication.Instance!.Node.GetComponent<MyIAPManager>()!.BuyingProductId == MyIAPManager.ToStoreId(uiOffsale.VipProduct), 300, "the pass to go to the store");

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetOffsaleWnd()!.Node.FindChild("Button (Leave)")!, "the offer window's close button");
            await Until(calls, () => !uiManager.Instance!.GetOffsaleWnd()!.IsShow, 120, "the offer window to close");
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!.Node.FindDeep("ReferralCode")!, "home's referral button");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (Shared)')", null, PageWaits.Bounded);
            await ScreenshotAsync(page, "offsale-referral.png");

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetOffsaleWnd()!._tfReferralCode!.FindChild("Button (Shared)")!, "the share button");
            await Until(calls, () => !uiManager.Instance!.GetOffsaleWnd()!.IsShow, 120, "the offer window to close after the share");

            // The invite shares the picture of the share panel: its invitation and the player's code.
            await SelfADBrowserTests.ScreenshotSharedAsync(host, session, calls);
            // The labels are read from the game after the window has closed, to serve as the
            // expected texts for the picture.
            var (title, code) = await OnMain(calls, () =>
            {
                var panel = uiManager.Instance!.GetOffsaleWnd()!._tfScanInfo!;
                return (panel.FindChild("Title")!.GetComponent<Delve.Platform.UiLabel>()!.text, panel.FindChild("code")!.GetComponent<Delve.Platform.UiLabel>()!.text);
            });
            // Eight digits with capital letters: 0A1B2C3D fits, 0a1b2c3d doesn't.
            Assert.Matches("^[0-9A-F]{8}$", code);
            var shot = await page.EvaluateAsync<string[]>("() => window.delve.shotTexts()");
            // Looks for a whole entry equal to the label, so a text that merely contains it isn't
            // enough.
            Assert.Contains(title, shot);
            Assert.Contains(code, shot);
            await ScreenshotAsync(page, "offsale-invite-shared.png");
        }
    }
}
