namespace Delve.Game;

/// <summary>The offer window (window 30); its screen is still to be made.</summary>
public class uiOffsale : uiGameWnd
{
    public override bool IsBuilt => false;
}
