namespace Delve.Game;

/// <summary>The notice board (window 31); its screen is still to be made.</summary>
public class uiBoard : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Whether anything waits on the board; nothing does until the board is made.</summary>
    public virtual bool hasNew() => false;
}
