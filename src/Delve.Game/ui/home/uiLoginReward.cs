/*
 * Pays two kinds of login reward from counters kept on the hero: one for each login day not yet
 * paid, and one for a run of claim days. Opening the window first ends a lapsed run, then draws.
 * Each claim tests its counters, picks id and count by tier and position, asks CanClaim, grants,
 * advances the counters, redraws and saves. The daily claim is also what lengthens the run that
 * the second reward reads. Day numbers come from server time plus the time zone offset, and the
 * stored claim time is in that shifted form.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The login reward window (window 37): a daily reward per login day from a 15-day cycle, and
/// the rewards for 5, 10 and 15 days in a row, from the tier of the hero's best dungeon level.
/// </summary>
public class uiLoginReward : uiGameWnd
{
    private const uint SecondsPerDay = 86400;
    public const uint TextDay = 1371004;
    public const string TextDayDefault = "Day {0}";

    private static Vector4 LiveTextColor => TextColors.Live;
    private static Vector4 DeadTextColor => TextColors.Dim;

    /// <summary>
    /// Rebuilt by each redraw, daily items before run items. Ids without item data are left out, so
    /// an index here need not match a slot number.
    /// </summary>
    public List<Item> _listDaysReward = new();

    /// <summary>True when the hero has a daily reward or a consecutive-login reward to claim.</summary>
    public static bool IsNew()
    {
        // Uses the same comparisons as the two claim buttons. A run of 10 with step 1 taken gives
        // true, because 10 days reach step 2.
        var hero = GameApplication.Instance?.GetPlayer();
        return hero != null
            && (hero._uLoginDaysRewardDays < hero._uLoginDays
                || hero._uContinueLoginDaysRewardStep < GetCurrentContinueRewardStep(hero._uContinueLoginDays));
    }

    /// <summary>The consecutive-login rewards reached after that many days in a row.</summary>
    public static uint GetCurrentContinueRewardStep(uint days) => days switch
    {
        > 14 => 3,
        >= 10 => 2,
        >= 5 => 1,
        _ => 0,
    };

    /// <summary>The reward tier of the hero's best dungeon level.</summary>
    public static int GetRewardStep()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null)
        {
            return 0;
        }

        uint best = hero.GetMaxMapLev();
        // Tested from the higher threshold down, so a level that meets both gets tier 2. Entry 0
        // is not read. The tier is the row in both the daily and the run tables.
        return best >= config._arrContinueLevelStep[2] ? 2 : best >= config._arrContinueLevelStep[1] ? 1 : 0;
    }

    public override void Show()
    {
        base.Show();
        // Must come before the redraw, or the bar and the claim button would still show a run that
        // has lapsed.
        UpdateContinue();
        UpdateUIInfo();
    }

    /// <summary>Breaks the run of claim days when a day was missed since the last claim.</summary>
    public void UpdateContinue()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        // A claim yesterday gives 1 and keeps the run; one two days ago gives 2 and ends it. Only
        // the run is zeroed here, not the step already claimed.
        if (hero != null && unchecked(Today() - (hero._uLoginDaysRewardLastGetTime / SecondsPerDay)) > 1)
        {
            hero._uContinueLoginDays = 0;
        }
    }

    public void OnClickGetDayReward()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null || hero._uLoginDaysRewardDays >= hero._uLoginDays)
        {
            return;
        }

        int t = GetRewardStep();
        // The count of paid days is also the position of the next reward: in a 15-day cycle, 16
        // paid days give column 1, the second day.
        int d = (int)(hero._uLoginDaysRewardDays % CommonDefine._nLoginDayRewardMaxDay);
        uint id = config._arrLoginRewardMixID[t, d];
        uint count = config._arrLoginRewardMixCnt[t, d];
        // Doubles days 3, 8 and 13 of the cycle (2, 7 and 12 days paid). It comes before CanClaim
        // so that the room check covers the doubled count.
        if (hero.IsVIP() && hero._uLoginDaysRewardDays % 5 == 2)
        {
            count = unchecked(count * 2);
        }

        if (!CanClaim(hero, id, count))
        {
            return;
        }

        uiManager.Instance?.GetReward(id, count, false);
        hero._uLoginDaysRewardDays++;
        uint now = Now();
        // Worked out before the old stamp is overwritten. A hero with several unpaid days can
        // claim them in one sitting: the first claim moves the run, the others find gap 0 and
        // leave it.
        uint gap = unchecked((now / SecondsPerDay) - (hero._uLoginDaysRewardLastGetTime / SecondsPerDay));
        hero._uLoginDaysRewardLastGetTime = now;
        if (gap > 1)
        {
            hero._uContinueLoginDays = 1;
        }
        else if (gap == 1)
        {
            hero._uContinueLoginDays++;
        }

        UpdateUIInfo();
        DataManager.Instance?.SaveUserData();
    }

    public void OnClickGetContinueReward()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        uint s = hero?._uContinueLoginDaysRewardStep ?? 0;
        if (hero == null || config == null || s >= GetCurrentContinueRewardStep(hero._uContinueLoginDays)
            || s >= CommonDefine._nContinueLoginDayRewardMaxStep)
        {
            return;
        }

        int t = GetRewardStep();
        uint id = config._arrContinueLoginRewardMixID[t, s];
        uint count = config._arrContinueLoginRewardMixCnt[t, s];
        if (!CanClaim(hero, id, count))
        {
            return;
        }

        uiManager.Instance?.GetReward(id, count, false);
        // The last reward closes the round: the step restarts and the cycle's 15 days come off the
        // run, so 17 days carry on as 2.
        if (s == CommonDefine._nContinueLoginDayRewardMaxStep - 1)
        {
            hero._uContinueLoginDaysRewardStep = 0;
            hero._uContinueLoginDays = hero._uContinueLoginDays >= CommonDefine._nLoginDayRewardMaxDay
                ? hero._uContinueLoginDays - CommonDefine._nLoginDayRewardMaxDay
                : 0;
        }
        else
        {
            hero._uContinueLoginDaysRewardStep = s + 1;
        }

        UpdateUIInfo();
        DataManager.Instance?.SaveUserData();
    }

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogLoginReward);
    }

    /// <summary>Fills the reward slots, the claim buttons and the run read-out.</summary>
    public void UpdateUIInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null)
        {
            return;
        }

        int t = GetRewardStep();
        _listDaysReward.Clear();
        // With 17 days paid this is 2, so slots 0 and 1 are marked; with 15 it is 0 and the new
        // cycle starts unmarked.
        uint dayMark = hero._uLoginDaysRewardDays % CommonDefine._nLoginDayRewardMaxDay;
        for (int i = 0; i < CommonDefine._nLoginDayRewardMaxDay; i++)
        {
            DrawSlot("Slot (" + i + ")", config._arrLoginRewardMixID[t, i], config._arrLoginRewardMixCnt[t, i], i < dayMark);
            if (Node.Find("Slot (" + i + ")/Day")?.GetComponent<UiLabel>() is { } day)
            {
                day.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Player.GameText(TextDay, TextDayDefault), i + 1);
            }
        }

        SetLive("Button (Day)", hero._uLoginDaysRewardDays < hero._uLoginDays);
        for (int i = 0; i < CommonDefine._nContinueLoginDayRewardMaxStep; i++)
        {
            DrawSlot("ContinueSlot (" + i + ")", config._arrContinueLoginRewardMixID[t, i], config._arrContinueLoginRewardMixCnt[t, i], i < hero._uContinueLoginDaysRewardStep);
            Node.Find("ContinueSlot (" + i + ")/effect")?.SetActive(false);
        }

        uint reached = GetCurrentContinueRewardStep(hero._uContinueLoginDays);
        bool open = hero._uContinueLoginDaysRewardStep < reached;
        if (open)
        {
            // The run glow is only lit when reached exceeds the unsigned step, so reached is at
            // least 1 and the subtraction cannot wrap.
            Node.Find("ContinueSlot (" + (reached - 1) + ")/effect")?.SetActive(true);
        }

        SetLive("Button (Get)", open);
        if (Node.Find("Continue Bar")?.GetComponent<UiImage>() is { } bar)
        {
            // Capped because the run can outgrow the cycle: 6 days fill 0.4 of the bar, 18 fill it
            // whole.
            bar.fillAmount = Math.Min(1f, hero._uContinueLoginDays / (float)CommonDefine._nLoginDayRewardMaxDay);
        }

        languageSwitch.SetCaptioned(Node.Find("ContinueDays/Text")?.GetComponent<UiLabel>(), hero._uContinueLoginDays.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Claims need the server's time, since they stamp the claim day, and room for every unit of
    /// the reward; a refusal shows its hint and grants nothing.
    /// </summary>
    private static bool CanClaim(Player hero, uint id, uint count)
    {
        // Zero means the time is unknown, also when there is no game instance; stamping a claim
        // with it would spoil the next day gap.
        if ((GameApplication.Instance?.GetServerTime() ?? 0) == 0)
        {
            hero.TipServerTimeUnknown();
            return false;
        }

        if (hero.GetItemPackage().GetEmptySlotAmount() < uiManager.GetRewardSlotCount(id, count))
        {
            hero.TipItemslotNotEnough();
            return false;
        }

        return true;
    }

    /// <summary>
    /// The addition wraps, so a negative offset works as well: -3600 cast to uint takes one hour
    /// off.
    /// </summary>
    private static uint Now() => unchecked((GameApplication.Instance?.GetServerTime() ?? 0) + (uint)CommonDefine._nTimeZoneOffsetSecond);

    private static uint Today() => Now() / SecondsPerDay;

    private void DrawSlot(string name, uint id, uint count, bool selected)
    {
        if (DataManager.Instance?.GetItemData(id) == null)
        {
            return;
        }

        var item = new Item();
        item.Create(id);
        item.SetCount(count);
        item._bSelect = selected;
        _listDaysReward.Add(item);
        if (Node.Find(name + "/item") is { } slot)
        {
            UpdateItemSlot(slot, item, false, false);
        }
    }

    private void SetLive(string name, bool live)
    {
        WorkshopCosts.SetButtonLive(Node.Find(name)?.GetComponent<UiButton>(), live);
        if (Node.Find(name + "/Text")?.GetComponent<UiLabel>() is { } label)
        {
            label.color = live ? LiveTextColor : DeadTextColor;
        }
    }
}
