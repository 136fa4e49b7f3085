namespace Delve.Game;

/// <summary>Typed accessors: the window of a slot as its class, or null when empty or of another class.</summary>
public partial class uiManager
{
    /// <summary>The in-dungeon window (slot 1).</summary>
    public uiGameWnd? GetGameWnd() => GetWnd(eUIGameWndType.eUIGameType);

    public uiSetting? GetSettingWnd() => GetWnd(eUIGameWndType.eDialogSettingType) as uiSetting;

    public uiTip? GetTipWnd() => GetWnd(eUIGameWndType.eDialogTipsType) as uiTip;
}
