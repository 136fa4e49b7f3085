/*
 * Runs the gem sockets of one piece of equipment. OnClickGemSlot records the clicked socket and
 * opens the picker or the prompt to open a socket; OnSelectGem and OnExtractionGem then act on the
 * recorded one. Chosen gems are locked in the bag and kept as keys until OnClickMakeEmbed starts a
 * light fade, at whose end OnTweenFinished calls MakeItem to set them. Clear gives up the choices
 * and unlocks their gems, and UpdateUIInfo redraws the window from the keys and the item. After a
 * change to a set gem, the item is recomputed before the player.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The gem window (window 16): opens sockets of one equipment piece with the socket item, sets gems
/// chosen from the bag (replacing set ones after a confirm) and takes a set gem back out.
/// </summary>
public class uiEquipmentEmbed : uiItemDescBaseInfo
{
    public const uint TextHelpTitle = 1152;
    public const uint TextHelpDesc = 1153;
    public const uint TextNoSocketItem = 1050;
    public const uint TextPutEquipment = 1099;

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 LiveCaption = new(1f, 1f, 164f / 255f, 1f);
    private static Vector4 GreyCaption => TextColors.Dim;

    /// <summary>
    /// In this and the other per-socket arrays the index is the socket number, the same as in the
    /// item's _arrGem.
    /// </summary>
    public SceneNode?[] _arrGemSlot = new SceneNode?[CommonDefine._itemGemSlotAmount];
    public UiLabel?[] _arrGemAttrTxt = new UiLabel?[CommonDefine._itemGemSlotAmount];
    public UiButton? _btnEmbed;
    public UiLabel? _txtCombatValue;
    public UiImage? _imgMakeLight0;
    public UiImage? _imgMakeLight1;
    public uiPicAnim? _animEffect;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    /// <summary>
    /// Key of the chosen piece, -1 for none; Equipment() also treats a piece without a table row as
    /// not chosen.
    /// </summary>
    public int _nEquipUnipueSrcIdx = -1;
    /// <summary>
    /// The socket that the picker's answer belongs to; -1 before a click and after Clear.
    /// </summary>
    public int _nCurrentClickGemSlotIdx = -1;
    /// <summary>
    /// Keys of gems chosen but not yet set, -1 for none. The three entries are written out, while
    /// loops over CommonDefine._itemGemSlotAmount sockets index them too, so the two lengths must
    /// match.
    /// </summary>
    public int[] _arrGemUnipueSrcIdx = { -1, -1, -1 };
    /// <summary>
    /// True from an accepted embed until MakeItem begins; it blocks leaving while the light fades
    /// in.
    /// </summary>
    public bool _bRunning;
    private FloatTween? _tween;
    private SceneNode? _equipHolder;
    private readonly SceneNode?[] _arrGemHolder = new SceneNode?[CommonDefine._itemGemSlotAmount];

    protected override void OnCreated()
    {
        _equipHolder = Node.FindDeep("EquipSlot");
        _slot = WorkshopSlots.In(_equipHolder, Runtime);
        _uiItemName = Node.FindDeep("ItemName")?.GetComponent<UiLabel>();
        _uiItemTypeDesc = Node.FindDeep("ItemType")?.GetComponent<UiLabel>();
        _uiItemDesc = Node.FindDeep("ItemDesc")?.GetComponent<UiLabel>();
        _arrAttrLine = Node.FindDeep("AttrLines");
        _btnEmbed = Node.FindDeep("Button (Embed)")?.GetComponent<UiButton>();
        _txtCombatValue = Node.FindDeep("CombatValue")?.GetComponent<UiLabel>();
        _imgMakeLight0 = Node.FindDeep("Light0")?.GetComponent<UiImage>();
        _imgMakeLight1 = Node.FindDeep("Light1")?.GetComponent<UiImage>();
        _animEffect = Node.FindDeep("Effect")?.GetComponent<uiPicAnim>();
        _gemTxt = Node.FindDeep("GemTxt")?.GetComponent<UiLabel>();
        _moneyTxt = Node.FindDeep("MoneyTxt")?.GetComponent<UiLabel>();
        _slot?.GetComponent<UiButton>()?.AddListener(() => OnClickEquipmentSlot(_slot));
        for (int j = 0; j < _arrGemSlot.Length; j++)
        {
            // The number in the node name is the socket index, so "Gem (0)" belongs to _arrGem[0].
            var holder = Node.FindDeep("Gem (" + j.ToString(CultureInfo.InvariantCulture) + ")");
            _arrGemHolder[j] = holder;
            _arrGemSlot[j] = WorkshopSlots.In(holder?.Find("slot"), Runtime);
            _arrGemAttrTxt[j] = holder?.Find("attr")?.GetComponent<UiLabel>();
            if (_arrGemSlot[j] is { } widget)
            {
                // Captures widget, which is new in each pass, and not j, which the closures would
                // share and see at its final value; OnClickGemSlot finds the index from the
                // widget.
                widget.GetComponent<UiButton>()?.AddListener(() => OnClickGemSlot(widget));
            }
        }

        // Passes false, so replacing a gem that is already set first brings up the confirm prompt.
        _btnEmbed?.AddListener(() => OnClickMakeEmbed(false));
        Node.FindDeep("Button (Help)")?.GetComponent<UiButton>()?.AddListener(OnClickShowSystemExplain);
        Node.FindDeep("Button (Leave)")?.GetComponent<UiButton>()?.AddListener(OnClickLeave);
        _nEquipUnipueSrcIdx = -1;
        _nCurrentClickGemSlotIdx = -1;
        Array.Fill(_arrGemUnipueSrcIdx, -1);
    }

    public override bool CanOnPressBack() => !_bRunning;

    public override void Show()
    {
        base.Show();
        AudioManager.Instance.Play(_eAudioLayer.AudioAmbient, "blacksmithing");
        _equipHolder?.Find("add")?.GetComponent<uiAlphaTween>()?.StartNow();
        // Must come before the redraw, which would otherwise show the choices of the last visit.
        Clear();
        UpdateUIInfo();
    }

    public override void Hide()
    {
        base.Hide();
        _animEffect?.Node.SetActive(false);
        AudioManager.Instance.Stop(_eAudioLayer.AudioAmbient);
        // Closing the window gives up the choices; without this, gems chosen but not set would
        // stay locked in the bag.
        Clear();
    }

    /// <summary>Drops every choice and unlocks the chosen gems.</summary>
    public void Clear()
    {
        // The locks are released before the keys are wiped, because the keys are the way to find
        // the locked gems.
        foreach (int key in _arrGemUnipueSrcIdx)
        {
            if (key >= 0 && GetItemByUniqueKey((uint)key) is { } gem && gem.GetItemData() != null)
            {
                gem.Unlock();
            }
        }

        _nEquipUnipueSrcIdx = -1;
        _nCurrentClickGemSlotIdx = -1;
        Array.Fill(_arrGemUnipueSrcIdx, -1);
    }

    public void OnClickLeave()
    {
        PackageScreen.Click();
        if (!_bRunning)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogEquipmentEmbedType);
        }
    }

    protected override void OnFrame()
    {
        // Refreshes the wallet on frames 1, 11, 21 and so on, not on each frame.
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 1)
        {
            PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        }
    }

    public void OnClickEquipmentSlot(SceneNode? slot)
    {
        PackageScreen.Click();
        OpenPicker(eSlotSelectFilterType.eSlotSelectFilterEmebedEquipment, false);
    }

    public virtual void OnSelectEquipment(uint key)
    {
        // A key without an item or a table row counts as "not equipment" and leaves the current
        // choices alone.
        if (!(GetItemByUniqueKey(key)?.GetItemData()?.isEquipment() ?? false))
        {
            return;
        }

        // Clear comes before the new key is stored, because it resets that key as well. It also
        // unlocks the gems picked for the former piece.
        Clear();
        _nEquipUnipueSrcIdx = (int)key;
        UpdateUIInfo();
    }

    public void OnClickGemSlot(SceneNode widget)
    {
        PackageScreen.Click();
        // IndexOf gives -1 for a node that is not one of the sockets, and OnSelectGem refuses that
        // value later.
        int s = Array.IndexOf(_arrGemSlot, widget);
        _nCurrentClickGemSlotIdx = s;
        if (s < 0 || Equipment() is not { } equipment)
        {
            return;
        }

        // Sockets open in order, so the count is enough to tell them apart: with 2 open, a click
        // on 0 or 1 leads to the picker and a click on 2 to the prompt to open one.
        if (s < equipment._uGemSlotCnt)
        {
            // The picker also offers to take the gem out, but just when this socket holds a set
            // one; 0 means empty.
            OpenPicker(eSlotSelectFilterType.eSlotSelectFilterEmbedGem, equipment._arrGem[s] != 0);
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsOpenGemSlot, 0, string.Empty);
    }

    private static void OpenPicker(eSlotSelectFilterType type, bool extraction)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
        var picker = ui?.GetSlotSelectFilterWnd();
        picker?.ShowSelectFilter(type);
        if (extraction)
        {
            picker?.ShowExtractionGemWnd(true);
        }
    }

    public virtual void OnSelectGem(uint key)
    {
        var gem = GetItemByUniqueKey(key);
        int s = _nCurrentClickGemSlotIdx;
        // The index is checked because the socket may have been reset to -1 by Clear since the
        // click.
        if (gem?.GetItemData() is not { } data || data._type != (uint)eItemType.eItemTypeGem || s < 0 || s >= _arrGemUnipueSrcIdx.Length)
        {
            return;
        }

        if (_arrGemUnipueSrcIdx[s] >= 0 && GetItemByUniqueKey((uint)_arrGemUnipueSrcIdx[s]) is { } old && old.GetItemData() != null)
        {
            // The former choice is unlocked before the new one is locked, so picking the same gem
            // again still ends with it locked.
            old.Unlock();
        }

        gem.Lock();
        _arrGemUnipueSrcIdx[s] = (int)key;
        UpdateUIInfo();
    }

    /// <summary>Opens the next socket for one socket item taken from the open slots.</summary>
    public virtual void OnOpenGemSlot()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        // Stops at the full number of sockets, so the counter can't run past the end of _arrGem.
        if (hero == null || Equipment() is not { } equipment || equipment._uGemSlotCnt >= CommonDefine._itemGemSlotAmount)
        {
            return;
        }

        var package = hero.GetItemPackage();
        uint socketItem = (uint)(DataManager.Instance?.GetGameConfig()._fixOpenGemSlotItemID ?? 0);
        // Tested before anything changes, so a player without the item gets a red hint and the
        // piece stays as it was.
        if (package.GetItemOverlayAmount(socketItem, false) < 1)
        {
            uiManager.Instance?.HintText(GameText(TextNoSocketItem, "你缺少卡槽道具！"), Red);
            return;
        }

        package.DelItem(socketItem, 1);
        // Raising the count opens the lowest closed socket, whichever closed one was clicked: with
        // 1 open, a click on socket 2 opens socket 1.
        equipment._uGemSlotCnt++;
        hero.GetArchievement().OnValAdd(eAchievementType.eATEquipmentOpenGemSlotTimes, 1);
        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
    }

    /// <summary>Takes the clicked socket's gem back into a free open slot.</summary>
    public virtual void OnExtractionGem()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        int s = _nCurrentClickGemSlotIdx;
        // An index of -1, one beyond the last socket or an empty socket ends the call without any
        // change.
        if (hero == null || Equipment() is not { } equipment || s < 0 || s >= CommonDefine._itemGemSlotAmount || equipment._arrGem[s] == 0)
        {
            return;
        }

        // A free slot is asked for before the gem leaves its socket, so a full bag can't cost the
        // player the gem.
        if (hero.GetItemPackage().GetEmptySlotAmount() == 0)
        {
            hero.TipItemslotNotEnough();
            return;
        }

        // The gem is handed out before the socket is cleared, because its id is stored nowhere
        // else.
        uiManager.Instance?.GetReward(equipment._arrGem[s], 1, false);
        equipment._arrGem[s] = 0;
        // The gem's bonus has to leave the item first; the player's totals are then built from the
        // corrected item.
        equipment.ReCalaculateAttr();
        hero.CalaculatePlayerAttr();
        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
    }

    public void UpdateUIInfo()
    {
        var equipment = _nEquipUnipueSrcIdx < 0 ? null : GetItemByUniqueKey((uint)_nEquipUnipueSrcIdx);
        FillItemDesc(equipment);
        bool has = equipment?.GetItemData() != null;
        // Written after FillItemDesc, so that the prompt is the last text put into the name label.
        if (!has && _uiItemName != null)
        {
            _uiItemName.text = GameText(TextPutEquipment, "放入装备");
            _uiItemName.color = White;
            _uiItemName.Node.SetActive(true);
        }

        _equipHolder?.Find("add")?.SetActive(!has);
        if (!has || equipment == null)
        {
            SetLabel(_txtCombatValue, string.Empty);
            SetButton(false);
            for (int j = 0; j < _arrGemSlot.Length; j++)
            {
                // Without a piece, the locks and "old" marks are hidden along with the icons, so
                // nothing is left over from the last one.
                if (_arrGemSlot[j] is { } widget)
                {
                    UpdateItemSlot(widget, null, false, false);
                    _arrGemHolder[j]?.Find("gemslotlock")?.SetActive(false);
                    _arrGemHolder[j]?.Find("old")?.SetActive(false);
                }

                SetLabel(_arrGemAttrTxt[j], string.Empty);
            }

            return;
        }

        // Adds up the gems on display, newly chosen and already set, so the label previews the
        // outcome: one set gem worth 40 and one chosen gem worth 60 show 100.
        uint sum = 0;
        bool anyNew = false;
        for (int j = 0; j < _arrGemSlot.Length; j++)
        {
            var holder = _arrGemHolder[j];
            holder?.Find("gemslotlock")?.SetActive(false);
            Item? shown = null;
            bool old = false;
            // Three cases in order of weight: a closed socket shows the lock, a chosen gem comes
            // next and covers a set one, and a set gem shows where nothing was chosen.
            if (j >= equipment._uGemSlotCnt)
            {
                holder?.Find("gemslotlock")?.SetActive(true);
            }
            else if (_arrGemUnipueSrcIdx[j] >= 0)
            {
                shown = GetItemByUniqueKey((uint)_arrGemUnipueSrcIdx[j]);
                anyNew = true;
            }
            else if (equipment._arrGem[j] != 0)
            {
                // A socket stores an item id and no item, so a temporary one is built for drawing;
                // it is not put into the bag.
                shown = new Item();
                shown.Create(equipment._arrGem[j]);
                old = true;
            }

            holder?.Find("old")?.SetActive(old);
            if (_arrGemSlot[j] is { } widget)
            {
                UpdateItemSlot(widget, shown, false, false);
                widget.Find("Text")?.SetActive(false);
            }

            string text = string.Empty;
            if (shown?.GetItemData() is { } data)
            {
                var one = GemAttr(data);
                if (one != null)
                {
                    text = one.Value.Text;
                    sum += IPlayer.CalaculateFightValue(one.Value.Attr, true);
                }
            }

            SetLabel(_arrGemAttrTxt[j], text);
        }

        SetLabel(_txtCombatValue, GameText(TextFightValue, "战斗力: ") + sum.ToString(CultureInfo.InvariantCulture));
        // Live just when there is a new gem to set; gems already in their sockets are not enough.
        SetButton(anyNew);
    }

    /// <summary>A gem's first non-zero attribute alone in a record, with its description.</summary>
    private static (RoleAttr Attr, string Text)? GemAttr(ItemData data)
    {
        // Stops at the first attribute with a value or a percent, so further attributes of the gem
        // are missing from both the text and the preview sum.
        for (int k = 0; k < (int)eRoleAttr.eRAMax; k++)
        {
            if (data._attrBase._arrAttrVal[k] == 0f && data._attrBase._arrAttrPercent[k] == 0f)
            {
                continue;
            }

            // A fresh record holding this one attribute, so that the fight value worked out from
            // it is the share of that attribute alone.
            var attr = new RoleAttr();
            attr._arrAttrVal[k] = data._attrBase._arrAttrVal[k];
            attr._arrAttrPercent[k] = data._attrBase._arrAttrPercent[k];
            return (attr, attr.GetDesc((eRoleAttr)k, true, false));
        }

        return null;
    }

    /// <summary>Asks to set the chosen gems; over a set gem only once confirmed.</summary>
    public virtual void OnClickMakeEmbed(bool bConfirm)
    {
        if (Equipment() is not { } equipment || !_arrGemUnipueSrcIdx.Any(k => k >= 0))
        {
            return;
        }

        bool replaces = false;
        for (int j = 0; j < _arrGemUnipueSrcIdx.Length; j++)
        {
            // Counts a replacement where the same socket has both a new choice and a set gem; a
            // new gem for an empty socket needs no confirm.
            replaces |= _arrGemUnipueSrcIdx[j] >= 0 && equipment._arrGem[j] != 0;
        }

        // The keys stay in place while the prompt is open, so a second call with bConfirm true
        // goes on with the same choices.
        if (replaces && !bConfirm)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsEmbedReplaceGem, 0, string.Empty);
            return;
        }

        // Set before the fade starts, because without a runtime StartAlphaTween runs through to
        // MakeItem at once, and that clears the flag.
        _bRunning = true;
        StartAlphaTween(1f, 1f, true);
        SetButton(false);
    }

    public void StartAlphaTween(float targetVal, float duration, bool ignoreTimeScale)
    {
        // Both lights share one alpha and the first one stands for the pair, here and in
        // OnTweenFinished.
        float from = _imgMakeLight0?.color.W ?? 0f;
        if (Runtime == null)
        {
            // With no tween to wait for, the target is set and the end is reported by hand. From 1
            // this leads to MakeItem and a second call with 0, where the chain ends.
            SetAlpha(targetVal);
            OnTweenFinished();
            return;
        }

        _tween = Runtime.Tweens.Float(from, targetVal, duration, Ease.InOutSine, ignoreTimeScale, SetAlpha, OnTweenFinished, this);
    }

    public void SetAlpha(float alpha)
    {
        _imgMakeLight0?.SetAlpha(alpha);
        _imgMakeLight1?.SetAlpha(alpha);
    }

    public virtual void OnTweenFinished()
    {
        // An alpha of exactly 1 marks the end of the fade-in. A missing light counts as that too,
        // so the gems are still set without the effect.
        if (_imgMakeLight0 == null || _imgMakeLight0.color.W == 1f)
        {
            MakeItem();
            // Without a light there must be no fade-out: its end would look like another fade-in
            // and run MakeItem again.
            if (_imgMakeLight0 != null)
            {
                StartAlphaTween(0f, 0.5f, true);
            }

            return;
        }

        _tween = null;
    }

    /// <summary>Sets every chosen gem, taking one unit of each from the open slots; a gem already there is lost.</summary>
    public void MakeItem()
    {
        // Cleared before the checks, so that each way out leaves a window that can be closed.
        _bRunning = false;
        SetButton(true);
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || Equipment() is not { } equipment)
        {
            return;
        }

        // Brought up to date before the fight value is read, so that the later comparison shows
        // the effect of these gems alone.
        hero.CalaculatePlayerAttr();
        uint from = hero.GetFightVaule();
        var package = hero.GetItemPackage();
        bool any = false;
        for (int j = 0; j < _arrGemUnipueSrcIdx.Length; j++)
        {
            if (_arrGemUnipueSrcIdx[j] < 0)
            {
                continue;
            }

            var chosen = GetItemByUniqueKey((uint)_arrGemUnipueSrcIdx[j]);
            // The key is dropped before the checks, so a choice is used up even if its gem turns
            // out to be gone.
            _arrGemUnipueSrcIdx[j] = -1;
            if (chosen?.GetItemData() is not { } gemData || gemData._type != (uint)eItemType.eItemTypeGem)
            {
                continue;
            }

            chosen.Unlock();
            // Read before the removal, because the stack may be empty afterwards.
            uint id = chosen.GetID();
            // Counted anew for each socket: if two sockets ask for the same gem and one unit is
            // left, the first gets it and the second is passed over.
            if (package.GetItemOverlayAmount(id, false) < 1)
            {
                continue;
            }

            package.DelItem(id, 1);
            equipment._arrGem[j] = id;
            any = true;
        }

        // If no gem could be set, the window is redrawn without a sound, a recompute or progress
        // on tasks.
        if (!any)
        {
            UpdateUIInfo();
            return;
        }

        // The item has to carry the new gems' attributes before EndOperation is called with the
        // old fight value.
        equipment.ReCalaculateAttr();
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiEmbed");
        hero.GetTask().OnValChange(eTaskType.eTTEquipmentEmbed, 1);
        hero.GetArchievement().OnValAdd(eAchievementType.eATEquipmentEmbedTimes, 1);
        WorkshopLabels.EndOperation(hero, from, _animEffect, () => hero._uEmbedCnt++);
        // The piece may have another key after the operation, so it is looked up again before the
        // redraw.
        _nEquipUnipueSrcIdx = WorkshopLabels.Follow(equipment, _nEquipUnipueSrcIdx);
        UpdateUIInfo();
    }

    public void OnClickShowSystemExplain()
    {
        PackageScreen.Click();
        uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextHelpTitle, TextHelpDesc);
    }

    /// <summary>The chosen equipment when it has a table row.</summary>
    private Item? Equipment() =>
        _nEquipUnipueSrcIdx >= 0 && GetItemByUniqueKey((uint)_nEquipUnipueSrcIdx) is { } item && item.GetItemData() != null ? item : null;

    private void SetButton(bool live)
    {
        if (_btnEmbed == null)
        {
            return;
        }

        _btnEmbed.interactable = live;
        // A null material takes the grey look off again when the button comes back to life.
        uiManager.SetMaterial(_btnEmbed.Node.GetComponent<UiImage>(), live ? null : uiManager.Instance?.GetGrayMaterial());
        if (_btnEmbed.Node.Find("txt")?.GetComponent<UiLabel>() is { } caption)
        {
            caption.color = live ? LiveCaption : GreyCaption;
        }
    }

    private static void SetLabel(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
