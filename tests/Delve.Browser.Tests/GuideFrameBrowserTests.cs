/*
 * Drives a real dungeon level in the browser and checks guide overlays from two sides: the game's
 * own layout, read on its main thread, and the pixels the page's canvas holds. Each test enters
 * level 1, sets or clears learn flags so that just the guide under test can come, brings that
 * guide up, and then waits for it to fade in before measuring. The shared helpers depend on that
 * order: the fade wait returns the hole and frame boxes, and the line check samples colours at
 * points derived from them. Taps go through the page, and their effect is then awaited in the
 * game.
 */
namespace Delve.Browser.Tests;

/// <summary>Guide frames as the page draws them: a line round the hole, never over the controls inside it.</summary>
[Trait("Category", "Browser")]
public class GuideFrameBrowserTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public GuideFrameBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>The red, green and blue the page drew at a reference point.</summary>
    private static async Task<int[]> PixelAsync(Microsoft.Playwright.IPage page, System.Numerics.Vector2 at)
    {
        // Three units meet here: reference pixels times this scale give page pixels, and those
        // times devicePixelRatio give canvas pixels. A point at x 100 with scale 1.5 and ratio 2
        // is read at canvas column 300.
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        // The numbers are pasted into JavaScript source, so they need a decimal point in any
        // culture. With a decimal comma, 12,5 would become two arguments and another pixel would
        // be read.
        string x = (at.X * scale).ToString(System.Globalization.CultureInfo.InvariantCulture), y = (at.Y * scale).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One pixel comes back as four bytes; the slice drops alpha, so callers index red, green
        // and blue as 0 to 2.
        return await page.EvaluateAsync<int[]>(
            $"() => {{ const d = window.devicePixelRatio || 1; return Array.from(document.getElementById('screen').getContext('2d').getImageData(Math.round({x} * d), Math.round({y} * d), 1, 1).data.slice(0, 3)); }}");
    }

    /// <summary>The frame's line: a warm yellow, as the dim layer's fade leaves it.</summary>
    private static bool IsFrameLine(int[] rgb) => rgb[0] > 140 && rgb[1] > 110 && rgb[2] < rgb[0] - 60;

    /// <summary>Waits for the page to draw the guide faded in, and gives the hole and the frame as the game lays them out.</summary>
    private static async Task<(UiBox Hole, UiBox Frame)> FadedInAsync(BrowserHost host, MainThreadCalls calls, Microsoft.Playwright.IPage page, string what)
    {
        // The game's show time has to pass 1 first, because the colour thresholds of IsFrameLine
        // fit the dim layer only once it has faded in.
        await Until(calls, () => uiManager.Instance!.GetLearnHelp()!._fShowTime > 1f, 300, what + " to fade in");
        // The page can lag behind the game, so it must itself list a hole mask whose hole has a
        // width above zero.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.kind === 'holemask' && n.hole && n.hole[2] > 0)", null, PageWaits.Bounded);
        // The promise resolves in the second of two nested animation frames, so a whole frame
        // passes between this call and any pixel read after it.
        await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
        // Both boxes are read in one main-thread call, so they belong to the same moment of the
        // layout.
        return await OnMain(calls, () =>
        {
            var mask = uiManager.Instance!.GetLearnHelp()!._mask!;
            return (mask.GetComponent<UiHoleMask>()!.hole, host.Runtime.Ui.GetBox(mask.FindChild("FRAME")!));
        });
    }

    /// <summary>
    /// Checks the boxes first, then three pixels. With a frame starting at x 100 and a hole
    /// starting at x 110, the line must show at x 102 and must be gone at x 113, both at the hole's
    /// middle height.
    /// </summary>
    private static async Task AssertLineRoundAsync(Microsoft.Playwright.IPage page, UiBox hole, UiBox frame, string what)
    {
        // Edges may coincide, since the comparisons include equality; the pixel checks below then
        // decide whether the line itself keeps out of the hole.
        Assert.True(frame.X <= hole.X && frame.Right >= hole.Right && frame.Y <= hole.Y && frame.Bottom >= hole.Bottom, $"{what}: the frame {frame} goes round the hole {hole}");
        var mid = hole.Y + hole.Height / 2f;
        var line = await PixelAsync(page, new(frame.X + 2f, mid));
        Assert.True(IsFrameLine(line), $"{what}: the frame's line is drawn at its left edge ({string.Join(", ", line)})");
        Assert.False(IsFrameLine(await PixelAsync(page, new(hole.X + 3f, mid))), $"{what}: the frame's line stays out of the hole");
        // The top right corner is sampled separately, 3 pixels in from both edges, because a
        // frame's corner piece can reach further inward than its straight sides.
        Assert.False(IsFrameLine(await PixelAsync(page, new(hole.Right - 3f, hole.Y + 3f))), $"{what}: the frame's corner stays out of the hole");
    }

    /// <summary>Whether the page draws a guide's dim layer.</summary>
    private static Task<bool> DimDrawnAsync(Microsoft.Playwright.IPage page) =>
        page.EvaluateAsync<bool>("() => window.delve.visible().some(n => n.kind === 'holemask')");

    /// <summary>
    /// Covers a queue of guides: the first is asked for while the relive prompt is up and has to
    /// hold back until the prompt is gone, and the second has to hold back until the bag is open.
    /// </summary>
    [BrowserFact]
    public async Task TheBagGuidesAskedOverTheRelivePromptWaitForTheRevivalAndThenForTheBag()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;
            var ui = host.Runtime.Ui;
            var scale = await game.ScaleAsync();
            await OnMain(calls, () =>
            {
                var data = DataManager.Instance!;
                uint bag = (uint)(eLearnFlagType.eLearnKnowClearBackpackage | eLearnFlagType.eLearnAboutExtendBackpackage);
                // A set bit means the guide has been learnt. The death flag is set and both bag
                // flags are cleared in one write, leaving the other flags as they were, so the two
                // bag guides can still come.
                data.SetLearnFlag((data.GetLearnFlag() | (uint)eLearnFlagType.eLearnAboutDead) & ~bag);
                var hero = GameApplication.Instance!.GetPlayer()!;
                // Subtracting the current health kills the hero whatever his health happens to be.
                hero.AddHp(-hero.GetHp());
                return true;
            });
            // A missing or hidden tip window makes the pattern false, so the wait goes on instead
            // of throwing.
            await Until(calls, () => uiManager.Instance!.GetTipWnd() is { IsShow: true } tip && tip.GetCommonTipType() == eCommonTipType.eCommonTipsRelive, 600, "the relive prompt after the death");

            // The bag guide comes up over the prompt: it waits, and nothing is dimmed.
            await OnMain(calls, () =>
            {
                uiManager.Instance!.GetGameWnd()!.ShowLearnHelpAboutClearBackpackage();
                return true;
            });
            // Absence is watched over a stretch of time, not checked once, as a guide that came up
            // a few frames late would otherwise go unnoticed.
            Assert.False(await Within(calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing, 30), "the bag guide shows over the relive prompt");
            // The game's flag alone would not show a dim layer left on the canvas, so the page is
            // asked as well.
            Assert.False(await DimDrawnAsync(page), "the page dims the relive prompt for a guide that waits");
            await ScreenshotAsync(page, "guide-waits-over-relive.png");

            // The revival is tapped in the page; then the guide frames the bag button.
            await TapWhenTakenAsync(page, calls, ui, scale, () => new[] { uiTip.BuyButton, uiTip.ConfirmButton }
                .Select(b => uiManager.Instance!.GetTipWnd()!.Node.Find(uiTip.CommonPanel + "/" + b)).FirstOrDefault(b => b is { ActiveInHierarchy: true }), "the relive prompt's revive button", keepGuide: true);
            // Health and prompt are both awaited, because the guide is held back by the open
            // prompt and not by the death alone.
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetHp() > 0 && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, "the revival");
            await Until(calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing, 300, "the bag guide after the revival");
            // Both bag flags were cleared, so this pins which of the two guides comes first.
            Assert.Equal(eLearnFlagType.eLearnKnowClearBackpackage, await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType));
            var (hole, frame) = await FadedInAsync(host, calls, page, "the bag guide");
            var button = await OnMain(calls, () => ui.GetBox(uiManager.Instance!.GetGameWnd()!._btnBackpackage!));
            // The hole has to match the button's box exactly; a hole that is merely near it fails.
            Assert.Equal(button, hole);
            await AssertLineRoundAsync(page, hole, frame, "bag button");

            // Its tap opens the bag; the extend-slot guide, asked before the bag opened, frames the extend control once the bag is up.
            await GuideTaps.FollowAsync(host, session, calls, _output.WriteLine);
            // The bag must be open as well as a guide showing, so that the bag button's own guide
            // cannot satisfy this wait.
            await Until(calls, () => uiManager.Instance!.GetBackPackage()!.IsShow && uiManager.Instance.GetLearnHelp()!.IsGuideShowing, 300, "the extend-slot guide over the bag");
            Assert.Equal(eLearnFlagType.eLearnAboutExtendBackpackage, await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType));
            (hole, frame) = await FadedInAsync(host, calls, page, "the extend-slot guide");
            await ScreenshotAsync(page, "guide-extend-slot.png");
            var extend = await OnMain(calls, () => ui.GetBox(uiManager.Instance!.GetBackPackage()!._tfLearnExtendSlotArea!));
            _output.WriteLine($"bag button {button}, extend area {extend}, hole {hole}");
            Assert.Equal(extend, hole);
        }
    }

    /// <summary>
    /// Runs the same find twice with different items, so the level requirement is what separates
    /// the silent case from the guided one.
    /// </summary>
    [BrowserFact]
    public async Task TheWearGuideComesOnlyForEquipmentTheHeroCanWearAndItsTapPutsItOn()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;

            // A helmet of level 8 found at level 1: neither the new-item button nor its guide comes.
            const uint Helmet = 101003, Cap = 101001;
            // Stages a find without a fight: a clone goes into the first empty bag slot, the item
            // itself goes to the notification, and the list is then asked to show. It relies on
            // the bag having a free slot.
            async Task FindAsync(uint id) => await OnMain(calls, () =>
            {
                var item = new Item();
                item.Create(id);
                var bag = GameApplication.Instance!.GetPlayer()!.GetItemPackage();
                bag.SetItem(bag.GetEmptySlotIdx(), item.Clone());
                var notify = uiManager.Instance!.GetNotify()!;
                notify.AddNewItem(item);
                notify.ShowNewItemList(false);
                return true;
            });
            await OnMain(calls, () =>
            {
                var data = DataManager.Instance!;
                // The monster-info guide is marked as learnt so it cannot take the screen, and the
                // wear flag is cleared. This has to happen before the first find, or the helmet's
                // silence would prove nothing.
                data.SetLearnFlag((data.GetLearnFlag() | (uint)eLearnFlagType.eLearnAboutMonsterInfo) & ~(uint)eLearnFlagType.eLearnEquipEquipment);
                return true;
            });
            await FindAsync(Helmet);
            // Either sign counts as an offer, the button or the guide, so both have to stay away
            // for the whole watch.
            Assert.False(await Within(calls, () => uiManager.Instance!.GetNotify()!._uiNewGetItem!.Node.ActiveSelf || uiManager.Instance.GetLearnHelp()!.IsGuideShowing, 30),
                "the level-8 helmet is offered to a level-1 hero");
            Assert.False(await DimDrawnAsync(page), "the page dims the screen for the helmet");

            // A cap he can wear: the guide frames its button, and its tap in the page puts the cap on.
            await FindAsync(Cap);
            await Until(calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing, 60, "the wear guide for the cap");
            Assert.Equal(eLearnFlagType.eLearnEquipEquipment, await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType));
            var (hole, frame) = await FadedInAsync(host, calls, page, "the wear guide");
            await ScreenshotAsync(page, "guide-wear.png");
            // The hole frames the button's area: the item and its Equip label.
            Assert.Equal(await OnMain(calls, () => host.Runtime.Ui.GetBox(uiManager.Instance!.GetNotify()!._rtNewGetItemArea!)), hole);
            await AssertLineRoundAsync(page, hole, frame, "new-item button");
            // The tap lands on the page at the hole's centre, so it also shows that the overlay
            // lets the button underneath receive it.
            await session.TapAsync(hole.Center);
            // The cap belongs in equipment slot 0; comparing its id tells it from whatever was
            // worn there before.
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetEquipPackage().GetItemBySlot(0)!.GetID() == Cap, 120, "the cap to be worn");
        }
    }

    /// <summary>
    /// Shows two guides in a row on the same mask: one whose hole equals a single panel, and one
    /// whose hole spans several controls that must stay visible and tappable.
    /// </summary>
    [BrowserFact]
    public async Task TheMonsterInfoGuideFramesTheFilledPanelAndTheAttributeGuideFramesItsButtonsWithoutCoveringThem()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;
            await CameraOverHeroAsync(calls);
            await OnMain(calls, () =>
            {
                var data = DataManager.Instance!;
                // Clears just the monster-info bit, then asks for the guide directly instead of
                // waiting for play to trigger it.
                data.SetLearnFlag(data.GetLearnFlag() & ~(uint)eLearnFlagType.eLearnAboutMonsterInfo);
                uiManager.Instance!.GetGameWnd()!.ShowLearnHelpAboutMonsterInfo();
                return true;
            });
            var (hole, frame) = await FadedInAsync(host, calls, page, "the monster-info guide");
            await ScreenshotAsync(page, "guide-monster-info.png");
            var (panel, bar, title) = await OnMain(calls, () =>
            {
                var wnd = uiManager.Instance!.GetGameWnd()!;
                var ui = host.Runtime.Ui;
                return (ui.GetBox(wnd._tfMonsterInfo!), ui.GetBox(wnd.Node.FindDeep("ShortcutPanel")!), wnd._tfMonsterInfo!.Find("title")!.GetComponent<UiLabel>()!.text);
            });
            _output.WriteLine($"monster panel {panel}, hole {hole}, frame {frame}, title \"{title}\"");
            Assert.NotEmpty(title);
            Assert.Equal(panel, hole);
            // The var pattern only names the overlap. An overlap of 40 by 0, where the boxes
            // merely touch, still counts as clear, because one side without extent is enough.
            Assert.True(hole.Intersect(bar) is var over && (over.Width <= 0f || over.Height <= 0f), "the hole lies clear of the potion bar");
            // The title travels as an argument, not as part of the script, so quotes in it cannot
            // break the expression.
            Assert.True(await page.EvaluateAsync<bool>("(t) => window.delve.visible().some(n => n.name === 'title' && n.text === t)", title), "the page draws the panel's title");
            await AssertLineRoundAsync(page, hole, frame, "monster info");

            // The attribute guide over the hero sheet, with a point staged so the confirm button shows.
            await OnMain(calls, () =>
            {
                var help = uiManager.Instance!.GetLearnHelp()!;
                // The first guide is not followed to its end, so its mask and panel are hidden by
                // hand before the next guide uses the same mask.
                help._mask!.SetActive(false);
                uiManager.Instance.GetGameWnd()!.HideLearnHelpAboutMonsterInfo();
                var sheet = uiManager.Instance.GetPlayerInfoWnd()!;
                // Without points to spend there would be nothing to stage, and the confirm button
                // shows only once a point is staged.
                GameApplication.Instance!.GetPlayer()!._uLeaveAttrPoints = 3;
                sheet.ShowLearnHelpAboutAssignAttr();
                uiManager.Instance.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
                sheet.ShowPropertypage();
                return true;
            });
            // The sheet grows as it pops in; a button box measured before the scale reaches 1
            // would send the tap to the wrong place.
            await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!.Node.LocalScale.X == 1f, 120, "the hero sheet to pop in");
            var add = await OnMain(calls, () => host.Runtime.Ui.GetBox(uiManager.Instance!.GetPlayerInfoWnd()!.Node.Find("Property/attrs/Attr 22/Button (add)")!));
            await session.TapAsync(add.Center);
            await Until(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._btnAssignAttr!.ActiveSelf, 60, "a staged point to show the confirm button");
            (hole, frame) = await FadedInAsync(host, calls, page, "the attribute guide");
            await ScreenshotAsync(page, "guide-attributes.png");
            var confirm = await OnMain(calls, () => host.Runtime.Ui.GetBox(uiManager.Instance!.GetPlayerInfoWnd()!._btnAssignAttr!));
            _output.WriteLine($"hole {hole}, frame {frame}, strength + {add}, confirm {confirm}");
            // Containment is tested here, not equality, because one hole has to cover both
            // controls.
            Assert.True(hole.Contains(add) && hole.Contains(confirm), "the strength button and the confirm button lie in the hole");
            Assert.False(IsFrameLine(await PixelAsync(page, add.Center)), "the strength button shows, not the frame");
            // The centre could be clear while the frame still cuts across an edge, so a point 3
            // pixels inside the button's top right corner is checked too.
            Assert.False(IsFrameLine(await PixelAsync(page, new(add.Right - 3f, add.Y + 3f))), "the strength button's corner shows, not the frame");
            await AssertLineRoundAsync(page, hole, frame, "attributes");

            // The taps go through the hole: the confirm ends the guide.
            await session.TapAsync(confirm.Center);
            // The learn flag is set only when the guide is finished, so waiting for it proves that
            // the tap reached the confirm button.
            await Until(calls, () => DataManager.Instance!.HasLearnFlag(eLearnFlagType.eLearnTipAssignAttrPoint), 120, "the confirm to end the guide");
        }
    }
}
