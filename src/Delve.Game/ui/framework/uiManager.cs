using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The window manager: 38 window slots by window id, the three full-screen windows, the dialogs
/// over them with one shared dim mask, pop-in, mask fade, the back key and the feedback services
/// (hints, floating texts). A window is open exactly while its scene object is active.
/// </summary>
public partial class uiManager : NodeComponent
{
    public const int WindowCount = (int)eUIGameWndType.eWndMax;

    /// <summary>The template of the floating texts.</summary>
    public const string ScreenPopTxtTemplate = "prefabs/ui/screenpoptxt";

    /// <summary>Seconds between two floating texts becoming visible.</summary>
    public const float PopTxtStagger = 0.75f;

    /// <summary>Seconds of the mask fade of <see cref="ShowMaskFadeOut"/>.</summary>
    public const float MaskFadeSeconds = 0.5f;

    /// <summary>Seconds of a dialog's pop-in from scale 0.1 to 1.</summary>
    public const float PopInSeconds = 0.2f;

    /// <summary>The page's name of the back key.</summary>
    public const string BackKey = "Escape";

    /// <summary>The dim mask's resting colour: white at alpha 191/255.</summary>
    public static readonly Vector4 DialogMaskColor = new(1f, 1f, 1f, 191f / 255f);

    private GameContext? _context;

    private uiGameWnd?[] _arrWnd = new uiGameWnd?[WindowCount];
    private SceneNode? _dialogMask;
    private uiNotify? _uiNotify;
    private uiHelp? _uiLearnHelp;
    private SceneNode? _txtScreenTxtNode;
    private float _fLastPopTxtLeaveTime;
    private float _fMaskOutDelay;
    private bool _bStarted;

    /// <summary>The window manager of the game in force, or null before it exists.</summary>
    public static uiManager? Instance => GameContext.Current?.Ui;

    /// <summary>The dim mask's colour.</summary>
    public Vector4 DialogMaskTint
    {
        get => _dialogMask?.GetComponent<UiImage>()?.color ?? _maskTint;
        private set
        {
            _maskTint = value;
            if (_dialogMask?.GetComponent<UiImage>() is { } image)
            {
                image.color = value;
            }
        }
    }

    private Vector4 _maskTint = DialogMaskColor;

    public bool IsDialogMaskShown => _dialogMask?.ActiveSelf ?? false;

    /// <summary>True once every text label uses the built-in Arial font.</summary>
    public bool IsArialFont { get; private set; }

    protected override void OnCreated()
    {
        _context = GameContext.Require(nameof(uiManager));
        _context.Ui = this;
        BuildWindows();
        FindFPS();
        PlaceCommandLine();
    }

    protected override void OnStart()
    {
        _context!.Ui = this;
        FindFPS();
        if (!_bStarted)
        {
            _bStarted = true;
            _fMaskOutDelay = 0f;
        }
    }

    protected override void OnDestroyed()
    {
        if (_context?.Ui == this)
        {
            _context.Ui = null;
        }
    }

    protected override NodeComponent CloneForInstance()
    {
        var copy = (uiManager)base.CloneForInstance();
        copy._arrWnd = new uiGameWnd?[WindowCount];
        return copy;
    }

    /// <summary>Puts a window into its slot (the scene does this once).</summary>
    public void SetWnd(eUIGameWndType type, uiGameWnd? wnd)
    {
        if (IsSlot(type))
        {
            _arrWnd[(int)type] = wnd;
        }
    }

    public void SetDialogMask(SceneNode? mask) => _dialogMask = mask;

    public void SetNotify(uiNotify? notify) => _uiNotify = notify;

    public void SetLearnHelp(uiHelp? help) => _uiLearnHelp = help;

    /// <summary>The layer that floating texts are placed on.</summary>
    public void SetScreenTxtNode(SceneNode? node) => _txtScreenTxtNode = node;

    /// <summary>The layer reward pops are made on; null before the root is built.</summary>
    public SceneNode? GetScreenTxtNode() => _txtScreenTxtNode;

    public uiGameWnd? GetWnd(eUIGameWndType type) => IsSlot(type) ? _arrWnd[(int)type] : null;

    /// <summary>Switches the full-screen window to home (0), dungeon (1) or start window (28).</summary>
    public void ShowWnd(eUIGameWndType type)
    {
        Runtime?.Log.Message($"uiManager::ShowWnd({(int)type})");
        if (type != eUIGameWndType.eUIGameType)
        {
            GetWnd(eUIGameWndType.eUIGameType)?.Hide();
        }

        if (type != eUIGameWndType.eUIHomeType)
        {
            GetWnd(eUIGameWndType.eUIHomeType)?.Hide();
        }

        if (type != eUIGameWndType.eUICreatePlayerType)
        {
            GetWnd(eUIGameWndType.eUICreatePlayerType)?.Hide();
        }

        if (WindowTable.IsFullScreen(type))
        {
            GetWnd(type)?.Show();
        }

        _uiLearnHelp?.UpdateWaiting();
    }

    /// <summary>Opens the dialog of that slot over the dim mask, popping it in unless it is of the fixed list.</summary>
    public void ShowDialog(eUIGameWndType type)
    {
        if (!IsSlot(type))
        {
            return;
        }

        var wnd = _arrWnd[(int)type];
        if (wnd != null)
        {
            _dialogMask?.SetActive(true);
            DialogMaskTint = DialogMaskColor;
            BringToFront(wnd);
            wnd.Show();
            if (HasPopIn(type))
            {
                wnd.Node.SetUniformScale(0.1f);
                Runtime?.Tweens.ScaleTo(wnd.Node, Vector3.One, PopInSeconds, Ease.OutSine);
            }
        }

        GetHomeWnd()?.OnShowDialog();
        _uiLearnHelp?.UpdateWaiting();
    }

