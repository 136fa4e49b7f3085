using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The prompt dialog (window 22): one window with seven panels, at most one shown at a time,
/// among them the network-wait overlay "loading".
/// </summary>
public class uiTip : uiGameWnd
{
    /// <summary>The panels in the order <see cref="HideAllWnd"/> switches them off.</summary>
    public static readonly string[] PanelNames =
        { "Common", "SkillLearn", "SlotExtend", "NextLevel", "EnergyFill", "EquipmentDemon", "loading" };

    public const string LoadingPanel = "loading";
    public const string CommonPanel = "Common";
    public const string MaskButton = "Dialog(Mask)";

    private eCommonTipType _eCommonTipType = eCommonTipType.eCommonTipsUnknow;
    private uint _uExtData;
    private string _strData = string.Empty;

    public eCommonTipType GetCommonTipType() => _eCommonTipType;

    public uint GetExtData() => _uExtData;

    public string GetStrData() => _strData;

    /// <summary>True while the background button reacts to taps.</summary>
    public bool IsMaskInteractable { get; private set; } = true;

    public bool IsNetworkLoadingShown => Panel(LoadingPanel)?.ActiveSelf ?? false;

    /// <summary>Makes the panels and the background button under the window's node.</summary>
    public static void BuildPanels(SceneNode window)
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
            window.AddChild(MaskButton);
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

    public override void Hide()
    {
        base.Hide();
        _eCommonTipType = eCommonTipType.eCommonTipsUnknow;
    }

    public void HideAllWnd()
    {
        foreach (var name in PanelNames)
        {
            Panel(name)?.SetActive(false);
        }
    }

    /// <summary>Shows the confirm prompt of that kind; ignored while the account-locked prompt is up.</summary>
    public void ShowCommonTips(eCommonTipType type, uint uData, string sData)
    {
        if (_eCommonTipType == eCommonTipType.eCommonTipsLawLockAccount)
        {
            return;
        }

        HideAllWnd();
        _eCommonTipType = type;
        _uExtData = uData;
        _strData = sData;
        IsMaskInteractable = true;
        Panel(CommonPanel)?.SetActive(true);
    }

    /// <summary>Switches to the network-wait overlay, unless the account-locked prompt is up.</summary>
    public void ShowNetworkLoading()
    {
        if (_eCommonTipType == eCommonTipType.eCommonTipsLawLockAccount)
        {
            return;
        }

        HideAllWnd();
        Panel(LoadingPanel)?.SetActive(true);
        IsMaskInteractable = false;
    }

    /// <summary>Closes the dialog when the network-wait overlay is what it shows.</summary>
    public void HideNetworkLoading()
    {
        if (IsNetworkLoadingShown)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTipsType);
        }
    }

    private SceneNode? Panel(string name) => Node?.FindChild(name);
}
