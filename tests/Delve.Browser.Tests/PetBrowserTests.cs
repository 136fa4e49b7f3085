/*
 * Plays the pet features through the page: feeding a pet, its picture in the list, and hatching
 * the egg of a bought pack. Player state is set up directly on the game through OnMain or the town
 * page's setup, while the steps under test are real taps. After a tap the tests wait for the
 * game's state, the page's nodes or both, because a tap, the game's reaction and the drawn frame
 * follow one another with delay. Windows that pop in are awaited at full scale where the next step
 * depends on their place or picture.
 */
namespace Delve.Browser.Tests;

/// <summary>The pet window on the page: opened from home by taps, a pet fed once by a tap.</summary>
[Trait("Category", "Browser")]
public class PetBrowserTests
{
    private const uint Fox = 1000000;
    private const uint PackPet = 1020000;
    /// <summary>
    /// Belongs with PackPet: using this egg has to give that pet, so the two ids must be changed
    /// together.
    /// </summary>
    private const uint PackEgg = 410102;
    private const uint PetPack = 14;

    /// <summary>The star-power read-out of the bar ("power/need") as the page shows it.</summary>
    private const string BarText = "(window.delve.visible().find(n => n.name === 'Text' && /^[0-9]+\\/[0-9]+$/.test(n.text)) || { text: null }).text";

