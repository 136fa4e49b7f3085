using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The start window (window 28): a new hero gets the create panel with a random name, an existing
/// one the start panel; creating and starting send the world login and wait for its outcome.
/// The hero preview is a placeholder figure under <see cref="_tfScene"/>.
/// </summary>
public class uiCreatePlayer : uiGameWnd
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

    public UiInput? _input;
    public SceneNode? _tfScene;
    public SceneNode? _tfDialogParentNode;
    public UiLabel? _txtTip;
    public float _fTipPassTime;
    public float rotSpeedScalar = 60f;
    public float currentSpeed;

    public override void Show()
    {
        base.Show();
        _tfDialogParentNode ??= uiManager.Instance?.Node;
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
        if (hero == null || hero.IsNewPlayer())
        {
            Child(CreateRolePanel)?.SetActive(true);
            if (Runtime != null)
            {
                Runtime.App.TargetFrameRate = 60;
            }
        }
        else
        {
            Child(StartGamePanel)?.SetActive(true);
            if (DataManager.Instance?.GetLanguageCode() == 0)
            {
                ShowCNCP();
            }
        }

        _tfDialogParentNode?.FindChild(NotifyNode)?.SetActive(false);
        AudioManager.Instance.Play(_eAudioLayer.AudioBackground, "home");
        OnClickRandomPlayerName();
    }

    public override void Hide()
    {
        base.Hide();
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
        if (_txtTip == null || !_txtTip.Node.ActiveSelf)
        {
            return;
        }

        _fTipPassTime += Runtime?.Times.FrameDeltaTime ?? 0f;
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
