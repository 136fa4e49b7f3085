namespace Delve.Game;

/// <summary>The gem embed window (window 16); its screen is still to be made.</summary>
public class uiEquipmentEmbed : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Opens a gem slot of the chosen item.</summary>
    public virtual void OnOpenGemSlot() => LogNotBuilt();

    /// <summary>Sets the chosen gem; confirmed, it replaces the gem in the slot.</summary>
    public virtual void OnClickMakeEmbed(bool bConfirm) => LogNotBuilt();

    /// <summary>The item picker's choice of the equipment to set gems in.</summary>
    public virtual void OnSelectEquipment(uint key) => LogNotBuilt();

    /// <summary>The item picker's choice of the gem for the socket.</summary>
    public virtual void OnSelectGem(uint key) => LogNotBuilt();

    /// <summary>Takes the gem out of the chosen socket.</summary>
    public virtual void OnExtractionGem() => LogNotBuilt();
}
