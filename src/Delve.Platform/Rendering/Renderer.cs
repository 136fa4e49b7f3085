using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// What every drawing component keeps: its materials (own copies per instance) and the baked
/// lightmap it samples (an index, −1 for none, and the scale and offset into it).
/// </summary>
public abstract class Renderer : NodeComponent
{
    public List<Material> Materials { get; set; } = new();

    /// <summary>The first material, or null.</summary>
    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (x, y) and offset (z, w) into the lightmap.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    protected override NodeComponent CloneForInstance()
    {
        var copy = (Renderer)base.CloneForInstance();
        copy.Materials = Materials.Select(m => m.Copy()).ToList();
        return copy;
    }
}
