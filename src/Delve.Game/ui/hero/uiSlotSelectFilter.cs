namespace Delve.Game;

/// <summary>The item picker (window 21); its screen is still to be made.</summary>
public class uiSlotSelectFilter : uiGameWnd
{
    public override bool IsBuilt => false;
}
