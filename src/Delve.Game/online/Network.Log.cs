using System.Text;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>The log report: the held error lines and the hero's record, for a player who asks for help.</summary>
public partial class Network
{
    public const string RedactedText = "***";

    /// <summary>
    /// Sends "xlog" with the device id, the hero's id and record and the held error lines. A device
    /// id an earlier version made of an account goes without its password, and no secret (password,
    /// account, backup code) is left in the log text. The reply is not looked at.
    /// </summary>
    public void RequestSendLog()
    {
        var hero = DataManager.Instance?.GetUserData()?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        var uuid = UserData.GetUUID();
        var (deviceId, _) = SplitAccountId(uuid);
        var secrets = PasswordCandidates(uuid);
        secrets.AddRange(Credentials.All());
        secrets.AddRange(Credentials.All().SelectMany(PasswordCandidates));

        var log = new StringBuilder();
        for (uint i = 0; i < OutLog.GetLogLines(); i++)
        {
            log.Append(Redact(OutLog.GetLogLinesTxt(i), secrets)).Append("\r\n");
        }

        var request = new JsonObject
        {
            ["rc"] = "xlog",
            ["uuid"] = deviceId,
            ["playerid"] = hero._idPlayer,
            ["data"] = hero.PackToJsonData(false),
            ["log"] = log.ToString(),
        };
        SendRequest(AsciiJson.Write(request), _ => { });
    }

    /// <summary>
    /// A device id made by an account login is the e-mail address, "-" and the password: it splits
    /// at the first "-" after the "@", which cuts no password. Any other id has no password.
    /// </summary>
    public static (string Id, string Password) SplitAccountId(string uuid)
    {
        int at = uuid.IndexOf('@', StringComparison.Ordinal);
        int cut = at < 0 ? -1 : uuid.IndexOf('-', at);
        return cut < 0 ? (uuid, string.Empty) : (uuid[..cut], uuid[(cut + 1)..]);
    }

    /// <summary>Every text after a "-" behind the "@": the password is one of them, whatever it holds.</summary>
    private static List<string> PasswordCandidates(string uuid)
    {
        var found = new List<string>();
        int at = uuid.IndexOf('@', StringComparison.Ordinal);
        for (int i = at < 0 ? -1 : uuid.IndexOf('-', at); i >= 0; i = uuid.IndexOf('-', i + 1))
        {
            found.Add(uuid[(i + 1)..]);
        }

        // The longest first, so that a shorter one never leaves part of a longer one behind.
        return found;
    }

    private static string Redact(string line, List<string> secrets)
    {
        foreach (var secret in secrets)
        {
            if (secret.Length > 0)
            {
                line = line.Replace(secret, RedactedText, StringComparison.Ordinal);
            }
        }

        return line;
    }
}
