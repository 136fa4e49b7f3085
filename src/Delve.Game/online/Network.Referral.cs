using System.Globalization;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The referral code typed on the settings window: the referrer's player id in hexadecimal.</summary>
public partial class Network
{
    /// <summary>
    /// Sends the referrer's id with the hero's id and the device id, which the server checks owns
    /// the hero. A code that is not a hexadecimal number, or is the hero's own id, sends nothing.
    /// </summary>
    public void RequestReferralCode(string code)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || !uint.TryParse(code, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var idFrom) || idFrom == hero._idPlayer)
        {
            return;
        }

        var request = new JsonObject
        {
            ["rc"] = "msg",
            ["action"] = "ReferralCode",
            ["uuid"] = UserData.GetUUID(),
            ["idplayer"] = hero._idPlayer,
            ["idfrom"] = idFrom,
        };
        if (!SendRequest(AsciiJson.Write(request), OnRequestReferralCodeFinish))
        {
            _log?.Warning("Network: the referral request could not be sent.");
        }
    }

    /// <summary>The referral reply: "code" 1 grants the referral gift on the settings window.</summary>
    public void OnRequestReferralCodeFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eRequestMsgReportFailed))
        {
            return;
        }

        var reply = DecodeReply(resp, "referral");
        if (reply != null && Text(reply, "result") == "success")
        {
            uiManager.Instance?.GetSettingWnd()?.OnGetNewPlayerGift(Text(reply, "code") == "1");
        }
    }
}
