namespace Delve.Game;

/// <summary>The three in-game shops.</summary>
public enum eShopType : uint
{
    eShopTypeGem = 0,
    eShopTypeMoney = 1,
    eShopTypeGemEquip = 2,
}
