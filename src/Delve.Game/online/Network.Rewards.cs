using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The items the server holds for the hero.</summary>
public partial class Network
{
    /// <summary>Asks for the held items; false when the request could not be sent.</summary>
    public bool RequestRewardItemList()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return false;
        }

        var request = new JsonObject
        {
            ["rc"] = "rewarditemlist",
            ["uuid"] = UserData.GetUUID(),
            ["idplayer"] = hero._idPlayer,
        };
        return SendRequest(AsciiJson.Write(request), OnRequestRewardItemListFinish);
    }

    /// <summary>
    /// The held items' reply: on success the reward flag drops and each item is granted, saving after
    /// each; units without room are held on the hero until room comes, so none handed out is lost.
    /// </summary>
    public void OnRequestRewardItemListFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eRequestRewardListFailed) || resp.Body.Length == 0)
        {
            return;
        }

        var reply = DecodeReply(resp, "reward list");
        var hero = GameApplication.Instance?.GetPlayer();
        if (reply == null || hero == null || Text(reply, "result") != "success" || reply["data"] is not JsonArray items)
        {
            return;
        }

        hero.SetRewardFlag(0);
        DataManager.Instance?.SaveUserData();
        foreach (var item in items)
        {
            if (item is not JsonObject entry || !TryNumber(entry, "idmix", out var idmix) || !TryNumber(entry, "amount", out var amount))
            {
                LogBadValue("reward list", "data");
                continue;
            }

            uiManager.Instance?.GetReward(idmix, amount, true, bHoldRest: true);
            DataManager.Instance?.SaveUserData();
        }
    }
}
