using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A flat marker that turns about the vertical axis toward the dungeon camera, tipped 90 degrees forward.</summary>
public class WDBillboard : NodeComponent
{
    public SceneNode? lookatCamera;

    protected override void OnStart() => lookatCamera = null;

    protected override void OnFrame()
    {
        if (DungeonCameraLookup.Find(ref lookatCamera) is { } camera)
        {
            DungeonCameraLookup.FaceLevel(Node, camera);
            Node.Rotate(new Vector3(90f, 0f, 0f));
        }
    }
}
