/*
 * Builds the NetworkResponse values that tests hand to the game's reply handlers. Ok and Status
 * turn JSON text into UTF-8 bytes and pass them through the body key. Login only composes JSON
 * text, so its result still has to go through one of those two. Recorded requests are read back
 * with the same Key.
 */
using System.Text;

namespace Delve.Game.Tests;

/// <summary>Server replies as the transport hands them over, scrambled with the shipped body key.</summary>
internal static class Replies
{
    /// <summary>
    /// Worked out on each access, so it follows the settings now loaded; if their key gives null,
    /// the key comes from the content folder's settings.json.
    /// </summary>
    public static BodyKey Key => BodyKey.TryCreate(GameSettings.Instance.Server.BodyKey)
        ?? BodyKey.TryCreate(GameSettings.Parse(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "settings.json")), null, new Delve.Platform.PlatformLog()).Server.BodyKey)!;

    /// <summary>A 200 reply whose body is the scrambled text.</summary>
    public static NetworkResponse Ok(string json) =>
        new(NetworkRequestState.Finished, 200, "OK", Key.ASCIIOR_ENC(Encoding.UTF8.GetBytes(json)));

    public static NetworkResponse Status(int code, string message, string json) =>
        new(NetworkRequestState.Finished, code, message, Key.ASCIIOR_ENC(Encoding.UTF8.GetBytes(json)));

    /// <summary>A whole game-login reply; the given members replace the defaults of the same name.</summary>
    public static string Login(string result, string members = "")
    {
        // The members come without outer braces, so an empty string parses as an object with no
        // members.
        var reply = System.Text.Json.Nodes.JsonNode.Parse("{" + members + "}")!.AsObject();
        var whole = new System.Text.Json.Nodes.JsonObject { ["result"] = result };
        foreach (var (key, value) in System.Text.Json.Nodes.JsonNode.Parse(LoginDefaults)!.AsObject())
        {
            // A JsonNode can have one parent only, so assigning it without DeepClone would throw.
            whole[key] = reply.ContainsKey(key) ? reply[key]!.DeepClone() : value!.DeepClone();
        }

        foreach (var (key, value) in reply)
        {
            // Adds members that have no default; a "result" among them is dropped, since the
            // argument has already set it.
            if (!whole.ContainsKey(key))
            {
                whole[key] = value!.DeepClone();
            }
        }

        return whole.ToJsonString();
    }

    private const string LoginDefaults =
        "{\"msgpooltime\":60,\"servertime\":1700000000,\"playerid\":7,\"serverid\":1,\"pvprank\":5,\"powerrank\":2,"
        + "\"maplevrank\":3,\"noticeversion\":0,\"noticetext\":\"\",\"noticegem\":0,\"noticeitemid\":0,"
        + "\"noticeitemoverlay\":0,\"comgem\":0,\"msgpool\":[],\"unlaw\":0,\"rewardflag\":0}";

    public static NetworkResponse Failed(NetworkRequestState state) => NetworkResponse.Failed(state, state.ToString());
}
