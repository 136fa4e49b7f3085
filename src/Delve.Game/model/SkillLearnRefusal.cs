namespace Delve.Game;

/// <summary>Why a skill group's next level cannot be learnt now.</summary>
public enum SkillLearnRefusal
{
    None,

    /// <summary>The table has no next level (past the last, or a group it lacks).</summary>
    NoNextLevel,

    /// <summary>The hero is below the level's learn level.</summary>
    HeroLevel,

    /// <summary>A passive level wants an unspent skill point.</summary>
    NoSkillPoint,

    /// <summary>A learnt group shuts this one out.</summary>
    Excluded,

    /// <summary>Too few levels are learnt in its tree.</summary>
    TreeLevels,
}
