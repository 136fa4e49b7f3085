namespace Delve.Game;

/// <summary>Condition of a drop slot; only <see cref="eRandomDrop"/> is rolled.</summary>
public enum eDropTableConditionType : uint
{
    eRandomDrop = 0,
}
