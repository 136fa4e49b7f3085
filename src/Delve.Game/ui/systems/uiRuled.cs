namespace Delve.Game;

/// <summary>The constellation window (window 9); its screen is still to be made.</summary>
public class uiRuled : uiGameWnd
{
    public override bool IsBuilt => false;
}
