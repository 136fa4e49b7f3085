using Delve.Platform;

namespace Delve.Game;

/// <summary>Keeps a child effect hidden for a delay, then shows it.</summary>
public class FxDelay : NodeComponent
{
    public float _timeDestory = 1f;
    public SceneNode? _fx;

    protected override void OnStart()
    {
        _fx?.SetActive(false);
        Invoke(nameof(PlayFX), _timeDestory);
    }

    public void PlayFX() => _fx?.SetActive(true);
}
