namespace Delve.Game;

/// <summary>The monster book (window 27); its screen is still to be made.</summary>
public class uiMonsterBook : uiGameWnd
{
    public override bool IsBuilt => false;
}
