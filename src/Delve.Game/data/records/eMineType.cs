namespace Delve.Game;

/// <summary>The four mines.</summary>
public enum eMineType : uint
{
    eMineGold = 0,
    eMineIron = 1,
    eMineTong = 2,
    eMineSilver = 3,
}
