using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The desktop pan object of a camera rig: turned to the pivot's yaw, it moves on its own ground
/// axes against the pointer while the middle button is held; the pivot eases toward it.
/// </summary>
public class PanHelperScript : NodeComponent
{
    /// <summary>Where the pointer was in the previous held frame (reference pixels).</summary>
    public Vector3 dragOrigin;

    /// <summary>The pointer's movement of this frame in pixels; nothing moves when it is 0.</summary>
    public float dis;

    public float dragSpeed;

    /// <summary>The yaw taken at start, degrees.</summary>
    public float rotY;

    public TopDownCamera? cam;

    protected override void OnStart()
    {
        Node.Rotation = Rotations.FromEuler(0f, rotY, 0f) * Node.Rotation;
        if (Runtime is { } runtime)
        {
            dragOrigin = Point(runtime.Ui);
        }
    }

    protected override void OnFrame()
    {
        if (Runtime is not { } runtime)
        {
            return;
        }

        var ui = runtime.Ui;
        var now = Point(ui);
        if (ui.GetMouseButtonDown(UiMouseButton.Middle))
        {
            dragOrigin = now;
            return;
        }

        if (!ui.GetMouseButton(UiMouseButton.Middle))
        {
            return;
        }

        var moved = now - dragOrigin;
        dis = moved.Length();
        dragOrigin = now;
        if (dis == 0f)
        {
            return;
        }

        // Viewport units run up the screen; the page's pixels run down it.
        var box = ui.CanvasBox;
        float dx = moved.X / Math.Max(1f, box.Width);
        float dy = -moved.Y / Math.Max(1f, box.Height);
        Node.Position -= Vector3.Transform(new Vector3(dx * dragSpeed, 0f, dy * dragSpeed), Node.Rotation);
    }

    private static Vector3 Point(UiSystem ui) => new(ui.PointerPosition, 0f);
}
