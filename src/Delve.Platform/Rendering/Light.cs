using System.Numerics;

namespace Delve.Platform;

/// <summary>A point light: its colour, its intensity (0 gives no light) and how far it reaches. It shines while it is live.</summary>
public sealed class Light : NodeComponent
{
    public Vector4 Color { get; set; } = Vector4.One;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    /// <summary>The light given now: the intensity while the light is live and the value finite, else 0.</summary>
    public float Shining => IsLive && float.IsFinite(Intensity) ? Math.Max(0f, Intensity) : 0f;
}
