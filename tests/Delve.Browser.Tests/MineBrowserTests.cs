/*
 * Takes a hero from the start window to the mine screen and checks that upgrading the mine swaps
 * its price for a count-down and costs exactly that price. The hero and the mine are prepared in
 * one call on the game's thread, and the building and the button are then reached by taps. Game
 * state is read through the call queue and the drawn result through page scripts, so both sides
 * have to agree.
 */
using static Delve.Browser.Tests.InventoryBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The mine screen on the page: reached from the town's mine building, its upgrade tapped.</summary>
[Trait("Category", "Browser")]
public class MineBrowserTests
{
    /// <summary>
    /// Path from the mine window's node down to the button, looked up when the tap is made. Its
    /// mine has to be the one the test fills and reads as GetMine(0).
    /// </summary>
    private const string Upgrade = "Mine (0)/unlock/Button (Upgrade)";

    [BrowserFact]
    public async Task TheTownsMineOpensTheMineScreenAndATapOnUpgradeTurnsItsPriceIntoACountDown()
    {
        await using var start = await StartWindowPage.OpenAsync(portrait: true);
        var (page, calls) = (start.Page, start.Calls);
        // The set-up that follows logs a hero in and asks for a mine's price, so it must not run
        // before the tables are there.
        await Until(calls, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
        var (cost, gold) = await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            DataManager.Instance!.SetLearnFlag(uint.MaxValue);
            app.OnLoginSuccess(0);
            TownPage.LearnEnterMap();
            uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
            var hero = app.GetPlayer()!;
            hero.OwnMine(1, 0);
            var mine = hero.GetMine(0)!;
            mine.AddValue((int)mine.GetStoreValueMax());
            // Both values are taken before the tap, because the price reads zero once the upgrade
            // runs. The first is the text the page should show; the second is the money that
            // should remain, so 1000 coins and a price of 200 give 800.
            return (GameApplication.GetKMBTxt((int)mine.GetUpgradeNeedCoin()), hero.GetMoney() - (int)mine.GetUpgradeNeedCoin());
        });
        var ui = start.Host.Runtime.Ui;
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        await Until(calls, () => !uiManager.Instance!.GetHomeWnd()!.IsLoadingMaskShown, 600, "home's loading mask to go");

        await TurnToFaceAsync(page, calls, ui, scale, 3);
        await TapTownAsync(page, calls, "building/mine");
        await page.WaitForFunctionAsync(
            "c => { const v = window.delve.visible(); return v.some(n => n.name === 'Wnd(12)') && v.some(n => n.name === 'cost' && n.text === c); }",
            cost, PageWaits.Bounded);
        await ScreenshotAsync(page, "mine.png");

        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetMineWnd()!.Node.Find(Upgrade)!, "the gold mine's upgrade button");
        // A needed price of zero is the sign that the game has accepted the tap; the page is then
        // asked separately for a time with a digit in it and for no cost label.
        await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetMine(0)!.GetUpgradeNeedCoin() == 0, 120, "the upgrade to start");
        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible(); return v.some(n => n.name === 'time' && /\\d/.test(n.text || '')) && !v.some(n => n.name === 'cost'); }",
            null, PageWaits.Bounded);
        Assert.Equal(gold, await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetMoney()));
    }
}
