/*
 * Checks what RequestSomething sends, when it refuses to send, and that the key stays out of the
 * log. Start writes an override file into a temporary data folder, loads the game from it and puts
 * a RecordingTransport in place of the real one, so tests can read the posts and answer them by
 * hand. A test calls Start once, and Dispose then removes the game and the folder.
 */
using System.Text;
using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The GM request: a fixed request name from the settings, the key only as its credential.</summary>
public sealed class GmRequestTests : IDisposable
{
    private readonly List<string> _messages = new();
    private readonly DataFolder _data = DataFolder.CreateTemporary();
    private GameScope? _game;
    private RecordingTransport? _transport;

    /// <summary>
    /// The override file has to exist before LoadConfiguration reads it. The log is subscribed to
    /// before that call too, so messages written while loading are also searched for the key.
    /// </summary>
    private Network Start(string app)
    {
        _data.WriteText(GameSettings.OverrideFile, "{ \"app\": " + app + " }");
        _game = new GameScope(shippedContent: true, data: _data);
        _game.Runtime.Log.Subscribe(e => _messages.Add(e.Text));
        _game.LoadConfiguration();
        _game.App.OnLoginSuccess(0);
        _transport = new RecordingTransport();
        var network = _game.App.GetNetwork();
        network.Transport = _transport;
        network.SetServerBaseUrl("http://127.0.0.1:8080/world");
        return network;
    }

    public void Dispose()
    {
        // The game goes first because it uses the folder deleted next. It is null if Start was not
        // reached.
        _game?.Dispose();
        Directory.Delete(_data.Root, recursive: true);
    }

    /// <summary>
    /// A key holding semicolons is not split: "rank;s3cret" travels whole in cmd, and rc stays "gm"
    /// unless gmRc sets another name.
    /// </summary>
    [Theory]
    [InlineData("{ \"gmKey\": \"s3cret\" }", "gm", "s3cret")]
    [InlineData("{ \"gmKey\": \"rank;s3cret\" }", "gm", "rank;s3cret")]
    [InlineData("{ \"gmKey\": \"uploaddata\" }", "gm", "uploaddata")]
    [InlineData("{ \"gmRc\": \"master\", \"gmKey\": \"pay;x;y\" }", "master", "pay;x;y")]
    public void TheRequestNameComesFromTheSettingsAndTheWholeKeyGoesAsItsCredential(string app, string rc, string key)
    {
        var network = Start(app);

        Assert.True(network.RequestSomething(GameSettings.Instance.App.GmKey, 42, "comgem", 10, "text"));

        var sent = JsonNode.Parse(Assert.Single(_transport!.Posts).Text)!.AsObject();
        // Compares a sequence, so the order of the members counts as well as their names.
        Assert.Equal(new[] { "rc", "cmd", "action", "playerid", "data", "data1" }, sent.Select(p => p.Key));
        Assert.Equal((rc, key, "comgem", 42u, "text", 10u), ((string)sent["rc"]!, (string)sent["cmd"]!, (string)sent["action"]!, (uint)sent["playerid"]!, (string)sent["data"]!, (uint)sent["data1"]!));
    }

    /// <summary>
    /// Either gap is enough to stop the request: the first row lacks the key, the second has a key
    /// but an empty request name.
    /// </summary>
    [Theory]
    [InlineData("{ \"gmKey\": \"\" }", "")]
    [InlineData("{ \"gmRc\": \"\", \"gmKey\": \"s3cret\" }", "s3cret")]
    public void WithoutAKeyOrARequestNameNothingIsSent(string app, string key)
    {
        var network = Start(app);

        Assert.False(network.RequestSomething(key, 42, "unlock", 0, string.Empty));
        Assert.Empty(_transport!.Posts);
    }

    [Fact]
    public void TheKeyIsNeverLoggedWhateverTheReply()
    {
        var network = Start("{ \"gmKey\": \"s3cret\" }");
        // Covers a plain-text refusal, a server error with a scrambled body, a timeout without an
        // answer and a success, since each may be reported in different words.
        var replies = new[]
        {
            new NetworkResponse(NetworkRequestState.Finished, 200, "OK", "denied"u8.ToArray()),
            new NetworkResponse(NetworkRequestState.Finished, 500, "Internal Server Error", Replies.Key.ASCIIOR_ENC(Encoding.UTF8.GetBytes("{\"result\":\"broken\"}"))),
            Replies.Failed(NetworkRequestState.TimedOut),
            new NetworkResponse(NetworkRequestState.Finished, 200, "OK", "success"u8.ToArray()),
        };

        foreach (var reply in replies)
        {
            network.RequestSomething("s3cret", 42, "lock", 0, "profile");
            // The last post is the request made just above, so replies are paired with requests in
            // order.
            _transport!.Posts[^1].Reply(reply);
        }

        Assert.Equal(4, _transport!.Posts.Count);
        Assert.True(_game!.Ui.GetTipWnd()!.IsShow);
        // Without this check an empty log would let the next assertion pass without proving
        // anything.
        Assert.NotEmpty(_messages);
        Assert.DoesNotContain(_messages, m => m.Contains("s3cret", StringComparison.Ordinal));
    }
}
