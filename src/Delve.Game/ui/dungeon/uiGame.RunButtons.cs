using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The in-dungeon window's run buttons (return to town, run away, settings, map, the first-pet tip)
/// and its two offers, the recommended gift box and the rewarded video, which exclude each other.
/// </summary>
public partial class uiGame
{
    public const uint TextFirstPet = 1164;
    public const string GiftBoxButtonSuffix = "_btn";

    public SceneNode? _tfVideo;
    public SceneNode? _tfVideoUnlaw;

    /// <summary>The gift box whose picture the offer button shows; 0 for none yet.</summary>
    public uint uLastRecommendId;

    public bool IsGiftBoxBtnShown => _btnGiftBox?.Parent?.ActiveSelf ?? false;

    public bool IsVideoRewardBtnShown => (_tfVideo?.ActiveSelf ?? false) || (_tfVideoUnlaw?.ActiveSelf ?? false);

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");

    /// <summary>Out of a fight, the leave-dungeon dialog.</summary>
    public void OnClickReturnCity()
    {
        Click();
        if (GameApplication.Instance is { } app && !app.IsFightStatus())
        {
            uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogLevelCompleteType);
        }
    }

    /// <summary>Against a living target, the run-away prompt with the game and its time stopped.</summary>
    public void OnClickRunaway()
    {
        Click();
        var app = GameApplication.Instance;
        if (app?.GetPlayer()?.GetAttackTarget() is not { } target || target.GetHp() == 0)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsRunwayConfirm, 0, string.Empty);
        app.PasueGame(true);
    }

    public void OnClickOpenSetting()
    {
        Click();
        uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogSettingType);
    }

    /// <summary>The portrait opens the hero sheet over the run.</summary>
    public void OnClickShowPlayerInfo()
    {
        Click();
        uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
    }

    public void OnClickShowMinMap()
    {
        Click();
        uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogMapType);
    }

    public void OnClickPetTip()
    {
        Click();
        var data = DataManager.Instance;
        const string fallback = "到达第10层获得第一只宠物!";
        uiManager.Instance?.HintText(data?.GetGameText(TextFirstPet, data.GetLanguageCode(), fallback) ?? fallback, new Vector4(0f, 1f, 0f, 1f));
    }

    /// <summary>The gift box recommended to the hero now, its picture reloaded only when the recommendation changes.</summary>
    public void ShowGiftBoxBtn()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        uint id = hero.GetGiftBoxRecommend(out _, false);
        var group = _btnGiftBox?.Parent;
        if (id == 0)
        {
            group?.SetActive(false);
            return;
        }

        if (id != uLastRecommendId && DataManager.Instance?.GetGiftBox(id) is { } box)
        {
            string picture = box._iconMain + GiftBoxButtonSuffix;
            if (_btnGiftBox?.GetComponent<UiImage>() is { } image && Runtime?.Assets.GetBuiltIn<PictureAsset>(picture) != null)
            {
                image.sprite = picture;
            }
        }

        uLastRecommendId = id;
        group?.SetActive(true);
        group?.FindChild("effect")?.GetComponent<uiAlphaTween>()?.StartNow();
        _tfVideo?.SetActive(false);
        _tfVideoUnlaw?.SetActive(false);
    }

    public void OnClickOpenGiftBox()
    {
        Click();
        uiOffsale.ShowRecommendedGiftBox();
    }

    /// <summary>While today's video rewards are left and a video is ready, the video offer in place of the gift box.</summary>
    public void ShowVideoRewardBtn()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        if (hero == null || hero.GetRewardADTimes() >= config._uADRewardPerDayMax || !IsRewardVideoReady())
        {
            return;
        }

        _btnGiftBox?.Parent?.SetActive(false);
        var button = hero.GetUnlaw() != 0 ? _tfVideoUnlaw : _tfVideo;
        button?.SetActive(true);
        button?.GetComponent<uiAlphaTween>()?.StartNow();
    }

    public void OnClickVideoRewardBtn()
    {
        GameApplication.Instance?.GetPlayer()?.SetVideoRewardFlag(true);
        ShowRewardVideo();
        _tfVideo?.SetActive(false);
        _tfVideoUnlaw?.SetActive(false);
    }

    protected virtual bool IsRewardVideoReady() => AdsManager.Instance?.IsRewardVideoRead() == true;

    protected virtual void ShowRewardVideo() => AdsManager.Instance?.ShowRewardVideo();
}
