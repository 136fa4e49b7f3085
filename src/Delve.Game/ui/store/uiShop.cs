namespace Delve.Game;

/// <summary>The shop window (window 5); its screen is still to be made.</summary>
public class uiShop : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Redraws the shop page that shows.</summary>
    public virtual void UpdateCurrentUIInfo() => LogNotBuilt();
}
