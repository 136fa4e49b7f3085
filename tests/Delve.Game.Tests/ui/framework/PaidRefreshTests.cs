/*
 * Tests that a paid refresh costs gems only when it brings something. For the arena list, the
 * tests confirm the prompt, pick the pvp request out of the recorded posts and answer it by hand,
 * checking the gems before and after each reply. For the shops no reply is involved: a refresh
 * that could draw no line has to be refused at once, leaving both gems and stock alone.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

/// <summary>Paid refreshes take their gems only when they bring something.</summary>
public sealed class PaidRefreshTests
{
    private const string World = "http://127.0.0.1:8080/world";

    /// <summary>
    /// A success with one opponent listed, the only reply here that may cost gems. NoTarget is a
    /// success as well but lists nobody, which separates the reply's result from its content.
    /// </summary>
    private const string OneTarget = "{\"result\":\"success\",\"rank\":1,\"data\":[{\"rankidx\":2,\"playerid\":12,\"name\":\"B\",\"face\":1,\"power\":10,\"pvpdata\":\"\"}]}";

    private const string NoTarget = "{\"result\":\"success\",\"rank\":1,\"data\":[]}";

    private static PromptScope Arena(int gems)
    {
        var scope = new PromptScope();
        scope.Game.App.GetNetwork().SetServerBaseUrl(World);
        scope.Hero._nGem = gems;
        return scope;
    }

    /// <summary>
    /// Posts are filtered by their rc field, so other recorded requests do not matter. It fails
    /// unless there is exactly one pvp post, so it can't be used once a request has been sent
    /// again.
    /// </summary>
    private static RecordingTransport.RecordedPost ArenaPost(PromptScope scope) =>
        Assert.Single(scope.Transport.Posts, p => (string?)JsonNode.Parse(p.Text)!["rc"] == "pvp");

    /// <summary>Each case: the reply to the paid arena refresh, and the gems left of 100 at a price of 50.</summary>
    [Theory]
    [InlineData(OneTarget, 50)]
    [InlineData(NoTarget, 100)]
    [InlineData("{\"result\":\"fail\"}", 100)]
    [InlineData("", 100)]
    public void ThePaidArenaRefreshTakesItsGemsOnlyWhenTheReplyListsAnOpponent(string reply, int left)
    {
        using var scope = Arena(100);
        scope.Ask(eCommonTipType.eCommonTipsReflashPVPTargetList);
        scope.Tip.onClickCommonAction();
        Assert.False(scope.Tip.IsShow);
        // Nothing is taken when the request goes out; the price waits for the reply.
        Assert.Equal(100, scope.Hero.GetGem());

        var post = ArenaPost(scope);
        // An empty string in the case data stands for no reply at all, played as a connection
        // timeout.
        if (reply.Length == 0)
        {
            post.Reply(Replies.Failed(NetworkRequestState.ConnectionTimedOut));
        }
        else
        {
            post.Reply(reply);
        }

        Assert.Equal(left, scope.Hero.GetGem());
    }

    /// <summary>Each case: the failed sends before the one answered (none when all of them fail), and the gems left of 100.</summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(3, 50)]
    [InlineData((int)Network.MaxRequestContinueTimes, 50)]
    [InlineData(-1, 100)]
    public void APaidArenaRefreshReSentAfterAFailureCostsOnceAndNothingWhenItFinallyFails(int failures, int left)
    {
        using var scope = Arena(100);
        scope.Ask(eCommonTipType.eCommonTipsReflashPVPTargetList);
        scope.Tip.onClickCommonAction();

        // When all sends fail there is one more than MaxRequestContinueTimes: the first send and
        // then each repeat.
        int sends = failures < 0 ? (int)Network.MaxRequestContinueTimes + 1 : failures;
        for (int i = 0; i < sends; i++)
        {
            var failed = scope.Transport.Posts.Where(p => (string?)JsonNode.Parse(p.Text)!["rc"] == "pvp").ToList();
            // Failing one post must lead to exactly one new one before the next round: one post at
            // i = 0, two at i = 1. The newest is then failed in turn, still at no cost.
            Assert.Equal(i + 1, failed.Count);
            failed[^1].Reply(Replies.Failed(NetworkRequestState.ConnectionTimedOut));
            Assert.Equal(100, scope.Hero.GetGem());
        }

        var lists = scope.Transport.Posts.Where(p => (string?)JsonNode.Parse(p.Text)!["rc"] == "pvp").ToList();
        if (failures >= 0)
        {
            // After the failures the newest post is the repeat still waiting, so answering it
            // completes the paid request and takes 50 once.
            lists[^1].Reply(OneTarget);
        }
        else
        {
            // The policy gave up: no list is under way, and the next unpaid one is free.
            Assert.Equal(sends, lists.Count);
            scope.Game.App.GetNetwork().RequestPVPList(0, false);
            scope.Transport.Posts[^1].Reply(OneTarget);
        }

        Assert.Equal(left, scope.Hero.GetGem());

        // The price was paid or dropped: a later unpaid list takes nothing.
        scope.Game.App.GetNetwork().RequestPVPList(0, false);
        scope.Transport.Posts[^1].Reply(OneTarget);
        Assert.Equal(left, scope.Hero.GetGem());
    }

    [Fact]
    public void ThePaidArenaRefreshShortOfGemsSendsNothingAndAnUnpaidListIsNeverCharged()
    {
        // One gem short of the price of 50. The prompt stays open and no pvp request goes out.
        using var scope = Arena(49);
        scope.Ask(eCommonTipType.eCommonTipsReflashPVPTargetList);
        scope.Tip.onClickCommonAction();
        Assert.True(scope.Tip.IsShow);
        Assert.DoesNotContain(scope.Transport.Posts, p => (string?)JsonNode.Parse(p.Text)!["rc"] == "pvp");

        scope.Hero._nGem = 100;
        scope.Game.App.GetNetwork().RequestPVPList(0, false);
        ArenaPost(scope).Reply(OneTarget);
        Assert.Equal(100, scope.Hero.GetGem());
    }

    /// <summary>Each case: the refresh kind, its shop, and a best level for which no shop row has stock.</summary>
    [Theory]
    [InlineData(eCommonTipType.eCommonTipsReflashGemShop, 0u)]
    [InlineData(eCommonTipType.eCommonTipsReflashMoneyShop, 0u)]
    [InlineData(eCommonTipType.eCommonTipsReflashEquipShop, 100000u)]
    public void AShopRefreshThatWouldDrawNoLineIsRefusedUnpaidAndKeepsTheStock(eCommonTipType kind, uint bestLevel)
    {
        using var scope = new PromptScope();
        var shop = kind switch
        {
            eCommonTipType.eCommonTipsReflashGemShop => scope.Hero.GetGemShop(),
            eCommonTipType.eCommonTipsReflashMoneyShop => scope.Hero.GetMoneyShop(),
            _ => scope.Hero.GetEquipShop(),
        };
        // Stocks the shop at level 5 first, so there are lines that a wrongly accepted refresh
        // would replace or clear.
        shop.ReflashShop(5);
        int lines = shop.GetLineAmount();
        Assert.True(lines > 0);
        // Changed only after stocking, since the prompt's refresh draws by the hero's best level.
        // Level 0 leaves the gem and money shops nothing to draw, and 100000 does the same for the
        // equipment shop.
        scope.Hero._uMaxMapLevel = bestLevel;
        scope.Hero._nGem = 100;

        scope.Ask(kind);
        scope.Tip.onClickCommonAction();

        Assert.Equal(100, scope.Hero.GetGem());
        Assert.Equal(lines, shop.GetLineAmount());
        Assert.False(shop.CanReflashShop(bestLevel));
        // The same shop could still refresh at level 5, so the refusal comes from the level and
        // not from the shop's own state.
        Assert.True(shop.CanReflashShop(5));
    }
}
