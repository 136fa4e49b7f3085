namespace Delve.Game;

/// <summary>The slot window (window 24); its screen is still to be made.</summary>
public class uiSlot : uiGameWnd
{
    public override bool IsBuilt => false;
}
