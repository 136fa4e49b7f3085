using Delve.Platform;

namespace Delve.Game;

/// <summary>Turns its object as the camera is turned, so its face shows squarely.</summary>
public class BillBoard : NodeComponent
{
    private SceneNode? _camera;

    protected override void OnFrame()
    {
        // The dungeon camera is the one camera of this platform's scenes.
        if (DungeonCameraLookup.Find(ref _camera) is { } camera)
        {
            Node.Rotation = camera.Rotation;
        }
    }
}
