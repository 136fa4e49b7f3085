namespace Delve.Game;

/// <summary>The login reward window (window 37); its screen is still to be made.</summary>
public class uiLoginReward : uiGameWnd
{
    public override bool IsBuilt => false;
}
