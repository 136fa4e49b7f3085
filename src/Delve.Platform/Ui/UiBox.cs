using System.Numerics;

namespace Delve.Platform;

/// <summary>An axis-aligned box in canvas reference pixels, origin top-left, y growing downwards.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    /// <summary>True when the other box lies wholly inside this one.</summary>
    public bool Contains(UiBox other) => other.X >= X && other.Right <= Right && other.Y >= Y && other.Bottom <= Bottom;

    /// <summary>The overlap of two boxes; its width or height is 0 when they do not overlap.</summary>
    public UiBox Intersect(UiBox other)
    {
        float x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        return new UiBox(x, y, Math.Max(0f, Math.Min(Right, other.Right) - x), Math.Max(0f, Math.Min(Bottom, other.Bottom) - y));
    }
}
