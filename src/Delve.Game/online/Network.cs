using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The game-server client, made with the application object. Every request is one POST of
/// scrambled ASCII JSON; replies come back through the transport on the main thread. Game
/// requests go to the world address, which the world login sets.
/// </summary>
public partial class Network
{
    public const string LoginPage = "/login.php";
    public const string GamePage = "/game.php";
    public const string RecoveryPage = "/recoverydata.php";

    /// <summary>Simultaneous connections to one server.</summary>
    public const int MaxConnectionsPerServer = 4;

    /// <summary>Re-sends of the failure policy without a successful reply in between.</summary>
    public const uint MaxRequestContinueTimes = 10;

    /// <summary>Consecutive failed heartbeats after which the game saves and closes.</summary>
    public const uint MaxMsgListFailedTimes = 30;

    /// <summary>The game server's base address (a setting).</summary>
    public static string _strBaseUrl
    {
        get => GameContext.Current?.BaseUrl ?? string.Empty;
        set => GameContext.Require("Network._strBaseUrl").BaseUrl = value;
    }

    private readonly PlatformLog? _log;
    private readonly BodyKey? _bodyKey;
    private string _strServerBaseUrl = string.Empty;
    private uint _uRequestContinueTimes;

    public Network(PlatformLog? log = null)
    {
        _log = log;
        _strBaseUrl = UserData.GetServerBaseUrl();
        _bodyKey = BodyKey.TryCreate(GameSettings.Instance.Server.BodyKey);
        if (_bodyKey == null)
        {
            _log?.Error("Network: the body key setting (server.bodyKey) is not 96 letters, digits or underscores; nothing is sent to the server.");
        }
    }

    /// <summary>What carries the requests; none until the host plugs one in.</summary>
    public INetworkTransport? Transport { get; set; }

    public string GetServerBaseUrl() => _strServerBaseUrl;

    /// <summary>The world address that game requests go to, as the world login gives it.</summary>
    internal void SetServerBaseUrl(string url) => _strServerBaseUrl = url;

    public uint GetRequestContinueTimes() => _uRequestContinueTimes;

    /// <summary>Runs the callbacks of the replies that have arrived; called once a frame.</summary>
    public void Update() => Transport?.DispatchCompleted();

    /// <summary>The local time against a development server, otherwise 0.</summary>
    public uint GetNotNetworkTime()
    {
        var app = GameApplication.Instance;
        return app != null && IsDevelopmentServer() ? app.GetLocalTime() : 0;
    }

