/*
 * Exercises the window manager through a GameScope: full-screen windows swapped by ShowWnd,
 * dialogs opened and closed over a shared mask, the tip window's network wait, hints and floating
 * texts. Each test builds its own scope and disposes it on return, so no window state carries
 * over. Window and mask checks read the state right after the call, without running a frame. The
 * floating texts run one frame first, so that asset loading has finished before a template is
 * asked for.
 */
namespace Delve.Game.Tests;

public class uiManagerTests
{
    /// <summary>
    /// Home is shown over the game window first, so each case starts from a known state. The id 5
    /// matches none of the three full-screen windows: asking for it hides all three, and its own
    /// window, which does exist, stays hidden too.
    /// </summary>
    [Theory]
    [InlineData(eUIGameWndType.eUIHomeType)]
    [InlineData(eUIGameWndType.eUIGameType)]
    [InlineData(eUIGameWndType.eUICreatePlayerType)]
    [InlineData((eUIGameWndType)5)]
    public void ShowWndShowsOneFullScreenWindowAndHidesTheOthers(eUIGameWndType type)
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        ui.ShowWnd(eUIGameWndType.eUIGameType);
        ui.ShowWnd(eUIGameWndType.eUIHomeType);

        ui.ShowWnd(type);

        foreach (var full in new[] { eUIGameWndType.eUIHomeType, eUIGameWndType.eUIGameType, eUIGameWndType.eUICreatePlayerType })
        {
            Assert.Equal(full == type, ui.GetWnd(full)!.IsShow);
        }

