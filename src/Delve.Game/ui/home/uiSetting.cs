using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The settings window (window 11): graphics quality and control mode, the music and sound switches,
/// the hero's card with the face picker, the backup upload and its code, the recovery from a code,
/// the referral code with its one-time gift, the game reset and the server's clock.
/// </summary>
public class uiSetting : uiGameWnd
{
    public const string SoundOffKey = "GameSoundOffFlag";
    public const string MusicOffKey = "GameMusicOffFlag";

    public const string CardNode = "context (1)";
    public const string BackupNode = "context(0)";
    public const string ReferralButton = "Button (ReferralCode)";
    public const string ReferralPanel = "ReferralCode";
    public const string RecoveryCodePanel = "RecoveryCode";
    public const string RecoveryPanel = "Recovery";
    public const string CodeNode = "code";
    public const string ServerTimeNode = "servertime";

    /// <summary>The server clock before any server time came.</summary>
    public const string NoServerTime = "\u2014";
    public const string ResetExitTimer = "RESETEXITGAME";

    /// <summary>Channel whose window offers the reset in place of the upload and the recovery.</summary>
    public const string ClearChannel = "CNCP";

    public const int FaceCount = 12;

    /// <summary>Least seconds between two uploads from this window, and between two recoveries.</summary>
    public const uint UploadSpacingSeconds = 600;
    public const uint RecoverySpacingSeconds = 86400;

    /// <summary>Heroes above this level may upload by hand.</summary>
    public const uint UploadLevelAbove = 9;

    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    /// <summary>A typed restore code without its "@".</summary>
    public const uint TextNotABackupCode = 991183;

    public UiToggle? _tabGraphicBest;
    public UiToggle? _tabGraphicLow;
    public UiToggle? _btnMusic;
    public UiToggle? _btnSound;
    public SceneNode? _tfFaceSetting;
    public UiToggle? _tabControlTouch;
    public UiToggle? _tabControlPad;

    /// <summary>The graphics choice: 0 best, 1 low; applied when the window closes.</summary>
    public uint _uFilterFlag;

    /// <summary>Server time of the last upload sent from this window in this run; 0 at start.</summary>
    public uint _uLastUploadTime;

    public bool MusicOn => _btnMusic?.isOn ?? true;

    public bool SoundOn => _btnSound?.isOn ?? true;

    /// <summary>Every switch of the window: each is its whole framed label, its check mark its "on" child.</summary>
    private UiToggle?[] Switches => new[] { _tabGraphicBest, _tabGraphicLow, _tabControlTouch, _tabControlPad, _btnMusic, _btnSound };

    protected override void OnCreated()
    {
        _tabGraphicBest?.AddListener(OnClickFilterGraphicBest);
        _tabGraphicLow?.AddListener(OnClickFilterGraphicLow);
        _tabControlTouch?.AddListener(OnClickFilterControlTouch);
        _tabControlPad?.AddListener(OnClickFilterControlPad);
        _btnMusic?.AddListener(_ => OnMusicSettingChange());
        _btnSound?.AddListener(_ => OnSoundSettingChange());
        TabMarks.Bind(Switches);
        for (int i = 0; i < FaceCount; i++)
        {
            int index = i;
            FaceButton(i)?.GetComponent<UiButton>()?.AddListener(() => OnClickChangeFace(index));
        }
    }

    public override void Show()
    {
        var app = GameApplication.Instance;
        _tabGraphicBest?.SetIsOn(false);
        _tabGraphicLow?.SetIsOn(false);
        base.Show();
        if (app != null)
        {
            bool pad = app.IsPadControlMove();
            _tabControlTouch?.SetIsOn(!pad);
            _tabControlPad?.SetIsOn(pad);
            (app.GetGraphicName() == GameApplication.DefaultGraphic ? _tabGraphicBest : _tabGraphicLow)?.SetIsOn(true);
        }

        var preferences = Runtime?.Preferences;
        if (preferences != null)
        {
            // Set quietly: opening the window stores nothing.
            if (preferences.HasKey(SoundOffKey) && _btnSound != null)
            {
                _btnSound.isOn = preferences.GetInt(SoundOffKey) == 0;
            }

            if (preferences.HasKey(MusicOffKey) && _btnMusic != null)
            {
                _btnMusic.isOn = preferences.GetInt(MusicOffKey) == 0;
            }
        }

        TabMarks.Show(Switches);

        Child(ReferralPanel)?.SetActive(false);
        Child(RecoveryCodePanel)?.SetActive(false);
        Child(RecoveryPanel)?.SetActive(false);
        UpdateUIInfo();
        PopIn();

        bool inRun = InRun();
        Child(BackupNode + "/Button (Upload)")?.SetActive(true);
        Child(BackupNode + "/Button (Recovery)")?.SetActive(true);
        Child(ReferralButton)?.SetActive(!inRun && ReferralOpen());
        bool clear = string.Equals(app?.GetDownloadChannelInfo(), ClearChannel, StringComparison.OrdinalIgnoreCase);
        Child(BackupNode + "/Button (Clear)")?.SetActive(clear);
        Child(BackupNode + "/Button (Upload)")?.SetActive(!clear && !inRun);
        Child(BackupNode + "/Button (Recovery)")?.SetActive(!clear && !inRun);
        ShowServerTime();
    }

