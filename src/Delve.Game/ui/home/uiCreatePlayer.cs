using System.Numerics;
using System.Text.RegularExpressions;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The start window (window 28): a new hero gets the create panel with a random name, an existing
/// one the start panel; creating and starting send the world login and wait for its outcome.
/// The hero stands in a small preview scene under <see cref="_tfScene"/>, drawn through the world
/// view <see cref="_view"/> and turned by dragging.
/// </summary>
public class uiCreatePlayer : uiGameWnd, IUiDragHandler
{
    public const string CreateRolePanel = "CreateRole";
    public const string LoginPanel = "Login";
    public const string StartGamePanel = "StartGame";
    public const string StartButton = "Button";
    public const string CreateButton = "Create";
    public const string NoticePanel = "CNCP";
    public const string LoadingNode = "loading";
    public const string NotifyNode = "Notify";

    /// <summary>Seconds the refused-name hint shows.</summary>
    public const float TipSeconds = 3f;

    /// <summary>Seconds the notice panel shows.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>The preview scene's template and the node in it the hero stands under.</summary>
    public const string PreviewScenePath = "prefabs/scene/createplayer";
    public const string PreviewTargetNode = "Target";

    /// <summary>The showcase a new hero wears in the preview: item id and equipment slot.</summary>
    public static readonly (uint Item, int Slot)[] ShowcaseEquipment =
    {
        (101013, 0), (102013, 1), (103013, 2), (104013, 3), (106013, 5), (111015, 9),
    };

    public const uint ShowcaseWingLevel = 11;
    public const uint ShowcaseWingStars = 1;
    public const uint ShowcaseWingView = 11;
    public const string PreviewAnimation = "IDLENOWEAPON";

    /// <summary>The tile the hero stands on in the preview.</summary>
    public const string PreviewGround = PreviewStage.Ground;

    public UiInput? _input;
    public SceneNode? _tfScene;
    public SceneNode? _tfDialogParentNode;
    public UiLabel? _txtTip;
    public float _fTipPassTime;
    public float rotSpeedScalar = 60f;
    public float currentSpeed;

    /// <summary>The preview camera; made in the preview scene when the window opens.</summary>
    public TopDownCamera? _cameraPlayView;

    /// <summary>The preview hero; null when none is built.</summary>
    public PvpPlayer? _viewplayer;

    /// <summary>The preview scene's instance; null when none.</summary>
    public SceneNode? _objScene;

    /// <summary>The view over the preview box that draws <see cref="PreviewWorld"/>.</summary>
    public UiView? _view;

    /// <summary>How the preview camera sees the hero: field of view, height and depth, and the height it looks at.</summary>
    public float previewFieldOfView = 30f;
    public float previewHeight = 1f;
    public float previewDepth = 2.8f;
    public float previewLookHeight = 0.45f;

    private readonly PreviewStage _stage = new();

    /// <summary>The preview world: the hero as its one actor, seen through the preview camera.</summary>
    public WorldView PreviewWorld => _stage.World;

    public override void Show()
    {
        base.Show();
        DestoryModel();
        _tfDialogParentNode ??= uiManager.Instance?.Node;
        BuildScene();
        _tfScene?.SetActive(true);
        foreach (var panel in new[] { CreateRolePanel, LoginPanel, StartGamePanel, NoticePanel })
        {
            Child(panel)?.SetActive(false);
        }

        // Shown again after a start (the recovery reply does this) it must offer its buttons again.
        Child(StartGamePanel + "/" + StartButton)?.SetActive(true);
        Child(CreateRolePanel + "/" + CreateButton)?.SetActive(true);
        Child(LoadingNode)?.SetActive(false);

        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        _viewplayer = new PvpPlayer();
        if (hero == null || hero.IsNewPlayer())
        {
            DressShowcase(_viewplayer);
            Child(CreateRolePanel)?.SetActive(true);
            if (Runtime != null)
            {
                Runtime.App.TargetFrameRate = 60;
            }
        }
        else
        {
            if (!_viewplayer.Create(hero.PackToJsonData(false)))
            {
                Runtime?.Log.Warning("uiCreatePlayer: the saved hero's record does not read; the preview shows what did.");
            }

            Child(StartGamePanel)?.SetActive(true);
            if (DataManager.Instance?.GetLanguageCode() == 0)
            {
                ShowCNCP();
            }
        }

        BuildModel(_viewplayer);
        _tfDialogParentNode?.FindChild(NotifyNode)?.SetActive(false);
        AudioManager.Instance.Play(_eAudioLayer.AudioBackground, "home");
        OnClickRandomPlayerName();
    }

