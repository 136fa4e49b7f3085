namespace Delve.Game;

/// <summary>The map window (window 20); its screen is still to be made.</summary>
public class uiMinmap : uiGameWnd
{
    public override bool IsBuilt => false;
}
