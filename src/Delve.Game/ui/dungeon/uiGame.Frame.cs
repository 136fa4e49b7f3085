using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The in-dungeon window's frame: showing and hiding it, the loading mask with its bar and tips,
/// the end of loading, the per-frame cadence and the switch between the map and fight stages.
/// </summary>
public partial class uiGame
{
    public const float TipsFirstDelay = 0.2f;
    public const float TipsRate = 5f;
    public const float HideMaskDelay = 0.5f;
    public const float PetBallShakeTime = 2f;
    public const float PetBallShakeAmplitude = 5f;
    public const float PetBallOpenDelay = 2.5f;
    public const float PetBallFinishDelay = 2f;

    /// <summary>The floor where a hero without a pet is shown the pet ball.</summary>
    public const uint PetBallFloor = 10;

    public uiGameMapStage? _uiGameMapStage;
    public uiGameFightStage? _uiGameFightStage;
    public SceneNode? _uiShortcutPanel;
    public SceneNode? _uiPVPPanel;
    public SceneNode? _uiLoadingMaskWnd;
    public UiImage? _uiLoadingBar;
    public UiLabel? _uiLoadingTips;
    public SceneNode? _btnReturnCity;
    public SceneNode? _btnRunaway;
    public SceneNode? _imgLowHP;
    public SceneNode? _tfNewPet;
    public SceneNode? _btnGiftBox;
    public SceneNode? _rtLearnMoveGuide;

    private FloatTween? _petBallShake;

    /// <summary>The run's panels a duel put away, each with whether it showed before.</summary>
    private readonly List<(SceneNode Node, bool Shown)> _duelHidden = new();

    public uiGameFightStage? GetFightStage() => _uiGameFightStage;

    public bool IsLoadingMaskShown => _uiLoadingMaskWnd?.ActiveSelf ?? false;

    public bool IsFightStageShown => _uiGameFightStage?.IsShown ?? false;

    public bool IsMapStageShown => _uiGameMapStage?.IsShow ?? false;

    public bool IsShortcutPanelShown => _uiShortcutPanel?.ActiveSelf ?? false;

    public bool IsPvpPanelShown => _uiPVPPanel?.ActiveSelf ?? false;

    public bool IsReturnCityShown => _btnReturnCity?.ActiveSelf ?? false;

    public bool IsRunawayShown => _btnRunaway?.ActiveSelf ?? false;

    protected override void OnCreated() => _uiLoadingMaskWnd?.SetActive(true);

    protected override void OnStart()
    {
        SetLoadingFill(0f);
        InvokeRepeating(nameof(ResetLoadingTips), TipsFirstDelay, TipsRate);
    }

    public override void Show()
    {
        base.Show();
        _cameraGame?.SetActive(true);
        _uiGameFightStage?.Hide();
        _uiGameMapStage?.Show();
        _btnReturnCity?.SetActive(true);
        _btnRunaway?.SetActive(false);
        _imgLowHP?.SetActive(false);
        ShowControlPad();
        ShowLoadingMask();
        UpdateUIInfo();
        UpdateShortcutUIInfo();
        HideMonsterInfo();
        _btnGiftBox?.Parent?.FindChild("effect")?.GetComponent<uiAlphaTween>()?.StartNow();
        ShowRunPanels();

        // Reward pops, made over every window, keep off the fighters' names and bars too.
        KeepPopsOffFighters();
    }

    public override void Hide()
    {
        base.Hide();
        _cameraGame?.SetActive(false);
        _uiGameMapStage?.Hide();
        _uiGameFightStage?.Hide();
    }

    /// <summary>Only while the window is up: the pad shows exactly when the pad is the chosen control.</summary>
    public void OnSettingChange()
    {
        if (Node.ActiveSelf)
        {
            ShowControlPad();
        }
    }

    // ----- loading mask -----

    public void ShowLoadingMask()
    {
        _uiLoadingMaskWnd?.SetActive(true);
        SetLoadingFill(0f);
    }

