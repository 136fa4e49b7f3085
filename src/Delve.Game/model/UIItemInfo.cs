using Delve.Platform;

namespace Delve.Game;

/// <summary>What an item slot shows: the item id, the equipment type (10 for other items) and the icon.</summary>
public sealed class UIItemInfo
{
    /// <summary>The equipment type shown for an item that is not equipment.</summary>
    public const uint NotEquipment = 10;

    public uint _idItem;
    public uint _uEquipType = NotEquipment;
    public PictureAsset? _icon;
}
