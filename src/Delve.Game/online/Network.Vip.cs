using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The VIP contact a paying player left: it goes to the server in the request alone, never into the log.</summary>
public partial class Network
{
    /// <summary>Sends the contact with the dollar value of the purchase and the hero's id.</summary>
    public void RequestVipSubscription(string vipcontact, uint dollar)
    {
        var app = GameApplication.Instance;
        var request = new JsonObject
        {
            ["rc"] = "msg",
            ["action"] = "vipcontactex",
            ["contact"] = vipcontact,
            ["package"] = app?.getPackageName() ?? string.Empty,
            ["lan"] = SystemLanguage(),
            ["dollar"] = dollar,
            ["id"] = app?.GetPlayer()?._idPlayer ?? 0u,
        };
        if (!SendRequest(AsciiJson.Write(request), OnRequestVipSubscriptionFinish))
        {
            _log?.Warning("Network: the VIP contact request could not be sent.");
        }
    }

    /// <summary>The VIP contact reply: decoded; nothing in it is used.</summary>
    public void OnRequestVipSubscriptionFinish(NetworkResponse resp)
    {
        if (OnRequestFinish(resp, eNetworkError.eRequestMsgReportFailed))
        {
            DecodeReply(resp, "VIP contact");
        }
    }
}
