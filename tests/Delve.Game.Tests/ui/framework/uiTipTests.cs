/*
 * Checks the tips dialog, one window shared by prompts and the network wait. Ask opens a prompt of
 * a given kind, and that kind decides whether the back key or a tap on the background may close
 * it; a wait hides the prompt but keeps its kind until the wait ends. Further tests pause and
 * resume the app, follow the runaway prompt into the relive prompt, and compare the drawing order
 * of windows. Timed tests advance the runtime in steps of 0.05 s, so step counts decide which
 * moment is examined.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiTipTests
{
    [Fact]
    public void ThePromptGrowsToOnePointOneAndSettlesAtOneExceptForTheReliveAndRunawayKinds()
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Ask(eCommonTipType.eCommonTipsRate);
        Assert.Equal(new Vector3(0.1f), scope.Common.LocalScale);

        // Four steps make 0.2 s, where the scale stands at its peak of 1.1; two more, 0.3 s in
        // all, bring it to rest at 1.
        scope.Runtime.Step(4, 0.05f);
        Assert.Equal(new Vector3(1.1f), scope.Common.LocalScale);
        scope.Runtime.Step(2, 0.05f);
        Assert.Equal(Vector3.One, scope.Common.LocalScale);

        // With the time scale at 0, growth that ran on scaled time could not advance, so these two
        // kinds must reach full size without it.
        scope.Runtime.Times.TimeScale = 0f;
        foreach (var kind in new[] { eCommonTipType.eCommonTipsRelive, eCommonTipType.eCommonTipsRunwayConfirm })
        {
            scope.Ask(kind);
            scope.Runtime.Step(2, 0.05f);
            Assert.Equal(Vector3.One, scope.Common.LocalScale);
            Assert.True(scope.Probe.IsVisible(scope.Common));
        }
    }

    /// <summary>
    /// The wait is put over the prompt before back is pressed, so the outcome must come from the
    /// prompt's kind and not from the panel in view. Kind 14 lets the dialog close, for example,
    /// while kind 4 holds it open even though only a wait is showing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(4, false)]
    [InlineData(14, true)]
    [InlineData(25, false)]
    [InlineData(29, false)]
    [InlineData(31, false)]
    [InlineData(33, false)]
    [InlineData(34, false)]
    [InlineData(39, false)]
    [InlineData(43, true)]
    [InlineData(-3, true)]
    public void TheBackKeyClosesThePromptUnlessItsKindForbidsItWhateverPanelShows(int kind, bool closes)
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Ask((eCommonTipType)kind);
        scope.Tip.ShowNetworkLoading();

        scope.PressBack();

        Assert.Equal(!closes, scope.Tip.IsShow);
    }

    [Fact]
    public void AWaitOverAPromptKeepsItsKindAndItsEndClosesTheDialog()
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Ask(eCommonTipType.eCommonTipsReflashGemShop);

        scope.Tip.ShowNetworkLoading();
        Assert.True(scope.Tip.IsNetworkLoadingShown);
        // The prompt's node is hidden but its kind survives, which the back key rule relies on.
        // The mask turns inert so that a tap beside the wait cannot close it.
        Assert.False(scope.Common.ActiveSelf);
        Assert.False(scope.Tip.IsMaskInteractable);
        Assert.Equal(eCommonTipType.eCommonTipsReflashGemShop, scope.Tip.GetCommonTipType());

        // Ending the wait does not bring the prompt back: the whole dialog closes and the kind is
        // reset.
        scope.Tip.HideNetworkLoading();
        Assert.False(scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsUnknow, scope.Tip.GetCommonTipType());
    }

    [Fact]
    public void UnderTheAccountLockNeitherAWaitNorAnotherPromptChangesAnything()
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Ask(eCommonTipType.eCommonTipsLawLockAccount);

        scope.Tip.ShowNetworkLoading();
        scope.Tip.ShowCommonTips(eCommonTipType.eCommonTipsRate, 0, string.Empty);
        // Hiding a wait closes the dialog under other kinds, so this call has to be ignored as
        // well, or it would lift the lock.
        scope.Tip.HideNetworkLoading();

        Assert.True(scope.Tip.IsShow);
        Assert.True(scope.Common.ActiveSelf);
        Assert.False(scope.Tip.IsNetworkLoadingShown);
        Assert.Equal(eCommonTipType.eCommonTipsLawLockAccount, scope.Tip.GetCommonTipType());
    }

    [Fact]
    public void ReturningFromTheBackgroundWithNoDialogWaitsInsideTheClosedWindowAndAPromptOpenedMeanwhileStays()
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Runtime.SetAppPaused(true);
        scope.Runtime.SetAppPaused(false);
        // The wait is marked as shown while the window around it stays closed, so the two states
        // have to be read separately.
        Assert.True(scope.Tip.IsNetworkLoadingShown);
        Assert.False(scope.Tip.IsShow);

        // The prompt opens 0.5 s into the wait, and 15 more steps reach 1.25 s. That is past the
        // one second after which the wait ends, and its end must not close the newer prompt.
        scope.Runtime.Step(10, 0.05f);
        scope.Ask(eCommonTipType.eCommonTipsReconnect);
        scope.Runtime.Step(15, 0.05f);

        Assert.True(scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsReconnect, scope.Tip.GetCommonTipType());
    }

    [Theory]
    [InlineData(eCommonTipType.eCommonTipsReconnect)]
    [InlineData(eCommonTipType.eCommonTipsGameAppNeedUpgrade)]
    public void ReturningFromTheBackgroundLeavesAnOpenPromptAlone(eCommonTipType kind)
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Ask(kind);

        scope.Runtime.SetAppPaused(true);
        scope.Runtime.SetAppPaused(false);
        // Thirty steps are 1.5 s, long enough for a wait started by the return to have run out and
        // closed the dialog.
        scope.Runtime.Step(30, 0.05f);

        Assert.True(scope.Tip.IsShow);
        Assert.True(scope.Common.ActiveSelf);
        Assert.Equal(kind, scope.Tip.GetCommonTipType());
    }

    [Fact]
    public void ReturningFromTheBackgroundDuringAWaitClosesItASecondLater()
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        scope.Tip.ShowNetworkLoading();

        scope.Runtime.SetAppPaused(true);
        scope.Runtime.SetAppPaused(false);
        // 25 steps are 1.25 s, just past the second the wait is given after the return.
        scope.Runtime.Step(25, 0.05f);

        Assert.False(scope.Tip.IsShow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheRunawayPromptAtNoHitPointsLeavesTheRelivePromptUp(bool confirm)
    {
        using var scope = new PromptScope();
        // No hit points and a paused run are what make leaving the runaway prompt lead to the
        // relive prompt, by confirming as well as by cancelling.
        scope.Hero._nHp = 0;
        scope.Game.App.PasueGame(true);
        scope.Ask(eCommonTipType.eCommonTipsRunwayConfirm);

        if (confirm)
        {
            scope.Probe.Tap("UI/Wnd(22)/Common/Button(buy)");
        }
        else
        {
            scope.Tip.OnClickCancel();
        }

        Assert.True(scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsRelive, scope.Tip.GetCommonTipType());
        // The relive prompt must be answered: neither the back key nor a tap on the background
        // gets rid of it.
        Assert.False(scope.Tip.CanOnPressBack());
        Assert.False(scope.Tip.IsMaskInteractable);
        // Only the close resumes the run; a confirm that opened the relive prompt leaves it paused.
        Assert.Equal(confirm, scope.Game.App.IsGamePause());
    }

    [Fact]
    public void ATapOnTheBackgroundClosesThePromptUnlessItIsInert()
    {
        using var scope = new PromptScope(shippedContent: false);
        scope.Ask(eCommonTipType.eCommonTipsReconnect);
        TapCorner(scope);
        Assert.True(scope.Tip.IsShow);

        scope.Ask(eCommonTipType.eCommonTipsStorePackageFull);
        // The level dialog opens over the prompt, so the tips dialog is shown again to come back
        // to the front. The single tap that follows must leave both closed.
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        TapCorner(scope);
        Assert.False(scope.Tip.IsShow);
        Assert.False(scope.Ui.GetWnd(eUIGameWndType.eDialogSelectLevelType)!.IsShow);
    }

    /// <summary>
    /// Presses and releases at one point close to the screen's corner, away from the prompt, so
    /// that the tap meets the background.
    /// </summary>
    private static void TapCorner(PromptScope scope)
    {
        scope.Runtime.Ui.PointerDown(new Vector2(20f, 20f));
        scope.Runtime.Ui.PointerUp(new Vector2(20f, 20f));
    }

    [Fact]
    public void ADialogOpenedLaterDrawsOverThoseAlreadyOpen()
    {
        using var scope = new PromptScope(shippedContent: false);
        var ui = scope.Ui;
        // A higher sibling index is drawn later and so lies on top.
        SceneNode Wnd(eUIGameWndType t) => ui.GetWnd(t)!.Node;
        ui.ShowWnd(eUIGameWndType.eUICreatePlayerType);
        ui.ShowDialog(eUIGameWndType.eDialogPet);
        scope.Ask(eCommonTipType.eCommonTipsRate);
        Assert.True(Wnd(eUIGameWndType.eDialogTipsType).SiblingIndex > Wnd(eUIGameWndType.eDialogPet).SiblingIndex);
        Assert.True(Wnd(eUIGameWndType.eDialogPet).SiblingIndex > Wnd(eUIGameWndType.eUICreatePlayerType).SiblingIndex);

        ui.ShowDialog(eUIGameWndType.eDialogStoreType);
        Assert.True(Wnd(eUIGameWndType.eDialogStoreType).SiblingIndex > Wnd(eUIGameWndType.eDialogTipsType).SiblingIndex);

        // The dialog is already open under the store here; showing it again has to lift it to the
        // front, with the notify node still above it.
        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        scope.Tip.ShowNetworkLoading();
        Assert.True(Wnd(eUIGameWndType.eDialogTipsType).SiblingIndex > Wnd(eUIGameWndType.eDialogStoreType).SiblingIndex);
        Assert.True(ui.GetNotify()!.Node.SiblingIndex > Wnd(eUIGameWndType.eDialogTipsType).SiblingIndex);
    }
}
