namespace Delve.Game;

/// <summary>What using an item does (the item row's <c>_effectType</c>); the amount is <c>_effectData0</c>.</summary>
public enum eItemEffectType : uint
{
    eItemEffectTypeNone = 0,
    eItemEffectTypeAddHP = 1,
    eItemEffectTypeAddMP = 2,
    eItemEffectTypeAddStatus = 3,
    eItemEffectTypeAddExtMoney = 4,
    eItemEffectTypeDoubleExp = 5,
    eItemEffectRandomTransport = 6,
    eItemEffectFollowStone = 7,
    eItemEffectTransportNearEnter = 8,
    eItemEffectSoulItem = 9,
    eItemEffectPetItem = 10,
}
