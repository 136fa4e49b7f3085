/*
 * Fills the run summary when the dialog is shown and rewrites the return button's text on each
 * frame. A press on that button compares local time with the hero's stone cool-down: once it has
 * passed, a new cool-down is set and ReturnCity runs, otherwise the dialog gives way to the gem
 * prompt. ReturnCity closes the run and saves it before it touches the screens, then tries the
 * arena list, a guide and a prompt in that order. The advert time and the invitation mark are
 * fields of this object, and nothing here writes them to the saved data.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The leave-dungeon dialog (window 23): the summary of the run so far, and the return to town,
/// free once the return stone has cooled, else paid in gems.
/// </summary>
public class uiLevelComplete : uiGameWnd
{
    public const uint TextExp = 1201002;
    public const uint TextGold = 1201003;

    /// <summary>Seconds of app time between two house adverts opened from here.</summary>
    public const uint SelfADInterval = 600;

    /// <summary>The best floor from which the rate prompt is asked.</summary>
    public const uint RateFloor = 20;

    /// <summary>The item whose presence in bag or storage makes the blacksmith guide due.</summary>
    public const uint BlacksmithGuideItem = 201057;

    public UiLabel? _uiExp;
    public UiLabel? _uiGold;
    public UiLabel[] _arrRune = Array.Empty<UiLabel>();
    public UiLabel[] _arrKill = Array.Empty<UiLabel>();
    public UiLabel[] _arrChest = Array.Empty<UiLabel>();
    public SceneNode? _btnBack;

    /// <summary>
    /// Whole seconds of app time at which the advert was last opened; 0 means not yet, so the first
    /// check passes without a wait.
    /// </summary>
    internal uint _uLastADTime;
    /// <summary>
    /// Becomes 1 when the login invitation is shown; nothing in this class clears it, so one window
    /// object invites once.
    /// </summary>
    internal uint _uInviteLoginFB;

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
    }

    public void UpdateUIInfo()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        var r = hero.GetCurrentGameResult();
        var data = DataManager.Instance;
        uint lang = data?.GetLanguageCode() ?? 0;
        // The built-in caption stands in both when there is no data manager and when the text
        // lookup gives null.
        SetText(_uiExp, (data?.GetGameText(TextExp, lang, "经验:") ?? "经验:") + Digits(r.GetExp()));
        SetText(_uiGold, (data?.GetGameText(TextGold, lang, "金币:") ?? "金币:") + GameApplication.GetKMBTxt(r.GetGold()));
        // The record count bounds the loop, not the label arrays: with three labels, slot 3 gets
        // null from At and SetText skips it.
        for (int i = 0; i < CommonDefine._nExploreResultTypeMaxRecord; i++)
        {
            SetText(At(_arrRune, i), Digits(r.GetRuneAmount(i)));
            SetText(At(_arrKill, i), Digits(r.GetMonsterAmount(i)));
            SetText(At(_arrChest, i), Digits(r.GetChestAmount(i)));
        }
    }

    protected override void OnFrame()
    {
        if (GameApplication.Instance is not { } app || app.GetPlayer() is not { } hero
            || _btnBack?.FindChild("txt") is not { } txt || txt.GetComponent<UiLabel>() is not { } label)
        {
            return;
        }

        uint end = hero.GetReturnCityStoneCoolTime();
        // Equality counts as ready, the same test as in OnClickReturnCity, so text and click
        // agree. If the original text or the time text can't be had, the label keeps what it
        // shows.
        label.text = app.GetLocalTime() >= end
            ? txt.GetComponent<languageSwitch>()?.GetORGTxt() ?? label.text
            : uiManager.Instance?.GetLeaveTimeTxtLocal(end) ?? label.text;
    }

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogLevelCompleteType);
    }

    /// <summary>The return button: free when the stone is ready (which starts its cool-down), else the pay prompt.</summary>
    public void OnClickReturnCity()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        var ui = uiManager.Instance;
        if (app == null || hero == null)
        {
            return;
        }

        uint now = app.GetLocalTime();
        if (now >= hero.GetReturnCityStoneCoolTime())
        {
            var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
            int cool = hero.IsVIP() ? config._uReturnCityCoolTimeVIP : config._uReturnCityCoolTime;
            // The sum is made in 64 bits and clamped, so a huge cool-down stops at uint.MaxValue
            // instead of wrapping to a time already past: now 1000 with a cool-down of 600 gives
            // 1600. It is set before ReturnCity so that it is in place when that method saves.
            hero.ResetReturnCityStoneCoolTime((uint)Math.Clamp((long)now + cool, 0, uint.MaxValue));
            ReturnCity();
            ui?.ShowMaskFadeOut();
            return;
        }

        ui?.HideDialog(eUIGameWndType.eDialogLevelCompleteType);
        ShowTip(ui, eCommonTipType.eCommonTipsReturnCityCostGem);
    }

    /// <summary>
    /// Ends the run alive, logs its dated summary and saves after that, shows the home screen, then
    /// the daily arena list, the town guide that is due, or one of the prompts.
    /// </summary>
    public virtual void ReturnCity()
    {
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        var ui = uiManager.Instance;
        if (app == null)
        {
            return;
        }

        app.LeaveGame(false);
        if (app.GetPlayer() is { } hero)
        {
            var result = hero.GetCurrentGameResult();
            // The date is kept as text in the short form of the culture current now, so a later
            // change of culture does not reformat old entries.
            result.SetDate(Runtime?.LocalClock.Now.ToString("d", CultureInfo.CurrentCulture) ?? string.Empty);
            hero.AddGameResultLog(result);
        }

        // The run log entry is saved with the hero at once: a stop right after keeps it.
        data?.SaveUserData();
        ui?.HideDialog(eUIGameWndType.eDialogLevelCompleteType);
        ui?.ShowWnd(eUIGameWndType.eUIHomeType);
        // By now the run is ended and the save requested; a missing player or manager skips only
        // the follow-ups below.
        if (app.GetPlayer() is not { } player || data == null || ui == null)
        {
            return;
        }

        var config = data.GetGameConfig();
        RequestDailyPvpList(app, player, data, config);
        ShowDueTownGuide(ui, player, data, config);
        // Asked after the guide step, so a guide opened there can hold back the prompts.
        if (ui.GetLearnHelp()?.IsGuideShowing == true)
        {
            return;
        }

        ShowPrompt(ui, player, data);
    }

    private static void RequestDailyPvpList(GameApplication app, Player hero, DataManager data, GameConfig config)
    {
        uint server = app.GetServerTime();
        // The cast makes the addition 64-bit, so a late time can't wrap: a last request at 100000
        // allows the next from 186400. The new time is stored as the request is made, without
        // waiting for a reply.
        if (hero.GetLevel() >= config._uArenaOpenLevel && !data.HasLearnFlag(eLearnFlagType.eLearnArena)
            && server >= (ulong)hero.GetLastFlashPVPTargetListTime() + 86400)
        {
            app.GetNetwork().RequestPVPList(0, false);
            hero.SetLastFlashPVPTargetListTime(server);
        }
    }

    /// <summary>
    /// The first match wins, so one return opens one guide at most. Storage has no condition but
    /// its flag and thus comes before the others until that is set; a guide whose condition fails
    /// lets the next be tried.
    /// </summary>
    private static void ShowDueTownGuide(uiManager ui, Player hero, DataManager data, GameConfig config)
    {
        if (ui.GetHomeWnd() is not { } home)
        {
            return;
        }

        uint level = hero.GetLevel();
        if (!data.HasLearnFlag(eLearnFlagType.eLearnStorage))
        {
            home.ShowLearnHelpAboutStorage();
        }
        else if (!data.HasLearnFlag(eLearnFlagType.eLearnBlacksmith) && hero.GetItemPackage().GetItemOverlayAmount(BlacksmithGuideItem, false) != 0)
        {
            home.ShowLearnHelpAboutBlacksmith(true);
        }
        else if (!data.HasLearnFlag(eLearnFlagType.eLearnMine) && hero.GetMineFieldTotal() != 0)
        {
            home.ShowLearnHelpAboutMine();
        }
        else if (level >= config._uRuleOpenLevel && !data.HasLearnFlag(eLearnFlagType.eLearnRule))
        {
            home.ShowLearnHelpAboutRule();
        }
        else if (level >= config._uArenaOpenLevel && !data.HasLearnFlag(eLearnFlagType.eLearnArena))
        {
            home.ShowLearnHelpAboutArena();
        }
        else if (hero.GetMaxMapLev() >= config._uPVETowerOpenLevel && !data.HasLearnFlag(eLearnFlagType.eLearnAboutPveTower))
        {
            home.ShowTowerGuide();
        }
    }

    /// <summary>At most one of the rate prompt, the house advert and the social-login invitation.</summary>
    private void ShowPrompt(uiManager ui, Player hero, DataManager data)
    {
        var prefs = Runtime?.Preferences;
        // -1 stands for no stored number. A stored number that differs from the current version
        // value makes the prompt due again.
        int rated = prefs != null && prefs.HasKey(uiTip.RateGameKey) ? prefs.GetInt(uiTip.RateGameKey) : -1;
        if (rated != (int)CommonDefine._version2 && hero.GetMaxMapLev() >= RateFloor && GameApplication.HasRatePage())
        {
            ShowTip(ui, eCommonTipType.eCommonTipsRate);
            return;
        }

        double t = Runtime?.Times.RealTimeSinceStart ?? 0d;
        // Only an advert that really opens stores the time, so one that is not ready is tried
        // again on the next return. Opened at 100.7, it stores 100 and is next due after 700. The
        // branch returns either way, so the invitation below is reached only while the interval is
        // running.
        if (_uLastADTime == 0 || t - _uLastADTime > SelfADInterval)
        {
            if (ui.GetSelfADWnd()?.IsADReady() == true)
            {
                _uLastADTime = (uint)t;
                ui.ShowDialog(eUIGameWndType.eDialogSelfAD);
            }

            return;
        }

        if (data.GetLanguageCode() != 0 && SnsManager.Instance?.FB_IsLoggedIn() != true && _uInviteLoginFB == 0)
        {
            _uInviteLoginFB = 1;
            ShowTip(ui, eCommonTipType.eCommonTipsLoginFB);
        }

    }

    /// <summary>
    /// The dialog is opened before its window is told which prompt to show.
    /// </summary>
    private static void ShowTip(uiManager? ui, eCommonTipType kind)
    {
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(kind, 0, string.Empty);
    }

    /// <summary>
    /// Guards only the upper end; callers must pass an index of 0 or more.
    /// </summary>
    private static UiLabel? At(UiLabel[] labels, int i) => i < labels.Length ? labels[i] : null;

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
