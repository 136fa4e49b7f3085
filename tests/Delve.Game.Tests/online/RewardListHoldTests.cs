/*
 * Follows a reward reply from the network handler into the hero's package, held list and save,
 * then opens the board to see the held units handed out. The free slot count decides the split:
 * what fits goes into the package and the rest of the three armours is held.
 */
namespace Delve.Game.Tests;

/// <summary>Items the server hands out that find no room are held on the hero, saved, and granted when room comes.</summary>
public sealed class RewardListHoldTests
{
    /// <summary>
    /// The first entry is paid as 4 gems and takes no slot; only the three armours compete for
    /// room.
    /// </summary>
    private const string ThreeArmours = "{\"result\":\"success\",\"data\":[{\"idmix\":1,\"amount\":4},{\"idmix\":" + "101001" + ",\"amount\":3}]}";

    private static uint Armours(ItemPackage package) =>
        Enumerable.Range(0, ItemPackage.AllSlots).Select(i => package.GetItemBySlot((uint)i)!).Where(it => it.GetID() == InventoryScope.Armour).Aggregate(0u, (sum, it) => sum + it.GetCount());

    /// <summary>Each case: the active slots free when the reply comes.</summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(3u)]
    public void WhatDoesNotFitIsHeldSavedAndGrantedWhenTheBoardOpensWithRoom(uint free)
    {
        using var scope = new InventoryScope();
        scope.Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        scope.LeaveFree(free);
        uint before = Armours(scope.Package);
        int gems = scope.Hero.GetGem();
        scope.Hero.SetRewardFlag(1);

        scope.Game.App.GetNetwork().OnRequestRewardItemListFinish(Replies.Ok(ThreeArmours));

        Assert.Equal(0u, scope.Hero.GetRewardFlag());
        Assert.Equal(gems + 4, scope.Hero.GetGem());
        Assert.Equal(before + free, Armours(scope.Package));
        // With 1 slot free, one armour is placed and 3 - 1 = 2 are held, in memory and in the save
        // alike.
        Assert.Equal((int)(3 - free), scope.Hero.GetHeldItemAmount());
        var saved = scope.SavedHero();
        Assert.Equal((int)(3 - free), saved.GetHeldItemAmount());
        Assert.All(Enumerable.Range(0, saved.GetHeldItemAmount()), i => Assert.Equal(InventoryScope.Armour, saved.GetHeldItem(i)!.GetID()));
        Assert.True(free == 3 || scope.Ui.GetNoticeWnd()!.hasNew());

        // Room comes: the board hands the held units out.
        for (uint s = CommonDefine._packageSize; s < CommonDefine._packageSize + 3; s++)
        {
            // Keeps only armours within the first free slots of the active range; clearing the
            // others makes room for the held units.
            if (scope.Package.GetItemBySlot(s)!.GetID() != InventoryScope.Armour || s >= CommonDefine._packageSize + free)
            {
                scope.Package.RemoveItemBySlot(s);
            }
        }

        // Counted again because the loop may have removed armours that were there before the
        // reply.
        uint now = Armours(scope.Package);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);

        Assert.Equal(0, scope.Hero.GetHeldItemAmount());
        Assert.Equal(now + 3 - free, Armours(scope.Package));
        Assert.Equal(0, scope.SavedHero().GetHeldItemAmount());
    }
}
