/*
 * Checks how reward items held by the server reach a player, and how the command line's item
 * argument is parsed. The first test runs two game clients against an in-process server: items are
 * queued for Ann, Bob asks for them under her id, then Ann fetches them by opening the board. Each
 * client's state is touched only inside its own entered context, and each request is followed by a
 * wait for the reply before anything is asserted.
 */
using Delve.Game;

namespace Delve.Server.Tests;

public class RewardItemOnlineTests
{
    [Fact]
    public async Task ItemsTheServerHoldsAreGrantedOnceWhenTheBoardOpensAndOnlyToTheirOwner()
    {
        await using var server = await ServerScope.StartAsync();
        using var ann = WorldMessageTests.NewHero(server, "device-ann-0003");
        using var bob = WorldMessageTests.NewHero(server, "device-bob-0003");
        uint annId;
        using (ann.Context.Enter())
        {
            annId = ann.Hero._idPlayer;
        }

        Assert.True(server.Server.AddRewardItem(annId, 1, 25));
        Assert.True(server.Server.AddRewardItem(annId, 2, 300));
        // No player has this id, so the server holds nothing and reports false.
        Assert.False(server.Server.AddRewardItem(999_999, 1, 25));

        // Another device asking for the player's items is refused and takes nothing.
        using (bob.Context.Enter())
        {
            // Bob's device now claims Ann's id; his flag staying at 1 shows that the refusal
            // changed nothing.
            bob.Hero._idPlayer = annId;
            bob.Hero.SetRewardFlag(1);
            Assert.True(bob.Network.RequestRewardItemList());
        }

        bob.RunUntilReplied("the refused reward list");
        using (bob.Context.Enter())
        {
            Assert.Equal(1u, bob.Hero.GetRewardFlag());
        }

        long gems, money;
        using (ann.Context.Enter())
        {
            (gems, money) = (ann.Hero.GetGem(), ann.Hero.GetMoney());
            ann.Hero.SetRewardFlag(1);
            ann.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);
        }

        ann.RunUntilReplied("the reward list");
        using (ann.Context.Enter())
        {
            Assert.Equal(0u, ann.Hero.GetRewardFlag());
            Assert.Equal(gems + 25, ann.Hero.GetGem());
            Assert.Equal(money + 300, ann.Hero.GetMoney());
            // The first reply emptied the list, so asking again must leave the gem and money
            // totals unchanged.
            Assert.True(ann.Network.RequestRewardItemList());
        }

        ann.RunUntilReplied("the second reward list");
        using (ann.Context.Enter())
        {
            Assert.Equal(gems + 25, ann.Hero.GetGem());
            Assert.Equal(money + 300, ann.Hero.GetMoney());
        }

        Assert.DoesNotContain(ann.Log, l => l.Contains("Network:", StringComparison.Ordinal) || l.Contains("Request", StringComparison.Ordinal));
    }

    /// <summary>
    /// A count or player of 0, a negative item and a missing part are all refused, and so is
    /// 99999999999, although it would fit in a long.
    /// </summary>
    [Theory]
    [InlineData("7:1:25", true)]
    [InlineData("7:1", false)]
    [InlineData("7:1:0", false)]
    [InlineData("0:1:5", false)]
    [InlineData("7:-1:5", false)]
    [InlineData("7:1:99999999999", false)]
    [InlineData("x:1:5", false)]
    public void TheCommandLinesRewardItemIsPlayerItemAndCount(string text, bool valid)
    {
        Assert.Equal(valid, RewardItemArgument.TryParse(text, out var reward));
        if (valid)
        {
            Assert.Equal((7L, 1L, 25L), reward);
        }
    }
}
