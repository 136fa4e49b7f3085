/*
 * Runs the dialog step in which a player takes or refuses an item's pending enchant.
 * ShowEquipmentDemon stores the item and the calling window, then fills row 0 from the item's
 * current attribute and row 1 from its temporary one. The stored item marks a choice as open: both
 * click handlers clear it and hide the dialog, and only accepting passes it back to the caller's
 * SubmitDemon.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

public partial class uiTip
{
    public const string EquipmentDemonPanel = "EquipmentDemon";

    /// <summary>
    /// Red, green, blue and alpha as fractions of 1: 233/255, 38/255, 1 and 1.
    /// </summary>
    public static readonly Vector4 EnchantColor = new(0.9137255f, 0.14901961f, 1f, 1f);

    private Item? _equipmentDemonItem;
    private uiEquipmentDemon? _equipmentUI;

    /// <summary>The item waiting for the take-or-keep choice, or null.</summary>
    public Item? GetEquipmentDemonItem() => _equipmentDemonItem;

    /// <summary>Shows the item's current enchant above its pending one; the caller opens the dialog first.</summary>
    public void ShowEquipmentDemon(Item? item, uiEquipmentDemon? uiCall)
    {
        // Leaves before any state changes, so a null item neither replaces a stored one nor
        // switches panels.
        if (item == null)
        {
            return;
        }

        _equipmentDemonItem = item;
        _equipmentUI = uiCall;
        SetMaskInteractable(true);
        HideAllWnd();
        PopIn(EquipmentDemonPanel, nameof(ShowEquipmentDemonComplete));
        // Either number is enough: a value of 0 with a percent of 0.1 still fills the row.
        if (item._fDemonAttrVal != 0f || item._fDemonAttrPercent != 0f)
        {
            FillDemonLine(0, item._uDemonAttrType, item._fDemonAttrVal, item._fDemonAttrPercent);
        }

        if (item._fTmpDemonAttrVal != 0f || item._fTmpDemonAttrPercent != 0f)
        {
            FillDemonLine(1, item._uTmpDemonAttrType, item._fTmpDemonAttrVal, item._fTmpDemonAttrPercent);
        }
    }

    private void FillDemonLine(int line, uint type, float val, float percent)
    {
        var row = Node?.Find(EquipmentDemonPanel + "/line (" + line + ")");
        if (row == null)
        {
            return;
        }

        var attr = new RoleAttr();
        // The type indexes both arrays, so one at or above Count writes no numbers, though the
        // labels and icon are still set.
        if (type < RoleAttr.Count)
        {
            attr._arrAttrVal[type] = val;
            attr._arrAttrPercent[type] = percent;
        }

        var kind = (eRoleAttr)type;
        if (row.Find("name")?.GetComponent<UiLabel>() is { } name)
        {
            name.text = attr.GetDesc(kind, true, true);
            name.color = EnchantColor;
        }

        if (row.Find("val")?.GetComponent<UiLabel>() is { } value)
        {
            value.text = attr.GetDesc(kind, false, false);
            value.color = EnchantColor;
        }

        if (row.Find("icon") is { } icon)
        {
            icon.SetActive(true);
            if (icon.GetComponent<UiImage>() is { } image)
            {
                image.color = EnchantColor;
                image.sprite = uiManager.Instance?.GetRoleAttrIcon(type) ?? string.Empty;
            }
        }
    }

    /// <summary>Takes the pending enchant; a second tap after the dialog closed does nothing.</summary>
    public void OnClickEquipmentDemon()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiRecast");
        if (_equipmentDemonItem == null)
        {
            return;
        }

        _equipmentUI?.SubmitDemon(_equipmentDemonItem);
        // Cleared only after the submit, which needs it; a repeated tap then stops at the null
        // check above.
        _equipmentDemonItem = null;
        Hide();
    }

    /// <summary>Keeps the current enchant; the pending roll stays on the item until the next one.</summary>
    public void OnCancelEquipmentDemon()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        _equipmentDemonItem = null;
        Hide();
    }
}
