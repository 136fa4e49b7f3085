using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The overlay over every screen: the marquee of world broadcasts, the toast line, the
/// fight-value arrow and the new-item button.
/// </summary>
public partial class uiNotify : uiGameWnd
{
    /// <summary>Seconds each marquee message shows at least while others wait.</summary>
    public const float RollMinSeconds = 5f;

    /// <summary>Seconds after the last message started until the bar hides.</summary>
    public const float RollHideSeconds = 12f;

    /// <summary>The marquee text's resting x.</summary>
    public const float RollRestX = -48.5f;

    /// <summary>Units per second a long message scrolls once it rested a second.</summary>
    public const float RollSpeed = 50f;

    public UiImage? _imgRoll;
    public UiLabel? _txtRoll;
    public UiLabel? _txtTip;
    public SceneNode? _imgFightValueUp;
    public SceneNode? _imgFightValueDown;

    private readonly List<string> _listMessage = new();
    private float _fRollPassTime;
    private bool _bRollAnim;

    /// <summary>A message was showing when a dialog opened, and shows again when it closes.</summary>
    private bool _bRollHeld;
    private float _fRollAnimTime;
    private float _fTipPassTime;
    private float _fFightValueShowTimeLeave;
    private bool _bStarted;

    /// <summary>The toast now shown, empty before the first.</summary>
    public string TipText { get; private set; } = string.Empty;

    public Vector4 TipColor { get; private set; } = Vector4.One;

    /// <summary>The marquee messages waiting, front first.</summary>
    public IReadOnlyList<string> Messages => _listMessage;

    public bool IsRollShown => _imgRoll?.Node.ActiveSelf ?? false;

    protected override void OnStart()
    {
        if (!_bStarted)
        {
            _bStarted = true;
            _fRollAnimTime = 0f;
            _bRollAnim = false;
        }
    }

    /// <summary>Shows the text as the toast in the colour (red for refusals, green for gains); it fades in and out over 3 s.</summary>
    public void ShowTip(string txt, Vector4 color)
    {
        TipText = txt;
        TipColor = color;
        Runtime?.Log.Message("Hint: " + txt);
        _fTipPassTime = 0f;
        if (_txtTip == null)
        {
            return;
        }

        _txtTip.Node.SetActive(true);
        _txtTip.text = txt;
        _txtTip.color = color with { W = 0f };
        _txtTip.outlineColor = _txtTip.outlineColor with { W = 0f };
    }

    /// <summary>Starts the front message of the queue.</summary>
    public void ShowNextMessage()
    {
        _fRollPassTime = 0f;
        _fRollAnimTime = 0f;
        _bRollAnim = false;
        if (_listMessage.Count == 0 || _imgRoll == null || _txtRoll == null)
        {
            return;
        }

        _imgRoll.Node.SetActive(true);
        _txtRoll.text = _listMessage[0];
        _txtRoll.wrap = false; // the marquee runs on one line past its box
        _listMessage.RemoveAt(0);
        SetRollX(RollRestX);
        _txtRoll.color = _txtRoll.color with { W = 0f };
        _txtRoll.outline = false;
    }

    /// <summary>Counts the arrow's number from one fight value to the other; up or down by the change.</summary>
    public void ShowFightValueChange(int nFrom, int nTo)
    {
        if (nFrom == nTo)
        {
            return;
        }

        var shown = nTo < nFrom ? _imgFightValueDown : _imgFightValueUp;
        var hidden = nTo < nFrom ? _imgFightValueUp : _imgFightValueDown;
        hidden?.SetActive(false);
        shown?.SetActive(true);
        shown?.FindChild("txt")?.GetComponent<uiValueTo>()?.ValueTo(string.Empty, nFrom, nTo, 0.5f);
        _fFightValueShowTimeLeave = 1f;
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        float dt = runtime.Times.FrameDeltaTime;
        RunRoll(dt, runtime.Ui.CanvasBox.Width);
        RunTip(dt);
        RunFightValue(dt);
        RunNewItemButton();
    }

    /// <summary>
    /// The marquee lies over the top of the screen, where a window keeps its title and its X: while
    /// a dialog is open the message showing is put away and the queue waits, and both come back
    /// where they stood when the last dialog closes.
    /// </summary>
    private bool HoldRoll()
    {
        bool held = DialogOpen();
        if (held && _imgRoll is { } roll && roll.Node.ActiveSelf)
        {
            roll.Node.SetActive(false);
            _bRollHeld = true;
        }
        else if (!held && _bRollHeld)
        {
            _bRollHeld = false;
            _imgRoll?.Node.SetActive(true);
        }

        return held;
    }

    /// <summary>A dialog is open over the screen (the start window, a screen of its own, is none).</summary>
    private static bool DialogOpen()
    {
        if (uiManager.Instance is not { } ui)
        {
            return false;
        }

        foreach (var row in WindowTable.Rows)
        {
            if (row.Slot >= eUIGameWndType.eDialogBegin && row.Slot != eUIGameWndType.eUICreatePlayerType && ui.GetWnd(row.Slot) is { IsShow: true })
            {
                return true;
            }
        }

        return false;
    }

    private void RunRoll(float dt, float screenWidth)
    {
        if (HoldRoll())
        {
            return;
        }

        _fRollPassTime += dt;
        if (_txtRoll != null)
        {
            float width = _txtRoll.PreferredWidth();
            if (width > screenWidth || _bRollAnim)
            {
                if (!_bRollAnim)
                {
                    _bRollAnim = true;
                    _fRollAnimTime = 0f;
                }

                _fRollAnimTime += dt;
                float x = (width - screenWidth) * 0.5f + RollRestX;
                if (_fRollAnimTime > 1f)
                {
                    x -= RollSpeed * (_fRollAnimTime - 1f);
                }

                SetRollX(x);
            }
            else
            {
                SetRollX(RollRestX);
            }

            if (!_txtRoll.outline)
            {
                _txtRoll.color = _txtRoll.color with { W = 1f };
                _txtRoll.outline = true;
            }
        }

        if (_listMessage.Count > 0 && _fRollPassTime >= RollMinSeconds)
        {
            ShowNextMessage();
        }
        else if (_fRollPassTime >= RollHideSeconds)
        {
            _bRollAnim = false;
            _fRollAnimTime = 0f;
            _imgRoll?.Node.SetActive(false);
        }
    }

    private void RunTip(float dt)
    {
        if (_txtTip == null || !_txtTip.Node.ActiveSelf)
        {
            return;
        }

        _fTipPassTime += dt;
        float t = _fTipPassTime;
        float alpha;
        if (t < 0.25f)
        {
            alpha = 4f * t;
        }
        else if (t <= 2f)
        {
            alpha = 1f;
        }
        else if (t < 3f)
        {
            alpha = 3f - t;
        }
        else
        {
            _txtTip.Node.SetActive(false);
            _txtTip.color = _txtTip.color with { W = 1f };
            return;
        }

        var color = _txtTip.color;
        _txtTip.color = color with { W = alpha };
        _txtTip.outlineColor = TextColors.Outline with { W = alpha };
    }

    private void RunFightValue(float dt)
    {
        if (_fFightValueShowTimeLeave <= 0f)
        {
            return;
        }

        _fFightValueShowTimeLeave -= dt;
        if (_fFightValueShowTimeLeave <= 0f)
        {
            _imgFightValueUp?.SetActive(false);
            _imgFightValueDown?.SetActive(false);
        }
    }

    private void SetRollX(float x)
    {
        if (_txtRoll?.Node.GetComponent<UiRect>() is { } rect)
        {
            rect.offset = new Vector2(x, 0f);
        }
    }
}
