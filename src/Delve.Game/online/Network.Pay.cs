using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>
/// The pay and pre-pay requests. A purchase sent for confirmation is the hero's pending purchase,
/// saved at once and kept until the server confirms or refuses it. Tokens are never logged.
/// </summary>
public partial class Network
{
    /// <summary>Records the purchase as pending on the hero, saves, and sends it for confirmation.</summary>
    public void RequestPay(string productid, string iaptoken, string orderid, string storeId)
    {
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero)
        {
            return;
        }

        hero.SetPendingPurchase(storeId, productid, iaptoken, orderid);
        // A stop before the reply must not lose a paid purchase: the next login sends it again.
        DataManager.Instance?.SaveUserData();
        var request = new JsonObject
        {
            ["rc"] = "pay",
            ["idplayer"] = hero._idPlayer,
            ["productid"] = productid,
            ["iaptoken"] = iaptoken,
            ["orderid"] = orderid,
            ["platform"] = app.GetDownloadChannelInfo(),
            ["storeId"] = storeId,
        };
        if (SendRequest(AsciiJson.Write(request), OnRequestPayFinish))
        {
            ShowNetworkWait();
        }
    }

    /// <summary>The pay reply: "success" or "repeat" for the pending product grants it; "NOTFOUND" drops it.</summary>
    public void OnRequestPayFinish(NetworkResponse resp)
    {
        uiManager.Instance?.GetTipWnd()?.HideNetworkLoading();
        if (!OnRequestFinish(resp, eNetworkError.eRequestPayFailed))
        {
            return;
        }

        var reply = DecodeReply(resp, "pay");
        if (reply == null)
        {
            return;
        }

        var iap = GameApplication.Instance?.Node.GetComponent<MyIAPManager>();
        switch (Text(reply, "result"))
        {
            case "success" or "repeat":
                var product = Text(reply, "productid");
                if (iap == null || GameApplication.Instance?.GetPlayer() is not { } hero
                    || !string.Equals(product, hero._sLastIAPProductId, StringComparison.OrdinalIgnoreCase))
                {
                    return;
                }

                hero.SetPendingPurchase(string.Empty, string.Empty, string.Empty, string.Empty);
                iap.OnVerifyIAPFinish(product);
                DataManager.Instance?.SaveUserData();
                break;
            case "NOTFOUND":
                iap?.OnChannelIAPCancel();
                break;
        }
    }

    /// <summary>Announces a channel payment (all three values as the channel gave them).</summary>
    public void RequestPrePay(string idplayer, string product, string price)
    {
        var request = new JsonObject
        {
            ["rc"] = "pay",
            ["platform"] = (GameApplication.Instance?.GetDownloadChannelInfo() ?? string.Empty) + "_PRE",
            ["idplayer"] = idplayer,
            ["productid"] = product,
            ["price"] = price,
            ["iaptoken"] = string.Empty,
            ["orderid"] = string.Empty,
            ["storeId"] = string.Empty,
        };
        if (SendRequest(AsciiJson.Write(request), OnRequestPrePayFinish))
        {
            ShowNetworkWait();
        }
    }

    /// <summary>The pre-pay reply: accepted, the activity goes on with the payment; anything else cancels it.</summary>
    public void OnRequestPrePayFinish(NetworkResponse resp)
    {
        uiManager.Instance?.GetTipWnd()?.HideNetworkLoading();
        if (!OnRequestFinish(resp, eNetworkError.eRequestPrePayFailed))
        {
            return;
        }

        var app = GameApplication.Instance;
        var iap = app?.Node.GetComponent<MyIAPManager>();
        var reply = DecodeReply(resp, "pre-pay");
        if (reply == null)
        {
            iap?.OnChannelIAPCancel();
            return;
        }

        switch (Text(reply, "result"))
        {
            case "IAPPAYPRESUCCESS":
                iap?.OnPrePayFinish(Text(reply, "productid"), Text(reply, "orderid"));
                if (app == null || !app.CallActivity("PayStep2", Text(reply, "transid")))
                {
                    iap?.OnChannelIAPCancel();
                    MyIAPManager.TipStoreNotAvailable();
                }

                break;
            case "IAPPAYPREFAILED":
                iap?.OnChannelIAPCancel();
                break;
        }
    }

    /// <summary>Failure policy (c): the pending purchase is sent again while the retry counter allows.</summary>
    private void ResendPendingPay()
    {
        if (_uRequestContinueTimes >= MaxRequestContinueTimes || GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        _uRequestContinueTimes++;
        RequestPay(hero._sLastIAPProductId, hero._sLastIAPToken, hero._sLastIAPOrderId, hero._sLastIAPStoreId);
    }

    /// <summary>The network wait over the prompt dialog, for a request that went out.</summary>
    private static void ShowNetworkWait()
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowNetworkLoading();
    }
}
