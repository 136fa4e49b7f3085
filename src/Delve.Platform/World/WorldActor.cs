using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// One thing drawn on a world: a sprite at a position with a facing, an animation state, a
/// hit-point bar and an alpha. With a scene node, position and facing are the node's own, read
/// every frame; without one they are the values set here.
/// </summary>
public sealed class WorldActor
{
    internal WorldActor(int id, SceneNode? node)
    {
        Id = id;
        Node = node;
    }

    public int Id { get; }

    /// <summary>The scene node the actor is; null for one placed by hand.</summary>
    public SceneNode? Node { get; }

    /// <summary>The position used when there is no node.</summary>
    public Vector3 Position { get; set; }

    /// <summary>The turn about the up axis in degrees, used when there is no node.</summary>
    public float Facing { get; set; }

    public string Sprite { get; set; } = string.Empty;

    /// <summary>The animation state the page shows ("idle", "walk", "attack", "hit", "dead", …).</summary>
    public string Animation { get; set; } = string.Empty;

    /// <summary>The hit points left as a fraction 0 to 1; negative draws no bar.</summary>
    public float HitPoints { get; set; } = -1f;

    public float Alpha { get; set; } = 1f;

    /// <summary>The position drawn now: the node's while it lives, else <see cref="Position"/>.</summary>
    public Vector3 DrawnPosition => Node is { IsDestroyed: false } node ? node.Position : Position;

    /// <summary>The facing drawn now: the node's turn about the up axis while it lives, else <see cref="Facing"/>.</summary>
    public float DrawnFacing => Node is { IsDestroyed: false } node ? node.EulerAngles.Y : Facing;
}