        Assert.False(ui.GetWnd((eUIGameWndType)5)!.IsShow);
    }

    [Fact]
    public void DialogsOpenOverTheMaskWhichStaysUntilTheLastOneCloses()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;

        // Ids without a window, above the range or negative, must be ignored without raising the
        // mask.
        ui.ShowDialog((eUIGameWndType)38);
        ui.ShowDialog((eUIGameWndType)(-1));
        Assert.False(ui.IsDialogMaskShown);

        ui.ShowDialog(eUIGameWndType.eDialogStoryType);
        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        Assert.True(ui.IsDialogMaskShown);
        Assert.Equal(uiManager.DialogMaskColor, ui.DialogMaskTint);
        Assert.True(ui.IsDailogShow());

        // The story dialog is still open behind the tip, so the mask has to stay. Only the second
        // close leaves nothing for it to cover.
        ui.HideDialog(eUIGameWndType.eDialogTipsType);
        Assert.True(ui.IsDialogMaskShown);
        ui.HideDialog(eUIGameWndType.eDialogStoryType);
        Assert.False(ui.IsDialogMaskShown);
        Assert.False(ui.IsDailogShow());
    }

    [Fact]
    public void TheStartWindowDoesNotKeepTheMaskButCountsAsOpen()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        ui.ShowWnd(eUIGameWndType.eUICreatePlayerType);
        ui.ShowDialog(eUIGameWndType.eDialogSettingType);

        // The create-player window was opened by ShowWnd and is still up. It does not hold the
        // mask, yet IsDailogShow reports true because of it.
        ui.HideDialog(eUIGameWndType.eDialogSettingType);

        Assert.False(ui.IsDialogMaskShown);
        Assert.True(ui.IsDailogShow());
    }

    [Theory]
    [InlineData(eUIGameWndType.eDialogEquipmentAddonType, true)]
    [InlineData(eUIGameWndType.eDialogEquipmentRecastType, true)]
    [InlineData(eUIGameWndType.eDialogEquipmentDemonType, false)]
    public void ClosingAWorkshopWindowShowsTheBlacksmithAgain(eUIGameWndType type, bool blacksmith)
    {
        using var scope = new GameScope();

        // The window being closed was never opened in this scope; the hide call alone decides
        // whether the blacksmith comes up.
        scope.Ui.HideDialog(type);

        Assert.Equal(blacksmith, scope.Ui.GetWnd(eUIGameWndType.eDialogBlacksmithType)!.IsShow);
    }

    [Fact]
    public void TheNetworkWaitReplacesAPromptButNotTheAccountLock()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        var tip = ui.GetTipWnd()!;
        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        tip.ShowCommonTips(eCommonTipType.eCommonTipsRate, 0, string.Empty);

        // The wait takes over the tip window while the prompt's type stays readable. Hiding the
        // wait then closes the whole window and resets the type, so the replaced prompt does not
        // return.
        tip.ShowNetworkLoading();
        Assert.True(tip.IsNetworkLoadingShown);
        Assert.Equal(eCommonTipType.eCommonTipsRate, tip.GetCommonTipType());

        tip.HideNetworkLoading();
        Assert.False(tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsUnknow, tip.GetCommonTipType());

        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        tip.ShowCommonTips(eCommonTipType.eCommonTipsLawLockAccount, 0, string.Empty);
        // Once the account lock is up, neither the wait nor another prompt may replace it, the
        // back key is refused, and ending a wait that never showed must not close it.
        tip.ShowNetworkLoading();
        tip.ShowCommonTips(eCommonTipType.eCommonTipsRate, 0, string.Empty);
        Assert.False(tip.IsNetworkLoadingShown);
        Assert.Equal(eCommonTipType.eCommonTipsLawLockAccount, tip.GetCommonTipType());
        Assert.False(tip.CanOnPressBack());
        tip.HideNetworkLoading();
        Assert.True(tip.IsShow);
    }

    [Fact]
    public void HintsGoToTheNotificationOverlayAndPopTextsNeedTheirTemplate()
    {
        using var scope = new GameScope();
        var red = new System.Numerics.Vector4(1f, 0f, 0f, 1f);

        scope.Ui.HintText("no", red);

        Assert.Equal("no", scope.Ui.GetNotify()!.TipText);
        Assert.Equal(red, scope.Ui.GetNotify()!.TipColor);
        // This scope supplies no pop-text template, so the call returns null instead of throwing.
        Assert.Null(scope.Ui.AddScreenPopTxt("icons/gem", " +100", System.Numerics.Vector4.One));
    }

    [Fact]
    public void ASocialLoginRedrawsTheSettingsWindowsHeroCard()
    {
        using var scope = new PromptScope();
        scope.Hero.SetName("Brin");

        scope.Game.App.OnLoginFBSuccess();

        var card = scope.Ui.GetSettingWnd()!.Node.Find("context (1)/Text (Name)")!.GetComponent<Delve.Platform.UiLabel>()!;
        Assert.Equal("Brin", card.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FloatingTextsComeFromTheTemplateOfTheArchiveOrTheBuiltInResources(bool inArchive)
    {
        const string template = "{ \"name\": \"pop\" }";
        // The same template has a bare file name in the archive but sits under prefabs/ui/ in the
        // built-in content; just one source is filled per case.
        var files = new Dictionary<string, string> { [(inArchive ? "" : "prefabs/ui/") + "screenpoptxt.node.json"] = template };
        using var scope = new GameScope(content: inArchive ? null : files, archive: inArchive ? files : null);
        scope.Runtime.RunFrame(1f / 30f);
        Assert.True(scope.App.IsLoadAssetBundlesFinish());

        var first = scope.Ui.AddScreenPopTxt("icons/gem", " +100", System.Numerics.Vector4.One);
        var second = scope.Ui.AddScreenPopTxt(string.Empty, " +50", System.Numerics.Vector4.One);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Equal(" +100", first.GetComponent<uiFightValueEffect>()!.Text);
        Assert.Equal(0f, first.GetComponent<uiFightValueEffect>()!.DelayVisible);
        // Two texts added in the same frame would overlap, so the second waits one PopTxtStagger
        // while the first shows at once. Its empty icon name is accepted.
        Assert.Equal(uiManager.PopTxtStagger, second.GetComponent<uiFightValueEffect>()!.DelayVisible);
    }
}
