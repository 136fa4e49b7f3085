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

    /// <summary>The desktop pan object; none while following.</summary>
    public SceneNode? panHelper;

    /// <summary>Where the pivot was when panning began.</summary>
    public Vector3 lastRot;

    /// <summary>Turn speed of the desktop drag now and its running average (the coast after release).</summary>
    public Vector3 speed;
    public Vector3 avgSpeed;
    public bool isDragging;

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

        var ui = Runtime?.Ui;
        if (cam is { enableUserRotation: true } && trackPlayer && dt > 0f)
        {
            Turn(ui, dt);
        }

        if (cam is not { panningEnabled: true })
        {
            return;
        }

        if (!trackPlayer && panHelper != null)
        {
            Node.Position = Vector3.Lerp(Node.Position, panHelper.Position, Math.Clamp(dt * 8f, 0f, 1f));
        }

        if (ui != null)
        {
            Pan(ui);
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

    /// <summary>The secondary button's drag turns the pivot's yaw; on release the turn coasts to rest.</summary>
    private void Turn(UiSystem? ui, float dt)
    {
        float k = Math.Clamp(dt * 5f, 0f, 1f);
        if (ui != null && ui.GetMouseButtonDown(UiMouseButton.Secondary))
        {
            isDragging = true;
            if (cam!.hideCursorOnRotate)
            {
                ui.PointerVisible = false;
            }
        }
        else if (ui == null || !ui.GetMouseButton(UiMouseButton.Secondary))
        {
            if (isDragging)
            {
                if (ui != null)
                {
                    ui.PointerVisible = true;
                }

                speed = avgSpeed;
                isDragging = false;
            }

            speed = Vector3.Lerp(speed, Vector3.Zero, k);
        }
        else if (isDragging)
        {
            speed = new Vector3(-ui.GetMouseAxisX(), ui.GetMouseAxisY(), 0f);
            avgSpeed = Vector3.Lerp(avgSpeed, speed, k);
        }

        if (speed.X != 0f)
        {
            Node.Rotation = Rotations.FromEuler(0f, -speed.X * cam!.rotationSpeed, 0f) * Node.Rotation;
        }
    }

    /// <summary>The middle button leaves the target and drags a pan object; the secondary flies back.</summary>
    private void Pan(UiSystem ui)
    {
        if (ui.GetMouseButtonDown(UiMouseButton.Middle))
        {
            trackPlayer = false;
            lastRot = Node.Position;
            if (cam!.hideCursorOnPan)
            {
                ui.PointerVisible = false;
            }

            if (panHelper == null || panHelper.IsDestroyed)
            {
                panHelper = Node.Scene?.CreateNode(string.Empty) ?? new SceneNode(string.Empty);
                panHelper.Position = Node.Position;
                var helper = panHelper.AddComponent<PanHelperScript>();
                helper.cam = cam;
                helper.rotY = Node.EulerAngles.Y;
                helper.dragSpeed = panSpeed;
            }
        }

        if (ui.GetMouseButtonDown(UiMouseButton.Secondary))
        {
            trackPlayer = true;
            returning = true;
            if (panHelper != null)
            {
                Runtime?.Destroy(panHelper);
                panHelper = null;
            }
        }

        if (ui.GetMouseButtonUp(UiMouseButton.Middle) && cam!.hideCursorOnPan)
        {
            ui.PointerVisible = true;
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
