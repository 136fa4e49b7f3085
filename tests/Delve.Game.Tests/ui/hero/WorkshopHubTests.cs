/*
 * Checks the workshop hub: level gates on its five buttons, the pop-in when it opens, the way to
 * the strengthen screen and back, and the tidying of the storage. Tests set hero level, config or
 * items first and then call Open, because opening applies the gates, starts the pop-in and sorts
 * the slots. A test that taps a button first runs the game until the pop-in has ended.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class WorkshopHubTests
{
    private static uiBlacksmith Open(InventoryScope scope)
    {
        scope.Ui.ShowDialog(eUIGameWndType.eDialogBlacksmithType);
        return (uiBlacksmith)scope.Ui.GetWnd(eUIGameWndType.eDialogBlacksmithType)!;
    }

    private static UiLabel Caption(UiButton button) => button.Node.Find("txt")!.GetComponent<UiLabel>()!;

    [Fact]
    public void ALevelOneHeroSeesTheReRollButtonLockedAtLevelTwoAndTheOtherFourOpen()
    {
        using var scope = new InventoryScope();
        scope.Hero._uLevel = 1;
        var hub = Open(scope);

        Assert.Equal(5, hub._arrBtn.Length);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(uiBlacksmith.ButtonText[i], hub._arrBtn[i]!.Node.Find("txt")!.GetComponent<languageSwitch>()!._eGTIDS);
        }

        // Buttons 0 to 3 have no gate above level 1, so they show their translated name in white.
        // Button 4 is checked separately because its lock replaces the name with the level it
        // needs.
        for (int i = 0; i < 4; i++)
        {
            var open = hub._arrBtn[i]!;
            Assert.True(open.interactable);
            Assert.False(open.Node.Find("lock")!.ActiveSelf);
            Assert.Equal(Vector4.One, Caption(open).color);
            Assert.Equal(DataManager.Instance!.GetGameText((uint)uiBlacksmith.ButtonText[i], DataManager.Instance.GetLanguageCode(), string.Empty), Caption(open).text);
        }

        var recast = hub._arrBtn[4]!;
        Assert.False(recast.interactable);
        Assert.True(recast.Node.Find("lock")!.ActiveSelf);
        Assert.Equal("LV.2", Caption(recast).text);
        Assert.Equal(uiBlacksmith.LockedTextColor, Caption(recast).color);
    }

    [Fact]
    public void AGateOfMinusOneOpensItsButtonAtAnyLevelAndALevelUpOpensTheRest()
    {
        using var scope = new InventoryScope();
        scope.Hero._uLevel = 1;
        // The gates are changed before Open so that the first draw already uses them. At level 1,
        // a gate of -1 leaves button 4 open and a gate of 3 locks button 3.
        var config = DataManager.Instance!.GetGameConfig();
        config._BlacksmithRecastLimitLev = -1;
        config._BlacksmithForgingLimitLev = 3;
        var hub = Open(scope);
        Assert.True(hub._arrBtn[4]!.interactable);
        Assert.False(hub._arrBtn[3]!.interactable);

        scope.Hero._uLevel = 3;
        // The hub is already open, so it is told to check the gates again after the level changes.
        // Level 3 against a gate of 3 is enough.
        hub.UpdateUIInfo();

        Assert.True(hub._arrBtn[3]!.interactable);
        Assert.False(hub._arrBtn[3]!.Node.Find("lock")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.1f, new[] { 0.5f, -1f, -1f, -1f, -1f })]
    [InlineData(0.5f, new[] { 1f, 1f, 0.5f, -1f, -1f })]
    [InlineData(1f, new[] { 1f, 1f, 1f, 1f, 1f })]
    public void ThePopInShowsEachButtonAFifthLaterAndGrowsItOverTheNextFifth(float alpha, float[] scales)
    {
        // Button i appears once alpha passes i/5, and its scale is (alpha - i/5) x 5, held at 1.
        // At alpha 0.5, button 2 has scale (0.5 - 0.4) x 5 = 0.5 and button 3 is still hidden. A
        // -1 in a row stands for a hidden button, whose scale is not checked.
        using var scope = new InventoryScope();
        var hub = Open(scope);

        hub.SetAlpha(alpha);

        for (int i = 0; i < scales.Length; i++)
        {
            var node = hub._arrBtn[i]!.Node;
            Assert.Equal(scales[i] > 0f, node.ActiveSelf);
            if (scales[i] > 0f)
            {
                Assert.Equal(scales[i], node.LocalScale.X, 3);
            }
        }

        // The mask stays fully transparent at each of the tested alphas.
        Assert.Equal(0f, hub._imgMask!.color.W);
    }

    [Fact]
    public void OpeningPopsTheButtonsInAndHalfASecondLaterAllStandAtFullSize()
    {
        using var scope = new InventoryScope();
        var hub = Open(scope);
        Assert.False(hub._arrBtn[4]!.Node.ActiveSelf);

        // The exact comparison with 1 works only if the pop-in finishes on full scale and not
        // merely close to it.
        scope.Game.RunUntil(() => hub._arrBtn.All(b => b!.Node.ActiveSelf && b.Node.LocalScale.X == 1f), 30, "the pop-in to end");
    }

    [Fact]
    public void TappingStrengthenOpensItAndClosingItReturnsToTheWorkshop()
    {
        using var scope = new InventoryScope();
        var hub = Open(scope);
        // The strengthen button is hidden when the pop-in starts, so the tap has to wait until it
        // stands at full size.
        scope.Game.RunUntil(() => hub._arrBtn.All(b => b!.Node.ActiveSelf && b.Node.LocalScale.X == 1f), 30, "the pop-in to end");

        scope.Probe.Tap(hub._arrBtn[2]!.Node);
        Assert.True(scope.Shown(eUIGameWndType.eDialogEquipmentAddonType));

        scope.Ui.GetEquipmentAddon()!.OnClickLeave();
        Assert.False(scope.Shown(eUIGameWndType.eDialogEquipmentAddonType));
        Assert.True(scope.Shown(eUIGameWndType.eDialogBlacksmithType));
    }

    [Fact]
    public void OpeningTheWorkshopTidiesTheStorage()
    {
        using var scope = new InventoryScope();
        // The two stacks are placed apart and out of order before opening. Tidying merges 2 + 3
        // into one stack of 5 and moves it to slot 70, the first storage slot.
        scope.Put(75, 401001, 2);
        scope.Put(71, 401001, 3);

        Open(scope);

        Assert.Equal(5u, scope.Package.GetItemBySlot(70)!.GetOverlayCnt());
        Assert.True(scope.Package.GetItemBySlot(75)!.IsEmpty());
    }
}