    public override void Hide()
    {
        base.Hide();
        _tfFaceSetting?.SetActive(false);
        var app = GameApplication.Instance;
        if (app == null)
        {
            return;
        }

        app.SetGraphic(_uFilterFlag == 1 ? GameApplication.FastestGraphic : GameApplication.DefaultGraphic);
        uiManager.Instance?.GetGameWnd()?.OnSettingChange();
    }

    /// <summary>Shows the backup code the server gave for a manual upload.</summary>
    public void ShowRecoveryCode(string code)
    {
        Child(RecoveryCodePanel)?.SetActive(true);
        if (Child(RecoveryCodePanel + "/" + CodeNode)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = code;
        }
    }

    /// <summary>Redraws the hero's card, the face picker and the referral button.</summary>
    public void UpdateUIInfo()
    {
        var hero = Hero();
        if (hero == null)
        {
            return;
        }

        SetLabel(CardNode + "/Text (ID)", "ID:" + hero._idServer.ToString(CultureInfo.InvariantCulture) + "0" + hero._idPlayer.ToString(CultureInfo.InvariantCulture));
        SetLabel(CardNode + "/Text (Name)", hero.GetName());
        SetLabel(CardNode + "/Text (Level)", "LV." + hero.GetLevel().ToString(CultureInfo.InvariantCulture));
        SetLabel(CardNode + "/Button (Facebook)/Text (3)", SnsManager.Instance?.FB_IsLoggedIn() == true ? "Logout" : "Login");
        uint face = hero.GetFace();
        for (int i = 0; i < FaceCount; i++)
        {
            var button = FaceButton(i);
            button?.FindChild("select")?.SetActive(i == face);
            var picture = "icons/face_" + i.ToString(CultureInfo.InvariantCulture);
            if (button?.FindChild("Icon")?.GetComponent<UiImage>() is { } icon)
            {
                icon.sprite = picture;
            }

            if (i == face && Child(CardNode + "/facemask/face")?.GetComponent<UiImage>() is { } card)
            {
                card.sprite = picture;
            }
        }

        Child(ReferralButton)?.SetActive(!InRun() && ReferralOpen());
    }

    public void OnClickFilterGraphicBest(bool on) => ChooseGraphic(on, 0);

    public void OnClickFilterGraphicLow(bool on) => ChooseGraphic(on, 1);

    public void OnClickFilterControlTouch(bool on) => ChooseControl(on, GameApplication.ControlTouch);

    public void OnClickFilterControlPad(bool on) => ChooseControl(on, GameApplication.ControlPad);

    public void OnSoundSettingChange() => StoreSwitch(SoundOffKey, SoundOn);

    public void OnMusicSettingChange() => StoreSwitch(MusicOffKey, MusicOn);

    public void OnClickShowFaceSetting()
    {
        Click();
        _tfFaceSetting?.SetActive(!_tfFaceSetting.ActiveSelf);
    }

    public void OnClickCancelFaceSetting()
    {
        Click();
        _tfFaceSetting?.SetActive(false);
    }

    /// <summary>The hero's face becomes the picked one and is saved at once.</summary>
    public void OnClickChangeFace(int idx)
    {
        var hero = Hero();
        if (idx < 0 || idx >= FaceCount || hero == null)
        {
            return;
        }

        hero._uFace = (uint)idx;
        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
    }

    /// <summary>The manual backup upload: at most one per 600 s of server time, and only above level 9.</summary>
    public void OnClickUploadData()
    {
        var app = GameApplication.Instance;
        var hero = Hero();
        if (app == null || hero == null)
        {
            return;
        }

        uint now = app.GetServerTime();
        if (unchecked(now - _uLastUploadTime) <= UploadSpacingSeconds || now == 0)
        {
            Hint(1166, "备份过于频繁!");
        }
        else if (hero.GetLevel() > UploadLevelAbove)
        {
            app.GetNetwork().RequestUploadData(false);
            _uLastUploadTime = now;
        }
        else
        {
            Hint(1165, "10级以上玩家可手动备份!");
        }
    }

    public void OnClickShowRecoveryWnd() => Child(RecoveryPanel)?.SetActive(true);

    public void OnClickCloseRecoveryWnd() => Child(RecoveryPanel)?.SetActive(false);

    public void OnClickCloseCode() => Child(RecoveryCodePanel)?.SetActive(false);

    /// <summary>The recovery from the typed code: at most one per day of server time.</summary>
    public void OnClickRecoveryData()
    {
        var app = GameApplication.Instance;
        var hero = Hero();
        if (app == null || hero == null)
        {
            return;
        }

        uint now = app.GetServerTime();
        if (now == 0 || (ulong)hero._uLastRecoveryDataTime + RecoverySpacingSeconds >= now)
        {
            Hint(1166, "备份过于频繁!");
            return;
        }

        // A code without its "@" sends nothing: it is refused with a word and the panel stays to mend it.
        var code = InputText(RecoveryPanel);
        if (!code.Contains('@', StringComparison.Ordinal))
        {
            Hint(TextNotABackupCode, "这不是备份码：备份码里有 @。", Red);
            return;
        }

        app.GetNetwork().RequestRecoveryData(code, true);
        Child(RecoveryPanel)?.SetActive(false);
    }

