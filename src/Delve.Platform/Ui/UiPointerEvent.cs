using System.Numerics;

namespace Delve.Platform;

/// <summary>A pointer event in reference pixels.</summary>
public sealed class UiPointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The movement since the last pointer event.</summary>
    public Vector2 Delta { get; internal set; }
}
