namespace Delve.Platform;

/// <summary>A node tree with its components, kept outside any scene, to be copied into one.</summary>
public sealed class NodeTemplate : Asset
{
    public NodeTemplate(string path, SceneNode root)
        : base(path) => Root = root;

    public SceneNode Root { get; }
}
