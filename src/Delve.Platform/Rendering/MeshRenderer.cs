namespace Delve.Platform;

/// <summary>
/// Draws a mesh with its materials. Only the data is kept: the materials, whether the mesh is
/// skinned (bent by a skeleton), and the shadow flags.
/// </summary>
public sealed class MeshRenderer : NodeComponent
{
    public List<Material> Materials { get; set; } = new();

    public bool Skinned { get; set; }

    public bool ReceiveShadows { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>The first material, or null.</summary>
    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    protected override NodeComponent CloneForInstance()
    {
        var copy = (MeshRenderer)base.CloneForInstance();
        copy.Materials = Materials.Select(m => m.Copy()).ToList();
        return copy;
    }
}
