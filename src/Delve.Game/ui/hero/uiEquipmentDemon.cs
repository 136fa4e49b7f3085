namespace Delve.Game;

/// <summary>The enchant window (window 14); its screen is still to be made.</summary>
public class uiEquipmentDemon : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Confirms the enchantment.</summary>
    public virtual void MakesureDemon() => LogNotBuilt();

    /// <summary>Enchants the chosen item; one-key skips the material check.</summary>
    public virtual void OnClickMakeItem(bool bOneKey) => LogNotBuilt();

    /// <summary>The item picker's choice of the equipment to enchant.</summary>
    public virtual void OnSelectEquipment(uint key) => LogNotBuilt();

    /// <summary>The item picker's choice of the enchant material.</summary>
    public virtual void OnSelectDemonMaterial(uint key) => LogNotBuilt();
}
