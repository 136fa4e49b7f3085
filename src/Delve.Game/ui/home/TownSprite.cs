using Delve.Platform;

namespace Delve.Game;

/// <summary>Marks a node of the town that the town's world view draws, with the picture it is drawn as.</summary>
public sealed class TownSprite : NodeComponent
{
    public string sprite = string.Empty;
}
