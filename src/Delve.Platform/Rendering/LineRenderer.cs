using System.Numerics;

namespace Delve.Platform;

/// <summary>Draws a line through points with its materials; the points are in world space.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points { get; set; } = new();

    public float Width { get; set; } = 0.1f;

    protected override NodeComponent CloneForInstance()
    {
        var copy = (LineRenderer)base.CloneForInstance();
        copy.Points = new List<Vector3>(Points);
        return copy;
    }
}
