using System.Text;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>Game-master commands about another player; the server alone decides whether they run.</summary>
public partial class Network
{
    /// <summary>The only reply that a command ran.</summary>
    public const string GmSuccess = "success";

    /// <summary>
    /// Sends a command under the fixed request name of the settings, the key only as its
    /// credential ("cmd"); the key's text never picks the request. Nothing is sent without a key
    /// or a request name. Neither the key nor the command is logged.
    /// </summary>
    public bool RequestSomething(string cmd, uint idplayer, string action, uint data1, string strData)
    {
        var rc = GameSettings.Instance.App.GmRc;
        if (cmd.Length == 0 || rc.Length == 0)
        {
            return false;
        }

        var request = new JsonObject
        {
            ["rc"] = rc,
            ["cmd"] = cmd,
            ["action"] = action,
            ["playerid"] = idplayer,
            ["data"] = strData,
            ["data1"] = data1,
        };
        return SendRequest(AsciiJson.Write(request), OnRequestSomethingFinish);
    }

    /// <summary>The reply is plain text; exactly "success" tells the player through the prompt dialog.</summary>
    public void OnRequestSomethingFinish(NetworkResponse resp)
    {
        if (!OnRequestFinish(resp, eNetworkError.eRequestMsgSomethingFailed)
            || Encoding.UTF8.GetString(resp.Body) != GmSuccess)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsNotifyKillBossDoor, 0, string.Empty);
    }
}
