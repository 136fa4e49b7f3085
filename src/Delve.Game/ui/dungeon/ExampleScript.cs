using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Links sliders to the camera on the same object: each frame the camera's height, depth and,
/// when a field-of-view slider is set, its fixed field of view follow the sliders. A slider runs
/// from 0 to 1; the ranges give the camera values at its two ends.
/// </summary>
public class ExampleScript : NodeComponent
{
    public UiSlider? heightSlider;
    public UiSlider? depthSlider;
    public UiSlider? fovSlider;
    public TopDownCamera? cam;

    public Vector2 heightRange = new(0f, 1f);
    public Vector2 depthRange = new(0f, 1f);
    public Vector2 fovRange = new(0f, 1f);

    protected override void OnStart() => cam = Node.GetComponent<TopDownCamera>();

    protected override void OnFrame()
    {
        if (cam == null)
        {
            return;
        }

        if (heightSlider != null)
        {
            cam.height = At(heightRange, heightSlider.value);
        }

        if (depthSlider != null)
        {
            cam.depth = At(depthRange, depthSlider.value);
        }

        if (fovSlider != null)
        {
            cam.fFOV = At(fovRange, fovSlider.value);
        }
    }

    private static float At(Vector2 range, float value) => range.X + ((range.Y - range.X) * value);
}
