using Delve.Platform;

namespace Delve.Game;

/// <summary>One cell of the bag's grid: draws the slot of its index and reports taps.</summary>
public class uiBackPackageCellCallback : uiGameWnd
{
    /// <summary>The button that draws the item slot, a direct child of the cell.</summary>
    public SceneNode? _slot;

    public void ScrollCellIndex(int idx)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        bool bought = idx < hero.GetPackageSize();
        var item = bought ? hero.GetItemPackage().GetItemBySlot((uint)idx) : null;
        PackageScreen.BindCell(Node, _slot ??= Node.FindChild(PackageScreen.SlotName), idx, item, !bought, OnClick);
    }

    /// <summary>Outside the select mode the slot's own action; in it, selects or unselects a sellable item.</summary>
    public void OnClick(SceneNode sender)
    {
        PackageScreen.Click();
        int index = PackageScreen.CellIndex(sender.Parent?.Name);
        var bag = uiManager.Instance?.GetBackPackage();
        if (index < 0 || bag == null)
        {
            return;
        }

        if (!bag.isSelectMode())
        {
            bag.OnClickSlot(index);
        }
        else if (PackageScreen.ToggleSelect(GameApplication.Instance?.GetPlayer()?.GetItemPackage().GetItemBySlot((uint)index)))
        {
            bag.ReflashCell();
        }
    }
}
