using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;
using static Delve.Browser.Tests.LeaveDungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The other player's view on the page: a cached ranking player's name and equipment, and a slot tap describing its item.</summary>
[Trait("Category", "Browser")]
public class PlayerViewBrowserTests
{
    [BrowserFact]
    public async Task ACachedPlayersViewShowsItsNameAndEquipmentAndASlotTapOpensTheItemDialog()
    {
        var calls = default(MainThreadCalls);
        await using var host = await BrowserHost.StartAsync(setup: (runtime, _) => calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>());
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.SetViewportSizeAsync(720, 1280);
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);
        await Until(calls!, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");

        // A ranking entry whose record is already cached: the view opens without a request.
        await OnMain(calls!, () =>
        {
            var app = GameApplication.Instance!;
            TownPage.LogInWithEveryGuideLearned(app);
            var data = DataManager.Instance!;
            var other = new PvpPlayer();
            other.Create(string.Empty);
            other.SetName("Ann");
            other.GetEquipPackage().CreateNewItem(101001, 0);
            data.AddCombatRankPlayerInfo(new PlayerInfo { _idPlayer = 41, _name = "Ann", _keyvalue = 900, _playerdata = other.PackToJsonData(true) });
            app.GetNetwork().RequestPlayerInfo(41, false, true);
            return true;
        });

        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.IsShow, 300, "the view to open");
        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible();"
            + " return v.some(n => n.name === 'Name' && n.text === 'Ann') && v.some(n => n.name === 'Equip1') && v.some(n => n.name === 'Button (Attr)'); }",
            null,
            PageWaits.Bounded);
        await ScreenshotAsync(page, "player-view.png");

        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Attr)");
        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.GetPage() == 1, 300, "the attributes tab");
        await ScreenshotAsync(page, "player-view-attributes.png");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Attr 0')", null, PageWaits.Bounded);
        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Role)");
        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.GetPage() == 0, 300, "the equipment tab");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Equip1')", null, PageWaits.Bounded);
        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Equip1");

        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow, 300, "the slot tap to open the item dialog");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'AttrWnd')", null, PageWaits.Bounded);
    }

    [BrowserFact]
    public async Task TheViewsAttributesTabShowsItsPageAndItsCloseButtonClosesIt()
    {
        var calls = default(MainThreadCalls);
        await using var host = await BrowserHost.StartAsync(setup: (runtime, _) => calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>());
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.SetViewportSizeAsync(360, 640);
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);
        await Until(calls!, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
        await OnMain(calls!, () =>
        {
            TownPage.LogInWithEveryGuideLearned(GameApplication.Instance!);
            var other = new PvpPlayer();
            other.Create(string.Empty);
            other.SetName("Bo");
            uiManager.Instance!.GetPlayerViewWnd()!.SetPlayerData(new PlayerInfo { _idPlayer = 42, _name = "Bo", _playerdata = other.PackToJsonData(true) });
            uiManager.Instance.ShowDialog(eUIGameWndType.eDialogPlayerView);
            return true;
        });

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Name' && n.text === 'Bo')", null, PageWaits.Bounded);
        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Attr)");
        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.GetPage() == 1, 300, "the attributes tab");
        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Close)");
        await Until(calls!, () => !uiManager.Instance!.GetPlayerViewWnd()!.IsShow, 300, "the close button to close the view");
    }
}
