using System.Collections;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The application object: the hub component on the first scene node. It fetches the asset
/// archive, installs the data manager, runs the step-wise loaders, drives the fixed-step updates
/// and the heartbeat, and keeps server time and the shared random source.
/// </summary>
public partial class GameApplication : NodeComponent
{
    /// <summary>Name of the asset archive next to the built-in resources.</summary>
    public const string ArchiveName = "webundle";

    /// <summary>Number of configuration loading steps.</summary>
    public const int ConfigLoadingSteps = 23;

    /// <summary>Number of map loading steps.</summary>
    public const int MapLoadingSteps = 5;

    /// <summary>The fixed steps of every frame whose number modulo this is 1 run the clock-driven events.</summary>
    public const int TimeEventFrameInterval = 30;

    public const float HideNetworkLoadingDelay = 1f;
    public const float BadboyQuitDelay = 5f;

    /// <summary>The verdict code that wipes the account.</summary>
    public const uint BadCodeClear = uint.MaxValue;

    private GameContext _context = null!;

    private bool _bGameStatus;
    private bool _bPauseGame;
    private bool _loadingFinish;
    private bool _loadingCfgFinish;
    private int _loadingStep;
    private Player? _player;
    private GamePvp? _gamePVP;
    private Network _network = null!;
    private ArchiveRequest? _wBundleAsset;
    private RandomSource _random = null!;
    private uint _uServerTime;
    private float _fPassTimeFromLastRespone;
    private float _fPingIntervalSeconds;
    private float _fPingLeaveTime;
    private uint _uCurrentMapLevel = 1;
    private bool _LoadAssetBundlesSuccess;
    private string _GraphicName = string.Empty;
    private string _ControlMoveType = string.Empty;
    private readonly List<(double Due, string Sound)> _delaySounds = new();
    private string _tempContatctInfo = string.Empty;
    private string _strGM = string.Empty;
    private uint _BadCode;

    /// <summary>The application object of the game in force; null until it has started.</summary>
    public static GameApplication? Instance => GameContext.Current?.Application;

    public bool IsInGame() => _bGameStatus;

    public bool IsGamePause() => _bPauseGame;

    public RandomSource GetRandom() => _random;

    public Network GetNetwork() => _network;

    /// <summary>The duel controller of the scene, or null.</summary>
    public GamePvp? GetGamePvp() => _gamePVP;

    internal void SetGamePvp(GamePvp? pvp) => _gamePVP = pvp;

    /// <summary>The follow camera on the camera object of the in-dungeon window, or null.</summary>
    public TopDownCamera? GetGameCamera() =>
        uiManager.Instance?.GetGameWnd()?._cameraGame?.GetComponent<TopDownCamera>();

    /// <summary>The hero, taken from the user data at login; null before.</summary>
    public Player? GetPlayer() => _player;

    public uint GetCurrentMapLevel() => _uCurrentMapLevel;

    public bool IsLoadingFinish() => _loadingFinish;

    /// <summary>True once the configuration tables are loaded and the start window was shown.</summary>
    public bool IsLoadingCfgFinish() => _loadingCfgFinish;

    /// <summary>True once the asset-archive request has ended, with or without an archive.</summary>
    public bool IsLoadAssetBundlesFinish() => _LoadAssetBundlesSuccess;

    public uint GetServerLastTime() => _uServerTime;

    public float GetServerLastTimePass() => _fPassTimeFromLastRespone;

    public string GetGM() => _strGM;

    public void SetGM(string str) => _strGM = str;

    /// <summary>The friend screens stay hidden.</summary>
    public bool IsHideFriendSystem() => true;

    // ----- creation and start -----

    protected override void OnCreated()
    {
        var runtime = Runtime!;
        _context = GameContext.Require(nameof(GameApplication));
        _random = new RandomSource(runtime.LocalClock.Now.Millisecond);
        _network = new Network(runtime.Log);
        StartRoutine(LoadAssetBundles(ArchiveAddress(runtime)));
    }

