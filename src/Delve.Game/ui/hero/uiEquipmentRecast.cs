/*
 * Lets the player pick a piece of equipment, step through its random lines and roll the chosen one
 * again. Two fields carry the state between clicks: the unique key of the equipment, where a
 * negative value means none, and the index of the chosen line. Picking an item or stepping changes
 * these fields and then calls UpdateUIInfo, which redraws the panel through the base class and
 * puts the line text and highlight on top. OnClickRandom reads the same fields, uses up the
 * re-roll item, changes the equipment and redraws.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The re-roll window (window 17): one random line of a piece of equipment is rolled again for one
/// re-roll item, or for gems through the one-key prompt when the hero holds none.
/// </summary>
public class uiEquipmentRecast : uiItemDescBaseInfo
{
    public const uint TextChanged = 1108;
    public const uint TextNoRecastItem = 1051;
    public const uint TextHelpTitle = 1156;
    public const uint TextHelpDesc = 1157;

    public SceneNode? _uiRecastItemSlot;
    public UiLabel? _txtRecastItemCnt;
    public UiButton? _btnRecast;
    public UiLabel? _txtCurrentSelectAttr;
    public uiPicAnim? _animEffect;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    /// <summary>
    /// Holds the item's uint key cast to int, so that -1 can stand for nothing chosen; Chosen()
    /// casts it back for the lookup.
    /// </summary>
    public int _nEquipmentUniqueSrcIdx = -1;
    /// <summary>
    /// Counts filled random lines rather than array slots: if slots 0 and 2 are filled,
    /// ShowChosenLine takes 1 to mean slot 2.
    /// </summary>
    public int _nSelectAttrIndex;
    public uiAlphaTween? _imgNextAttrEffect;

    public int GetSelectAttrIndex() => _nSelectAttrIndex;

    protected override void OnCreated()
    {
        _nEquipmentUniqueSrcIdx = -1;
        if (_slot?.GetComponent<UiButton>() is { } slot)
        {
            slot.AddListener(() => OnClickEquipmentSlot(_slot));
        }

        WorkshopLabels.Listen(Node, "Button (Next)", () => OnClickChangeSelectAttrIdx(1));
        WorkshopLabels.Listen(Node, "Button (Pre)", () => OnClickChangeSelectAttrIdx(-1));
        _btnRecast?.AddListener(() => OnClickRandom(false));
    }


    public override void Show()
    {
        base.Show();
        WorkshopLabels.OnShow();
        _slot?.Find("add")?.GetComponent<uiAlphaTween>()?.StartNow();
        _imgNextAttrEffect?.Node.SetActive(false);
        _nEquipmentUniqueSrcIdx = -1;
        UpdateUIInfo();
    }

    public override void Hide()
    {
        base.Hide();
        WorkshopLabels.OnHide(_animEffect);
    }

    protected override void OnFrame() => WorkshopLabels.OnFrame(Runtime, _gemTxt, _moneyTxt, shortGems: true);

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogEquipmentRecastType);
    }

    public void OnClickEquipmentSlot(SceneNode? slot)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        WorkshopLabels.OpenPicker(eSlotSelectFilterType.eSlotSelectFilterRecastEquipment);
    }

    public void OnClickShowSystemExplain() => uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextHelpTitle, TextHelpDesc);

    /// <summary>The item picker's choice of the equipment to re-roll; anything but equipment is ignored.</summary>
    public virtual void OnSelectEquipment(uint key)
    {
        if (GetItemByUniqueKey(key) is not { } item || !item.IsEquipment())
        {
            return;
        }

        // The line index goes back to 0 with the new key because the old index may lie past the
        // new item's last filled line; both must be set before the redraw reads them.
        _nEquipmentUniqueSrcIdx = (int)key;
        _nSelectAttrIndex = 0;
        UpdateUIInfo();
        // Grade 1 is enough for CanRecast, but this effect needs grade 2 or higher.
        // OnClickChangeSelectAttrIdx and Show switch its node off again.
        if (item.GetItemColorLev() > 1 && _imgNextAttrEffect != null)
        {
            _imgNextAttrEffect.Node.SetActive(true);
            _imgNextAttrEffect.StartNow();
        }
    }

    /// <summary>Steps the chosen line by nVal, wrapping round the item's non-empty lines.</summary>
    public void OnClickChangeSelectAttrIdx(int nVal)
    {
        if (Chosen() is not { } item)
        {
            return;
        }

        int n = 0;
        for (int k = 0; k < CommonDefine._itemRandomPropertyAmount; k++)
        {
            if (item._arrRandomVal[k] != 0f || item._arrRandomPercent[k] != 0f)
            {
                n++;
            }
        }

        // With three filled lines, stepping +1 from index 2 gives 3, which is past the end and
        // becomes 0; stepping -1 from 0 goes to 2. With no filled lines n is 0 and either
        // direction leaves the index at 0.
        int next = _nSelectAttrIndex + nVal;
        if (nVal >= 0)
        {
            _nSelectAttrIndex = next >= n ? 0 : next;
        }
        else
        {
            _nSelectAttrIndex = _nSelectAttrIndex < -nVal ? Math.Max(0, n - 1) : next;
        }

        _imgNextAttrEffect?.Node.SetActive(false);
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiChangeResCount");
        UpdateUIInfo();
    }

    /// <summary>The units of the re-roll item the hero can spend here.</summary>
    public static uint RecastItemCount(Player hero) =>
        hero.GetItemPackage().GetItemOverlayAmount(RecastItemId(), false);

    /// <summary>
    /// A missing DataManager and a negative configured id both end as 0, which keeps the cast to
    /// uint from wrapping to a huge id.
    /// </summary>
    private static uint RecastItemId() => (uint)Math.Max(0, DataManager.Instance?.GetGameConfig()._fixRecastItemID ?? 0);

    public virtual void UpdateUIInfo()
    {
        var item = Chosen();
        if (_slot != null)
        {
            UpdateItemSlot(_slot, item, false, false);
        }

        // FillItemDesc hides the name label, the rows and their selection marks, so the prompt and
        // the highlight below must come after it or they would be wiped.
        FillItemDesc(item);
        if (item == null)
        {
            WorkshopLabels.AskForEquipment(_uiItemName);
            _slot?.Find("add")?.SetActive(true);
            _txtCurrentSelectAttr?.Node.SetActive(false);
        }
        else
        {
            _slot?.Find("add")?.SetActive(false);
            ShowChosenLine(item);
            Highlight(item);
        }

        var hero = GameApplication.Instance?.GetPlayer();
        uint count = hero == null ? 0 : RecastItemCount(hero);
        if (_uiRecastItemSlot != null)
        {
            // The cost slot needs an Item to draw, so a temporary one is created from the
            // configured id; if that id has no table data the slot is drawn empty.
            var shown = new Item();
            shown.Create(RecastItemId());
            UpdateItemSlot(_uiRecastItemSlot, shown.GetItemData() == null ? null : shown, false, false);
            _uiRecastItemSlot.Find("Text")?.SetActive(false);
        }

        WorkshopLabels.ShowHaveNeed(_txtRecastItemCnt, count, 1);

        // The button takes taps only while it has a line to re-roll.
        WorkshopLabels.SetButton(_btnRecast, CanRecast(item));
    }

    /// <summary>Equipment with table data and at least one random line can be re-rolled.</summary>
    private static bool CanRecast([NotNullWhen(true)] Item? item) => item?.GetItemData() != null && item.GetItemColorLev() >= 1;

    /// <summary>
    /// Finds the chosen line by counting filled slots, then copies its value and percent into an
    /// empty RoleAttr so that GetDesc describes that line alone.
    /// </summary>
    private void ShowChosenLine(Item item)
    {
        if (_txtCurrentSelectAttr == null)
        {
            return;
        }

        int seen = 0;
        _txtCurrentSelectAttr.text = string.Empty;
        for (int k = 0; k < CommonDefine._itemRandomPropertyAmount; k++)
        {
            if (item._arrRandomVal[k] == 0f && item._arrRandomType[k] == 0)
            {
                continue;
            }

            if (seen++ == _nSelectAttrIndex)
            {
                var line = new RoleAttr();
                if (item._arrRandomType[k] < RoleAttr.Count)
                {
                    line._arrAttrVal[item._arrRandomType[k]] = item._arrRandomVal[k];
                    line._arrAttrPercent[item._arrRandomType[k]] = item._arrRandomPercent[k];
                }

                _txtCurrentSelectAttr.text = line.GetDesc((eRoleAttr)item._arrRandomType[k], true, false);
                break;
            }
        }

        _txtCurrentSelectAttr.Node.SetActive(true);
    }

    /// <summary>Marks the chosen line's row, counted after the item's base rows (two at most).</summary>
    private void Highlight(Item item)
    {
        var data = item.GetItemData();
        if (data == null || _arrAttrLine == null)
        {
            return;
        }

        int b = 0;
        for (int i = 0; i < RoleAttr.Count; i++)
        {
            if (data._attrBase._arrAttrVal[i] != 0f || data._attrBase._arrAttrPercent[i] != 0f)
            {
                b++;
            }
        }

        var rows = _arrAttrLine.Children.ToList();
        int at = Math.Min(b, 2) + _nSelectAttrIndex;
        if (at < rows.Count)
        {
            rows[at].Find("selectbg/select")?.SetActive(true);
        }
    }

    /// <summary>
    /// Re-rolls the chosen line for one re-roll item; after the one-key confirm the gems stand for
    /// it. Without the item the one-key prompt opens and nothing is spent.
    /// </summary>
    public virtual bool OnClickRandom(bool bOnekey)
    {
        var item = Chosen();
        var hero = GameApplication.Instance?.GetPlayer();
        if (!CanRecast(item) || hero == null)
        {
            return false;
        }

        // The fight value is refreshed and read before the roll because EndOperation receives it
        // as the starting value; read after the roll, it could already include the new line.
        hero.CalaculatePlayerAttr();
        uint from = hero.GetFightVaule();
        var package = hero.GetItemPackage();
        uint id = RecastItemId();
        uint count = RecastItemCount(hero);
        // None held and bOnekey false opens the prompt and returns false; none held and bOnekey
        // true skips this block and the deletion. With one or more held, bOnekey makes no
        // difference and one item is used.
        if (count == 0 && !bOnekey)
        {
            var data = DataManager.Instance?.GetItemData(id);
            uint cost = data?._uOnekeyGem ?? 0;
            uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogTipsType);
            uiManager.Instance?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsOnekeyRecast, cost, string.Empty);
            uiManager.Instance?.HintText(GameText(TextNoRecastItem, "你缺少洗练道具!"), WorkshopLabels.Red);
            return false;
        }

        if (count > 0)
        {
            package.DelItem(id, 1);
            // Checks the deletion by counting again: from 5 the pack must now report 4. Any other
            // count stops here, before the equipment is touched, so a failed removal gives no
            // roll.
            if (RecastItemCount(hero) != count - 1)
            {
                Runtime?.Log.Warning("uiEquipmentRecast: the re-roll item " + id.ToString(CultureInfo.InvariantCulture)
                    + " could not be removed; no re-roll.");
                return false;
            }
        }

        item.GenerateRandomAttr((uint)_nSelectAttrIndex);
        item.ReCalaculateAttr();
        hero.GetTask().OnValChange(eTaskType.eTTEquipmentRecast, 1);
        hero.GetArchievement().OnValAdd(eAchievementType.eATEquipmentRecastTimes, 1);
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiRecast");
        UpdateUIInfo();
        WorkshopLabels.EndOperation(hero, from, _animEffect, () => hero._uRecastCnt++,
            () => uiManager.Instance?.HintText(GameText(TextChanged, "装备发生了变化!"), WorkshopLabels.Green));
        // Follow gets the item and the old key, and its result becomes the key that Chosen() looks
        // up from now on.
        _nEquipmentUniqueSrcIdx = WorkshopLabels.Follow(item, _nEquipmentUniqueSrcIdx);
        return true;
    }

    /// <summary>
    /// Looks the item up by key on each call instead of keeping a reference, so callers must handle
    /// null both when nothing is chosen and when the lookup finds nothing.
    /// </summary>
    private Item? Chosen() => _nEquipmentUniqueSrcIdx < 0 ? null : GetItemByUniqueKey((uint)_nEquipmentUniqueSrcIdx);
}
