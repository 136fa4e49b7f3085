using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>One player of the ranking list: place or medal, face, name, level and the board's value; a tap opens the player.</summary>
public class uiRankCellCallback : NodeComponent
{
    public const uint TextLevels = 1051004;

    /// <summary>The one name that wears the "Wanted" badge.</summary>
    public const string WantedName = "^_^";

    /// <summary>Medals for the top places; their count is the number of medal places.</summary>
    public UiImage[] imgRanks = Array.Empty<UiImage>();

    /// <summary>Face frames; the first frames every face.</summary>
    public UiImage[] imgFaceBgs = Array.Empty<UiImage>();

    public UiLabel? txtRank;
    public UiImage? imgFace;
    public UiLabel? txtName;
    public UiLabel? txtValue;
    public UiImage? imgValueBG;
    public UiLabel? txtLevel;

    public void ScrollCellIndex(int idx)
    {
        var wnd = uiManager.Instance?.GetRankWnd();
        uint board = wnd?.GetFilterFlag() ?? uiRank.BoardPvp;
        var entry = wnd?.GetRankPlayerInfo(idx);

        txtRank?.Node.SetActive(false);
        foreach (var medal in imgRanks)
        {
            medal.Node.SetActive(false);
        }

        long place = idx + (long)uiRank.PageSize * (wnd?.GetCurrentPage() ?? 0);
        if (place < imgRanks.Length)
        {
            imgRanks[place].Node.SetActive(true);
        }
        else if (txtRank != null)
        {
            txtRank.Node.SetActive(true);
            txtRank.text = (place + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (imgFaceBgs.Length > 0)
        {
            imgFaceBgs[0].Node.SetActive(true);
        }

        // Other players' names are shown as typed, never as markup.
        txtName?.SetPlainText(entry?._name ?? string.Empty);
        if (txtLevel != null)
        {
            txtLevel.text = entry == null ? string.Empty : "LV." + entry._level.ToString(CultureInfo.InvariantCulture);
        }

        Node.FindChild("Wanted")?.SetActive(entry?._name == WantedName);
        var levels = txtValue?.Node.FindChild("levels");
        var combat = txtValue?.Node.FindChild("combat");
        levels?.SetActive(false);
        combat?.SetActive(false);
        // The page draws every face by its number.
        if (imgFace != null && entry != null)
        {
            imgFace.sprite = "icons/face_" + entry._uFace.ToString(CultureInfo.InvariantCulture);
        }

        ShowValue(board, entry, levels, combat);
        if (Node.GetComponent<UiButton>() is { } button)
        {
            var sender = Node;
            button.RemoveAllListeners();
            button.AddListener(() => OnClick(sender));
        }

        Node.Name = PackageScreen.CellName(idx);
    }

    /// <summary>Opens the player of the cell: at once when its record is cached, else after asking the server.</summary>
    public void OnClick(SceneNode sender)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var wnd = uiManager.Instance?.GetRankWnd();
        int idx = PackageScreen.CellIndex(sender.Name);
        if (wnd == null || idx < 0 || wnd.GetRankPlayerInfo(idx) is not { } entry)
        {
            return;
        }

        GameApplication.Instance?.GetNetwork().RequestPlayerInfo(entry._idPlayer, wnd.GetFilterFlag() == uiRank.BoardPvp, true);
    }

    private void ShowValue(uint board, PlayerInfo? entry, SceneNode? levels, SceneNode? combat)
    {
        string value = entry?._keyvalue.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
        switch (board)
        {
            case uiRank.BoardExplore:
                var data = DataManager.Instance;
                SetValue(entry == null ? string.Empty : value + (data?.GetGameText(TextLevels, data.GetLanguageCode(), " 层") ?? " 层"), true);
                levels?.SetActive(true);
                break;
            case uiRank.BoardCombat:
                SetValue(value, true);
                combat?.SetActive(true);
                break;
            default:
                SetValue(string.Empty, false);
                break;
        }
    }

    private void SetValue(string text, bool background)
    {
        if (txtValue != null)
        {
            txtValue.text = text;
        }

        imgValueBG?.Node.SetActive(background);
    }
}
