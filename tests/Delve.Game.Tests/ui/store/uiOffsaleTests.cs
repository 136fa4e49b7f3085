/*
 * Exercises the offer window and its four panels: the VIP pass, a gift box, the referral code and
 * the scan picture for sharing. A test opens the window through Open, which fixes the server time,
 * and then calls ShowVIP, ShowGiftBox or ShowReferralCode to choose the panel; the scan panel
 * appears through the share button. Hero, bag, settings and referral thresholds are prepared
 * before the panel is shown, since it is filled from them. Results are read from the panel's
 * labels, the hero, the saved hero, the purchase manager and the hints in the log.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiOffsaleTests
{
    /// <summary>
    /// A fixed server time, so that the expiry of a pass can be given as an exact number of seconds
    /// from it.
    /// </summary>
    private const uint Now = 2_000_000_000;
    private const uint NewPlayerBox = 2;
    private const string HintPrefix = "Hint: ";

    /// <summary>
    /// The time is set before the window appears, because the days left on a pass are reckoned from
    /// it.
    /// </summary>
    private static uiOffsale Open(InventoryScope scope)
    {
        scope.Game.App.SetServerTime(Now);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogOffsaleType);
        return scope.Ui.GetOffsaleWnd()!;
    }

    /// <summary>
    /// The path starts at the parent, and a wrong path or a node without a label ends the test with
    /// an exception instead of an empty text.
    /// </summary>
    private static string Text(SceneNode parent, string path) => parent.Find(path)!.GetComponent<UiLabel>()!.text;

    /// <summary>
    /// Looks only at the node's own switch: a node can count as shown while its panel is hidden.
    /// </summary>
    private static bool Shown(SceneNode parent, string path) => parent.Find(path)!.ActiveSelf;

    /// <summary>
    /// The store id of the purchase that was started, or an empty string when no buy reached the
    /// manager.
    /// </summary>
    private static string Bought(InventoryScope scope) => scope.Game.App.Node.GetComponent<MyIAPManager>()!.BuyingProductId;

    /// <summary>
    /// Hints are picked out of the log by their prefix, which is cut off. The list keeps filling
    /// after the return, but only with hints logged from now on, so call this before the action
    /// under test.
    /// </summary>
    private static List<string> Hints(InventoryScope scope)
    {
        var hints = new List<string>();
        scope.Game.Runtime.Log.Subscribe(e =>
        {
            if (e.Text.StartsWith(HintPrefix, StringComparison.Ordinal))
            {
                hints.Add(e.Text[HintPrefix.Length..]);
            }
        });
        return hints;
    }

    /// <summary>
    /// Gathers the four switches into one value, so a comparison also proves that the other panels
    /// are hidden.
    /// </summary>
    private static (bool Vip, bool Gift, bool Referral, bool Scan) Panels(uiOffsale wnd) =>
        (wnd._tfVIP!.ActiveSelf, wnd._tfGiftBox!.ActiveSelf, wnd._tfReferralCode!.ActiveSelf, wnd._tfScanInfo!.ActiveSelf);

    [Fact]
    public void TheVipPanelShowsWhatThePassGivesAndItsBuyButtonBuysThePass()
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope);
        wnd.ShowVIP();
        var vip = wnd._tfVIP!;

        Assert.Equal((true, false, false, false), Panels(wnd));
        Assert.Equal("Benefits for 30 days", Text(vip, "desc"));
        Assert.Equal("x300", Text(vip, "novip/immediately"));
        Assert.Equal("x50", Text(vip, "novip/continue"));
        Assert.True(Shown(vip, "novip"));
        Assert.False(Shown(vip, "vipget"));
        Assert.Equal("giftbox/vip", vip.Find("img001")!.GetComponent<UiImage>()!.sprite);
        Assert.Equal("$5", Text(vip, "Button (Buy)/txt"));

        scope.Probe.Tap(vip.FindChild("Button (Buy)")!);

        // The manager holds the store's id, not the game's product name, so the expected name goes
        // through ToStoreId.
        Assert.Equal(MyIAPManager.ToStoreId(uiOffsale.VipProduct), Bought(scope));
        Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
    }

    /// <summary>Each case: seconds of the pass left, the days shown.</summary>
    [Theory]
    [InlineData(30 * 3600u, "2 days left")]
    [InlineData(10u, "1 days left")]
    public void AVipSeesTheDaysLeftAndClaimsTodaysGemsOnceSaved(uint left, string days)
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope);
        var hero = scope.Hero;
        // The hero is changed before ShowVIP, which chooses between the novip and vipget groups by
        // the expiry date.
        hero._uVIPExpiryDate = Now + left;
        hero._uVIPDayGem = 50;
        hero._nGem = 7;
        wnd.ShowVIP();
        var vip = wnd._tfVIP!;
        Assert.False(Shown(vip, "novip"));
        Assert.True(Shown(vip, "vipget"));
        // A day that has begun counts in full: 30 hours are 1.25 days and show as 2, and 10
        // seconds show as 1.
        Assert.Equal(days, Text(vip, "vipget/days"));
        Assert.Equal("x50", Text(vip, "vipget/continue"));
        Assert.True(Shown(vip, "vipget/Button (Get)"));
        Assert.False(Shown(vip, "vipget/recieved"));

        scope.Probe.Tap(vip.Find("vipget/Button (Get)")!);
        // 7 gems in hand plus 50 for the day make 57. Setting _uVIPDayGem to 0 is what marks the
        // day as claimed.
        Assert.Equal(57, hero.GetGem());
        Assert.Equal(0u, hero._uVIPDayGem);
        Assert.False(Shown(vip, "vipget/Button (Get)"));
        Assert.True(Shown(vip, "vipget/recieved"));
        Assert.Equal(57, scope.SavedHero().GetGem());

        // Calls the handler directly, as the button is hidden by now. With no day gems left, a
        // second claim must add nothing.
        wnd.OnClickRecieveDayGem();
        Assert.Equal(57, hero.GetGem());
    }

    [Fact]
    public void AGiftBoxShowsItsTextsGemsRewardsAndPriceAndAnUnknownBoxLeavesEveryPanelHidden()
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope);
        var box = DataManager.Instance!.GetGiftBox(NewPlayerBox)!;
        wnd.ShowGiftBox(NewPlayerBox);
        var gift = wnd._tfGiftBox!;

        Assert.Equal((false, true, false, false), Panels(wnd));
        Assert.Equal(box.GetName(), Text(gift, "Title"));
        Assert.Equal(box.GetDesc(), Text(gift, "desc"));
        Assert.Equal("100", Text(gift, "Gem/Text"));
        Assert.Equal("$1", Text(gift, "Button (Buy)/txt"));
        for (int k = 0; k < GiftBoxData.GIFTBOXITEM_MAX; k++)
        {
            Assert.True(Shown(gift, $"slot ({k})"));
        }

        // An unknown id hides the box shown before instead of leaving it on screen, while
        // _idRecommendGiftBox keeps the last valid id.
        wnd.ShowGiftBox(9999);
        Assert.Equal((false, false, false, false), Panels(wnd));
        Assert.Equal(NewPlayerBox, wnd._idRecommendGiftBox);
    }

    /// <summary>Each case: free bag slots, whether the buy goes to the store.</summary>
    [Theory]
    [InlineData(3u, false)]
    [InlineData(4u, true)]
    public void AGiftBoxIsBoughtOnlyWithRoomForItsFourRewards(uint free, bool bought)
    {
        using var scope = new InventoryScope();
        // Three and four free slots lie on either side of the limit: the box needs one slot for
        // each of its four rewards.
        scope.LeaveFree(free);

        var hints = Hints(scope);
        var wnd = Open(scope);
        wnd.ShowGiftBox(NewPlayerBox);
        scope.Probe.Tap(wnd._tfGiftBox!.FindChild("Button (Buy)")!);

        // The shipped settings have no store: a buy reaches the purchase manager, which says so.
        Assert.Equal(bought ? MyIAPManager.ToStoreId("iap_newplayer") : string.Empty, Bought(scope));
        // Exactly one hint is expected. With too little room the buy stops before the purchase
        // manager, so the store's own message must not appear as well.
        Assert.Equal(bought ? new[] { "The store is not available." } : new[] { "Not enough free slots in your storage!" }, hints.ToArray());
    }

    [Fact]
    public void ATappedRewardSlotShowsItsItemWithoutActions()
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope);
        wnd.ShowGiftBox(NewPlayerBox);

        scope.Probe.Tap(wnd._tfGiftBox!.FindChild("slot (2)")!);

        var dialog = scope.Ui.GetItemDescInfoDlg()!;
        Assert.True(dialog.IsShow);
        // The item dialog is told which window it was opened from, here the offer window.
        Assert.Equal(eUIGameWndType.eDialogOffsaleType, dialog.actionWndType);
    }

    /// <summary>
    /// Writes into the live game configuration, and only as many steps as are given. Step s pays s
    /// + 1 potions, so the three steps pay 1, 2 and 3, and the total tells which of them were paid.
    /// </summary>
    private static void Thresholds(params uint[] steps)
    {
        var config = DataManager.Instance!.GetGameConfig();
        for (int s = 0; s < steps.Length; s++)
        {
            config._arrReferralCodeRewardStep[s] = steps[s];
            config._arrReferralCodeRewardMixID[s] = InventoryScope.Potion;
            config._arrReferralCodeRewardMixCnt[s] = (uint)s + 1;
        }
    }

    /// <summary>The referral panel at thresholds 1, 5 and 10 for a hero without gems and with that many referrals.</summary>
    private static uiOffsale Referrals(InventoryScope scope, uint refNum)
    {
        // Thresholds and hero are set before the panel is filled. Starting from no gems, the
        // hero's gems after a claim equal the payment.
        Thresholds(1, 5, 10);
        scope.Hero._uRefNum = refNum;
        scope.Hero._nGem = 0;
        var wnd = Open(scope);
        wnd.ShowReferralCode();
        return wnd;
    }

    [Fact]
    public void TheReferralCodeIsThePlayerIdInEightHexDigitsOnBothPanels()
    {
        using var scope = new InventoryScope();
        // 255 is FF in hexadecimal and is padded with zeros to eight digits.
        scope.Hero._idPlayer = 255;
        var wnd = Open(scope);
        wnd.ShowReferralCode();

        Assert.Equal((false, false, true, false), Panels(wnd));
        Assert.Equal("000000FF", Text(wnd._tfReferralCode!, "code"));
        // The scan panel already carries the code while it is still hidden, before any share.
        Assert.Equal("000000FF", Text(wnd._tfScanInfo!, "code"));
    }

    [Fact]
    public void AClaimPaysGemsPerReferralAndTheStepsReachedAndTheBarShowsTheWayToTheLast()
    {
        using var scope = new InventoryScope();
        var hero = scope.Hero;
        var wnd = Referrals(scope, 6);
        var panel = wnd._tfReferralCode!;
        // Six referrals reach the thresholds 1 and 5 but not 10, so two steps are open.
        Assert.Equal(2, wnd.GetRewardStep());
        Assert.Equal("Friends joined:6", Text(panel, "Success/Text"));
        Assert.True(Shown(panel, "Button (Get)"));
        Assert.False(Shown(panel, "Button (Shared)"));
        // The effect marks the highest step reached, slot 1, and not the one below it, although
        // that is unclaimed too.
        Assert.True(Shown(panel, "Slot (1)/effect"));
        Assert.False(Shown(panel, "Slot (0)/effect"));

        scope.Probe.Tap(panel.FindChild("Button (Get)")!);

        uint per = DataManager.Instance!.GetGameConfig()._uPerReferrallSuceessGem;
        Assert.Equal((int)(6 * per), hero.GetGem());
        // The first two steps pay 1 and 2 potions.
        Assert.Equal(3u, scope.Package.GetItemOverlayAmount(InventoryScope.Potion, false));
        // The two counters are easily confused: _uReferralSuccessRewardStep holds the number of
        // referrals already paid in gems, _uReferralCodeRewardStep the number of threshold steps
        // already paid in items.
        Assert.Equal((6u, 2u), (hero._uReferralSuccessRewardStep, hero._uReferralCodeRewardStep));
        // The bar measures against the last threshold: 6 of 10 is 0.6.
        Assert.Equal(0.6f, panel.FindChild("Bar")!.GetComponent<UiImage>()!.fillAmount, 3);
        Assert.True(Shown(panel, "Txt2"));
        Assert.False(Shown(panel, "Button (Get)"));
        Assert.True(Shown(panel, "Button (Shared)"));
        // After the claim the select mark stands on a paid step and is missing on the step not yet
        // reached.
        Assert.True(panel.Find("Slot (0)/item/select")!.ActiveSelf);
        Assert.False(panel.Find("Slot (2)/item/select")!.ActiveSelf);
        Assert.Equal((6u, 2u), (scope.SavedHero()._uReferralSuccessRewardStep, scope.SavedHero()._uReferralCodeRewardStep));
    }

    [Fact]
    public void ReferralsBeyondTheLastThresholdArePaidOnlyUpToItAndThenOnlyTheShareShows()
    {
        using var scope = new InventoryScope();
        var hero = scope.Hero;
        var wnd = Referrals(scope, 12);

        wnd.OnGetReferralCodeReward();

        var panel = wnd._tfReferralCode!;
        uint per = DataManager.Instance!.GetGameConfig()._uPerReferrallSuceessGem;
        // Twelve referrals are cut to the last threshold, so gems are paid for ten.
        Assert.Equal((int)(10 * per), hero.GetGem());
        Assert.Equal(3u, hero._uReferralCodeRewardStep);
        Assert.False(Shown(panel, "Txt2"));
        Assert.Equal(1f, panel.FindChild("Bar")!.GetComponent<UiImage>()!.fillAmount);
        Assert.False(Shown(panel, "Button (Get)"));
        Assert.True(Shown(panel, "Button (Shared)"));
    }

    [Fact]
    public void AStepWithoutAThresholdAboveTheOneBeforeCannotBeReachedAndTheLogSaysSo()
    {
        using var scope = new InventoryScope();
        // The second threshold is not above the first, which ends the usable steps there. The
        // third is lost with it, although 20 referrals would pass its 10.
        Thresholds(1, 0, 10);
        scope.Hero._uRefNum = 20;
        var wnd = Open(scope);
        wnd.ShowReferralCode();
        var panel = wnd._tfReferralCode!;

        Assert.Equal(1, wnd.GetRewardStep());
        Assert.False(Shown(panel, "Slot (1)"));
        Assert.False(Shown(panel, "Slot (2)"));
        Assert.Contains(scope.Game.Errors, e => e.Contains("referral step 1", StringComparison.Ordinal));

        wnd.OnGetReferralCodeReward();
        // The last usable threshold also caps the gems: one referral is paid out of 20.
        Assert.Equal((1u, 1u), (scope.Hero._uReferralSuccessRewardStep, scope.Hero._uReferralCodeRewardStep));
    }

    [Fact]
    public void AStepWhoseItemsFindNoRoomStaysToBeClaimedWhileTheGemsArePaid()
    {
        using var scope = new InventoryScope();
        Thresholds(1, 5, 10);
        // With no free slot the potion of the first step cannot be placed, while gems need no
        // room.
        scope.LeaveFree(0);

        scope.Hero._uRefNum = 1;
        scope.Hero._nGem = 0;
        var hints = Hints(scope);
        var wnd = Open(scope);
        wnd.ShowReferralCode();
        wnd.OnGetReferralCodeReward();

        // Gems and items are booked apart: the referral counts as paid, the step does not. The Get
        // button therefore stays, and the potion can be claimed once there is room.
        Assert.Equal((1u, 0u), (scope.Hero._uReferralSuccessRewardStep, scope.Hero._uReferralCodeRewardStep));
        Assert.Equal((int)DataManager.Instance!.GetGameConfig()._uPerReferrallSuceessGem, scope.Hero.GetGem());
        Assert.Contains("Not enough free slots in your storage!", hints);
        Assert.True(Shown(wnd._tfReferralCode!, "Button (Get)"));
    }

    /// <summary>Each case: the download channel, the code picture shown.</summary>
    [Theory]
    [InlineData("GOOGLEPLAY", "google")]
    [InlineData("googleplay", "google")]
    [InlineData("ombly", "ombly")]
    [InlineData("", "ombly")]
    public void TheShareShowsTheChannelsCodePictureSharesAScreenshotAndClosesAMomentLater(string channel, string picture)
    {
        using var scope = new InventoryScope();
        GameSettings.Instance.App.DownloadChannel = channel;
        // A store address is needed for any code picture to appear; without one all three stay
        // hidden.
        GameSettings.Instance.Store.AndroidMarketUrl = "https://example.org/store/delve";
        var wnd = Open(scope);
        wnd.ShowReferralCode();

        scope.Probe.Tap(wnd._tfReferralCode!.FindChild("Button (Shared)")!);

        var scan = wnd._tfScanInfo!;
        Assert.Equal((false, false, false, true), Panels(wnd));
        // Filtering the three names shows that exactly one picture is on: google for that channel
        // in any case, ombly for the other channels tried, the empty one included.
        Assert.Equal(new[] { picture }, new[] { "google", "ios", "ombly" }.Where(p => Shown(scan, p)).ToArray());
        // The window must still be open right after the tap, as the screenshot is taken of it; it
        // closes within the next six frames.
        Assert.True(wnd.IsShow);
        for (int f = 0; f < 6; f++)
        {
            scope.Frame();
        }

        Assert.False(wnd.IsShow);
        Assert.Contains(scope.Game.Runtime.App.Shares, share => share.Item1 == "file");
    }

    [Fact]
    public void WithoutAStorePageTheShareShowsNoStoreBadge()
    {
        using var scope = new InventoryScope();
        GameSettings.Instance.App.DownloadChannel = "googleplay";
        // The test rests on this address being empty in a fresh scope, so it is checked first: a
        // changed default fails here and not in the badge check.
        Assert.Empty(GameSettings.Instance.Store.AndroidMarketUrl);
        var wnd = Open(scope);
        wnd.ShowReferralCode();

        scope.Probe.Tap(wnd._tfReferralCode!.FindChild("Button (Shared)")!);

        Assert.DoesNotContain(new[] { "google", "ios", "ombly" }, p => Shown(wnd._tfScanInfo!, p));
    }

    [Fact]
    public void TheWindowPopsInPastFullSizeSettlesAtOneAndItsCloseButtonClosesIt()
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope);
        // The window starts at a tenth of its size and is back at exactly 1 after twelve frames;
        // the close button is tapped only then.
        Assert.Equal(0.1f, wnd.Node.LocalScale.X, 3);
        for (int f = 0; f < 12; f++)
        {
            scope.Frame();
        }

        Assert.Equal(1f, wnd.Node.LocalScale.X, 3);
        scope.Probe.Tap(wnd.Node.FindChild("Button (Leave)")!);
        Assert.False(wnd.IsShow);
    }
}