    public void ResetLoadingTips()
    {
        if (_uiLoadingTips != null && DataManager.Instance is { } data)
        {
            _uiLoadingTips.text = data.GetRandomTips(data.GetLanguageCode());
        }
    }

    /// <summary>The percentage a loading fill shows: fill × 100 to the nearest whole number (halves to even), then "%".</summary>
    public static string LoadingPercentText(float fill) =>
        Math.Round(fill * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    private void SetLoadingFill(float fill)
    {
        if (_uiLoadingBar == null)
        {
            return;
        }

        _uiLoadingBar.fillAmount = fill;
        if (_uiLoadingBar.Node.FindChild("Text")?.GetComponent<UiLabel>() is { } text)
        {
            text.text = LoadingPercentText(fill);
        }
    }

    private void ShowLoadingProgress(float fill)
    {
        _uiLoadingMaskWnd?.SetActive(true);
        SetLoadingFill(fill);
    }

    /// <summary>The mask follows a running load; a finished one hides it (a dungeon level after a moment, a duel at once).</summary>
    private void UpdateLoading()
    {
        var app = GameApplication.Instance;
        if (app == null)
        {
            return;
        }

        bool pending = IsInvoking(nameof(HideLoadingMaskWnd));
        bool masked = _uiLoadingMaskWnd?.ActiveInHierarchy == true;
        if (app.GetGamePvp() is { } pvp && pvp.Node.ActiveInHierarchy)
        {
            if (!pvp.IsLoadingFinish())
            {
                ShowLoadingProgress(pvp.GetLoadingPercent());
            }
            else if (masked && !pending)
            {
                HideLoadingMaskWnd();
                uiManager.Instance?.ShowMaskFadeOut();
            }

            return;
        }

        if (!app.IsLoadingFinish())
        {
            ShowLoadingProgress(app.GetLoadingPercent());
        }
        else if (masked && !pending)
        {
            Invoke(nameof(HideLoadingMaskWnd), HideMaskDelay);
            Invoke(nameof(TipCurrentGameMapLev), HideMaskDelay);
        }
    }

    public void TipCurrentGameMapLev() => GameApplication.Instance?.TipGameMapLevel();

    /// <summary>The mask goes; on the map a new hero is shown how to walk, or on the pet floor a hero without a pet the pet ball.</summary>
    public void HideLoadingMaskWnd()
    {
        SetLoadingFill(0f);
        _uiLoadingMaskWnd?.SetActive(false);
        CancelInvoke(nameof(HideLoadingMaskWnd));
        var app = GameApplication.Instance;
        if (app?.GetGameMap() == null)
        {
            return;
        }

        var data = DataManager.Instance;
        var hero = app.GetPlayer();
        if (data != null && !data.HasLearnFlag(eLearnFlagType.eLearnClickMove))
        {
            ShowClickMoveGuide(hero);
            return;
        }

        if (app.GetCurrentMapLevel() == PetBallFloor && hero != null && hero.GetPetAmount() == 0)
        {
            PlayPetBall();
        }
    }

    /// <summary>The guide marker goes over the block in front of the hero, and the walking guide points at it.</summary>
    private void ShowClickMoveGuide(Player? hero)
    {
        var at = GameMap.GetBlockIndex(hero?.GetPosition() ?? Vector3.Zero);
        PlaceLearnMoveGuide((int)at.X, (int)at.Y - 1);
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnClickMove, _rtLearnMoveGuide, bKnow: true, bTop: false);
    }

    private SceneNode? PetOpenEffect() => _uiGameMapStage?.Node.FindChild("PetOpenEffect");

