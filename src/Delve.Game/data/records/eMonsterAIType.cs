namespace Delve.Game;

/// <summary>When a monster casts one of its skills.</summary>
public enum eMonsterAIType : uint
{
    eMAIEnterFighting = 0,
    eMAIFightingTime = 1,
    eMAIHPLess = 2,
}
