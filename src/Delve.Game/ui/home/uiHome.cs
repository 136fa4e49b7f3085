using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The home window (window 0): the town hub over the town, with the hero's read-outs, the menu
/// buttons and their red dots, the talk bubble, the home pet and the loading mask of the start.
/// The town itself lies under <see cref="_home3D"/>; its carousel (<see cref="_homeBuild"/>) turns it.
/// </summary>
public partial class uiHome : uiGameWnd
{
    public const string LoadingWindowName = "Window(Loading)";
    public const string LoadingTipsName = "Loading Tips Text";
    public const string VersionName = "Version";
    public const string TownCentreName = "center";
    public const string HomePetName = "Pet(Home)";
    public const string RedDotName = "new";

    /// <summary>Seconds before the first loading tip and between two of them.</summary>
    public const float TipsFirstSeconds = 0.2f;
    public const float TipsRepeatSeconds = 5f;

    /// <summary>Seconds after the hero exists before the loading mask goes.</summary>
    public const float HideMaskSeconds = 0.5f;

    /// <summary>Seconds after a covering dialog opens before the town centre hides.</summary>
    public const float HideCentreSeconds = 0.5f;

    /// <summary>Seconds the talk bubble stays.</summary>
    public const float TalkingStaySeconds = 10f;

    /// <summary>Seconds over which the defeat panel fades in.</summary>
    public const float LossFadeSeconds = 1f;

    public float _fElapseTime;
    public SceneNode? _imgLosse;
    public UiLabel? _txtLossStory;
    public SceneNode? _cameraHome;
    public SceneNode? _uiLoadingMaskWnd;
    public UiImage? _uiLoadingBar;
    public UiLabel? _uiLoadingTips;
    public UiLabel? _txtMoney;
    public UiLabel? _txtIron;
    public UiLabel? _txtTong;
    public UiLabel? _txtSilver;
    public UiLabel? _txtGem;
    public UiLabel? _txtLevel;
    public UiLabel? _txtEnergy;
    public UiLabel? _txtEnergyTime;
    public UiLabel? _txtFightValue;
    public SceneNode? _imgDoubleEXP;
    public SceneNode? _home3D;
    public homeBuild? _homeBuild;
    public UiImage? _head;
    public uiCoinEffect? _uiCoinEffect;
    public SceneNode? _btnMission;
    public SceneNode? _btnArchievement;
    public SceneNode? _btnFriend;
    public SceneNode? _btnFriendList;
    public SceneNode? _btnRank;
    public SceneNode? _btnSetting;
    public SceneNode? _imgHeadTip;
    public SceneNode? _btnPetOK;
    public SceneNode? _btnPetWaiting;
    public SceneNode? _btnVIP;
    public SceneNode? _btnGiftBox;
    public SceneNode? _btnNotify;
    public SceneNode? _btnRewardVideo;
    public SceneNode? _btnScreenshot;
    public SceneNode? _btnPveTower;
    public SceneNode? _btnLoginReward;
    public SceneNode? _tfTalking;
    public float _fTalkingStayTime;
    public SceneNode? _objPetModel;
    public bool _bFriendNew;
    public bool _bRankNew = true;
    public uint _uClickSendPlayerAllDataCnt;
    public uint uLastRecommendId = uint.MaxValue;
    public int nLastFACE = -1;

    private bool _bCreated;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>: open from the start, the window has started nothing to stop.</summary>
    private bool _bShown;

    /// <summary>True while the loading mask is up.</summary>
    public bool IsLoadingMaskShown => _uiLoadingMaskWnd?.ActiveSelf ?? false;

    protected override void OnStart()
    {
        if (_bCreated)
        {
            return;
        }

        _bCreated = true;
        _uiLoadingMaskWnd?.SetActive(true);
        _fElapseTime = 0f;
        if (_uiLoadingBar != null)
        {
            _uiLoadingBar.fillAmount = 0f;
        }

        _objPetModel = null;
        InvokeRepeating(nameof(ResetLoadingTips), TipsFirstSeconds, TipsRepeatSeconds);
        if (LoadingWindow()?.FindChild(VersionName)?.GetComponent<UiLabel>() is { } version)
        {
            version.text = CommonDefine.VersionText;
        }

        LoadingWindow()?.FindChild(LoadingTipsName)?.SetActive(false);
    }

