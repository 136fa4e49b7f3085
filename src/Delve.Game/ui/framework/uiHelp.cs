using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The tutorial overlay: one guide at a time dims the screen but for a hole over its focus, shows
/// its text and waits for the focus to be tapped or a know button to be pressed, then records the
/// guide's learn bit and performs the step it teaches. It runs on unscaled time, so it counts and
/// fades in while the game is paused.
/// </summary>
public partial class uiHelp : uiGameWnd
{
    public const uint GuideTextBase = 1251000;
    public const uint GuideTextEXBase = 1251031;
    public const uint TextKnow = 1098;
    public const float KnowLockSeconds = 3f;
    public const float FadeSeconds = 0.5f;
    public const float DimAlpha = 150f / 255f;


    private static Vector4 KnowLockedColor => TextColors.Dim;
    private static readonly Vector3 KnowColor = new(1f, 225f / 255f, 145f / 255f);

    /// <summary>The dimming overlay (a hole mask); active exactly while a guide shows.</summary>
    public SceneNode? _mask;

    public UiLabel? _txtBtnDescTop;
    public UiLabel? _txtBtnDescBottom;
    public UiLabel? _txtKnowDescTop;
    public UiLabel? _txtKnowDescBottom;
    public UiButton[] _arrKnowBtn = Array.Empty<UiButton>();

    /// <summary>The gap between the hole and a guide text.</summary>
    public float _fTextGap;

    /// <summary>The margin of the focus image round the hole.</summary>
    public float _fFocusMargin;

    public float _fShowTime;
    public eLearnFlagType _uLearnFlagType;
    public eLearnFlagEXType _uLearnFlagEXType;
    public bool _bEXFlag;

    private SceneNode? _focus;

    /// <summary>The text above and the text below the hole of the guide showing; null without a text.</summary>
    private (UiLabel? Top, UiLabel? Bottom)? _pair;

    private bool _bPreferTop;

    /// <summary>The guide asked last waits, undimmed, until its control is shown.</summary>
    private bool _bWaiting;

    /// <summary>The window of the guide's control has been open since the guide was asked.</summary>
    private bool _bWindowSeen;

    public bool IsGuideShowing => _mask != null && _mask.ActiveSelf;

    /// <summary>Shows the guide of a learn flag pointing at a control, with a know button (bKnow) and the text above (bTop). The bit is neither tested nor set here.</summary>
    public virtual void ShowGuide(eLearnFlagType flag, SceneNode? target, bool bKnow, bool bTop) => ShowGuide(flag, target, bKnow, bTop, 0);

    /// <summary>As <see cref="ShowGuide(eLearnFlagType, SceneNode?, bool, bool)"/> with another text than the flag's own (0: the flag's).</summary>
    public virtual void ShowGuide(eLearnFlagType flag, SceneNode? target, bool bKnow, bool bTop, uint textId)
    {
        _bEXFlag = false;
        _uLearnFlagType = flag;
        ShowGuideCore(target, bKnow, bTop, (uint)flag, 0, textId);
    }

    /// <summary>As <see cref="ShowGuide"/> for a bit of the extra learn word.</summary>
    public virtual void ShowGuideEX(eLearnFlagEXType flag, SceneNode? target, bool bKnow, bool bTop)
    {
        _bEXFlag = true;
        _uLearnFlagEXType = flag;
        ShowGuideCore(target, bKnow, bTop, 0, (uint)flag);
    }

    public void ShowGuideCore(SceneNode? focus, bool bKnow, bool bTop, uint uFlagType, uint uExFlagType, uint textId = 0)
    {
        if (_mask == null)
        {
            Runtime?.Log.Warning("uiHelp: no guide mask; the guide is not shown.");
            return;
        }

        _focus = focus;
        _bWaiting = false;
        _bWindowSeen = focus != null && Layer(focus).ActiveInHierarchy;
        _mask.SetActive(true);
        bool passThrough = uFlagType == (uint)eLearnFlagType.eLearnTipAssignAttrPoint;
        if (HoleMask() is { } hole)
        {
            hole.SetFocus(focus);
            hole.passThrough = passThrough;
        }
        if (FocusButton() is { } focusButton)
        {
            focusButton.interactable = !bKnow;

            // Over a pass-through hole the focus must not catch the taps meant for the controls below it.
            focusButton.raycastTarget = !passThrough;
            if (focusButton.Node.GetComponent<UiImage>() is { } focusImage)
            {
                focusImage.raycastTarget = !passThrough;
            }
        }

        if (textId == 0)
        {
            textId = uFlagType != 0 ? GuideTextBase + (uint)GetTextIDX() : GuideTextEXBase + (uint)GetTextIDXEX();
        }

        var text = GameText(textId, string.Empty);
        _pair = text.Length == 0 ? null : bKnow ? (_txtKnowDescTop, _txtKnowDescBottom) : (_txtBtnDescTop, _txtBtnDescBottom);
        _bPreferTop = bTop;
        var shown = _pair is { } pair ? (bTop ? pair.Top : pair.Bottom) : null;
        foreach (var label in Labels())
        {
            label.text = text;
            label.Node.SetActive(label == shown);
        }

        foreach (var button in _arrKnowBtn)
        {
            button.Node.SetActive(bKnow && !passThrough);
        }

        ShowFromStart();
        if (!IsFocusShown())
        {
            Wait();
        }
    }

