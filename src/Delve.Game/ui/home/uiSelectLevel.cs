namespace Delve.Game;

/// <summary>The level selection window (window 8); its screen is still to be made.</summary>
public class uiSelectLevel : uiGameWnd
{
    public override bool IsBuilt => false;
}
