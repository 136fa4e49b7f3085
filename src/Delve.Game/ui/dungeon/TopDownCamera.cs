using Delve.Platform;

namespace Delve.Game;

/// <summary>The follow camera of the dungeon. For now only its shake: asked for, it runs from the next frame and decays.</summary>
public class TopDownCamera : NodeComponent
{
    /// <summary>Strength lost per frame by a running shake.</summary>
    public const float ShakeDecay = 0.1f;

    /// <summary>Strength of the next shake; every request overwrites it.</summary>
    public float intensity = 5f;

    private bool _shakeRequest;
    private float _shakeIntensity;

    public void ShakeScreen(float fIntensity)
    {
        intensity = fIntensity;
        _shakeRequest = true;
    }

    public bool isShaking() => _shakeIntensity > 0f;

    protected override void OnFrame()
    {
        if (_shakeRequest)
        {
            _shakeRequest = false;
            _shakeIntensity = intensity;
            return;
        }

        if (_shakeIntensity > 0f)
        {
            _shakeIntensity -= ShakeDecay;
        }
    }
}
