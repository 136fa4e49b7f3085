using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The offer window (window 30), one panel at a time: the VIP pass, one gift box, the referral code
/// with its step rewards, and the share panel that a screenshot captures.
/// </summary>
public class uiOffsale : uiGameWnd
{
    public const string VipProduct = "iap_vip";
    public const string DefaultPicture = "icons/giftbox001";
    public const string SlotPrefix = "slot (";
    public const string GooglePlayChannel = "googleplay";
    public const float HideAfterShareSeconds = 0.1f;
    public const uint TextVipDays = 1261001;
    public const uint TextVipDaysLeft = 1261008;
    public const uint TextReferralSuccess = 951003;

    private static readonly Vector3 PopDrift = new(0f, -40f, 0f);

    public SceneNode? _tfVIP;
    public SceneNode? _tfGiftBox;
    public SceneNode? _tfReferralCode;
    public SceneNode? _tfScanInfo;
    public uint _idRecommendGiftBox;

    protected override void OnCreated()
    {
        for (int k = 0; k < GiftBoxData.GIFTBOXITEM_MAX && _tfGiftBox != null; k++)
        {
            if (GetChild(_tfGiftBox, SlotPrefix + k.ToString(CultureInfo.InvariantCulture) + ")") is { } slot && slot.GetComponent<UiButton>() is { } button)
            {
                button.AddListener(() => OnClickSlot(slot));
            }
        }
    }

    /// <summary>Opens with the pop-in: from 0.1 past full size, then settling at 1.</summary>
    public override void Show()
    {
        base.Show();
        Node.SetUniformScale(0.1f);
        Runtime?.Tweens.ScaleTo(Node, new Vector3(uiTip.PopInOvershoot), uiTip.PopInSeconds, Ease.OutSine, this, nameof(ShowComplete));
    }

    public void ShowComplete() => Runtime?.Tweens.ScaleTo(Node, Vector3.One, uiTip.PopSettleSeconds, Ease.OutSine);

