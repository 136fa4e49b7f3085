namespace Delve.Game;

/// <summary>The bag window (window 18); its screen is still to be made.</summary>
public class uiBackPackage : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Redraws the bag.</summary>
    public virtual void UpdateUIInfo() => LogNotBuilt();

    /// <summary>The guide to extending the bag's slots.</summary>
    public virtual void ShowLearnHelpAboutExtendSlot() => LogNotBuilt();
}
