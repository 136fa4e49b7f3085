namespace Delve.Platform;

/// <summary>The base of the drawn and pointer-taking UI components.</summary>
public abstract class UiElement : NodeComponent
{
    /// <summary>Whether pointers stop at this element (with or without a handler).</summary>
    public bool raycastTarget = true;

    /// <summary>The kind name the page draws by.</summary>
    public abstract string Kind { get; }

    /// <summary>Draw priority when several elements share a node: the highest names the node's kind.</summary>
    internal virtual int KindRank => 0;
}
