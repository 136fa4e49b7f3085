using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Shakes the pivot it sits on: a request takes the camera's strength, then each frame throws the
/// pivot to a random point of a sphere of that radius around where the shake began and lowers
/// the strength by a fixed step (per frame, not per second).
/// </summary>
public class ScreenShake : NodeComponent
{
    public const float DefaultDecay = 0.1f;

    /// <summary>Strength under which a shake has come to rest.</summary>
    public const float RestBelow = 1e-4f;

    public Vector3 originPosition;
    public float shakeDecay = DefaultDecay;
    public float shakeIntensity;
    public bool screenShake;
    public TopDownCamera? cam;

    private RandomSource? _random;

    public void Shake() => screenShake = true;

    public bool isShaking() => shakeIntensity > 0f;

    protected override void OnStart()
    {
        cam ??= Node.GetComponent<CameraParent>()?.cam;
        _random ??= new RandomSource(Runtime?.LocalClock.Now.Millisecond ?? 0);
    }

    protected override void OnFrame()
    {
        if (screenShake)
        {
            originPosition = Node.Position;
            shakeIntensity = cam?.intensity ?? 0f;
            screenShake = false;
        }

        if (shakeIntensity > 0f)
        {
            Node.Position = originPosition + (InsideUnitSphere() * shakeIntensity);
            shakeIntensity -= shakeDecay;

            // Repeated float steps leave a crumb of strength; without this, 5 / 0.1 shakes 51 frames.
            if (shakeIntensity < RestBelow)
            {
                shakeIntensity = 0f;
            }
        }
    }

    /// <summary>A point drawn evenly from the ball of radius 1.</summary>
    private Vector3 InsideUnitSphere()
    {
        var random = _random ??= new RandomSource(0);
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
