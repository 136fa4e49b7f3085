/*
 * Fills one row of the friends window's list and handles taps on its button. The window's list
 * calls ScrollCellIndex with a row index, which joins the friend from SnsManager with the game
 * record DataManager holds under that friend's key. The index is then kept in the node's name, and
 * OnClick reads it back to find the friend again. The friends window's option decides whether a
 * tap hires or views, and also the button's caption and state.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>One social friend of the friends list: picture, names, level, last login and the view or hire button.</summary>
public class uiFriendCellCallback : NodeComponent
{
    public const uint TextView = 1231002;
    public const uint TextHire = 1231003;
    public const uint TextHired = 1231005;
    public const uint TextDaysAgo = 1096;
    public const uint TextOnline = 1097;

    /// <summary>Days of absence the last-login label counts up to.</summary>
    public const uint MaxDaysShown = 7;

    public UiImage? _face;
    public UiLabel? _txtName;
    public UiLabel? _txtNickName;
    public UiLabel? _txtLev;
    public UiLabel? _txtOnline;
    /// <summary>
    /// Must sit directly under the cell's node, because OnClick takes the row index from the name
    /// of this node's parent. Its caption is read from a child named "txt".
    /// </summary>
    public SceneNode? btnOption;

    public void ScrollCellIndex(int idx)
    {
        var friend = SnsManager.Instance?.GetFriendByIdx(idx);
        if (_face != null)
        {
            // The downloaded picture's bytes are not drawn; the frame shows once it came.
            _face.Node.SetActive(friend?._texture != null);
        }

        // Names from the social network and the server are shown as typed, never as markup.
        _txtName?.SetPlainText(friend?._strSNSName ?? string.Empty);
        // The friend can be known before its game record is; the level then reads "loading..." and
        // the nickname and last login stay empty.
        var summary = friend == null ? null : DataManager.Instance?.GetFriendByPFKey(friend._strSNSKey);
        SetText(_txtLev, summary == null ? "loading..." : "LV." + summary._keyvalue.ToString(CultureInfo.InvariantCulture));
        _txtNickName?.SetPlainText(summary?._name ?? string.Empty);
        SetText(_txtOnline, summary == null ? string.Empty : LastOnline(summary._lastUpdateTime));
        ShowOption(friend);
        if (btnOption?.GetComponent<UiButton>() is { } button)
        {
            var sender = btnOption;
            // A cell can be filled more than once, so the earlier listener goes first; otherwise
            // one tap would run OnClick several times.
            button.RemoveAllListeners();
            button.AddListener(() => OnClick(sender));
        }

        Node.Name = PackageScreen.CellName(idx);
    }

    /// <summary>Hires the cell's friend for the window's mine and saves, or opens its view when its record is at hand.</summary>
    public void OnClick(SceneNode sender)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var ui = uiManager.Instance;
        var wnd = ui?.GetFriendWnd();
        int idx = PackageScreen.CellIndex(sender.Parent?.Name);
        // The list may have changed since the cell was filled, so an index that no longer yields a
        // friend ends the tap here.
        if (ui == null || wnd == null || idx < 0 || SnsManager.Instance?.GetFriendByIdx(idx) is not { } friend)
        {
            return;
        }

        if (wnd.GetOption() == eFriendOption.eFriendOptionEmpoly)
        {
            if (GameApplication.Instance?.GetPlayer()?.GetMine((int)wnd.GetOptionData()) is { } mine)
            {
                // The hire is stored and saved before the window closes, since closing it in hire
                // mode brings the mine window back.
                mine.SetEmpolyFriend(friend._strSNSKey);
                DataManager.Instance?.SaveUserData();
            }

            ui.HideDialog(eUIGameWndType.eDialogFriendType);
            return;
        }

        if (DataManager.Instance?.GetFriendByPFKey(friend._strSNSKey) is { _playerdata.Length: > 0 } summary)
        {
            ui.GetPlayerViewWnd()?.SetPlayerData(summary);
            ui.ShowDialog(eUIGameWndType.eDialogPlayerView);
        }
    }

    /// <summary>Whole days since the last login, at most a week, or "online" under a day.</summary>
    public static string LastOnline(uint lastUpdateTime)
    {
        uint now = GameApplication.Instance?.GetServerTime() ?? 0;
        // The comparison keeps the unsigned subtraction from wrapping when the clock is behind or
        // missing. A gap of 200000 seconds gives 2 days; one of 864000 gives 10, shown as 7.
        uint days = now > lastUpdateTime ? (now - lastUpdateTime) / 86400 : 0;
        return days == 0
            ? Text(TextOnline, " 在线")
            : Math.Min(days, MaxDaysShown).ToString(CultureInfo.InvariantCulture) + Text(TextDaysAgo, " 天前在线");
    }

    private void ShowOption(stFriend? friend)
    {
        var label = btnOption?.FindChild("txt")?.GetComponent<UiLabel>();
        var image = btnOption?.GetComponent<UiImage>();
        var button = btnOption?.GetComponent<UiButton>();
        bool hire = uiManager.Instance?.GetFriendWnd()?.GetOption() == eFriendOption.eFriendOptionEmpoly;
        bool hired = hire && friend != null && IsHired(friend._strSNSKey);
        SetText(label, !hire ? Text(TextView, "查看") : hired ? Text(TextHired, "已雇佣") : Text(TextHire, "雇佣"));
        if (image != null)
        {
            image.grey = hired;
        }

        if (button != null)
        {
            // A friend already working in one of the hero's mines can't be picked for another; in
            // view mode the button stays enabled.
            button.interactable = !hired;
        }
    }

    private static bool IsHired(string key)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        // An empty key never counts as hired, even where a mine's own key is empty.
        if (hero == null || key.Length == 0)
        {
            return false;
        }

        for (int i = 0; i < Player.MineCount; i++)
        {
            if (hero.GetMine(i)?._strSNSEmploy == key)
            {
                return true;
            }
        }

        return false;
    }

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
