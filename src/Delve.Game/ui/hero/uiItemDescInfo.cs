namespace Delve.Game;

/// <summary>The item dialog (window 25); its screen is still to be made.</summary>
public class uiItemDescInfo : uiGameWnd
{
    public override bool IsBuilt => false;
}
