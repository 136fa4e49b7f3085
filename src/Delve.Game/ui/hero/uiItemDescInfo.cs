namespace Delve.Game;

/// <summary>The item dialog (window 25); its screen is still to be made.</summary>
public class uiItemDescInfo : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Describes the item and offers the actions its source window allows.</summary>
    public virtual void ShowItemInfo(Item? item, eUIGameWndType type, uint idxSrc) => LogNotBuilt();

    /// <summary>Hides the dialog's own dimming mask.</summary>
    public virtual void HideDlgMask() => LogNotBuilt();
}