    /// <summary>
    /// Puts a dialog's node after every other dialog's node of the same parent, so that a dialog
    /// opened later draws over those already open; the full-screen windows and the mask stay below.
    /// </summary>
    private void BringToFront(uiGameWnd wnd)
    {
        var node = wnd.Node;
        var parent = node.Parent;
        if (parent == null)
        {
            return;
        }

        int last = -1;
        for (int i = (int)eUIGameWndType.eDialogBegin; i < WindowCount; i++)
        {
            if (!WindowTable.IsFullScreen((eUIGameWndType)i) && _arrWnd[i] is { } other && other.Node.Parent == parent)
            {
                last = Math.Max(last, other.Node.SiblingIndex);
            }
        }

        if (last > node.SiblingIndex)
        {
            node.SetSiblingIndex(last);
        }
    }

    public void HideDialog(eUIGameWndType type)
    {
        if (!IsSlot(type))
        {
            return;
        }

        var wnd = _arrWnd[(int)type];
        if (wnd != null && wnd.IsShow)
        {
            wnd.Hide();
        }

        _dialogMask?.SetActive(AnyDialogOpen(skipStartWindow: true));
        if (type is eUIGameWndType.eDialogEquipmentAddonType or eUIGameWndType.eDialogEquipmentEmbedType
            or eUIGameWndType.eDialogEquipmentRecastType or eUIGameWndType.eDialogEquipmentForgingType)
        {
            ShowDialog(eUIGameWndType.eDialogBlacksmithType);
        }

        GetHomeWnd()?.OnHideDialog();
        _uiLearnHelp?.UpdateWaiting();
    }

    /// <summary>True when the window of any slot from 2 to 37 is open.</summary>
    public bool IsDailogShow() => AnyDialogOpen(skipStartWindow: false);

    /// <summary>True when a dialog other than the start window is open: one that dims what lies below it.</summary>
    public bool IsDialogOpenOverWindow() => AnyDialogOpen(skipStartWindow: true);

    /// <summary>True when a dialog that covers the whole screen is open.</summary>
    public bool IsFullWndDialogShow()
    {
        for (int i = (int)eUIGameWndType.eDialogBegin; i < WindowCount; i++)
        {
            if (CoversScreen((eUIGameWndType)i) && _arrWnd[i] is { IsShow: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Hides the dim mask (a dialog opened over a full-screen window without dimming it).</summary>
    public void HideDialogMask() => _dialogMask?.SetActive(false);

    /// <summary>Shows the mask fully opaque and fades it out over half a second.</summary>
    public void ShowMaskFadeOut()
    {
        _fMaskOutDelay = MaskFadeSeconds;
        _dialogMask?.SetActive(true);
        DialogMaskTint = Vector4.One;
    }

    private bool AnyDialogOpen(bool skipStartWindow)
    {
        for (int i = (int)eUIGameWndType.eDialogBegin; i < WindowCount; i++)
        {
            if (skipStartWindow && i == (int)eUIGameWndType.eUICreatePlayerType)
            {
                continue;
            }

            if (_arrWnd[i] is { IsShow: true })
            {
                return true;
            }
        }

        return false;
    }

    public uiNotify? GetNotify() => _uiNotify;

    public uiHelp? GetLearnHelp() => _uiLearnHelp;

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        if (_bTestFPS)
        {
            _uiFPS?.TestLowFPS();
        }

        var dt = runtime.Times.FrameDeltaTime;
        RunMaskFade(dt);
        _fLastPopTxtLeaveTime = Math.Max(0f, _fLastPopTxtLeaveTime - dt);
        if (runtime.Ui.GetKeyDown(BackKey))
        {
            OnPressBack();
        }
    }

    private void RunMaskFade(float dt)
    {
        if (_fMaskOutDelay <= 0f)
        {
            return;
        }

        if (_fMaskOutDelay >= dt)
        {
            _fMaskOutDelay -= dt;
            _dialogMask?.SetActive(true);
            DialogMaskTint = DialogMaskTint with { W = 2f * _fMaskOutDelay };
        }
        else
        {
            _fMaskOutDelay = 0f;
            _dialogMask?.SetActive(false);
            DialogMaskTint = DialogMaskColor;
        }
    }

    /// <summary>The back key: closes the first open dialog of the back-key order, or offers to quit at home.</summary>
    public void OnPressBack()
    {
        if (_uiLearnHelp?._mask == null || _uiLearnHelp._mask.ActiveSelf)
        {
            return;
        }

        foreach (var type in BackKeyOrder)
        {
            var wnd = _arrWnd[(int)type];
            if (wnd is { IsShow: true })
            {
                if (wnd.CanOnPressBack())
                {
                    HideDialog(type);
                }

                return;
            }
        }

        if (_arrWnd[(int)eUIGameWndType.eUIHomeType] is { IsShow: true })
        {
            // The exit window shows whether or not the next advert's picture has come.
            var exit = GetSelfADWnd();
            exit?.IsADReady();
            ShowDialog(eUIGameWndType.eDialogSelfAD);
            exit?.SetExitMode();
        }
    }

    private static bool IsSlot(eUIGameWndType type) => type >= 0 && (int)type < WindowCount;
}
