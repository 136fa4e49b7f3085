namespace Delve.Game;

/// <summary>A control of a scene that opens one dialog by its window id.</summary>
public class uiOpenDialogButton : Delve.Platform.NodeComponent
{
    /// <summary>The window id of the dialog to open.</summary>
    public int wndType;

    public void OnClick()
    {
        if (!Enum.IsDefined((eUIGameWndType)wndType))
        {
            Runtime?.Log.Error($"uiOpenDialogButton: {wndType} is no window id.");
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.ShowDialog((eUIGameWndType)wndType);
    }
}
