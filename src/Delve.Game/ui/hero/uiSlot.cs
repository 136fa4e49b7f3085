/*
 * Runs a prize wheel whose outcome is settled before the pointer moves. Show loads the prize row
 * into _sd and fills the slots; without a row no roll can start. OnClickRoll checks and charges,
 * RollOnce picks _nTargetIndex and the spin angles, and the prize is granted and saved in the same
 * press. After that _fLeaveTime, the seconds left, drives OnFrame, which turns the pointer and
 * announces the result at the end. While it is above zero, another roll, closing and back are
 * refused.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The lucky wheel (window 24): ten prizes from the wheel row of the hero's best level. A press
/// takes the gems or a free VIP roll, draws the prize, grants it and saves; the pointer then spins
/// for 3 s onto the prize's sector.
/// </summary>
public class uiSlot : uiGameWnd
{
    /// <summary>
    /// The angle code counts on ten sectors of 36 degrees and OnClickSlot reads a single digit, so
    /// both depend on this count staying ten.
    /// </summary>
    public const int SlotCount = SlotRewardData.SLOTITEM_MAX;
    /// <summary>
    /// OnFrame splits the spin at a literal 1.5 s, half of this; changing one without the other
    /// makes the pointer jump between the two phases.
    /// </summary>
    public const float SpinSeconds = 3f;

    public UiButton? _btnVIPRoll;
    public UiButton? _btnRoll;
    public UiImage? _imgPoint;

    private SlotRewardData? _sd;
    private int _nTargetIndex;
    /// <summary>
    /// Seconds left of the spin; exactly 0 means idle, which is what OnFrame and CanOnPressBack
    /// test for.
    /// </summary>
    private float _fLeaveTime;
    private float _fStartAng;
    private float _fTargetAng;
    private readonly List<UiImage?> _listEffect = new();
    private uint _uPrizeId;
    private uint _uPrizeGranted;

    /// <summary>The prize of the running spin and the count granted for it; 0 once it has been announced.</summary>
    public (uint Id, uint Granted) GetPendingPrize() => (_uPrizeId, _uPrizeGranted);

    public SlotRewardData? GetRow() => _sd;

    public int GetTargetIndex() => _nTargetIndex;

    public bool IsSpinning => _fLeaveTime > 0f;

    protected override void OnCreated()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = SlotNode(i);
            if (slot?.GetComponent<UiButton>() is { } button)
            {
                button.AddListener(() => OnClickSlot(slot));
            }

            var effect = slot?.FindChild("effect");
            effect?.SetActive(false);
            // Adds null for a missing effect too, so that list position and slot number stay the
            // same for OnFrame.
            _listEffect.Add(effect?.GetComponent<UiImage>());
        }
    }

    public override void Show()
    {
        base.Show();
        var hero = GameApplication.Instance?.GetPlayer();
        _sd = hero == null ? null : DataManager.Instance?.GetSlotRewardData(hero.GetMaxMapLev());
        if (_sd != null)
        {
            for (int i = 0; i < SlotCount; i++)
            {
                if (SlotNode(i) is not { } slot)
                {
                    continue;
                }

                // An id of 0 marks an empty prize: the slot is drawn with a null item and its
                // count hidden.
                uint id = _sd._arrItemID[i];
                Item? item = null;
                if (id != 0)
                {
                    item = new Item();
                    item.Create(id);
                    item.SetCount(_sd._arrAmount[i]);
                }

                UpdateItemSlot(slot, item, false, false);
                ShowCount(slot, id == 0 ? 0 : _sd._arrAmount[i]);
            }
        }

        ShowPrice();

        PopInWindow();
    }

    public override bool CanOnPressBack() => _fLeaveTime == 0f;

    public void OnClickRollPaid() => OnClickRoll(false);

    public void OnClickRollVip() => OnClickRoll(true);

    /// <summary>A roll press: pays, draws and grants the prize and saves, then spins onto it.</summary>
    public void OnClickRoll(bool bVip)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (_sd == null || hero == null || _fLeaveTime > 0f)
        {
            return;
        }

        // Comes before any payment, so a full bag costs neither gems nor a free roll; it applies
        // whatever the prize turns out to be.
        if (hero.GetItemPackage().GetEmptySlotAmount() == 0)
        {
            hero.TipItemslotNotEnough();
            return;
        }

        if (!bVip)
        {
            if (hero.GetGem() < Cost())
            {
                hero.OnGemOrMoneyNotEnough(false);
                return;
            }

            hero.AddGem(-Cost());
        }
        else
        {
            if (hero._uVIPFreeSlotTimes == 0)
            {
                uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogOffsaleType);
                uiManager.Instance?.GetOffsaleWnd()?.ShowVIP();
                return;
            }

            hero._uVIPFreeSlotTimes--;
        }

        // Must run before the two lines below, which read the index it draws.
        RollOnce();
        _uPrizeId = _sd._arrItemID[_nTargetIndex];
        // bPop is false because PopPrize announces the prize when the pointer stops. The save
        // after it covers payment and prize together, so quitting during the spin loses neither.
        _uPrizeGranted = uiManager.Instance?.GetReward(_uPrizeId, _sd._arrAmount[_nTargetIndex], false, bPop: false) ?? 0;
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>
    /// What the pointer stopped at: the prize's icon and count (its name too, for an item), in green,
    /// drifting up; it was granted, unannounced, at the press.
    /// </summary>
    private void PopPrize()
    {
        if (_uPrizeGranted > 0)
        {
            uiManager.Instance?.PopReward(_uPrizeId, _uPrizeGranted, Item.GetItemColorLevColor(1));
        }

        // Only the count is cleared, which keeps PopPrize from announcing twice; _uPrizeId keeps
        // its last value.
        _uPrizeGranted = 0;
    }

    /// <summary>A prize slot's count in its lower right: shown from 2 up.</summary>
    private static void ShowCount(SceneNode slot, uint amount)
    {
        var count = slot.FindChild("Text");
        count?.SetActive(amount >= 2);
        if (amount >= 2 && count?.GetComponent<UiLabel>() is { } label)
        {
            // Clamped before the cast, since an amount above int.MaxValue would otherwise turn
            // negative.
            label.text = GameApplication.GetKMBTxt((int)Math.Min(amount, int.MaxValue));
            label.color = SlotTextColor;
        }
    }

    /// <summary>Draws the prize and starts the spin toward it.</summary>
    public void RollOnce()
    {
        if (_sd == null || GameApplication.Instance?.GetRandom() is not { } random)
        {
            return;
        }

        SetButtons(false);
        // Rates are subtracted in slot order until the draw is used up. With rates 10 and 20, a
        // draw of 10 stops at slot 0, while 11 leaves 1 and stops at slot 1.
        int g = random.Range(0, 100);
        for (int i = 0; i < SlotCount; i++)
        {
            g -= (int)_sd._arrRate[i];
            if (g <= 0)
            {
                _nTargetIndex = i;
                break;
            }
        }

        _fStartAng = PointerAngle() - 360f;
        // Four extra turns backwards, ending 13 to 23 degrees inside the sector, clear of its
        // edges. Index 3 with a random 0 gives -1571, which is -131 after the turns, and 131 / 36
        // is sector 3.
        _fTargetAng = random.Range(0, 10) - (36f * _nTargetIndex) - 23f - 1440f;
        _fLeaveTime = SpinSeconds;
    }

    /// <summary>A prize slot: its prize in the item dialog.</summary>
    public void OnClickSlot(SceneNode slot)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        // Names look like "slot (3)", so the digit is character 6; the length test keeps the slice
        // in range.
        if (_sd == null || slot.Name.Length < 7
            || !int.TryParse(slot.Name.AsSpan(6, 1), NumberStyles.None, CultureInfo.InvariantCulture, out int i)
            || _sd._arrItemID[i] == 0)
        {
            return;
        }

        var item = new Item();
        item.Create(_sd._arrItemID[i]);
        item.SetCount(_sd._arrAmount[i]);
        if (item.GetItemData() != null)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
            ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogSlotType, 0);
        }
    }

    public void OnClickHide()
    {
        if (_fLeaveTime > 0f)
        {
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogSlotType);
    }

    protected override void OnFrame()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        // Hidden only for a VIP with no free rolls left; others keep it, as a press without free
        // rolls opens the VIP offer.
        _btnVIPRoll?.Node.SetActive(hero == null || !hero.IsVIP() || hero._uVIPFreeSlotTimes > 0);
        if (_fLeaveTime == 0f)
        {
            return;
        }

        _fLeaveTime -= Runtime?.Times.FrameDeltaTime ?? 0f;
        if (_fLeaveTime < 0f)
        {
            _fLeaveTime = 0f;
            SetButtons(true);
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "slotget");
            PopPrize();
        }

        float t = _fLeaveTime;
        // The first half turns 1800 degrees, five whole turns, so it ends where it began and the
        // second half can run evenly from _fStartAng to _fTargetAng without a jump. At t = 0 the
        // angle is exactly the target.
        float angle = t > 1.5f
            ? _fStartAng - (1800f * (SpinSeconds - t) / 1.5f)
            : _fStartAng + ((_fTargetAng - _fStartAng) * Math.Clamp((1.5f - t) / 1.5f, 0f, 1f));
        if (_imgPoint != null)
        {
            _imgPoint.Node.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }

        // Lights the sector under the pointer as drawn: an angle of 229 gives 131 / 36, so effect
        // 3.
        int s = (int)(Math.Abs(PointerAngle() - 360f) / 36f);
        for (int i = 0; i < _listEffect.Count; i++)
        {
            _listEffect[i]?.Node.SetActive(i == s);
        }
    }

    private static int Cost() => DataManager.Instance?.GetGameConfig()._uRollSlotCostGem ?? 0;

    private SceneNode? SlotNode(int i) => Node.FindChild("slot (" + i.ToString(CultureInfo.InvariantCulture) + ")");

    /// <summary>The pointer's z angle in [0, 360).</summary>
    private float PointerAngle()
    {
        float z = _imgPoint?.Node.LocalEulerAngles.Z ?? 0f;
        // The remainder keeps the sign of z, so -131 stays negative and needs the 360 added to
        // become 229.
        z %= 360f;
        return z < 0f ? z + 360f : z;
    }

    private void SetButtons(bool live)
    {
        foreach (var button in new[] { _btnRoll, _btnVIPRoll })
        {
            WorkshopLabels.SetButton(button, live, button?.Node.FindChild("txt")?.GetComponent<UiLabel>());
        }

        // Redrawn at both ends of the spin, since the payment and then the prize may have changed
        // whether the hero can afford the next roll.
        ShowPrice();
    }

    /// <summary>The paid roll's gem price on its badge, red when the hero has fewer gems.</summary>
    private void ShowPrice() =>
        uiPriceBadge.Show(_btnRoll?.Node.FindChild("price"), ePriceCurrency.ePCGem, Cost(), GameApplication.Instance?.GetPlayer());
}
