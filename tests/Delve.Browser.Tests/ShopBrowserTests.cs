/*
 * Buys the first line of the money shop by taps, starting from the shop building in town. The
 * hero's gold and the shop's stock are set up while the game opens, then the price, the expected
 * remainder and the stock are read before the tap. Afterwards the page's gold text, the shop's
 * count and the bag are compared with those values, so the readings must stay ahead of the
 * purchase.
 */
using static Delve.Browser.Tests.InventoryBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The shop window on the page: reached from the town's shop building, a gold-priced line bought by a tap.</summary>
[Trait("Category", "Browser")]
public class ShopBrowserTests
{
    [BrowserFact]
    public async Task TheTownsShopOpensOnTheMoneyShopAndABuyTapLowersTheGoldReadOut()
    {
        await using (var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            // The shop is stocked after the hero has a reached level and 1000 gold, which has to
            // cover the first line's price.
            hero.SetMaxMapLev(1);
            hero.AddMoney(1000);
            hero.GetMoneyShop().ReflashShop(1);
        }))
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();
            await TurnToFaceAsync(page, calls, ui, scale, 1);
            await TapTownAsync(page, calls, "building/shop");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(5)')", null, PageWaits.Bounded);

            // Both texts go through the game's own number formatter, because the page is searched
            // for the exact string and a shortened amount would not match the plain number. With a
            // price of 200, the second text is the formatted 800.
            var (price, expected) = await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                var shop = hero.GetMoneyShop();
                var row = DataManager.Instance!.GetShopsData(shop.GetShopID(0))!;
                return (GameApplication.GetKMBTxt((int)row.uPrice), GameApplication.GetKMBTxt(hero.GetMoney() - (int)row.uPrice));
            });
            await page.WaitForFunctionAsync("p => window.delve.visible().some(n => n.name === 'txt' && n.text === p)", price, PageWaits.Bounded);
            await ScreenshotAsync(page, "shop-open.png");
            uint stock = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetMoneyShop().GetShopCnt(0));

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetShopWnd()!._lines[0]!.FindChild(uiShop.BuyButton)!, "the first line's buy button");

            // The new gold text marks the purchase as finished, so stock and bag are read after
            // this wait.
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", expected, PageWaits.Bounded);
            await ScreenshotAsync(page, "shop-bought.png");
            var (left, bagged) = await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                var shop = hero.GetMoneyShop();
                return (shop.GetShopCnt(0), hero.GetItemPackage().GetItemOverlayAmount(DataManager.Instance!.GetShopsData(shop.GetShopID(0))!.idItem, false));
            });
            Assert.Equal(stock - 1, left);
            // At least one rather than exactly one, since the bag's amount was not read before the
            // purchase.
            Assert.True(bagged >= 1);
        }
    }
}
