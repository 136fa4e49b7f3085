namespace Delve.Platform;

/// <summary>Draws a mesh on the UI canvas at its node: the mesh and a list of material slots, one per sub-mesh.</summary>
public sealed class CanvasRenderer : NodeComponent
{
    private List<Material?> _materials = new();

    public Mesh? Mesh { get; private set; }

    public int MaterialCount
    {
        get => _materials.Count;
        set
        {
            int count = Math.Max(0, value);
            if (count < _materials.Count)
            {
                _materials.RemoveRange(count, _materials.Count - count);
            }

            while (_materials.Count < count)
            {
                _materials.Add(null);
            }
        }
    }

    public void SetMesh(Mesh? mesh) => Mesh = mesh;

    /// <summary>Sets slot index, growing the slots when the index lies beyond them; a negative index is ignored.</summary>
    public void SetMaterial(Material? material, int index)
    {
        if (index < 0)
        {
            return;
        }

        if (index >= _materials.Count)
        {
            MaterialCount = index + 1;
        }

        _materials[index] = material;
    }

    public Material? GetMaterial(int index = 0) => index >= 0 && index < _materials.Count ? _materials[index] : null;

    /// <summary>Drops the mesh and every material slot.</summary>
    public void Clear()
    {
        Mesh = null;
        _materials.Clear();
    }

    protected override NodeComponent CloneForInstance()
    {
        var copy = (CanvasRenderer)base.CloneForInstance();
        copy._materials = new List<Material?>(_materials);
        return copy;
    }
}
