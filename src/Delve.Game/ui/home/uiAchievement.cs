namespace Delve.Game;

/// <summary>The achievement window (window 4); its screen is still to be made.</summary>
public class uiAchievement : uiGameWnd
{
    public override bool IsBuilt => false;
}
