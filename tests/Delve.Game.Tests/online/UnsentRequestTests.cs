/*
 * Checks that a request which never leaves does not disturb the state kept for one already sent.
 * Each test clears or restores the server base address to choose which requests go out, then
 * answers the recorded one by hand and looks at the wait, the view, the refresh time or the gems.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

/// <summary>
/// A request that cannot be sent (the world address is gone) opens no wait and leaves the flags of
/// the request under way for its reply.
/// </summary>
public sealed class UnsentRequestTests : IDisposable
{
    private const string World = "http://127.0.0.1:8080/world";

    /// <summary>
    /// Unix seconds: a whole number of 86400-second days plus 43200, which is noon UTC.
    /// </summary>
    private const uint Noon = 1767268800;

    private const string OneTarget = "{\"result\":\"success\",\"rank\":1,\"data\":[{\"rankidx\":2,\"playerid\":12,\"name\":\"B\",\"face\":1,\"power\":10,\"pvpdata\":\"\"}]}";

    private readonly PromptScope _scope = new();

    public UnsentRequestTests()
    {
        Network.SetServerBaseUrl(World);
        _scope.Game.App.SetServerTime(Noon);
    }

    public void Dispose() => _scope.Dispose();

    private Network Network => _scope.Game.App.GetNetwork();

    /// <summary>
    /// Both must hold, as the tip can be showing something other than the network wait.
    /// </summary>
    private bool Waiting => _scope.Tip.IsShow && _scope.Tip.IsNetworkLoadingShown;

    /// <summary>
    /// Fails unless exactly one post has this rc, so it also proves that the unsent requests were
    /// not recorded.
    /// </summary>
    private RecordingTransport.RecordedPost Single(string rc) =>
        Assert.Single(_scope.Transport.Posts, p => (string?)JsonNode.Parse(p.Text)!["rc"] == rc);

    [Fact]
    public void AnUnsentRecordRequestOpensNoWaitAndTheShownOnesReplyStillOpensItsView()
    {
        Network.SetServerBaseUrl(string.Empty);
        Network.RequestPlayerInfo(30, false, true);
        Assert.False(Waiting, "a request that did not go out opens no wait");

        Network.SetServerBaseUrl(World);
        Network.RequestPlayerInfo(31, false, true);
        Assert.True(Waiting);
        // Player 31's request is still open here; the unsent one for 32, made without a wait, must
        // not clear the flags its reply relies on.
        Network.SetServerBaseUrl(string.Empty);
        Network.RequestPlayerInfo(32, false, false);

        Single("player").Reply("{\"result\":\"success\",\"action\":\"player\",\"playerid\":31,\"data\":\"{\\\"LEV\\\":4}\"}");

        Assert.False(Waiting, "the reply of the shown request closes its wait");
        Assert.True(_scope.Ui.GetPlayerViewWnd()!.IsShow);
    }

    [Fact]
    public void AnUnsentArenaListLeavesTheDailyRefreshItFollowsToStampItsTime()
    {
        // Starts one day back, so a stamp of Noon can only come from the reply.
        _scope.Hero.SetLastFlashPVPTargetListTime(Noon - 86400);
        Network.RequestPVPList(0, true);
        Network.SetServerBaseUrl(string.Empty);
        Network.RequestPVPList(0, false);

        Single("pvp").Reply(OneTarget);

        Assert.Equal(Noon, _scope.Hero.GetLastFlashPVPTargetListTime());
    }

    [Fact]
    public void AnUnsentPaidArenaListLeavesNoPriceForTheNextFreeList()
    {
        _scope.Hero._nGem = 100;
        Network.SetServerBaseUrl(string.Empty);
        // If the price of 50 outlived this unsent request, the free list's reply would leave 50
        // gems and not 100.
        Network.RequestPaidPVPList(50);
        Assert.Empty(_scope.Transport.Posts);

        Network.SetServerBaseUrl(World);
        Network.RequestPVPList(0, false);
        Single("pvp").Reply(OneTarget);

        Assert.Equal(100, _scope.Hero.GetGem());
    }
}
