namespace Delve.Server;

/// <summary>What a game login gives: the player, whether it is new, its ranks and the newest world messages.</summary>
public sealed record LoginResult(PlayerRow Player, bool IsNew, long PowerRank, long MapLevelRank, IReadOnlyList<string> Messages);
