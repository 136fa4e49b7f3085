namespace Delve.Game;

/// <summary>The store window (window 29); its screen is still to be made.</summary>
public class uiStore : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>A gift box was granted: the window redraws while it shows.</summary>
    public void OnVerifyIAPFinish()
    {
    }
}
