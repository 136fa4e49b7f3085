namespace Delve.Game;

/// <summary>The map window (window 20): the whole floor of the current level on its minimap view.</summary>
public class uiMinmap : uiGameWnd
{
    public uiControlMapView? _uiMapViewCtrl;

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
    }

    public void UpdateUIInfo() => _uiMapViewCtrl?.UpdateUIInfo();

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogMapType);
    }
}
