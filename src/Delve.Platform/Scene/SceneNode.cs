using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A named object of the scene: ordered children, a local placement relative to its parent,
/// an active flag and a list of components.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<NodeComponent> _components = new();
    private SceneNode? _parent;
    private bool _active = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public SceneNode(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>The drawing and hit-test layer by name; empty is the default layer.</summary>
    public string Layer { get; set; } = string.Empty;

    /// <summary>Drawn over its siblings on purpose (a badge on an icon, a red dot on a button); a screen check skips the overlap.</summary>
    public bool Layered { get; set; }

    /// <summary>The scene this node lives in, or null while it is detached (a template, say).</summary>
    public Scene? Scene { get; private set; }

    public SceneNode? Parent => _parent;

    public IReadOnlyList<SceneNode> Children => _children;

    public int ChildCount => _children.Count;

    public SceneNode GetChild(int index) => _children[index];

    public IReadOnlyList<NodeComponent> Components => _components;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The node's id on the UI page; 0 until the UI first lays it out.</summary>
    internal int UiId { get; set; }

    /// <summary>The node's own flag.</summary>
    public bool ActiveSelf => _active;

    /// <summary>True when this node and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node._parent)
            {
                if (!node._active)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_active == active)
        {
            return;
        }

        if (!active)
        {
            NodeComponent.MarkHidden(this);
        }

        _active = active;
        if (Scene?.Runtime != null && AncestorsActive())
        {
            FollowTree(this, parentsActive: true);
        }
    }

    /// <summary>True when every ancestor's own flag is set (this node's own flag and state aside).</summary>
    private bool AncestorsActive()
    {
        for (var node = _parent; node != null; node = node._parent)
        {
            if (!node._active)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Brings the frame loop's lists up to date for every component of the node's subtree.</summary>
    internal static void FollowTree(SceneNode node) => FollowTree(node, node.AncestorsActive());

    private static void FollowTree(SceneNode node, bool parentsActive)
    {
        bool chain = parentsActive && node._active;
        bool active = chain && !node.IsDestroyed;
        var components = node._components;
        for (int i = 0; i < components.Count; i++)
        {
            PlatformRuntime.Follow(components[i], active);
        }

        var children = node._children;
        for (int i = 0; i < children.Count; i++)
        {
            FollowTree(children[i], chain);
        }
    }

    // ----- placement -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => _localRotation = Rotations.FromEuler(value);
    }

    public void SetUniformScale(float scale) => _localScale = new Vector3(scale);

    /// <summary>The matrix from this node's space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale)
                        * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? local : local * _parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null)
            {
                _localPosition = value;
                return;
            }

            Matrix4x4.Invert(_parent.LocalToWorld, out var toParent);
            _localPosition = Vector3.Transform(value, toParent);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => _localRotation = _parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The product of the scales up the chain (exact for uniform scales).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up) => Rotation = Rotations.LookRotation(worldTarget - Position, up);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 localDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(localDegrees);

    // ----- hierarchy -----

    /// <summary>
    /// Moves the node under a new parent (null: to the scene root). With keepWorld the world
    /// position, rotation and scale stay; otherwise the local values stay.
    /// </summary>
    public void SetParent(SceneNode? parent, bool keepWorld = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasRunning = Scene?.Runtime != null;

        Detach();
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
            if (parent.Scene != Scene)
            {
                MoveToScene(parent.Scene);
            }
        }
        else
        {
            Scene?.AddRoot(this);
        }

        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = _parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        if (wasRunning || Scene?.Runtime != null)
        {
            FollowTree(this);
        }
    }

    public SceneNode AddChild(string name)
    {
        var child = new SceneNode(name);
        child.SetParent(this, keepWorld: false);
        return child;
    }

    public int SiblingIndex => _parent == null ? Scene?.RootIndexOf(this) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }

        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneNode? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>A descendant by a "a/b/c" path of direct-child names, or null.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            node = node.FindChild(part);
            if (node == null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>Depth-first search of the descendants by name, inactive nodes included.</summary>
    public SceneNode? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every descendant whose name contains the text, depth first.</summary>
    public List<SceneNode> FindAllContaining(string text)
    {
        var result = new List<SceneNode>();
        foreach (var node in Descendants())
        {
            if (node.Name.Contains(text, StringComparison.Ordinal))
            {
                result.Add(node);
            }
        }

        return result;
    }

    /// <summary>All descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneNode> Descendants()
    {
        foreach (var child in _children.ToArray())
        {
            yield return child;
            foreach (var deeper in child.Descendants())
            {
                yield return deeper;
            }
        }
    }

    /// <summary>The path of names from the root down to this node.</summary>
    public string PathName => _parent == null ? Name : _parent.PathName + "/" + Name;

    // ----- components -----

    public T AddComponent<T>() where T : NodeComponent, new() => (T)Attach(new T());

    public NodeComponent AddComponent(Type type)
    {
        if (!typeof(NodeComponent).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        return Attach((NodeComponent)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere; it runs its creation hook now.</summary>
    public NodeComponent Attach(NodeComponent component)
    {
        if (component.Node != null)
        {
            throw new InvalidOperationException("The component already belongs to a node.");
        }

        component.Node = this;
        _components.Add(component);
        if (Scene?.Runtime is { } runtime)
        {
            runtime.Register(component);
            PlatformRuntime.Follow(component);
        }

        component.RunCreated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToList();

    /// <summary>The first component of the kind on this node or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }

        foreach (var child in _children)
        {
            if (!includeInactive && !child.ActiveInHierarchy)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(SceneNode node, List<T> into, bool inactive)
        {
            if (!inactive && !node.ActiveInHierarchy)
            {
                return;
            }

            into.AddRange(node.GetComponents<T>());
            foreach (var child in node._children)
            {
                Collect(child, into, inactive);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node != null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(NodeComponent component) => _components.Remove(component);

    /// <summary>Adds a component read into a template; it has not run its creation hook.</summary>
    internal void AddTemplateComponent(NodeComponent component) => _components.Add(component);

    // ----- scene membership -----

    /// <summary>Moves the subtree into the scene, registering its components there; the caller then brings the frame loop's lists up to date (<see cref="FollowTree(SceneNode)"/>).</summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var component in _components)
        {
            scene?.Runtime?.Register(component);
        }

        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    private void MoveToScene(Scene? scene) => SetSceneRecursive(scene);

    internal void Detach()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    public override string ToString() => PathName;
}
