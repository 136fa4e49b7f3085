using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The hero's backup brought back from the server.</summary>
public partial class Network
{
    /// <summary>The download channel whose recovery also marks the tutorial done and shows the start window.</summary>
    public const string RecoveryShowsStartChannel = "CNCP";

    /// <summary>Both tutorial words with the low 28 bits set: every step taught.</summary>
    public const uint AllLearnFlags = 268435455;

    /// <summary>The player's restore that found no backup for its code.</summary>
    public const uint TextNoBackupFound = 991182;

    /// <summary>Asks the recovery address for the record stored under a code; a code without "@" sends nothing.</summary>
    public void RequestRecoveryData(string code) => RequestRecoveryData(code, UserData.GetUUID());

    /// <summary>The same, and with bTell a reply that brings no backup of this device says so.</summary>
    public void RequestRecoveryData(string code, bool bTell) => RequestRecoveryData(code, UserData.GetUUID(), bTell);

    /// <summary>
    /// The account login's recovery: the account id goes as its code and as its "uuid", which the
    /// server knows the account by; the device id stays the device's, and no other request carries
    /// the account. It is kept in the protected store until the reply comes. A reply that brings no
    /// hero of the account says so.
    /// </summary>
    public void RequestAccountRecovery(string accountId)
    {
        Credentials.SetAccount(accountId);
        RequestRecoveryData(accountId, accountId, true);
    }

    private void RequestRecoveryData(string code, string uuid, bool tell = false)
    {
        var at = code.IndexOf('@', StringComparison.Ordinal);
        if (at < 0)
        {
            return;
        }

        var request = new JsonObject
        {
            ["rc"] = "recoverydata",
            ["uuid"] = uuid,
            ["idplayer"] = code[..at],
            ["code"] = code,
            ["publishchannel"] = GameApplication.Instance?.GetDownloadChannelInfo() ?? string.Empty,
        };
        if (!Post(_strBaseUrl + RecoveryPage, AsciiJson.Write(request), resp => OnRequestRecoveryDataFinish(resp, uuid, tell)))
        {
            _log?.Warning("Network: the recovery request could not be sent.");
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowNetworkLoading();
    }

    /// <summary>The recovery reply to a request sent with this device's id.</summary>
    public void OnRequestRecoveryDataFinish(NetworkResponse resp) => OnRequestRecoveryDataFinish(resp, UserData.GetUUID());

    /// <summary>
    /// The recovery reply: the stored hero replaces the one in the user data when the reply names
    /// the id the request was sent with, on every channel.
    /// </summary>
    private void OnRequestRecoveryDataFinish(NetworkResponse resp, string sentUuid, bool tell = false)
    {
        uiManager.Instance?.GetTipWnd()?.HideNetworkLoading();
        if (Credentials.Store is { } store && store.HasKey(Credentials.AccountKey))
        {
            store.DeleteKey(Credentials.AccountKey);
            store.Save();
        }

        if (!OnRequestFinish(resp, eNetworkError.eRequestRecoveryDataFailed))
        {
            return;
        }

        var reply = DecodeReply(resp, "recovery");
        var app = GameApplication.Instance;
        var manager = DataManager.Instance;
        var userData = manager?.GetUserData();
        if (reply == null || app == null || manager == null || userData == null)
        {
            return;
        }

        var data = Text(reply, "result") == "success" ? Text(reply, "data") : string.Empty;
        bool ours = string.Equals(Text(reply, "uuid"), sentUuid, StringComparison.OrdinalIgnoreCase);
        if (tell && (data.Length == 0 || !ours))
        {
            _log?.Message("Network: the recovery found no backup of this device for the code (" + Text(reply, "result") + ").");
            TellPlayer(manager.GetGameText(TextNoBackupFound, manager.GetLanguageCode(), "没有找到这个备份码的备份。"));
        }

        if (Text(reply, "result") != "success")
        {
            return;
        }
        if (string.Equals(app.GetDownloadChannelInfo(), RecoveryShowsStartChannel, StringComparison.OrdinalIgnoreCase))
        {
            if (data.Length > 0 && ours)
            {
                manager.SetLearnFlag(AllLearnFlags);
                manager.SetLearnFlagEX(AllLearnFlags);
                if (ReplaceHero(userData, data) != null)
                {
                    manager.SaveUserData();
                }

            }

            uiManager.Instance?.ShowWnd(eUIGameWndType.eUICreatePlayerType);
            return;
        }

        if (data.Length == 0 || !ours)
        {
            return;
        }

        var hero = ReplaceHero(userData, data);
        if (hero == null)
        {
            return;
        }

        hero._uLastRecoveryDataTime = app.GetServerTime();
        if (hero._idServer == 0)
        {
            hero._idServer = 1;
        }

        manager.SaveUserData();
        app.Runtime?.App.RequestQuit();
    }

    /// <summary>A red word to the player: on the start window's hint line while it is up, since it hides the hint overlay; else as a hint.</summary>
    private static void TellPlayer(string text)
    {
        var ui = uiManager.Instance;
        if (ui?.GetWnd(eUIGameWndType.eUICreatePlayerType) is uiCreatePlayer { IsShow: true } start)
        {
            start.ShowTip(text, uiSetting.Red);
            return;
        }

        ui?.HintText(text, uiSetting.Red);
    }

    /// <summary>
    /// A hero built from the backup record takes the user data's place; the snapshot and the saved run
    /// go. A record that does not read whole replaces nothing: null.
    /// </summary>
    private static Player? ReplaceHero(UserData userData, string data) => userData.RecoveryData(data) ? userData.GetPlayer() : null;
}
