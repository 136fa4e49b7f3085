/*
 * Opens the ranking from the town's Rank button and follows a tap on a row to that player's view.
 * Two records are put in the ranking cache during the town's setup, so the list has rows to show,
 * and each step is awaited in the game and then on the page.
 */
namespace Delve.Browser.Tests;

/// <summary>The ranking window on the page: opened from home, a ranked player listed and its view opened by a tap.</summary>
[Trait("Category", "Browser")]
public class RankBrowserTests
{
    [BrowserFact]
    public async Task TheRankingOpensFromHomeListsThePlayersAndATapOpensAPlayersView()
    {
        await using (var game = await TownPage.OpenAsync(app =>
        {
            var data = DataManager.Instance!;
            var other = new PvpPlayer();
            other.Create(string.Empty);
            other.SetName("Ann");
            other.GetEquipPackage().CreateNewItem(101001, 0);
            data.AddPVPRankPlayerInfo(new PlayerInfo { _idPlayer = 41, _name = "Ann", _level = 12, _uFace = 3, _keyvalue = 1, _playerdata = other.PackToJsonData(true) });
            // Bert has no packed player data, unlike Ann: he is needed as a second row, and his
            // view is never opened.
            data.AddPVPRankPlayerInfo(new PlayerInfo { _idPlayer = 42, _name = "Bert", _level = 9, _uFace = 5, _keyvalue = 2 });
        }))
        {
            var (host, session, calls, page, _) = game;
            await session.ClickAsync("Rank");
            await Until(calls, () => uiManager.Instance!.GetRankWnd()!.IsShow, 300, "the ranking window to open");
            await page.WaitForFunctionAsync(
                "() => { const v = window.delve.visible();"
                + " return v.some(n => n.name === 'CELL 100') && v.some(n => n.name === 'Name' && n.text === 'Ann') && v.some(n => n.name === 'Name' && n.text === 'Bert'); }",
                null,
                PageWaits.Bounded);
            await ScreenshotAsync(page, "rank-open.png");

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogRankType, "CELL 100");
            // The pattern also covers a window that does not exist yet, and the id 41 makes sure
            // the tap opened Ann's view and not Bert's, which would give 42.
            await Until(calls, () => uiManager.Instance!.GetPlayerViewWnd() is { IsShow: true } view && view.GetPlayerInfo()?._idPlayer == 41, 300, "Ann's view to open");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Equip1')", null, PageWaits.Bounded);
            await ScreenshotAsync(page, "rank-player-view.png");
        }
    }
}
