namespace Delve.Game;

/// <summary>The blacksmith workshop (window 13); its screen is still to be made.</summary>
public class uiBlacksmith : uiGameWnd
{
    public override bool IsBuilt => false;
}
