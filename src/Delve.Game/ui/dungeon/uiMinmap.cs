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

    /// <summary>Draws the map of the run; outside a run the window says where the map comes from.</summary>
    public void UpdateUIInfo()
    {
        _uiMapViewCtrl?.UpdateUIInfo();
        EmptyNote.Show(Node.Find("Panel/" + EmptyNote.Name), GameApplication.Instance?.IsInGame() != true);
    }

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogMapType);
    }
}
