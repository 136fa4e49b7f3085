namespace Delve.Game;

/// <summary>Kinds of item (the item row's <c>_type</c>).</summary>
public enum eItemType : uint
{
    eItemTypeUnknow = 0,
    eItemTypeEquip = 1,
    eItemTypeConsume = 2,
    eItemTypeMaterial = 3,
    eItemTypeGem = 4,
    eItemTypeChest = 5,
    eItemTypeOther = 6,
    eItemTypeDemon = 7,
    eItemTypeMission = 8,
    eItemTypeGemCoin = 9,
}
