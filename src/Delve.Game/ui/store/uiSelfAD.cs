namespace Delve.Game;

/// <summary>The house advert and exit dialog (window 35); its screen is still to be made.</summary>
public class uiSelfAD : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>True when the next house advert has its picture; advances the rotation.</summary>
    public virtual bool IsADReady()
    {
        LogNotBuilt();
        return false;
    }
}
