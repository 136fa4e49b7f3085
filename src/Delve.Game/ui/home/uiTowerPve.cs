namespace Delve.Game;

/// <summary>The tower window (window 34); its screen is still to be made.</summary>
public class uiTowerPve : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Shows the result of the tower fight just fought.</summary>
    public virtual void ShowResultWnd(bool bWin) => LogNotBuilt();
}
