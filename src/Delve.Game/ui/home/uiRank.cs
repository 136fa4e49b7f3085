namespace Delve.Game;

/// <summary>The ranking window (window 7); its screen is still to be made.</summary>
public class uiRank : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Redraws the current board from the data manager's caches.</summary>
    public virtual void UpdateUIInfo() => LogNotBuilt();
}
