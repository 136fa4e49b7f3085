using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;
using static Delve.Browser.Tests.LeaveDungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The pet window on the page: opened from home by taps, a pet fed once by a tap.</summary>
[Trait("Category", "Browser")]
public class PetBrowserTests
{
    private const uint Fox = 1000000;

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
            new() { Timeout = 20_000 });
        await session.ClickAsync("Button (Pet)");

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'line (0)')", null, new() { Timeout = 20_000 });
        await ScreenshotAsync(page, "pet-list.png");
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "line (0)");

        await page.WaitForFunctionAsync("() => " + BarText + " !== null", null, new() { Timeout = 20_000 });
        var before = await page.EvaluateAsync<string>("() => " + BarText);
        await ScreenshotAsync(page, "pet-info.png");
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "TrainSlot (0)");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button(confirm)')", null, new() { Timeout = 20_000 });
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "Button(confirm)");

        await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetPetByIdx(0)!.GetCurrentStarPower() > 0, 300, "the tap on feed to train the first slot");
        await page.WaitForFunctionAsync("() => " + BarText + " !== " + System.Text.Json.JsonSerializer.Serialize(before), null, new() { Timeout = 20_000 });
        await ScreenshotAsync(page, "pet-fed.png");
        var after = await page.EvaluateAsync<string>("() => " + BarText);
        Assert.True(int.Parse(after.Split('/')[0]) > int.Parse(before.Split('/')[0]), $"the bar went from {before} to {after}");
    }
}
