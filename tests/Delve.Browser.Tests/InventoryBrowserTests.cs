namespace Delve.Browser.Tests;

/// <summary>The storage in town and the bag in a run, opened and used by taps in the page.</summary>
[Trait("Category", "Browser")]
public class InventoryBrowserTests
{
    private const uint Potion = 401001;
    private const uint Scroll = 201034;
    private const uint BodyArmour = 104001;

    /// <summary>A page check: a node of that name (with that text when one is given) shows inside the box of the named cell, or, when not present, none does.</summary>
    private static string InCell(string cell, string name, string? text = null, bool present = true) =>
        "() => { const v = window.delve.visible(); const c = v.find(n => n.name === '" + cell + "'); if (!c) return false; "
        + "const found = v.some(n => n.name === '" + name + "'" + (text == null ? string.Empty : " && n.text === '" + text + "'")
        + " && n.rect[0] >= c.rect[0] - 0.5 && n.rect[1] >= c.rect[1] - 0.5 && n.rect[0] + n.rect[2] <= c.rect[0] + c.rect[2] + 0.5 && n.rect[1] + n.rect[3] <= c.rect[1] + c.rect[3] + 0.5); "
        + "return " + (present ? "found" : "!found") + "; }";

    /// <summary>
    /// Taps the building drawn with that sprite where the game sees it, once the town stands still
    /// and a ray through that point meets a townsperson; the page's drawing may lag behind the game.
    /// </summary>
    internal static async Task TapTownAsync(Microsoft.Playwright.IPage page, MainThreadCalls calls, string sprite)
    {
        System.Numerics.Vector2? last = null;
        var at = default(System.Numerics.Vector2);
        await Until(calls, () =>
        {
            var home = uiManager.Instance!.GetHomeWnd()!;
            var view = home._home3D!.FindChild("View")!.GetComponent<TownWorldView>()!;
            var touch = home._home3D.FindChild("Touch")!.GetComponent<uiTouchHome>()!;
            var actor = view.Town.Actors.FirstOrDefault(a => a.Sprite == sprite);
            if (actor == null || home._homeBuild!.IsTurning)
            {
                last = null;
                return false;
            }

            at = view.Town.Projection.WorldToScreen(actor.DrawnPosition + new System.Numerics.Vector3(0f, 3f, 0f));
            bool still = last == at;
            last = at;
            return still && touch.TryTouchNpc(at, out _);
        }, 600, $"the town's {sprite} to stand still under a tap");
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        await page.Mouse.ClickAsync(at.X * scale, at.Y * scale);
    }

    /// <summary>Turns the town by its arrows, one face at a time, until that face is in front.</summary>
    internal static async Task TurnToFaceAsync(Microsoft.Playwright.IPage page, MainThreadCalls calls, UiSystem ui, float scale, int face)
    {
        for (int turn = 0; turn < homeBuild.FaceCount; turn++)
        {
            await Until(calls, () => !uiManager.Instance!.GetHomeWnd()!._homeBuild!.IsTurning, 300, "the carousel to stop");
            int now = await OnMain(calls, () => uiManager.Instance!.GetHomeWnd()!._homeBuild!.CurrentFace);
            if (now == face)
            {
                return;
            }

            string arrow = homeBuild.FaceOf(face - now) <= homeBuild.FaceCount / 2 ? "NextNPC" : "PreNPC";
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!.Node.FindDeep(arrow)!, "the town's arrow");
            await Until(calls, () => uiManager.Instance!.GetHomeWnd()!._homeBuild!.CurrentFace != now, 300, "the carousel to turn");
        }

