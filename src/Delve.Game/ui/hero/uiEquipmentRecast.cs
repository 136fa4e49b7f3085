namespace Delve.Game;

/// <summary>The re-roll window (window 17); its screen is still to be made.</summary>
public class uiEquipmentRecast : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Re-rolls the chosen item; one-key skips the material check.</summary>
    public virtual void OnClickRandom(bool bOnekey) => LogNotBuilt();

    /// <summary>The item picker's choice of the equipment to re-roll.</summary>
    public virtual void OnSelectEquipment(uint key) => LogNotBuilt();
}
