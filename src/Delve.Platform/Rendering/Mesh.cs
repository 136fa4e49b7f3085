namespace Delve.Platform;

/// <summary>A mesh as the stand-in keeps it: a name and how many sub-meshes (one material each) it has.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = string.Empty;

    public int SubMeshCount { get; set; } = 1;
}
