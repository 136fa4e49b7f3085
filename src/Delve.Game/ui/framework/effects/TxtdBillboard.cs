using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A floating text in the world: pops in, drifts, faces the dungeon camera, fades after 1 s and goes at 2 s.</summary>
public class TxtdBillboard : NodeComponent
{
    public const float FadeStart = 1f;
    public const float Lifetime = 2f;

    public SceneNode? lookatCamera;
    public float _fElapseTime;
    public Vector3 _localOrgScale = Vector3.One;
    public Vector3 _vecForward = new(0f, 3f, 0f);

    public void SetMoveOffset(Vector3 forward) => _vecForward = forward;

    /// <summary>The scale factor at an age: 0.3 rising to 0.5 at 0.2 s, back to 0.3 at 0.4 s and on.</summary>
    public static float PopScale(float t) => t < 0.2f ? 0.3f + t : t < 0.4f ? 0.3f + (0.4f - t) : 0.3f;

    protected override void OnStart()
    {
        lookatCamera = null;
        _fElapseTime = 0f;
        _localOrgScale = Node.LocalScale;
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null || DungeonCameraLookup.Find(ref lookatCamera) is not { } camera)
        {
            return;
        }

        float dt = runtime.Times.FrameDeltaTime;
        _fElapseTime += dt;
        float t = _fElapseTime;
        Node.LocalScale = PopScale(t) * _localOrgScale;
        Node.Position += _vecForward * dt;
        DungeonCameraLookup.FaceLevel(Node, camera);
        Node.Rotate(new Vector3(0f, 180f, 0f));
        if (t > FadeStart)
        {
            float alpha = MathF.Max(0f, Lifetime - t);
            foreach (var renderer in Node.GetComponentsInChildren<MeshRenderer>())
            {
                foreach (var material in renderer.Materials)
                {
                    var c = material.Color;
                    material.Color = new Vector4(c.X, c.Y, c.Z, alpha);
                }
            }
        }

        if (t > Lifetime)
        {
            runtime.Destroy(Node);
        }
    }
}
