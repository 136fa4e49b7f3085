using System.Text;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>Game-master commands about another player; the server alone decides whether they run.</summary>
public partial class Network
{
    /// <summary>The only reply that a command ran.</summary>
    public const string GmSuccess = "success";

    /// <summary>
    /// Sends a command with the GM key of the settings: its first part names the request, its
    /// second travels as "cmd". A key of fewer than two non-empty parts sends nothing. Neither the
    /// key nor the command is logged.
    /// </summary>
    public bool RequestSomething(string cmd, uint idplayer, string action, uint data1, string strData)
    {
        var parts = cmd.Split(';');
        if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            return false;
        }

        var request = new JsonObject
        {
            ["rc"] = parts[0],
            ["cmd"] = parts[1],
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
