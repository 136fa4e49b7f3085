using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A perspective view of the world onto the UI canvas: a camera at a position looking at a point
/// with a vertical field of view, over a viewport in reference pixels. The page receives the same
/// numbers and draws with the same formulas, so a drawing and a tap never disagree.
/// </summary>
public readonly record struct WorldProjection(Vector3 Eye, Vector3 LookAt, float FieldOfView, UiBox Viewport)
{
    /// <summary>Closest distance in front of the eye that projects; nearer points are behind it.</summary>
    public const float Near = 0.01f;

    /// <summary>The camera's forward, right and up axes (right-handed: x right, y up, z into the world).</summary>
    public (Vector3 Forward, Vector3 Right, Vector3 Up) Axes()
    {
        var forward = LookAt - Eye;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        return (forward, right, Vector3.Cross(forward, right));
    }

    /// <summary>Reference pixels per unit at distance 1 in front of the eye.</summary>
    public float Focal
    {
        get
        {
            float fov = Math.Clamp(float.IsFinite(FieldOfView) ? FieldOfView : 60f, 0.1f, 179f);
            return Viewport.Height * 0.5f / MathF.Tan(fov * MathF.PI / 360f);
        }
    }

    /// <summary>
    /// The canvas point of a world point (reference pixels) and its depth in front of the eye;
    /// false when the point lies behind the eye.
    /// </summary>
    public bool TryWorldToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        var (forward, right, up) = Axes();
        var d = world - Eye;
        depth = Vector3.Dot(d, forward);
        if (depth < Near || !float.IsFinite(depth))
        {
            screen = default;
            return false;
        }

        float f = Focal / depth;
        screen = new Vector2(
            Viewport.X + (Viewport.Width * 0.5f) + (Vector3.Dot(d, right) * f),
            Viewport.Y + (Viewport.Height * 0.5f) - (Vector3.Dot(d, up) * f));
        return true;
    }

    /// <summary>The canvas point of a world point; a point behind the eye gives the viewport's centre.</summary>
    public Vector2 WorldToScreen(Vector3 world) =>
        TryWorldToScreen(world, out var screen, out _) ? screen : new Vector2(Viewport.X + (Viewport.Width * 0.5f), Viewport.Y + (Viewport.Height * 0.5f));

    /// <summary>
    /// The canvas box of a figure standing at a world point, as the page draws it: as wide as twice the
    /// screen step of half a width along the world's x axis (at least minSide), as tall as it is wide,
    /// and rising rise of its height above the point. False when the point lies behind the eye.
    /// </summary>
    public bool TryFigureBox(Vector3 foot, float halfWidth, float rise, float minSide, out UiBox box)
    {
        if (!TryWorldToScreen(foot, out var q, out _))
        {
            box = default;
            return false;
        }

        float side = TryWorldToScreen(foot + new Vector3(halfWidth, 0f, 0f), out var e, out _) ? MathF.Abs(e.X - q.X) * 2f : 0f;
        side = MathF.Max(minSide, side);
        box = new UiBox(q.X - (side / 2f), q.Y - (side * rise), side, side);
        return true;
    }

    /// <summary>The ray from the eye through a canvas point: its origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen)
    {
        var (forward, right, up) = Axes();
        float f = Focal;
        float x = (screen.X - Viewport.X - (Viewport.Width * 0.5f)) / f;
        float y = -(screen.Y - Viewport.Y - (Viewport.Height * 0.5f)) / f;
        return (Eye, Vector3.Normalize(forward + (right * x) + (up * y)));
    }

    /// <summary>Where the ray through a canvas point meets the level plane y = groundY; false when it does not.</summary>
    public bool TryScreenToGround(Vector2 screen, float groundY, out Vector3 world)
    {
        var (origin, direction) = ScreenRay(screen);
        if (MathF.Abs(direction.Y) < 1e-6f)
        {
            world = default;
            return false;
        }

        float t = (groundY - origin.Y) / direction.Y;
        if (t <= 0f || !float.IsFinite(t))
        {
            world = default;
            return false;
        }

        world = origin + (direction * t);
        return true;
    }
}
