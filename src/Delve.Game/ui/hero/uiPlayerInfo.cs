using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The hero sheet (window 2): the turnable figure over the tabs of the role, property, skill and
/// wing pages and a leave tab. The figure is the hero itself over a run, a model built for the
/// sheet at home.
/// </summary>
public partial class uiPlayerInfo : uiGameWnd, IUiDragHandler
{
    public const string RolePage = "RolePage";
    public const string PropertyPage = "Property";
    public const string SkillPage = "SkillPage";
    public const string WingPage = "WingPage";
    public const string NewMarker = "new";
    public const string PreviewAnimation = "IDLENOWEAPON";
    public const string MapAnimation = "IDLEFIRE";

    /// <summary>The sheet's camera; its target holds the model at home.</summary>
    public TopDownCamera? _cameraPlayView;
    public SceneNode? _uiLight;

    /// <summary>The view that draws the figure.</summary>
    public UiView? _view;

    public UiToggle? _tabRole;
    public UiToggle? _tabProperty;
    public UiToggle? _tabSkill;
    public UiToggle? _tabWing;
    public UiToggle? _tabLeave;

    /// <summary>The hero's position and facing on the map while the sheet stands over a run.</summary>
    public Vector3 _vecMapPosition;
    public Vector3 _vecMapEulerAngle;

    public float rotSpeedScalar = 45f;
    public float currentSpeed;

    private readonly PreviewStage _stage = new();

    /// <summary>The camera's own target node while the camera follows the figure.</summary>
    private SceneNode? _stageTarget;

    public PreviewStage PreviewStage => _stage;

    protected override void OnCreated()
    {
        BindTab(_tabRole, OnSelectRoleTab);
        BindTab(_tabProperty, OnSelectPropertyTab);
        BindTab(_tabSkill, OnSelectSkillTab);
        BindTab(_tabWing, OnSelectWingTab);
        BindTab(_tabLeave, OnSelectLeaveTab);
        TabMarks.Bind(_tabRole, _tabProperty, _tabSkill, _tabWing);
        BindEquipmentSlots();
        BindConstellationSlots();
        BindStatButtons();
        _nLeaveSkillPoints = 0;
    }

    public override void Show()
    {
        base.Show();
        SetPreviewOn(true);
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        if (hero != null)
        {
            if (app!.IsInGame())
            {
                GameMap.GetMapNode()?.SetActive(false);
                hero.StopMove();
                hero.PlayAnim(PreviewAnimation);
                hero.ShowTorch(false);
                app.PasueGame(false);
                _vecMapPosition = hero.GetPosition();
                _vecMapEulerAngle = hero.GetEulerAngles();
                PlaceFigure(hero);
            }
            else if (_cameraPlayView?.target is { } target)
            {
                target.SetActive(true);
                hero.CreateModel(target);
                hero.PlayAnim(PreviewAnimation);
                hero.ShowWeaponBack(true);
                hero.ShowTorch(false);
                PlaceFigure(hero);
            }

            if (_cameraPlayView?.target is { } stageTarget)
            {
                _stage.Show(hero, stageTarget, _view);
                FrameFigure(hero);
            }
        }

        ClearAssignPoint();
        _tabRole?.SetIsOn(true);
        _tabProperty?.SetIsOn(false);
        _tabSkill?.SetIsOn(false);
        _tabWing?.SetIsOn(false);
        ShowPage(RolePage);
        ShowLearnAssignEffect(false);
        UpdateRoleWndInfo();
    }

    public override void Hide()
    {
        base.Hide();
        RestoreStageTarget();
        SetPreviewOn(false);
        currentSpeed = 0f;
        _stage.StopDrag();
        _wndInfo?.SetActive(false);
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        hero?.SetRotation(Vector3.Zero);
        _stage.Clear(_view);
        if (hero == null)
        {
            return;
        }

        if (app!.IsInGame())
        {
            GameMap.GetMapNode()?.SetActive(true);
            app.ResumeGame();
            hero.ShowTorch(true);
            hero.TransportTo(_vecMapPosition);
            hero.SetRotation(_vecMapEulerAngle);
            hero.PlayAnim(MapAnimation);
            hero.ShowWing();
        }
        else
        {
            _cameraPlayView?.target?.SetActive(false);
            hero.Destory();
        }
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        Spin(runtime.Times.FrameDeltaTime);
        if (runtime.Times.FrameCount % 10 == 0)
        {
            UpdateTabMarkers();
        }
    }

    protected override void OnAfterFrame() => _stage.Follow(_cameraPlayView, _view);

    public void OnBeginDrag(UiPointerEvent e) => _stage.BeginDrag(e.Delta.X);

