using System.Text.Json.Nodes;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>A loaded game logged in through a recorded transport, buying from a sandbox store of its own.</summary>
internal sealed class PurchaseScope : IDisposable
{
    public const string Key = "test-sandbox-key";
    public const string World = "http://127.0.0.1:1/delve/1_5_3/server_1_2";

    public PurchaseScope(DataFolder? data = null, bool sandbox = true, string channel = "googleplay")
    {
        Game = new GameScope(shippedContent: true, data: data);
        Game.Runtime.Log.Subscribe(e => Log.Add(e.Text));
        GameSettings.Instance.App.DownloadChannel = channel;
        Store = new SandboxPurchaseService(sandbox, Key, Game.Runtime.Log, Game.Runtime.Data);
        Game.Context.PurchaseService = Store;
        Transport = new RecordingTransport();
        Network.Transport = Transport;
        Game.LoadConfiguration();
        Network.SetServerBaseUrl(World);
        Network.OnRequestLoginFinish(Replies.Ok(Replies.Login("playerinfo")));
        Game.LearnEnterMap();
        Frame();
        Frame();
    }

    public GameScope Game { get; }

    public SandboxPurchaseService Store { get; }

    public RecordingTransport Transport { get; }

    public List<string> Log { get; } = new();

    public Network Network => Game.App.GetNetwork();

    public MyIAPManager Iap => Game.App.Node.GetComponent<MyIAPManager>()!;

    public Player Hero => Game.App.GetPlayer()!;

    public uiManager Ui => Game.Ui;

    public void Frame() => Game.Runtime.RunFrame(1f / 30f);

    /// <summary>The pay requests sent so far (not the pre-pays), oldest first.</summary>
    public List<(RecordingTransport.RecordedPost Post, JsonObject Body)> Pays() => Requests("pay").Where(r => !((string?)r.Body["platform"] ?? string.Empty).EndsWith("_PRE", StringComparison.Ordinal)).ToList();

    public List<(RecordingTransport.RecordedPost Post, JsonObject Body)> Requests(string rc) =>
        Transport.Posts.Select(p => (p, JsonNode.Parse(p.Text)!.AsObject())).Where(r => (string?)r.Item2["rc"] == rc).ToList();

    /// <summary>Taps buy and lets the store answer: the purchase's pay request is the last one.</summary>
    public JsonObject Buy(string productId)
    {
        Iap.BuyProductID(productId);
        Frame();
        return Pays().Last().Body;
    }

    /// <summary>Answers the last pay request as the server does.</summary>
    public void Answer(string result, string? productId = null)
    {
        var (post, body) = Pays().Last();
        post.Reply(new JsonObject { ["result"] = result, ["productid"] = productId ?? (string?)body["productid"] }.ToJsonString());
    }

    public void Dispose() => Game.Dispose();
}
