/*
 * Runs the arena window as three pages, opponents, fight records and daily rewards, of which
 * _uFilterFlag names the one shown. OnCreated finds rows and slots by their numbered node names
 * and wires their buttons once; Show and the tabs set the flag, and UpdateUIInfo then switches the
 * pages and redraws the chosen one. Starting a fight spends a token, closes this window and passes
 * the target to the duel controller. Claiming checks the day, the rank's reward and the bag space
 * before it changes the hero, then redraws and saves. Drawing a reward line also records which
 * item each slot holds, for the slot's tap handler.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The arena window (window 6): today's opponents with a fight and a view button each, the hero's
/// last fights, and the daily reward by arena rank with its claim. A fight costs a token and hands
/// over to the duel controller, which reopens the window with the result banner.
/// </summary>
public class uiArena : uiGameWnd
{
    public const uint PageTargets = 0;
    public const uint PageRecords = 1;
    public const uint PageRewards = 2;
    public const int RecordRows = 10;
    public const int RewardRows = 10;
    /// <summary>
    /// Items and gems of a line share these slots, with the gems in the last one. A reward row must
    /// not hold more than four entries, gems included, because UpdateLine counts its first slot
    /// back from this number.
    /// </summary>
    public const int RewardSlots = 4;
    public const float ResultSeconds = 5f;
    /// <summary>
    /// The rows of the records page carry this prefix too, under their own grid.
    /// </summary>
    public const string TargetPrefix = "Target (";
    public const string RewardLinePrefix = "line (";
    public const string SlotPrefix = "slot (";
    public const string ClaimButton = "Button (Receive)";
    public const string Unranked = "10000+";
    public const uint TextRankLoading = 5158001;
    public const uint TextRankRange = 5158002;
    public const uint TextRankOne = 5158003;
    public const uint TextRankRest = 5158004;
    public const uint TextNoServer = 996118;
    public const uint TextNoOpponent = 996119;

    public static Vector4 LiveColor => TextColors.Live;
    public static Vector4 DeadColor => TextColors.Dim;
    private static readonly Vector3 PopDrift = new(0f, -40f, 0f);

    public UiToggle? _tabArena;
    public UiToggle? _tabRecord;
    public UiToggle? _tabReward;
    public UiToggle? _tabLeave;
    public UiLabel? _txtPvpToken;

    /// <summary>The parent of the target rows "Target (i)"; their number is the rows shown at most.</summary>
    public SceneNode? _gridTarget;
    /// <summary>
    /// Filled by OnCreated. A row's index here is also the target index its buttons pass on, so the
    /// order must match the target list.
    /// </summary>
    public SceneNode?[] _listTarget = Array.Empty<SceneNode?>();

    /// <summary>Says why no opponent is listed: the server not reached yet, or nobody else in the arena.</summary>
    public UiLabel? _txtNoTarget;
    public UiLabel? _txtCurrentRank;
    public UiLabel? _txtCurrentCombat;
    public SceneNode? _gridRecord;
    public SceneNode? _gridReward;
    public SceneNode? _yourReward;
    public UiLabel? _txtYourCurrentRank;
    public SceneNode? _wndWinTip;
    public SceneNode? _wndLoseTip;

    /// <summary>The three pages, shown by the page flag.</summary>
    public SceneNode? _pageArena;
    public SceneNode? _pageRecord;
    public SceneNode? _pageReward;

    /// <summary>
    /// Seconds the banner has left; zero or less means no countdown is running.
    /// </summary>
    internal float _fResultShowTime;
    /// <summary>
    /// Holds one of the page constants. A change shows only after UpdateUIInfo has run.
    /// </summary>
    internal uint _uFilterFlag;

    public uint GetFilterFlag() => _uFilterFlag;

    public float GetResultShowTime() => _fResultShowTime;

    protected override void OnCreated()
    {
        _fResultShowTime = 0f;
        _tabArena?.AddListener(OnClickTabArena);
        _tabRecord?.AddListener(OnClickTabRecord);
        _tabReward?.AddListener(OnClickTabReward);
        _tabLeave?.AddListener(OnClickTabLeave);
        var rows = new List<SceneNode?>();
        // The search stops at the first missing number, so the rows must be numbered from 0
        // without gaps: with "Target (0)", "Target (1)" and "Target (3)", two rows are used.
        for (int i = 0; _gridTarget != null && GetChild(_gridTarget, TargetPrefix + i + ")") is { } row; i++)
        {
            // A for loop has a single variable that its lambdas share; without this copy each
            // button would pass the value the loop ended on.
            int idx = i;
            rows.Add(row);
            Bind(GetChild(row, "Button (PVP)"), () => OnClickPVP(idx));
            Bind(GetChild(row, "Button (View)"), () => OnClickViewPlayer(idx));
        }

        _listTarget = rows.ToArray();
        for (int i = 0; i < RewardRows; i++)
        {
            BindSlots(_gridReward == null ? null : GetChild(_gridReward, RewardLinePrefix + i + ")"));
        }

        BindSlots(_yourReward == null ? null : GetChild(_yourReward, "reward"));
        Bind(_yourReward == null ? null : GetChild(_yourReward, ClaimButton), OnClickReceiveReward);
    }

    public override void Show()
    {
        base.Show();
        Node.SetActive(true);
        _tabArena?.SetIsOn(true);
        _tabLeave?.SetIsOn(false);
        _tabRecord?.SetIsOn(false);
        _tabReward?.SetIsOn(false);
        // Set after the toggles, so the window opens on the targets page even if a toggle's
        // listener has changed the flag.
        _uFilterFlag = PageTargets;
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        // Opponents are asked for again when the game day of the server time differs from that of
        // the last list. Reopening the window on the same game day sends no request from here.
        if (app != null && hero != null && GameApplication.GetGameDay(app.GetServerTime()) != GameApplication.GetGameDay(hero.GetLastFlashPVPTargetListTime()))
        {
            app.GetNetwork().RequestPVPList(0, true);
        }

        // Draws whatever list is held at this moment, right after the request.
        UpdateUIInfo();
        UpdateRewardNewFlag();
    }

    protected override void OnFrame()
    {
        if (_fResultShowTime <= 0f || Runtime == null)
        {
            return;
        }

        // Counts down by frame time. The hide call sets the timer back to zero, so the check at
        // the top skips later frames until another result is shown.
        _fResultShowTime -= Runtime.Times.FrameDeltaTime;
        if (_fResultShowTime <= 0f)
        {
            OnClickHideResult();
        }
    }

    /// <summary>Redraws the page the flag names.</summary>
    public virtual void UpdateUIInfo()
    {
        _tabArena?.Node.FindChild("on")?.SetActive(_uFilterFlag == PageTargets);
        _tabRecord?.Node.FindChild("on")?.SetActive(_uFilterFlag == PageRecords);
        _tabReward?.Node.FindChild("on")?.SetActive(_uFilterFlag == PageRewards);
        _pageArena?.SetActive(_uFilterFlag == PageTargets);
        _pageRecord?.SetActive(_uFilterFlag == PageRecords);
        _pageReward?.SetActive(_uFilterFlag == PageRewards);
        switch (_uFilterFlag)
        {
            case PageTargets:
                UpdateArenaInfo();
                break;
            case PageRecords:
                UpdateRecordInfo();
                break;
            case PageRewards:
                UpdateRewardInfo();
                break;
        }
    }

    /// <summary>The win or lose banner, fading in, for 5 seconds.</summary>
    public virtual void ShowResultWnd(bool bWin)
    {
        // Both banners are set, so a new result replaces one that is still showing, and the timer
        // below starts over at five seconds.
        _wndWinTip?.SetActive(bWin);
        _wndLoseTip?.SetActive(!bWin);
        if ((bWin ? _wndWinTip : _wndLoseTip)?.FindChild("img") is { } img)
        {
            if (img.GetComponent<UiImage>() is { } picture)
            {
                // The picture is made fully transparent before the tween starts, so it does not
                // flash at full strength before the fade.
                picture.color = new Vector4(1f, 1f, 1f, 0f);
            }

            img.GetComponent<uiAlphaTween>()?.StartNow();
        }

        _fResultShowTime = ResultSeconds;
    }

    /// <summary>The rewards tab's marker: shown exactly when the daily reward can be claimed.</summary>
    public void UpdateRewardNewFlag() => _tabReward?.Node.FindChild("new")?.SetActive(CanClaim());

    public void OnClickTabArena(bool on) => OnTab(on, PageTargets);

    public void OnClickTabRecord(bool on) => OnTab(on, PageRecords);

    public void OnClickTabReward(bool on) => OnTab(on, PageRewards);

    public void OnClickTabLeave(bool on)
    {
        // The tab is used like a button and is switched back off after closing the window. This
        // return keeps that switch from closing the window a second time.
        if (!on)
        {
            return;
        }

        Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogArenaType);
        _tabLeave?.SetIsOn(false);
    }

    /// <summary>A target row's fight button: one token, then the duel against that target.</summary>
    public void OnClickPVP(int idx)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        if (hero.GetPVPToken() <= 0)
        {
            // The purchase question plays the click sound itself, which is why Click comes only
            // after this check.
            OnClickBuyPvpToken();
            return;
        }

        Click();
        // The target is looked up before anything is charged, so a row without a target costs no
        // token and counts no fight.
        if (DataManager.Instance?.GetCurrentPVPTargetByIdx(idx) is not { } target)
        {
            return;
        }

        hero._uPVPCnt++;
        hero.AddPVPToken(-1);
        hero.GetTask().OnValChange(eTaskType.eTTPVP, 1);
        hero.GetArchievement().OnValAdd(eAchievementType.eATArenaPvpTimes, 1);
        var ui = uiManager.Instance;
        // The arena is closed and the game window shown before the duel starts, so StartPvp runs
        // with the game window already requested.
        ui?.HideDialog(eUIGameWndType.eDialogArenaType);
        ui?.ShowWnd(eUIGameWndType.eUIGameType);
        GameApplication.Instance?.GetGamePvp()?.StartPvp(target);
    }

    /// <summary>A target row's view button: the other player's view of that target.</summary>
    public void OnClickViewPlayer(int idx)
    {
        if (DataManager.Instance?.GetCurrentPVPTargetByIdx(idx) is { } target)
        {
            GameApplication.Instance?.GetNetwork().ShowPlayerView(target);
        }
    }

    public void OnClickReflashTargetList() => Ask(eCommonTipType.eCommonTipsReflashPVPTargetList);

    public void OnClickBuyPvpToken() => Ask(eCommonTipType.eCommonTipsBuyPvpToken);

    /// <summary>Claims the day's reward of the hero's rank when the bag has room for every unit of it.</summary>
    public void OnClickReceiveReward()
    {
        Click();
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        // Nothing is granted unless the day's claim is open and the table has a row for the hero's
        // rank.
        if (app == null || hero == null || !CanClaim() || DataManager.Instance?.GetPvpRewardDataByRank(hero.GetPVPRank()) is not { } reward)
        {
            return;
        }

        // Room for the whole reward is checked before the first item is made, so a bag that is too
        // small leaves the reward unclaimed instead of handing out part of it.
        if (hero.GetItemPackage().GetEmptySlotAmount() < SlotsFor(reward))
        {
            hero.TipItemslotNotEnough();
            return;
        }

        var package = hero.GetItemPackage();
        for (int k = 0; k < PVPRewardData.REWARDITEM_MAX; k++)
        {
            uint id = reward._arrItem[k];
            if (id == 0)
            {
                continue;
            }

            Item? made = null;
            // Units are created one at a time, and the last one that could be made supplies the
            // icon and name. An overlay count of 3 means three creation calls but a single pop-up.
            for (uint n = 0; n < reward._arrItemOverlay[k]; n++)
            {
                made = package.CreateNewItem(id, -1) ?? made;
            }

            if (made?.GetItemData() is { } data)
            {
                Pop(data._icon, data.getName(), Item.GetItemColorLevColor(1));
            }
        }

        // This counter takes the full unsigned amount and wraps on overflow without throwing,
        // while AddGem below gets the amount capped at int.MaxValue.
        hero._uNoAchvGem = unchecked(hero._uNoAchvGem + reward._uGem);
        hero.AddGem((int)Math.Min(reward._uGem, int.MaxValue));
        Pop("icons/gem", " +" + reward._uGem.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0));
        // Closes the claim for this day. It has to come before the redraw and the marker update,
        // since both ask CanClaim, and before the save, so that the reward and its claim time are
        // stored together.
        hero.SetPVPRewardGetTime(app.GetServerTime());
        hero.GetTask().OnValChange(eTaskType.eTTPVPReward, 1);
        UpdateUIInfo();
        UpdateRewardNewFlag();
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>The free slots a reward row needs: each item's units in full or part stacks.</summary>
    public static long SlotsFor(PVPRewardData reward)
    {
        long slots = 0;
        for (int k = 0; k < PVPRewardData.REWARDITEM_MAX; k++)
        {
            if (reward._arrItem[k] != 0)
            {
                // Slots are counted per entry and added up, so an item listed twice is counted as
                // two separate lots.
                slots += uiManager.GetRewardSlotCount(reward._arrItem[k], reward._arrItemOverlay[k]);
            }
        }

        return slots;
    }

    /// <summary>A reward slot's item in the item dialog, without action buttons.</summary>
    public void OnClickSlot(SceneNode slot)
    {
        Click();
        // Slots that show gems or nothing have no entry here, so a tap on them ends after the
        // click sound.
        if (!_slotItems.TryGetValue(slot, out var id) || id == 0)
        {
            return;
        }

        // A throwaway item made for the dialog; it is not put in the hero's bag. An id without
        // item data ends the tap below.
        var item = new Item();
        item.Create(id);
        if (item.GetItemData() == null)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogMissionType, 0);
    }

    /// <summary>A tap on the banner hides it at once.</summary>
    public void OnClickHideResult()
    {
        // Clearing the timer with the banner keeps OnFrame from hiding things again later.
        _fResultShowTime = 0f;
        _wndWinTip?.SetActive(false);
        _wndLoseTip?.SetActive(false);
    }

    /// <summary>True when the day's reward is not yet claimed: the UTC days of now and of the last claim differ.</summary>
    public static bool CanClaim()
    {
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        if (app == null || hero == null)
        {
            return false;
        }

        uint now = app.GetServerTime();
        // Whole days come from integer division by the seconds of a day: a claim at 86399 is day 0
        // and 86400 is day 1, so one second across midnight opens the next claim. A server time of
        // 0 never allows a claim.
        return now != 0 && now / 86400 != hero.GetPVPRewardGetTime() / 86400;
    }

    /// <summary>A rank read-out: "10000+" for unranked, the loading text (or nothing) before the rank is known.</summary>
    public static string RankText(uint rank, string loading) =>
        rank == 0 ? Unranked : rank == Player.NoPVPRank ? loading : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Item id by slot node, kept in step by UpdateLine and read by OnClickSlot.
    /// </summary>
    private readonly Dictionary<SceneNode, uint> _slotItems = new();

    private void UpdateArenaInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        if (hero == null || data == null)
        {
            return;
        }

        languageSwitch.SetCaptioned(_txtPvpToken, hero.GetPVPToken().ToString(CultureInfo.InvariantCulture));
        languageSwitch.SetCaptioned(_txtCurrentRank, RankText(hero.GetPVPRank(), data.GetGameText(TextRankLoading, data.GetLanguageCode(), "载入中...")));
        languageSwitch.SetCaptioned(_txtCurrentCombat, hero.GetFightVaule().ToString(CultureInfo.InvariantCulture));
        int count = data.GetCurrentPVPTargetListAmount();
        for (int i = 0; i < _listTarget.Length; i++)
        {
            if (_listTarget[i] is not { } row)
            {
                continue;
            }

            // Rows without a target are hidden: with six rows and four targets, rows 4 and 5 go
            // dark. Targets beyond the last row are not drawn.
            if (i >= count || data.GetCurrentPVPTargetByIdx(i) is not { } target)
            {
                row.SetActive(false);
                continue;
            }

            row.SetActive(true);
            SetPlain(row, "name", target._name);
            SetText(row, "rank", target._keyvalue.ToString(CultureInfo.InvariantCulture));
            SetText(row, "fightvalue", target._combat.ToString(CultureInfo.InvariantCulture));
            SetFace(row, target._uFace);
        }

        if (_txtNoTarget != null)
        {
            _txtNoTarget.Node.SetActive(count == 0);
            // A player id of 0 picks the text about the server not being reached; otherwise the
            // text says that nobody else is in the arena.
            _txtNoTarget.text = hero._idPlayer == 0
                ? data.GetGameText(TextNoServer, data.GetLanguageCode(), "对手来自游戏服务器，目前还没有连上服务器。")
                : data.GetGameText(TextNoOpponent, data.GetLanguageCode(), "竞技场里还没有其他玩家。有人加入后就会出现对手。");
        }
    }

    private void UpdateRecordInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || _gridRecord == null)
        {
            return;
        }

        for (int i = 0; i < RecordRows; i++)
        {
            if (GetChild(_gridRecord, TargetPrefix + i + ")") is not { } row)
            {
                continue;
            }

            if (hero.GetPVPRecord(i) is not { } record)
            {
                row.SetActive(false);
                continue;
            }

            row.FindChild("flag")?.SetActive(record._bWin);
            row.FindChild("failed")?.SetActive(!record._bWin);
            row.SetActive(true);
            SetPlain(row, "name", record._name);
            SetText(row, "level", "LV." + record._level.ToString(CultureInfo.InvariantCulture));
            // The rank is shown for won fights only, though its text is written either way. It is
            // switched on as well as off because the same row can later hold a different record.
            row.FindChild("rank")?.SetActive(record._bWin);
            SetText(row, "rank", record._keyvalue.ToString(CultureInfo.InvariantCulture));
            SetText(row, "fightvalue", record._combat.ToString(CultureInfo.InvariantCulture));
            SetPlain(row, "time", record._time);
            SetFace(row, record._uFace);
        }

        // Record 0 decides whether the note appears, so the records must be filled from index 0.
        EmptyNote.Show(_gridRecord.FindChild(EmptyNote.Name), hero.GetPVPRecord(0) == null);
    }

    private void UpdateRewardInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        if (hero == null || data == null)
        {
            return;
        }

        uint rank = hero.GetPVPRank();
        languageSwitch.SetCaptioned(_txtYourCurrentRank, RankText(rank, string.Empty));
        // The loop below compares each table row with this one to find the hero's own line, which
        // is then drawn a second time in the separate "reward" block.
        var mine = data.GetPvpRewardDataByRank(rank);
        var own = _yourReward == null ? null : GetChild(_yourReward, "reward");
        for (int i = 0; i < RewardRows; i++)
        {
            var line = _gridReward == null ? null : GetChild(_gridReward, RewardLinePrefix + i + ")");
            var row = data.GetPVPRewardDataByIdx(i);
            if (line == null)
            {
                continue;
            }

            line.SetActive(row != null);
            if (row == null)
            {
                continue;
            }

            UpdateLine(row, line, i);
            if (row == mine && own != null)
            {
                // UpdateLine clears the medals only for the first three rows. If the hero drops
                // from row 1 to row 5, the rank2 medal would otherwise stay beside the
                // description.
                foreach (var medal in new[] { "rank1", "rank2", "rank3" })
                {
                    own.Find("title/" + medal)?.SetActive(false);
                }

                UpdateLine(row, own, i);
            }
        }

        if (_yourReward != null && GetChild(_yourReward, ClaimButton) is { } button)
        {
            uiMission.ShowLive(button, CanClaim());
            if (button.FindChild("txt")?.GetComponent<UiLabel>() is { } label)
            {
                label.color = CanClaim() ? LiveColor : DeadColor;
            }
        }
    }

    /// <summary>
    /// A reward row's description: the table's own in the two languages it is written in (English
    /// and Simplified Chinese), else its ranks in the hero's language.
    /// </summary>
    public static string RankRowText(PVPRewardData row)
    {
        var data = DataManager.Instance;
        uint code = data?.GetLanguageCode() ?? 1;
        if (data == null || code is 0 or 1)
        {
            return row.GetDesc();
        }

        string begin = row._uRankBegin.ToString(CultureInfo.InvariantCulture);
        // The open end is tested first, then a single rank, then a range. With the default texts,
        // ranks 4 to 10 read "第4至10名" and a row from 4 to 4 reads "第4名".
        return row._uRankEnd == uint.MaxValue ? data.GetGameText(TextRankRest, code, "所有竞技者")
            : row._uRankEnd == row._uRankBegin ? TextFormat.Apply(data.GetGameText(TextRankOne, code, "第{0}名"), begin)
            : TextFormat.Apply(data.GetGameText(TextRankRange, code, "第{0}至{1}名"), begin, row._uRankEnd.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Draws one reward row: a medal or the description, then the items and gems right-aligned.</summary>
    private void UpdateLine(PVPRewardData row, SceneNode line, int idx)
    {
        // The first three rows show a medal in place of text. Indexes start at 0 and medal names
        // at 1, so idx 1 lights "title/rank2".
        if (idx < 3)
        {
            foreach (var child in new[] { "rank1", "rank2", "rank3", "txt" })
            {
                line.Find("title/" + child)?.SetActive(false);
            }

            line.Find("title/rank" + (idx + 1))?.SetActive(true);
        }
        else if (line.Find("title/txt") is { } txt)
        {
            txt.SetActive(true);
            if (txt.GetComponent<UiLabel>() is { } label)
            {
                label.text = RankRowText(row);
            }
        }

        // The number of filled slots, which sets where the line starts. Two items and gems give 3:
        // slot 0 is hidden, the items go to slots 1 and 2 and the gems to slot 3. Without the gems
        // it is 2, and the items take slots 2 and 3.
        int c = (row._uGem != 0 ? 1 : 0) + row._arrItem.Count(id => id != 0);
        var slots = new SceneNode?[RewardSlots];
        for (int k = 0; k < RewardSlots; k++)
        {
            slots[k] = GetChild(line, SlotPrefix + k + ")");
            slots[k]?.SetActive(k >= RewardSlots - c);
            if (slots[k] is { } s)
            {
                // Forgets the item of the previous drawing, so a slot that now shows gems or is
                // hidden no longer opens it.
                _slotItems.Remove(s);
            }
        }

        int at = RewardSlots - c;
        for (int k = 0; k < PVPRewardData.REWARDITEM_MAX; k++)
        {
            if (row._arrItem[k] == 0)
            {
                continue;
            }

            if (slots[at] is { } slot)
            {
                var item = new Item();
                item.Create(row._arrItem[k]);
                item._uOverlayCnt = row._arrItemOverlay[k];
                UpdateItemSlot(slot, item, false, false);
                _slotItems[slot] = row._arrItem[k];
            }

            // Advances even when the slot node is missing, so the following items keep their
            // places.
            at++;
        }

        var gemSlot = slots[RewardSlots - 1];
        // The last slot may have shown gems before and hold an item now, so the gem picture is
        // taken off first and put back only when the row has gems.
        gemSlot?.FindChild("Icon2")?.SetActive(false);
        if (row._uGem != 0 && gemSlot != null)
        {
            gemSlot.FindChild("Icon2")?.SetActive(true);
            gemSlot.FindChild("Text")?.SetActive(true);
            gemSlot.FindChild("color")?.SetActive(false);
            gemSlot.FindChild("Icon")?.SetActive(false);
            // The sprite is changed only if the picture is among the built-in assets; otherwise
            // the slot keeps the one it has.
            if (gemSlot.FindChild("Icon2")?.GetComponent<UiImage>() is { } icon && Runtime?.Assets.GetBuiltIn<PictureAsset>("icons/icon2_gem") != null)
            {
                icon.sprite = "icons/icon2_gem";
            }

            SetText(gemSlot, "Text", GameApplication.GetKMBTxt((int)Math.Min(row._uGem, int.MaxValue)));
        }
    }

    private void OnTab(bool on, uint page)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        // A toggle also reports being switched off. The flag is left alone then, so the page
        // changes only for the tab that was switched on.
        if (on)
        {
            _uFilterFlag = page;
            UpdateUIInfo();
        }
    }

    private void SetFace(SceneNode row, uint face)
    {
        string url = "icons/face_" + face.ToString(CultureInfo.InvariantCulture);
        // A face number without a built-in picture leaves the row's present picture in place.
        if (row.Find("facemask/face")?.GetComponent<UiImage>() is { } image && Runtime?.Assets.GetBuiltIn<PictureAsset>(url) != null)
        {
            image.sprite = url;
        }
    }

    private void BindSlots(SceneNode? line)
    {
        for (int k = 0; line != null && k < RewardSlots; k++)
        {
            if (GetChild(line, SlotPrefix + k + ")") is { } slot)
            {
                // The slot variable belongs to this pass of the loop, so each listener keeps its
                // own node without an extra copy.
                Bind(slot, () => OnClickSlot(slot));
            }
        }
    }

    private static void Ask(eCommonTipType kind)
    {
        Click();
        var ui = uiManager.Instance;
        // The dialog is opened before its window is fetched and told which question to show.
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(kind, 0, string.Empty);
    }

    /// <summary>
    /// Adds a listener without removing earlier ones, so it belongs in the one-time setup and not
    /// in a redraw. A missing node or button is skipped.
    /// </summary>
    private static void Bind(SceneNode? node, Action action) => node?.GetComponent<UiButton>()?.AddListener(action);

    /// <summary>
    /// The path may reach through children, and a missing label is ignored. Text typed by other
    /// players goes through SetPlain instead.
    /// </summary>
    private static void SetText(SceneNode row, string path, string text)
    {
        if (row.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    /// <summary>Another player's text, shown as typed: no markup of it takes effect.</summary>
    private static void SetPlain(SceneNode row, string path, string text) => row.Find(path)?.GetComponent<UiLabel>()?.SetPlainText(text);

    private static void Pop(string picture, string text, Vector4 color) =>
        uiManager.Instance?.AddScreenPopTxt(picture, text, color)?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(PopDrift);

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
}
