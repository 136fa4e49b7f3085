using Delve.Platform;

namespace Delve.Game;

/// <summary>Hands a mesh and one material per sub-mesh to its object's canvas renderer whenever the object is shown.</summary>
public class UI3DMesh : NodeComponent
{
    public Mesh? TheMesh;
    public List<Material> Materials = new();

    public void ResetData()
    {
        if (Node.GetComponent<CanvasRenderer>() is not { } renderer)
        {
            return;
        }

        renderer.SetMesh(TheMesh);
        renderer.MaterialCount = Materials.Count;
        for (int i = 0; i < Materials.Count; i++)
        {
            renderer.SetMaterial(Materials[i], i);
        }
    }

    protected override void OnStart() => ResetData();

    protected override void OnActivated() => ResetData();
}
