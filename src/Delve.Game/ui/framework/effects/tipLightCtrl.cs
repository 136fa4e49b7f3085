using Delve.Platform;

namespace Delve.Game;

/// <summary>Dims its light with the hero's level distance from it: 2 beside the hero, 0 at 10 units.</summary>
public class tipLightCtrl : NodeComponent
{
    public const int FrameStride = 10;

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null || runtime.Times.FrameCount % FrameStride != 0)
        {
            return;
        }

        if (Node.GetComponent<Light>() is not { } light || GameApplication.Instance?.GetPlayer()?.GetTransform() is not { } hero)
        {
            return;
        }

        var a = hero.Position;
        var b = Node.Position;
        float d = MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)));
        light.Intensity = 2f - (d / 5f);
    }
}
