namespace Delve.Game;

/// <summary>The store window (window 29); its screen is still to be made.</summary>
public class uiStore : uiGameWnd
{
    public override bool IsBuilt => false;
}
