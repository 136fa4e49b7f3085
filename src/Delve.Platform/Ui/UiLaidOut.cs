namespace Delve.Platform;

/// <summary>
/// One visible node of a UI tree with its laid-out box and, under a scroll view, the box it is
/// clipped to (null: not clipped).
/// </summary>
public readonly record struct UiLaidOut(SceneNode Node, int Id, int ParentId, UiBox Box, bool TakesPointers, UiScrollView? Scroll, UiBox? Clip = null)
{
    /// <summary>The node's parent scale (<see cref="UiSystem.ParentScale"/>) is exactly one, as when every node above it up to its canvas has a scale of one in x and y.</summary>
    internal bool UnitParentScale { get; init; }

    /// <summary>The node's place among its siblings (<see cref="SceneNode.SiblingIndex"/>).</summary>
    internal int Order { get; init; }
}