    public override void Hide()
    {
        base.Hide();
        DestoryModel();
        _tfScene?.SetActive(false);
        _tfDialogParentNode?.FindChild(NotifyNode)?.SetActive(true);
    }

    /// <summary>Shows the text on the hint line in the colour and restarts its fade.</summary>
    public void ShowTip(string txt, Vector4 color)
    {
        if (_txtTip == null)
        {
            return;
        }

        _fTipPassTime = 0f;
        _txtTip.Node.SetActive(true);
        _txtTip.text = txt;
        _txtTip.color = color with { W = 0f };
        _txtTip.outlineColor = _txtTip.outlineColor with { W = 0f };
    }

    /// <summary>Destroys the preview hero and the preview scene (with its camera) and empties the preview world.</summary>
    public void DestoryModel()
    {
        _viewplayer?.Destory();
        _viewplayer = null;
        if (_objScene != null && !_objScene.IsDestroyed)
        {
            if (Runtime != null)
            {
                Runtime.Destroy(_objScene);
            }
            else
            {
                _objScene.SetParent(null);
            }
        }

        _objScene = null;
        _cameraPlayView = null;
        _stage.Clear(_view);
        currentSpeed = 0f;
        _stage.StopDrag();
    }

    /// <summary>A new hero's preview: an empty record wearing the showcase wings and equipment.</summary>
    public static void DressShowcase(PvpPlayer preview)
    {
        preview.Create(string.Empty);
        preview.SetWingLevel(ShowcaseWingLevel);
        preview.SetWingStars(ShowcaseWingStars);
        preview._idWingView = ShowcaseWingView;
        foreach (var (item, slot) in ShowcaseEquipment)
        {
            preview.GetEquipPackage().CreateNewItem(item, slot);
        }
    }

    public void OnBeginDrag(UiPointerEvent e) => _stage.BeginDrag(e.Delta.X);

    public void OnDrag(UiPointerEvent e) => _stage.Drag(e.Delta.X);

    public void OnEndDrag(UiPointerEvent e) => _stage.EndDrag(e.Delta.X);

    public void ShowCNCP()
    {
        Child(NoticePanel)?.SetActive(true);
        Invoke(nameof(HideCNCP), NoticeSeconds);
    }

    public void HideCNCP() => Child(NoticePanel)?.SetActive(false);

