/*
 * Plays through the hero sheet as a user would, after an offline login into town. Each step taps a
 * control on the page and then waits on the game's main thread for the window, page or item state
 * that the tap should bring, since the next control can be measured only after that. The tap
 * helper finds a control's box in the game, lets it settle and turns it into page coordinates.
 * Screenshots are kept beside the test binaries.
 */
namespace Delve.Browser.Tests;

/// <summary>The hero sheet on the page: opened from the home portrait, a worn piece replaced through the item dialog and the picker.</summary>
[Trait("Category", "Browser")]
public class HeroSheetBrowserTests
{
    private const uint Armour = 102001; // equipment slot 1, worn by a new hero
    /// <summary>
    /// Bag and storage share one item package: storage slots start right after the bag's, so the
    /// bag's size is the index of the first one.
    /// </summary>
    private const uint Store0 = CommonDefine._packageSize;

    /// <summary>
    /// Both armours have the same id, so strengthening level and fight value are what tell the
    /// replacement from the piece first worn.
    /// </summary>
    [BrowserFact]
    public async Task ThePortraitOpensTheSheetAndReplacingTheArmourThroughThePickerChangesTheFightValueShown()
    {
        await using var start = await StartWindowPage.OpenAsync();
        var (session, page, calls) = (start.Session, start.Page, start.Calls);
        var runtime = start.Host.Runtime;
        await TownPage.LogInOfflineAsync(start);

        // A stronger copy of the worn armour waits in storage.
        bool stronger = await OnMain(calls, () =>
        {
            var hero = GameApplication.Instance!.GetPlayer()!;
            var item = hero.GetItemPackage().GetItemBySlot(Store0 + 3)!;
            // The slot's item object is rewritten in place. The attributes are recalculated last,
            // after the level is set to 10, so that the rating below includes the strengthening.
            item.Clear();
            item.Create(Armour);
            item.SetCount(1);
            item.SetStrengthenLevel(10);
            item.ReCalaculateAttr();
            var worn = hero.GetEquipPackage().GetItemBySlot(1)!;
            // Confirms the premise of the test: if the copy did not rate higher, an unchanged
            // fight value on the page would mean nothing.
            return IPlayer.CalaculateFightValue(item.GetItemAttr(), true) > IPlayer.CalaculateFightValue(worn.GetItemAttr(), true);
        });
        Assert.True(stronger, "the strengthened armour rates above the worn one");

        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetHomeWnd()!.Node.Find("Top/Head")!);
        await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.IsShow && uiManager.Instance.GetPlayerInfoWnd()!.Node.LocalScale.X == 1f, 120, "the hero sheet to pop in");
        await page.ScreenshotAsync(new() { Path = Artifact("hero-sheet.png") });
        // Kept from before the swap, so the page's later text can be compared with it.
        string before = await OnMain(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._uiFightValueTxt!.text);

        // Equip2 is the cell of equipment slot 1, where the armour is worn.
        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.Node.FindDeep("Equip2")!);
        await Until(calls, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetItemDescInfoDlg()!.GetButton(0)!.Node);
        // The window can be open before its list is filled, so a first active cell is awaited too;
        // the next tap needs it not to be null.
        await Until(calls, () => uiManager.Instance!.GetSlotSelectFilterWnd()!.IsShow && FirstCell() != null, 120, "the picker to list the armour");

        await TapAsync(page, runtime, calls, () => FirstCell()!);
        await Until(calls, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog with Select");
        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetItemDescInfoDlg()!.GetButton(2)!.Node);
        await Until(calls, () => !uiManager.Instance!.GetSlotSelectFilterWnd()!.IsShow, 120, "Select to close the picker");

        // Level 10 identifies the staged copy, as an id check would pass for the old armour as
        // well.
        Assert.True(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetEquipPackage().GetItemBySlot(1)!.GetStrengthenLevel() == 10), "the strengthened armour is worn");
        // An empty text does not count as a change, so the wait ends only when the page draws a
        // different value.
        await page.WaitForFunctionAsync("(t) => window.delve.visible().some(n => n.name === 'FightValue' && n.text && n.text !== t)", before, PageWaits.Bounded);
        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._tabProperty!.Node);
        await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.Node.FindChild(uiPlayerInfo.PropertyPage)!.ActiveSelf, 60, "the property page");
        await page.ScreenshotAsync(new() { Path = Artifact("hero-sheet-property.png") });
    }

    /// <summary>
    /// Walks through the tabs in turn and ends with the one that closes the sheet, checking on the
    /// wing page that the ground follows the figure.
    /// </summary>
    [BrowserFact]
    public async Task TheSheetsTabsShowTheirPagesTheWingFigureStandsOnItsTileAndTheCloseTabClosesIt()
    {
        await using var start = await StartWindowPage.OpenAsync();
        var (page, calls) = (start.Page, start.Calls);
        var runtime = start.Host.Runtime;
        await TownPage.LogInOfflineAsync(start);

        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetHomeWnd()!.Node.Find("Top/Head")!);
        await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.IsShow && uiManager.Instance.GetPlayerInfoWnd()!.Node.LocalScale.X == 1f, 120, "the hero sheet to pop in");
        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._tabProperty!.Node);
        await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.Node.FindChild(uiPlayerInfo.PropertyPage)!.ActiveSelf, 60, "the property page");

        // The wing tab steps the figure back; its tile and the camera go with it.
        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._tabWing!.Node);
        await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.Node.FindChild(uiPlayerInfo.WingPage)!.ActiveSelf, 60, "the wing page");
        // Ground and figure are read in the same main-thread call, so a figure still moving cannot
        // cause a false difference between them.
        var (ground, figure) = await OnMain(calls, () =>
        {
            var sheet = uiManager.Instance!.GetPlayerInfoWnd()!;
            return (sheet.PreviewStage.World.Origin, GameApplication.Instance!.GetPlayer()!.GetModel()!.Position);
        });
        Assert.Equal(figure, ground);
        await page.ScreenshotAsync(new() { Path = Artifact("hero-sheet-wing.png") });

        await TapAsync(page, runtime, calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._tabLeave!.Node);
        await Until(calls, () => !uiManager.Instance!.GetPlayerInfoWnd()!.IsShow, 120, "the close tab to close the sheet");
    }

    private static string Artifact(string name)
    {
        // Creating the folder does nothing when it already exists, so each caller can ask for a
        // path without preparing it.
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    /// <summary>
    /// Skips inactive cells and gives null when none is active. It reads live scene nodes, so it is
    /// called from within main-thread callbacks.
    /// </summary>
    private static SceneNode? FirstCell() =>
        uiManager.Instance!.GetSlotSelectFilterWnd()!.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!.Cells.FirstOrDefault(c => c.ActiveSelf);

    /// <summary>
    /// Looks the node up anew for each measurement and clicks the centre of its last box. A control
    /// that still moves after 60 comparisons is clicked where it was last seen.
    /// </summary>
    private static async Task TapAsync(Microsoft.Playwright.IPage page, PlatformRuntime runtime, MainThreadCalls calls, Func<SceneNode> node)
    {
        // A control that slides or pops in is tapped once its box stays the same from one frame to the next.
        var (ui, times) = (runtime.Ui, runtime.Times);
        var (box, frame) = await OnMain(calls, () => (ui.GetBox(node()), times.FrameCount));
        for (int i = 0; i < 60; i++)
        {
            // Waiting for a frame number above this one ensures that the two boxes compared come
            // from different frames; within one frame they would match even during a slide.
            int seen = frame;
            await Until(calls, () => times.FrameCount > seen, 10, "the next frame");
            var (next, now) = await OnMain(calls, () => (ui.GetBox(node()), times.FrameCount));
            if (next.Equals(box))
            {
                break;
            }

            (box, frame) = (next, now);
        }

        // Boxes are in reference pixels and the mouse works in page pixels: a box at x 100, 40
        // wide, with scale 1.5 is clicked at x 180.
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        await page.Mouse.ClickAsync((box.X + box.Width / 2) * scale, (box.Y + box.Height / 2) * scale);
    }
}