        Assert.Fail($"The town did not turn to face {face}.");
    }

    [BrowserFact]
    public async Task AStoredPotionGoesIntoTheBagForARunArmourTappedThereIsWornAndAFoundScrollIsInTheStorageAfterTheReturn()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.AddEnergy(10);
            var package = TownPage.EmptyPackage(hero);

            for (int i = 0; i < 5; i++)
            {
                package.CreateNewItem(Potion, -1);
            }

        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        // The arrow turns the town to the storage face; a tap on the storage building opens the storage.
        await TurnToFaceAsync(page, calls!, ui, scale, 1);
        await TapTownAsync(page, calls, "building/storage");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(3)')", null, PageWaits.Bounded);
        await page.WaitForFunctionAsync(InCell("CELL 100", "Text", "5"), null, PageWaits.Bounded);
        Assert.True(await page.EvaluateAsync<bool>(InCell("CELL 100", "Icon")));
        await ScreenshotAsync(page, "storage.png");

        // Closed by its X, the town turned back to the gate, level 1 entered.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetStoragePackage()!._tabLeave!.Node, "the storage's close button");
        await Until(calls!, () => !uiManager.Instance!.GetStoragePackage()!.IsShow, 120, "the storage to close");
        await TurnToFaceAsync(page, calls!, ui, scale, 0);
        await TapTownAsync(page, calls, "building/explore");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'level1 (0)' && Math.abs(n.rect[2] - 520) < 0.5)", null, PageWaits.Bounded);
        await session.ClickAsync("level1 (0)");
        await Until(calls!, () => GameApplication.Instance!.IsLoadingFinish() && !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 900, "level 1 to load");

        // The bag button shows the potion, moved into the bag for the run.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnBackpackage!, "the bag button");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(18)')", null, PageWaits.Bounded);
        await page.WaitForFunctionAsync(InCell("CELL 100", "Text", "5"), null, PageWaits.Bounded);
        Assert.Equal("1", await session.TextOfAsync("Cur"));
        Assert.Equal(0u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetFillItemSlotAmount(false, true)));

        // A scroll found on the way shows in the bag after a redraw.
        await OnMain(calls!, () =>
        {
            GameApplication.Instance!.GetPlayer()!.GetItemPackage().CreateNewItem(Scroll, -1);
            uiManager.Instance!.GetBackPackage()!.UpdateUIInfo();
            return true;
        });
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Cur' && n.text === '2')", null, PageWaits.Bounded);
        Assert.True(await page.EvaluateAsync<bool>(InCell("CELL 101", "Icon")));
        await ScreenshotAsync(page, "bag.png");

        // Body armour with a random line found and tapped in the bag: the item dialog's Equip puts it on the hero's figure.
        var expected = await OnMain(calls!, () =>
        {
            var hero = GameApplication.Instance!.GetPlayer()!;
            var armour = hero.GetItemPackage().CreateNewItem(BodyArmour, -1)!;
            for (int roll = 0; roll < 50 && armour.GetItemColorLev() == 0; roll++)
            {
                armour.GenerateRandomAttr(6);
            }

            uiManager.Instance!.GetBackPackage()!.UpdateUIInfo();
            var held = hero.GetEquipPackage().GetItemBySlot(IPlayer.WeaponSlot);
            string kind = held == null || held.IsEmpty() ? "-bare" : held.GetItemData()!._icon.StartsWith("equip/axe", StringComparison.Ordinal) ? "-axe" : string.Empty;
            return "hero/" + (held?.GetItemColorLev() ?? 0) + "-" + armour.GetItemColorLev() + kind;
        });
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Cur' && n.text === '3')", null, PageWaits.Bounded);
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetBackPackage()!._loopScrollRect!.CellOf(0)!.FindChild(PackageScreen.SlotName)!, "the armour's cell");
        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetItemDescInfoDlg()!.GetButton(0)!.Node, "the dialog's Equip button");
        await Until(calls!, () => !uiManager.Instance!.GetItemDescInfoDlg()!.IsShow, 120, "the Equip tap to close the dialog");
        Assert.Equal(BodyArmour, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetEquipPackage().GetItemBySlot(IPlayer.BodySlot)!.GetID()));
        await page.WaitForFunctionAsync("s => window.delve.world('dungeon').actors.some(a => a.sprite === s)", expected, PageWaits.Bounded);
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetBackPackage()!.Node.FindChild("Leave")!, "the bag's close button");
        await Until(calls!, () => !uiManager.Instance!.GetBackPackage()!.IsShow, 120, "the bag to close");

        // Back in town the scroll is in the storage; the potion stays in the bag, closed in town.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnReturnCity!, "the return-to-town button");
        await Until(calls!, () => uiManager.Instance!.GetLevelCompleteWnd()!.IsShow, 120, "the leave-dungeon dialog");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetLevelCompleteWnd()!._btnBack!, "the dialog's return button");
        await Until(calls!, () => !GameApplication.Instance!.IsInGame() && uiManager.Instance!.GetHomeWnd()!.IsShow && !uiManager.Instance.GetHomeWnd()!.IsLoadingMaskShown, 1200, "the home screen after the return");
        await TurnToFaceAsync(page, calls!, ui, scale, 1);
        await TapTownAsync(page, calls, "building/storage");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(3)')", null, PageWaits.Bounded);
        await page.WaitForFunctionAsync(InCell("CELL 100", "Icon"), null, PageWaits.Bounded);
        var stored = await OnMain(calls!, () => uiManager.Instance!.GetStoragePackage()!.GetFilterItem(0)?.GetID() ?? 0);
        Assert.Equal(Scroll, stored);
        // The potion left in the bag is a consumable, which the storage's count leaves out.
        Assert.Equal("1", await session.TextOfAsync("Cur"));
        await ScreenshotAsync(page, "storage-after-run.png");

        // The sell button's mode marks a tapped stack and prices it; the cancel button leaves the mode unsold.
        Func<SceneNode> scrollCell = () => uiManager.Instance!.GetStoragePackage()!._loopScrollRect!.CellOf(0)!.FindChild(PackageScreen.SlotName)!;
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetStoragePackage()!.Node.FindChild("Sell")!, "the sell button");
        await TapWhenTakenAsync(page, calls!, ui, scale, scrollCell, "the scroll's cell");
        await page.WaitForFunctionAsync(InCell("CELL 100", "select"), null, PageWaits.Bounded);
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Value' && n.text === '50')", null, PageWaits.Bounded);
        await ScreenshotAsync(page, "storage-sell-mode.png");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetStoragePackage()!._btnCancelSell!, "the cancel button");
        await page.WaitForFunctionAsync(InCell("CELL 100", "select", present: false), null, PageWaits.Bounded);
        Assert.Equal(Scroll, await OnMain(calls!, () => uiManager.Instance!.GetStoragePackage()!.GetFilterItem(0)?.GetID() ?? 0));

        // A tap on the scroll opens the item dialog.
        await TapWhenTakenAsync(page, calls!, ui, scale, scrollCell, "the scroll's cell");
        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow, 120, "the item dialog");

        var fallbacks = await page.EvaluateAsync<string[]>("() => window.delve.fallbacks().names");
        Assert.DoesNotContain(fallbacks, n => n.StartsWith("tab/", StringComparison.Ordinal) || n.StartsWith("reddot/", StringComparison.Ordinal) || n.StartsWith("mark/", StringComparison.Ordinal));
    }
}
