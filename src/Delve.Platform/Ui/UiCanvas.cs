namespace Delve.Platform;

/// <summary>Marks the root of a UI tree: its box is the whole screen in reference pixels.</summary>
public sealed class UiCanvas : NodeComponent
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;
}
