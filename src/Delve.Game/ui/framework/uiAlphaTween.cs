/*
 * Runs an image's alpha as a chain of tweens: StartAlphaTween starts a leg, and its end calls
 * OnTweenFinished, which hides the image, starts the next leg or ends the chain. StartNow reloads
 * both countdowns first. Destroying the component stops the running tween.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// An image's alpha going back and forth between two values: <see cref="_uTimesTween"/> legs
/// (0: for ever), hiding the image at the end of leg <see cref="_uTimesFinishInvisible"/> (0: never).
/// </summary>
public class uiAlphaTween : NodeComponent
{
    public UiImage? _img;
    public float _fStartAlpha;
    public float _fTargetAlpha = 1f;
    public float _fDuration = 1f;
    public bool _bIgnoreTimeScale;
    public Ease _tweenEasing = Ease.Linear;
    public bool _bAutoStart = true;
    public uint _uTimesFinishInvisible;
    public uint _uTimesTween;
    public uint _uInvisibleLeaveTimes;
    public uint _uTweenLeaveTimes;

    private FloatTween? _tween;

    protected override void OnStart() => StartNow();

    public void StartNow()
    {
        _uInvisibleLeaveTimes = _uTimesFinishInvisible;
        _uTweenLeaveTimes = _uTimesTween;
        if (_img != null && _bAutoStart)
        {
            StartAlphaTween(_fTargetAlpha, _fDuration, _bIgnoreTimeScale, true);
        }
    }

    public void StartAlphaTween(float targetAlpha, float duration, bool ignoreTimeScale, bool bPingpong)
    {
        if (!bPingpong)
        {
            // With 1 left, the end of this leg deactivates the image's node and no further leg
            // starts.
            _uInvisibleLeaveTimes = 1;
        }

        if (_img == null || Runtime == null)
        {
            return;
        }

        _tween?.Stop();
        // Starts from the image's present alpha, so the first leg need not begin at _fStartAlpha.
        _tween = Runtime.Tweens.Float(_img.color.W, targetAlpha, duration, _tweenEasing, ignoreTimeScale, SetAlpha, OnTweenFinished, this);
    }

    public void SetAlpha(float alpha) => _img?.SetAlpha(alpha);

    public void OnTweenFinished()
    {
        if (_uInvisibleLeaveTimes != 0)
        {
            _uInvisibleLeaveTimes--;
            if (_uInvisibleLeaveTimes == 0)
            {
                _img?.Node.SetActive(false);
                return;
            }
        }

        if (_uTimesTween != 0)
        {
            _uTweenLeaveTimes--;
        }

        // With _uTimesTween 2, the first finish leaves 1 and starts another leg; the second leaves
        // 0 and the chain stops.
        if (_uTimesTween == 0 || _uTweenLeaveTimes != 0)
        {
            // Only an exact match with _fTargetAlpha turns back; from any other alpha the leg
            // heads there.
            float target = _img != null && _img.color.W == _fTargetAlpha ? _fStartAlpha : _fTargetAlpha;
            StartAlphaTween(target, _fDuration, _bIgnoreTimeScale, true);
        }
    }

    protected override void OnDestroyed() => _tween?.Stop();
}
