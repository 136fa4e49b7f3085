using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The pivot of a camera rig: follows the target with critically damped smoothing after each
/// frame and carries the shake. Made by <see cref="TopDownCamera"/> when it starts.
/// </summary>
public class CameraParent : NodeComponent
{
    public const string PivotName = "CameraParent";

    /// <summary>The usual smoothing factor while following.</summary>
    public const float FollowSmoothTime = 0.3f;

    /// <summary>The slow smoothing of the flight back to the target.</summary>
    public const float ReturnSmoothTime = 30f;

    /// <summary>The flight back ends this close to the goal.</summary>
    public const float ReturnedDistance = 0.01f;

    public SceneNode? target;
    public TopDownCamera? cam;
    public bool trackPlayer = true;
    public bool returning;
    public float smoothTime = FollowSmoothTime;
    public Vector3 velocity;
    public float panSpeed;
    public float yTargetOffset;

    /// <summary>Yaw speed of the desktop turn; no pointer button of this platform starts one, so it only coasts to rest.</summary>
    public Vector3 speed;

    /// <summary>Where the pivot heads: the target's position raised by the camera's offset.</summary>
    public Vector3? Goal() => target == null ? null : target.Position + new Vector3(0f, cam?.yTargetOffset ?? yTargetOffset, 0f);

    protected override void OnStart()
    {
        if (Goal() is { } goal)
        {
            Node.Position = goal;
        }

        if (Node.GetComponent<ScreenShake>() == null)
        {
            Node.AddComponent<ScreenShake>();
        }
    }

    protected override void OnAfterFrame()
    {
        float dt = Runtime?.Times.FrameDeltaTime ?? 0f;
        if (Goal() is not { } goal)
        {
            return;
        }

        // A stopped clock (time scale 0) gives a zero smooth time: no step at all, not a NaN.
        if (trackPlayer && dt > 0f)
        {
            Node.Position = SmoothDamp(Node.Position, goal, ref velocity, smoothTime * dt, dt);
        }

        if (cam is { enableUserRotation: true } && trackPlayer && dt > 0f)
        {
            speed = Vector3.Lerp(speed, Vector3.Zero, Math.Clamp(dt * 5f, 0f, 1f));
            if (speed.X != 0f)
            {
                Node.Rotation = Rotations.FromEuler(0f, -speed.X * cam.rotationSpeed, 0f) * Node.Rotation;
            }
        }

        if (cam is not { panningEnabled: true })
        {
            return;
        }

        if (returning)
        {
            smoothTime = ReturnSmoothTime;
            if (Vector3.Distance(Node.Position, goal) < ReturnedDistance)
            {
                returning = false;
            }
        }
        else
        {
            smoothTime = FollowSmoothTime;
        }
    }

    /// <summary>
    /// One step of a critically damped spring from current toward goal over dt seconds, carrying
    /// velocity; it never passes the goal. Needs smoothTime and dt above 0.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - goal;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * e;
        var next = goal + ((change + temp) * e);
        if (Vector3.Dot(goal - current, next - goal) > 0f)
        {
            velocity = Vector3.Zero;
            return goal;
        }

        return next;
    }
}
