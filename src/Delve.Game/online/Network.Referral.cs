using System.Globalization;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The referral code: the id of the player who referred this one, typed in hexadecimal.</summary>
public partial class Network
{
    /// <summary>
    /// Sends the referrer's id read from the code, with the device id the server checks owns the
    /// hero; a code that is not an unsigned 32-bit hexadecimal
    /// number, or that names the hero itself, sends nothing. False when nothing went out.
    /// </summary>
    public bool RequestReferralCode(string code)
    {
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        if (hero == null
            || !uint.TryParse(code.Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var from)
            || from == hero._idPlayer)
        {
            return false;
        }

        var request = new JsonObject
        {
            ["rc"] = "msg",
            ["action"] = "ReferralCode",
            ["uuid"] = UserData.GetUUID(),
            ["idplayer"] = hero._idPlayer,
            ["idfrom"] = from,
        };
        if (!SendRequest(AsciiJson.Write(request), OnRequestReferralCodeFinish))
        {
            _log?.Warning("Network: the referral request could not be sent.");
            return false;
        }

        return true;
    }

    /// <summary>The referral reply: the settings window grants the gift when "code" is 1.</summary>
    public void OnRequestReferralCodeFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eRequestMsgReportFailed))
        {
            return;
        }

        var reply = DecodeReply(resp, "referral");
        if (reply == null || Text(reply, "result") != "success")
        {
            return;
        }

        uiManager.Instance?.GetSettingWnd()?.OnGetNewPlayerGift(Text(reply, "code") == "1");
    }
}
