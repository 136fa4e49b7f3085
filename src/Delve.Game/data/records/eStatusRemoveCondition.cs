namespace Delve.Game;

/// <summary>Bits of a status row's <c>_uRemoveConditionFlag</c>.</summary>
[Flags]
public enum eStatusRemoveCondition : uint
{
    eSRCTimeUpSecond = 1,
    eSRCLeaveFight = 2,
    eSRCDead = 4,
    eSRCReturnCity = 8,
    eSRCForver = 16,
    eSRCRune = 32,
}
