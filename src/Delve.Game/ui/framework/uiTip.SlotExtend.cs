namespace Delve.Game;

/// <summary>The prompt dialog's slot-extension panel; still to be made.</summary>
public partial class uiTip
{
    /// <summary>Offers five more slots of the bag (true) or the storage for gems.</summary>
    public virtual void ShowBuyItemSlot(bool bItempackage) => LogNotBuilt();
}
