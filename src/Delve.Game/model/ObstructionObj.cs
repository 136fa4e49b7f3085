using Delve.Platform;

namespace Delve.Game;

/// <summary>A model's materials prepared for status tints and the hit flash.</summary>
public sealed class ObstructionObj
{
    public SceneNode? obj;
    public readonly List<ObstructionMat> materials = new();
    public bool activateFade = true;

    /// <summary>The hit-flash level: 1 full red, counted down to 0.</summary>
    public float tValue = 1f;
    public float tValue2;
}