    public void OnDrag(UiPointerEvent e) => _stage.Drag(e.Delta.X);

    public void OnEndDrag(UiPointerEvent e) => _stage.EndDrag(e.Delta.X);

    // ----- tabs -----

    public void OnSelectRoleTab(bool on)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        if (!on)
        {
            return;
        }

        CheckPendingPoints();
        ShowPage(RolePage);
        if (GameApplication.Instance?.GetPlayer() is { } hero)
        {
            PlaceFigure(hero);
            FrameFigure(hero);
            hero.ShowWing();
            hero.CalaculatePlayerAttr();
        }

        UpdateRoleWndInfo();
    }

    public void OnSelectPropertyTab(bool on)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        if (!on)
        {
            return;
        }

        ShowPage(PropertyPage);
        GameApplication.Instance?.GetPlayer()?.CalaculatePlayerAttr();
        UpdatePropertyWndInfo(false);
    }

    public void OnSelectSkillTab(bool on)
    {
        if (!on)
        {
            return;
        }

        CheckPendingPoints();
        ShowPage(SkillPage);
        UpdateSkillWndInfo();
    }

    public void OnSelectLeaveTab(bool on)
    {
        if (!on)
        {
            return;
        }

        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogPlayerInfoType);
        CheckPendingPoints();
        _tabLeave?.SetIsOn(false);
    }

    /// <summary>Staged points that are not committed raise the prompt that keeps or drops them.</summary>
    private void CheckPendingPoints()
    {
        if (PendingSum() == 0)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint, 0, string.Empty);
    }

    /// <summary>Shows the page of that name and hides the other pages the sheet holds.</summary>
    private void ShowPage(string page)
    {
        foreach (var name in new[] { RolePage, PropertyPage, SkillPage, WingPage })
        {
            Node?.FindChild(name)?.SetActive(name == page);
        }
    }

    /// <summary>The "new" marks: attribute points to assign, skill points to spend or too few active skills.</summary>
    private void UpdateTabMarkers()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        if (_tabProperty?.Node.FindChild(NewMarker) is { } mark)
        {
            bool wasHidden = !mark.ActiveSelf;
            mark.SetActive(hero._uLeaveAttrPoints != 0);
            if (wasHidden && mark.ActiveSelf)
            {
                mark.GetComponent<uiAlphaTween>()?.StartNow();
            }
        }

        uint active = hero.GetPlayerSkill().GetActiveSkillAmount();
        bool skill = hero._uLeaveSkillPoints != 0 || (active < hero.GetLevel() / 2 && active <= 4);
        _tabSkill?.Node.FindChild(NewMarker)?.SetActive(skill);
    }

    // ----- the figure -----

    /// <summary>The figure at the stage's origin with no turn: over a run the hero itself, at home its model under the target.</summary>
    private void PlaceFigure(Player hero)
    {
        if (GameApplication.Instance?.IsInGame() == true)
        {
            hero.SetPosition(Vector3.Zero);
            if (_cameraPlayView?.target is { } target)
            {
                target.Position = Vector3.Zero;
            }
        }
        else if (hero.GetModel() is { } model)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalEulerAngles = Vector3.Zero;
        }

        hero.SetRotation(Vector3.Zero);
    }

    /// <summary>The view follows the figure where it stands: its tile under it and the camera's pivot on it.</summary>
    private void FrameFigure(Player hero)
    {
        var figure = GameApplication.Instance?.IsInGame() == true ? hero.GetTransform() : hero.GetModel();
        if (figure == null || _stage.Figure == null)
        {
            return;
        }

        _stage.GroundAt(figure.Position);
        if (_cameraPlayView != null)
        {
            _stageTarget ??= _cameraPlayView.target;
            _cameraPlayView.target = figure;
        }
    }

    /// <summary>Gives the camera back its own target node, the one the model is built under.</summary>
    private void RestoreStageTarget()
    {
        if (_cameraPlayView != null && _stageTarget != null)
        {
            _cameraPlayView.target = _stageTarget;
        }
    }

    /// <summary>The drag of one frame turns the figure while the role page shows.</summary>
    private void Spin(float dt)
    {
        if (_tabRole?.isOn != true)
        {
            _stage.StopDrag();
            currentSpeed = 0f;
            return;
        }

        currentSpeed = _stage.Spin(dt, currentSpeed, rotSpeedScalar, GameApplication.Instance?.GetPlayer()?.GetTransform());
    }

    private void SetPreviewOn(bool on) => PreviewStage.SetCameraOn(_cameraPlayView, _uiLight, on);

    private static void BindTab(UiToggle? tab, Action<bool> handler) => tab?.AddListener(handler);

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
