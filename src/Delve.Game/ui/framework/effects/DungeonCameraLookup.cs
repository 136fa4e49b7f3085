using Delve.Platform;

namespace Delve.Game;

/// <summary>Finds the dungeon camera's object: the in-dungeon window's camera while it is shown.</summary>
internal static class DungeonCameraLookup
{
    /// <summary>The kept camera when set, else the in-dungeon window's (stored into kept); null when there is none.</summary>
    public static SceneNode? Find(ref SceneNode? kept)
    {
        if (kept is { IsDestroyed: false })
        {
            return kept;
        }

        kept = uiManager.Instance?.GetGameWnd()?._cameraGame is { IsDestroyed: false, ActiveInHierarchy: true } camera ? camera : null;
        return kept;
    }

    /// <summary>Turns a node about the vertical axis toward the camera (level with the node).</summary>
    public static void FaceLevel(SceneNode node, SceneNode camera)
    {
        var c = camera.Position;
        var p = node.Position;
        if (MathF.Abs(c.X - p.X) > 1e-6f || MathF.Abs(c.Z - p.Z) > 1e-6f)
        {
            node.LookAt(new System.Numerics.Vector3(c.X, p.Y, c.Z));
        }
    }
}
