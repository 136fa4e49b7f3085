namespace Delve.Game;

/// <summary>What a chest block holds.</summary>
public enum eChestType
{
    eChestNone = 0,
    eChestNormal = 1,
    eChestSilver = 2,
    eChestGold = 3,
    eChestRMB = 4,
    eChestStatus = 5,
    eChestMonster = 6,
    eChestSNS = 7,
}
