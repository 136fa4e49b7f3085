namespace Delve.Platform;

/// <summary>The set of root nodes that the frame loop drives.</summary>
public sealed class Scene
{
    private readonly List<SceneNode> _roots = new();

    internal Scene(PlatformRuntime? runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    /// <summary>The name of the scene; a scene change gives the loaded scene's name.</summary>
    public string Name { get; internal set; }

    public PlatformRuntime? Runtime { get; }

    public IReadOnlyList<SceneNode> Roots => _roots;

    /// <summary>Makes a new root node.</summary>
    public SceneNode CreateNode(string name)
    {
        var node = new SceneNode(name);
        Adopt(node);
        return node;
    }

    /// <summary>Puts a detached node tree into this scene as a root.</summary>
    public void Adopt(SceneNode node)
    {
        if (node.Parent != null)
        {
            node.SetParent(null, keepWorld: true);
        }

        if (node.Scene == this)
        {
            return;
        }

        node.Scene?.RemoveRoot(node);
        AddRoot(node);
        SceneNode.FollowTree(node);
    }

    internal void AddRoot(SceneNode node)
    {
        if (!_roots.Contains(node))
        {
            _roots.Add(node);
        }

        if (node.Scene != this)
        {
            node.SetSceneRecursive(this);
        }
    }

    internal void RemoveRoot(SceneNode node) => _roots.Remove(node);

    internal int RootIndexOf(SceneNode node) => _roots.IndexOf(node);

    /// <summary>
    /// Scene-wide find: an active node by name (roots first, then depth first), or a
    /// "a/b" path from a root.
    /// </summary>
    public SceneNode? FindNode(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var root in _roots)
            {
                if (root.Name == rootName && root.ActiveInHierarchy)
                {
                    var found = root.Find(nameOrPath[(slash + 1)..]);
                    if (found != null && found.ActiveInHierarchy)
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        foreach (var root in _roots)
        {
            if (root.Name == nameOrPath && root.ActiveInHierarchy)
            {
                return root;
            }
        }

        foreach (var root in _roots)
        {
            if (!root.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var node in root.Descendants())
            {
                if (node.Name == nameOrPath && node.ActiveInHierarchy)
                {
                    return node;
                }
            }
        }

        return null;
    }

    /// <summary>Every node of the scene, inactive ones included, depth first.</summary>
    public IEnumerable<SceneNode> AllNodes()
    {
        foreach (var root in _roots.ToArray())
        {
            yield return root;
            foreach (var node in root.Descendants())
            {
                yield return node;
            }
        }
    }

    /// <summary>The first component of the kind anywhere in the scene, inactive nodes included.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var node in AllNodes())
        {
            var found = node.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
