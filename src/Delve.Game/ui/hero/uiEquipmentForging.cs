namespace Delve.Game;

/// <summary>The forging window (window 19); its screen is still to be made.</summary>
public class uiEquipmentForging : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Forges the chosen recipe; one-key skips the material check.</summary>
    public virtual void OnClickMake(bool bOnekey) => LogNotBuilt();
}
