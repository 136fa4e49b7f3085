/*
 * Checks the energy refill panel of the tips dialog: the texts it shows, the price of repeated
 * purchases and what a refused purchase leaves alone. Each test sets the hero's energy, and gems
 * where it buys, opens the panel through OpenPanel, then reads labels by path or taps the buy
 * button. Expected prices and amounts are taken from the game config, so they follow its numbers.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiTipEnergyFillTests
{
    private static string Label(PromptScope scope, string path) =>
        scope.Tip.Node.Find(uiTip.EnergyFillPanel + "/" + path)!.GetComponent<UiLabel>()!.text;

    private static void OpenPanel(PromptScope scope)
    {
        // The dialog comes first, then the panel inside it. A purchase closes the dialog, so a
        // test that buys repeatedly has to come through here each time.
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        scope.Tip.ShowEnergyFillWnd();
    }

    [Fact]
    public void ThePanelShowsTheEnergyTheNextPointAndTheWaysToRefill()
    {
        using var scope = new PromptScope();
        var config = DataManager.Instance!.GetGameConfig();
        scope.Hero.SetEnergy(0);
        // Counting from the server's present time puts the next point in the future, so there is a
        // countdown to show.
        scope.Hero._uLastEngeryAddTime = scope.Game.App.GetServerTime();
        OpenPanel(scope);

        Assert.Equal("Energy: <color=#ff0000>0/" + config._uEnergyMax + "</color>", Label(scope, "energyleave"));
        Assert.StartsWith("Next energy in: ", Label(scope, "energytime"), StringComparison.Ordinal);
        Assert.Equal((config._uFillEnergyCostGem / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), Label(scope, "Button(BUY)/cost"));
        Assert.Equal(config._uFillEnergyAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(scope, "Button(BUY)/txt"));
        Assert.True(scope.Probe.IsVisible(scope.Tip.Node.Find("EnergyFill/Button(AD)")!));
        Assert.False(scope.Tip.Node.Find("EnergyFill/Button(INVITE)")!.ActiveSelf);
        Assert.True(scope.Tip.IsMaskInteractable);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void TheFirstThreePurchasesCostHalfAndTheFourthTheFullPrice()
    {
        using var scope = new PromptScope();
        var config = DataManager.Instance!.GetGameConfig();
        var hero = scope.Hero;
        hero.SetGem(1000);
        hero.SetEnergy(0);
        int[] prices = new int[4];
        for (int i = 0; i < 4; i++)
        {
            OpenPanel(scope);
            int gems = hero.GetGem();
            scope.Probe.Tap(scope.Tip.Node.Find("EnergyFill/Button(BUY)")!);
            // The price is measured as the drop in gems across the tap. Four purchases cost two
            // and a half full prices, which the 1000 gems must cover.
            prices[i] = gems - hero.GetGem();
            Assert.False(scope.Tip.IsShow);
        }

        int half = config._uFillEnergyCostGem / 2;
        Assert.Equal(new[] { half, half, half, config._uFillEnergyCostGem }, prices);
        Assert.Equal(4 * config._uFillEnergyAmount, hero.GetEnergy());
        Assert.Equal(4u, hero._uBuyGemEnergyTimes);
    }

    [Fact]
    public void ShortGemsBuyNothingAndLeaveThePanelOpen()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        // One gem has to lie below even the halved price for this purchase to be refused.
        hero.SetGem(1);
        hero.SetEnergy(0);
        OpenPanel(scope);

        scope.Probe.Tap(scope.Tip.Node.Find("EnergyFill/Button(BUY)")!);

        Assert.Equal(1, hero.GetGem());
        Assert.Equal(0, hero.GetEnergy());
        Assert.Equal(0u, hero._uBuyGemEnergyTimes);
        Assert.True(scope.Tip.Node.Find("EnergyFill")!.ActiveSelf);
    }
}