    /// <summary>The address of the asset archive: "webundle" beside the built-in resources.</summary>
    public static string ArchiveAddress(PlatformRuntime runtime)
    {
        var content = runtime.ContentFolder;
        var root = content == null
            ? AppContext.BaseDirectory
            : Path.GetDirectoryName(Path.GetFullPath(content).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)) ?? AppContext.BaseDirectory;
        return "file://" + Path.Combine(root, ArchiveName);
    }

    private IEnumerator LoadAssetBundles(string fp)
    {
        var request = Runtime!.Assets.RequestArchive(fp);
        _wBundleAsset = request;
        yield return Wait.Until(() => request.IsDone);
        while (true)
        {
            yield return Wait.EndOfFrame();
            if (request.IsDone)
            {
                break;
            }

            yield return null;
        }

        _LoadAssetBundlesSuccess = true;
    }

    protected override void OnStart()
    {
        var runtime = Runtime!;
        var context = _context;
        context.Application = this;
        _loadingFinish = false;
        _loadingStep = 0;
        _player = null;
        SetGraphic(GetGraphicName());
        context.AssetLoader = Load<TextAsset>;
        context.SwitchFontToArial = () => uiManager.Instance?.ChangeFontToArial();
        context.ApplySoundSwitches = EffectSoundMusicCfg;
        context.RequestRecoveryData = _network.RequestRecoveryData;
        context.LiveMapRecord = PackLiveMapRecord;
        DataManager.SetInstance(DataManager.LoadCacheData(runtime.Data) ?? new DataManager());
        runtime.App.NeverSleep = true;
    }

    protected override void OnDestroyed()
    {
        var context = _context;
        if (context?.Application != this)
        {
            return;
        }

        context.Application = null;
        context.Data = null;
        context.AssetLoader = context.BuiltInText;
        context.SwitchFontToArial = null;
        context.ApplySoundSwitches = null;
        context.RequestRecoveryData = null;
        context.LiveMapRecord = static () => null;
    }

    // ----- per frame -----

    protected override void OnFrame()
    {
        _network.Update();
        if (DataManager.Instance == null)
        {
            return;
        }

        if (_LoadAssetBundlesSuccess)
        {
            CheckLoadingResources();
        }
    }

    /// <summary>Advances the active loader by one step.</summary>
    public void CheckLoadingResources()
    {
        if (_loadingFinish)
        {
            return;
        }

        if (!_loadingCfgFinish)
        {
            switch (_loadingStep)
            {
                case 0:
                    var data = DataManager.Instance;
                    if (data != null)
                    {
                        data.UpdateLoading();
                        if (data.IsLoadingFinish())
                        {
                            _loadingStep = 1;
                        }
                    }

                    break;
                case 1:
                    _loadingStep = 2;
                    _loadingCfgFinish = true;
                    uiManager.Instance?.ShowWnd(eUIGameWndType.eUICreatePlayerType);
                    break;
            }

            return;
        }

        switch (_loadingStep)
        {
            case 0:
                if (UpdateMapLoading())
                {
                    _loadingStep = 1;
                }

                break;
            case 1:
                OnHeroEnterGameMap();
                _loadingFinish = true;
                break;
        }
    }

    /// <summary>Runs one map-loading step; true once the map has loaded (or when there is no map).</summary>
    protected virtual bool UpdateMapLoading()
    {
        var map = _gameMap;
        if (map == null)
        {
            return true;
        }

        map.UpdateLoading();
        return map.IsLoadingFinish();
    }

    /// <summary>Places the hero on the loaded map.</summary>
    protected virtual void OnHeroEnterGameMap() => _player?.OnEnterGamemap();

    /// <summary>0 once loading is done; else the map's or the tables' share of steps done.</summary>
    public float GetLoadingPercent()
    {
        var data = DataManager.Instance;
        if (_loadingFinish || data == null)
        {
            return 0f;
        }

        return _bGameStatus ? GetMapLoadingStep() / (float)MapLoadingSteps : data.GetLoadingPercent();
    }

    /// <summary>The map's loading step, 0 to 5.</summary>
    protected virtual int GetMapLoadingStep() => _gameMap?.GetLoadingStep() ?? 0;

    // ----- per fixed step -----

    protected override void OnFixedStep()
    {
        var times = Runtime!.Times;
        float dt = times.FixedDeltaTime;

        _fPassTimeFromLastRespone += dt;
        if (_fPingIntervalSeconds != 0f && _fPassTimeFromLastRespone > _fPingIntervalSeconds)
        {
            _fPassTimeFromLastRespone = _fPingIntervalSeconds;
        }

        if (_fPingIntervalSeconds != 0f && _fPingLeaveTime > 0f)
        {
            _fPingLeaveTime -= dt;
            if (_fPingLeaveTime <= 0f)
            {
                _fPingLeaveTime = _fPingIntervalSeconds;
                _network.RequestMsgList();
            }
        }

        if (_player != null)
        {
            UpdateHeroFix(_player, dt);
        }

        if (_bGameStatus)
        {
            if (_loadingFinish && !_bPauseGame)
            {
                UpdateRun(dt);
            }

            return;
        }

        if (_player != null && times.FrameCount % TimeEventFrameInterval == 1)
        {
            UpdateHeroTimeEvent(_player);
        }
    }

    /// <summary>The hero's fixed update (energy, idle save), then its play time.</summary>
    protected virtual void UpdateHeroFix(Player player, float dt)
    {
        player.UpdateFix();
        player._fGameTime += dt;
    }

    /// <summary>A running, loaded, unpaused dungeon: the hero, then the map, then the fought block.</summary>
    protected virtual void UpdateRun(float dt)
    {
        _player?.Update(dt);
        _gameMap?.Update(dt);
        _currentFightingBlock?.Update(dt);
    }

    /// <summary>The hero's clock-driven events (day changes, mine production).</summary>
    protected virtual void UpdateHeroTimeEvent(Player player) => player.UpdateTimeEvent();

    /// <summary>Sets the run flags directly, as the dungeon transitions do.</summary>
    internal void SetRunState(bool bGameStatus, bool loadingFinish)
    {
        _bGameStatus = bGameStatus;
        _loadingFinish = loadingFinish;
    }

    // ----- pause and resume -----

    /// <summary>Pauses the run; with bTimeScale the platform's time stops too.</summary>
    public void PasueGame(bool bTimeScale)
    {
        _bPauseGame = true;
        if (bTimeScale)
        {
            Runtime!.Times.TimeScale = 0f;
        }
    }

    public void ResumeGame()
    {
        _bPauseGame = false;
        Runtime!.Times.TimeScale = 1f;
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        if (uiManager.Instance?.GetTipWnd()?.ShowNetworkLoadingOnResume() == true)
        {
            Invoke(nameof(HideNetworkLoading), HideNetworkLoadingDelay);
        }
        _network.OnApplicationResume();
    }

    public void HideNetworkLoading() => uiManager.Instance?.GetTipWnd()?.HideNetworkLoading();

    // ----- login and verdicts -----

    /// <summary>The first login reply (or 0 for an offline start): the hero goes into play.</summary>
    public void OnLoginSuccess(uint uServerTime)
    {
        var data = DataManager.Instance;
        var userData = data?.GetUserData();
        _player = userData?.GetPlayer();
        _loadingFinish = true;
        if (_player != null)
        {
            _player._uLastLoginServerTime = uServerTime;
            _player.OnLoginSuccess();
        }

        var ui = uiManager.Instance;
        if (_player != null && _player.IsNewPlayer())
        {
            data?.SetLearnFlag(0);
            data?.SetLearnFlagEX(0);
            _player.ClearNewPlayerFlag();
            ui?.ShowWnd(eUIGameWndType.eUIHomeType);
            ui?.ShowDialog(eUIGameWndType.eDialogStoryType);
        }
        else
        {
            ui?.ShowWnd(eUIGameWndType.eUIHomeType);
        }

        data?.SaveUserData();
        if (!string.IsNullOrEmpty(userData?.GetMapData()))
        {
            ResumeSavedRun();
        }
    }

    /// <summary>Resumes the dungeon run that the user data holds.</summary>
    protected virtual void ResumeSavedRun() => EnterGame(0, false);

    /// <summary>The server's verdict: 0 locks the account, all bits set wipes it. The first one stands.</summary>
    public void OnBadboy(uint uBadCode)
    {
        if (IsInvoking(nameof(BadboyQuit)))
        {
            return;
        }

        _BadCode = uBadCode;
        Invoke(nameof(BadboyQuit), BadboyQuitDelay);
    }

    public void BadboyQuit()
    {
        if (_BadCode == BadCodeClear)
        {
            var data = DataManager.Instance;
            data?.SetLearnFlag(0);
            data?.SetLearnFlagEX(0);
            data?.DeleteUserData();
        }

        Runtime!.App.RequestQuit();
    }

    // ----- social network -----

    /// <summary>The social login: its one-time reward, then the settings refresh and the friend list.</summary>
    public void OnLoginFBSuccess()
    {
        GrantFBLoginReward();
        uiManager.Instance?.GetSettingWnd()?.UpdateUIInfo();
        SnsManager.Instance?.FB_RequestFriendsList();
    }

    /// <summary>A share: its reward for the first two.</summary>
    public void OnShareSuccess() => GrantShareReward();

    /// <summary>The hero's 100 gems for the first social login, with the share request.</summary>
    protected virtual void GrantFBLoginReward()
    {
        var hero = _player;
        if (hero == null || hero._uFBLoginReward != 0)
        {
            return;
        }

        ShowGemPopTxt(FBLoginRewardGems);
        hero._uNoAchvGem += FBLoginRewardGems;
        hero.AddGem((int)FBLoginRewardGems);
        hero._uFBLoginReward = 1;
        DataManager.Instance?.SaveUserData();
        RequestFBLoginShare();
    }

    /// <summary>The share that follows the first social login's reward.</summary>
    protected virtual void RequestFBLoginShare()
    {
        var picture = GameSettings.Instance.Social.SharePictureUrl;
        SnsManager.Instance?.SharedImg("My dungeon adventures!", "***Endless dungeons, endless adventures!***", picture, picture);
    }

    /// <summary>The hero's 50 gems for each of the first shares.</summary>
    protected virtual void GrantShareReward()
    {
        var hero = _player;
        if (hero == null || hero._uFBLoginReward > 1)
        {
            return;
        }

        ShowGemPopTxt(ShareRewardGems);
        hero._uNoAchvGem += ShareRewardGems;
        hero.AddGem((int)ShareRewardGems);
        hero._uFBLoginReward++;
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>The rising " +" gem text with the "gem" sound of a gem reward.</summary>
    /// <summary>Gems of the first social login.</summary>
    public const uint FBLoginRewardGems = 100;

    /// <summary>Gems of each of the first two shares.</summary>
    public const uint ShareRewardGems = 50;

    protected void ShowGemPopTxt(uint gems)
    {
        var pop = uiManager.Instance?.AddScreenPopTxt("icons/gem", " +" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector4.One);
        pop?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(new Vector3(0f, -40f, 0f));
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
    }

    public void OnRequestFriendListFinish()
    {
        var sns = SnsManager.Instance;
        if (sns == null || sns.GetFriendAmount() <= 0)
        {
            return;
        }

        var keys = new List<string>();
        for (int i = 0; i < sns.GetFriendAmount(); i++)
        {
            var friend = sns.GetFriendByIdx(i);
            if (friend != null)
            {
                keys.Add(friend._strSNSKey);
            }
        }

        _network.RequestPlayerInfoByPFKey(keys);
    }

    // ----- small actions -----

    /// <summary>Shows the current dungeon level as a green hint.</summary>
    public void TipGameMapLevel()
    {
        var data = DataManager.Instance;
        var text = data?.GetGameText(1083, data.GetLanguageCode(), "第{0}层地牢!") ?? "第{0}层地牢!";
        uiManager.Instance?.HintText(TextFormat.Apply(text, _uCurrentMapLevel), new Vector4(0f, 1f, 0f, 1f));
    }

    public void IAPBuy(string productid) => Node.GetComponent<MyIAPManager>()?.BuyProductID(productid);

    /// <summary>Whether the app has a store page to rate it on; the rate prompt is offered only then.</summary>
    public static bool HasRatePage() => HouseAdvertConfig.IsWebAddress(CommonDefine.ANDROID_RATEURL);

    /// <summary>Opens the app's store page; without one (no phone store) nothing is opened.</summary>
    public void GOTORATE()
    {
        if (!HasRatePage())
        {
            Runtime?.Log.Warning("GameApplication: the app has no store page to rate it on; nothing opened.");
            return;
        }

        Runtime!.App.OpenAddress(CommonDefine.ANDROID_RATEURL);
    }
}
