/*
 * Runs a strengthening attempt in two halves around a light tween: OnClickMake checks the choice,
 * the levels and the cost, then OnTweenFinished calls MakeItem, which checks again, pays, rolls,
 * saves and redraws. The equipment is held as a key rather than as an item, so Chosen looks it up
 * anew at each use and FollowItem corrects the key after the storage is tidied. The luck stone
 * count, the one-key flag and the cover left by OfferOneKey are carried in fields from one step to
 * the next. UpdateUIInfo draws the window from that state and has to run after a change to it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The strengthen window (window 15): raises a piece of equipment one strengthen level per attempt
/// for stones and money, luck stones adding 5 points of chance each; the cost is spent either way.
/// </summary>
public class uiEquipmentAddon : uiItemDescBaseInfo
{
    public const uint TextTitle = 1150;
    public const uint TextExplain = 1151;
    public const uint TextPutEquipment = 1099;
    public const uint TextTopLevel = 1117;
    public const uint TextTopLevelCost = 1118;
    /// <summary>
    /// As in its fallback, the text opens a bracket, which UpdateUIInfo closes after the coloured
    /// percentage.
    /// </summary>
    public const uint TextChance = 1131001;
    public const uint TextTooManyLuck = 1115;
    public const uint TextCannotStrengthen = 1116;
    public const uint TextAboveHero = 1066;
    public const uint TextSuccess = 1104;
    public const uint TextFailure = 1103;
    public const uint TextStonesCaption = 997301;
    public const uint TextLuckStonesCaption = 997302;

    public const float LuckStep = 0.05f;
    /// <summary>
    /// Length of the hold at full light and again of the fade after it; the attempt runs between
    /// the two.
    /// </summary>
    public const float HoldSeconds = 1f;

    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    public SceneNode? _strengthenStoneSlot;
    public UiLabel? _txtStrengthenStoneName;
    public UiLabel? _txtStrengthenStoneCnt;
    public SceneNode? _luckStoneSlot;
    public UiLabel? _txtLuckyStoneName;
    public UiLabel? _txtLuckyStoneCnt;
    public UiLabel? _txtAddValue;
    public UiLabel? _txtCostMoney;
    public uiPriceBadge? _costMoney;
    public UiButton? _btnStrengthen;
    public UiImage? _imgMakeLight0;
    public UiImage? _imgMakeLight1;
    public uiPicAnim? _animEffect;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    /// <summary>
    /// Unique key of the chosen equipment, -1 for none. Below SLOTUNIQUEKEY it is a storage slot
    /// number, which tidying can make stale.
    /// </summary>
    public int _nEquipUnipueSrcIdx = -1;
    /// <summary>
    /// Luck stones put into each attempt. The clicks keep it between 0 and LuckMax without looking
    /// at what the hero owns; a lack shows up in the shortfall of CostOf. An attempt does not reset
    /// it, so the next one uses the same number.
    /// </summary>
    public int _nLuckStoneAmount;
    /// <summary>
    /// Carries the argument of OnClickMake across the hold to MakeItem.
    /// </summary>
    public bool _bOneKey;
    /// <summary>
    /// True from an accepted press until MakeItem begins, so it covers the hold but not the fade.
    /// Leaving is refused meanwhile, and OnTweenFinished uses it to tell the two tween ends apart.
    /// </summary>
    public bool _bRunning;

    private FloatTween? _tween;

    /// <summary>What the gems of the last one-key purchase paid for, taken off the next attempt's cost.</summary>
    private WorkshopCosts? _oneKeyCover;

    protected override void OnCreated()
    {
        _nEquipUnipueSrcIdx = -1;
        _nLuckStoneAmount = 0;
        if (_slot?.GetComponent<UiButton>() is { } button)
        {
            button.AddListener(() => OnClickEquipmentSlot(_slot));
        }
    }

    /// <summary>
    /// Opens with nothing chosen: the key, the luck stones and the one-key cover of an earlier
    /// visit are dropped before the redraw reads them.
    /// </summary>
    public override void Show()
    {
        base.Show();
        AudioManager.Instance.Play(_eAudioLayer.AudioAmbient, "blacksmithing");
        _nEquipUnipueSrcIdx = -1;
        _nLuckStoneAmount = 0;
        _oneKeyCover = null;
        _slot?.Find("add")?.GetComponent<uiAlphaTween>()?.StartNow();
        UpdateUIInfo();
    }

    public override void Hide()
    {
        base.Hide();
        _animEffect?.Node.SetActive(false);
        AudioManager.Instance.Stop(_eAudioLayer.AudioAmbient);
    }

    public override bool CanOnPressBack() => !_bRunning;

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (!_bRunning)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogEquipmentAddonType);
        }
    }

    protected override void OnFrame()
    {
        // Refreshes the purse on frames 1, 11, 21 and so on, which spares formatting the numbers
        // on every frame.
        if (Runtime == null || Runtime.Times.FrameCount % 10 != 1 || GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        if (_gemTxt != null)
        {
            _gemTxt.text = hero.GetGem().ToString(CultureInfo.InvariantCulture);
        }

        if (_moneyTxt != null)
        {
            _moneyTxt.text = GameApplication.GetKMBTxt(hero.GetMoney());
        }
    }

    public void OnClickEquipmentSlot(SceneNode? slot)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
        ui?.GetSlotSelectFilterWnd()?.ShowSelectFilter(eSlotSelectFilterType.eSlotSelectFilterStrengthenEquipment);
    }

    public void OnClickShowSystemExplain() => uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextTitle, TextExplain);

    /// <summary>The item picker's choice of the equipment to strengthen; anything but equipment is ignored.</summary>
    public virtual void OnSelectEquipment(uint key)
    {
        if (GetItemByUniqueKey(key)?.GetItemData() is not { } data || !data.isEquipment())
        {
            return;
        }

        _nEquipUnipueSrcIdx = (int)key;
        // Luck stones and cover were picked for the previous equipment's chance and cost, so
        // neither may carry over to the new one.
        _nLuckStoneAmount = 0;
        _oneKeyCover = null;
        UpdateUIInfo();
    }

    /// <summary>
    /// The sign is tested before the cast, since -1 as a uint would be 4294967295 and be looked up
    /// as a key.
    /// </summary>
    private Item? Chosen() => _nEquipUnipueSrcIdx < 0 ? null : GetItemByUniqueKey((uint)_nEquipUnipueSrcIdx);

    /// <summary>
    /// The row of the current level holds the cost and chance of the next step; the row one level
    /// up is fetched only to see whether that level exists. For an item at level 4, row 4 is paid
    /// and rolled, and a missing row 5 means it is at the top.
    /// </summary>
    private static StrengthenData? Row(Item item, uint level) =>
        item.GetItemData() is { } data ? DataManager.Instance?.GetStrengthenData(data._uStrengthGroupID, level) : null;

    /// <summary>
    /// The 5 stands in only when there is no DataManager.
    /// </summary>
    private static int LuckMax() => DataManager.Instance?.GetGameConfig()._uStrengthenLuckStoneMax ?? 5;

    /// <summary>The whole cost of the attempt from the row's level with the chosen luck stones.</summary>
    public WorkshopCosts CostOf(StrengthenData row) =>
        new WorkshopCosts(row._ConsumeMoney).With(row._ConsumeItemId1, row._ConsumeItemAmount1).With(row._ConsumeItemId2, (uint)Math.Max(0, _nLuckStoneAmount));

    /// <summary>The chance in whole points, summed in single precision and not capped.</summary>
    public static int ChancePoints(float success, int luck)
    {
        // A base chance of 0.5 with 2 luck stones gives 0.6 and so 60 points. The cast cuts the
        // fraction off instead of rounding, so a product just under a whole number loses that
        // point.
        float sum = success + (luck * LuckStep);
        float points = sum * 100f;
        return (int)points;
    }

    public void UpdateUIInfo()
    {
        var item = Chosen();
        var hero = GameApplication.Instance?.GetPlayer();
        if (_slot != null)
        {
            UpdateItemSlot(_slot, item, false, false);
        }

        FillItemDesc(item);
        // Written after FillItemDesc, so the prompt is what the name label ends up with when
        // nothing is chosen.
        if (item == null && _uiItemName != null)
        {
            _uiItemName.text = GameText(TextPutEquipment, "放入装备");
            _uiItemName.color = Vector4.One;
            _uiItemName.Node.SetActive(true);
        }

        _slot?.Find("add")?.SetActive(item == null);
        _strengthenStoneSlot?.Find("add")?.SetActive(item != null);
        _luckStoneSlot?.Find("add")?.SetActive(item != null);

        var row = item?.GetItemData() != null ? Row(item, item.GetStrengthenLevel()) : null;
        var next = item?.GetItemData() != null ? Row(item, item.GetStrengthenLevel() + 1) : null;
        if (item?.GetItemData() != null && _txtAddValue != null)
        {
            // Assigned, not appended: the chance is added to this text further down, and without a
            // fresh start it would pile up with every redraw.
            _txtAddValue.text = next != null
                ? "LV." + (item.GetStrengthenLevel() + 1).ToString(CultureInfo.InvariantCulture)
                : GameText(TextTopLevel, "已强化到最高等级！");
        }

        // A row whose first stone id is 0 counts as having no cost. ShowNoCost also blanks the
        // level text set just above, so the top-level message stays only if the last level has a
        // row with a stone id.
        if (item == null || hero == null || row == null || row._ConsumeItemId1 == 0)
        {
            ShowNoCost();
            return;
        }

        uint stones = WorkshopCosts.Owned(hero, row._ConsumeItemId1);
        ShowStone(_strengthenStoneSlot, _txtStrengthenStoneName, row._ConsumeItemId1);
        // The last argument turns the count red even with enough stones once the item has reached
        // the hero's level, because OnClickMake refuses the attempt then.
        WorkshopLabels.ShowHaveNeed(_txtStrengthenStoneCnt, stones, row._ConsumeItemAmount1, item.GetStrengthenLevel() >= hero.GetLevel());
        ShowStone(_luckStoneSlot, _txtLuckyStoneName, row._ConsumeItemId2);
        WorkshopLabels.ShowHaveNeed(_txtLuckyStoneCnt, WorkshopCosts.Owned(hero, row._ConsumeItemId2), _nLuckStoneAmount);
        if (next == null)
        {
            _costMoney?.Note(GameText(TextTopLevelCost, "最高级"), WorkshopCosts.GreyColor);
            WorkshopCosts.SetButtonLive(_btnStrengthen, false);
            return;
        }

        // Capped for display only; the roll uses the uncapped ChancePoints. The cap also makes the
        // exact comparison with 1 work, as a sum at or above 1 becomes exactly 1f. From 0.75 up to
        // just under 1 the percentage is orange, below that red, so 0.7 with 2 luck stones shows
        // orange.
        float chance = Math.Min(row._fUpgradeSuccess + (_nLuckStoneAmount * LuckStep), 1f);
        string tag = chance == 1f ? "<color=#00ff00>" : chance >= 0.75f ? "<color=#ff9000>" : "<color=#ff0000>";
        if (_txtAddValue != null)
        {
            _txtAddValue.text += GameText(TextChance, "(成功率:") + tag + ((int)(chance * 100f)).ToString(CultureInfo.InvariantCulture) + "%</color>)";
        }

        uiPriceBadge.Show(_costMoney?.Node, ePriceCurrency.ePCCoin, row._ConsumeMoney, hero);
        // Live even when stones or money are short, since the press is what leads to the one-key
        // offer.
        WorkshopCosts.SetButtonLive(_btnStrengthen, true);
    }

    private void ShowNoCost()
    {
        UpdateSlotOrEmpty(_strengthenStoneSlot, null);
        UpdateSlotOrEmpty(_luckStoneSlot, null);
        // The empty slots say what goes in them once equipment is put in.
        SetText(_txtStrengthenStoneName, GameText(TextStonesCaption, "强化石"));
        SetText(_txtLuckyStoneName, GameText(TextLuckStonesCaption, "幸运石"));
        SetText(_txtStrengthenStoneCnt, string.Empty);
        SetText(_txtLuckyStoneCnt, string.Empty);
        SetText(_txtAddValue, string.Empty);
        _costMoney?.Note("x0", WorkshopCosts.GreyColor, ePriceCurrency.ePCCoin);
        WorkshopCosts.SetButtonLive(_btnStrengthen, false);
    }

    private static void UpdateSlotOrEmpty(SceneNode? slot, Item? item)
    {
        if (slot != null)
        {
            UpdateItemSlot(slot, item, false, false);
        }
    }

    /// <summary>A display item of the id in the slot, its count hidden, and its name.</summary>
    private static void ShowStone(SceneNode? slot, UiLabel? name, uint id)
    {
        // Made only to be drawn; it is not put into the hero's storage.
        var shown = new Item();
        shown.Create(id);
        UpdateSlotOrEmpty(slot, shown);
        // Hidden after the slot is drawn, so the drawing cannot leave it showing.
        slot?.Find("Text")?.SetActive(false);
        SetText(name, shown.GetItemData()?.getName() ?? string.Empty);
    }

    /// <summary>
    /// Does nothing without a label; a null colour leaves the label's colour as it is.
    /// </summary>
    private static void SetText(UiLabel? label, string text, Vector4? color = null)
    {
        if (label == null)
        {
            return;
        }

        label.text = text;
        if (color is { } c)
        {
            label.color = c;
        }
    }

    /// <summary>The luck stones that bring the chance to 1, at most the maximum; 0 without an item or its row.</summary>
    public int GetBestLuckStoneAmount()
    {
        if (Chosen() is not { } item || Row(item, item.GetStrengthenLevel()) is not { } row)
        {
            return 0;
        }

        // Adds one step at a time until the chance reaches 1 or the stones run out. With a maximum
        // of 5, a base of 0.9 needs 2, while 0.5 stops at 5 with the chance at about 0.75.
        int n = 0, max = LuckMax();
        float s = row._fUpgradeSuccess;
        while (s < 1f && n < max)
        {
            s += LuckStep;
            n++;
        }

        return n;
    }

    /// <summary>A negative value takes that many luck stones off; any other adds exactly one, up to the maximum.</summary>
    public void OnClickChangeLuckyStone(int val)
    {
        int before = _nLuckStoneAmount;
        // The sum is taken as long so that a large negative value cannot wrap round: 3 stones and
        // -5 give 0. A value of 0 takes the adding branch.
        _nLuckStoneAmount = val < 0
            ? (int)Math.Max(0L, (long)_nLuckStoneAmount + val)
            : Math.Min(_nLuckStoneAmount + 1, LuckMax());
        // Only a hint: the surplus stone stays chosen and counts towards the cost. With no
        // equipment chosen the best amount is 0, so any stone brings the hint up.
        if (_nLuckStoneAmount > GetBestLuckStoneAmount())
        {
            uiManager.Instance?.HintText(GameText(TextTooManyLuck, "幸运符不需要这么多喔！"), Red);
        }

        if (Chosen() is { } item && Row(item, item.GetStrengthenLevel()) != null)
        {
            // Silent when the count was already at its limit and did not move.
            if (before != _nLuckStoneAmount)
            {
                AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
            }

            UpdateUIInfo();
        }
    }

    public void OnClickLuckMinus() => OnClickChangeLuckyStone(-1);

    public void OnClickLuckPlus() => OnClickChangeLuckyStone(1);

    public void OnClickStrengthen() => OnClickMake(false);

    /// <summary>Starts an attempt, or offers the one-key purchase when something is short; one-key skips that offer.</summary>
    public virtual bool OnClickMake(bool bOneKey)
    {
        // True is returned only when the hold has started; payment and roll are still to come in
        // MakeItem. A refusal or an opened offer returns false with nothing spent here.
        var ui = uiManager.Instance;
        if (Chosen() is not { } item || GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return false;
        }

        if (Row(item, item.GetStrengthenLevel() + 1) == null)
        {
            ui?.HintText(GameText(TextCannotStrengthen, "这件装备似乎不能再强化了!"), Red);
            return false;
        }

        if (Row(item, item.GetStrengthenLevel()) is not { } row)
        {
            return false;
        }

        if (item.GetStrengthenLevel() >= hero.GetLevel())
        {
            ui?.HintText(GameText(TextAboveHero, "强化等级不能高于玩家等级!"), Red);
            return false;
        }

        _bOneKey = bOneKey;
        var gap = CostOf(row).Shortfall(hero);
        // A one-key attempt goes on despite its gap; MakeItem takes the cover off the cost and
        // lets TryPay decide.
        if (!bOneKey && !gap.IsNothing)
        {
            OfferOneKey(hero, row, gap);
            return false;
        }

        // Set before the tween starts, because without a runtime StartAlphaTween calls
        // OnTweenFinished at once, and that needs the flag to run the attempt.
        _bRunning = true;
        _imgMakeLight0?.Node.Parent?.SetActive(true);
        // With the lights already at 1, the tween to 1 changes nothing visible and serves as a
        // timer for the hold.
        SetAlpha(1f);
        StartAlphaTween(1f, HoldSeconds, true);
        // Writes the label's own text back just to grey it.
        SetText(_txtCostMoney, _txtCostMoney?.text ?? string.Empty, WorkshopCosts.GreyColor);
        // Blocks a second press during the hold; MakeItem makes the button live again.
        WorkshopCosts.SetButtonLive(_btnStrengthen, false);
        return true;
    }

    /// <summary>Prices what is short in gems (at least 1) and asks for the one-key purchase.</summary>
    private void OfferOneKey(Player hero, StrengthenData row, WorkshopCosts gap)
    {
        var data = DataManager.Instance;
        double gems = 0;
        if (gap.Money != 0)
        {
            float exchange = data?.GetGameConfig()._fCoinExchangeGem ?? 0.1f;
            // The money gap is rounded up to whole gems: 1001 short at a rate of 0.1 is 101 gems.
            // Two missing stones at 30 gems each would bring the price to 161. An item without
            // data adds nothing.
            gems = Math.Ceiling((float)gap.Money * exchange);
            hero.OnGemOrMoneyNotEnough(true);
        }

        foreach (var (id, amount) in gap.Items)
        {
            gems += (double)amount * (data?.GetItemData(id)?._uOnekeyGem ?? 0);
        }

        // Remembered when the offer is made, before any answer to it. MakeItem subtracts it only
        // in a one-key attempt and clears it once the amount due is worked out.
        _oneKeyCover = gap;
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        // The total is kept as a double and limited to the uint range before the cast, so a huge
        // gap cannot overflow the price.
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsOnkeyStrengthen, gems < 1 ? 1u : (uint)Math.Min(gems, uint.MaxValue), string.Empty);
    }

    public void StartAlphaTween(float targetVal, float duration, bool ignoreTimeScale)
    {
        // Stopping the earlier tween keeps two of them from driving the same lights. The new one
        // starts from the first light's present alpha, or 0 without that image.
        _tween?.Stop();
        float from = _imgMakeLight0?.color.W ?? 0f;
        _tween = Runtime?.Tweens.Float(from, targetVal, duration, Ease.Swing, ignoreTimeScale, SetAlpha, OnTweenFinished, this);
        // With no runtime there is no tween to report its end, so the end is run directly;
        // otherwise the attempt would never happen and _bRunning would stay set.
        if (_tween == null)
        {
            OnTweenFinished();
        }
    }

    public void SetAlpha(float alpha)
    {
        _imgMakeLight0?.SetAlpha(alpha);
        _imgMakeLight1?.SetAlpha(alpha);
    }

    /// <summary>After the hold at full light the attempt runs and the lights fade; after the fade they hide.</summary>
    public virtual void OnTweenFinished()
    {
        // A missing image counts as full light, so the attempt still runs without one. MakeItem
        // clears _bRunning, which sends the end of the fade past this branch to hide the lights.
        if ((_imgMakeLight0?.color.W ?? 1f) == 1f && _bRunning)
        {
            MakeItem(_bOneKey);
            StartAlphaTween(0f, HoldSeconds, true);
            return;
        }

        _imgMakeLight0?.Node.Parent?.SetActive(false);
        _tween = null;
    }

    /// <summary>
    /// The attempt: the whole cost is taken (the one-key gems standing for what they paid), or
    /// nothing happens; then the roll on the game's random source.
    /// </summary>
    public void MakeItem(bool bOneKey)
    {
        // Flag, price colour and button are restored before any check, so every early return below
        // leaves a window that can be closed and used again.
        _bRunning = false;
        _costMoney?.Recolor();
        WorkshopCosts.SetButtonLive(_btnStrengthen, true);
        var app = GameApplication.Instance;
        // Looked up again rather than passed from OnClickMake, since the item, the hero or the
        // rows may differ by the end of the hold.
        if (Chosen() is not { } item || app?.GetPlayer() is not { } hero || Row(item, item.GetStrengthenLevel() + 1) == null
            || Row(item, item.GetStrengthenLevel()) is not { } row)
        {
            return;
        }

        var ui = uiManager.Instance;
        if (item.GetStrengthenLevel() >= hero.GetLevel())
        {
            ui?.HintText(GameText(TextAboveHero, "强化等级不能高于玩家等级！"), Red);
            return;
        }

        var cost = CostOf(row);
        var due = bOneKey ? cost.Less(_oneKeyCover) : cost;
        // Cleared before payment, so one purchase covers one attempt at most, even if the payment
        // fails.
        _oneKeyCover = null;
        // Only money is checked here, to raise the hero's own notice; missing stones are left to
        // TryPay.
        if (!bOneKey && hero.GetMoney() < row._ConsumeMoney)
        {
            hero.OnGemOrMoneyNotEnough(true);
            return;
        }

        // Recomputed before reading, so that the comparison after the attempt starts from an
        // up-to-date fight value.
        hero.CalaculatePlayerAttr();
        int fightBefore = (int)hero.GetFightVaule();
        // Payment comes before the roll, so a failed roll costs the same as a successful one, and
        // an attempt that cannot be paid is never rolled.
        if (!due.TryPay(hero))
        {
            Runtime?.Log.Message("uiEquipmentAddon: the strengthen cost is not there to be paid; nothing was strengthened or spent.");
            UpdateUIInfo();
            return;
        }

        int roll = app.GetRandom().Range(0, 100);
        // Strictly below: with 60 points a roll of 59 succeeds and 60 fails.
        if (roll < ChancePoints(row._fUpgradeSuccess, _nLuckStoneAmount))
        {
            OnSucceeded(hero, item);
        }
        else
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiStrengthenFailed");
            ui?.HintText(GameText(TextFailure, "很遗憾，强化失败!"), Red);
        }

        hero.CalaculatePlayerAttr();
        int fightAfter = (int)hero.GetFightVaule();
        if (fightAfter != fightBefore)
        {
            ui?.GetNotify()?.ShowFightValueChange(fightBefore, fightAfter);
        }

        // Counts paid attempts, failed ones included.
        hero._uStrengthenCnt++;
        hero.GetItemPackage().Cleanup(false);
        // Must come after the tidying that may move the item and before UpdateUIInfo, which would
        // otherwise draw whatever now lies under the old key. The save follows the tidying, so it
        // stores the new layout.
        FollowItem(hero, item);
        DataManager.Instance?.SaveUserData();
        if (_animEffect != null)
        {
            _animEffect.Node.SetActive(true);
            _animEffect.PlaAnim();
        }

        UpdateUIInfo();
    }

    /// <summary>Keeps the choice on the strengthened item after the storage was sorted under it.</summary>
    private void FollowItem(Player hero, Item item)
    {
        // Keys from SLOTUNIQUEKEY up do not number storage slots, so they are kept as they are.
        if (_nEquipUnipueSrcIdx >= SLOTUNIQUEKEY)
        {
            return;
        }

        var package = hero.GetItemPackage();
        for (uint slot = 0; slot < ItemPackage.AllSlots; slot++)
        {
            // Compared by reference, because another item may share the id and level. An item
            // moved from slot 7 to slot 3 changes the key to 3; one that is not found leaves the
            // key alone.
            if (ReferenceEquals(package.GetItemBySlot(slot), item))
            {
                _nEquipUnipueSrcIdx = (int)slot;
                return;
            }
        }
    }

    private void OnSucceeded(Player hero, Item item)
    {
        uint level = item.GetStrengthenLevel() + 1;
        item.SetStrengthenLevel(level);
        // The item's attributes are redone here, ahead of the hero's recomputation in MakeItem
        // that yields the new fight value.
        item.ReCalaculateAttr();
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiForging");
        hero.GetTask().OnValChange(eTaskType.eTTEquipmentStrengthen, 1);
        hero.GetArchievement().OnValChange(eAchievementType.eATEquipmentStrengthLevel, (int)level);
        // Levels rise by one at a time here, so testing for exactly 15 counts an item as it
        // arrives there and not again at 16.
        if (level == 15)
        {
            hero.GetArchievement().OnValAdd(eAchievementType.eATEquipmentStrengthMaxLevelAmount, 1);
        }

        uiManager.Instance?.HintText(GameText(TextSuccess, "很幸运，强化成功！"), Green);
        // Announces 15, 20, 25 and so on; 5 and 10 are multiples too but fall under the first
        // condition.
        if (level > 14 && level % 5 == 0)
        {
            // Built after the level was raised, so the message carries the level just reached. The
            // same text goes to the network and to this player's own notices.
            string message = StrengthenMessage(hero, item);
            GameApplication.Instance?.GetNetwork().RequestMsgReport(message, 0, string.Empty);
            uiManager.Instance?.GetNotify()?.AddNotifyTips(message, true);
        }
    }

    /// <summary>The world message of a strengthen milestone; the marquee shows the name as plain text.</summary>
    public static string StrengthenMessage(Player hero, Item item)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the buffered JSON; reading the
        // stream before that would give an incomplete text. It also escapes quotes and other
        // special characters in the hero's name.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("action", "strengthenid");
            writer.WriteNumber("playerid", hero.GetID());
            writer.WriteString("who", hero.GetName());
            writer.WriteNumber("what", item.GetID());
            writer.WriteNumber("colorlev", item.GetItemColorLev());
            writer.WriteNumber("level", item.GetStrengthenLevel());
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
