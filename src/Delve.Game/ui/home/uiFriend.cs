using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The friends window (window 26): the hero's social friends with their game names and levels.
/// In view mode a friend opens the other player's view; in hire mode, set by the mine window, a
/// friend staffs one mine and the mine window comes back.
/// </summary>
public class uiFriend : uiGameWnd
{
    public const string ShareTitle = "My dungeon adventures!";
    public const string ShareText = "***Endless dungeons, endless adventures!***";
    public const string RewardMarker = "reward";

    public UiList? _loopScrollRect;
    public SceneNode? _btnFacebook;
    public SceneNode? _btnInvite;
    public SceneNode? _btnShare;

    public eFriendOption _eFriendOP = eFriendOption.eFriendOptionView;
    public uint uOptionData;

    public eFriendOption GetOption() => _eFriendOP;

    public uint GetOptionData() => uOptionData;

    protected override void OnCreated() =>
        _loopScrollRect?.SetFill((cell, index) => cell.GetComponent<uiFriendCellCallback>()?.ScrollCellIndex(index));

    public override void Show()
    {
        base.Show();
        _eFriendOP = eFriendOption.eFriendOptionView;
        UpdateUIInfo();
        Node.SetUniformScale(0.1f);
        Runtime?.Tweens.ScaleTo(Node, new Vector3(uiTip.PopInOvershoot), uiTip.PopInSeconds, Ease.OutSine, this, nameof(ShowComplete));
    }

    /// <summary>The pop-in's settle from its overshoot.</summary>
    public void ShowComplete() => Runtime?.Tweens.ScaleTo(Node, Vector3.One, uiTip.PopSettleSeconds, Ease.OutSine);

    public override void Hide()
    {
        base.Hide();
        Node.SetUniformScale(1f);
        if (_eFriendOP == eFriendOption.eFriendOptionEmpoly)
        {
            uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogMineType);
        }
    }

    /// <summary>The mode and, in hire mode, the index of the mine to staff.</summary>
    public void SetOption(eFriendOption op, uint uData)
    {
        _eFriendOP = op;
        uOptionData = uData;
        UpdateUIInfo();
    }

    /// <summary>Redraws the list and the buttons by the social login; nothing without a hero.</summary>
    public void UpdateUIInfo()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        var sns = SnsManager.Instance;
        bool loggedIn = sns?.FB_IsLoggedIn() ?? false;
        _loopScrollRect?.SetCount(0);
        int friends = loggedIn ? sns!.GetFriendAmount() : 0;
        _loopScrollRect?.SetCount(friends);
        EmptyNote.Show(_loopScrollRect?.Node.FindChild(EmptyNote.Name), friends == 0,
            loggedIn ? EmptyNote.NoFriends : EmptyNote.FriendsSignIn, loggedIn ? "No friends yet." : "Sign in to see your friends here.");
        _btnInvite?.SetActive(loggedIn);
        _btnShare?.SetActive(loggedIn);
        _btnShare?.FindChild(RewardMarker)?.SetActive(hero._uFBLoginReward < 2);
        _btnFacebook?.SetActive(!loggedIn);
        _btnFacebook?.FindChild(RewardMarker)?.SetActive(hero._uFBLoginReward == 0);
    }

    public void OnClickLogin()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        SnsManager.Instance?.FB_Login();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogFriendType);
    }

    public void OnClickInviteFriend() => SnsManager.Instance?.InviteFriends(string.Empty, GameSettings.Instance.Social.SharePictureUrl);

    public void OnClickShared()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        SnsManager.Instance?.SharedImg(ShareTitle, ShareText, string.Empty, GameSettings.Instance.Social.SharePictureUrl);
    }

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogFriendType);
    }
}
