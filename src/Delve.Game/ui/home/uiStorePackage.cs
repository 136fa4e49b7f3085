namespace Delve.Game;

/// <summary>The storage window (window 3); its screen is still to be made.</summary>
public class uiStorePackage : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Redraws the storage.</summary>
    public virtual void UpdateUIInfo() => LogNotBuilt();
}
