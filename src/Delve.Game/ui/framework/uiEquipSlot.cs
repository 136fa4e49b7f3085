namespace Delve.Game;

/// <summary>An equipment-slot widget: an item slot that stands for one equipment type of the hero.</summary>
public class uiEquipSlot : uiItemSlot
{
    public uint _uEquipType;
}