    /// <summary>Opens the window on the gift box recommended to the hero now; nothing without one.</summary>
    public static void ShowRecommendedGiftBox()
    {
        uint recommend = GameApplication.Instance?.GetPlayer()?.GetGiftBoxRecommend(out _, false) ?? 0;
        if (recommend != 0)
        {
            uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogOffsaleType);
            uiManager.Instance?.GetOffsaleWnd()?.ShowGiftBox(recommend);
        }
    }

    private void HidePanels()
    {
        foreach (var panel in new[] { _tfVIP, _tfGiftBox, _tfReferralCode, _tfScanInfo })
        {
            panel?.SetActive(false);
        }
    }

    /// <summary>The VIP pass: what it gives, and for a VIP the days left and today's gems.</summary>
    public virtual void ShowVIP()
    {
        HidePanels();
        if (DataManager.Instance?.GetVipGiftBox() is not { } box || _tfVIP is not { } panel)
        {
            return;
        }

        panel.SetActive(true);
        SetChildText(panel, "desc", TextFormat.Apply(Player.GameText(TextVipDays, "持续{0}天福利"), box._uVIPDays));
        SetChildText(panel, "novip/immediately", "x" + box._uVIPGEM.ToString(CultureInfo.InvariantCulture));
        SetChildText(panel, "novip/continue", "x" + box._uVIPDayGEM.ToString(CultureInfo.InvariantCulture));
        SetChildText(panel, "vipget/continue", "x" + box._uVIPDayGEM.ToString(CultureInfo.InvariantCulture));
        RestartEffect(panel);
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero)
        {
            return;
        }

        bool vip = hero.IsVIP();
        GetChild(panel, "novip")?.SetActive(!vip);
        GetChild(panel, "vipget")?.SetActive(vip);
        if (vip)
        {
            uint days = unchecked(hero._uVIPExpiryDate - app.GetServerTime()) / 86400 + 1;
            SetChildText(panel, "vipget/days", TextFormat.Apply(Player.GameText(TextVipDaysLeft, "剩余{0}天"), days));
            GetChild(panel, "vipget/recieved")?.SetActive(hero._uVIPDayGem == 0);
            GetChild(panel, "vipget/Button (Get)")?.SetActive(hero._uVIPDayGem != 0);
        }

        ShowPicture(panel, box);
        ShowPrice(panel, VipProduct, box);
    }

    /// <summary>One gift box: picture, texts, gems, reward items and price. An unknown box leaves every panel hidden.</summary>
    public virtual void ShowGiftBox(uint idRecommend)
    {
        HidePanels();
        if (DataManager.Instance?.GetGiftBox(idRecommend) is not { } box || _tfGiftBox is not { } panel)
        {
            return;
        }

        _idRecommendGiftBox = idRecommend;
        panel.SetActive(true);
        ShowPicture(panel, box);
        SetChildText(panel, "Title", box.GetName());
        SetChildText(panel, "desc", box.GetDesc());
        SetChildText(panel, "Gem/Text", GameApplication.GetKMBTxt((int)Math.Min(box._uGiftBoxGem, int.MaxValue)));
        GetChild(panel, "Gem")?.SetActive(box._uGiftBoxGem != 0);
        RestartEffect(panel);
        for (int k = 0; k < GiftBoxData.GIFTBOXITEM_MAX; k++)
        {
            if (GetChild(panel, SlotPrefix + k.ToString(CultureInfo.InvariantCulture) + ")") is not { } slot)
            {
                continue;
            }

            bool shown = box._arrItemID[k] != 0;
            slot.SetActive(shown);
            if (shown)
            {
                UpdateItemSlot(slot, box.GetItem(k), false, false);
            }
        }

        ShowPrice(panel, box._sProductId, box);
    }

    public void OnClickVIPBtn()
    {
        Click();
        if (GameApplication.Instance is { } app && app.GetPlayer() != null)
        {
            app.IAPBuy(VipProduct);
        }
    }

    /// <summary>Claims today's VIP gems once; a second claim finds none.</summary>
    public void OnClickRecieveDayGem()
    {
        Click();
        if (GameApplication.Instance?.GetPlayer() is not { } hero || hero._uVIPDayGem == 0)
        {
            return;
        }

        uint gems = hero._uVIPDayGem;
        hero.AddGem((int)Math.Min(gems, int.MaxValue));
        uiManager.Instance?.AddScreenPopTxt("icons/gem", " +" + gems.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0))
            ?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(PopDrift);
        hero._uVIPDayGem = 0;
        DataManager.Instance?.SaveUserData();
        ShowVIP();
    }

    /// <summary>Buys the box drawn, unless the bag lacks room for its four rewards.</summary>
    public void OnClickBuyGiftBox()
    {
        if (DataManager.Instance?.GetGiftBox(_idRecommendGiftBox) is not { } box)
        {
            return;
        }

        Click();
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero)
        {
            return;
        }

        if (hero.GetItemPackage().GetEmptySlotAmount() < GiftBoxData.GIFTBOXITEM_MAX)
        {
            hero.TipItemslotNotEnough();
            return;
        }

        app.IAPBuy(box._sProductId);
    }

    /// <summary>Shows a reward of the box drawn in the item dialog, without actions.</summary>
    public void OnClickSlot(SceneNode slot)
    {
        Click();
        if (DataManager.Instance?.GetGiftBox(_idRecommendGiftBox) is not { } box)
        {
            return;
        }

        var name = slot.Name;
        int k = name.Length > SlotPrefix.Length && char.IsAsciiDigit(name[SlotPrefix.Length]) ? name[SlotPrefix.Length] - '0' : -1;
        if (k < 0 || k >= GiftBoxData.GIFTBOXITEM_MAX || box._arrItemID[k] == 0)
        {
            return;
        }

        slot.SetActive(true);
        if (box.GetItem(k) is { } item && item.GetItemData() != null)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
            ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogOffsaleType, 0);
        }
    }

    /// <summary>The referral code, the referrals counted, the step rewards and whether any can be claimed.</summary>
    public virtual void ShowReferralCode()
    {
        HidePanels();
        if (_tfReferralCode is not { } panel)
        {
            return;
        }

        panel.SetActive(true);
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        string code = (hero?._idPlayer ?? 0).ToString("X8", CultureInfo.InvariantCulture);
        SetChildText(panel, "code", code);
        if (_tfScanInfo != null)
        {
            SetChildText(_tfScanInfo, "code", code);
        }

        uint refNum = hero?._uRefNum ?? 0;
        uint codeStep = hero?._uReferralCodeRewardStep ?? 0;
        uint successStep = hero?._uReferralSuccessRewardStep ?? 0;
        SetChildText(panel, "Success/Text", Player.GameText(TextReferralSuccess, "成功邀请人数:") + refNum.ToString(CultureInfo.InvariantCulture));
        int steps = ReachableSteps(config, Runtime?.Log);
        for (int s = 0; s < CommonDefine._nReferralCodeSuccessRewardMaxStep; s++)
        {
            var slot = GetChild(panel, "Slot (" + s.ToString(CultureInfo.InvariantCulture) + ")");
            slot?.SetActive(s < steps);
            if (slot != null && GetChild(slot, "item") is { } itemSlot && DataManager.Instance?.GetItemData(config._arrReferralCodeRewardMixID[s]) != null)
            {
                var item = new Item();
                item.Create(config._arrReferralCodeRewardMixID[s]);
                item.SetCount(config._arrReferralCodeRewardMixCnt[s]);
                item.SetSelect(s < codeStep);
                UpdateItemSlot(itemSlot, item, false, false);
            }

            GetChild(panel, "Slot (" + s.ToString(CultureInfo.InvariantCulture) + ")/effect")?.SetActive(false);
        }

        uint last = LastThreshold(config, steps);
        int r = GetRewardStep();
        bool claim = (codeStep < r || successStep < refNum) && successStep < last;
        if (claim && codeStep < r)
        {
            GetChild(panel, "Slot (" + (r - 1).ToString(CultureInfo.InvariantCulture) + ")/effect")?.SetActive(true);
        }

        GetChild(panel, "Button (Get)")?.SetActive(claim);
        GetChild(panel, "Button (Shared)")?.SetActive(!claim);
        GetChild(panel, "Txt2")?.SetActive(successStep < last);
        if (GetChild(panel, "Bar")?.GetComponent<UiImage>() is { } bar)
        {
            bar.fillAmount = refNum < last ? refNum / (float)last : 1f;
        }
    }

    /// <summary>
    /// The referral steps that can be reached: each needs a threshold above the one before it. A step
    /// after one that cannot be reached cannot be reached either, and the log says so.
    /// </summary>
    public static int ReachableSteps(GameConfig config, PlatformLog? log)
    {
        var thresholds = config._arrReferralCodeRewardStep;
        for (int s = 0; s < thresholds.Length; s++)
        {
            if (thresholds[s] == 0 || (s > 0 && thresholds[s] <= thresholds[s - 1]))
            {
                log?.Error($"uiOffsale: referral step {s} has no threshold above the one before it ({thresholds[s]}); it and the steps after it cannot be reached.");
                return s;
            }
        }

        return thresholds.Length;
    }

    private static uint LastThreshold(GameConfig config, int steps) => steps == 0 ? 0 : config._arrReferralCodeRewardStep[steps - 1];

    /// <summary>The referral steps the hero's referrals reach, 0 to 3; 0 without a hero.</summary>
    public int GetRewardStep()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return 0;
        }

        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        int steps = ReachableSteps(config, null);
        int reached = 0;
        while (reached < steps && hero._uRefNum >= config._arrReferralCodeRewardStep[reached])
        {
            reached++;
        }

        return reached;
    }

    /// <summary>
    /// Pays the gems of the referrals not yet paid (up to the last threshold) and the step rewards
    /// reached; a step whose items find no room in the bag stays to be claimed.
    /// </summary>
    public void OnGetReferralCodeReward()
    {
        var ui = uiManager.Instance;
        if (GameApplication.Instance?.GetPlayer() is not { } hero || ui == null)
        {
            return;
        }

        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        uint n = Math.Min(hero._uRefNum, LastThreshold(config, ReachableSteps(config, null)));
        if (hero._uReferralSuccessRewardStep < n)
        {
            ui.GetReward(1, unchecked(config._uPerReferrallSuceessGem * (n - hero._uReferralSuccessRewardStep)), false);
            hero._uReferralSuccessRewardStep = n;
        }

        while (hero._uReferralCodeRewardStep < GetRewardStep())
        {
            uint s = hero._uReferralCodeRewardStep;
            uint id = config._arrReferralCodeRewardMixID[s];
            uint count = config._arrReferralCodeRewardMixCnt[s];
            if (uiManager.GetRewardSlotCount(id, count) > hero.GetItemPackage().GetEmptySlotAmount())
            {
                hero.TipItemslotNotEnough();
                break;
            }

            ui.GetReward(id, count, false);
            hero._uReferralCodeRewardStep++;
        }

        DataManager.Instance?.SaveUserData();
        ShowReferralCode();
    }

    /// <summary>Shows the share panel for the screenshot, shares it and closes a moment later.</summary>
    public void OnClickSharedReferralCode()
    {
        _tfReferralCode?.SetActive(false);
        if (_tfScanInfo is { } panel)
        {
            panel.SetActive(true);
            GetChild(panel, "google")?.SetActive(false);
            GetChild(panel, "ios")?.SetActive(false);
            GetChild(panel, "ombly")?.SetActive(false);
            // The store badge of the download channel, only where the app has a store page to point to.
            bool google = string.Equals(GameApplication.Instance?.GetDownloadChannelInfo(), GooglePlayChannel, StringComparison.OrdinalIgnoreCase);
            if (HouseAdvertConfig.IsWebAddress(GameSettings.Instance.Store.AndroidMarketUrl))
            {
                GetChild(panel, google ? "google" : "ombly")?.SetActive(true);
            }
        }

        SnsManager.Instance?.Common_ScreenshotUpload();
        Invoke(nameof(HideReferralCode), HideAfterShareSeconds);
    }

    public void HideReferralCode() => uiManager.Instance?.HideDialog(eUIGameWndType.eDialogOffsaleType);

    public void OnClickLeave()
    {
        Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogOffsaleType);
    }

    private static void RestartEffect(SceneNode panel) => GetChild(panel, "effect")?.GetComponent<uiAlphaTween>()?.StartNow();

    /// <summary>The box's picture on "img001", when it loads; the default box picture when it names none.</summary>
    private static void ShowPicture(SceneNode panel, GiftBoxData box)
    {
        var icon = string.IsNullOrEmpty(box._iconMain) ? DefaultPicture : box._iconMain;
        if (GetChild(panel, "img001")?.GetComponent<UiImage>() is { } picture && GameApplication.Load<PictureAsset>(icon) != null)
        {
            picture.sprite = icon;
        }
    }

    /// <summary>The store's price text of the product, "$" and the box's dollars when it names none.</summary>
    private static void ShowPrice(SceneNode panel, string product, GiftBoxData box)
    {
        if (GameApplication.Instance?.Node.GetComponent<MyIAPManager>() is { } iap)
        {
            SetChildText(panel, "Button (Buy)/txt", iap.GetLocalizedPriceString(product, "$" + box._uDollarCost.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
}
