namespace Delve.Game;

/// <summary>The mission window (window 10); its screen is still to be made.</summary>
public class uiMission : uiGameWnd
{
    public override bool IsBuilt => false;
}
