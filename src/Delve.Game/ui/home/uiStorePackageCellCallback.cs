using Delve.Platform;

namespace Delve.Game;

/// <summary>One cell of the storage grid: a filtered item, an empty open slot or a locked one.</summary>
public class uiStorePackageCellCallback : uiGameWnd
{
    /// <summary>The button that draws the item slot, a direct child of the cell.</summary>
    public SceneNode? _slot;

    public void ScrollCellIndex(int idx)
    {
        var store = uiManager.Instance?.GetStoragePackage();
        if (store == null)
        {
            return;
        }

        var item = idx < store.GetFilterItemAmount() ? store.GetFilterItem(idx) : null;
        PackageScreen.BindCell(Node, _slot ??= Node.FindChild(PackageScreen.SlotName), idx, item, idx >= uiStorePackage.OpenCount(), OnClick);
    }

    /// <summary>In the sell mode selects or unselects a listed sellable item; otherwise the slot's own action.</summary>
    public void OnClick(SceneNode sender)
    {
        PackageScreen.Click();
        int k = PackageScreen.CellIndex(sender.Parent?.Name);
        var store = uiManager.Instance?.GetStoragePackage();
        if (k < 0 || store == null)
        {
            return;
        }

        if (store.isSelectMode() && k < store.GetFilterItemAmount())
        {
            PackageScreen.ToggleSelect(store.GetFilterItem(k));
            store.ReflashCell();
        }
        else
        {
            store.OnClickSlot(k);
        }
    }
}
