namespace Delve.Game;

/// <summary>The gem embed window (window 16); its screen is still to be made.</summary>
public class uiEquipmentEmbed : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Opens a gem slot of the chosen item.</summary>
    public virtual void OnOpenGemSlot() => LogNotBuilt();

    /// <summary>Sets the chosen gem; confirmed, it replaces the gem in the slot.</summary>
    public virtual void OnClickMakeEmbed(bool bConfirm) => LogNotBuilt();
}
