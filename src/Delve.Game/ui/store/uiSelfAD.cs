namespace Delve.Game;

/// <summary>The house advert and exit dialog (window 35); its screen is still to be made.</summary>
public class uiSelfAD : uiGameWnd
{
    public override bool IsBuilt => false;
}
