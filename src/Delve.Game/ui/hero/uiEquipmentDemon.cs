/*
 * Lets the player spend enchant materials and money on one piece of equipment. The picker hands
 * over item keys through OnSelectEquipment and OnSelectDemonMaterial, the plus and minus buttons
 * set the amount, and UpdateUIInfo redraws from these fields. A click runs OnClickMakeItem, then
 * MakesureDemon, which fades a light in; when that fade ends, OnTweenFinished calls MakeItem to
 * take the cost and write a pending roll on the item. SubmitDemon turns the pending roll into the
 * real enchant, either straight away or after the prompt. While _bRunning is set, the window can't
 * be left.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The enchant window (window 14): a chosen number of enchant materials and money give one piece of
/// equipment a rolled enchant attribute; an enchanted item keeps the roll pending until the prompt
/// dialog's enchant panel takes or drops it.
/// </summary>
public class uiEquipmentDemon : uiItemDescBaseInfo
{
    public const uint TextPutMaterial = 1114;
    public const uint TextDone = 1105;
    public const uint TextNoEnchantAttr = 998140;
    public const uint TextHelpTitle = 1148;
    public const uint TextHelpDesc = 1149;

    public SceneNode? _demonItemSlot;
    public UiLabel? _txtDemonCnt;
    public UiLabel? _txtCost;
    public uiPriceBadge? _cost;
    public UiLabel? _txtDemonName;
    public UiButton? _demonBtn;
    public UiLabel? _txtAddValue;
    public UiImage? _imgMakeLightEffect;
    public uiPicAnim? _animEffect;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    /// <summary>
    /// Item keys are held as int so that -1 can mean "nothing chosen"; Equipment() and Material()
    /// turn a negative key into null before any lookup.
    /// </summary>
    public int _nEquipmentUniqueSrcIdx = -1;
    public int _nDemonSrcUniqueSrcIdx = -1;
    /// <summary>
    /// Units to spend in one enchant: 0 while no material is chosen, 1 right after a pick, then
    /// moved by the plus and minus buttons.
    /// </summary>
    public int _nDemonItemAmount;
    /// <summary>
    /// The running light fade, kept so that a new fade can stop it first.
    /// </summary>
    private FloatTween? _tween;
    /// <summary>
    /// Remembers the caller's choice across the fade, because OnTweenFinished takes no argument and
    /// passes this value on to MakeItem.
    /// </summary>
    public bool _bOneKey;
    /// <summary>
    /// True from an accepted click until MakeItem begins. The fade-out that follows is not covered,
    /// so the player can already leave during it.
    /// </summary>
    public bool _bRunning;

    public bool IsRunning() => _bRunning;

    protected override void OnCreated()
    {
        _nEquipmentUniqueSrcIdx = -1;
        _nDemonSrcUniqueSrcIdx = -1;
        _nDemonItemAmount = 0;
        if (_slot?.GetComponent<UiButton>() is { } slot)
        {
            slot.AddListener(() => OnClickEquipmentSlot(_slot));
        }

        if (_demonItemSlot?.GetComponent<UiButton>() is { } material)
        {
            material.AddListener(() => OnClickDemonSlot(_demonItemSlot));
        }

        WorkshopLabels.Listen(Node, "Button (Plus)", () => OnClickChangeDemonItemAmout(1));
        WorkshopLabels.Listen(Node, "Button (Minus)", () => OnClickChangeDemonItemAmout(-1));
        // Passes false, so a normal click has to pass the money test; true skips that test both
        // here and in MakeItem.
        _demonBtn?.AddListener(() => OnClickMakeItem(false));
    }


    /// <summary>
    /// Going back is refused while the light fades in, since MakeItem still has to run on the
    /// current choices.
    /// </summary>
    public override bool CanOnPressBack() => !_bRunning;

    public override void Show()
    {
        base.Show();
        WorkshopLabels.OnShow();
        // Each opening starts without choices, so a key from an earlier visit is not looked up
        // again.
        _nEquipmentUniqueSrcIdx = -1;
        _nDemonSrcUniqueSrcIdx = -1;
        _nDemonItemAmount = 0;
        _slot?.Find("add")?.GetComponent<uiAlphaTween>()?.StartNow();
        _demonItemSlot?.Find("add")?.GetComponent<uiAlphaTween>()?.StartNow();
        UpdateUIInfo();
    }

    public override void Hide()
    {
        base.Hide();
        WorkshopLabels.OnHide(_animEffect);
    }

    protected override void OnFrame() => WorkshopLabels.OnFrame(Runtime, _gemTxt, _moneyTxt, shortGems: false);

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (!_bRunning)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogEquipmentDemonType);
        }
    }

    public void OnClickEquipmentSlot(SceneNode? slot)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        WorkshopLabels.OpenPicker(eSlotSelectFilterType.eSlotSelectFilterDemonEquipment);
    }

    public void OnClickDemonSlot(SceneNode? slot)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        WorkshopLabels.OpenPicker(eSlotSelectFilterType.eSlotSelectFilterDemonMaterial);
    }

    public void OnClickShowSystemExplain() => uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextHelpTitle, TextHelpDesc);

    /// <summary>The item picker's choice of the equipment to enchant; anything but equipment is ignored.</summary>
    public virtual void OnSelectEquipment(uint key)
    {
        // A key that finds no item, or an item that is not equipment, leaves the earlier choice
        // and the display as they were.
        if (GetItemByUniqueKey(key) is { } item && item.IsEquipment())
        {
            _nEquipmentUniqueSrcIdx = (int)key;
            UpdateUIInfo();
        }
    }

    /// <summary>The item picker's choice of the enchant material; one unit to start with.</summary>
    public virtual void OnSelectDemonMaterial(uint key)
    {
        if (GetItemByUniqueKey(key)?.GetItemData() is { } data && data._type == (uint)eItemType.eItemTypeDemon)
        {
            // A new material also resets the amount to 1, because the amount reached before was
            // checked against another material's stock.
            _nDemonSrcUniqueSrcIdx = (int)key;
            _nDemonItemAmount = 1;
            UpdateUIInfo();
        }
    }

    /// <summary>The plus button adds one (up to the owned count and the most per enchant); the minus button never goes below 1.</summary>
    public void OnClickChangeDemonItemAmout(int val)
    {
        // The plus branch adds one whatever the size of val; without a material or a player it
        // returns before the redraw.
        if (val >= 0)
        {
            if (Material()?.GetItemData() is not { } data || Hero() is not { } hero)
            {
                return;
            }

            // The owned count is unsigned, so it is capped at int.MaxValue before the cast to keep
            // it from turning negative.
            int owned = (int)Math.Min(int.MaxValue, hero.GetItemPackage().GetItemOverlayAmount(data._id, false));
            // With 5 owned and 5 chosen, next stays 5 and no sound plays; with 4 chosen it becomes
            // 5.
            int next = Math.Min(_nDemonItemAmount + 1, owned);
            if (next != _nDemonItemAmount)
            {
                AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiChangeResCount");
            }

            // The configured maximum is applied last: with a maximum of 10 and 30 owned, a step
            // from 10 to 11 is brought back to 10. Without a config, the owned count is the one
            // limit.
            _nDemonItemAmount = Math.Min(next, Config()?._demonMaxMaterial ?? next);
        }
        else if (_nDemonItemAmount - 1 >= -val)
        {
            // For val -1 the condition reads "amount - 1 >= 1", so 2 may drop to 1, while 1 and 0
            // stay as they are.
            _nDemonItemAmount += val;
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiChangeResCount");
        }

        UpdateUIInfo();
    }

    public virtual void UpdateUIInfo()
    {
        var equipment = Equipment();
        var material = Material();
        FillItemDesc(equipment);
        if (equipment == null)
        {
            // Runs after FillItemDesc, so that the prompt is the last text written to the name
            // label.
            WorkshopLabels.AskForEquipment(_uiItemName);
        }

        _slot?.Find("add")?.SetActive(equipment == null);
        // This sign follows the equipment and not the material: it invites a material once there
        // is a piece to enchant.
        _demonItemSlot?.Find("add")?.SetActive(equipment != null);
        if (_demonItemSlot != null)
        {
            UpdateItemSlot(_demonItemSlot, material, false, false);
        }

        var data = material?.GetItemData();
        // Data is null when no key is set, when the key no longer finds an item, or when the item
        // has no table row; all three show the empty state.
        if (data == null)
        {
            if (_txtDemonName != null)
            {
                _txtDemonName.text = GameText(TextPutMaterial, "放入材料");
                _txtDemonName.Node.SetActive(true);
            }

            SetText(_txtDemonCnt, string.Empty);
            _cost?.Set(ePriceCurrency.ePCCoin, 0, true);
            SetText(_txtCost, "x0");
            SetText(_txtAddValue, string.Empty);
        }
        else
        {
            // Counted by item id and not by the chosen stack's key, the same count that CanEnchant
            // and MakeItem test against.
            uint owned = Hero()?.GetItemPackage().GetItemOverlayAmount(data._id, false) ?? 0;
            SetText(_txtDemonName, data.getName());
            WorkshopLabels.ShowHaveNeed(_txtDemonCnt, owned, _nDemonItemAmount);
            uiPriceBadge.Show(_cost?.Node, ePriceCurrency.ePCCoin, Cost(), Hero());
            SetText(_txtAddValue, RangeText(data, _nDemonItemAmount));
        }

        // The button needs just the two choices. Amount and money are tested on the click, so a
        // player short of money can still press it and reach the gem prompt.
        WorkshopLabels.SetButton(_demonBtn, equipment?.GetItemData() != null && data != null, Caption());
    }

    /// <summary>The money an enchant of the chosen amount costs.</summary>
    public long Cost() => (long)_nDemonItemAmount * (Config()?._demonCostMoney ?? 0);

    /// <summary>Asks for the enchant; short of money the one-key prompt prices the missing gold in gems.</summary>
    public virtual bool OnClickMakeItem(bool bOneKey)
    {
        // After this test the player, the equipment, the material and its table data are known to
        // be non-null, which the "!" operators below rely on.
        if (!CanEnchant(Hero()))
        {
            return false;
        }

        if (!GivesEnchant(Material()!.GetItemData()!))
        {
            return false;
        }

        _bOneKey = bOneKey;
        var hero = Hero()!;
        if (bOneKey || hero.GetMoney() >= Cost())
        {
            // Must be set before MakesureDemon: without a light image that call runs MakeItem at
            // once, which clears the flag, and setting it afterwards would leave the window
            // locked.
            _bRunning = true;
            MakesureDemon();
            return true;
        }

        hero.OnGemOrMoneyNotEnough(true);
        // Rounds up, so a part of a gem costs a whole one: 301 money short at a rate of 0.5 is
        // 150.5, priced at 151.
        double gems = MathF.Ceiling((Cost() - hero.GetMoney()) * (Config()?._fCoinExchangeGem ?? 0f));
        // A missing config or a rate of 0 gives 0 gems, which is raised to 1; the upper bound
        // keeps the cast to uint in range.
        uint price = (uint)Math.Clamp(gems, 1d, uint.MaxValue);
        uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogTipsType);
        uiManager.Instance?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsOnekeyDemon, price, string.Empty);
        return false;
    }

    /// <summary>Equipment and material with table data, and at least the chosen amount owned.</summary>
    private bool CanEnchant(Player? hero)
    {
        // Asked twice, on the click and again in MakeItem, since the bag may change during the
        // fade. The test for an amount above 0 comes before the cast to uint, where a negative
        // amount would turn into a huge one.
        var material = Material()?.GetItemData();
        return hero != null && Equipment()?.GetItemData() != null && material != null && _nDemonItemAmount > 0
            && hero.GetItemPackage().GetItemOverlayAmount(material._id, false) >= (uint)_nDemonItemAmount;
    }

    /// <summary>
    /// A material whose first attribute is none, or the minimum attack that a commit reads as no roll,
    /// would be spent for nothing: refused with a red hint and a log line.
    /// </summary>
    private bool GivesEnchant(ItemData material)
    {
        // MaterialAttr returns -1 for no attribute and 0 for the first one in the table, so "> 0"
        // refuses both cases with one test.
        if (MaterialAttr(material) > 0)
        {
            return true;
        }

        uiManager.Instance?.HintText(GameText(TextNoEnchantAttr, "这种材料没有附魔属性!"), WorkshopLabels.Red);
        Runtime?.Log.Warning("uiEquipmentDemon: material " + material._id.ToString(CultureInfo.InvariantCulture)
            + " gives no enchant attribute; nothing enchanted, nothing spent.");
        return false;
    }

    /// <summary>Fades the light in; the enchant runs when it is full.</summary>
    public virtual void MakesureDemon()
    {
        // Greyed for the length of the fade, so that a second click can't start another enchant;
        // MakeItem makes it live again.
        WorkshopLabels.SetButton(_demonBtn, false, Caption());
        // Without an image or a runtime no fade would end and call MakeItem, so it is called
        // directly.
        if (_imgMakeLightEffect == null || Runtime == null)
        {
            MakeItem(_bOneKey);
            return;
        }

        StartAlphaTween(1f, 1f, true);
    }

    public void StartAlphaTween(float targetVal, float duration, bool ignoreTimeScale)
    {
        if (_imgMakeLightEffect == null || Runtime == null)
        {
            return;
        }

        // Two tweens must not drive the same alpha. The new one starts from the current alpha, so
        // a click during the fade-out brightens the light from where it is.
        _tween?.Stop();
        _tween = Runtime.Tweens.Float(_imgMakeLightEffect.color.W, targetVal, duration, Ease.Swing, ignoreTimeScale, SetAlpha, OnTweenFinished, this);
    }

    public void SetAlpha(float alpha) => _imgMakeLightEffect?.SetAlpha(alpha);

    public virtual void OnTweenFinished()
    {
        // The alpha tells which fade has ended: 1 after the fade-in, 0 after the fade-out. The
        // exact comparison needs the tween to finish on its target value; otherwise MakeItem would
        // not run and _bRunning would stay set.
        if (_imgMakeLightEffect != null && _imgMakeLightEffect.color.W == 1f)
        {
            MakeItem(_bOneKey);
            StartAlphaTween(0f, 0.5f, true);
        }
        else
        {
            // The fade-out has ended and nothing else is due, so the chain stops here.
            _tween = null;
        }
    }

    /// <summary>
    /// The enchant: materials and money are taken first, and nothing is rolled unless all the
    /// materials went; then the roll, the reports and the save. An enchanted item waits in the prompt.
    /// </summary>
    public virtual void MakeItem(bool bOneKey)
    {
        // Cleared before any check, so that each early return below leaves a window that can be
        // closed and used again.
        _bRunning = false;
        WorkshopLabels.SetButton(_demonBtn, true, Caption());
        var hero = Hero();
        var equipment = Equipment();
        var material = Material();
        var data = material?.GetItemData();
        // The conditions of the click are tested again, because items and money may have changed
        // while the light faded in. Nothing has been taken yet, so returning here costs the player
        // nothing.
        if (hero == null || equipment == null || material == null || data == null || !CanEnchant(hero) || (!bOneKey && hero.GetMoney() < Cost())
            || !GivesEnchant(data))
        {
            return;
        }

        var package = hero.GetItemPackage();
        // Noted so that the removal can be checked by counting: with 12 owned and 5 to spend, 7
        // must be left. If just 3 went, the difference is 3 and the enchant is called off.
        uint before = package.GetItemOverlayAmount(data._id, false);
        package.DelItem(data._id, _nDemonItemAmount);
        if (before - package.GetItemOverlayAmount(data._id, false) != (uint)_nDemonItemAmount)
        {
            Runtime?.Log.Warning("uiEquipmentDemon: " + _nDemonItemAmount.ToString(CultureInfo.InvariantCulture) + " of material "
                + data._id.ToString(CultureInfo.InvariantCulture) + " could not all be removed; no enchant.");
            // Saved although nothing was rolled, since part of the materials may be gone. The
            // money has not been touched at this point.
            DataManager.Instance?.SaveUserData();
            return;
        }

        // The cost is a long and AddMoney is given an int, so it is capped at int.MaxValue before
        // being negated.
        hero.AddMoney((int)-Math.Min(int.MaxValue, Cost()));
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiDemon");
        // Without a loaded config or a game instance, the roll goes on with a default config and a
        // new random source.
        var config = Config() ?? new GameConfig();
        var random = GameApplication.Instance?.GetRandom() ?? new RandomSource();
        if (Roll(data, _nDemonItemAmount, config, random) is { } roll)
        {
            // Goes into the temporary fields; the enchant now in force is left alone until
            // SubmitDemon.
            equipment._uTmpDemonAttrType = roll.Type;
            equipment._fTmpDemonAttrVal = roll.Val;
            equipment._fTmpDemonAttrPercent = roll.Percent;
        }

        uiManager.Instance?.HintText(GameText(TextDone, "附魔成功!"), WorkshopLabels.Green);
        // Both values are needed below to choose the same material again, after the fields have
        // been cleared.
        int used = _nDemonItemAmount;
        int materialKey = _nDemonSrcUniqueSrcIdx;
        _nDemonSrcUniqueSrcIdx = -1;
        _nDemonItemAmount = 0;
        hero.GetTask().OnValChange(eTaskType.eTTEquipmentDemon, 1);
        hero.GetArchievement().OnValAdd(eAchievementType.eATEquipmentDemonTimes, 1);
        hero._uDemonCnt++;
        package.Cleanup(false);
        // A key from before Cleanup may no longer lead to the same item, so both keys are looked
        // up again after it.
        _nEquipmentUniqueSrcIdx = WorkshopLabels.Follow(equipment, _nEquipmentUniqueSrcIdx);
        // What is left of the material stays in its slot, at most as many as this enchant used.
        _nDemonSrcUniqueSrcIdx = MaterialLeft(package, material, materialKey, data._id);
        // With 5 used and 3 left the amount becomes 3; with 8 left it stays 5; with none left it
        // is 0.
        _nDemonItemAmount = _nDemonSrcUniqueSrcIdx < 0 ? 0 : (int)Math.Min((uint)used, package.GetItemOverlayAmount(data._id, false));
        // Saved before the prompt opens, so that the spending is recorded whatever the player then
        // chooses.
        DataManager.Instance?.SaveUserData();
        // Zero value and zero percent mean that the item has no enchant to lose, so the roll is
        // taken without asking; SubmitDemon does the redraw.
        if (equipment._fDemonAttrVal == 0f && equipment._fDemonAttrPercent == 0f)
        {
            SubmitDemon(equipment);
            return;
        }

        uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogTipsType);
        uiManager.Instance?.GetTipWnd()?.ShowEquipmentDemon(equipment, this);
        UpdateUIInfo();
    }

    /// <summary>Makes the pending roll the item's enchant, recomputes and saves.</summary>
    public virtual void SubmitDemon(Item srcItem)
    {
        WorkshopLabels.PlayAnim(_animEffect);
        var hero = Hero();
        // Read before anything is recomputed, as the old side of the comparison shown to the
        // player.
        uint from = hero?.GetFightVaule() ?? 0;
        srcItem.SumitDemon();
        srcItem.ReCalaculateAttr();
        if (hero != null)
        {
            // The item is recomputed first and the player second, so that the player's totals
            // include the new enchant.
            hero.CalaculatePlayerAttr();
            if (hero.GetFightVaule() != from)
            {
                uiManager.Instance?.GetNotify()?.ShowFightValueChange((int)Math.Min(from, int.MaxValue), (int)Math.Min(hero.GetFightVaule(), int.MaxValue));
            }
        }

        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
    }

    /// <summary>A rolled enchant: attribute type, value and percentage.</summary>
    public readonly record struct DemonRoll(uint Type, float Val, float Percent);

    /// <summary>The first attribute the material gives, or -1.</summary>
    public static int MaterialAttr(ItemData material)
    {
        // The lowest index wins: a material with attributes 3 and 9 counts as 3, and 9 plays no
        // part in the roll or the label.
        for (int i = 0; i < RoleAttr.Count; i++)
        {
            if (material._attrBase._arrAttrVal[i] != 0f || material._attrBase._arrAttrPercent[i] != 0f)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The roll for n materials, with the re-draw band; null for a material without an attribute.</summary>
    public static DemonRoll? Roll(ItemData material, int n, GameConfig config, RandomSource random)
    {
        int i = MaterialAttr(material);
        if (i < 0)
        {
            return null;
        }

        // m is the place within the range: 0 gives the low end, values near 1 come close to the
        // high end.
        double m = random.NextDouble();
        // Draws near either end may be drawn once more, and the second draw stands wherever it
        // lands. With _demonSide1 at 0.2 and _demonRerandomRate1 at 0.5, a draw of 0.1 is replaced
        // half of the time.
        if (m <= config._demonSide1)
        {
            if (random.NextDouble() < config._demonRerandomRate1)
            {
                m = random.NextDouble();
            }
        }
        else if (m > config._demonSide2 && random.NextDouble() < config._demonRerandomRate2)
        {
            // The upper tail has its own limit and rate; a draw between the two limits is kept
            // without asking the random source again.
            m = random.NextDouble();
        }

        return RollAt(material, n, m);
    }

    /// <summary>The enchant at a drawn m in [0, 1) for n materials.</summary>
    public static DemonRoll? RollAt(ItemData material, int n, double m)
    {
        // No randomness from here on: the same material, n and m give the same roll.
        int i = MaterialAttr(material);
        if (i < 0)
        {
            return null;
        }

        float val = Between(material._attrBase._arrAttrVal[i], n, m);
        float percent = Between(material._attrBase._arrAttrPercent[i], n, m);
        return new DemonRoll((uint)i, CutHigh(i, val), percent);
    }

    private static float Between(float baseVal, int n, double m)
    {
        // The range grows with n, from n/50 to n/20 of the base. Base 100 with 10 materials gives
        // 20 to 50, and m = 0.5 lands on 35.
        float low = baseVal * n / 50f;
        float high = baseVal * n / 20f;
        float span = high - low;
        // Rounded to four decimals before CutHigh sees the value.
        return (float)Math.Round(low + (m * span), 4, MidpointRounding.ToEven);
    }

    /// <summary>Shown as percent (9, 11, 12, 28): whole from 1 up, kept below. Others: at least 1, whole.</summary>
    private static float CutHigh(int i, float val)
    {
        bool fraction = i is (int)eRoleAttr.eRADuntRate or (int)eRoleAttr.eRAHuntAddonPercent
            or (int)eRoleAttr.eRADodgeRating or (int)eRoleAttr.eRAHitRatePercent;
        if (fraction)
        {
            // 2.7 becomes 2, while 0.4 stays 0.4; raising it to 1 would turn a small rate into a
            // far larger one.
            return val >= 1f ? MathF.Floor(val) : val;
        }

        // Here 0.4 becomes 1 and 7.9 becomes 7.
        return val < 1f ? 1f : MathF.Floor(val);
    }

    /// <summary>The label of the range n materials can give, "+low~high".</summary>
    public static string RangeText(ItemData material, int n)
    {
        int i = MaterialAttr(material);
        if (i < 0)
        {
            return string.Empty;
        }

        var type = (eRoleAttr)i;
        // The divisors 50 and 20 repeat those in Between; change them together, or the label will
        // promise another range than the roll gives.
        float lowVal = material._attrBase._arrAttrVal[i] * n / 50f;
        float highVal = material._attrBase._arrAttrVal[i] * n / 20f;
        var low = new RoleAttr();
        // The low end keeps a fraction below 1 for all types, while the high end goes through
        // CutHigh: base 30 with one material is 0.6 here, and 1.5 cut to 1 there.
        low._arrAttrVal[i] = lowVal >= 1f ? MathF.Floor(lowVal) : lowVal;
        low._arrAttrPercent[i] = material._attrBase._arrAttrPercent[i] * n / 50f;
        var high = new RoleAttr();
        high._arrAttrVal[i] = CutHigh(i, highVal);
        high._arrAttrPercent[i] = material._attrBase._arrAttrPercent[i] * n / 20f;
        string highText = high.GetDesc(type, false, false);
        // The first character of the high text is dropped, so that the sign isn't repeated after
        // "~". The length test is needed because slicing an empty string this way would throw.
        return low.GetDesc(type, true, false) + "~" + (highText.Length > 0 ? highText[1..] : highText);
    }

    private UiLabel? Caption() => _demonBtn?.Node.Find("txt")?.GetComponent<UiLabel>();

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    /// <summary>
    /// The sign is tested before the cast, since -1 as uint would be 4294967295 and would be looked
    /// up as a real key.
    /// </summary>
    private Item? Equipment() => _nEquipmentUniqueSrcIdx < 0 ? null : GetItemByUniqueKey((uint)_nEquipmentUniqueSrcIdx);

    private Item? Material() => _nDemonSrcUniqueSrcIdx < 0 ? null : GetItemByUniqueKey((uint)_nDemonSrcUniqueSrcIdx);

    /// <summary>The key of a spent material's stack if some of it is left there, else of the first open stack of its id; -1 when none is left.</summary>
    private static int MaterialLeft(ItemPackage package, Item chosen, int key, uint id)
    {
        int followed = WorkshopLabels.Follow(chosen, key);
        // The followed item must still have the same id and a count above 0, because the stack may
        // have been used up by this enchant.
        if (followed >= 0 && chosen.GetID() == id && chosen.GetCount() > 0)
        {
            return followed;
        }

        // The scan returns a slot number as the key, so for items in the bag the two must stay the
        // same thing.
        for (uint s = 0; s < ItemPackage.AllSlots; s++)
        {
            if (package.IsOpen(s) && package.GetItemBySlot(s) is { } item && item.GetID() == id && item.GetCount() > 0)
            {
                return (int)s;
            }
        }

        return -1;
    }

    private static Player? Hero() => GameApplication.Instance?.GetPlayer();

    private static GameConfig? Config() => DataManager.Instance?.GetGameConfig();
}
