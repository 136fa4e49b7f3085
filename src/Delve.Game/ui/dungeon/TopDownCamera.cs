using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// A camera rig: this camera looks at its pivot ("CameraParent", made when it starts) from a
/// fixed height and depth and zooms by field of view; the pivot follows the target and shakes.
/// The dungeon camera, the town camera and the model views of windows are rigs of this kind.
/// </summary>
public class TopDownCamera : NodeComponent
{
    /// <summary>The developer key that shakes with the last strength asked for.</summary>
    public const string ShakeKey = "p";

    /// <summary>Field of view before any zoom, in degrees.</summary>
    public const float DefaultFieldOfView = 60f;

    /// <summary>What the pivot follows; in the dungeon the node that carries the hero.</summary>
    public SceneNode? target;

    public float height;
    public float depth;
    public float yTargetOffset;

    /// <summary>Fixed field of view in degrees; 0 zooms toward <see cref="targetZoom"/>.</summary>
    public float fFOV;

    /// <summary>The pivot's yaw at start, degrees.</summary>
    public float yRotOffset;

    public bool enableUserRotation = true;
    public float rotationSpeed = 5f;
    public bool hideCursorOnRotate = true;
    public bool zoomEnabled = true;
    public float zoomMin = 3f;
    public float zoomMax = 10f;
    public float zoomSpeed = 1f;
    public bool panningEnabled = true;
    public float panSpeed = 15f;
    public bool hideCursorOnPan = true;

    /// <summary>Strength of the next shake; every <see cref="ShakeScreen"/> overwrites it.</summary>
    public float intensity = 5f;

    public float zoomIncrement;
    public float targetZoom;

    /// <summary>The field of view in use, degrees (the platform has no camera component to hold it).</summary>
    public float fieldOfView = DefaultFieldOfView;

    /// <summary>A model view's box in its window; without one the camera sees the whole canvas.</summary>
    public SceneNode? viewRect;

    /// <summary>The pivot, made at start.</summary>
    public CameraParent? controller;

    /// <summary>Objects recorded as hiding the view.</summary>
    public List<SceneNode> OcclusionObjects = new();

    /// <summary>True once the pivot exists and the camera has placed itself under it.</summary>
    public bool HasView => controller != null;

    /// <summary>
    /// A model-view camera for a window: a rig under parent that follows target from height and
    /// depth with a fixed field of view, seeing the box of viewRect.
    /// </summary>
    public static TopDownCamera CreatePreview(SceneNode parent, SceneNode target, SceneNode? viewRect, float fov, float height, float depth)
    {
        var node = parent.AddChild("Camera");
        var camera = node.AddComponent<TopDownCamera>();
        camera.target = target;
        camera.viewRect = viewRect;
        camera.fFOV = fov;
        camera.fieldOfView = fov;
        camera.height = height;
        camera.depth = depth;
        return camera;
    }

    public SceneNode? GetControler() => controller?.Node;

    /// <summary>The view this camera gives over a viewport of the canvas (reference pixels).</summary>
    public WorldProjection GetProjection(UiBox viewport)
    {
        var eye = Node.Position;
        var look = controller?.Node.Position ?? target?.Position ?? (eye + Node.Forward);
        return new WorldProjection(eye, look, fieldOfView, viewport);
    }

    /// <summary>The view over this camera's own box: its view rect's, else the whole canvas.</summary>
    public WorldProjection GetView()
    {
        var ui = Runtime?.Ui;
        var box = ui == null
            ? new UiBox(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight)
            : viewRect != null ? ui.GetBox(viewRect) : ui.CanvasBox;
        return GetProjection(box);
    }

    /// <summary>Switches the camera on with its pivot.</summary>
    public void Activate()
    {
        Node.SetActive(true);
        controller?.Node.SetActive(true);
    }

    /// <summary>Turns the pivot to a yaw in degrees, level.</summary>
    public void SetRotation(float fYRot)
    {
        if (controller != null)
        {
            controller.Node.Rotation = Rotations.FromEuler(0f, fYRot, 0f);
        }
    }

    public void ClearOcclusionObjects() => OcclusionObjects.Clear();

    public bool SearchObstructions(SceneNode? go) => go != null && OcclusionObjects.Contains(go);

    /// <summary>Puts the node and all its descendants on the layer.</summary>
    public static void SetLayerRecursively(SceneNode? parent, string layer)
    {
        if (parent == null)
        {
            return;
        }

        parent.Layer = layer;
        foreach (var node in parent.Descendants())
        {
            node.Layer = layer;
        }
    }

    /// <summary>Stores the strength and asks the pivot to shake from the next frame.</summary>
    public void ShakeScreen(float fIntensity)
    {
        intensity = fIntensity;
        Shaker()?.Shake();
    }

    public bool isShaking() => Shaker()?.isShaking() == true;

    protected override void OnStart()
    {
        targetZoom = (zoomMax + zoomMin) * 0.5f;
        var former = Node.Parent;
        var pivot = Node.Scene?.CreateNode(CameraParent.PivotName) ?? new SceneNode(CameraParent.PivotName);
        if (former != null)
        {
            pivot.SetParent(former, keepWorld: false);
        }

        controller = pivot.AddComponent<CameraParent>();
        controller.target = target;
        controller.cam = this;
        controller.panSpeed = panSpeed;
        controller.yTargetOffset = yTargetOffset;
        pivot.Position = controller.Goal() ?? Node.Position;
        Node.SetParent(pivot, keepWorld: true);
        pivot.Rotation = Rotations.FromEuler(0f, yRotOffset, 0f);
        OcclusionObjects = new List<SceneNode>();
    }

    protected override void OnAfterFrame()
    {
        if (controller == null)
        {
            return;
        }

        var runtime = Runtime;
        if (runtime != null && runtime.Ui.GetKeyDown(ShakeKey))
        {
            ShakeScreen(intensity);
        }

        // The dungeon sets the target when a level loads, after the rig has started.
        controller.target = target;
        Node.LocalPosition = new Vector3(0f, height, -depth);
        Node.LookAt(controller.Node.Position);
        Zoom(runtime?.Times.FrameDeltaTime ?? 0f, runtime?.Ui.MouseScrollWheel ?? 0f);
    }

    /// <summary>
    /// The zoom of one frame: a wheel turn (above 0 in, below 0 out) steps <see cref="targetZoom"/>
    /// by a tenth of the range, then the field of view is fixed or eases toward it.
    /// </summary>
    public void Zoom(float dt, float wheel)
    {
        zoomIncrement = (zoomMax - zoomMin) / 10f;
        if (wheel > 0f && targetZoom > zoomMin)
        {
            targetZoom -= zoomIncrement;
        }
        else if (wheel < 0f && targetZoom < zoomMax)
        {
            targetZoom += zoomIncrement;
        }

        if (fFOV != 0f)
        {
            fieldOfView = fFOV;
        }
        else if (zoomEnabled)
        {
            fieldOfView += (targetZoom - fieldOfView) * Math.Clamp(zoomSpeed * dt, 0f, 1f);
        }
    }

    private ScreenShake? Shaker() => controller?.Node.GetComponent<ScreenShake>();
}
