using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The run log window: one button per logged run, newest first, labelled with its date; the chosen
/// run's experience, levels, gold and item pictures below. The layout that holds it opens it.
/// </summary>
public class uiLog : uiGameWnd
{
    public SceneNode[] _arrGridCell = Array.Empty<SceneNode>();
    public UiLabel? _uiExp;
    public UiLabel? _uiLevel;
    public UiLabel? _uiGold;
    public UiImage[] _arrItemImg = Array.Empty<UiImage>();

    private bool _bound;

    /// <summary>Each cell's button shows its entry.</summary>
    private void BindCells()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        for (int i = 0; i < _arrGridCell.Length; i++)
        {
            int idx = i;
            _arrGridCell[i]?.FindChild("Button")?.GetComponent<UiButton>()?.AddListener(() => OnClickLog(idx));
        }
    }

    public override void Show()
    {
        BindCells();
        base.Show();
        UpdateUIInfo();
        OnClickLog(0);
    }

    public void OnClickClose()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        Hide();
    }

    /// <summary>The entry buttons: cell i shows the date of the i-th newest run, cells past the runs are hidden.</summary>
    public void UpdateUIInfo()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        int count = hero.GetGameResultLogAmount();
        for (int i = 0; i < _arrGridCell.Length; i++)
        {
            var cell = _arrGridCell[i];
            if (cell == null)
            {
                continue;
            }

            cell.SetActive(i < count);
            if (i < count && cell.Find("Button/Text")?.GetComponent<UiLabel>() is { } label)
            {
                label.text = hero.GetGameResultLog(count - 1 - i)?.GetDate() ?? string.Empty;
            }
        }

        OnClickLog(0);
    }

    /// <summary>The details of entry idx, counted from the newest, its date marked; out of range everything stays hidden.</summary>
    public void OnClickLog(int idx)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        for (int i = 0; i < _arrGridCell.Length; i++)
        {
            _arrGridCell[i]?.FindChild("Select")?.SetActive(i == idx);
        }

        _uiExp?.Node.SetActive(false);
        _uiLevel?.Node.SetActive(false);
        _uiGold?.Node.SetActive(false);
        foreach (var image in _arrItemImg)
        {
            image?.Node.SetActive(false);
        }

        int count = hero.GetGameResultLogAmount();
        if (idx < 0 || idx >= count || hero.GetGameResultLog(count - 1 - idx) is not { } r)
        {
            return;
        }

        Show(_uiExp, "EXP:" + Digits(r.GetExp()));
        Show(_uiLevel, "LV:" + Digits(r.GetLevel()));
        Show(_uiGold, "GOLD:" + Digits(r.GetGold()));
        for (int i = 0; i < _arrItemImg.Length && i < r.GetItemAmount(); i++)
        {
            if (_arrItemImg[i] is { } image && r.GetItem(i) is { } item)
            {
                image.sprite = item.GetUIItemInfo()._icon?.Path ?? string.Empty;
                image.Node.SetActive(true);
            }
        }
    }

    private static void Show(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
            label.Node.SetActive(true);
        }
    }

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
