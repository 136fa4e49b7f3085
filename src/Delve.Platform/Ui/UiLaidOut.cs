namespace Delve.Platform;

/// <summary>
/// One visible node of a UI tree with its laid-out box and, under a scroll view, the box it is
/// clipped to (null: not clipped).
/// </summary>
public readonly record struct UiLaidOut(SceneNode Node, int Id, int ParentId, UiBox Box, bool TakesPointers, UiScrollView? Scroll, UiBox? Clip = null);
