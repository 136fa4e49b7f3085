using Delve.Platform;

namespace Delve.Game;

/// <summary>Draws a mesh with a material through its object's canvas renderer.</summary>
public class CanvasMesh : NodeComponent
{
    public Material? material;
    public Mesh? mesh;
    public CanvasRenderer? m_canvasRenderer;

    protected override void OnStart()
    {
        m_canvasRenderer = Node.GetComponent<CanvasRenderer>();
        m_canvasRenderer?.SetMaterial(material, 0);
    }

    protected override void OnFrame() => m_canvasRenderer?.SetMesh(mesh);
}