    public void OnClickShowReferralCodeWnd()
    {
        var panel = Child(ReferralPanel);
        panel?.SetActive(!panel.ActiveSelf);
    }

    /// <summary>Sends the typed referral code, only outside a run and while no code was used.</summary>
    public void OnClickGetNewPlayerGift()
    {
        if (!ReferralOpen() || InRun())
        {
            return;
        }

        GameApplication.Instance?.GetNetwork().RequestReferralCode(InputText(ReferralPanel));
    }

    /// <summary>The server's answer to a referral code: the one-time gift, saved at once.</summary>
    public void OnGetNewPlayerGift(bool bSuccess)
    {
        var hero = Hero();
        var data = DataManager.Instance;
        if (!bSuccess || hero == null || data == null || !ReferralOpen())
        {
            return;
        }

        hero.SetRefCodeFlag(1);
        var config = data.GetGameConfig();
        for (int i = 0; i < CommonDefine._nReferralCodeExchangeMaxItem; i++)
        {
            if (config._arrReferralCodeExchangeMixID[i] != 0 && config._arrReferralCodeExchangeMixCnt[i] != 0)
            {
                uiManager.Instance?.GetReward(config._arrReferralCodeExchangeMixID[i], config._arrReferralCodeExchangeMixCnt[i], false);
            }
        }

        // Written now, so a quit before the next save neither loses the gift nor offers the code again.
        data.SaveUserData();
        Child(ReferralPanel)?.SetActive(false);
        UpdateUIInfo();
    }

    /// <summary>Forgets the device id, the tutorial and the save, and quits one second later.</summary>
    public void OnClickResetGame()
    {
        var runtime = Runtime;
        var data = DataManager.Instance;
        if (runtime == null || data == null)
        {
            return;
        }

        runtime.Preferences.DeleteKey(UserData.DeviceIdKey);
        Credentials.DeleteDeviceId();
        data.SetLearnFlag(0);
        data.SetLearnFlagEX(0);
        data.DeleteUserData();
        runtime.Preferences.Save();
        Invoke(ResetExitTimer, 1f);
    }

    public void RESETEXITGAME() => Runtime?.App.RequestQuit();

    public void OnClickLeave()
    {
        Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogSettingType);
    }

    protected override void OnFrame()
    {
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 0)
        {
            ShowServerTime();
        }
    }

    /// <summary>The server's clock in the game's zone; a dash while no server has told the time.</summary>
    private void ShowServerTime()
    {
        var app = GameApplication.Instance;
        if (app?.GetPlayer() != null)
        {
            uint now = app.GetServerTime();
            SetLabel(ServerTimeNode, now == 0 ? NoServerTime : uiManager.GetDateTime(unchecked(now + (uint)CommonDefine._nTimeZoneOffsetSecond)));
        }
    }

    private void ChooseGraphic(bool on, uint flag)
    {
        Click();
        if (on)
        {
            _uFilterFlag = flag;
        }
    }

    private void ChooseControl(bool on, string type)
    {
        Click();
        if (on)
        {
            GameApplication.Instance?.SetControlMoveType(type);
        }
    }

    private void StoreSwitch(string key, bool on)
    {
        var preferences = Runtime?.Preferences;
        if (preferences != null)
        {
            preferences.SetInt(key, on ? 0 : 1);
            preferences.Save();
        }

        GameApplication.Instance?.EffectSoundMusicCfg(MusicOn, SoundOn);
    }

    private void PopIn()
    {
        if (Runtime == null)
        {
            return;
        }

        Node.SetUniformScale(0.1f);
        Runtime.Tweens.ScaleTo(Node, new Vector3(1.1f), 0.2f, Ease.OutSine, this, nameof(Settle));
    }

    public void Settle() => Runtime?.Tweens.ScaleTo(Node, Vector3.One, 0.05f, Ease.OutSine);

    private static bool InRun() => GameApplication.Instance?.IsInGame() ?? false;

    private static bool ReferralOpen() => Hero()?.GetRefCodeFlag() == 0;

    private static Player? Hero() => DataManager.Instance?.GetUserData()?.GetPlayer();

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");

    private static void Hint(uint id, string def) => Hint(id, def, Green);

    private static void Hint(uint id, string def, Vector4 colour)
    {
        var data = DataManager.Instance;
        uiManager.Instance?.HintText(data?.GetGameText(id, data.GetLanguageCode(), def) ?? def, colour);
    }

    private string InputText(string panel) => Child(panel + "/" + CodeNode)?.GetComponent<UiInput>()?.text ?? string.Empty;

    private SceneNode? FaceButton(int i) => _tfFaceSetting?.Find("Content/Grid/Button (" + i.ToString(CultureInfo.InvariantCulture) + ")");

    private void SetLabel(string path, string text)
    {
        if (Child(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private SceneNode? Child(string path) => Node.Find(path);
}
