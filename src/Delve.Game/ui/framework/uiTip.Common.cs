using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The confirm prompt on the "Common" panel: its kinds, its buttons and its one confirm path.</summary>
public partial class uiTip
{
    public const uint OkLabelId = 1191028;
    public const string OkLabelDefault = "确定";
    public const uint CancelLabelId = 1191031;
    public const string CancelLabelDefault = "取消";
    public const uint FreeLabelId = 1281002;
    public const string FreeLabelDefault = "FREE";

    /// <summary>Below this best level the revival is free.</summary>
    public const uint FreeReliveBelowLevel = 10;

    public const string BuyButton = "Button(buy)";
    public const string ConfirmButton = "Button(confirm)";
    public const string CancelButton = "Button(cancel)";
    public const string SocialButton = "Button(FB)";

    /// <summary>Shows the confirm prompt of that kind; ignored while the account-locked prompt is up.</summary>
    public void ShowCommonTips(eCommonTipType type, uint uData, string sData)
    {
        if (_eCommonTipType == eCommonTipType.eCommonTipsLawLockAccount)
        {
            return;
        }

        _eCommonTipType = type;
        _uExtData = uData;
        _strData = sData ?? string.Empty;
        HideAllWnd();
        var panel = Panel(CommonPanel);
        if (panel == null)
        {
            return;
        }

        if (type is eCommonTipType.eCommonTipsRelive or eCommonTipType.eCommonTipsRunwayConfirm)
        {
            panel.SetActive(true);
        }
        else
        {
            PopIn(CommonPanel, nameof(ShowComplete));
        }

        panel.FindChild("GiftBox")?.SetActive(false);
        SetMaskInteractable(true);
        foreach (var path in new[] { BuyButton, BuyButton + "/txt", BuyButton + "/price", ConfirmButton, ConfirmButton + "/txt", ConfirmButton + "/price", CancelButton, SocialButton })
        {
            panel.Find(path)?.SetActive(false);
        }

        SetText(panel, BuyButton + "/txt", OkLabelId, OkLabelDefault);
        SetText(panel, ConfirmButton + "/txt", OkLabelId, OkLabelDefault);
        SetText(panel, CancelButton + "/txt", CancelLabelId, CancelLabelDefault);

        var kind = CommonTipKinds.Get(type);
        if (kind == null)
        {
            return;
        }

        SetText(panel, "title", kind.TitleId, kind.TitleDefault);
        SetLabel(panel, "context", PromptText(kind));
        ShowButtons(panel, kind);
        if (kind.Inert)
        {
            SetMaskInteractable(false);
        }
    }

    /// <summary>The gem price the prompt shows and its confirm pays; 0 for none or free.</summary>
    public int GetPromptPrice() => CommonTipKinds.Get(_eCommonTipType) is { } kind ? Price(kind.Price) : 0;

    /// <summary>The revival's price: free below best level 10, else the base, ×4 after one revival, ×10 after two or more.</summary>
    public static int GetRelivePrice(int baseGem, uint maxMapLevel, uint reliveTimes)
    {
        if (maxMapLevel < FreeReliveBelowLevel)
        {
            return 0;
        }

        return reliveTimes switch
        {
            0 => baseGem,
            1 => baseGem * 4,
            _ => baseGem * 10,
        };
    }

    /// <summary>The confirm handler of "Button(buy)", "Button(confirm)" and "Button(FB)".</summary>
    public void onClickCommonAction()
    {
        var kind = _eCommonTipType;
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (CommonTipKinds.Get(kind) != null && !RunConfirm(kind))
        {
            return;
        }

        if (_eCommonTipType != kind)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.HideDialog(eUIGameWndType.eDialogTipsType);
        if (kind == eCommonTipType.eCommonTipsNotifyKillBossDoor)
        {
            ReopenWithNextLevel();
        }
        else if (kind == eCommonTipType.eCommonTipsReturnCityCostGem)
        {
            ui?.ShowMaskFadeOut();
        }
    }