    /// <summary>
    /// The bar is read before and after one feeding, and the game's own star power is checked in
    /// between, so a failure tells whether the tap or the drawing went wrong.
    /// </summary>
    [BrowserFact]
    public async Task FromHomeATapOpensThePetWindowAndATapOnFeedMovesTheStarPowerBar()
    {
        await using var start = await StartWindowPage.OpenAsync(portrait: true);
        var (session, page, calls) = (start.Session, start.Page, start.Calls);
        await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            TownPage.LogInWithEveryGuideLearned(app);
            var hero = app.GetPlayer()!;
            // The hero needs a pet to open and food to feed it with; both are granted here, so the
            // test does not depend on earlier play.
            hero.OnGetPet(Fox);
            hero.AddPetFood(100);
            hero.OnChangeFollowPet();
            return true;
        });

        // The loading window must be gone as well, since the pet button may already be listed
        // while loading still lies over it.
        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible(); return v.some(n => n.name === 'Button (Pet)') && !v.some(n => n.name === 'Window(Loading)'); }",
            null,
            PageWaits.Bounded);
        await session.ClickAsync("Button (Pet)");

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'line (0)')", null, PageWaits.Bounded);
        await ScreenshotAsync(page, "pet-list.png");
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "line (0)");

        // The read-out is null until some text has the form digits/digits, so this waits until the
        // pet's details are drawn.
        await page.WaitForFunctionAsync("() => " + BarText + " !== null", null, PageWaits.Bounded);
        // Has to be read before the slot is tapped, as both the wait and the final comparison
        // measure against it.
        var before = await page.EvaluateAsync<string>("() => " + BarText);
        await ScreenshotAsync(page, "pet-info.png");
        // Feeding takes two taps: the slot first, then the confirm button, which is awaited
        // because it shows only after the slot was chosen.
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "TrainSlot (0)");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button(confirm)')", null, PageWaits.Bounded);
        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPet, "Button(confirm)");

        // Waits for the game first, so a tap that trained nothing is reported as such and not as a
        // bar that failed to move.
        await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetPetByIdx(0)!.GetCurrentStarPower() > 0, 300, "the tap on feed to train the first slot");
        await page.WaitForFunctionAsync("() => " + BarText + " !== " + System.Text.Json.JsonSerializer.Serialize(before), null, PageWaits.Bounded);
        await ScreenshotAsync(page, "pet-fed.png");
        var after = await page.EvaluateAsync<string>("() => " + BarText);
        // A changed text alone is not enough, as the number after the slash could have changed.
        // Only the part before it is compared: from "0/20" to "5/20" means 5 > 0.
        Assert.True(int.Parse(after.Split('/')[0]) > int.Parse(before.Split('/')[0]), $"the bar went from {before} to {after}");
    }
    /// <summary>
    /// How much two pictures of the canvas cover the same pixels, colour aside: of the pixels that
    /// differ from the corner of their box in either, the share that does so in both.
    /// </summary>
    private const string SameShape =
        "(a) => { const g = document.getElementById('screen').getContext('2d'), k = window.delve.scale() * (window.devicePixelRatio || 1);"
        + " const rect = (name) => window.delve.visible().find(n => n.name === name).rect;"
        + " const mask = (r) => { const d = g.getImageData(Math.round(r[0] * k), Math.round(r[1] * k), Math.round(r[2] * k), Math.round(r[3] * k)).data, m = [];"
        + " for (let i = 0; i < d.length; i += 4) m.push(Math.abs(d[i] - d[0]) + Math.abs(d[i + 1] - d[1]) + Math.abs(d[i + 2] - d[2]) > 60); return m; };"
        + " const p = mask(rect(a[0])), q = mask(rect(a[1])); let both = 0, any = 0;"
        + " for (let i = 0; i < Math.min(p.length, q.length); i++) { if (p[i] && q[i]) both++; if (p[i] || q[i]) any++; } return any ? both / any : 0; }";

    /// <summary>
    /// Compares shapes on the canvas instead of sprite names, so the list may use another sprite
    /// name as long as the picture covers the same pixels.
    /// </summary>
    [BrowserFact]
    public async Task TheListDrawsAHatchedPetAsThePetTheWorldDrawsNotAsAnEgg()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.OnGetPet(Fox);
            hero.OnChangeFollowPet();
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogPet);
        });
        var (host, session, calls, page, _) = game;
        // The window scales up as it opens; a scale of 1 means that it has settled before its line
        // is looked up.
        await Until(calls, () => uiManager.Instance!.GetPetWnd()!.Node.LocalScale.X == 1f, 300, "the pet window to pop in");

        // The owned line's picture beside a pet as the world draws one and an egg, each on the same plain ground.
        await OnMain(calls, () =>
        {
            var line = uiManager.Instance!.GetPetWnd()!.Node.FindDeep("line (0)")!;
            var sheet = uiManager.Instance.Node.AddChild("sheet");
            sheet.AddComponent<UiRect>().Stretch();
            // The plain ground matters: the shape mask takes the first pixel of each box as
            // background and counts a pixel as picture when its red, green and blue differ from it
            // by more than 60 in sum.
            sheet.AddComponent<UiImage>().sprite = "panel/dark";
            // The first name is taken from the list line itself, so whatever the list really shows
            // is what gets compared with the other two.
            string[] sprites = { line.FindChild("pet")!.GetComponent<UiImage>()!.sprite, "pet/p3", "item/egg-0" };
            for (int i = 0; i < sprites.Length; i++)
            {
                var node = sheet.AddChild("sheet " + i);
                var rect = node.AddComponent<UiRect>();
                rect.anchorMin = rect.anchorMax = rect.pivot = System.Numerics.Vector2.Zero;
                rect.size = new System.Numerics.Vector2(200, 200);
                // Steps of 230 for boxes 200 wide leave a gap of 30, so no box picks up pixels of
                // its neighbour. Equal sizes let the masks be compared pixel by pixel.
                rect.offset = new System.Numerics.Vector2(20 + (i * 230), 200);
                node.AddComponent<UiImage>().sprite = sprites[i];
            }

            return true;
        });
        // "sheet 2" is added last, so once it is listed and the newest frame is drawn, all three
        // pictures are on the canvas.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'sheet 2') && window.delve.drawn === window.delve.frame()", null, PageWaits.Bounded);
        await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
        await ScreenshotAsync(page, "pet-list-picture.png");

        double pet = await page.EvaluateAsync<double>(SameShape, new[] { "sheet 0", "sheet 1" });
        double egg = await page.EvaluateAsync<double>(SameShape, new[] { "sheet 0", "sheet 2" });
        // The share is pixels set in both divided by pixels set in either: 95 of 100 gives 0.95
        // and passes as the same shape. Two blank boxes give 0, so a pet that was not drawn fails
        // too.
        Assert.True(pet > 0.9 && egg < 0.6, $"the hatched pet's picture has the pet's shape ({pet:F2}), not the egg's ({egg:F2})");
    }

    /// <summary>
    /// Follows one player through two ways to a pet: the first comes from ending a run, the second
    /// from an egg that is bought, found in storage and used.
    /// </summary>
    [BrowserFact]
    public async Task ARunEndingAtBestLevelFortyBringsTheFirstPetAndTheBoughtPacksEggUsedFromStorageGivesItsPet()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            var package = TownPage.EmptyPackage(hero);

            hero.AddEnergy(10);
            hero.SetMaxMapLev(40);
        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        // A best level set by hand brings no pet: the placeholder stays until a run ends.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'PetWaiting')", null, PageWaits.Bounded);
        // Enters and leaves a run at once, because its end is what grants the pet; home is then
        // shown again so that the pet button can appear.
        await OnMain(calls!, () =>
        {
            var app = GameApplication.Instance!;
            app.EnterGame(1, true);
            app.LeaveGame(false);
            uiManager.Instance!.ShowWnd(eUIGameWndType.eUIHomeType);
            return true;
        });
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (Pet)')", null, PageWaits.Bounded);
        // The button alone could show for another reason, so the game is also asked whether the
        // hero owns this very pet.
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
        // The line's number is looked up by pet id, so the test does not rely on the order of the
        // list. A missing pet would give -1 and a line name that does not exist.
        int line = await OnMain(calls!, () => uiManager.Instance!.GetPetWnd()!.GetListPetData().ToList().FindIndex(d => d._id == PackPet));
        // On a busy machine the list may still be settling under the first tap: a person taps again.
        for (int tap = 0; tap < 3 && !await OnMain(calls!, () => uiManager.Instance!.GetStoragePackage()!.IsShow); tap++)
        {
            await TapInWindowAsync(session, calls!, ui, eUIGameWndType.eDialogPet, "line (" + line + ")");
            // The empty body is intended: each check awaits an answer from the game, so the loop
            // itself is the wait, up to 120 checks per tap.
            for (int frame = 0; frame < 120 && !await OnMain(calls!, () => uiManager.Instance!.GetStoragePackage()!.IsShow); frame++)
            {
            }
        }

        // Passes at once if the loop saw storage open; after three vain taps it is what fails the
        // test, with a readable reason.
        await Until(calls!, () => uiManager.Instance!.GetStoragePackage()!.IsShow, 120, "the bought pack's line to open storage");

        // The cell is the egg's index in the filtered list, not in the whole package. Empty places
        // are skipped by the null check, and First throws if the egg never reached storage.
        int cell = await OnMain(calls!, () =>
        {
            var storage = uiManager.Instance!.GetStoragePackage()!;
            return Enumerable.Range(0, storage.GetFilterItemAmount()).First(i => storage.GetFilterItem(i)?.GetID() == PackEgg);
        });
        // The lookup is passed as a function, so the cell is found when it is called; it yields
        // null while the scroll list has no such cell.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetStoragePackage()!._loopScrollRect!.CellOf(cell)?.FindChild(PackageScreen.SlotName), "the egg's cell");
        // Shown is not enough: the dialog is still growing until its scale is 1, and its button
        // would move away from under the tap.
        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        await ScreenshotAsync(page, "pet-egg.png");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetItemDescInfoDlg()!.GetButton(0)!.Node, "the dialog's Use button");

        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.HasPetType(PackPet), 120, "the egg to give its pet");
        // The pet alone would not prove that the egg was used up, so none may be left in the
        // package.
        Assert.Equal(0u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemOverlayAmount(PackEgg, false)));
    }
}
