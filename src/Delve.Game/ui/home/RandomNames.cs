namespace Delve.Game;

/// <summary>The text ranges that random hero names are drawn from.</summary>
public static class RandomNames
{
    /// <summary>Family names (Chinese languages): texts 20000 to 20999.</summary>
    public const uint FamilyFirst = 20000;
    public const int FamilyCount = 1000;

    /// <summary>Given names (Chinese languages), written after a family name: texts 25000 to 27799.</summary>
    public const uint GivenFirst = 25000;
    public const int GivenCount = 2800;

    /// <summary>Whole names (English and Russian): texts 30000 to 34999.</summary>
    public const uint SingleFirst = 30000;
    public const int SingleCount = 5000;
}