    /// <summary>The cancel handler of "Button(cancel)": closes, then the kind's cancel action. No sound.</summary>
    public void OnClickCancel()
    {
        var kind = _eCommonTipType;
        var ui = uiManager.Instance;
        ui?.HideDialog(eUIGameWndType.eDialogTipsType);
        switch (kind)
        {
            case eCommonTipType.eCommonTipsRelive:
                if (GameApplication.Instance?.GetPlayer() is { } player && player.GetHp() <= 0)
                {
                    NotBuilt(kind, "leaving the dungeon after death");
                }

                break;
            case eCommonTipType.eCommonTipsContinueLastExplore:
                NotBuilt(kind, "the roll-back of the saved run");
                break;
            case eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint:
                CallWnd(kind, eUIGameWndType.eDialogPlayerInfoType, "ClearAssignPoint");
                break;
            case eCommonTipType.eCommonTipGotoBuyHPMPItem:
                ui?.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
                break;
            case eCommonTipType.eCommonTipsNotifyKillBossDoor:
                ReopenWithNextLevel();
                break;
        }
    }

    /// <summary>
    /// The kind's confirm action; false when it stops there (the prompt stays: the address of an
    /// update, the app quitting).
    /// </summary>
    private bool RunConfirm(eCommonTipType kind)
    {
        var app = GameApplication.Instance;
        var ui = uiManager.Instance;
        switch (kind)
        {
            case eCommonTipType.eCommonTipsOpenGemSlot:
                CallWnd(kind, eUIGameWndType.eDialogEquipmentEmbedType, "OnOpenGemSlot");
                return true;
            case eCommonTipType.eCommonTipsStorePackageFull:
            case eCommonTipType.eCommonTipsStorePackageFullInBlackSmith:
            case eCommonTipType.eCommonTipsClearALLDATA:
            case eCommonTipType.eCommonTipsNotifyKillBossDoor:
                return true;
            case eCommonTipType.eCommonTipsRunwayConfirm:
                // Outside a live fight running away only checks whether the hero needs reviving.
                app?.GetPlayer()?.TestNeedRelive();
                return true;
            case eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint:
                CallWnd(kind, eUIGameWndType.eDialogPlayerInfoType, "OnClickAssignAttrPoints");
                return true;
            case eCommonTipType.eCommonTipsDemonMakesure:
                CallWnd(kind, eUIGameWndType.eDialogEquipmentDemonType, "MakesureDemon");
                return true;
            case eCommonTipType.eCommonTipsChangeLowGraphic:
                app?.SetGraphic(GameApplication.FastestGraphic);
                return true;
            case eCommonTipType.eCommonTipGotoBuyHPMPItem:
                CallWnd(kind, eUIGameWndType.eUIHomeType, "TurnToShowStorageNPC");
                ui?.ShowDialog(eUIGameWndType.eDialogShopType);
                return true;
            case eCommonTipType.eCommonTipsGameAppNeedUpgrade:
                if (app != null)
                {
                    app.GetNetwork().OpenWebAddress(app, _strData);
                }

                return false;
            case eCommonTipType.eCommonTipsRate:
                app?.GOTORATE();
                if (Runtime is { } runtime)
                {
                    runtime.Preferences.SetInt(RateGameKey, (int)CommonDefine._version2);
                    runtime.Preferences.Save();
                }

                return true;
            case eCommonTipType.eCommonTipsEmbedReplaceGem:
                CallWnd(kind, eUIGameWndType.eDialogEquipmentEmbedType, "OnClickMakeEmbed", true);
                return true;
            case eCommonTipType.eCommonTipsLawLockAccount:
                Runtime?.App.RequestQuit();
                return false;
            case eCommonTipType.eCommonTipsReconnect:
                if (_uExtData == 1)
                {
                    app?.GetNetwork().RequestLogin(0);
                }
                else
                {
                    app?.GetNetwork().RequestWorldLogin();
                }

                return true;
            case eCommonTipType.eCommonTipsGameAppNeedUpgradeUnlaw:
                if (app != null)
                {
                    app.GetNetwork().OpenWebAddress(app, _strData);
                }

                if (DataManager.Instance is { } data)
                {
                    data.SetLearnFlag(0);
                    data.SetLearnFlagEX(0);
                    data.DeleteUserData();
                }

                Runtime?.App.RequestQuit();
                return false;
            case eCommonTipType.eCommonTipsUpgradePetStar:
                CallWnd(kind, eUIGameWndType.eDialogPet, "UpgradeStar", false);
                return true;
            default:
                // Paid and one-key kinds, and kinds whose actions belong to the hero, the run or the
                // social network: none of these is built yet, so the prompt only closes and no gem is taken.
                NotBuilt(kind, "its confirm action");
                return true;
        }
    }

    /// <summary>The buy button of the relive-pack offer: starts the purchase and hides the offer.</summary>
    public void OnClickBuyDeadRelivePack()
    {
        GameApplication.Instance?.IAPBuy(MyIAPManager.iap_deadrelifepack);
        Panel(CommonPanel)?.FindChild("GiftBox")?.SetActive(false);
    }

