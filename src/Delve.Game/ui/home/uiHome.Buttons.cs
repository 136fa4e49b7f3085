namespace Delve.Game;

/// <summary>The home window's buttons: each opens its window through the window manager.</summary>
public partial class uiHome
{
    public const uint TextFirstPet = 1164;
    public const uint TextTowerLocked = 1121;
    public const uint TextTowerDone = 1111;

    /// <summary>Taps on the hidden control that send the log: the count must exceed this.</summary>
    public const uint SendLogTaps = 10;

    public void OnClickShowMarket() => ClickOpen(eUIGameWndType.eDialogStoreType);

    public void OnClickPetTip()
    {
        Click();
        uiManager.Instance?.GetNotify()?.ShowTip(Text(TextFirstPet, "到达第10层获得第一只宠物!"), Green);
    }

    public void OnClickOpenPet()
    {
        var data = DataManager.Instance;
        data?.SetLearnFlagEX(data.GetLearnFlagEX() | (uint)eLearnFlagEXType.eLearnAboutPetBtnClick);
        CancelInvoke(nameof(ShakePetBtn));
        ClickOpen(eUIGameWndType.eDialogPet);
    }

    public void OnClickShowFriend()
    {
        ClickOpen(eUIGameWndType.eDialogFriendType);
        _bFriendNew = false;
    }

    public void OnClickShowSetting() => ClickOpen(eUIGameWndType.eDialogSettingType);

    public void OnClickShowRank()
    {
        ClickOpen(eUIGameWndType.eDialogRankType);
        if (_bRankNew)
        {
            _bRankNew = false;
            _bFriendNew = true;
        }
    }

    public void OnClickShowMission() => ClickOpen(eUIGameWndType.eDialogMissionType);

    public void OnClickShowAchievement() => ClickOpen(eUIGameWndType.eDialogAchievementType);

    public void OnClickShowReferralCode()
    {
        ClickOpen(eUIGameWndType.eDialogOffsaleType);
        uiManager.Instance?.GetOffsaleWnd()?.ShowReferralCode();
    }

    public void OnClickOpenVIP()
    {
        ClickOpen(eUIGameWndType.eDialogOffsaleType);
        uiManager.Instance?.GetOffsaleWnd()?.ShowVIP();
    }

    /// <summary>Opens the recommended gift box's offer; without one only the click sounds.</summary>
    public void OnClickOpenGiftBox()
    {
        Click();
        uiOffsale.ShowRecommendedGiftBox();
    }

    public void OnClickOpenNotify() => ClickOpen(eUIGameWndType.eDialogBoardType);

    public void OnClickOpenSlot() => ClickOpen(eUIGameWndType.eDialogSlotType);

    /// <summary>The portrait opens the hero sheet.</summary>
    public void OnClickShowPlayerInfo() => ClickOpen(eUIGameWndType.eDialogPlayerInfoType);

    public void OnClickShowLoginRewardWnd() => uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogLoginReward);

    /// <summary>The rewarded advert; its button shows only while one is ready.</summary>
    public void OnClickShowRewardVideo() => AdsManager.Instance?.ShowRewardVideo();

    public void OnClickRequestFriendList()
    {
        Click();
        SnsManager.Instance?.FB_RequestFriendsList();
    }

    /// <summary>
    /// Shares a picture of the screen: through the social network when signed in to it, else
    /// through the device, so that the button never does nothing.
    /// </summary>
    public void OnClickRequestScreenshot()
    {
        Click();
        var sns = SnsManager.Instance;
        if (sns == null)
        {
            return;
        }

        if (sns.FB_IsLoggedIn())
        {
            sns.FB_ScreenshotUpload();
        }
        else
        {
            sns.Common_ScreenshotUpload();
        }
    }

    /// <summary>The tower: refused below its opening level and once today's floors are all cleared.</summary>
    public void OnClickOpenTowerPve()
    {
        Click();
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null)
        {
            return;
        }

        var notify = uiManager.Instance?.GetNotify();
        if (hero.GetMaxMapLev() < config._uPVETowerOpenLevel)
        {
            notify?.ShowTip(Text(TextTowerLocked, "探索到30层后开启!"), Red);
        }
        else if (hero.GetTowerPveLev() <= TowerPveData.TOWERPVE_MAX)
        {
            uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogTowerPve);
        }
        else
        {
            notify?.ShowTip(Text(TextTowerDone, "你今日已经通关了!"), Green);
        }
    }

    public void OnClickPreNPC()
    {
        Click();
        _homeBuild?.ShowPre();
    }

    public void OnClickNextNPC()
    {
        Click();
        _homeBuild?.ShowNext();
    }

    /// <summary>The hidden control: the eleventh tap sends the log report and the count starts again.</summary>
    public void OnClickSendPlayerAllData()
    {
        _uClickSendPlayerAllDataCnt++;
        if (_uClickSendPlayerAllDataCnt > SendLogTaps)
        {
            _uClickSendPlayerAllDataCnt = 0;
            GameApplication.Instance?.GetNetwork().RequestSendLog();
        }
    }

    /// <summary>Turns the town carousel to the storage keeper.</summary>
    public virtual void TurnToShowStorageNPC() => _homeBuild?.ShowNext();

    /// <summary>Turns the town carousel to the storage keeper from the workshop.</summary>
    public virtual void TurnToShowStorageNPC2() => _homeBuild?.ShowPre();

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");

    private static void ClickOpen(eUIGameWndType slot)
    {
        Click();
        uiManager.Instance?.ShowDialog(slot);
    }

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data?.GetGameText(id, data.GetLanguageCode(), def) ?? def;
    }
}
