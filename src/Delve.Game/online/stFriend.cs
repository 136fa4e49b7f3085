namespace Delve.Game;

/// <summary>A friend of the social network: its key, its name and its picture.</summary>
public sealed class stFriend
{
    public string _strSNSKey = string.Empty;
    public string _strSNSName = string.Empty;

    /// <summary>The picture's downloaded bytes; null until loaded.</summary>
    public byte[]? _texture;
}
