/*
 * Feeds a friends reply with one damaged entry to the network code and checks that the reply is
 * dropped as a whole with a logged warning. A friend cached beforehand shows that the old list
 * survives.
 */
namespace Delve.Game.Tests;

/// <summary>Replies holding other players' records with texts that are not valid Unicode or members named twice.</summary>
public class DamagedReplyTests
{
    /// <summary>
    /// The rows put a lone surrogate in a name, in the nested data and in a member name, and one
    /// repeats the id member.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"7\",\"pfkey\":\"fb1\",\"name\":\"\\ud800\",\"data\":\"{}\"}")]
    [InlineData("{\"id\":\"7\",\"pfkey\":\"fb1\",\"name\":\"Ann\",\"data\":{\"NAME\":\"\\udc00\"}}")]
    [InlineData("{\"id\":\"7\",\"id\":\"8\",\"pfkey\":\"fb1\",\"name\":\"Ann\"}")]
    [InlineData("{\"\\ud800\":1,\"id\":\"7\",\"pfkey\":\"fb1\"}")]
    public void AFriendsReplyThatDoesNotParseIsLoggedAndTheCachedFriendsStay(string entry)
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var network = scope.App.GetNetwork();
        var transport = new RecordingTransport();
        network.Transport = transport;
        network.SetServerBaseUrl("http://127.0.0.1:8080/world");
        var data = DataManager.Instance!;
        // Stands for the cached list: it must still be found after the reply, while fb1 must not.
        data.AddFriendInfo(new PlayerInfo { _idPlayer = 9, _strPFKey = "old" });
        var warnings = new List<string>();
        scope.Runtime.Log.Subscribe(e => warnings.Add(e.Text));
        scope.App.SetServerTime(1_700_000_000);
        network.RequestPlayerInfoByPFKey(new[] { "fb1" });

        // Recording the exception shows that the damage does not escape from the reply handler to
        // the transport.
        var thrown = Record.Exception(() => Assert.Single(transport.Posts).Reply("{\"result\":\"success\",\"action\":\"friends\",\"data\":[" + entry + "]}"));

        Assert.Null(thrown);
        Assert.NotNull(data.GetFriendByPFKey("old"));
        Assert.Null(data.GetFriendByPFKey("fb1"));
        Assert.Contains(warnings, w => w.Contains("reply holds", StringComparison.Ordinal) && w.EndsWith("it is ignored.", StringComparison.Ordinal));
    }
}
