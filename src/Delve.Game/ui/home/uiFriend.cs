namespace Delve.Game;

/// <summary>The friends window (window 26); its screen is still to be made.</summary>
public class uiFriend : uiGameWnd
{
    public override bool IsBuilt => false;
}
