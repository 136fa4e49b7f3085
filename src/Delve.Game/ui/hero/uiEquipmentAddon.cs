namespace Delve.Game;

/// <summary>The strengthen window (window 15); its screen is still to be made.</summary>
public class uiEquipmentAddon : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Strengthens the chosen item; one-key skips the material check.</summary>
    public virtual void OnClickMake(bool bOneKey) => LogNotBuilt();

    /// <summary>The item picker's choice of the equipment to strengthen.</summary>
    public virtual void OnSelectEquipment(uint key) => LogNotBuilt();
}