    /// <summary>The overlay over a shown focus, its countdown and fade from the start.</summary>
    private void ShowFromStart()
    {
        _bWaiting = false;
        _mask!.SetActive(true);
        _fShowTime = 0f;
        _placedFor = 0;
        Place();
        UpdateKnowButtons();
        UpdateAlpha();
    }

    /// <summary>The guide waits, without dimming the screen, for its focus to be shown.</summary>
    private void Wait()
    {
        _mask!.SetActive(false);
        _bWaiting = true;
    }

    /// <summary>
    /// A guide waiting shows when its focus is shown, a guide showing waits when its focus is no
    /// longer shown; either ends, its bit left clear, when the window of its focus closes.
    /// </summary>
    public void UpdateWaiting()
    {
        if ((_bWaiting || IsGuideShowing) && _focus is { } focus)
        {
            bool open = !focus.IsDestroyed && Layer(focus).ActiveInHierarchy;
            if (!open && (_bWindowSeen || focus.IsDestroyed))
            {
                _mask!.SetActive(false);
                _bWaiting = false;
                return;
            }

            _bWindowSeen |= open;
        }

        if (_bWaiting && IsFocusShown())
        {
            ShowFromStart();
        }
        else if (IsGuideShowing && !IsFocusShown())
        {
            Wait();
        }
    }

    /// <summary>
    /// True when the focus is shown as a tap would find it: active, laid out with an area whose
    /// centre is on the screen, and no control of another layer (a window, the dim mask, an
    /// overlay) drawn over that centre. The guide's own overlay does not count; nor does a guide
    /// without a focus, which has nothing to wait for.
    /// </summary>
    private bool IsFocusShown()
    {
        var focus = _focus;
        if (focus == null)
        {
            return true;
        }

        if (focus.IsDestroyed || !focus.ActiveInHierarchy || Runtime is not { } runtime)
        {
            return false;
        }

        var laidOut = runtime.Ui.Layout();
        int at = -1;
        for (int i = 0; i < laidOut.Count; i++)
        {
            if (laidOut[i].Node == focus)
            {
                at = i;
                break;
            }
        }

        if (at < 0)
        {
            return false;
        }

        var entry = laidOut[at];
        var centre = entry.Box.Center;
        if (entry.Box.Width <= 0f || entry.Box.Height <= 0f || !runtime.Ui.CanvasBox.Contains(centre) || (entry.Clip is { } clip && !clip.Contains(centre)))
        {
            return false;
        }

        var layer = Layer(focus);
        for (int i = laidOut.Count - 1; i > at; i--)
        {
            var over = laidOut[i];
            if (UiSystem.TakesPointerAt(over, centre) && !Under(over.Node, _mask!))
            {
                return Under(over.Node, focus) || Layer(over.Node) == layer;
            }
        }

        return true;
    }

    /// <summary>The node's layer: its ancestor (or itself) right under a canvas, such as a window.</summary>
    private static SceneNode Layer(SceneNode node)
    {
        while (node.Parent is { } parent && parent.GetComponent<UiCanvas>() == null)
        {
            node = parent;
        }

        return node;
    }

