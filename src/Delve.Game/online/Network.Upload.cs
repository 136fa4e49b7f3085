using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The backup upload of the hero's full record.</summary>
public partial class Network
{
    public const string RecoveryKeyPreference = Credentials.OldRecoveryCodePreference;

    private bool _bAutoUpload;
    private uint _uUploadDataFlag;

    /// <summary>
    /// Uploads the hero's full record behind the network wait; one upload at a time. An automatic upload
    /// sends no player id. A request that cannot be sent leaves no upload pending and no wait up.
    /// </summary>
    public void RequestUploadData(bool bAuto)
    {
        _bAutoUpload = bAuto;
        var hero = GameApplication.Instance?.GetPlayer();
        if (_uUploadDataFlag == 1 || hero == null)
        {
            return;
        }

        _uUploadDataFlag = 1;
        var request = new JsonObject
        {
            ["rc"] = "uploaddata",
            ["uuid"] = UserData.GetUUID(),
            ["idplayer"] = bAuto ? 0u : hero._idPlayer,
            ["data"] = hero.PackToJsonData(false),
        };
        if (!SendRequest(AsciiJson.Write(request), OnRequestUploadDataFinish))
        {
            // Nothing went out (no world address after an offline start): no reply would clear the flag or close a wait.
            _uUploadDataFlag = 0;
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowNetworkLoading();
    }

    /// <summary>The upload reply: a backup code is kept in the protected store, and shown on the settings window after a manual upload.</summary>
    public void OnRequestUploadDataFinish(NetworkResponse resp)
    {
        uiManager.Instance?.GetTipWnd()?.HideNetworkLoading();
        _uUploadDataFlag = 0;
        if (!OnRequestFinish(resp, eNetworkError.eRequestUploadDataFailed))
        {
            return;
        }

        var reply = DecodeReply(resp, "upload");
        if (reply == null || Text(reply, "result") != "success")
        {
            return;
        }

        var code = Text(reply, "code");
        if (code.Length == 0)
        {
            return;
        }

        Credentials.SetRecoveryCode(code);
        if (!_bAutoUpload)
        {
            uiManager.Instance?.GetSettingWnd()?.ShowRecoveryCode(code);
        }
    }

    /// <summary>True while an upload waits for its reply.</summary>
    public bool IsUploading() => _uUploadDataFlag == 1;

    /// <summary>True when the last upload asked for was started by the game.</summary>
    public bool IsAutoUpload() => _bAutoUpload;
}
