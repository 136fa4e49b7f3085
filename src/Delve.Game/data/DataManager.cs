using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Owner of the configuration tables, the texts, the learn flags, the caches of other players and
/// the user data. The tables are loaded in 23 steps, one per frame, the last one reading the local save.
/// </summary>
public partial class DataManager
{
    /// <summary>Number of loading steps.</summary>
    public const uint LoadingStepCount = 23;

    /// <summary>All bits set: a cached value not yet known.</summary>
    internal const uint Unknown = uint.MaxValue;

    private uint _uLanguageCode = Unknown;

    /// <summary>The learn words as read; null until read, since every value, all bits too, is a valid word.</summary>
    private uint? _uLearnFlag;
    private uint? _uLearnFlagEX;
    private GameConfig _gameconfig = new();
    private bool _bLoadingFinish;
    private uint _uLoadStep;

    public readonly string _pathGameConfig = "@config";
    public readonly string _pathItemData = "@item";
    public readonly string _pathStatusData = "@status";
    public readonly string _pathSkillData = "@skill";
    public readonly string _pathMonsterData = "@monster";
    public readonly string _pathDropTableData = "@droptable";
    public readonly string _pathDropTableGroupData = "@droptablegroup";
    public readonly string _pathExpData = "@exp";
    public readonly string _pathAchievementData = "@achievement";
    public readonly string _pathTaskData = "@task";
    public readonly string _pathRandomAttrData = "@randomattr";
    public readonly string _pathStrengthenData = "@strengthen";
    public readonly string _pathMineData = "@mine";
    public readonly string _pathRecipeData = "@recipe";
    public readonly string _pathProduceExpData = "@produce";
    public readonly string _pathShopData = "@shop";
    public readonly string _pathRuledData = "@ruled";
    public readonly string _pathPVPRewardData = "@pvpreward";
    public readonly string _pathGameTextData = "@gametext";
    public readonly string _pathSlotData = "@slot";
    public readonly string _pathGiftBoxData = "@giftbox";
    public readonly string _pathTowerPveData = "@towerpve";
    public readonly string _pathTestPlayerData = "@testplayer";
    public readonly string _pathPetData = "@pet";
    public readonly string _pathBadNameData = "@badname";
    public readonly string _pathWingData = "@wing";

    /// <summary>
    /// The platform services the data manager uses (preferences, device, log, clock, built-in
    /// resources): the runtime of the game in force, or null outside every game.
    /// </summary>
    internal static PlatformRuntime? Platform => GameContext.Current?.Runtime;

    /// <summary>The installed manager of the game in force, or null before one is installed.</summary>
    public static DataManager? Instance => GameContext.Current?.Data;

    /// <summary>Installs mgr and resets its language, learn-flag caches and loading state.</summary>
    public static void SetInstance(DataManager? mgr)
    {
        var context = mgr == null ? GameContext.Current : GameContext.Require("DataManager.SetInstance");
        if (context != null)
        {
            context.Data = mgr;
        }

        mgr?.Init();
    }

    /// <summary>The loading reset: language determined afresh, learn flags to be read again, loading from step 0.</summary>
    public void Init()
    {
        _uLanguageCode = Unknown;
        GetLanguageCode();
        _uLoadStep = 0;
        _uLearnFlag = null;
        _uLearnFlagEX = null;
        _bLoadingFinish = false;
    }

    /// <summary>The installed manager's configuration, whichever object it is called on.</summary>
    public GameConfig GetGameConfig() => Instance?._gameconfig ?? _gameconfig;

    public bool IsLoadingFinish() => _bLoadingFinish;

    /// <summary>The next loading step, 0 to 23.</summary>
    public uint GetLoadStep() => _uLoadStep;

    public float GetLoadingPercent() => _uLoadStep / (float)LoadingStepCount;

    /// <summary>Runs the next loading step; always true.</summary>
    public bool UpdateLoading()
    {
        if (_uLoadStep >= LoadingStepCount)
        {
            return true;
        }

        RunLoadingStep(_uLoadStep);
        _uLoadStep++;
        return true;
    }

    /// <summary>The text of a table by asset name, or null when it is missing.</summary>
    public static string? LoadTableText(string path) => GameContext.Current?.AssetLoader(path)?.Text;

    /// <summary>The level settings template "prefabs/map/map (N)", or null.</summary>
    public NodeTemplate? LoadMapCfg(uint idMapLevel) => GameApplication.Load<NodeTemplate>("prefabs/map/map (" + idMapLevel + ")");