    private static bool Under(SceneNode node, SceneNode ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ends the guide showing: records its bit and performs the step it teaches.</summary>
    public void OnClickGuide()
    {
        if (!IsGuideShowing)
        {
            return;
        }

        _mask!.SetActive(false);
        _bWaiting = false;
        if (_bEXFlag)
        {
            OnClickGuideEX();
            return;
        }

        var data = DataManager.Instance;
        data?.SetLearnFlag(data.GetLearnFlag() | (uint)_uLearnFlagType);
        RunStep(_uLearnFlagType);

        // A step that asks the next guide before it opens that guide's window or page shows it now.
        UpdateWaiting();
    }

    /// <summary>Takes the guide of that flag down, when it is up, without recording its bit or doing its step.</summary>
    public void CancelGuide(eLearnFlagType flag)
    {
        if ((IsGuideShowing || _bWaiting) && !_bEXFlag && _uLearnFlagType == flag)
        {
            _mask!.SetActive(false);
            _bWaiting = false;
        }
    }

    /// <summary>The extra word's part of <see cref="OnClickGuide"/>.</summary>
    public void OnClickGuideEX()
    {
        _mask?.SetActive(false);
        var data = DataManager.Instance;
        data?.SetLearnFlagEX(data.GetLearnFlagEX() | (uint)_uLearnFlagEXType);
        switch (_uLearnFlagEXType)
        {
            case eLearnFlagEXType.eLearnAboutPetTrain:
                uiManager.Instance?.GetPetWnd()?.OnClickTrainSlot(0);
                break;
            case eLearnFlagEXType.eLearnAboutPetInfo:
                uiManager.Instance?.GetPetWnd()?.OnClickSelectPet(0);
                break;
        }
    }

    public int GetTextIDX() => BitIndex((uint)_uLearnFlagType);

    public int GetTextIDXEX() => BitIndex((uint)_uLearnFlagEXType);

    /// <summary>The position of the single set bit; 0 for a value that is not a single bit.</summary>
    public static int BitIndex(uint value) => value != 0 && (value & (value - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(value) : 0;

    protected override void OnFrame()
    {
        if (_bWaiting)
        {
            UpdateWaiting();
            return;
        }

        if (!IsGuideShowing || Runtime is not { } runtime)
        {
            return;
        }

        UpdateWaiting();
        if (!IsGuideShowing)
        {
            return;
        }

        _fShowTime += runtime.Times.UnscaledDeltaTime;
        Place();
        UpdateKnowButtons();
        UpdateAlpha();
    }

    /// <summary>The dim area fades in to its alpha over the first half second, the frame image with it.</summary>
    public void UpdateAlpha()
    {
        if (HoleMask() is { } hole)
        {
            hole.color = new Vector4(0f, 0f, 0f, DimAlpha * Math.Min(1f, _fShowTime / FadeSeconds));
        }

        if (_mask?.FindChild("FRAME")?.GetComponent<UiImage>() is { } frame)
        {
            frame.color = new Vector4(1f, 1f, 1f, Math.Min(1f, _fShowTime / FadeSeconds));
        }
    }

    private void UpdateKnowButtons()
    {
        bool locked = _fShowTime < KnowLockSeconds;
        string know = GameText(TextKnow, "知道了");
        foreach (var button in _arrKnowBtn)
        {
            button.interactable = !locked;
            if (button.Node.GetComponent<UiImage>() is { } image)
            {
                image.grey = locked;
            }

            if (button.Node.FindChild("txt")?.GetComponent<UiLabel>() is { } txt)
            {
                txt.color = locked ? KnowLockedColor : new Vector4(KnowColor, txt.color.W);
                txt.text = locked ? $"{know}({2 - (int)_fShowTime})" : know;
            }
        }
    }

    /// <summary>The step a tapped guide teaches, after its bit is set.</summary>
    private void RunStep(eLearnFlagType flag)
    {
        var ui = uiManager.Instance;
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        switch (flag)
        {
            case eLearnFlagType.eLearnEnterMap:
                ui?.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
                break;
            case eLearnFlagType.eLearnClickMove:
                MoveHero(hero, 0, -1);
                break;
            case eLearnFlagType.eLearnKnowMonsterArea:
                MoveHero(hero, -1, 1);
                break;
            case eLearnFlagType.eLearnEquipEquipment:
                ui?.GetNotify()?.OnClickEquip();
                break;
            case eLearnFlagType.eLearnMine:
                ui?.ShowDialog(eUIGameWndType.eDialogMineType);
                ui?.GetMineWnd()?.ShowLearnHelpAboutEmpolyWoker();
                break;
            case eLearnFlagType.eLearnMineEmpoly:
                ui?.GetMineWnd()?.ShowLearnHelpAboutAssignWoker();
                hero?.TopUpMoneyTo(MineWorkerCost());
                ui?.GetMineWnd()?.OnClickEmpolyWorker();
                break;
            case eLearnFlagType.eLearnMineAssignWorker:
                hero?.AssignMineWorker(0);
                ui?.GetMineWnd()?.UpdateUIInfo();
                break;
            case eLearnFlagType.eLearnRule:
                ui?.GetRuleWnd()?.ShowLearnHelpAboutRuleOnce();
                ui?.ShowDialog(eUIGameWndType.eDialogRuledType);
                break;
            case eLearnFlagType.eLearnRuleOnce:
                ui?.GetRuleWnd()?.ShowLearnHelpAboutOpenRuleSlot();
                ui?.GetRuleWnd()?.OnClickRuledFreeOrMoney();
                break;
            case eLearnFlagType.eLearnRuleOpenSlot:
                ui?.GetRuleWnd()?.ShowLearnHelpAboutOpenRuleInstall();
                if (hero != null)
                {
                    hero.TopUpMoneyTo((int)Math.Min(int.MaxValue, hero.GetRuled().GetOpenConstellationSlotNeedMoney(0)));
                }

                ui?.GetRuleWnd()?.ConstellationInstallOrOpen(0);
                break;
            case eLearnFlagType.eLearnRuleInstall:
                ui?.GetRuleWnd()?.ConstellationInstallOrOpen(0);
                break;
            case eLearnFlagType.eLearnArena:
                ui?.ShowDialog(eUIGameWndType.eDialogArenaType);
                break;
            case eLearnFlagType.eLearnAboutPveTower:
                ui?.ShowDialog(eUIGameWndType.eDialogTowerPve);
                break;
            case eLearnFlagType.eLearnAboutRunaway:
                app?.ResumeGame();
                DungeonScreen(ui)?.OnClickRunaway();
                break;
            case eLearnFlagType.eLearnStorage:
                ui?.GetStoragePackage()?.ShowLearnHelpAboutSell();
                ui?.ShowDialog(eUIGameWndType.eDialogStorePackageType);
                break;
            case eLearnFlagType.eLearnAboutExtendBackpackage:
                ui?.GetBackPackage()?.OnClickExtendSlot();
                break;
            case eLearnFlagType.eLearnFirstLevelUpgrade:
                if (ui?.GetPlayerInfoWnd() is { } sheet)
                {
                    sheet.ShowLearnHelpAboutAssignAttr();
                    ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
                    sheet.ShowPropertypage();
                    sheet.ShowLearnAssignEffect(true);
                }

                break;
            case eLearnFlagType.eLearnKnowClearBackpackage:
                DungeonScreen(ui)?.OnClickShowBackpackage();
                break;
            case eLearnFlagType.eLearnTipSkillPageBtnAfterAssignAttrPoint:
                ui?.GetPlayerInfoWnd()?.ShowSkillpage();
                ui?.GetPlayerInfoWnd()?.ShowLearnHelpAboutLearnSkill();
                break;
            case eLearnFlagType.eLearnAboutMonsterInfo:
                DungeonScreen(ui)?.HideLearnHelpAboutMonsterInfo();
                break;
            default:
                // Guides whose tap only ends them, and bits that never show a guide.
                break;
        }
    }

    private static uiGame? DungeonScreen(uiManager? ui) => ui?.GetWnd(eUIGameWndType.eUIGameType) as uiGame;

    private static int MineWorkerCost()
    {
        var costs = DataManager.Instance?.GetGameConfig()._arrMineworkerCostMoney;
        return costs is { Length: > 0 } ? costs[0] : 0;
    }

    private static void MoveHero(Player? hero, int dx, int dy)
    {
        if (hero == null || GameApplication.Instance?.GetGameMap() == null)
        {
            return;
        }

        var at = GameMap.GetBlockIndex(hero.GetPosition());
        hero.SetMoveTarget(GameMap.GetBlockPosition((int)at.X + dx, (int)at.Y + dy), true);
    }

    private UiHoleMask? HoleMask() => _mask?.GetComponent<UiHoleMask>();

    private UiButton? FocusButton() => _mask?.FindChild("Focus")?.GetComponent<UiButton>();

    private IEnumerable<UiLabel> Labels()
    {
        foreach (var label in new[] { _txtBtnDescTop, _txtBtnDescBottom, _txtKnowDescTop, _txtKnowDescBottom })
        {
            if (label != null)
            {
                yield return label;
            }
        }
    }

    private static string GameText(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }
}
