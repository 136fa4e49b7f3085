namespace Delve.Game;

/// <summary>The level-complete window (window 23); its screen is still to be made.</summary>
public class uiLevelComplete : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Leaves the dungeon for town.</summary>
    public virtual void ReturnCity() => LogNotBuilt();
}
