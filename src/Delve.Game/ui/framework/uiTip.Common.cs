/*
 * Drives the confirm prompt from opening to its answer. ShowCommonTips stores the kind with its
 * number and string in _eCommonTipType, _uExtData and _strData, then fills the panel from the
 * kind's CommonTipKinds entry. A confirm click goes through onClickCommonAction to RunConfirm,
 * whose result decides whether the dialog closes; a cancel click closes first and then runs the
 * kind's own step. Prices come from Price both when shown and when charged, and one-key kinds
 * carry theirs in _uExtData. Paid actions check their target before taking gems, and refused
 * one-key operations give them back.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The confirm prompt on the "Common" panel: its kinds, its buttons and its one confirm path.</summary>
public partial class uiTip
{
    /// <summary>
    /// The label ids are resolved through GameText, which returns the default text beside them when
    /// there is no DataManager.
    /// </summary>
    public const uint OkLabelId = 1191028;
    public const string OkLabelDefault = "确定";
    public const uint CancelLabelId = 1191031;
    public const string CancelLabelDefault = "取消";
    public const uint FreeLabelId = 1281002;
    public const string FreeLabelDefault = "FREE";

    /// <summary>Below this best level the revival is free.</summary>
    public const uint FreeReliveBelowLevel = 10;

    /// <summary>
    /// Paths below the common panel. Their "/txt" and "/price" children hold the caption and the
    /// price badge, so renaming a node means changing its path here.
    /// </summary>
    public const string BuyButton = "Button(buy)";
    public const string ConfirmButton = "Button(confirm)";
    public const string CancelButton = "Button(cancel)";
    public const string SocialButton = "Button(FB)";

    /// <summary>The line the socket prompt names its item with.</summary>
    public const uint TextSocketItem = 5157008;
    public const string TextSocketItemDefault = "It takes one {0}; you have {1}.";

    /// <summary>The area the death guide points at; the prompt text when the scene names none.</summary>
    public SceneNode? _tfLearnHelpArea;

    /// <summary>Shows the confirm prompt of that kind; ignored while the account-locked prompt is up.</summary>
    public void ShowCommonTips(eCommonTipType type, uint uData, string sData)
    {
        // The test reads the stored kind, not whether the panel is visible, so later calls are
        // turned away for as long as _eCommonTipType keeps this value.
        if (_eCommonTipType == eCommonTipType.eCommonTipsLawLockAccount)
        {
            return;
        }

        // Stored before anything is drawn, because Price reads _uExtData for one-key kinds and the
        // click handlers later read all three fields. They are set even when the panel turns out
        // to be missing.
        _eCommonTipType = type;
        _uExtData = uData;
        _strData = sData ?? string.Empty;
        HideAllWnd();
        var panel = Panel(CommonPanel);
        if (panel == null)
        {
            return;
        }

        // These two kinds appear at once; the others go through PopIn, which is given ShowComplete
        // by name.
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
        // Every button part is switched off first because ShowButtons only switches parts on.
        // Without this, a priced prompt followed by a two-button one would still show the earlier
        // price button.
        foreach (var path in new[] { BuyButton, BuyButton + "/txt", BuyButton + "/price", ConfirmButton, ConfirmButton + "/txt", ConfirmButton + "/price", CancelButton, SocialButton })
        {
            panel.Find(path)?.SetActive(false);
        }

        // The plain OK and Cancel captions go in first. ShowLabel overwrites them only for a
        // non-zero label id, so a kind with id 0 keeps these.
        SetText(panel, BuyButton + "/txt", OkLabelId, OkLabelDefault);
        SetText(panel, ConfirmButton + "/txt", OkLabelId, OkLabelDefault);
        SetText(panel, CancelButton + "/txt", CancelLabelId, CancelLabelDefault);

        var kind = CommonTipKinds.Get(type);
        // Without an entry there is no text, layout or price to apply, so the setup ends with the
        // buttons still hidden.
        if (kind == null)
        {
            return;
        }

        // The relive pack is offered only where revival costs gems (best level 10 or more), the
        // pack is not yet bought and the death guide is already learned. A missing DataManager
        // counts as not learned here, so there is no offer.
        if (type == eCommonTipType.eCommonTipsRelive && GameApplication.Instance?.GetPlayer() is { } hero
            && hero.GetMaxMapLev() >= FreeReliveBelowLevel && hero.GetLimitSellGiftBoxAmount(RelivePackMark) == 0
            && (DataManager.Instance?.HasLearnFlag(eLearnFlagType.eLearnAboutDead) ?? false))
        {
            OnLearnAboutDeadFinish();
        }

        SetText(panel, "title", kind.TitleId, kind.TitleDefault);
        SetLabel(panel, "context", PromptText(kind));
        ShowButtons(panel, kind);
        // The first death prompt gets the guide instead of the pack offer, since the two tests
        // need opposite values of the flag. Here a missing DataManager counts as learned, so then
        // neither appears.
        if (type == eCommonTipType.eCommonTipsRelive && !(DataManager.Instance?.HasLearnFlag(eLearnFlagType.eLearnAboutDead) ?? true))
        {
            uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnAboutDead, _tfLearnHelpArea ?? panel.Find("context"), bKnow: true, bTop: false);
        }

        // Comes last because it overrides the interactable mask set near the top for ordinary
        // prompts.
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
        // The level test comes before the revival count: at best level 9 the price is 0 however
        // often the hero was revived. From level 10, a base of 5 gives 5 for no earlier revival,
        // 20 after one and 50 after two or more.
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
        // Kept in a local because the confirm action may open another prompt, which overwrites
        // _eCommonTipType.
        var kind = _eCommonTipType;
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        // A kind without a CommonTipKinds entry skips RunConfirm and only closes. A false result
        // leaves the dialog open, for example after a refused payment.
        if (CommonTipKinds.Get(kind) != null && !RunConfirm(kind))
        {
            return;
        }

        // The action put up a prompt of another kind. Hiding the dialog now would close that new
        // prompt, so it is left alone.
        if (_eCommonTipType != kind)
        {
            return;
        }

        var ui = uiManager.Instance;
        // Hidden before the follow-ups, because ReopenWithNextLevel shows this same dialog again;
        // in the other order the new content would be closed at once.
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
        // Read before HideDialog, so the switch below does not depend on what closing does to the
        // field.
        var kind = _eCommonTipType;
        var ui = uiManager.Instance;
        ui?.HideDialog(eUIGameWndType.eDialogTipsType);
        switch (kind)
        {
            case eCommonTipType.eCommonTipsRelive:
                // Only a hero at 0 health or less loses the run here; with health left, cancelling
                // just closes the prompt.
                if (GameApplication.Instance is { } app && app.GetPlayer() is { } player && player.GetHp() <= 0)
                {
                    // Declined while dead: the run ends as a death and the hero is back in town, told of the loss.
                    app.LeaveGame(true);
                    ui?.GetHomeWnd()?.ShowLossTip();
                    ui?.ShowWnd(eUIGameWndType.eUIHomeType);
                }

                break;
            case eCommonTipType.eCommonTipsContinueLastExplore:
                GameApplication.Instance?.RollBack();
                break;
            case eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint:
                ui?.GetPlayerInfoWnd()?.ClearAssignPoint();
                break;
            case eCommonTipType.eCommonTipGotoBuyHPMPItem:
                ui?.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
                break;
            case eCommonTipType.eCommonTipsNotifyKillBossDoor:
                // Cancel and confirm both lead to the next-level prompt for this kind;
                // onClickCommonAction makes the same call after closing.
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
        // True means the prompt may close, not that something was done: most cases skip a missing
        // app or screen and still return true. False keeps it open, which also covers a missing
        // hero or too few gems in the paid cases.
        switch (kind)
        {
            case eCommonTipType.eCommonTipsRelive:
                return Relive(app);
            case eCommonTipType.eCommonTipsEnterNextLevel:
                app?.EnterNextLevel();
                return true;
            case eCommonTipType.eCommonTipsContinueLastExplore:
                app?.EnterGame(0, false);
                return true;
            case eCommonTipType.eCommonTipsOpenGemSlot:
                ui?.GetEquipmentEmbedWnd()?.OnOpenGemSlot();
                return true;
            case eCommonTipType.eCommonTipsStorePackageFull:
            case eCommonTipType.eCommonTipsStorePackageFullInBlackSmith:
            case eCommonTipType.eCommonTipsClearALLDATA:
            case eCommonTipType.eCommonTipsNotifyKillBossDoor:
                // Nothing to run at this point. The boss door's next step waits in
                // onClickCommonAction until the dialog is hidden.
                return true;
            case eCommonTipType.eCommonTipsRunwayConfirm:
                Runaway(app);
                return true;
            case eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint:
                ui?.GetPlayerInfoWnd()?.OnClickAssignAttrPoints();
                return true;
            case eCommonTipType.eCommonTipsDemonMakesure:
                ui?.GetEquipmentDemonWnd()?.MakesureDemon();
                return true;
            case eCommonTipType.eCommonTipsChangeLowGraphic:
                app?.SetGraphic(GameApplication.FastestGraphic);
                return true;
            case eCommonTipType.eCommonTipGotoBuyHPMPItem:
                ui?.GetHomeWnd()?.TurnToShowStorageNPC();
                ui?.ShowDialog(eUIGameWndType.eDialogShopType);
                return true;
            case eCommonTipType.eCommonTipsGameAppNeedUpgrade:
                if (app != null)
                {
                    // For this kind _strData holds the address given to ShowCommonTips. Returning
                    // false afterwards keeps the prompt up, so the button can open it again.
                    app.GetNetwork().OpenWebAddress(app, _strData);
                }

                return false;
            case eCommonTipType.eCommonTipsRate:
                app?.GOTORATE();
                if (Runtime is { } runtime)
                {
                    // The value written is the number in CommonDefine._version2, not a plain 1, so
                    // a reader of this key must expect a version.
                    runtime.Preferences.SetInt(RateGameKey, (int)CommonDefine._version2);
                    runtime.Preferences.Save();
                }

                return true;
            case eCommonTipType.eCommonTipsEmbedReplaceGem:
                ui?.GetEquipmentEmbedWnd()?.OnClickMakeEmbed(true);
                return true;
            case eCommonTipType.eCommonTipsLawLockAccount:
                Runtime?.App.RequestQuit();
                // Returning false leaves the kind in place while the app quits, so the guard in
                // ShowCommonTips keeps blocking other prompts until then.
                return false;
            case eCommonTipType.eCommonTipsReconnect:
                // The caller picks the step through the number it passes: 1 repeats the account
                // login, any other value only the world login.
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

                // Both learn flags are zeroed and the user data deleted before the quit is
                // requested. Without a DataManager the app still quits.
                if (DataManager.Instance is { } data)
                {
                    data.SetLearnFlag(0);
                    data.SetLearnFlagEX(0);
                    data.DeleteUserData();
                }

                Runtime?.App.RequestQuit();
                return false;
            case eCommonTipType.eCommonTipsUpgradePetStar:
                ui?.GetPetWnd()?.UpgradeStar(false);
                return true;
            case eCommonTipType.eCommonTipsReflashGemShop:
            case eCommonTipType.eCommonTipsReflashMoneyShop:
            case eCommonTipType.eCommonTipsReflashEquipShop:
                return ReflashShop(kind);
            case eCommonTipType.eCommonTipsReflashPVPTargetList:
                // The price is taken when the reply lists an opponent; a refresh that lists none is free.
                int listPrice = Price(eCommonTipPrice.eCTPPvpReflashTargetList);
                // Pay is not used because it would take the gems now. The balance is only checked,
                // and the price travels with the request. If it is short, the hero is told and the
                // prompt stays.
                if (app?.GetPlayer() is not { } challenger || challenger.GetGem() < listPrice)
                {
                    app?.GetPlayer()?.OnGemOrMoneyNotEnough(false);
                    return false;
                }

                app.GetNetwork().RequestPaidPVPList(listPrice);
                return true;
            case eCommonTipType.eCommonTipsReturnCityCostGem:
                // The price is worked out before the call, but gems are taken only if the
                // level-complete screen is built. The wrapper returns true because ReturnCity has
                // no refusal to report.
                return PayThenCall(kind, Price(eCommonTipPrice.eCTPReturnCity), true, Call(ui?.GetLevelCompleteWnd(), nameof(uiLevelComplete.ReturnCity), w =>
                {
                    w.ReturnCity();
                    return true;
                }));
            case eCommonTipType.eCommonTipsBuyPvpToken:
                // The hero is looked up before Pay runs, so the grant below has someone to receive
                // it once gems are taken.
                if (app?.GetPlayer() is not { } buyer || !Pay(Price(eCommonTipPrice.eCTPPvp5Tokens), true))
                {
                    return false;
                }

                // The 5 belongs to the price source eCTPPvp5Tokens; changing the number of tokens
                // means looking at that price too.
                buyer.AddPVPToken(5);
                ui?.GetArenaWnd()?.UpdateUIInfo();
                return true;
            case eCommonTipType.eCommonTipsResetAttrPoint:
                if (app?.GetPlayer() is not { } hero || !Pay(Price(eCommonTipPrice.eCTPResetAttrOrSkill), true))
                {
                    return false;
                }

                hero.ResetAttrPoint();
                // Saved after both the payment and the reset, so this one save covers the two
                // changes. The window is refreshed last to show the new points.
                DataManager.Instance?.SaveUserData();
                ui?.GetPlayerInfoWnd()?.UpdatePropertyWndInfo(true);
                return true;
            case eCommonTipType.eCommonTipsResetSkillAttrPoint:
            case eCommonTipType.eCommonTipsResetUnactiveSkillAttrPoint:
                if (app?.GetPlayer() is not { } learner || !Pay(Price(eCommonTipPrice.eCTPResetAttrOrSkill), true))
                {
                    return false;
                }

                // Both skill kinds share one price and one path; the flag is true only for the
                // unactive kind.
                learner.ResetSkillAttrPoint(kind == eCommonTipType.eCommonTipsResetUnactiveSkillAttrPoint);
                DataManager.Instance?.SaveUserData();
                ui?.GetPlayerInfoWnd()?.UpdateSkillWndInfo();
                return true;
            case eCommonTipType.eCommonTipsOnekeyEmpolyWorker:
                // The hire is an operation of the hero, not of a screen, so it cannot use
                // PayOnekeyThenCall and repeats its steps: pay, try, refund if refused. A missing
                // mine screen therefore does not stop the hire; it only skips the refresh.
                if (app?.GetPlayer() is not { } employer || !PayOnekey())
                {
                    return false;
                }

                if (!employer.BuyMineWorker(true))
                {
                    RefundOnekey(kind, "the hire");
                }

                ui?.GetMineWnd()?.UpdateUIInfo();
                return true;
            default:
                // Null means the kind is not in the one-key table. A listed kind whose screen is
                // missing still yields a ScreenCall, with a null Wnd, and PayOnekeyThenCall closes
                // that one unpaid.
                if (OnekeyRequester(kind, ui) is { } requester)
                {
                    return PayOnekeyThenCall(kind, requester);
                }

                // Kinds whose actions belong to parts of the hero, the run or the social network not
                // built yet: the prompt only closes and no gem is taken.
                NotBuilt(kind, "its confirm action");
                return true;
        }
    }

    /// <summary>The screen operation a one-key kind calls again with its one-key argument, or null.</summary>
    private static ScreenCall? OnekeyRequester(eCommonTipType kind, uiManager? ui) => kind switch
    {
        eCommonTipType.eCommonTipsOnkeyStrengthen => Call(ui?.GetEquipmentAddon(), nameof(uiEquipmentAddon.OnClickMake), w => w.OnClickMake(true)),
        eCommonTipType.eCommonTipsOnekeyDemon => Call(ui?.GetEquipmentDemonWnd(), nameof(uiEquipmentDemon.OnClickMakeItem), w => w.OnClickMakeItem(true)),
        eCommonTipType.eCommonTipsOnekeyForging => Call(ui?.GetEquipmentForgingWnd(), nameof(uiEquipmentForging.OnClickMake), w => w.OnClickMake(true)),
        eCommonTipType.eCommonTipsOnekeyRecast => Call(ui?.GetEquipmentRecastWnd(), nameof(uiEquipmentRecast.OnClickRandom), w => w.OnClickRandom(true)),
        eCommonTipType.eCommonTipsOnekeyMineUpgrade => Call(ui?.GetMineWnd(), nameof(uiMine.OnOnekeyUpgrade), w => w.OnOnekeyUpgrade()),
        eCommonTipType.eCommonTipsOnekeyPetUpgradeStar => Call(ui?.GetPetWnd(), nameof(uiPet.UpgradeStar), w => w.UpgradeStar(true)),
        eCommonTipType.eCommonTipsOnekeyPetUpgradeColor => Call(ui?.GetPetWnd(), nameof(uiPet.OnClickUpgradeColor), w => w.OnClickUpgradeColor(true)),
        eCommonTipType.eCommonTipsOnekeyPetTrain => Call(ui?.GetPetWnd(), nameof(uiPet.OnClickDlgConfirm), w => w.OnClickDlgConfirm(true)),
        eCommonTipType.eCommonTipsOnekeyWingCompose => Call(ui?.GetPlayerInfoWnd(), nameof(uiPlayerInfo.WingCompose), w => w.WingCompose()),
        eCommonTipType.eCommonTipsOnekeyWingUpgradeStar => Call(ui?.GetPlayerInfoWnd(), nameof(uiPlayerInfo.WingUpgradeStar), w => w.WingUpgradeStar(true)),
        eCommonTipType.eCommonTipsOnekeyWingUpgradeStep => Call(ui?.GetPlayerInfoWnd(), nameof(uiPlayerInfo.WingUpgradeStep), w => w.WingUpgradeStep(true)),
        _ => null,
    };

    /// <summary>An operation of a screen that a paid confirm runs once the gems are taken; false when it refused.</summary>
    private readonly record struct ScreenCall(uiGameWnd? Wnd, string Method, Func<bool> Run);

    /// <summary>
    /// Keeps the screen's concrete type inside the closure while the record stores only the base
    /// type. The wnd! relies on callers testing Wnd before Run, as PayThenCall and
    /// PayOnekeyThenCall do; invoking Run on a missing screen would hand null to the delegate.
    /// </summary>
    private static ScreenCall Call<T>(T? wnd, string method, Func<T, bool> run) where T : uiGameWnd =>
        new(wnd, method, () => run(wnd!));

    /// <summary>
    /// Pays the price from the hero's gems, with "gem" for the fixed prices. Short of gems the hero
    /// is told (a red hint and the store) and false comes back: nothing is paid, the prompt stays.
    /// </summary>
    /// <summary>
    /// Running away: a chest being fought opens, the hero is marked as fled and leaves a live fight
    /// as a loss; outside one it only checks whether the hero needs reviving.
    /// </summary>
    private static void Runaway(GameApplication? app)
    {
        if (app == null)
        {
            return;
        }

        // Judged by the block being fought, before the fight is left below, since leaving may
        // change which block is current.
        if (app.GetCurrentFightingBlock() is { } block && block.GetMapBlockInfo()?._funcType == eBlockFuncType.eBFTypeChest)
        {
            block.PlayAnim("open");
        }

        var hero = app.GetPlayer();
        // Marked as fled on both branches, before LeaveFighting or TestNeedRelive runs.
        hero?.SetRuanwayFlag();
        // A fight counts as live only while the target has at least 1 health. With no target or a
        // dead one, the hero is tested for revival instead.
        if (app.IsFightStatus() && hero?.GetAttackTarget() is { } target && target.GetHp() >= 1)
        {
            app.LeaveFighting(false);
        }
        else
        {
            hero?.TestNeedRelive();
        }
    }

    /// <summary>Revival at its price (free below best level 10): the hero stands on its safe block and a paused run goes on.</summary>
    private bool Relive(GameApplication? app)
    {
        var hero = app?.GetPlayer();
        // Worked out again from the current kind, level and revival count by the same route as the
        // badge. Passing price > 0 as the sound flag makes a free revival silent.
        int price = GetPromptPrice();
        if (hero == null || !Pay(price, price > 0))
        {
            return false;
        }

        hero.Relive();
        if (app!.IsGamePause())
        {
            app.ResumeGame();
        }

        return true;
    }

    /// <summary>
    /// The balance is checked before anything changes, so false means no gems were taken. With 30
    /// gems a price of 30 passes and calls AddGem(-30), while 31 is refused. A price of 0 skips
    /// AddGem but still plays the sound if gemSound is set.
    /// </summary>
    private bool Pay(int price, bool gemSound)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || hero.GetGem() < price)
        {
            hero?.OnGemOrMoneyNotEnough(false);
            return false;
        }

        if (price > 0)
        {
            hero.AddGem(-price);
        }

        if (gemSound)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        }

        return true;
    }

    /// <summary>Pays and calls the screen; a screen not built yet closes the prompt unpaid.</summary>
    private bool PayThenCall(eCommonTipType kind, int price, bool gemSound, ScreenCall call)
    {
        // Tested before Pay so that gems are never taken for an operation that cannot run. True is
        // returned so the prompt closes instead of waiting on a screen that is not there.
        if (call.Wnd is not { IsBuilt: true })
        {
            NotBuilt(kind, call.Method);
            return true;
        }

        if (!Pay(price, gemSound))
        {
            return false;
        }

        // The result is not looked at and there is no refund on this path, unlike in
        // PayOnekeyThenCall. An operation passed here has to be one that does not refuse.
        call.Run();
        return true;
    }

    /// <summary>The one-key confirm: a price of 0 or more than the hero's gems is refused like a shortage.</summary>
    private bool PayOnekeyThenCall(eCommonTipType kind, ScreenCall call)
    {
        if (call.Wnd is not { IsBuilt: true })
        {
            NotBuilt(kind, call.Method);
            return true;
        }

        if (!PayOnekey())
        {
            return false;
        }

        // Runs once the gems are gone; a false result means the operation refused, and the payment
        // is returned. Either way the method returns true, so the prompt does not stay for a
        // second try.
        if (!call.Run())
        {
            RefundOnekey(kind, call.Method);
        }

        return true;
    }

    /// <summary>The operation refused after the one-key gems were taken: they go back to the hero.</summary>
    private void RefundOnekey(eCommonTipType kind, string what)
    {
        // The amount is read from _uExtData again, not passed in, so the refund equals the payment
        // only while that field is unchanged since PayOnekey. The cap keeps the conversion to int
        // from turning negative.
        GameApplication.Instance?.GetPlayer()?.AddGem((int)Math.Min(_uExtData, int.MaxValue));
        Runtime?.Log.Message($"uiTip: prompt kind {(int)kind}: {what} refused; the one-key gems are given back.");
    }

    /// <summary>Pays the one-key price silently; refused (false) at 0 or beyond the hero's gems.</summary>
    private bool PayOnekey()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        // The price is unsigned, so it is widened to long for the comparison: 3000000000 stays
        // that large and is refused, where a cast to int would make it negative and seem
        // affordable. A price of 0 gets the same shortage notice.
        if (_uExtData == 0 || hero == null || hero.GetGem() < 0 || hero.GetGem() < (long)_uExtData)
        {
            hero?.OnGemOrMoneyNotEnough(false);
            return false;
        }

        return Pay((int)_uExtData, false);
    }

    private bool ReflashShop(eCommonTipType kind)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return false;
        }

        var shop = kind switch
        {
            eCommonTipType.eCommonTipsReflashGemShop => hero.GetGemShop(),
            eCommonTipType.eCommonTipsReflashMoneyShop => hero.GetMoneyShop(),
            _ => hero.GetEquipShop(),
        };
        // Stock is checked before Pay, so a refresh that could bring nothing costs nothing. True
        // closes the prompt, whereas the failed payment below keeps it open.
        if (!shop.CanReflashShop(hero.GetMaxMapLev()))
        {
            Runtime?.Log.Message($"uiTip: shop {(int)shop.GetShopType()} has no stock for best level {hero.GetMaxMapLev()}; the refresh is refused and nothing is paid.");
            return true;
        }

        if (!Pay(Price(eCommonTipPrice.eCTPShopReflash), true))
        {
            return false;
        }

        shop.ReflashShop(hero.GetMaxMapLev());
        // The task and achievement counters go up before SaveUserData, so the save includes them
        // together with the new stock and the payment. The shop window is redrawn last.
        hero.GetTask().OnValAdd(eTaskType.eTTReflashShop, 0);
        hero.GetArchievement().OnValAdd(eAchievementType.eATFlashShopTimes, 1);
        DataManager.Instance?.SaveUserData();
        uiManager.Instance?.GetShopWnd()?.UpdateCurrentUIInfo();
        return true;
    }

    /// <summary>The gift-box record of the relive pack once bought.</summary>
    public const uint RelivePackMark = uint.MaxValue;

    /// <summary>The relive pack's price when the store names none.</summary>
    public const string RelivePackDefaultPrice = "$1";

    /// <summary>Shows the relive-pack offer inside the relive prompt, unless the hero bought it already.</summary>
    public void OnLearnAboutDeadFinish()
    {
        // Repeats the purchase test made in ShowCommonTips because the method is public and can be
        // reached without it. A panel lacking the "GiftBox" child shows no offer.
        if (GameApplication.Instance?.GetPlayer() is not { } hero || hero.GetLimitSellGiftBoxAmount(RelivePackMark) != 0
            || Panel(CommonPanel)?.FindChild("GiftBox") is not { } offer)
        {
            return;
        }

        offer.SetActive(true);
        if (DataManager.Instance?.GetVipGiftBox() is { } box && offer.FindChild("img001")?.GetComponent<UiImage>() is { } picture)
        {
            var icon = string.IsNullOrEmpty(box._iconMain) ? "icons/giftbox001" : box._iconMain;
            // The picture changes only if the asset loads; otherwise the one already on the node
            // stays.
            if (GameApplication.Load<PictureAsset>(icon) != null)
            {
                picture.sprite = icon;
            }
        }

        // Two fallbacks give the same text: the argument serves a store that names no price, the
        // ?? a missing MyIAPManager. Instance is not null here, because the first test found a
        // player through it.
        var price = GameApplication.Instance.Node.GetComponent<MyIAPManager>()?.GetLocalizedPriceString(MyIAPManager.iap_deadrelifepack, RelivePackDefaultPrice)
            ?? RelivePackDefaultPrice;
        SetLabel(offer, "price", price);
        // The price is localized text, not a number, so the multiple is appended instead of
        // calculated: "$1" becomes "$1 X10".
        SetLabel(offer, "price_org", price + " X10");
    }

    /// <summary>The buy button of the relive-pack offer: starts the purchase and hides the offer.</summary>
    public void OnClickBuyDeadRelivePack()
    {
        // Only starts the purchase. The RelivePackMark record that stops further offers is not
        // written here.
        GameApplication.Instance?.IAPBuy(MyIAPManager.iap_deadrelifepack);
        Panel(CommonPanel)?.FindChild("GiftBox")?.SetActive(false);
    }

    /// <summary>The preference set once the player accepted the rating prompt.</summary>
    public const string RateGameKey = "RATEGAME";

    /// <summary>
    /// The dialog is shown first and then filled by ShowNextMapLevWnd. Both callers have hidden the
    /// old prompt by then.
    /// </summary>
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
                // The level after the current one, so 4 gives 5 and a missing app gives 1. It is
                // passed twice to fill both {0} and {1}.
                var next = (app?.GetCurrentMapLevel() ?? 0) + 1;
                return TextFormat.Apply(text, next, next);
            case eCommonTipType.eCommonTipsLawLockAccount:
                // Without a player the prompt still appears, ending in "ID:0". The invariant
                // culture keeps the number's form the same in every locale.
                var id = app?.GetPlayer()?._idPlayer ?? 0;
                return text + " ID:" + id.ToString(CultureInfo.InvariantCulture);
            case eCommonTipType.eCommonTipsOpenGemSlot:
                // The socket is opened with an item: the prompt names it and how many the hero has.
                var data = DataManager.Instance;
                uint socketItem = (uint)(data?.GetGameConfig()._fixOpenGemSlotItemID ?? 0);
                // Without the item's data or a hero there is nothing to name or count, so the
                // plain question is shown without its second line.
                if (data?.GetItemData(socketItem) is not { } needed || app?.GetPlayer() is not { } hero)
                {
                    return text;
                }

                uint have = hero.GetItemPackage().GetItemOverlayAmount(socketItem, false);
                return text + "\n" + TextFormat.Apply(GameText(TextSocketItem, TextSocketItemDefault), needed.getName(), have);
            default:
                return text;
        }
    }

    private void ShowButtons(SceneNode panel, CommonTipKind kind)
    {
        // A confirm that destroys something wears the destroy look; its Cancel is the same everywhere.
        ButtonStyles.Wear(panel.FindChild(ConfirmButton), kind.Destructive ? ButtonStyles.Destroy : ButtonStyles.Confirm);
        ButtonStyles.Wear(panel.FindChild(CancelButton), ButtonStyles.Cancel);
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
                // Uses the same threshold as GetRelivePrice, so the FREE button appears exactly
                // when the price is 0 by level. A missing player counts as level 0. The free
                // layout has a single button; the paid one adds Cancel.
                if ((player?.GetMaxMapLev() ?? 0) < FreeReliveBelowLevel)
                {
                    ShowLabel(panel, BuyButton, FreeLabelId, FreeLabelDefault);
                }
                else
                {
                    ShowBadge(panel, ConfirmButton, Price(kind.Price));
                    // Id 0 keeps the Cancel caption that ShowCommonTips has already written.
                    ShowLabel(panel, CancelButton, 0, string.Empty);
                }

                break;
            case eCommonTipLayout.eCTLSocial:
                // the login button carries the network's name, the prompt's title
                ShowLabel(panel, SocialButton, kind.TitleId, kind.TitleDefault);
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

    /// <summary>
    /// The badge turns red from the hero's gem count, but the button stays usable; a click while
    /// short is refused later by the payment check.
    /// </summary>
    private static void ShowBadge(SceneNode panel, string button, int price)
    {
        panel.FindChild(button)?.SetActive(true);
        var badge = panel.Find(button + "/price");
        badge?.SetActive(true);
        uiPriceBadge.Show(badge, ePriceCurrency.ePCGem, price, GameApplication.Instance?.GetPlayer());
    }

    /// <summary>
    /// A missing DataManager falls back to a fresh GameConfig with its default values. The one-key
    /// price is the caller's number, capped for display: 3000000000 shows as 2147483647, while
    /// PayOnekey tests the uncapped value.
    /// </summary>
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
        // Without a player the level falls back to 0, which makes the price 0; Relive still
        // refuses, since it needs a hero.
        var player = GameApplication.Instance?.GetPlayer();
        return GetRelivePrice(config._reliveNeedBaseGem, player?.GetMaxMapLev() ?? 0, player?.GetReliveTimes() ?? 0);
    }

    private static string GameText(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }

    private static void SetText(SceneNode panel, string path, uint id, string def) => SetLabel(panel, path, GameText(id, def));

    private static void SetLabel(SceneNode panel, string path, string text)
    {
        // A path without a node or label is skipped silently, so one fill routine serves templates
        // that leave parts out.
        if (panel.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }
}
