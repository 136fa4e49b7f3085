namespace Delve.Game;

/// <summary>The view of another player (window 32); its screen is still to be made.</summary>
public class uiPlayerView : uiGameWnd
{
    public override bool IsBuilt => false;

    public virtual void SetPlayerData(string playerdata) => LogNotBuilt();
}
