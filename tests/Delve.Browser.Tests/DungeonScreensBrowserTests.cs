/*
 * Follows three window paths in the page by tapping their controls: the bag and leave-dungeon
 * dialog from the in-dungeon screen, that dialog's close and return buttons, and a new hero's
 * story. Each step has the same shape: TapWhenTakenAsync taps a control, Until waits for the game
 * to show or hide the window, and PageWaits.DrawnAsync mostly follows to wait for the page to
 * match. Keeping that order matters, because a tap sent while an old window is still drawn could
 * meet the wrong control. State is read and changed through calls, on the game's side.
 */
namespace Delve.Browser.Tests;

/// <summary>The in-dungeon screen, the leave-dungeon dialog and the story on the page: each opened, left by its close path and used by its main control with taps.</summary>
[Trait("Category", "Browser")]
public class DungeonScreensBrowserTests
{
    /// <summary>
    /// Reads live window state, so it is called inside Until or OnMain and not straight from the
    /// test.
    /// </summary>
    private static bool Shown(eUIGameWndType type) => uiManager.Instance!.GetWnd(type)!.IsShow;

    [BrowserFact]
    public async Task InTheDungeonTheBagButtonOpensTheBagAndTheReturnButtonTheLeaveDungeonDialog()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();

            // The button is given as a function, so it is looked up on the game's side when the
            // tap is made and not held from before.
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnBackpackage, "the bag button");
            await Until(calls, () => Shown(eUIGameWndType.eDialogBackPackageType), 120, "the bag after the bag button");
            await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogBackPackageType);
            // The bag is hidden by a direct call, since the tap under test is the one that opened
            // it. The wait for it to leave the page clears the way to the return button.
            await OnMain(calls, () =>
            {
                uiManager.Instance!.HideDialog(eUIGameWndType.eDialogBackPackageType);
                return true;
            });
            await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogBackPackageType, shown: false);

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnReturnCity, "the return-to-town button");
            await Until(calls, () => Shown(eUIGameWndType.eDialogLevelCompleteType), 120, "the leave-dungeon dialog after the return button");
            await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogLevelCompleteType);
            // The return button just asks: the run must still be going while the dialog is open.
            Assert.True(await OnMain(calls, () => GameApplication.Instance!.IsInGame()), "the run goes on under the dialog");
        }
    }

    /// <summary>
    /// Opens the dialog twice in one run, first to close it and then to leave by it, which also
    /// shows that closing leaves the return button working.
    /// </summary>
    [BrowserFact]
    public async Task TheLeaveDungeonDialogClosesByItsCloseButtonIntoTheRunAndItsReturnButtonLeavesForHome()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnReturnCity, "the return-to-town button");
            await Until(calls, () => Shown(eUIGameWndType.eDialogLevelCompleteType), 120, "the leave-dungeon dialog");
            await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogLevelCompleteType);

            // The close button is found by its node name under the dialog, so renaming that node
            // breaks this step.
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetLevelCompleteWnd()!.Node.FindDeep("Close"), "the dialog's close button");
            await Until(calls, () => !Shown(eUIGameWndType.eDialogLevelCompleteType), 120, "the dialog to close");
            await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogLevelCompleteType, shown: false);
            // A closed dialog alone would not tell staying from leaving; the run must still be on
            // and the in-dungeon screen shown.
            Assert.True(await OnMain(calls, () => GameApplication.Instance!.IsInGame() && uiManager.Instance!.GetGameWnd()!.IsShow), "the run goes on after the close");

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnReturnCity, "the return-to-town button again");
            await Until(calls, () => Shown(eUIGameWndType.eDialogLevelCompleteType), 120, "the leave-dungeon dialog again");
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetLevelCompleteWnd()!._btnBack, "the dialog's return button");
            // Leaving counts when the run has ended and home is shown, not at the dialog's
            // closing.
            await Until(calls, () => !GameApplication.Instance!.IsInGame() && uiManager.Instance!.GetHomeWnd()!.IsShow, 300, "the home screen after the return");
            await PageWaits.DrawnAsync(page, eUIGameWndType.eUIHomeType);
        }
    }

    [BrowserFact]
    public async Task ANewHerosStoryShowsEveryLineAtTheFirstTapAndClosesAtTheSecond()
    {
        await using var game = await GamePage.OpenAsync();
        var (host, session, calls, page, ui) = game;
        await PageWaits.DrawnAsync(page, eUIGameWndType.eUICreatePlayerType);
        // The login below needs the loaded tables, so the character screen being drawn is not
        // enough to go on.
        await Until(calls!, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
        // Login success is reported directly to the game, which opens the story for a hero that is
        // new.
        await OnMain(calls!, () =>
        {
            GameApplication.Instance!.OnLoginSuccess(0);
            return true;
        });
        await Until(calls!, () => Shown(eUIGameWndType.eDialogStoryType), 120, "a new hero's story");
        await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogStoryType);
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        // Shared by both taps and evaluated afresh for each, so the second does not rely on a node
        // found for the first.
        Func<Delve.Platform.SceneNode?> tapArea = () => uiManager.Instance!.GetWnd(eUIGameWndType.eDialogStoryType)!.Node.FindDeep("TapArea");

        await TapWhenTakenAsync(page, calls!, ui, scale, tapArea, "the story's tap area");
        // The first tap shows in the story's elapsed time, which must have reached JumpSeconds.
        // The pattern is simply false for null or another window type, so the wait goes on instead
        // of throwing.
        await Until(calls!, () => uiManager.Instance!.GetWnd(eUIGameWndType.eDialogStoryType) is uiStory { _fElapseTime: >= uiStory.JumpSeconds }, 120, "every line after the first tap");
        // Tells the two taps apart: the first completes the text and must not close the window as
        // well.
        Assert.True(await OnMain(calls!, () => Shown(eUIGameWndType.eDialogStoryType)), "the first tap keeps the story open");

        await TapWhenTakenAsync(page, calls!, ui, scale, tapArea, "the story's tap area again");
        await Until(calls!, () => !Shown(eUIGameWndType.eDialogStoryType), 120, "the story to close at the second tap");
        await PageWaits.DrawnAsync(page, eUIGameWndType.eDialogStoryType, shown: false);
        Assert.True(await OnMain(calls!, () => uiManager.Instance!.GetHomeWnd()!.IsShow), "home shows after the story");
    }
}
