using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The prompt dialog (window 22): one window with seven panels, at most one shown at a time:
/// the confirm prompt "Common", the workshop and level panels, and the network wait "loading".
/// </summary>
public partial class uiTip : uiGameWnd
{
    /// <summary>The panels in the order <see cref="HideAllWnd"/> switches them off.</summary>
    public static readonly IReadOnlyList<string> PanelNames =
        new[] { "Common", "SkillLearn", "SlotExtend", "NextLevel", "EnergyFill", "EquipmentDemon", "loading" };

    public const string LoadingPanel = "loading";
    public const string CommonPanel = "Common";

    /// <summary>The close control each panel holds, shown while a tap on the background closes it.</summary>
    public const string CloseButton = "Button(Close)";
    public const string NextLevelPanel = "NextLevel";
    public const string MaskButton = "Dialog(Mask)";

    /// <summary>Seconds of a panel's growth to 1.1 and of its settling back to 1.</summary>
    public const float PopInSeconds = 0.2f;
    public const float PopSettleSeconds = 0.05f;
    public const float PopInOvershoot = 1.1f;

    private eCommonTipType _eCommonTipType = eCommonTipType.eCommonTipsUnknow;
    private uint _uExtData;
    private string _strData = string.Empty;

    public eCommonTipType GetCommonTipType() => _eCommonTipType;

    public uint GetExtData() => _uExtData;

    public string GetStrData() => _strData;

    /// <summary>True while the background button reacts to taps.</summary>
    public bool IsMaskInteractable => Mask?.interactable ?? false;

    public bool IsNetworkLoadingShown => Panel(LoadingPanel)?.ActiveSelf ?? false;

    /// <summary>A window made without its template still gets its panels and background button.</summary>
    protected override void OnCreated() => BuildPanels(Node);

    /// <summary>Makes the panels and the background button under a window node that lacks them.</summary>
    private static void BuildPanels(SceneNode window)
    {
        foreach (var name in PanelNames)
        {
            if (window.FindChild(name) == null)
            {
                window.AddChild(name).SetActive(false);
            }
        }

        if (window.FindChild(MaskButton) == null)
        {
            var mask = window.AddChild(MaskButton);
            mask.SetSiblingIndex(0);
            mask.AddComponent<UiButton>().onClick = nameof(uiTip) + "." + nameof(OnClickMask);
        }
    }

    public override bool CanOnPressBack() => _eCommonTipType switch
    {
        eCommonTipType.eCommonTipsRelive
            or eCommonTipType.eCommonTipsChangeLowGraphic
            or eCommonTipType.eCommonTipsGameAppNeedUpgrade
            or eCommonTipType.eCommonTipsNotifyKillBossDoor
            or eCommonTipType.eCommonTipsLawLockAccount
            or eCommonTipType.eCommonTipsReconnect
            or eCommonTipType.eCommonTipsGameAppNeedUpgradeUnlaw => false,
        _ => true,
    };

    /// <summary>
    /// Closes the dialog and runs the hide action of the prompt that showed. The kind is cleared
    /// before that action, so a prompt the action opens (the relive prompt after running away) keeps its own kind.
    /// Then the next-level preview is torn down, open or not.
    /// </summary>
    public override void Hide()
    {
        bool wasShown = IsShow;
        base.Hide();
        var kind = _eCommonTipType;
        _eCommonTipType = eCommonTipType.eCommonTipsUnknow;
        if (wasShown)
        {
            RunHideAction(kind);
        }

        HidePreview();
    }

    private static void RunHideAction(eCommonTipType kind)
    {
        switch (kind)
        {
            case eCommonTipType.eCommonTipsStorePackageFull:
                uiManager.Instance?.HideDialog(eUIGameWndType.eDialogSelectLevelType);
                uiManager.Instance?.GetHomeWnd()?.TurnToShowStorageNPC();
                break;
            case eCommonTipType.eCommonTipsStorePackageFullInBlackSmith:
                uiManager.Instance?.GetHomeWnd()?.TurnToShowStorageNPC2();
                break;
            case eCommonTipType.eCommonTipsRunwayConfirm:
                GameApplication.Instance?.ResumeGame();
                GameApplication.Instance?.GetPlayer()?.TestNeedRelive();
                break;
        }
    }

    public void HideAllWnd()
    {
        foreach (var name in PanelNames)
        {
            Panel(name)?.SetActive(false);
        }
    }

    /// <summary>The background's tap: closes the dialog unless the prompt made it inert.</summary>
    /// <summary>The close control of a panel: what a tap on the background does.</summary>
    public void OnClickClose()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        OnClickMask();
    }

    public void OnClickMask()
    {
        if (IsMaskInteractable && IsShow)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTipsType);
        }
    }

    /// <summary>Switches to the network wait, unless the account-locked prompt is up; the background turns inert.</summary>
    public void ShowNetworkLoading()
    {
        if (_eCommonTipType == eCommonTipType.eCommonTipsLawLockAccount)
        {
            return;
        }

        HideAllWnd();
        Panel(LoadingPanel)?.SetActive(true);
        SetMaskInteractable(false);
    }

    /// <summary>
    /// The wait on returning from the background. It goes up only when the dialog shows no panel
    /// but the wait, so that a prompt that is showing (a reconnect or update prompt) is not
    /// replaced and then closed with the wait. True when the wait went up (the caller closes it a second later).
    /// </summary>
    public bool ShowNetworkLoadingOnResume()
    {
        if (IsShow && PanelNames.Any(name => name != LoadingPanel && (Panel(name)?.ActiveSelf ?? false)))
        {
            return false;
        }

        ShowNetworkLoading();
        return IsNetworkLoadingShown;
    }

    /// <summary>Closes the dialog when the network wait is what it shows.</summary>
    public void HideNetworkLoading()
    {
        if (IsNetworkLoadingShown)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTipsType);
        }
    }

    public void ShowComplete() => Settle(CommonPanel);

    public void ShowLearnSkillComplete() => Settle("SkillLearn");

    public void ShowExtendSlotComplete() => Settle("SlotExtend");

    public void ShowEnergyFillComplete() => Settle("EnergyFill");

    public void ShowEquipmentDemonComplete() => Settle("EquipmentDemon");

    /// <summary>Grows the panel from 0.1 to 1.1 and activates it; the handler settles it at 1.</summary>
    private void PopIn(string name, string completion)
    {
        var panel = Panel(name);
        if (panel == null)
        {
            return;
        }

        panel.SetUniformScale(0.1f);
        Runtime?.Tweens.ScaleTo(panel, new Vector3(PopInOvershoot), PopInSeconds, Ease.OutSine, this, completion);
        panel.SetActive(true);
    }

    private void Settle(string name)
    {
        if (Panel(name) is { } panel)
        {
            Runtime?.Tweens.ScaleTo(panel, Vector3.One, PopSettleSeconds, Ease.OutSine);
        }
    }

    /// <summary>The background takes taps or not; each panel's close control shows while it does, and does what its tap does.</summary>
    private void SetMaskInteractable(bool value)
    {
        if (Mask is { } mask)
        {
            mask.interactable = value;
        }

        foreach (var name in PanelNames)
        {
            Panel(name)?.FindChild(CloseButton)?.SetActive(value);
        }
    }

    private UiButton? Mask => Node?.FindChild(MaskButton)?.GetComponent<UiButton>();

    private SceneNode? Panel(string name) => Node?.FindChild(name);
}
