namespace Delve.Game;

/// <summary>The four mines.</summary>
public enum eMineType : uint
{
    eMineGold = 0,
    eMineIron = 1,
    eMineTong = 2,
    eMineSilver = 3,

    /// <summary>No mine: a level whose settings name it has none.</summary>
    eMineTypeMax = 4,
}
