using System.Numerics;

namespace Delve.Platform;

/// <summary>A box around a node for hit tests, by its centre and size in the node's own space.</summary>
public sealed class BoxCollider : NodeComponent
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The size in world units: the local size times the node's scale.</summary>
    public Vector3 WorldSize => Node == null ? Size : Size * Node.LossyScale;
}
