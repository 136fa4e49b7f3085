using Delve.Platform;

namespace Delve.Game;

/// <summary>A friend of the social network: its key, its name and its picture.</summary>
public sealed class stFriend
{
    public string _strSNSKey = string.Empty;
    public string _strSNSName = string.Empty;
    public PictureAsset? _texture;
}
