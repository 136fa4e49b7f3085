namespace Delve.Server;

/// <summary>One player as the database keeps it.</summary>
public sealed record PlayerRow(
    long Id,
    string Name,
    long Face,
    string PfKey,
    long Level,
    long Power,
    long ExploreMaxLevel,
    long PvpRank,
    long Unlaw,
    long RefNum,
    long RewardFlag,
    long ComGem,
    string Data,
    long LastMessage,
    long LastLogin);
