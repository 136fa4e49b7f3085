using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;
using static Delve.Browser.Tests.LeaveDungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The pet window on the page: opened from home by taps, a pet fed once by a tap.</summary>
[Trait("Category", "Browser")]
public class PetBrowserTests
{
    private const uint Fox = 1000000;
    private const uint PackPet = 1020000;
    private const uint PackEgg = 410102;
    private const uint PetPack = 14;

    /// <summary>The star-power read-out of the bar ("power/need") as the page shows it.</summary>
    private const string BarText = "(window.delve.visible().find(n => n.name === 'Text' && /^[0-9]+\\/[0-9]+$/.test(n.text)) || { text: null }).text";

    [BrowserFact]
    public async Task FromHomeATapOpensThePetWindowAndATapOnFeedMovesTheStarPowerBar()
    {
        await using var start = await StartWindowPage.OpenAsync();
        var (session, page, calls) = (start.Session, start.Page, start.Calls);
        await page.SetViewportSizeAsync(720, 1280);
        await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            TownPage.LogInWithEveryGuideLearned(app);
            var hero = app.GetPlayer()!;
            hero.OnGetPet(Fox);
            hero.AddPetFood(100);
            hero.OnChangeFollowPet();
            return true;
        });

        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible(); return v.some(n => n.name === 'Button (Pet)') && !v.some(n => n.name === 'Window(Loading)'); }",
            null,
            PageWaits.Bounded);
        await session.ClickAsync("Button (Pet)");

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'line (0)')", null, PageWaits.Bounded);
        await ScreenshotAsync(page, "pet-list.png");
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "line (0)");

        await page.WaitForFunctionAsync("() => " + BarText + " !== null", null, PageWaits.Bounded);
        var before = await page.EvaluateAsync<string>("() => " + BarText);
        await ScreenshotAsync(page, "pet-info.png");
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "TrainSlot (0)");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button(confirm)')", null, PageWaits.Bounded);
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "Button(confirm)");

        await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetPetByIdx(0)!.GetCurrentStarPower() > 0, 300, "the tap on feed to train the first slot");
        await page.WaitForFunctionAsync("() => " + BarText + " !== " + System.Text.Json.JsonSerializer.Serialize(before), null, PageWaits.Bounded);
        await ScreenshotAsync(page, "pet-fed.png");
        var after = await page.EvaluateAsync<string>("() => " + BarText);
        Assert.True(int.Parse(after.Split('/')[0]) > int.Parse(before.Split('/')[0]), $"the bar went from {before} to {after}");
    }
    [BrowserFact]
    public async Task ARunEndingAtBestLevelFortyBringsTheFirstPetAndTheBoughtPacksEggUsedFromStorageGivesItsPet()
    {
        var (host, session, calls) = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            var package = hero.GetItemPackage();
            for (uint s = 0; s < ItemPackage.AllSlots; s++)
            {
                package.RemoveItemBySlot(s);
            }

            hero.AddEnergy(10);
            hero.SetMaxMapLev(40);
        });
        await using var hostLease = host;
        await using var sessionLease = session;
        var page = session.Page;
        var ui = host.Runtime.Ui;
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");

        // A best level set by hand brings no pet: the placeholder stays until a run ends.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'PetWaiting')", null, PageWaits.Bounded);
        await OnMain(calls!, () =>
        {
            var app = GameApplication.Instance!;
            app.EnterGame(1, true);
            app.LeaveGame(false);
            uiManager.Instance!.ShowWnd(eUIGameWndType.eUIHomeType);
            return true;
        });
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (Pet)')", null, PageWaits.Bounded);
        Assert.True(await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.HasPetType(Fox)));

        // The pack as its confirmed purchase grants it: food, balls and the egg into storage.
        await OnMain(calls!, () =>
        {
            GameApplication.Instance!.GetPlayer()!.OnBuyGiftBox(PetPack);
            return true;
        });

        // Its locked line in the pet list leads to storage once the pack is bought.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetHomeWnd()!._btnPetOK!.FindChild("Button (Pet)"), "the pet button");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'line (4)')", null, PageWaits.Bounded);
        int line = await OnMain(calls!, () => uiManager.Instance!.GetPetWnd()!.GetListPetData().ToList().FindIndex(d => d._id == PackPet));
        // On a busy machine the list may still be settling under the first tap: a person taps again.
        for (int tap = 0; tap < 3 && !await OnMain(calls!, () => uiManager.Instance!.GetStoragePackage()!.IsShow); tap++)
        {
            await TapInWindowAsync(session, calls!, ui, eUIGameWndType.eDialogPet, "line (" + line + ")");
            for (int frame = 0; frame < 120 && !await OnMain(calls!, () => uiManager.Instance!.GetStoragePackage()!.IsShow); frame++)
            {
            }
        }

        await Until(calls!, () => uiManager.Instance!.GetStoragePackage()!.IsShow, 120, "the bought pack's line to open storage");

        int cell = await OnMain(calls!, () =>
        {
            var storage = uiManager.Instance!.GetStoragePackage()!;
            return Enumerable.Range(0, storage.GetFilterItemAmount()).First(i => storage.GetFilterItem(i)?.GetID() == PackEgg);
        });
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetStoragePackage()!._loopScrollRect!.CellOf(cell)?.FindChild(PackageScreen.SlotName), "the egg's cell");
        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        await ScreenshotAsync(page, "pet-egg.png");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetItemDescInfoDlg()!.GetButton(0)!.Node, "the dialog's Use button");

        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.HasPetType(PackPet), 120, "the egg to give its pet");
        Assert.Equal(0u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemOverlayAmount(PackEgg, false)));
    }
}
