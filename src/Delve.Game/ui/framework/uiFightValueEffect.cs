using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// A floating text with an optional icon: waits hidden for a delay, then drifts at a constant
/// speed while it fades in, pulses its scale between two values a set number of legs, fades out
/// and destroys its element. With no legs set it pulses for ever and is never destroyed.
/// </summary>
public class uiFightValueEffect : NodeComponent
{
    public UiLabel? _txt;
    public UiImage? _img;
    public float _fStartVal = 1f;
    public float _fTargetVal = 1f;
    public float _fDuration;
    public bool _bIgnoreTimeScale;
    public Ease _tweenEasing = Ease.Linear;
    public uint _uTimesFinishDestory;
    public float _fDelayVisibleSec;
    public float _fDelayDestorySec;
    public float _fAlphaOutInDuration;
    public Vector3 _vecForward = new(0f, -150f, 0f);

    private FloatTween? m_FloatTweenRunner;
    private uint _uDestoryLeaveTimes;
    private float _fElapseTime;
    private bool _bDestory;

    /// <summary>The text last set, also when the element has no text child.</summary>
    public string Text { get; private set; } = string.Empty;

    public Vector4 Color { get; private set; } = Vector4.One;

    public PictureAsset? Icon { get; private set; }

    /// <summary>The drift, y up: the element moves by minus this per second.</summary>
    public Vector3 MoveOffset => _vecForward;

    /// <summary>Seconds the element shows once its delay has run (the fade-out runs twice as fast in the destroy countdown).</summary>
    public float ShownSeconds => _uTimesFinishDestory == 0 ? _fDelayDestorySec : (_fDuration * _uTimesFinishDestory) + (_fDelayDestorySec / 2f);

    /// <summary>How far (its offset, y down) the element drifts while it shows.</summary>
    public Vector2 ShownDrift => Step(ShownSeconds);

    /// <summary>Its offset's change over that many seconds: minus the drift, whose y runs up where the layout's runs down.</summary>
    private Vector2 Step(float seconds) => new Vector2(-_vecForward.X, _vecForward.Y) * seconds;

    /// <summary>Shows the text in the colour on the text child and, when given, the picture whole on the icon.</summary>
    public void SetText(string text, Vector4 color, PictureAsset? icon)
    {
        Text = text;
        Color = color;
        Icon = icon;
        if (_txt != null)
        {
            _txt.text = text;
            _txt.color = color;
        }

        if (icon != null && _img != null)
        {
            _img.sprite = icon.Path;
        }
    }

    /// <summary>Seconds left of the hidden delay.</summary>
    public float DelayVisible => _fDelayVisibleSec;

    /// <summary>Seconds since the delay ended.</summary>
    public float ElapseTime => _fElapseTime;

    /// <summary>True once the last leg ended and the destruction countdown runs.</summary>
    public bool IsDestroying => _bDestory;

    /// <summary>Sets the drift; a text its layer's stack placed is placed again for its new path.</summary>
    public void SetMoveOffset(Vector3 forward)
    {
        _vecForward = forward;
        uiPopStack.Of(Node)?.Replace(Node);
    }

    /// <summary>The largest scale the pulse gives the element (at least 1).</summary>
    public float LargestScale => MathF.Max(1f, MathF.Max(_fStartVal, _fTargetVal));

    /// <summary>Hides the element for that long; it draws nothing from now on, also in a frame it has not run yet.</summary>
    public void SetDelayVisible(float fSec)
    {
        _fDelayVisibleSec = fSec;
        if (fSec != 0f)
        {
            _img?.SetAlpha(0f);
            SetTextAlpha(0f);
        }
    }

    /// <summary>One pulse leg from the current scale to the value.</summary>
    public void StartAlphaTween(float targetVal, float duration, bool ignoreTimeScale, bool bPingpong)
    {
        m_FloatTweenRunner?.Stop();
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        m_FloatTweenRunner = runtime.Tweens.Float(Node.LocalScale.X, targetVal, duration, _tweenEasing, ignoreTimeScale, SetAlpha, OnTweenFinished, Node);
    }

    /// <summary>The pulse's value: the element's uniform scale.</summary>
    public void SetAlpha(float alpha) => Node.SetUniformScale(alpha);

    public void OnTweenFinished()
    {
        if (_uDestoryLeaveTimes != 0)
        {
            _uDestoryLeaveTimes--;
            if (_uDestoryLeaveTimes == 0)
            {
                _bDestory = true;
                return;
            }
        }

        var next = Node.LocalScale.X == _fTargetVal ? _fStartVal : _fTargetVal;
        StartAlphaTween(next, _fDuration, _bIgnoreTimeScale, true);
    }

    /// <summary>Counts the delay down; when it has run out the first leg starts.</summary>
    public void StartContinue()
    {
        _fDelayVisibleSec -= FrameTime;
        if (_fDelayVisibleSec > 0f)
        {
            return;
        }

        _fDelayVisibleSec = 0f;
        _uDestoryLeaveTimes = _uTimesFinishDestory;
        StartAlphaTween(_fTargetVal, _fDuration, _bIgnoreTimeScale, true);
    }

    protected override void OnStart()
    {
        _fElapseTime = 0f;
        _bDestory = false;
        StartContinue();
    }

    protected override void OnFrame()
    {
        if (_fDelayVisibleSec != 0f)
        {
            _img?.SetAlpha(0f);
            SetTextAlpha(0f);
            StartContinue();
            return;
        }

        float dt = FrameTime;
        _fElapseTime += dt;
        if (Node.GetComponent<UiRect>() is { } rect)
        {
            rect.offset += Step(dt);
        }

        if (_txt != null)
        {
            SetTextAlpha(TextAlpha());
            _img?.SetAlpha(_txt.color.W);
        }

        if (_bDestory)
        {
            _fDelayDestorySec -= dt;
            if (_fDelayDestorySec <= 0f)
            {
                Runtime?.Destroy(Node);
            }
        }
    }

    private float TextAlpha()
    {
        if (_fElapseTime < _fAlphaOutInDuration)
        {
            return _fElapseTime / _fAlphaOutInDuration;
        }

        // The countdown lowers _fDelayDestorySec too, so the fade-out runs twice as fast then.
        float r = _fDelayDestorySec + _fDuration * _uTimesFinishDestory - _fElapseTime;
        if (r >= _fAlphaOutInDuration)
        {
            return 1f;
        }

        // With no fade length set the text is shown or gone at once.
        return _fAlphaOutInDuration > 0f ? Math.Max(0f, r) / _fAlphaOutInDuration : 0f;
    }

    private void SetTextAlpha(float alpha)
    {
        if (_txt != null)
        {
            // The outline fades with the text, or a hidden text shows as its dark outline alone.
            _txt.color = _txt.color with { W = alpha };
            _txt.outlineColor = _txt.outlineColor with { W = alpha };
        }
    }

    private float FrameTime => Runtime?.Times.FrameDeltaTime ?? 0f;
}