    private static bool IsDevelopmentServer()
    {
        var dev = GameSettings.Instance.Server.DevelopmentServerAddress;
        return dev.Length > 0 && _strBaseUrl.Contains(dev, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sends a game request to the world address. While there is none (no world login yet, or an
    /// offline start) the request is dropped with a log line and false is returned; the callback never runs.
    /// </summary>
    public bool SendRequest(string raw, Action<NetworkResponse> callback)
    {
        if (_strServerBaseUrl.Length == 0)
        {
            _log?.Warning("Network: no world address yet; the request is not sent.");
            return false;
        }

        return Post(_strServerBaseUrl + GamePage, raw, callback);
    }

    /// <summary>Posts a request text straight to an address: scrambled, nothing else added.</summary>
    private bool Post(string url, string raw, Action<NetworkResponse> callback)
    {
        if (_bodyKey == null || Transport == null)
        {
            return false;
        }

        Transport.Post(url, ASCIIOR_ENC(Encoding.UTF8.GetBytes(raw)), callback);
        return true;
    }

    /// <summary>The body scrambled with the body key; the same call unscrambles.</summary>
    public byte[] ASCIIOR_ENC(byte[] data) => _bodyKey?.ASCIIOR_ENC(data) ?? Array.Empty<byte>();

    /// <summary>True when the request finished with a success status; else logs it, runs the failure policy and returns false.</summary>
    public bool OnRequestFinish(NetworkResponse resp, eNetworkError error)
    {
        switch (resp.State)
        {
            case NetworkRequestState.Finished when resp.IsSuccess:
                _uRequestContinueTimes = 0;
                return true;
            case NetworkRequestState.Finished:
                _log?.Warning(string.Format(
                    CultureInfo.InvariantCulture,
                    "Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}",
                    resp.StatusCode,
                    resp.StatusMessage,
                    Encoding.UTF8.GetString(ASCIIOR_ENC(resp.Body))));
                break;
            case NetworkRequestState.Error:
                _log?.Error("Request Finished with Error! " + resp.State);
                break;
            case NetworkRequestState.Aborted:
                _log?.Warning("Request Aborted! " + resp.State);
                break;
            case NetworkRequestState.ConnectionTimedOut:
                _log?.Error("Connection Timed Out! " + resp.State);
                break;
            case NetworkRequestState.TimedOut:
                _log?.Error("Processing the request Timed Out! " + resp.State);
                break;
        }

        OnNetworkError(error);
        return false;
    }

    /// <summary>The failure policy of a failure kind.</summary>
    public void OnNetworkError(eNetworkError error)
    {
        switch (error)
        {
            case eNetworkError.eLoginRequestError:
                OnLoginFailed(1);
                break;
            case eNetworkError.eLoginWorldRequestError:
                OnLoginFailed(0);
                break;
            case eNetworkError.eRequestPVPListFailed:
                if (_uRequestContinueTimes < MaxRequestContinueTimes)
                {
                    RequestPVPList(0, _bAutoRequestPVPList);
                    _uRequestContinueTimes++;
                }
                else
                {
                    _nPVPListPrice = 0;
                }

                break;
            case eNetworkError.eRequestPayFailed:
                ResendPendingPay();
                break;
            case eNetworkError.eRequestPrePayFailed:
                GameApplication.Instance?.Node.GetComponent<MyIAPManager>()?.OnChannelIAPCancel();
                break;
            case eNetworkError.eRequestMsgListFailed:
                _uMsgListFailedTime++;
                if (_uMsgListFailedTime >= MaxMsgListFailedTimes)
                {
                    DataManager.Instance?.SaveUserData();
                    GameApplication.Instance?.Runtime?.App.RequestQuit();
                }

                break;
        }
    }

    /// <summary>
    /// A failed login: nothing against the development server; a hero below level 2 starts
    /// offline; any other hero gets the reconnect prompt (data 0 world login, 1 game login).
    /// </summary>
    private void OnLoginFailed(uint which)
    {
        if (IsDevelopmentServer())
        {
            return;
        }

        var app = GameApplication.Instance;
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        if (hero == null || hero.GetMaxMapLev() < 2)
        {
            _log?.Message("Network: no server; the game starts offline.");
            app?.OnLoginSuccess(0);
            return;
        }

        _uRequestContinueTimes++;
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsReconnect, which, string.Empty);
    }

    /// <summary>The reply body unscrambled and read as a JSON object; null, with a log line, when it is not one.</summary>
    private JsonObject? DecodeReply(NetworkResponse resp, string what)
    {
        string why = "is not a JSON object";
        try
        {
            if (JsonNode.Parse(ASCIIOR_ENC(resp.Body)) is JsonObject reply)
            {
                // A member named twice or a text that is not valid Unicode would throw where it is read.
                if (HoldsValidTexts(reply))
                {
                    return reply;
                }

                why = "holds a member named twice or a text that is not valid Unicode";
            }
        }
        catch (JsonException)
        {
        }

        _log?.Warning("Network: the " + what + " reply " + why + "; it is ignored.");
        return null;
    }

    /// <summary>Whether every name in a reply is valid Unicode and named once in its object, and every text valid Unicode.</summary>
    private static bool HoldsValidTexts(JsonNode? node)
    {
        try
        {
            switch (node)
            {
                case JsonObject obj:
                    foreach (var (_, value) in obj)
                    {
                        if (!HoldsValidTexts(value))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonArray array:
                    return array.All(HoldsValidTexts);
                case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                    _ = value.GetValue<string>();
                    return true;
                default:
                    return true;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Logs a reply that lacks a key or holds a bad value where it is read.</summary>
    private void LogBadValue(string what, string key) =>
        _log?.Warning("Network: the " + what + " reply has no readable \"" + key + "\"; the rest of it is ignored.");

    private static string Text(JsonObject reply, string key) =>
        reply[key] is JsonValue value ? value.ToString() : string.Empty;

    /// <summary>Like <see cref="TryNumber"/>, but an absent value reads as 0.</summary>
    private static bool TryOptionalNumber(JsonObject reply, string key, out uint value)
    {
        value = 0;
        return reply[key] == null || TryNumber(reply, key, out value);
    }

    /// <summary>A value read through its text as an unsigned 32-bit number.</summary>
    private static bool TryNumber(JsonObject reply, string key, out uint value)
    {
        value = 0;
        return reply[key] is JsonValue node
               && uint.TryParse(node.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>True for a text of one or more decimal digits.</summary>
    private static bool IsDigits(string text) => text.Length > 0 && text.All(char.IsAsciiDigit);
}
