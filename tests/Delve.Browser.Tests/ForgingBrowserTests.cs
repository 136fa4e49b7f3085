using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;
using static Delve.Browser.Tests.LeaveDungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The forging window opened from the game thread and used by taps in the page.</summary>
[Trait("Category", "Browser")]
public class ForgingBrowserTests
{
    private const uint IronBlock = 201101;

    [BrowserFact]
    public async Task ATappedMetalRecipeForgesAnIronBlockThatTheItemDialogShows()
    {
        var calls = default(MainThreadCalls);
        await using var host = await BrowserHost.StartAsync(setup: (runtime, _) => calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>());
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.SetViewportSizeAsync(720, 1280);
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, new() { Timeout = 20_000 });
        await Until(calls!, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
        await OnMain(calls!, () =>
        {
            var app = GameApplication.Instance!;
            DataManager.Instance!.SetLearnFlag(uint.MaxValue);
            app.OnLoginSuccess(0);
            uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
            var hero = app.GetPlayer()!;
            var package = hero.GetItemPackage();
            for (uint s = 0; s < ItemPackage.AllSlots; s++)
            {
                package.RemoveItemBySlot(s);
            }

            hero.AddMoney(100000);
            hero.AddIron(1000);
            hero.AddTong(1000);
            hero.AddSilver(1000);
            hero.AddRecipe(8);
            return true;
        });
        var ui = host.Runtime.Ui;
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        await Until(calls!, () => !uiManager.Instance!.GetHomeWnd()!.IsLoadingMaskShown, 600, "home's loading mask to go");
        await OnMain(calls!, () =>
        {
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogEquipmentForgingType);
            return true;
        });
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(19)')", null, new() { Timeout = 20_000 });

        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentForgingWnd()!._lines[0]!, "the first recipe line");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'ProduceLevel' && n.text.startsWith('LV.'))", null, new() { Timeout = 20_000 });
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentForgingWnd()!._btnMake!.Node, "the forge button");

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(25)')", null, new() { Timeout = 20_000 });
        Assert.Equal(1u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemOverlayAmount(IronBlock, false)));
        await ScreenshotAsync(page, "forging.png");
    }
}
