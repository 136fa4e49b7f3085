/*
 * Drives the window that shows another player's character, with one test each for a tall, a small
 * and a wide page. Each test builds a PvpPlayer in the game, packs it to JSON inside a PlayerInfo
 * and gets the window open from that record, either through the ranking cache or by handing it
 * over directly. Taps then go through TapInWindowAsync. Most are followed by a wait on the game's
 * state and a wait on what window.delve reports, because the page shows a change later than the
 * game makes it.
 */
using static Delve.Browser.Tests.PageWaits;

namespace Delve.Browser.Tests;

/// <summary>The other player's view on the page: a cached ranking player's name and equipment, and a slot tap describing its item.</summary>
[Trait("Category", "Browser")]
public class PlayerViewBrowserTests
{
    /// <summary>A page of that size over the start window, the game's tables loaded.</summary>
    private static Task<GamePage> OpenAsync(int width, int height) => GamePage.OpenAsync(ready: async game =>
    {
        // The size is set before the start window opens, so that each test's layout is settled
        // before anything is tapped.
        await game.Page.SetViewportSizeAsync(width, height);
        await game.StartWindowAsync();
        // The tests create items and pets by table id as soon as this returns, so the tables have
        // to be in place first.
        await Until(game.Calls, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
    });

    [BrowserFact]
    public async Task ACachedPlayersViewShowsItsNameAndEquipmentAndASlotTapOpensTheItemDialog()
    {
        await using var game = await OpenAsync(720, 1280);
        var (host, session, calls, page, _) = game;

        // A ranking entry whose record is already cached: the view opens without a request.
        await OnMain(calls!, () =>
        {
            var app = GameApplication.Instance!;
            TownPage.LogInWithEveryGuideLearned(app);
            var data = DataManager.Instance!;
            var other = new PvpPlayer();
            other.Create(string.Empty);
            other.SetName("Ann");
            // Gives the view a piece of equipment to show, and the last tap on Equip1 an item to
            // describe.
            other.GetEquipPackage().CreateNewItem(101001, 0);
            // Packing takes the player as it stands here, so the name and the item are set before
            // it. The id 41 is what ties this cached record to the request below.
            data.AddCombatRankPlayerInfo(new PlayerInfo { _idPlayer = 41, _name = "Ann", _keyvalue = 900, _playerdata = other.PackToJsonData(true) });
            app.GetNetwork().RequestPlayerInfo(41, false, true);
            return true;
        });

        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.IsShow, 300, "the view to open");
        // One function tests all three nodes, so the name, the slot and the tab button must be
        // visible together, not one after another.
        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible();"
            + " return v.some(n => n.name === 'Name' && n.text === 'Ann') && v.some(n => n.name === 'Equip1') && v.some(n => n.name === 'Button (Attr)'); }",
            null,
            PageWaits.Bounded);
        await ScreenshotAsync(page, "player-view.png");

        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Attr)");
        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.GetPage() == 1, 300, "the attributes tab");
        await ScreenshotAsync(page, "player-view-attributes.png");
        // The page index changes in the game first; this waits until the page has drawn the tab's
        // first attribute line.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Attr 0')", null, PageWaits.Bounded);
        // The equipment tab, page 0, is brought back because the slot tapped next has to be on
        // show.
        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Role)");
        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.GetPage() == 0, 300, "the equipment tab");
        // Without this wait the next tap could come before the page has the slot again.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Equip1')", null, PageWaits.Bounded);
        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Equip1");

        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow, 300, "the slot tap to open the item dialog");
        // IsShow tells of the game's side alone; AttrWnd being visible shows that the dialog has
        // reached the page.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'AttrWnd')", null, PageWaits.Bounded);
    }

    [BrowserFact]
    public async Task TheViewsAttributesTabShowsItsPageAndItsCloseButtonClosesIt()
    {
        await using var game = await OpenAsync(360, 640);
        var (host, session, calls, page, _) = game;
        await OnMain(calls!, () =>
        {
            TownPage.LogInWithEveryGuideLearned(GameApplication.Instance!);
            var other = new PvpPlayer();
            other.Create(string.Empty);
            other.SetName("Bo");
            // The record goes straight to the window, with no ranking cache or request, and is set
            // before the dialog is shown so that it opens with Bo's data.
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

    [BrowserFact]
    public async Task ThePetsTabDrawsTheViewedPlayersPetByItsOwnFigureAndTheCloseButtonTakesItAway()
    {
        await using var game = await OpenAsync(1280, 720);
        var (host, session, calls, page, _) = game;
        // The callback returns the name of the pet's sprite, which the later checks look for among
        // the page's actors.
        string sprite = await OnMain(calls!, () =>
        {
            TownPage.LogInWithEveryGuideLearned(GameApplication.Instance!);
            var other = new PvpPlayer();
            other.Create(string.Empty);
            other.SetName("Cy");
            // The pet is added before packing, so that the record carries it and index 0 exists in
            // the view.
            other.OnGetPet(1000000);
            var view = uiManager.Instance!.GetPlayerViewWnd()!;
            view.SetPlayerData(new PlayerInfo { _idPlayer = 43, _name = "Cy", _playerdata = other.PackToJsonData(true) });
            uiManager.Instance.ShowDialog(eUIGameWndType.eDialogPlayerView);
            // The pet is read from the player the view holds, not from the local one, so the
            // sprite is that of the pet that came through the packed record.
            return DungeonWorldView.PetSprite(view.GetViewPlayer()!.GetPetByIdx(0)!);
        });

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (Pet)')", null, PageWaits.Bounded);
        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Pet)");
        await Until(calls!, () => uiManager.Instance!.GetPlayerViewWnd()!.GetPage() == 2, 300, "the pets tab");

        // The pet stands in the page's own view, seen through the pet camera, where that view lies on the screen.
        await Until(
            page,
            "s => { const w = window.delve.world('otherpet'); const v = window.delve.visible().find(n => n.kind === 'view' && n.name === 'View' && n.mode === 'preview');"
            + " if (!w || !v || !w.projection) return false; const a = w.actors.find(x => x.sprite === s); if (!a) return false;"
            + " const q = window.delve.project('otherpet', a.pos[0], a.pos[1], a.pos[2]);"
            + " return !!q && q[0] > v.rect[0] && q[0] < v.rect[0] + v.rect[2] && q[1] > v.rect[1] && q[1] < v.rect[1] + v.rect[3]; }",
            "the pet's figure in the pets page's view",
            arg: sprite);
        // The wait above judges position from world data; this asks the page whether it draws that
        // sprite at all.
        Assert.True(await page.EvaluateAsync<bool>("s => window.delve.drawsSprite(s)", sprite), "the page draws the pet's figure");
        await ScreenshotAsync(page, "player-view-pets.png");

        await TapInWindowAsync(session, calls!, host.Runtime.Ui, eUIGameWndType.eDialogPlayerView, "Button (Close)");
        await Until(calls!, () => !uiManager.Instance!.GetPlayerViewWnd()!.IsShow, 300, "the close button to close the view");
        // The closed flag is the game's; the preview node must also leave the page, or the pet
        // would stay on screen after its window.
        await Until(page, "() => !window.delve.visible().some(n => n.kind === 'view' && n.name === 'View' && n.mode === 'preview')", "the pet's view gone with the window");
    }
}