    /// <summary>The preference set once the player accepted the rating prompt.</summary>
    public const string RateGameKey = "RATEGAME";

    private void ReopenWithNextLevel()
    {
        uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ShowNextMapLevWnd();
    }

    private void NotBuilt(eCommonTipType kind, string what) =>
        Runtime?.Log.Message($"uiTip: prompt kind {(int)kind} closes without {what}: it is not built yet; nothing is paid.");

    private string PromptText(CommonTipKind kind)
    {
        var text = GameText(kind.TextId, kind.TextDefault);
        var app = GameApplication.Instance;
        switch (kind.Type)
        {
            case eCommonTipType.eCommonTipsNotifyKillBossDoor:
                var next = (app?.GetCurrentMapLevel() ?? 0) + 1;
                return TextFormat.Apply(text, next, next);
            case eCommonTipType.eCommonTipsLawLockAccount:
                var id = app?.GetPlayer()?._idPlayer ?? 0;
                return text + " ID:" + id.ToString(CultureInfo.InvariantCulture);
            default:
                return text;
        }
    }

    private void ShowButtons(SceneNode panel, CommonTipKind kind)
    {
        switch (kind.Layout)
        {
            case eCommonTipLayout.eCTLPrice:
                ShowBadge(panel, BuyButton, Price(kind.Price));
                break;
            case eCommonTipLayout.eCTLLabel:
                ShowLabel(panel, BuyButton, kind.ConfirmLabelId, kind.ConfirmLabelDefault);
                break;
            case eCommonTipLayout.eCTLPair:
                ShowLabel(panel, ConfirmButton, kind.ConfirmLabelId, kind.ConfirmLabelDefault);
                ShowLabel(panel, CancelButton, kind.CancelLabelId, kind.CancelLabelDefault);
                break;
            case eCommonTipLayout.eCTLRelive:
                var player = GameApplication.Instance?.GetPlayer();
                if ((player?.GetMaxMapLev() ?? 0) < FreeReliveBelowLevel)
                {
                    ShowLabel(panel, BuyButton, FreeLabelId, FreeLabelDefault);
                }
                else
                {
                    ShowBadge(panel, ConfirmButton, Price(kind.Price));
                    ShowLabel(panel, CancelButton, 0, string.Empty);
                }

                break;
            case eCommonTipLayout.eCTLSocial:
                panel.FindChild(SocialButton)?.SetActive(true);
                break;
        }
    }

    private void ShowLabel(SceneNode panel, string button, uint labelId, string labelDefault)
    {
        panel.FindChild(button)?.SetActive(true);
        panel.Find(button + "/txt")?.SetActive(true);
        if (labelId != 0)
        {
            SetText(panel, button + "/txt", labelId, labelDefault);
        }
    }

    private static void ShowBadge(SceneNode panel, string button, int price)
    {
        panel.FindChild(button)?.SetActive(true);
        panel.Find(button + "/price")?.SetActive(true);
        SetLabel(panel, button + "/price/txt", GameApplication.GetKMBTxt(price));
    }

    private int Price(eCommonTipPrice source)
    {
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        return source switch
        {
            eCommonTipPrice.eCTPShopReflash => config._shopReflashCostGem,
            eCommonTipPrice.eCTPPvpReflashTargetList => config._pvpReflashTargetListCostGem,
            eCommonTipPrice.eCTPPvp5Tokens => config._pvp5TokensCostGem,
            eCommonTipPrice.eCTPReturnCity => config._uReturnCityCostGem,
            eCommonTipPrice.eCTPResetAttrOrSkill => config._uResetAttrOrSkillCostGem,
            eCommonTipPrice.eCTPOnekey => (int)Math.Min(_uExtData, int.MaxValue),
            eCommonTipPrice.eCTPRelive => RelivePrice(config),
            _ => 0,
        };
    }

    private static int RelivePrice(GameConfig config)
    {
        var player = GameApplication.Instance?.GetPlayer();
        // The hero does not count its revivals yet: every revival is priced as the first.
        return GetRelivePrice(config._reliveNeedBaseGem, player?.GetMaxMapLev() ?? 0, 0);
    }

    private static string GameText(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }

    private static void SetText(SceneNode panel, string path, uint id, string def) => SetLabel(panel, path, GameText(id, def));

    private static void SetLabel(SceneNode panel, string path, string text)
    {
        if (panel.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }
}
