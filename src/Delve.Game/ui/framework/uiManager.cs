using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The window manager: 38 window slots by window id, the three full-screen windows, the dialogs
/// over them with one shared dim mask, and the feedback services (hints, floating texts).
/// A window is open exactly while its scene object is active.
/// </summary>
public class uiManager : NodeComponent
{
    public const int WindowCount = (int)eUIGameWndType.eWndMax;

    /// <summary>The template of the floating texts.</summary>
    public const string ScreenPopTxtTemplate = "prefabs/ui/screenpoptxt";

    /// <summary>Seconds between two floating texts becoming visible.</summary>
    public const float PopTxtStagger = 0.75f;

    /// <summary>The dim mask's resting colour: white at alpha 191/255.</summary>
    public static readonly Vector4 DialogMaskColor = new(1f, 1f, 1f, 191f / 255f);

    private GameContext? _context;

    private readonly uiGameWnd?[] _arrWnd = new uiGameWnd?[WindowCount];
    private SceneNode? _dialogMask;
    private uiNotify? _uiNotify;
    private SceneNode? _txtScreenTxtNode;
    private float _fLastPopTxtLeaveTime;

    /// <summary>The window manager of the game in force, or null before it exists.</summary>
    public static uiManager? Instance => GameContext.Current?.Ui;

    /// <summary>The dim mask's colour.</summary>
    public Vector4 DialogMaskTint { get; private set; } = DialogMaskColor;

    public bool IsDialogMaskShown => _dialogMask?.ActiveSelf ?? false;

    /// <summary>True once every text label uses the built-in Arial font.</summary>
    public bool IsArialFont { get; private set; }

    protected override void OnCreated()
    {
        _context = GameContext.Require(nameof(uiManager));
        _context.Ui = this;
    }

    protected override void OnStart() => _context!.Ui = this;

    protected override void OnDestroyed()
    {
        if (_context?.Ui == this)
        {
            _context.Ui = null;
        }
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

    /// <summary>The layer that floating texts are placed on.</summary>
    public void SetScreenTxtNode(SceneNode? node) => _txtScreenTxtNode = node;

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

        if (type is eUIGameWndType.eUIHomeType or eUIGameWndType.eUIGameType or eUIGameWndType.eUICreatePlayerType)
        {
            GetWnd(type)?.Show();
        }
    }

    /// <summary>Opens the dialog of that slot over the dim mask; ids outside 0 to 37 do nothing.</summary>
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
            wnd.Show();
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
    }

    /// <summary>True when the window of any slot from 2 to 37 is open.</summary>
    public bool IsDailogShow() => AnyDialogOpen(skipStartWindow: false);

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

    public uiGameWnd? GetGameWnd() => GetWnd(eUIGameWndType.eUIGameType);

    public uiTip? GetTipWnd() => GetWnd(eUIGameWndType.eDialogTipsType) as uiTip;

    public uiSetting? GetSettingWnd() => GetWnd(eUIGameWndType.eDialogSettingType) as uiSetting;

    public uiNotify? GetNotify() => _uiNotify;

    /// <summary>Shows the text as the notification overlay's hint line in the colour.</summary>
    public void HintText(string text, Vector4 color) => _uiNotify?.ShowTip(text, color);

    /// <summary>
    /// A floating text with an icon; successive texts show 0.75 s apart. The template is looked up
    /// like every model (asset archive first). Null when there is no pop-text layer or no template.
    /// </summary>
    public SceneNode? AddScreenPopTxt(string pic, string context, Vector4 color)
    {
        var runtime = Runtime;
        if (runtime == null || _txtScreenTxtNode == null)
        {
            return null;
        }

        var template = GameApplication.Load<NodeTemplate>(ScreenPopTxtTemplate);
        if (template == null)
        {
            return null;
        }

        var copy = runtime.Instantiate(template, _txtScreenTxtNode);
        var effect = copy.GetComponent<uiFightValueEffect>() ?? copy.AddComponent<uiFightValueEffect>();
        effect.SetText(context, color, string.IsNullOrEmpty(pic) ? null : runtime.Assets.GetBuiltIn<PictureAsset>(pic));
        effect.SetDelayVisible(_fLastPopTxtLeaveTime);
        _fLastPopTxtLeaveTime += PopTxtStagger;
        return copy;
    }

    /// <summary>Switches every text label to the built-in Arial font.</summary>
    public void ChangeFontToArial() => IsArialFont = true;

    protected override void OnFrame()
    {
        var dt = Runtime?.Times.FrameDeltaTime ?? 0f;
        _fLastPopTxtLeaveTime = Math.Max(0f, _fLastPopTxtLeaveTime - dt);
    }

    private static bool IsSlot(eUIGameWndType type) => type >= 0 && (int)type < WindowCount;
}
