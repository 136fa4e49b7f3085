/*
 * Counts a delay down while the named clip is current, then creates the effect as a child of the
 * link node. A second timer, which runs during any clip, re-arms the trigger once the current
 * clip's length has passed.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>Makes an effect at a link point when the model plays the named clip, at most once per clip length.</summary>
public class EffectOnAnim : NodeComponent
{
    public string _strAnimName = string.Empty;
    public float _fDelay;
    public NodeTemplate? _prefabFX;
    public SceneNode? _link;
    public bool _played;
    public float _fDelayTime;
    public float _fAnimTime;

    protected override void OnStart()
    {
        _fDelayTime = _fDelay;
        _fAnimTime = 0f;
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null || Node.GetComponent<AnimationController>()?.CurrentState is not { } clip)
        {
            return;
        }

        float dt = runtime.Times.FrameDeltaTime;
        if (clip.Name == _strAnimName && !_played)
        {
            _fDelayTime -= dt;
            if (_fDelayTime <= 0f)
            {
                _played = true;
                _fAnimTime = 0f;
                if (_prefabFX != null && _link is { IsDestroyed: false } link)
                {
                    runtime.Instantiate(_prefabFX, link.Position, link.Rotation, link);
                }
            }
        }

        // Firing set this timer to zero, so the trigger re-arms one clip length after the effect,
        // not after the clip's start. Refilling the delay here makes the next round wait again.
        if (_fAnimTime >= clip.Frames / AnimationController.FramesPerSecond)
        {
            _played = false;
            _fAnimTime = 0f;
            _fDelayTime = _fDelay;
        }
        else
        {
            _fAnimTime += dt;
        }
    }
}
