namespace Delve.Game;

/// <summary>The item picker (window 21); its screen is still to be made.</summary>
public class uiSlotSelectFilter : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Lists the items of the filter, from its first page.</summary>
    public virtual void ShowSelectFilter(eSlotSelectFilterType type) => LogNotBuilt();

    /// <summary>How many open slots hold equipment for equipment slot uType that beats now (any, without now).</summary>
    public virtual uint GetBetterEquipmentFilterAmount(uint uType, Item? now)
    {
        LogNotBuilt();
        return 0;
    }

    /// <summary>Hands the last tapped item to the screen that asked.</summary>
    public virtual void OnSelect() => LogNotBuilt();
}
