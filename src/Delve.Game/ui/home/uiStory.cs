namespace Delve.Game;

/// <summary>The story window (window 33); its screen is still to be made.</summary>
public class uiStory : uiGameWnd
{
    public override bool IsBuilt => false;
}