    /// <summary>
    /// A random loading tip. When there is none the label is left as it is: the repeat tries
    /// again in five seconds rather than at once, which would run every frame for ever.
    /// </summary>
    public void ResetLoadingTips()
    {
        var data = DataManager.Instance;
        if (data == null || _uiLoadingTips == null)
        {
            return;
        }

        var tip = data.GetRandomTips(data.GetLanguageCode());
        if (tip.Length > 0)
        {
            _uiLoadingTips.text = tip;
        }
    }

    public void HideLoadingMaskWnd()
    {
        _uiLoadingMaskWnd?.SetActive(false);
        CancelInvoke(nameof(HideLoadingMaskWnd));
    }

    public override void Show()
    {
        base.Show();
        _bShown = true;
        _fElapseTime = 0f;
        _cameraHome?.SetActive(true);
        _home3D?.SetActive(true);
        AudioManager.Instance.Play(_eAudioLayer.AudioBackground, "home");
        ShowEnterMapGuide();
        RestartRepeating(nameof(ShakeGiftBox), ShakeFirstSeconds, GiftBoxShakeEvery);
        if (!(DataManager.Instance?.HasLearnFlagEX(eLearnFlagEXType.eLearnAboutPetBtnClick) ?? true))
        {
            RestartRepeating(nameof(ShakePetBtn), ShakeFirstSeconds, PetShakeEvery);
        }

        LoadingWindow()?.FindChild(LoadingTipsName)?.SetActive(true);
    }

    public override void Hide()
    {
        bool wasShown = _bShown;
        _bShown = false;
        base.Hide();
        if (!wasShown)
        {
            return;
        }

        _cameraHome?.SetActive(false);
        _home3D?.SetActive(false);
        CancelInvoke(nameof(ShakeGiftBox));
        CancelInvoke(nameof(ShakePetBtn));
        AudioManager.Instance.Stop(_eAudioLayer.AudioBackground);
    }

    /// <summary>Shows the defeat panel fully clear; it fades in during the first second after the next opening.</summary>
    public void ShowLossTip()
    {
        _imgLosse?.SetActive(true);
        SetLossAlpha(0f);
    }

    public void OnClickHideLossTip() => _imgLosse?.SetActive(false);

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        int frame = runtime.Times.FrameCount;
        float dt = runtime.Times.FrameDeltaTime;
        var hero = GameApplication.Instance?.GetPlayer();
        if (frame % 10 == 1)
        {
            if (hero != null && IsLoadingMaskShown && !IsInvoking(nameof(HideLoadingMaskWnd)))
            {
                Invoke(nameof(HideLoadingMaskWnd), HideMaskSeconds);
                _homeBuild?.OnTweenFinished();
            }

            UpdateUIInfo();
        }

        if (frame % 30 == 1 && hero != null)
        {
            UpdateNewFlag();
        }

        UpdateLoadingBar();
        if (_tfTalking is { ActiveSelf: true })
        {
            _fTalkingStayTime += dt;
            if (_fTalkingStayTime >= TalkingStaySeconds)
            {
                HideTalking();
            }
        }

        _fElapseTime += dt;
        if (_imgLosse is { ActiveSelf: true } && _fElapseTime < LossFadeSeconds)
        {
            SetLossAlpha(_fElapseTime);
        }
    }

    private void UpdateLoadingBar()
    {
        float percent = GameApplication.Instance?.GetLoadingPercent() ?? 0f;
        if (!IsLoadingMaskShown || _uiLoadingBar == null || percent <= 0f)
        {
            return;
        }

        _uiLoadingBar.fillAmount = percent;
        if (_uiLoadingBar.Node.FindChild("Text")?.GetComponent<UiLabel>() is { } label)
        {
            label.text = Math.Round(percent * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private void SetLossAlpha(float alpha)
    {
        if (_txtLossStory == null || _imgLosse == null)
        {
            return;
        }

        _txtLossStory.color = _txtLossStory.color with { W = alpha };
        var color = _txtLossStory.color;
        if (_imgLosse.FindChild("img")?.GetComponent<UiImage>() is { } img)
        {
            img.color = color;
        }

        foreach (var name in new[] { "Text", "tip" })
        {
            if (_imgLosse.FindChild(name)?.GetComponent<UiLabel>() is { } label)
            {
                label.color = color;
            }
        }
    }

    private SceneNode? LoadingWindow() => _uiLoadingMaskWnd?.Name == LoadingWindowName ? _uiLoadingMaskWnd : Node.FindDeep(LoadingWindowName);

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
}
