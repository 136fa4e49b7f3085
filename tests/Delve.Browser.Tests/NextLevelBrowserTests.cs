namespace Delve.Browser.Tests;

/// <summary>The next-level panel in level 1 on the page: the ranked arena player drawn at the gate, and a tap on its enter control going down to level 2.</summary>
[Trait("Category", "Browser")]
public class NextLevelBrowserTests
{
    [BrowserFact]
    public async Task TheNextLevelPanelShowsTheArenaPlayerAtTheGateAndATapOnEnterGoesDownToLevel2()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;

            // The portal's panel, opened as the portal block does, with a ranked arena player for level 1.
            await OnMain(calls, () =>
            {
                var data = DataManager.Instance!;
                data.SetLearnFlag(uint.MaxValue);
                data.SetLearnFlagEX(uint.MaxValue);
                var hero = GameApplication.Instance!.GetPlayer()!;
                data.AddPVPRankPlayerInfo(new PlayerInfo { _idPlayer = 41, _name = "Ann", _keyvalue = 7, _playerdata = hero.PackToJsonData(true) });
                var ui = uiManager.Instance!;
                ui.ShowDialog(eUIGameWndType.eDialogTipsType);
                ui.GetTipWnd()!.ShowNextMapLevWnd();
                return true;
            });

            // Settled when its enter button has its full width; the rank badge pops after that.
            await page.WaitForFunctionAsync(
                "() => { const v = window.delve.visible();"
                + " return v.some(n => n.name === 'Button(enter)' && Math.abs(n.rect[2] - 260) < 0.5)"
                + " && v.some(n => n.name === 'Text (Name)' && n.text.endsWith('Ann'))"
                + " && v.some(n => n.name === 'Rank'); }",
                null,
                PageWaits.Bounded);
            await page.WaitForFunctionAsync(
                "() => { const w = window.delve.world('guard'); return w && w.actors.some(a => a.sprite.startsWith('hero/')); }",
                null,
                PageWaits.Bounded);
            await ScreenshotAsync(page, "next-level-panel.png");

            await session.ClickAsync("Button(enter)");

            await Until(calls, () => GameApplication.Instance!.GetCurrentMapLevel() == 2 && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, "the tap on enter to take the hero to level 2");
            await Until(calls, () => GameApplication.Instance!.IsLoadingFinish(), 300, "level 2 to load");
            await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name === 'NextLevel')", null, PageWaits.Bounded);
        }
    }
}
