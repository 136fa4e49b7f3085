namespace Delve.Game;

/// <summary>The mine window (window 12); its screen is still to be made.</summary>
public class uiMine : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Redraws the mines.</summary>
    public virtual void UpdateUIInfo() => LogNotBuilt();

    /// <summary>Upgrades the chosen mine at once, its price paid in gems.</summary>
    public virtual void OnOnekeyUpgrade() => LogNotBuilt();
}
