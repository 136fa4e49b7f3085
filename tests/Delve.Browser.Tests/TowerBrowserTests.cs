/*
 * Plays the tower from home by taps in the page. The first test raises a hero to level 40, fights
 * floor 1 and opens a chest for free; the second starts from a won floor with one chest already
 * taken and a full bag, and expects the paid chest to be refused. Each step taps a node, waits for
 * the page to show the result and only then reads the hero's state on the main thread, so that a
 * reading is never taken before the tap has had its effect.
 */
using static Delve.Browser.Tests.PageWaits;

namespace Delve.Browser.Tests;

/// <summary>The tower opened from home, its first floor fought in the page and its free chest opened.</summary>
[Trait("Category", "Browser")]
public class TowerBrowserTests
{
    [BrowserFact]
    public async Task TheHomesTowerButtonOpensFloorOneAWonDuelShowsTheChestsAndTheFreeOneGivesItsReward()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.SetMaxMapLev(30);
            // Each round adds what the next level still needs, capped at int.MaxValue so that the
            // cast cannot overflow. A level that needs more than the cap takes several rounds, and
            // the limit of 60 ends the loop if the level stops rising.
            for (int i = 0; i < 60 && hero.GetLevel() < 40; i++)
            {
                hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
            }
        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!.Node.FindDeep("Tower")!, "home's tower button");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Wnd(34)') && window.delve.visible().some(n => n.name === 'Text' && n.text === 'Floor 1')", "the tower on floor 1");
        await ScreenshotAsync(page, "tower-floor.png");

        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetTowerPveWnd()!.Node.FindChild("Button (VS)")!, "the fight button");
        // Either result ends this wait, so a lost duel fails at the assert below with its own
        // message and not as a timeout.
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Wnd(34)') && window.delve.visible().some(n => n.name === 'win' || n.name === 'lose')", "the tower's result after the duel", () => Task.CompletedTask);
        bool won = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.IsTowerChestWaiting());
        await ScreenshotAsync(page, "tower-result.png");
        Assert.True(won, "the hero of level 40 loses floor 1");

        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetTowerPveWnd()!.Node.Find("win/Chest (1)")!, "the middle chest");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'ChestOpen (1)') && window.delve.visible().some(n => n.name === 'txt' && n.text === '50')", "the chest opened and the second price shown");
        // Chests are numbered from 0, in the node names as in GetTowerChest: index 1 is the middle
        // one that was tapped.
        Assert.NotEqual(Player.TowerChestClosed, await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetTowerChest(1)));
        await ScreenshotAsync(page, "tower-chest.png");
    }

    [BrowserFact]
    public async Task WithAFullBagThePaidChestRefusesWithTheFullBagHintAndTheGemsStay()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            // A won floor 1 whose free chest gave its gems: the two chests left give items.
            var hero = app.GetPlayer()!;
            hero.SetMaxMapLev(30);
            hero.SetTowerPveLev(2);
            hero.BeginTowerChests(1);
            hero.SetTowerChest(0, 0);
            // 300 gems cover the shown price of 50, so a lack of gems cannot be the cause of the
            // refusal.
            hero._nGem = 300;
            var package = hero.GetItemPackage();
            // Each slot that is open and empty gets an item; locked slots are passed over and
            // filled ones keep what they hold. Afterwards no open slot is free.
            for (uint i = 0; i < package.GetSize(); i++)
            {
                if (package.IsOpen(i) && package.GetItemBySlot(i)!.IsEmpty())
                {
                    package.GetItemBySlot(i)!.Create(201057);
                }
            }
        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!.Node.FindDeep("Tower")!, "home's tower button");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'ChestOpen (0)') && window.delve.visible().some(n => n.name === 'txt' && n.text === '50')", "the waiting chests with the second price");

        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetTowerPveWnd()!.Node.Find("win/Chest (1)")!, "the paid middle chest");
        await Until(page, "() => window.delve.visible().some(n => (n.text || '').includes('Not enough free slots'))", "the full-bag hint");
        await ScreenshotAsync(page, "tower-chest-full-bag.png");

        // Both values come from one call, so they belong to the same moment. A chest that had been
        // paid for would leave 250 gems.
        var (gems, chest) = await OnMain(calls, () => (GameApplication.Instance!.GetPlayer()!.GetGem(), GameApplication.Instance!.GetPlayer()!.GetTowerChest(1)));
        Assert.Equal(300, gems);
        Assert.Equal(Player.TowerChestClosed, chest);
        Assert.True(await page.EvaluateAsync<bool>("() => window.delve.visible().some(n => n.name === 'Chest (1)')"), "the refused chest stays closed on the page");
    }
}
