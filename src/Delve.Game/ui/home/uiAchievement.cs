using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The achievement window (window 4): every achievement kind in a scrolling list, claimable ones
/// first, then those still ahead, then those fully claimed; a header with the claimed steps.
/// </summary>
public class uiAchievement : uiGameWnd
{
    public UiList? _loopScrollRect;
    public UiLabel? _txtFinishTxt;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    public List<uint> _arrArchievementList = new();

    protected override void OnCreated() =>
        _loopScrollRect?.SetFill((cell, index) => cell.GetComponent<uiAchievementCellCallback>()?.ScrollCellIndex(index));

    public override void Show()
    {
        base.Show();
        _arrArchievementList.Clear();
        if (GameApplication.Instance?.GetPlayer()?.GetArchievement() is { } record)
        {
            var kinds = Enumerable.Range(0, Archievement.KindCount).Select(k => (eAchievementType)k).ToList();
            _arrArchievementList.AddRange(kinds.Where(k => !record.isArchievementGone(k) && record.CanFinishArchievement(k)).Select(k => (uint)k));
            _arrArchievementList.AddRange(kinds.Where(k => !record.isArchievementGone(k) && !record.CanFinishArchievement(k)).Select(k => (uint)k));
            _arrArchievementList.AddRange(kinds.Where(record.isArchievementGone).Select(k => (uint)k));
        }

        _loopScrollRect?.SetCount(0);
        _loopScrollRect?.SetCount(_arrArchievementList.Count);
        ShowHeader();
        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
    }

    /// <summary>Redraws the cells in place and the header.</summary>
    public void UpdateUIInfo()
    {
        _loopScrollRect?.Refresh();
        ShowHeader();
    }

    /// <summary>The kind at a place of the display order; the kind count past its end.</summary>
    public uint GetAchievementType(int index) =>
        index >= 0 && index < _arrArchievementList.Count ? _arrArchievementList[index] : (uint)eAchievementType.eATAchievementTypeMax;

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogAchievementType);
    }

    protected override void OnFrame()
    {
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 1)
        {
            PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        }
    }

    private void ShowHeader()
    {
        if (_txtFinishTxt != null && GameApplication.Instance?.GetPlayer()?.GetArchievement() is { } record)
        {
            _txtFinishTxt.text = record.GetFinishStep().ToString(CultureInfo.InvariantCulture) + "/" + record.GetTotalStep().ToString(CultureInfo.InvariantCulture);
        }
    }
}
