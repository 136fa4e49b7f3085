using System.Text;
using System.Text.Json;

namespace Delve.Game;

/// <summary>A dungeon run: entering or resuming it, going a level deeper, leaving it and rolling the hero back.</summary>
public partial class GameApplication
{
    /// <summary>Pets awarded at the end of a kept run, with the best level each needs.</summary>
    internal static readonly (uint Pet, uint Level)[] LevelPets = { (1000000, 10), (1010000, 50), (1070000, 300) };

    /// <summary>A new best level that is a multiple of this (and at least this) is announced to the world.</summary>
    public const uint WorldMessageLevelStep = 50;

    /// <summary>The next level marks the normal shop for a refresh at multiples of this.</summary>
    public const uint ShopRefreshLevelStep = 10;

    /// <summary>Starts a new run at a level (bNew) or resumes the saved one; a saved run that does not read starts nothing.</summary>
    public void EnterGame(uint idMapLevel, bool bNew)
    {
        var data = DataManager.Instance;
        var userData = data?.GetUserData();
        var hero = _player;

        // A saved run is read before anything changes: one that does not read leaves the hero in town.
        var map = new GameMap();
        uint resumedLevel = bNew ? 0 : map.StartLoadingFromJsonData(userData?.GetMapData() ?? string.Empty);
        if (!bNew && resumedLevel == 0)
        {
            return;
        }

        var wnd = GameWnd();
        wnd?.ShowLoadingMask();
        Runtime?.Assets.ReleaseUnused();
        if (GetGraphicName() == FastestGraphic)
        {
            Runtime!.App.PixelLightCount = 0;
        }

        if (bNew)
        {
            userData?.SetRollBackPoint();
        }

        if (data?.HasLearnFlag(eLearnFlagType.eLearnClickMove) == true)
        {
            data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnKnowMonsterArea);
            data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnAboutMonsterInfo);
        }

        _uCurrentMapLevel = idMapLevel;
        ReportBestLevel(hero, idMapLevel);
        hero?.ResetPackageOpenFlag(true);
        hero?.GetItemPackage().ReadyForExplore();
        ResetCamera();

        if (bNew)
        {
            if (hero != null)
            {
                hero.ClearIAPInMap();
                hero._uExploreTimes++;
                hero.AddEnergy(-1);
                hero.ClearLockDoorKey();
                hero.AddHp(hero.GetMaxHp());
                hero.AddMp(hero.GetMaxMp());
                hero.GetCurrentGameResult().Clear();
                hero.ClearReliveTimes();
                hero.GetRoleStatus().RemoveStatusByCondition(eStatusRemoveCondition.eSRCReturnCity);
                hero.GetArchievement().OnValAdd(eAchievementType.eATExploreTimes, 1);
            }

            _gameMap = map;
            StartLevel(map, hero);
        }
        else
        {
            _gameMap = map;
            _uCurrentMapLevel = resumedLevel;
        }

        GameMap.GetMapNode()?.SetActive(true);
        _loadingFinish = false;
        _loadingStep = 0;
        _bGameStatus = true;
        _bPauseGame = false;
        uiManager.Instance?.ShowWnd(eUIGameWndType.eUIGameType);
        PrefetchGuardPlayer();
    }

    /// <summary>Down to the next level of the same run (past the last level back to 1), one energy spent.</summary>
    public void EnterNextLevel()
    {
        var data = DataManager.Instance;
        var hero = _player;
        data?.SaveUserData();
        var wnd = GameWnd();
        wnd?.ShowLoadingMask();
        Runtime?.Assets.ReleaseUnused();

        _uCurrentMapLevel++;
        var config = data?.GetGameConfig() ?? new GameConfig();
        if (config._maxMapLevel < 0 || _uCurrentMapLevel > (uint)config._maxMapLevel)
        {
            _uCurrentMapLevel = 1;
        }
        else if (_uCurrentMapLevel % ShopRefreshLevelStep == 0)
        {
            hero?.SetAutoReflashNormalShop(true);
        }

        if (hero != null && IsWorldMessageLevel(_uCurrentMapLevel, hero.GetMaxMapLev()))
        {
            string message = MapLevelMessage(hero, _uCurrentMapLevel);
            _network.RequestMsgReport(message, 0, string.Empty);
            uiManager.Instance?.GetNotify()?.AddNotifyTips(message, true);
        }

        hero?.AddEnergy(-1);
        switch (_uCurrentMapLevel % 10)
        {
            case 2 or 8:
                wnd?.ShowGiftBoxBtn();
                break;
            case 4 or 9:
                wnd?.ShowVideoRewardBtn();
                break;
        }

        ReportBestLevel(hero, _uCurrentMapLevel);
        hero?.ClearLockDoorKey();
        GetGameCamera()?.ClearOcclusionObjects();
        _gameMap?.Destory();
        hero?.OnLeaveGamemap();
        var map = new GameMap();
        _gameMap = map;
        StartLevel(map, hero);
        _loadingFinish = false;
        _loadingStep = 0;
        PrefetchGuardPlayer();
    }

    /// <summary>The arena ranking's index of the player a level's next-level preview shows: (level − 1) mod 100, −1 for level 0.</summary>
    public static int GuardRankIndex(uint level) => ((int)level - 1) % 100;

    /// <summary>Asks ahead for the record of the arena player the next-level preview of this level shows; nothing without one at that place.</summary>
    private void PrefetchGuardPlayer()
    {
        if (DataManager.Instance?.GetPVPRankPlayerByIdx(GuardRankIndex(_uCurrentMapLevel)) is { } guard)
        {
            _network.RequestPlayerInfo(guard._idPlayer, true, false);
        }
    }

    /// <summary>Whether entering a level tells the world: a new best level, at least 50 and a multiple of 50.</summary>
    public static bool IsWorldMessageLevel(uint level, uint best) =>
        level > best && level >= WorldMessageLevelStep && level % WorldMessageLevelStep == 0;

    /// <summary>
    /// The world message of a new best level: a JSON object written member by member, so the hero's
    /// name is escaped like any text and cannot change the message's shape.
    /// </summary>
    public static string MapLevelMessage(Player hero, uint level)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("action", "maplevel");
            writer.WriteNumber("playerid", hero.GetID());
            writer.WriteString("who", hero.GetName());
            writer.WriteNumber("level", level);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Ends the run: alive (or after a purchase) the hero keeps all; dead without one it returns to the entrance.</summary>
    public void LeaveGame(bool bDead)
    {
        var data = DataManager.Instance;
        var userData = data?.GetUserData();
        var hero = _player;
        if (GetGraphicName() == FastestGraphic)
        {
            Runtime!.App.PixelLightCount = 1;
        }

        if (hero != null)
        {
            hero.AddHp(hero.GetMaxHp());
            hero.ClearLockDoorKey();
            hero.ResetPackageOpenFlag(false);
            hero.GetItemPackage().CleanupToStorepackage();
            hero.GetRoleStatus().RemoveStatusByCondition(eStatusRemoveCondition.eSRCReturnCity);
        }

        GameMap.GetMapNode()?.SetActive(false);
        GetGameCamera()?.ClearOcclusionObjects();
        _gameMap?.Destory();
        _gameMap = null;
        hero?.OnLeaveGamemap();
        AudioManager.Instance.Stop(_eAudioLayer.AudioLowHPWarning);
        AudioManager.Instance.Stop(_eAudioLayer.AudioRun);
        uiManager.Instance?.GetNotify()?.ClearNewItems();
        _bGameStatus = false;
        _bPauseGame = false;
        _currentFightingBlock = null;

        if (!bDead || hero?.IsIAPInMap() == true)
        {
            userData?.ClearRollBack();
            if (hero != null)
            {
                foreach (var (pet, level) in LevelPets)
                {
                    if (hero.GetMaxMapLev() >= level && !hero.HasPetType(pet))
                    {
                        hero.OnGetPet(pet);
                    }
                }
            }
        }
        else if (userData?.RollBack() is { } restored)
        {
            _player = restored;
            restored._uDeadReturnTimes++;
            restored.OnChangeFollowPet();
        }

        _player?.GetTask().TestDeleteBadMission();
        data?.SaveUserData();
        _player?.CalaculatePlayerAttr();
        _network.RequestMsgList();
    }

    /// <summary>Declining to continue the saved run: after a purchase the hero keeps all, else it returns to the entrance.</summary>
    public void RollBack()
    {
        var data = DataManager.Instance;
        var userData = data?.GetUserData();
        var hero = _player;
        if (hero != null && hero.IsIAPInMap())
        {
            hero.GetItemPackage().CleanupToStorepackage();
            hero.GetRoleStatus().RemoveStatusByCondition(eStatusRemoveCondition.eSRCReturnCity);
            userData?.ClearRollBack();
        }
        else if (userData?.RollBack() is { } restored)
        {
            _player = restored;
        }

        data?.SaveUserData();
    }

    /// <summary>The layout of the next level entered: (entries mod M) + 1, in loop entries div M.</summary>
    public static (uint Scene, uint Loop) SceneOf(uint enteredLevels, int maxSceneType)
    {
        uint m = (uint)Math.Max(1, maxSceneType);
        return ((enteredLevels % m) + 1, enteredLevels / m);
    }

    private void StartLevel(GameMap map, Player? hero)
    {
        var (scene, loop) = SceneOf(hero?.GetEnterLevelTimes() ?? 0, DataManager.Instance?.GetGameConfig()._maxSceneType ?? 100);
        map.StartLoading(_uCurrentMapLevel, scene, loop);
        hero?.IncreaseEnterLevelTime();
    }

    private static void ReportBestLevel(Player? hero, uint level)
    {
        if (hero == null)
        {
            return;
        }

        hero.SetMaxMapLev(level);
        int best = (int)hero.GetMaxMapLev();
        hero.GetTask().OnValChange(eTaskType.eTTExploreFixMapLevel, best);
        hero.GetArchievement().OnValChange(eAchievementType.eATExploreLevel, best);
    }

    private void ResetCamera()
    {
        var camera = GetGameCamera();
        if (camera?.target != null)
        {
            camera.target.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        camera?.GetControler()?.SetActive(true);
    }
}
