namespace Delve.Game;

/// <summary>The pet window (window 36); its screen is still to be made.</summary>
public class uiPet : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Raises the chosen pet's star; one-key takes the pet balls held.</summary>
    public virtual void UpgradeStar(bool bOnekey) => LogNotBuilt();

    /// <summary>Raises the chosen pet's colour grade.</summary>
    public virtual void OnClickUpgradeColor(bool bOnekey) => LogNotBuilt();

    /// <summary>Confirms the open pet dialog; one-key skips the food check.</summary>
    public virtual void OnClickDlgConfirm(bool bOnekey) => LogNotBuilt();
}
