using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

public partial class uiTip
{
    public const string EnergyFillPanel = "EnergyFill";

    /// <summary>Game text of the hint after an energy purchase.</summary>
    public const uint TextEnergyBought = 1132;

    /// <summary>Purchases of energy with gems that cost half.</summary>
    public const uint HalfPriceEnergyPurchases = 3;

    /// <summary>Switches to the energy-fill panel with its pop-in: the hero's energy, the next point's time and the ways to refill.</summary>
    public void ShowEnergyFillWnd()
    {
        SetMaskInteractable(true);
        HideAllWnd();
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null)
        {
            return;
        }

        PopIn(EnergyFillPanel, nameof(ShowEnergyFillComplete));
        SetEnergyText("energyleave", TextColors.Tag(TextColors.Bad) + Digits(hero.GetEnergy()) + "/" + Digits(config._uEnergyMax) + "</color>");
        uint next = (uint)Math.Max(0L, (long)(GameApplication.Instance?.GetServerTime() ?? 0) + hero.GetNextEnergyTime());
        SetEnergyText("energytime", uiManager.Instance?.GetLeaveTimeTxt(next) ?? string.Empty);
        uiPriceBadge.Show(Node.Find(EnergyFillPanel + "/Button(BUY)/cost"), ePriceCurrency.ePCGem, EnergyPrice(hero, config), hero);
        SetLabel(EnergyFillPanel + "/Button(BUY)/txt", Digits(config._uFillEnergyAmount));
        SetLabel(EnergyFillPanel + "/Button(AD)/txt", Digits(config._uVideoADRewardEnergy));
        SetLabel(EnergyFillPanel + "/Button(INVITE)/txt", Digits(config._uInviteFriendRewardEnergy));
        Node.Find(EnergyFillPanel + "/Button(AD)")?.SetActive(hero.GetRewardADTimes() < config._uADRewardPerDayMax);
        Node.Find(EnergyFillPanel + "/Button(INVITE)")?.SetActive(SnsManager.Instance?.FB_IsLoggedIn() == true);
    }

    /// <summary>The gem price of an energy purchase: half for the first few of the day.</summary>
    public static int EnergyPrice(Player hero, GameConfig config) =>
        hero._uBuyGemEnergyTimes < HalfPriceEnergyPurchases ? config._uFillEnergyCostGem / 2 : config._uFillEnergyCostGem;

    /// <summary>Buys energy with gems, or says the gems are short and leaves the panel open.</summary>
    public void OnClickBuyEnergy()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null)
        {
            return;
        }

        int price = EnergyPrice(hero, config);
        if (price < 1 || hero.GetGem() < price)
        {
            hero.OnGemOrMoneyNotEnough(false);
            return;
        }

        hero._uBuyGemEnergyTimes++;
        hero.AddGem(-price);
        hero.AddEnergy(config._uFillEnergyAmount);
        var data = DataManager.Instance!;
        uiManager.Instance?.HintText(data.GetGameText(TextEnergyBought, data.GetLanguageCode(), "获得食物!"), new Vector4(0f, 1f, 0f, 1f));
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTipsType);
    }

    /// <summary>The advert button: the coming advert reward is energy; the advert shows and the dialog closes.</summary>
    public void OnClickShowVideo()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        GameApplication.Instance?.GetPlayer()?.SetVideoRewardFlag(false);
        AdsManager.Instance?.ShowRewardVideo();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTipsType);
    }

    /// <summary>The invite button: invites friends on the social network when logged in to it; the dialog closes.</summary>
    public void OnClickInviteFriend()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (SnsManager.Instance is { } sns && sns.FB_IsLoggedIn())
        {
            sns.InviteFriends(string.Empty, GameSettings.Instance.Social.InvitePictureUrl);
        }

        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTipsType);
    }

    /// <summary>A label of the panel: its placed text followed by the value.</summary>
    private void SetEnergyText(string child, string value) =>
        languageSwitch.SetCaptioned(Node.Find(EnergyFillPanel + "/" + child)?.GetComponent<UiLabel>(), value);

    private void SetLabel(string path, string text)
    {
        if (Node.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private static string Digits(long value) => value.ToString(CultureInfo.InvariantCulture);
}
