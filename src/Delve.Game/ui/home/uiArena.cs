namespace Delve.Game;

/// <summary>The arena window (window 6); its screen is still to be made.</summary>
public class uiArena : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Redraws the arena from the data manager's caches.</summary>
    public virtual void UpdateUIInfo() => LogNotBuilt();

    /// <summary>Shows the result of the duel just fought.</summary>
    public virtual void ShowResultWnd(bool bWin) => LogNotBuilt();

    /// <summary>A target row's view button: the other player's view of that target.</summary>
    public void OnClickViewPlayer(int idx)
    {
        if (DataManager.Instance?.GetCurrentPVPTargetByIdx(idx) is { } target)
        {
            GameApplication.Instance?.GetNetwork().ShowPlayerView(target);
        }
    }
}
