namespace Delve.Platform;

/// <summary>
/// One visible node of a UI tree with its laid-out box and, under a scroll view, the box it is
/// clipped to (null: not clipped).
/// </summary>
public readonly record struct UiLaidOut(SceneNode Node, int Id, int ParentId, UiBox Box, bool TakesPointers, UiScrollView? Scroll, UiBox? Clip = null)
{
    /// <summary>Every node above this one, up to its canvas, has a scale of one in x and y: its parent scale is exactly one.</summary>
    internal bool UnitParentScale { get; init; }

    /// <summary>The node's place among its siblings (<see cref="SceneNode.SiblingIndex"/>).</summary>
    internal int Order { get; init; }
}
