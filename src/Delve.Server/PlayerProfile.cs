namespace Delve.Server;

/// <summary>
/// The public profile a game request carries for its player: name, portrait, friend key, level,
/// fight value and the profile text others' views and duels read. A part the request did not
/// carry is null and keeps what is stored.
/// </summary>
public sealed record PlayerProfile(string? Name, long? Face, string? PfKey, long? Level, long? Power, string? Data);
