/*
 * Checks the finer rules of the window manager: the pop-in animation, the fixed lists of dialogs,
 * the calls made to the home window, the mask's fade and the back key. Each test opens windows in
 * a fresh GameScope and, where time or input matters, advances the scope's runtime by fixed frames
 * before asserting. Two small window classes stand in for real ones through SetWnd, one recording
 * calls and one refusing the back key.
 */
using System.Numerics;

namespace Delve.Game.Tests;

public class uiManagerWindowTests
{
    [Fact]
    public void DialogsPopInFromATenthExceptThoseOfTheFixedList()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;

        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
        var tip = ui.GetWnd(eUIGameWndType.eDialogTipsType)!.Node;
        var sheet = ui.GetWnd(eUIGameWndType.eDialogPlayerInfoType)!.Node;

        // The tip is on the list without animation and has full size at once, while the player
        // sheet starts at a tenth. After 3 x 0.05 = 0.15 s the sheet is still growing; after 0.25
        // s it must be exactly full size.
        Assert.Equal(Vector3.One, tip.LocalScale);
        Assert.Equal(new Vector3(0.1f), sheet.LocalScale);
        scope.Runtime.Step(3, 0.05f);
        Assert.InRange(sheet.LocalScale.X, 0.5f, 0.999f);
        scope.Runtime.Step(2, 0.05f);
        Assert.Equal(Vector3.One, sheet.LocalScale);
        Assert.Equal(uiManager.DialogMaskColor, ui.DialogMaskTint);
    }

    [Fact]
    public void TheThreeFixedListsAreSeparate()
    {
        // Item description and map have opposite answers in the two lists, which shows that
        // neither list is derived from the other.
        Assert.False(uiManager.HasPopIn(eUIGameWndType.eDialogItemDescInfoType));
        Assert.True(uiManager.CoversScreen(eUIGameWndType.eDialogItemDescInfoType));
        Assert.True(uiManager.HasPopIn(eUIGameWndType.eDialogMapType));
        Assert.False(uiManager.CoversScreen(eUIGameWndType.eDialogMapType));
        Assert.True(uiManager.CoversScreen(eUIGameWndType.eUICreatePlayerType));
        Assert.DoesNotContain(eUIGameWndType.eDialogStoryType, uiManager.BackKeyOrder);
        // The length and the distinct count are checked together, so a dialog entered twice fails.
        // Adding or removing a back-key dialog means changing both numbers.
        Assert.Equal(31, uiManager.BackKeyOrder.Length);
        Assert.Equal(31, uiManager.BackKeyOrder.Distinct().Count());
    }

    [Fact]
    public void OnlyCoveringDialogsCountAsFullWindow()
    {
        using var scope = new GameScope();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);
        Assert.False(scope.Ui.IsFullWndDialogShow());
        scope.Ui.ShowDialog(eUIGameWndType.eDialogBackPackageType);
        Assert.True(scope.Ui.IsFullWndDialogShow());
    }

    [Fact]
    public void HidingAClosedReRollWindowStillOpensTheBlacksmith()
    {
        using var scope = new GameScope();
        // The re-roll window was never opened, yet hiding it brings up the blacksmith, and that
        // dialog raises the mask like any other.
        scope.Ui.HideDialog(eUIGameWndType.eDialogEquipmentRecastType);
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eDialogBlacksmithType)!.IsShow);
        Assert.True(scope.Ui.IsDialogMaskShown);
    }

    /// <summary>
    /// Records the home window's notifications in call order, in one list, so that a missing,
    /// doubled or swapped call shows up.
    /// </summary>
    private sealed class CountingHome : uiHome
    {
        public List<string> Calls { get; } = new();

        public override void OnShowDialog() => Calls.Add("show");

        public override void OnHideDialog() => Calls.Add("hide");
    }

    [Fact]
    public void OpeningAndClosingADialogTellTheHomeWindowEvenForAnEmptySlotButNotForABadId()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        var home = ui.GetWnd(eUIGameWndType.eUIHomeType)!.Node.AddComponent<CountingHome>();
        // The counting component only receives calls once it holds the home slot. The monster
        // book's slot is emptied to prove that home is told even when there is no dialog to show.
        ui.SetWnd(eUIGameWndType.eUIHomeType, home);
        ui.SetWnd(eUIGameWndType.eDialogMonsterBook, null);

        ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
        ui.HideDialog(eUIGameWndType.eDialogPlayerInfoType);
        ui.ShowDialog(eUIGameWndType.eDialogMonsterBook);
        ui.HideDialog(eUIGameWndType.eDialogMonsterBook);
        ui.ShowDialog((eUIGameWndType)38);
        ui.HideDialog((eUIGameWndType)(-1));

        // Two valid ids give two show and hide pairs. The ids 38 and -1 add nothing, so the list
        // ends at four entries.
        Assert.Equal(new[] { "show", "hide", "show", "hide" }, home.Calls);
        Assert.False(ui.IsDialogMaskShown);
    }

    [Fact]
    public void TheMaskFadeFallsFromOpaqueOverHalfASecondAndThenHides()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        scope.Ui.ShowMaskFadeOut();
        Assert.Equal(1f, scope.Ui.DialogMaskTint.W);

        // Opacity falls linearly over 0.5 s, so 0.1 s takes off 0.2 and leaves 0.8. Six more
        // frames bring the total to 0.7 s, past the end: the mask hides and gets its normal tint
        // back for the next dialog.
        scope.Runtime.Step(1, 0.1f);
        Assert.Equal(0.8f, scope.Ui.DialogMaskTint.W, 3);
        Assert.True(scope.Ui.IsDialogMaskShown);

        scope.Runtime.Step(6, 0.1f);
        Assert.False(scope.Ui.IsDialogMaskShown);
        Assert.Equal(uiManager.DialogMaskColor, scope.Ui.DialogMaskTint);
    }

    private sealed class RefusingTip : uiGameWnd
    {
        public override bool CanOnPressBack() => false;
    }

    /// <summary>
    /// The key is only queued by Enqueue; the frame that follows delivers it to the manager.
    /// </summary>
    private static void PressBack(GameScope scope)
    {
        scope.Runtime.Ui.Enqueue(new Delve.Platform.UiInputEvent(Delve.Platform.UiInputKind.Key, default, uiManager.BackKey));
        scope.Runtime.RunFrame(1f / 30f);
    }

    [Fact]
    public void TheBackKeyAsksTheFirstOpenDialogOfItsOrderAndStops()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        ui.ShowDialog(eUIGameWndType.eDialogBackPackageType);
        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        var tipNode = ui.GetWnd(eUIGameWndType.eDialogTipsType)!.Node;
        // The tip is already open when its slot is handed to the refusing component on the same
        // node, so the manager sees an open dialog that says no.
        var refusing = tipNode.AddComponent<RefusingTip>();
        ui.SetWnd(eUIGameWndType.eDialogTipsType, refusing);

        PressBack(scope);
        // The first open dialog in the order uses up the key press even when it refuses to close;
        // the bag behind it must not close in its place.
        Assert.True(refusing.IsShow);
        Assert.True(ui.GetWnd(eUIGameWndType.eDialogBackPackageType)!.IsShow);

        ui.HideDialog(eUIGameWndType.eDialogTipsType);
        PressBack(scope);
        Assert.False(ui.GetWnd(eUIGameWndType.eDialogBackPackageType)!.IsShow);
        Assert.False(ui.IsDialogMaskShown);
    }

    [Theory]
    [InlineData(eUIGameWndType.eDialogStoryType)]
    [InlineData(eUIGameWndType.eDialogLoginReward)]
    public void TheBackKeyAtHomeOpensTheExitDialogOverUnlistedOnesAndThenClosesIt(eUIGameWndType open)
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        ui.ShowWnd(eUIGameWndType.eUIHomeType);
        ui.ShowDialog(open);

        // Neither dialog answers the back key, so the press falls through to the home window,
        // which opens the exit dialog on top. The second press finds that one and closes it alone.
        PressBack(scope);
        Assert.True(ui.GetWnd(open)!.IsShow);
        Assert.True(ui.GetWnd(eUIGameWndType.eDialogSelfAD)!.IsShow);

        PressBack(scope);
        Assert.False(ui.GetWnd(eUIGameWndType.eDialogSelfAD)!.IsShow);
        Assert.True(ui.GetWnd(open)!.IsShow);
    }

    [Fact]
    public void TheBackKeyDoesNothingWhileATutorialGuideShowsOrInTheDungeon()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        ui.ShowDialog(eUIGameWndType.eDialogSettingType);
        // An active guide mask is enough to block the key, even with a dialog open that would
        // otherwise close.
        ui.GetLearnHelp()!._mask!.SetActive(true);

        PressBack(scope);
        Assert.True(ui.GetWnd(eUIGameWndType.eDialogSettingType)!.IsShow);

        ui.GetLearnHelp()!._mask!.SetActive(false);
        ui.HideDialog(eUIGameWndType.eDialogSettingType);
        // With the game window up and no dialog open, the press must not bring the exit dialog as
        // it does at home.
        ui.ShowWnd(eUIGameWndType.eUIGameType);
        PressBack(scope);
        Assert.False(ui.IsDailogShow());
    }
}
