/*
 * Tests for the energy refill panel of the tip window, which offers a purchase with gems, an
 * advert and a friend invitation. Each test prepares the hero or the configuration, opens the
 * panel through OpenPanel, taps a button by its node path and then reads the hero's numbers and
 * whether the window is still shown. The preparation has to come before OpenPanel, since labels
 * and buttons are checked as they stand once it has opened. A completed purchase, an advert
 * request and an invitation close the window, while a refused purchase leaves it open.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class EnergyFillTests
{
    /// <summary>
    /// Paths are relative to the panel's node. A missing node or label fails the test with a null
    /// reference instead of returning null.
    /// </summary>
    private static string Label(PromptScope scope, string path) =>
        scope.Tip.Node.Find(uiTip.EnergyFillPanel + "/" + path)!.GetComponent<UiLabel>()!.text;

    /// <summary>
    /// The tip dialog is shown first, because the panel is a child of that dialog's node.
    /// </summary>
    private static void OpenPanel(PromptScope scope)
    {
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        scope.Tip.ShowEnergyFillWnd();
    }

    [Fact]
    public void ThePanelShowsTheEnergyTheNextPointAndTheWaysToRefill()
    {
        using var scope = new PromptScope();
        var config = DataManager.Instance!.GetGameConfig();
        scope.Hero.SetEnergy(0);
        // With the last energy point added at the current server time, the wait for the next one
        // has just begun, so the countdown label has something to show.
        scope.Hero._uLastEngeryAddTime = scope.Game.App.GetServerTime();
        OpenPanel(scope);

        Assert.Equal("Energy: " + TextColors.Tag(TextColors.Bad) + "0/" + config._uEnergyMax + "</color>", Label(scope, "energyleave"));
        Assert.StartsWith("Next energy in: ", Label(scope, "energytime"), StringComparison.Ordinal);
        // A new hero has bought nothing yet, so the label carries the half price, using the same
        // integer division as the purchase.
        Assert.Equal((config._uFillEnergyCostGem / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), Label(scope, "Button(BUY)/cost/txt"));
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
        // The panel is opened again for each purchase because a successful one closes it. The
        // price is measured as the gems lost, not read from the label, so it is what was really
        // charged.
        for (int i = 0; i < 4; i++)
        {
            OpenPanel(scope);
            int gems = hero.GetGem();
            scope.Probe.Tap(scope.Tip.Node.Find("EnergyFill/Button(BUY)")!);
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
        // One gem is meant to be less than the half price, so the tap must change neither gems,
        // energy nor the purchase count.
        hero.SetGem(1);
        hero.SetEnergy(0);
        OpenPanel(scope);

        scope.Probe.Tap(scope.Tip.Node.Find("EnergyFill/Button(BUY)")!);

        Assert.Equal(1, hero.GetGem());
        Assert.Equal(0, hero.GetEnergy());
        Assert.Equal(0u, hero._uBuyGemEnergyTimes);
        Assert.True(scope.Tip.Node.Find("EnergyFill")!.ActiveSelf);
    }

    [Fact]
    public void APriceOfZeroIsRefusedAsIfTheGemsWereShort()
    {
        using var scope = new PromptScope();
        // Integer division makes half of 1 equal 0, so the first purchase would be free. It is
        // refused even though the hero holds 100 gems, and the purchase count stays at 0.
        DataManager.Instance!.GetGameConfig()._uFillEnergyCostGem = 1;
        scope.Hero.SetGem(100);
        scope.Hero.SetEnergy(0);
        OpenPanel(scope);
        Assert.Equal("0", Label(scope, "Button(BUY)/cost/txt"));

        scope.Probe.Tap(scope.Tip.Node.Find("EnergyFill/Button(BUY)")!);

        Assert.Equal((100, 0, 0u), (scope.Hero.GetGem(), scope.Hero.GetEnergy(), scope.Hero._uBuyGemEnergyTimes));
        Assert.True(scope.Tip.Node.Find("EnergyFill")!.ActiveSelf);
    }

    /// <summary>
    /// The daily limit is set to 20 in the test: after 19 adverts one is left and the button shows,
    /// after 20 it is gone.
    /// </summary>
    [Theory]
    [InlineData(0u, true)]
    [InlineData(19u, true)]
    [InlineData(20u, false)]
    public void TheAdvertButtonShowsWhileAdvertsAreLeftToday(uint watched, bool shown)
    {
        using var scope = new PromptScope();
        DataManager.Instance!.GetGameConfig()._uADRewardPerDayMax = 20;
        for (uint i = 0; i < watched; i++)
        {
            scope.Hero.IncreaseRewardADTimes();
        }

        OpenPanel(scope);

        Assert.Equal(shown, scope.Tip.Node.Find("EnergyFill/Button(AD)")!.ActiveSelf);
    }

    [Fact]
    public void TheAdvertButtonAsksForAnEnergyRewardAndWithNoAdvertReadyGrantsNothingAndCloses()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        hero.SetEnergy(0);
        // The flag is raised beforehand so that finding it false at the end proves a change and
        // not just a default.
        hero.SetVideoRewardFlag(true);
        OpenPanel(scope);

        scope.Probe.Tap(scope.Tip.Node.Find("EnergyFill/Button(AD)")!);

        Assert.False(scope.Tip.IsShow);
        Assert.False(hero._bVideoGemReward);
        Assert.Equal((0, 0u), (hero.GetEnergy(), hero.GetRewardADTimes()));
    }

    [Fact]
    public void LoggedInToTheSocialNetworkTheInviteButtonShowsAndInvitesWithTheSettingsPicture()
    {
        using var scope = new PromptScope();
        // The component must be in the scene before the panel opens. Without it the invite button
        // is inactive, as the first test checks.
        var sns = scope.Runtime.Scene.CreateNode("LoggedInSns").AddComponent<LoggedInSns>();
        OpenPanel(scope);
        var invite = scope.Tip.Node.Find("EnergyFill/Button(INVITE)")!;
        Assert.True(scope.Probe.IsVisible(invite));

        scope.Probe.Tap(invite);

        // Assert.Single returns the one element it finds, so this checks both that a single
        // invitation went out and that it had no text and the picture address from the settings.
        Assert.Equal((string.Empty, GameSettings.Instance.Social.InvitePictureUrl), Assert.Single(sns.Invites));
        Assert.False(scope.Tip.IsShow);
    }

    /// <summary>
    /// Reports a logged-in user and records invitations in a list, so no request leaves the test.
    /// </summary>
    private sealed class LoggedInSns : SnsManager
    {
        public List<(string Text, string Picture)> Invites { get; } = new();

        public override bool FB_IsLoggedIn() => true;

        public override void InviteFriends(string text, string pictureUrl) => Invites.Add((text, pictureUrl));
    }
}
