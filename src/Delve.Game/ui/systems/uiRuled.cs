/*
 * Runs the constellation draws as a small state machine that OnFrame advances through
 * UpdateEffect. A paid draw, or Show with draws still pending, calls StartEffectRule; each spin
 * picks its target up front, the light runs until the spin's time is up, and Land grants the draw
 * on that target. While draws remain, a short pause leads into the next spin; otherwise EndRun
 * frees the buttons. Hide can cut in at any moment and settles what is left. The other handlers
 * read and change the hero's Ruled state and then call UpdateUIInfo to redraw the stars, slots and
 * prices from it.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The constellation window (window 9): the twelve constellations on a roulette, the four slots,
/// single draws (free or souls) and ten-draws (gems). Every landing grants one of the hero's
/// pending draws; closing the window grants the rest at once and saves.
/// </summary>
public class uiRuled : uiGameWnd
{
    /// <summary>
    /// Time the light rests on one constellation. SpinMS also holds the literals 360 and 720, which
    /// are one and two turns of 12 steps at 30 ms, so all three must change together.
    /// </summary>
    public const int StepMS = 30;
    public const float PauseSeconds = 0.5f;
    public const string StarsPath = "Stars";
    public const string SlotsPath = "Slots";
    public const string Rule1Path = "Button (Rule1Times)";
    public const string Rule10Path = "Button (Rule10Times)";
    public const uint TextSoulNotEnough = 1124;
    public const uint TextCurrentLevel = 1071005;
    public const uint TextNextLevel = 1071006;
    public const uint TextLocked = 1071009;
    public const uint TextExplainTitle = 1158;
    public const uint TextExplainDesc = 1159;

    private static Vector4 LiveCaption => TextColors.Live;
    private static Vector4 GreyCaption => TextColors.Dim;
    private static readonly Vector4 BonusColor = new(226f / 255f, 175f / 255f, 105f / 255f, 1f);
    private static readonly Vector4 LockedColor = new(199f / 255f, 27f / 255f, 27f / 255f, 1f);

    /// <summary>
    /// Nothing in this class assigns the references in this block, so code that uses them has to
    /// allow for null.
    /// </summary>
    public SceneNode? _rtRuleOnce;
    public SceneNode? _rtOpenAndInstallSlot;
    public UiLabel? _txtFreeNextTime;
    public uiPriceBadge? _moneyCost;
    public uiPriceBadge? _gemCost;
    public UiButton? _btnFreeBtn;
    public SceneNode? _wndSelectFilter;
    public SceneNode? _grid;
    public SceneNode? _wndInfo;
    public UiLabel? _txtWndInfoName;
    public UiLabel? _txtWndInfoLevel;
    public UiLabel? _txtWndInfoCurrentLevAttr;
    public UiLabel? _txtWndInfoNextLevAttr;
    public UiImage? _imgWndInfoIcon;
    public UiLabel? _txtSoul;
    public uiPicAnim? _imgRuleAddExpRule;

    /// <summary>
    /// These arrays are indexed by constellation type or by slot index. An entry stays null when
    /// its node is not found, and readers skip it.
    /// </summary>
    public readonly SceneNode?[] _arrConstellationFilterBtn = new SceneNode?[Ruled.ConstellationCount];
    public readonly SceneNode?[] _arrConstellationBtn = new SceneNode?[Ruled.ConstellationCount];
    public readonly SceneNode?[] _arrConstellationInstallBtn = new SceneNode?[CommonDefine._maxConstellationSlot];
    /// <summary>
    /// Set when a slot button is tapped and read when a constellation is picked from the list, so
    /// the pick lands in the slot that opened the list.
    /// </summary>
    public uint _currentSelectSlotIndex;
    /// <summary>
    /// Seconds since the current spin began, whereas _nEffectOverTimeMS is in milliseconds;
    /// UpdateEffect converts before comparing.
    /// </summary>
    public float _fRulePassTime;
    /// <summary>
    /// Number of the 30 ms step last drawn, or -1 when idle. It keeps its value during the pause
    /// between spins, so IsSpinning holds for the whole run and not just while the light moves.
    /// </summary>
    public int _lastEffectFrame = -1;
    /// <summary>
    /// Running count of light moves, never reset here; it is reduced modulo the constellation count
    /// whenever it is used as an index.
    /// </summary>
    public int _lastShowIndex;
    public int _nTargetIndex;
    public int _nEffectOverTimeMS;
    /// <summary>
    /// Seconds of pause left before the next spin; zero means that no pause is on.
    /// </summary>
    public float _fNextShowLeaveTime;
    /// <summary>
    /// Spins still to start after the current one, so a ten-draw begins with 9.
    /// </summary>
    public int _nLeaveTimes;
    /// <summary>
    /// True once the current spin's draw has been granted. It is false only between the start of a
    /// spin and its landing, which tells Hide whether the chosen target is still owed.
    /// </summary>
    public bool _bRuleAdd = true;

    /// <summary>True while a roulette runs.</summary>
    public bool IsSpinning => _lastEffectFrame != -1;

    /// <summary>
    /// Binds buttons by node name, so the names in the scene must match ButtonName and the slot
    /// pattern. _grid has to be set before this runs, or the install list gets no listeners.
    /// </summary>
    protected override void OnCreated()
    {
        for (int t = 0; t < Ruled.ConstellationCount; t++)
        {
            string name = ButtonName(t);
            var star = Node.Find(StarsPath + "/" + name);
            _arrConstellationBtn[t] = star;
            // The variable is declared inside the loop body, so each listener captures its own
            // node rather than the last one.
            star?.GetComponent<UiButton>()?.AddListener(() => OnClickConstellationInfo(star));
            var pick = _grid?.Find(name);
            _arrConstellationFilterBtn[t] = pick;
            pick?.GetComponent<UiButton>()?.AddListener(() => OnClickSelectConstellation(pick));
        }

        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            var slot = Node.Find(SlotsPath + "/SlotButton (" + Digits(i) + ")");
            _arrConstellationInstallBtn[i] = slot;
            slot?.GetComponent<UiButton>()?.AddListener(() => OnClickConstellationInstall(slot));
        }

        _currentSelectSlotIndex = 0;
    }

    /// <summary>
    /// The back key closes one layer: the information window or the install list over the screen
    /// first, alone; the screen itself only when no roulette runs.
    /// </summary>
    public override bool CanOnPressBack()
    {
        // Layers are checked before the spin, so they can be closed while a run goes on. Returning
        // false keeps the window itself open for this key press.
        if (_wndInfo is { ActiveSelf: true })
        {
            HideConstellationInfoWnd();
            return false;
        }

        if (_wndSelectFilter is { ActiveSelf: true })
        {
            HideSelectFilterMask();
            return false;
        }

        return !IsSpinning;
    }

    public override void Show()
    {
        base.Show();
        // Runs before a run is started, because UpdateUIInfo sets the free button's state only
        // while nothing spins.
        UpdateUIInfo();
        // Draws paid for earlier but not yet granted are played now. The IsSpinning check keeps a
        // second Show from restarting a run in progress.
        if (Hero() is { } hero && hero.GetRuleLeaveTimes() > 0 && !IsSpinning)
        {
            StartEffectRule((int)Math.Min(int.MaxValue, hero.GetRuleLeaveTimes()));
        }

        _imgRuleAddExpRule?.Node.SetActive(false);
    }

    /// <summary>Closing mid-run grants every draw still pending at once and saves, so none is lost or shown again.</summary>
    public override void Hide()
    {
        // Read before base.Hide so that it tells the state before closing; hiding a window that
        // was not shown, or one with no run, does nothing further.
        bool wasShown = IsShow;
        base.Hide();
        if (!wasShown || !IsSpinning)
        {
            return;
        }

        if (Hero() is { } hero)
        {
            // The spin under way already has its target, so that one is granted first and the
            // player gets the constellation the light was heading for. During a pause the last
            // target was granted by Land and must not be granted again.
            if (!_bRuleAdd)
            {
                hero.GrantRuled(_nTargetIndex);
            }

            var random = GameApplication.Instance?.GetRandom();
            // The call in the condition does the work: each pass grants one draw on a random
            // constellation until GrantRuled reports that none was pending. Closing in the third
            // spin of a ten-draw grants the target above and then seven more here.
            while (hero.GrantRuled(random?.Range(0, Ruled.ConstellationCount) ?? 0))
            {
            }
        }

        // The run's state is cleared before saving, so the next Show starts from idle.
        _bRuleAdd = true;
        _nLeaveTimes = 0;
        _fNextShowLeaveTime = 0f;
        EndRun();
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>Refreshes every read-out.</summary>
    public void UpdateUIInfo()
    {
        if (Hero() is not { } hero)
        {
            return;
        }

        var ruled = hero.GetRuled();
        if (_txtSoul != null)
        {
            _txtSoul.text = hero.GetSoul().ToString(CultureInfo.InvariantCulture);
        }

        ShowFreeTime(ruled);
        if (_moneyCost != null)
        {
            uiPriceBadge.Show(_moneyCost.Node, ePriceCurrency.ePCSoul, ruled.GetMoneyRuledCostNeed(), hero);
            // The soul price shows only when the next single draw would cost souls: some paid
            // draws are left and the free one is not due.
            _moneyCost.Node.SetActive(ruled.GetMoneyRuledLeaveTimes() > 0 && !ruled.IsFreeTime());
        }

        uiPriceBadge.Show(_gemCost?.Node, ePriceCurrency.ePCGem, ruled.GetGemRuledCostNeed(), hero);

        // Land refreshes the window in the middle of a run, and the button must not come alive
        // before the run ends.
        if (!IsSpinning)
        {
            SetButtonLive(_btnFreeBtn?.Node, ruled.IsFreeTime() || ruled.GetMoneyRuledLeaveTimes() > 0);
        }

        for (uint t = 0; t < Ruled.ConstellationCount; t++)
        {
            if (_arrConstellationBtn[t] is not { } star)
            {
                continue;
            }

            uint level = ruled.GetConstellationLevel(t);
            if (star.Find("bar")?.GetComponent<UiImage>() is { } bar)
            {
                // The cast makes this a fractional division: 30 of 120 experience fills 0.25 of
                // the bar, where integers would give 0. The clamp holds a surplus at a full bar.
                bar.fillAmount = Math.Clamp((float)ruled.GetConstellationExp(t) / ruled.GetConstellationUpgradeExp(t), 0f, 1f);
            }

            // Level 0 means locked: the lock replaces both the icon and the level text.
            star.Find("lock")?.SetActive(level == 0);
            star.Find("Icon")?.SetActive(level > 0);
            star.Find("Text")?.SetActive(level > 0);
            SetText(star.Find("Text"), "LV." + Digits(level));
        }

        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            ShowSlot(hero, ruled, i);
        }
    }

    /// <summary>
    /// Draws a slot in one of four states: open and filled, open and empty, closed for lack of
    /// level, or closed with a price. Each branch hides only what it does not need.
    /// </summary>
    private void ShowSlot(Player hero, Ruled ruled, int i)
    {
        if (_arrConstellationInstallBtn[i] is not { } slot)
        {
            return;
        }

        var text = slot.Find("Text");
        var icon = slot.Find("Icon");
        var attrIcon = slot.Find("Text/icon");
        slot.Find("lock")?.SetActive(!ruled.IsConstellationSlotOpen(i));
        // Starts from a common state, since an earlier refresh may have hidden the text or icon or
        // left the price showing.
        slot.Find("price")?.SetActive(false);
        text?.SetActive(true);
        icon?.SetActive(true);
        attrIcon?.SetActive(true);
        uint type = ruled.GetConstellationInstallType(i);
        if (ruled.IsConstellationSlotOpen(i))
        {
            // A type outside the constellation range marks an open slot with nothing installed.
            if (type >= Ruled.ConstellationCount)
            {
                text?.SetActive(false);
                SetSprite(icon, string.Empty);
                icon?.SetActive(false);
                return;
            }

            if (DataManager.Instance?.GetRuleData(type, ruled.GetConstellationLevel(type)) is { } row)
            {
                SetText(text, Bonus(row, false, false));
                SetSprite(attrIcon, uiManager.Instance?.GetRoleAttrIcon(row._eAttrType) ?? string.Empty);
            }

            SetSprite(icon, StarSprite(type));
            return;
        }

        uint needLevel = ruled.GetOpenConstellationSlotNeedLevel(i);
        // The level requirement comes before the price: a slot needing level 20 shows LV.20 to a
        // level 12 hero, and its cost only once that level is reached.
        if (hero.GetLevel() < needLevel)
        {
            SetText(text, "LV." + Digits(needLevel));
            attrIcon?.SetActive(false);
            return;
        }

        uint money = ruled.GetOpenConstellationSlotNeedMoney(i);
        var price = slot.Find("price");
        text?.SetActive(false);
        price?.SetActive(true);
        // A slot costs either coins or gems; a coin price of zero means that the gem price
        // applies.
        uiPriceBadge.Show(price, money != 0 ? ePriceCurrency.ePCCoin : ePriceCurrency.ePCGem, money != 0 ? money : ruled.GetOpenConstellationSlotNeedGem(i), hero);
    }

    /// <summary>A single draw: the free draw when due, else a soul draw.</summary>
    public void OnClickRuledFreeOrMoney()
    {
        Click();
        if (IsSpinning || Hero() is not { } hero)
        {
            return;
        }

        // PayRuled takes the payment and returns the number of draws bought, so any count above
        // zero starts the run.
        if (hero.PayRuled(true) > 0)
        {
            StartPaidRun(hero);
            return;
        }

        // A refusal for any reason other than too few souls gives no message.
        if (hero.GetSoul() < hero.GetRuled().GetMoneyRuledCostNeed())
        {
            uiManager.Instance?.HintText(Text(TextSoulNotEnough, "魔魂不够！"), new Vector4(1f, 0f, 0f, 1f));
        }
    }

    /// <summary>Ten draws for gems.</summary>
    public void OnClickRuledGem()
    {
        Click();
        if (IsSpinning || Hero() is not { } hero)
        {
            return;
        }

        if (hero.PayRuled(false) == 0)
        {
            hero.OnGemOrMoneyNotEnough(false);
            return;
        }

        StartPaidRun(hero);
    }

    private void StartPaidRun(Player hero)
    {
        // Saved before the animation starts, so the payment is stored even if the run is cut
        // short.
        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
        // Spins cover all the draws the hero has pending, not just those bought now. The cap keeps
        // a larger count from turning negative in the cast.
        StartEffectRule((int)Math.Min(int.MaxValue, hero.GetRuleLeaveTimes()));
    }

    /// <summary>Shows the information window of the constellation whose button was tapped.</summary>
    public void OnClickConstellationInfo(SceneNode? sender)
    {
        Click();
        int t = TypeOf(sender);
        if (t < 0 || Hero() is not { } hero)
        {
            return;
        }

        var ruled = hero.GetRuled();
        var data = DataManager.Instance;
        if (_imgWndInfoIcon != null)
        {
            _imgWndInfoIcon.sprite = StarSprite((uint)t);
        }

        uint level = ruled.GetConstellationLevel((uint)t);
        if (data?.GetRuleData((uint)t, level) is { } row)
        {
            SetLabel(_txtWndInfoCurrentLevAttr, Text(TextCurrentLevel, "当前等级:") + "<color=#00FF00>" + Bonus(row, true, false) + "</color>");
            SetLabel(_txtWndInfoLevel, "LV." + Digits(level));
            SetLabel(_txtWndInfoName, RuledData.getConstellationName((uint)t));
        }

        // No row for the next level means the constellation is at its top, shown as MAX.
        SetLabel(_txtWndInfoNextLevAttr, data?.GetRuleData((uint)t, level + 1) is { } next
            ? Text(TextNextLevel, "当前等级:") + "<color=#00FF00>" + Bonus(next, true, false) + "</color>"
            : "MAX");
        _wndInfo?.SetActive(true);
    }

    /// <summary>A slot button: opens or fills the slot named by the button.</summary>
    public void OnClickConstellationInstall(SceneNode? sender)
    {
        string name = sender?.Name ?? string.Empty;
        int open = name.IndexOf('(', StringComparison.Ordinal);
        // Reads a single digit after the bracket, so SlotButton (2) gives 2. Slot indexes must
        // therefore stay below 10; a name without a digit there is ignored.
        if (open >= 0 && open + 1 < name.Length && char.IsAsciiDigit(name[open + 1]))
        {
            ConstellationInstallOrOpen(name[open + 1] - '0');
        }
    }

    /// <summary>Opens a closed slot, or lists the constellations that may be installed in an open one.</summary>
    public void ConstellationInstallOrOpen(int index)
    {
        if (index is < 0 or >= CommonDefine._maxConstellationSlot || Hero() is not { } hero)
        {
            return;
        }

        _currentSelectSlotIndex = (uint)index;
        var ruled = hero.GetRuled();
        // A tap on a closed slot only tries to open it; the list of constellations needs another
        // tap once the slot is open.
        if (!ruled.IsConstellationSlotOpen(index))
        {
            ruled.OpenConstellationSlot(index);
            DataManager.Instance?.SaveUserData();
            UpdateUIInfo();
            return;
        }

        for (uint t = 0; t < Ruled.ConstellationCount; t++)
        {
            if (_arrConstellationFilterBtn[t] is { } pick)
            {
                ShowPick(pick, ruled, t);
            }
        }

        _wndSelectFilter?.SetActive(true);
    }

    private static void ShowPick(SceneNode pick, Ruled ruled, uint t)
    {
        uint level = ruled.GetConstellationLevel(t);
        bool installed = ruled.isConstellationInstall(t);
        if (pick.GetComponent<UiButton>() is { } button)
        {
            // Only an unlocked constellation that sits in no slot can be picked, which stops the
            // list from installing one twice.
            button.interactable = level > 0 && !installed;
        }

        pick.Find("lock")?.SetActive(level == 0);
        pick.Find("Icon")?.SetActive(level > 0);
        pick.Find("Text")?.SetActive(level > 0);
        pick.Find("select")?.SetActive(installed);
        SetText(pick.Find("Text"), "LV." + Digits(level));
        var desc = pick.Find("desc/txt")?.GetComponent<UiLabel>();
        var add = pick.Find("add/txt")?.GetComponent<UiLabel>();
        var icon = pick.Find("add/icon")?.GetComponent<UiImage>();
        var data = DataManager.Instance;
        if (level > 0)
        {
            if (data?.GetRuleData(t, level) is { } row)
            {
                // The colour is set along with the text because the same labels turn red for a
                // locked constellation and have to change back after unlocking.
                SetLabel(desc, Bonus(row, true, true), BonusColor);
                SetLabel(add, Bonus(row, false, false), BonusColor);
                SetIcon(icon, row, BonusColor);
            }

            return;
        }

        // Locked, said once; the second line keeps only the icon of what its first level gives.
        // Dark red would be unreadable on the panel: the red of a cost out of reach.
        SetLabel(desc, Text(TextLocked, "未解锁"), TextColors.Bad);
        SetLabel(add, string.Empty, TextColors.Bad);
        if (data?.GetRuleData(t, 1) is { } first)
        {
            SetIcon(icon, first, LockedColor);
        }
    }

    /// <summary>Installs the tapped constellation in the chosen slot; the list closes in every case.</summary>
    public void OnClickSelectConstellation(SceneNode? sender)
    {
        Click();
        int t = TypeOf(sender);
        if (t >= 0 && Hero() is { } hero)
        {
            // Recalculated first so that the fight value taken as the starting point is up to
            // date; the second calculation after the install gives the value it is compared with.
            hero.CalaculatePlayerAttr();
            uint from = hero.GetFightVaule();
            hero.GetRuled().SetUseConstellation((int)_currentSelectSlotIndex, (uint)t);
            hero.CalaculatePlayerAttr();
            hero.GetTask().OnValChange(eTaskType.eTTUseRuleConstellation, 1);
            DataManager.Instance?.SaveUserData();
            uiManager.Instance?.GetNotify()?.ShowFightValueChange((int)Math.Min(from, int.MaxValue), (int)Math.Min(hero.GetFightVaule(), int.MaxValue));
            UpdateUIInfo();
        }

        _wndSelectFilter?.SetActive(false);
    }

    public void HideSelectFilterMask() => _wndSelectFilter?.SetActive(false);

    public void HideConstellationInfoWnd() => _wndInfo?.SetActive(false);

    public void OnClickLeave()
    {
        Click();
        if (!IsSpinning)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogRuledType);
        }
    }

    public void OnClickShowSystemExplain() => uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextExplainTitle, TextExplainDesc);

    public void ShowLearnHelpAboutRuleOnce() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnRuleOnce, _rtRuleOnce, false, false);

    public void ShowLearnHelpAboutOpenRuleSlot() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnRuleOpenSlot, _rtOpenAndInstallSlot, false, true);

    public void ShowLearnHelpAboutOpenRuleInstall() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnRuleInstall, _rtOpenAndInstallSlot, false, true);

    /// <summary>Starts a run of spins, one per draw.</summary>
    public void StartEffectRule(int times)
    {
        if (times <= 0)
        {
            return;
        }

        _fNextShowLeaveTime = 0f;
        // The first spin starts right below, so only the others are counted: 10 gives 9, and 1
        // gives 0.
        _nLeaveTimes = times - 1;
        StartOnceEffect();
        SetButtonLive(Node.Find(Rule1Path), false);
        SetButtonLive(Node.Find(Rule10Path), false);
    }

    /// <summary>One spin: at least a full turn, ending on a random target.</summary>
    public void StartOnceEffect()
    {
        _bRuleAdd = false;
        // The result is fixed before the light moves, and the spin's length is then worked out to
        // end on it. Without a running application the target is 0.
        _nTargetIndex = GameApplication.Instance?.GetRandom().Range(0, Ruled.ConstellationCount) ?? 0;
        // Starts where the moving light last stood, so the roulette does not restart from the
        // first constellation each time.
        int s = _lastShowIndex % Ruled.ConstellationCount;
        _nEffectOverTimeMS = SpinMS(s, _nTargetIndex);
        _fRulePassTime = 0f;
        _lastEffectFrame = 0;
        ShowEffectTween(s);
    }

    /// <summary>The length of a spin from a lit constellation to a target, in milliseconds.</summary>
    public static int SpinMS(int from, int target)
    {
        // Adding a full turn keeps the distance positive. From 3 to 5 it is 14 steps, 420 ms, and
        // 3 + 14 = 17, which is 5 modulo 12.
        int d = StepMS * (target - from + Ruled.ConstellationCount);
        // A target at or behind the start gets one more turn, as it would otherwise take a turn or
        // less. From 5 to 3, 300 ms becomes 660, or 22 steps; the same constellation again takes
        // 720. Spins thus last from 390 to 720 ms.
        return d + 360 > 720 ? d : d + 360;
    }

    /// <summary>Advances the roulette by a frame's time.</summary>
    public void UpdateEffect(float fDt)
    {
        if (!IsSpinning)
        {
            return;
        }

        if (_fNextShowLeaveTime > 0f)
        {
            // The pause uses up the whole frame; time beyond it is dropped and not carried into
            // the next spin.
            if (fDt >= _fNextShowLeaveTime)
            {
                _fNextShowLeaveTime = 0f;
                _nLeaveTimes--;
                StartOnceEffect();
            }
            else
            {
                _fNextShowLeaveTime -= fDt;
            }

            return;
        }

        _fRulePassTime += fDt;
        int m = (int)(_fRulePassTime * 1000f);
        if (m < _nEffectOverTimeMS)
        {
            // Moves the light one place when the step number changes: at 100 ms the step is 100 /
            // 30 = 3. A slow frame that skips several steps still moves it by one.
            if (m / StepMS != _lastEffectFrame)
            {
                _lastEffectFrame = m / StepMS;
                _lastShowIndex++;
                ShowEffectTween(_lastShowIndex % Ruled.ConstellationCount);
            }

            return;
        }

        // Grants the draw once per spin. Land may also set _nLeaveTimes to zero, so the check for
        // remaining spins has to come after it.
        if (!_bRuleAdd)
        {
            Land();
        }

        // Set outright, because the light moves at most one place a frame and need not have
        // reached the target by itself.
        ShowEffectTween(_nTargetIndex);
        if (_nLeaveTimes <= 0)
        {
            // EndRun goes first: it makes both draw buttons live and clears IsSpinning, and only
            // then does UpdateUIInfo set the free button by the draws that are left.
            EndRun();
            UpdateUIInfo();
        }
        else if (_fNextShowLeaveTime <= 0f)
        {
            _fNextShowLeaveTime = PauseSeconds;
        }
    }

    private void Land()
    {
        _bRuleAdd = true;
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "ruleonce");
        if (_imgRuleAddExpRule != null)
        {
            var effect = _imgRuleAddExpRule.Node.GetComponent<UiRect>();
            if (effect != null && _arrConstellationBtn[_nTargetIndex]?.GetComponent<UiRect>() is { } target)
            {
                // The single effect image is shared by all constellations, so it is moved to the
                // one landed on before it plays.
                effect.offset = target.offset;
            }

            _imgRuleAddExpRule.Node.SetActive(true);
            _imgRuleAddExpRule.PlaAnim();
        }

        // Comparing with true also catches a missing hero, whose null result counts as nothing
        // granted.
        if (Hero()?.GrantRuled(_nTargetIndex) != true)
        {
            // Nothing was pending: the run has nothing more to grant.
            _nLeaveTimes = 0;
        }

        // Saved after every landing, so a run that breaks off keeps the draws already granted.
        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
    }

    private void EndRun()
    {
        _lastEffectFrame = -1;
        SetButtonLive(Node.Find(Rule1Path), true);
        SetButtonLive(Node.Find(Rule10Path), true);
    }

    /// <summary>Lights one constellation and puts out the others.</summary>
    public void ShowEffectTween(int index)
    {
        for (int t = 0; t < Ruled.ConstellationCount; t++)
        {
            var light = _arrConstellationBtn[t]?.Find("light");
            // Visits every constellation, so no light from the step before stays on; an index
            // outside the range would put them all out.
            light?.SetActive(t == index);
            if (t == index && light?.GetComponent<UiImage>() is { } image)
            {
                image.color = Vector4.One;
            }
        }
    }

    protected override void OnFrame()
    {
        if (Runtime == null)
        {
            return;
        }

        // The countdown text is rebuilt on one frame in ten, while the roulette below needs every
        // frame to move evenly.
        if (Runtime.Times.FrameCount % 10 == 1 && Hero() is { } hero)
        {
            ShowFreeTime(hero.GetRuled());
        }

        UpdateEffect(Runtime.Times.FrameDeltaTime);
    }

    private void ShowFreeTime(Ruled ruled) =>
        languageSwitch.SetCaptioned(_txtFreeNextTime, uiManager.Instance?.GetLeaveTimeTxt(ruled.GetNextFreeTime()) ?? string.Empty);

    /// <summary>
    /// Changes the input state, the material and the caption colour together, so a button that
    /// cannot be pressed also looks grey. A live button gets a null material in place of the grey
    /// one.
    /// </summary>
    private static void SetButtonLive(SceneNode? button, bool live)
    {
        if (button == null)
        {
            return;
        }

        if (button.GetComponent<UiButton>() is { } b)
        {
            b.interactable = live;
        }

        uiManager.SetMaterial(button.GetComponent<UiImage>(), live ? null : uiManager.Instance?.GetGrayMaterial() ?? uiManager.GrayMaterial);
        if (button.Find("txt")?.GetComponent<UiLabel>() is { } caption)
        {
            caption.color = live ? LiveCaption : GreyCaption;
        }
    }

    /// <summary>The constellation type in a button's name "Button (" + (100 + type) + ")"; −1 when none.</summary>
    public static int TypeOf(SceneNode? sender)
    {
        string name = sender?.Name ?? string.Empty;
        const string prefix = "Button (";
        // The number must be plain digits: NumberStyles.None refuses signs and spaces, and empty
        // brackets fail to parse. With both prefix and closing bracket present the span length
        // cannot be negative.
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(')')
            || !int.TryParse(name.AsSpan(prefix.Length, name.Length - prefix.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            return -1;
        }

        n -= 100;
        // Button (105) gives 5, while Button (112) gives 12, which is out of range and becomes -1.
        return n is >= 0 and < Ruled.ConstellationCount ? n : -1;
    }

    /// <summary>
    /// The inverse of TypeOf; the offset of 100 must be the same in both, or taps no longer find
    /// their constellation.
    /// </summary>
    public static string ButtonName(int type) => "Button (" + Digits(100 + type) + ")";

    /// <summary>
    /// Takes the picture from the star's own button, so slots and the information window show the
    /// same icon. The type must be below the constellation count, since it indexes the array
    /// directly.
    /// </summary>
    private string StarSprite(uint type) => _arrConstellationBtn[type]?.Find("Icon")?.GetComponent<UiImage>()?.sprite ?? string.Empty;

    private static string Bonus(RuledData row, bool bPre, bool bJustPre)
    {
        // A fresh attribute set holding just this row's value and percentage lets GetDesc word the
        // bonus. The range check keeps an unknown attribute type from writing outside the arrays.
        var attr = new RoleAttr();
        if (row._eAttrType < RoleAttr.Count)
        {
            attr._arrAttrVal[row._eAttrType] = row._fAttrValue;
            attr._arrAttrPercent[row._eAttrType] = row._fAttrPercent;
        }

        return attr.GetDesc((eRoleAttr)row._eAttrType, bPre, bJustPre);
    }

    private static void SetIcon(UiImage? icon, RuledData row, Vector4 color)
    {
        if (icon != null)
        {
            icon.sprite = uiManager.Instance?.GetRoleAttrIcon(row._eAttrType) ?? string.Empty;
            icon.color = color;
        }
    }

    private static void SetText(SceneNode? node, string text) => SetLabel(node?.GetComponent<UiLabel>(), text);

    private static void SetLabel(UiLabel? label, string text, Vector4? color = null)
    {
        if (label != null)
        {
            label.text = text;
            // Without a colour the label keeps the one it has.
            if (color is { } c)
            {
                label.color = c;
            }
        }
    }

    private static void SetSprite(SceneNode? node, string sprite)
    {
        if (node?.GetComponent<UiImage>() is { } image)
        {
            image.sprite = sprite;
        }
    }

    private static string Text(uint id, string fallback)
    {
        var data = DataManager.Instance;
        // The fallback is used when there is no data manager or the lookup returns null.
        return data?.GetGameText(id, data.GetLanguageCode(), fallback) ?? fallback;
    }

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");

    private static Player? Hero() => GameApplication.Instance?.GetPlayer();

    /// <summary>
    /// The invariant culture matters beyond display, because these digits also build the node names
    /// searched for in OnCreated. The long parameter takes both int and uint without a cast.
    /// </summary>
    private static string Digits(long n) => n.ToString(CultureInfo.InvariantCulture);
}
