namespace Delve.Game;

public partial class uiTip
{
    /// <summary>Switches to the energy-fill panel with its pop-in; the panel fills its own content.</summary>
    public void ShowEnergyFillWnd()
    {
        HideAllWnd();
        PopIn("EnergyFill", nameof(ShowEnergyFillComplete));
    }
}
