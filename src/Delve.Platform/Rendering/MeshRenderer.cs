namespace Delve.Platform;

/// <summary>
/// Draws a mesh with its materials. Only the data is kept: the materials, whether the mesh is
/// skinned (bent by a skeleton), and the shadow flags.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public bool Skinned { get; set; }

    public bool ReceiveShadows { get; set; } = true;

    public bool CastShadows { get; set; } = true;
}
