namespace Delve.Game;

/// <summary>Constants shared by the whole program. Many size saved records, so changing one changes saved formats.</summary>
public sealed class CommonDefine
{
    public const uint _version1 = 1;
    public const uint _version2 = 5;
    public const uint _version3 = 3;
    public const uint _buildversion = 40;
    public const string pathPlayerPrefab = "prefabs/characters/player/player001";
    public const string pathScenePrefabRoot = "cfg/map/";
    public const float _mapBlockWidth = 1.6f;
    public const int _mapMaxBlockRow = 50;
    public const int _mapMaxBlockCol = 50;
    public const float _fDefaultHitRatePercent = 0.95f;
    public const int _packageSize = 70;
    public const int _storeSize = 120;
    public const int _itemGemSlotAmount = 3;
    public const int _itemRandomPropertyAmount = 6;
    public const int _dropTableMaxItem = 5;
    public const int _dropGroupTableMax = 20;
    public const int _maxAchievementLevel = 5;
    public const int _maxGameResultLogAmount = 10;
    public const int _maxMinePointsAmount = 30;
    public const int _maxMineMaxLevel = 15;
    public const int _maxMonsterTeamMember = 4;
    public const int _maxProduceLevel = 15;
    public const int _maxProduceIronBlockAmount = 5;
    public const int _maxRecipeAmount = 128;
    public const int _maxRecipeFlagStore = _maxRecipeAmount / 32;
    public const int _maxTaskAmount = 128;
    public const int _maxTaskFlagStore = _maxTaskAmount / 32;
    public const int _maxCurrentTask = 3;
    public const int _maxConstellationSlot = 4;
    public const int _CoolTimeGroupMax = 10;
    public const int _RecordKillLastTimeMax = 50;
    public const int _skillAttrPointBeginLevel = 10;
    public const int _nExploreResultTypeMaxRecord = 5;
    public const int _nLoginDayRewardMaxDay = 15;
    public const int _nContinueLoginDayRewardMaxStep = 3;
    public const int _nReferralCodeSuccessRewardMaxStep = 3;
    public const int _nReferralCodeExchangeMaxItem = 3;
    public const int _nTimeZoneOffsetSecond = 28800;

    /// <summary>The app's id in the iOS store.</summary>
    public static string IOS_APPID => GameSettings.Instance.Store.IosAppId;

    /// <summary>Opens the app's page in the phone's store app.</summary>
    public static string ANDROID_RATEURL => GameSettings.Instance.Store.AndroidRateUrl;

    /// <summary>Web address of the app's page in the Android store.</summary>
    public static string ANDROID_MARKETURL => GameSettings.Instance.Store.AndroidMarketUrl;

    /// <summary>Web address of the app's page in the iOS store.</summary>
    public static string IOS_MARKETURL => GameSettings.Instance.Store.IosMarketUrl;

    /// <summary>The version as shown to the player: "V1.5.3.40".</summary>
    public static string VersionText => "V" + _version1 + "." + _version2 + "." + _version3 + "." + _buildversion;
}