    private void PlayPetBall()
    {
        if (PetOpenEffect() is not { } effect)
        {
            return;
        }

        effect.SetActive(true);
        effect.FindChild("Image (wating)")?.SetActive(true);
        effect.FindChild("Image (open)")?.SetActive(false);
        effect.FindChild("effect")?.SetActive(false);
        if (effect.FindChild("Image (wating)")?.GetComponent<UiRect>() is { } ball && Runtime is { } runtime)
        {
            var rest = ball.offset;
            _petBallShake?.Stop();
            _petBallShake = runtime.Tweens.Float(0f, 1f, PetBallShakeTime, Ease.Linear, false, v =>
            {
                ball.offset = rest + new Vector2(PetBallShakeAmplitude * MathF.Sin(v * 20f * MathF.PI) * (1f - v), 0f);
            }, () => ball.offset = rest, this);
        }

        Invoke(nameof(ShakePetBallFinish), PetBallOpenDelay);
    }

    public void ShakePetBallFinish()
    {
        if (PetOpenEffect() is { } effect)
        {
            effect.FindChild("Image (wating)")?.SetActive(false);
            effect.FindChild("Image (open)")?.SetActive(true);
            effect.FindChild("effect")?.SetActive(true);
        }

        Invoke(nameof(ShakePetBallAllFinish), PetBallFinishDelay);
    }

    public void ShakePetBallAllFinish() => PetOpenEffect()?.SetActive(false);

    // ----- per frame -----

    protected override void OnFrame()
    {
        if (Runtime is not { } runtime)
        {
            return;
        }

        int n = runtime.Times.FrameCount;
        if (n % 10 == 1)
        {
            UpdateUIInfo();
        }

        if (n % 3 == 1)
        {
            UpdateShortcutCoolTime();
            UpdateLoading();
        }

        UpdateMissionWndChange();
        AimControlPad();
        if (n % 30 == 0)
        {
            UpdateMissionInfo();
        }
    }

    // ----- stages -----

    public void OnEnterFightingScene(bool bPVP)
    {
        _uiGameMapStage?.Hide();
        _uiGameFightStage?.Show();
        _uiShortcutPanel?.SetActive(!bPVP);
        _uiPVPPanel?.SetActive(bPVP);
        _uiGameFightStage?.OnEnterFightingScene();
        _btnReturnCity?.SetActive(false);
        _btnRunaway?.SetActive(true);
        if (bPVP)
        {
            HideRunPanels();
        }

        var ui = uiManager.Instance;
        foreach (var dialog in DialogsClosedByFight)
        {
            ui?.HideDialog(dialog);
        }
    }

    /// <summary>A duel is no run: the task tracker, the floor and the offers go while it lasts.</summary>
    private void HideRunPanels()
    {
        if (_duelHidden.Count > 0)
        {
            return;
        }

        foreach (var node in new[] { _tfMission, _txtCurrentFloor?.Node, _btnGiftBox?.Parent, _tfVideo, _tfVideoUnlaw })
        {
            if (node != null)
            {
                _duelHidden.Add((node, node.ActiveSelf));
                node.SetActive(false);
            }
        }
    }

    /// <summary>The panels a duel put away stand again as they stood.</summary>
    private void ShowRunPanels()
    {
        foreach (var (node, shown) in _duelHidden)
        {
            node.SetActive(shown);
        }

        _duelHidden.Clear();
    }

    /// <summary>Back to the map stage; after a map fight a dead hero is offered revival once and the run is saved.</summary>
    public void OnLeavelFightingScene(bool bPVP)
    {
        _uiGameFightStage?.Hide();
        _uiGameMapStage?.Show();
        _uiGameFightStage?.OnLeavelFightingScene();
        _uiShortcutPanel?.SetActive(true);
        _uiPVPPanel?.SetActive(false);
        _btnReturnCity?.SetActive(true);
        _btnRunaway?.SetActive(false);
        ShowRunPanels();
        if (_tfNewPet is { ActiveSelf: true } newPet)
        {
            newPet.GetComponent<uiAlphaTween>()?.StartNow();
        }

        if (bPVP)
        {
            return;
        }

        // The relive prompt may already be up (the hero died in the fight): it is not opened twice.
        if (GameApplication.Instance?.GetPlayer() is { } hero && hero.GetHp() == 0)
        {
            hero.TestNeedRelive();
        }

        DataManager.Instance?.SaveUserData();
    }
}
