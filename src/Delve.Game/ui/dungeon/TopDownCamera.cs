using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The follow camera of the dungeon: the node that carries the hero, its controller object, the
/// objects it hides between itself and the hero, and its shake (asked for, it runs from the next
/// frame and decays).
/// </summary>
public class TopDownCamera : NodeComponent
{
    /// <summary>The scene node that carries the hero; its parent holds "Map", "FightScene" and "PvpScene".</summary>
    public SceneNode? target;

    /// <summary>The controller object turned by <see cref="SetRotation"/>, or null.</summary>
    public SceneNode? controler;

    internal readonly List<SceneNode> _arrOcclusionObjects = new();

    /// <summary>Strength lost per frame by a running shake.</summary>
    public const float ShakeDecay = 0.1f;

    /// <summary>Strength of the next shake; every request overwrites it.</summary>
    public float intensity = 5f;

    private bool _shakeRequest;
    private float _shakeIntensity;

    public SceneNode? GetControler() => controler;

    /// <summary>The view this camera gives over a viewport of the canvas (reference pixels).</summary>
    public WorldProjection GetProjection(UiBox viewport)
    {
        var eye = Node.Position;
        var look = target?.Position ?? (eye + Node.Forward);
        return new WorldProjection(eye, look, 30f, viewport);
    }

    /// <summary>Switches the camera on with its controller object.</summary>
    public void Activate()
    {
        Node.SetActive(true);
        controler?.SetActive(true);
    }

    public void SetRotation(float fYRot)
    {
        if (controler != null)
        {
            controler.EulerAngles = new System.Numerics.Vector3(0f, fYRot, 0f);
        }
    }

    public void ClearOcclusionObjects() => _arrOcclusionObjects.Clear();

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
