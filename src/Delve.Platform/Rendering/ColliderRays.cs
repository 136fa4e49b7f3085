using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Delve.Platform;

/// <summary>Ray casts against the box colliders of the scene's active nodes.</summary>
public static class ColliderRays
{
    /// <summary>
    /// The nearest point, within maxDistance along the ray, where it enters an enabled box collider
    /// of an active node on the named layer; false when none is hit. A ray starting inside a box hits
    /// at its origin.
    /// </summary>
    public static bool Cast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, string layer, out Vector3 point) =>
        Cast(scene, origin, direction, maxDistance, layer, out point, out _);

    /// <summary>The same, with the node of the collider hit (null when none is hit).</summary>
    public static bool Cast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, string layer, out Vector3 point, [NotNullWhen(true)] out SceneNode? hitNode)
    {
        point = Vector3.Zero;
        hitNode = null;
        SceneNode? bestNode = null;
        if (direction.LengthSquared() == 0f || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        float best = float.PositiveInfinity;
        foreach (var node in scene.AllNodes())
        {
            if (node.Layer != layer || !node.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var box in node.GetComponents<BoxCollider>())
            {
                if (box.Enabled && Enter(box, origin, dir, out float t) && t <= maxDistance && t < best)
                {
                    best = t;
                    bestNode = node;
                }
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        point = origin + (dir * best);
        hitNode = bestNode!;
        return true;
    }

    // The distance along the ray (unit direction, world) at which it enters the box, by slabs in the box's own space.
    private static bool Enter(BoxCollider box, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var toWorld = box.Node.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }

        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(dir, toLocal);
        var min = box.Center - (box.Size / 2f);
        var max = box.Center + (box.Size / 2f);
        float near = 0f;
        float far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (lo - oa) / da;
            float t2 = (hi - oa) / da;
            near = Math.Max(near, Math.Min(t1, t2));
            far = Math.Min(far, Math.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        // The local parameter equals the world distance: the local direction is the world unit direction mapped linearly.
        var hitWorld = Vector3.Transform(o + (d * near), toWorld);
        t = Vector3.Distance(origin, hitWorld);
        return true;
    }
}