    /// <summary>Fills the name field with a random name in the current language.</summary>
    public void OnClickRandomPlayerName()
    {
        var data = DataManager.Instance;
        var app = GameApplication.Instance;
        if (data == null || app == null)
        {
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var random = app.GetRandom();
        string name = data.GetLanguageCode() is 1 or 3
            ? data.GetGameText(RandomNames.SingleFirst + (uint)random.Range(0, RandomNames.SingleCount), 0, string.Empty)
            : data.GetGameText(RandomNames.FamilyFirst + (uint)random.Range(0, RandomNames.FamilyCount), 0, string.Empty)
              + data.GetGameText(RandomNames.GivenFirst + (uint)random.Range(0, RandomNames.GivenCount), 0, string.Empty);
        _input?.SetText(name);
    }

    /// <summary>Creates the hero with the typed name when the name rules accept it, then starts.</summary>
    public void OnClickCreatePlayer()
    {
        var name = _input?.text ?? string.Empty;
        var data = DataManager.Instance;
        if (!IsNameAccepted(name, data))
        {
            var refused = data?.GetGameText(991002, 0, "名字存在不可用字符!") ?? "名字存在不可用字符!";
            ShowTip(refused, new Vector4(1f, 0f, 0f, 1f));
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        data?.GetUserData()?.GetPlayer().SetName(name);
        data?.SaveUserData();

        // The busy indicator takes the create button's place, as it takes the start button's.
        Child(CreateRolePanel + "/" + CreateButton)?.SetActive(false);
        OnClickStartGame();
    }

    /// <summary>Hides the start button, shows the busy indicator and sends the world login.</summary>
    public void OnClickStartGame()
    {
        Child(StartGamePanel + "/" + StartButton)?.SetActive(false);
        Child(LoadingNode)?.SetActive(true);
        GameApplication.Instance?.GetNetwork().RequestWorldLogin();
    }

    /// <summary>The account's e-mail pattern.</summary>
    public static readonly Regex AccountPattern = new(
        @"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$",
        RegexOptions.CultureInvariant,
        TimeSpan.FromSeconds(1));

    /// <summary>Passwords must be longer than this.</summary>
    public const int PasswordLengthAbove = 5;

    /// <summary>
    /// The account login: an e-mail address and a password of more than 5 characters ask the server
    /// for the account's hero. The account id ("address-password") is kept in the protected store for
    /// that request alone; the device id stays the device's.
    /// </summary>
    public void OnClickLogin()
    {
        var account = Child(LoginPanel + "/account")?.GetComponent<UiInput>()?.text ?? string.Empty;
        var password = Child(LoginPanel + "/password")?.GetComponent<UiInput>()?.text ?? string.Empty;
        if (!IsAccountAccepted(account, password))
        {
            var data = DataManager.Instance;
            ShowTip(data?.GetGameText(991003, data.GetLanguageCode(), "账号或密码出错!") ?? "账号或密码出错!", new Vector4(1f, 0f, 0f, 1f));
            return;
        }

        GameApplication.Instance?.GetNetwork().RequestAccountRecovery(account + "-" + password);
    }

    public void OnClickShowLogin() => Child(LoginPanel)?.SetActive(true);

    public void OnClickCloseLogin() => Child(LoginPanel)?.SetActive(false);

    public static bool IsAccountAccepted(string account, string password)
    {
        try
        {
            return AccountPattern.IsMatch(account) && password.Length > PasswordLengthAbove;
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// The name rules, in order: not empty, no three spaces in a row, not one or two spaces alone,
    /// no double quote, and no forbidden fragment anywhere in it.
    /// </summary>
    public static bool IsNameAccepted(string name, DataManager? data) =>
        name.Length > 0
        && !name.Contains("   ", StringComparison.Ordinal)
        && name is not (" " or "  ")
        && !name.Contains('"', StringComparison.Ordinal)
        && !(data?.CheckBadName(name) ?? false);

    protected override void OnFrame()
    {
        float dt = Runtime?.Times.FrameDeltaTime ?? 0f;
        Spin(dt);
        FadeTip(dt);
    }

    protected override void OnAfterFrame() => _stage.Follow(_cameraPlayView, _view);

    /// <summary>The drag of one frame turns the preview's model.</summary>
    private void Spin(float dt) => currentSpeed = _stage.Spin(dt, currentSpeed, rotSpeedScalar, _viewplayer?.GetModel());

    /// <summary>The preview scene under <see cref="_tfScene"/> with the preview camera on its target.</summary>
    private void BuildScene()
    {
        var runtime = Runtime;
        var template = GameApplication.Load<NodeTemplate>(PreviewScenePath);
        if (runtime == null || template == null)
        {
            return;
        }

        _objScene = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (_tfScene != null)
        {
            _objScene.SetParent(_tfScene, keepWorld: true);
        }

        _objScene.LocalPosition = Vector3.Zero;
        var target = _objScene.Find(PreviewTargetNode) ?? _objScene;
        _cameraPlayView = TopDownCamera.CreatePreview(_objScene, target, _view?.Node, previewFieldOfView, previewHeight, previewDepth);
        _cameraPlayView.yTargetOffset = previewLookHeight;
    }

    /// <summary>The preview's model under the camera's target, idle with the weapon on its back, facing the camera, as the world's actor.</summary>
    private void BuildModel(PvpPlayer preview)
    {
        if (_cameraPlayView?.target is not { } target)
        {
            return;
        }

        preview.CreateModel(target);
        preview.PlayAnim(PreviewAnimation);
        preview.ShowWeaponBack(true);
        preview.ShowTorch(false);
        if (preview.GetModel() is not { } model)
        {
            return;
        }

        model.LocalPosition = Vector3.Zero;
        model.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        _stage.Show(preview, target, _view);
    }

    private void FadeTip(float dt)
    {
        if (_txtTip == null || !_txtTip.Node.ActiveSelf)
        {
            return;
        }

        _fTipPassTime += dt;
        float t = _fTipPassTime;
        float alpha = t < 0.25f ? 4f * t : t <= 2f ? 1f : 3f - t;
        if (t >= TipSeconds)
        {
            _txtTip.Node.SetActive(false);
            alpha = 1f;
        }

        _txtTip.color = _txtTip.color with { W = alpha };
        _txtTip.outlineColor = _txtTip.outlineColor with { W = alpha };
    }

    private SceneNode? Child(string path) => Node.Find(path);
}