    /// <summary>A reader over the layout "@scene (N)", or null when the text is missing.</summary>
    public CsvReader? LoadMapSceneCfg(uint idScene)
    {
        var text = LoadTableText("@scene (" + idScene + ")");
        return text == null ? null : CsvReader.FromText(text);
    }

    internal static void LogError(string line) => Platform?.Log.Error(line);

    internal void RunLoadingStep(uint step)
    {
        switch (step)
        {
            case 0:
                Report(LoadGameConfigData(), "LoadGameConfigData failed!");
                Report(LoadBadNameData(), "LoadBadNameData failed!");
                break;
            case 1:
                if (GetLanguageCode() > 1)
                {
                    GameContext.Current?.SwitchFontToArial?.Invoke();
                }

                Report(LoadGameText(), "LoadGameText failed!");
                break;
            case 2: LoadTable(_pathExpData, LoadExpData, "LoadExpData failed!"); break;
            case 3: LoadTable(_pathItemData, LoadItemData, "LoadItemData failed!"); break;
            case 4: LoadTable(_pathStatusData, LoadStatusData, "LoadStatusData failed!"); break;
            case 5: LoadTable(_pathSkillData, LoadSkillData, "LoadSkillData failed!"); break;
            case 6: LoadTable(_pathMonsterData, LoadMonsterData, "LoadMonsterData failed!"); break;
            case 7:
                LoadTable(_pathDropTableData, LoadDropTableData, "LoadDropTableData failed!");
                LoadTable(_pathDropTableGroupData, LoadDropTableGroupData, "LoadDropTableGroupData failed!");
                break;
            case 8: LoadTable(_pathAchievementData, LoadAchievementData, "LoadAchievementData failed!"); break;
            case 9: LoadTable(_pathTaskData, LoadTaskData, "LoadTaskData failed!"); break;
            case 10: LoadTable(_pathRandomAttrData, LoadRandomAttrData, "LoadRandomAttrData failed!"); break;
            case 11: LoadTable(_pathStrengthenData, LoadStrengthenData, "LoadStrengthenData failed!"); break;
            case 12: LoadTable(_pathMineData, LoadMineData, "LoadMineData failed!"); break;
            case 13: LoadTable(_pathRecipeData, LoadRecipeData, "LoadRecipeData failed!"); break;
            case 14: LoadTable(_pathProduceExpData, LoadProduceData, "LoadProduceData failed!"); break;
            case 15: LoadTable(_pathShopData, LoadShopData, "LoadShopData failed!"); break;
            case 16: LoadTable(_pathRuledData, LoadRuledData, "LoadRuledData failed!"); break;
            case 17: LoadTable(_pathPVPRewardData, LoadPvpRewardData, "LoadPvpRewardData failed!"); break;
            case 18: LoadTable(_pathSlotData, LoadSlotRewardData, "LoadSlotRewardData failed!"); break;
            case 19: LoadTable(_pathGiftBoxData, LoadGiftBoxData, "LoadGiftBoxData failed!"); break;
            case 20: LoadTable(_pathTowerPveData, LoadTowerPveData, "LoadTowerPveData failed!"); break;
            case 21:
                LoadTable(_pathPetData, LoadPetData, "LoadPetData failed!");
                LoadTable(_pathWingData, LoadWingata, "LoadWingata failed!");
                break;
            case 22:
                LoadUserData();
                _bLoadingFinish = true;
                var prefs = Platform?.Preferences;
                bool musicOn = (prefs?.GetInt("GameMusicOffFlag") ?? 0) == 0;
                bool soundOn = (prefs?.GetInt("GameSoundOffFlag") ?? 0) == 0;
                GameContext.Current?.ApplySoundSwitches?.Invoke(musicOn, soundOn);
                break;
        }
    }

    private static void Report(bool ok, string errorLine)
    {
        if (!ok)
        {
            LogError(errorLine);
        }
    }

    private static void LoadTable(string path, Func<string, bool> loader, string errorLine)
    {
        var text = LoadTableText(path);
        Report(text != null && loader(text), errorLine);
    }

    /// <summary>Step 0: a new configuration from "@config", kept whatever the outcome.</summary>
    public bool LoadGameConfigData()
    {
        _gameconfig = new GameConfig(_pathGameConfig);
        return _gameconfig.IsValid();
    }
}
