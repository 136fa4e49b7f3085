/*
 * Drives the hero's wing page through a real prompt scope: composing the first wings, raising
 * stars and steps, choosing a look and reading the attributes. A test builds a Page, puts the hero
 * and the package into a known state with Wings and Give, then clicks a button or calls the
 * window's handler and checks hero, labels and package. Rolls are made repeatable by reseeding the
 * game's shared random source through NextDraw just before the call that rolls. Where saving
 * matters, the hero is read back from disk with Saved, so the checked action itself must have
 * written the file.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class WingPageTests
{
    // Shipped wing rows: every step composes from 201401 (10 gems a unit) and raises stars with 201402 (15 gems).
    private const uint ComposeItem = 201401, StarItem = 201402;
    private const uint ComposeGem = 10, StarGem = 15;
    /// <summary>
    /// Slot 0 lies in the bag, which is closed in this setup, while slot 70 is the first open
    /// storage slot. Items meant to pay for something therefore go into slot 70.
    /// </summary>
    private const uint FirstBagSlot = 0, FirstStoreSlot = 70;

    /// <summary>
    /// Owns the scope for one test and must be disposed with it. The constructor leaves the player
    /// window open with the wing page active and drawn.
    /// </summary>
    private sealed class Page : IDisposable
    {
        /// <summary>
        /// The default is the map level at which wings open, so a plain Page starts with composing
        /// available. The level has to be set before the redraw below, which chooses between the
        /// need-level text and the compose slot.
        /// </summary>
        public Page(uint bestLevel = WingData._WING_OPEN_MAPLEVEL_)
        {
            Scope = new PromptScope();
            Hero.SetMaxMapLev(bestLevel);
            Scope.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
            Wnd = Scope.Ui.GetPlayerInfoWnd()!;
            // The page node is switched on by hand, because Shown looks at the whole chain of
            // parents and would report false for its children if the page itself were off.
            Wnd.Node.Find(uiPlayerInfo.WingPagePath)!.SetActive(true);
            Wnd.UpdateWingInfo();
        }

        public PromptScope Scope { get; }

        public Player Hero => Scope.Hero;

        public uiPlayerInfo Wnd { get; }

        public SceneNode Find(string path) => Wnd.Node.Find(uiPlayerInfo.WingPagePath + "/" + path)!;

        /// <summary>
        /// True only when the node and its ancestors are active. A check for false therefore also
        /// passes when a parent panel is closed, which is why some tests check a visible sibling as
        /// well.
        /// </summary>
        public bool Shown(string path) => Find(path).ActiveInHierarchy;

        public UiLabel Label(string path) => Find(path).GetComponent<UiLabel>()!;

        public uint Held(uint id) => Hero.GetItemPackage().GetItemOverlayAmount(id, false);

        /// <summary>A stack of the id in a slot of the package.</summary>
        public void Give(uint slot, uint id, uint count)
        {
            // The item is written straight into the slot without asking whether the slot is open,
            // which lets a test fill the closed bag. Nothing here redraws the page, so a test that
            // reads a count label afterwards refreshes the window or opens the panel first.
            var item = new Item();
            item.Create(id);
            item.SetCount(count);
            Hero.GetItemPackage().SetItem((int)slot, item);
        }

        /// <summary>The hero at a wing step and star count, the panel's mode chosen.</summary>
        public void Wings(uint step, uint stars, uint failures = 0)
        {
            // The failure count is written too, so a second call in the same test starts again
            // from zero failures unless told otherwise. The look is set to 1 whatever the step,
            // and the closing redraw makes the labels match the new state.
            Hero.SetWingLevel(step);
            Hero.SetWingStars(stars);
            Hero._uWingUpgradeStepLoseTimes = failures;
            Hero.SetWingView(1);
            Wnd.UpdateWingInfo();
        }

        /// <summary>Makes the shared source's next draw of 0 … 98 give the value.</summary>
        public void NextDraw(int draw)
        {
            // Tries seeds from 0 upwards until a fresh source gives the wanted value on its first
            // draw, then reseeds the shared source with that seed. The upper bound of 99 is
            // exclusive, so the value must lie in 0 to 98; the loop has no other way out. The
            // reseed holds for one draw only, so call this right before the action that rolls.
            for (int seed = 0; ; seed++)
            {
                if (new RandomSource(seed).Range(0, 99) == draw)
                {
                    GameApplication.Instance!.GetRandom().Reseed(seed);
                    return;
                }
            }
        }

        /// <summary>The hero as the save file on disk holds it.</summary>
        public Player Saved() =>
            new UserData(SavedObject.ReadFrom(Scope.Game.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();

        public void Dispose() => Scope.Dispose();
    }

    [Theory]
    [InlineData(199u, 0u, false, "")]
    [InlineData(200u, 2u, true, "2/5")]
    [InlineData(200u, 5u, true, "5/5")]
    public void BeforeWingsThePageShowsTheNeedLevelBelow200AndTheComposeSlotWithHeldOverNeededFrom200(uint best, uint held, bool slot, string overlay)
    {
        // The rows sit on both sides of level 200: 199 still shows the needed level, 200 shows the
        // compose slot. With 2 of 5 held the count is red, and with exactly 5 it is green.
        using var page = new Page(best);
        if (held > 0)
        {
            page.Give(FirstStoreSlot, ComposeItem, held);
        }

        // The constructor drew the page before the items were given, so the count needs a second
        // draw.
        page.Wnd.UpdateWingInfo();

        Assert.True(page.Shown("Lock"));
        Assert.False(page.Shown("Unlock"));
        Assert.Equal(!slot, page.Shown("Lock/NeedLevel"));
        Assert.Equal(slot, page.Shown("Lock/Compose"));
        Assert.Equal("Wings are a fine thing!", page.Label("Desc").text);
        if (slot)
        {
            Assert.Equal(overlay, page.Label("Lock/Compose/Overlay").text);
            Assert.Equal(held < 5 ? uiPlayerInfo.WingRed : uiPlayerInfo.WingGreen, page.Label("Lock/Compose/Overlay").color);
        }
    }

    [Fact]
    public void ComposingWithExactlyTheNeededCountLeavesNoneAndGivesStepOneAtOneStarWithLookOneWornSavedWithoutAHint()
    {
        // Five held against five needed is the edge case: no prompt is needed and nothing is left
        // over.
        using var page = new Page();
        page.Give(FirstStoreSlot, ComposeItem, 5);
        // Taken before the click, so that finding the same text afterwards shows composing put up
        // no hint of its own.
        var hint = page.Scope.Ui.GetNotify()!.TipText;

        page.Find("Lock/Compose/Button(compose)").GetComponent<UiButton>()!.Click();

        Assert.Equal(0u, page.Held(ComposeItem));
        Assert.Equal((1u, 1u, 1u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars(), page.Hero.GetWingView()));
        Assert.Equal(hint, page.Scope.Ui.GetNotify()!.TipText);
        Assert.True(page.Shown("Unlock"));
        Assert.True(page.Shown("Unlock/Button(star)"));
        Assert.Equal("I", page.Label("Unlock/Step").text);
        // The test never asks for a save, so these values can reach the disk only through the
        // compose action.
        Assert.Equal((1u, 1u, 1u), (page.Saved().GetWingLevel(), page.Saved().GetWingStars(), page.Saved().GetWingView()));
    }

    [Fact]
    public void ComposeShortOfItemsAsksTheOneKeyPromptForTheShortfallAndItsConfirmComposesFromWhatIsHeld()
    {
        // Two of the five items are held, so three are short and the prompt asks for 3 x 10 = 30
        // gems. Opening the prompt alone must change neither the items nor the wings.
        using var page = new Page();
        page.Give(FirstStoreSlot, ComposeItem, 2);

        page.Wnd.OnClickWingCompose();

        Assert.True(page.Scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsOnekeyWingCompose, page.Scope.Tip.GetCommonTipType());
        Assert.Equal(ComposeGem * 3, page.Scope.Tip.GetExtData());
        Assert.Equal(2u, page.Held(ComposeItem));
        Assert.Equal(0u, page.Hero.GetWingLevel());

        // What the prompt's confirm runs once the gems are taken.
        page.Wnd.WingCompose();

        // The two held items go even though five are needed, because the gems stand for the other
        // three. The click that raised the prompt is what allows this: the same WingCompose call
        // without it refuses a short hero.
        Assert.Equal(0u, page.Held(ComposeItem));
        Assert.Equal(1u, page.Hero.GetWingLevel());
    }

    [Fact]
    public void ComposeCountsAndTakesOnlyTheOpenSlotsSoItemsInTheClosedBagNeitherPayNorGo()
    {
        // Nine items are in the package, but only the four in storage count. Were the bag counted
        // as well, the label would read 9/5 and no prompt would appear.
        using var page = new Page();
        Assert.False(page.Hero.GetItemPackage().IsOpen(FirstBagSlot));
        page.Give(FirstBagSlot, ComposeItem, 5);
        page.Give(FirstStoreSlot, ComposeItem, 4);
        page.Wnd.UpdateWingInfo();
        Assert.Equal("4/5", page.Label("Lock/Compose/Overlay").text);

        page.Wnd.OnClickWingCompose();
        // Four of five in open slots leaves one unit to buy, so the price is a single 10 gems.
        Assert.Equal(ComposeGem, page.Scope.Tip.GetExtData());

        page.Wnd.WingCompose();
        Assert.Equal(1u, page.Hero.GetWingLevel());
        // The bag stack keeps its five units while the storage stack is used up, so taking follows
        // the same open-slot rule as counting.
        Assert.Equal(5u, page.Hero.GetItemPackage().GetItemBySlot(FirstBagSlot)!.GetCount());
        Assert.True(page.Hero.GetItemPackage().GetItemBySlot(FirstStoreSlot)!.IsEmpty());
    }

    [Fact]
    public void ComposeCalledWithoutAPaidPromptAndShortOfItemsTakesNothing()
    {
        using var page = new Page();
        page.Give(FirstStoreSlot, ComposeItem, 4);

        // No prompt was raised first, so being one item short is enough for the call to leave both
        // the wings and the four items alone.
        page.Wnd.WingCompose();

        Assert.Equal((0u, 4u), (page.Hero.GetWingLevel(), page.Held(ComposeItem)));
    }

    [Fact]
    public void ComposingOverExistingWingsChangesNothing()
    {
        // Enough items for a compose are held, so the existing wings are the only reason for the
        // refusal. Without that guard, step 3 with 2 stars would fall back to step 1 with 1 star
        // and five items would be lost.
        using var page = new Page();
        page.Wings(3, 2);
        page.Give(FirstStoreSlot, ComposeItem, 5);

        page.Wnd.WingCompose();

        Assert.Equal((3u, 2u, 5u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars(), page.Held(ComposeItem)));
    }

    [Fact]
    public void TheSureStarModeTakesNeedTimesItsMultiplierAndAlwaysSucceedsWithTheGreenHint()
    {
        // From step 1 with 1 star, the sure mode costs 3 items and the chance mode 2 at 79%. The
        // sure mode is the one selected when the panel opens, so the test confirms without picking
        // an option.
        using var page = new Page();
        page.Wings(1, 1);
        page.Give(FirstStoreSlot, StarItem, 10);
        page.Wnd.OnClickWingUpgradeStar();
        Assert.True(page.Shown("Upgrade/wnd/Star"));
        Assert.False(page.Shown("Upgrade/wnd/Step"));
        Assert.True(page.Shown("Upgrade/wnd/Star/Option (0)/Slot/select"));
        Assert.Equal("10/3", page.Label("Upgrade/wnd/Star/Option (0)/Overlay").text);
        Assert.Equal("10/2", page.Label("Upgrade/wnd/Star/Option (1)/Overlay").text);
        Assert.Equal("(Success rate: 100%)", page.Label("Upgrade/wnd/Star/Option (0)/Rate").text);
        Assert.Equal("(Success rate: 79%)", page.Label("Upgrade/wnd/Star/Option (1)/Rate").text);
        // 98 is the highest draw and would lose at 79%, so a win here shows that the sure mode
        // does not depend on the roll.
        page.NextDraw(98);

        page.Find("Upgrade/wnd/Star/Button(confirm)").GetComponent<UiButton>()!.Click();

        Assert.Equal(2u, page.Hero.GetWingStars());
        // 10 held less the 3 of the sure mode leaves 7.
        Assert.Equal(7u, page.Held(StarItem));
        Assert.Equal(("What luck: the star is raised!", uiPlayerInfo.WingGreen), (page.Scope.Ui.GetNotify()!.TipText, page.Scope.Ui.GetNotify()!.TipColor));
        Assert.Equal(2u, page.Saved().GetWingStars());
        Assert.True(page.Shown("Upgrade/wnd/Star"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(78, true)]
    [InlineData(79, false)]
    [InlineData(98, false)]
    public void TheChanceStarModeSucceedsOnDrawsBelowTheRateAndAFailureStillTakesTheItems(int draw, bool success)
    {
        // A draw wins when it is below 79, so 78 is the last winner and 79 the first loser; 0 and
        // 98 are the ends of the range. Win or lose, the chance mode takes its 2 items and leaves
        // 8 of 10.
        using var page = new Page();
        page.Wings(1, 1);
        page.Give(FirstStoreSlot, StarItem, 10);
        page.Wnd.OnClickWingUpgradeStar();
        page.Find("Upgrade/wnd/Star/Option (1)").GetComponent<UiButton>()!.Click();
        Assert.Equal(1u, page.Wnd._idxWingUpgradeStarType);
        Assert.True(page.Shown("Upgrade/wnd/Star/Option (1)/Slot/select"));
        Assert.False(page.Shown("Upgrade/wnd/Star/Option (0)/Slot/select"));
        page.NextDraw(draw);

        page.Wnd.OnClickWingUpgradeStar2();

        Assert.Equal(success ? 2u : 1u, page.Hero.GetWingStars());
        Assert.Equal(8u, page.Held(StarItem));
        Assert.Equal(success ? uiPlayerInfo.WingGreen : uiPlayerInfo.WingRed, page.Scope.Ui.GetNotify()!.TipColor);
        Assert.Equal(success ? "What luck: the star is raised!" : "Bad luck: the star raise failed!", page.Scope.Ui.GetNotify()!.TipText);
    }

    [Theory]
    [InlineData(0u, 0u, 30u)]
    [InlineData(1u, 0u, 30u)]
    [InlineData(0u, 2u, 15u)]
    [InlineData(1u, 1u, 15u)]
    public void AStarRaiseShortOfItemsAsksForTheShortfallInGemsNeverAboveTheChanceModesFullPrice(uint mode, uint held, uint cost)
    {
        // The sure mode needs 3 items and the chance mode 2, at 15 gems for each one short. With
        // nothing held the sure mode would cost 45, but the price is capped at the chance mode's
        // full 2 x 15 = 30. With 2 held it is one short and costs 15, as does the chance mode with
        // 1 held.
        using var page = new Page();
        page.Wings(1, 1);
        if (held > 0)
        {
            page.Give(FirstStoreSlot, StarItem, held);
        }

        page.Wnd.OnClickWingUpgradeStar();
        page.Wnd.OnClickWingUpgradeStarType((int)mode);

        page.Wnd.OnClickWingUpgradeStar2();

        Assert.Equal(eCommonTipType.eCommonTipsOnekeyWingUpgradeStar, page.Scope.Tip.GetCommonTipType());
        Assert.Equal(cost, page.Scope.Tip.GetExtData());
        // Raising the prompt takes no items and gives no star; that waits for the confirm.
        Assert.Equal((1u, held), (page.Hero.GetWingStars(), page.Held(StarItem)));
    }

    [Fact]
    public void AOneKeyStarRaiseTakesWhatIsHeldAndSucceedsOnAnyDraw()
    {
        // One item is held where the chance mode needs two. The true argument marks the raise as
        // paid in gems, so the held item is taken and draw 98, a loser at 79%, still wins.
        using var page = new Page();
        page.Wings(1, 1);
        page.Give(FirstStoreSlot, StarItem, 1);
        page.Wnd.OnClickWingUpgradeStar();
        page.Wnd.OnClickWingUpgradeStarType(1);
        page.NextDraw(98);

        page.Wnd.WingUpgradeStar(true);

        Assert.Equal((2u, 0u), (page.Hero.GetWingStars(), page.Held(StarItem)));
    }

    [Fact]
    public void RaisesWithoutOneKeyAndShortOfItemsTakeNothingAndRaiseNothing()
    {
        // The false argument means no gems were paid, so being short must stop the raise before
        // any item is taken. Both raises are tried, with 2 star items for the star and 14 compose
        // items for the step.
        using var page = new Page();
        page.Wings(2, 1);
        page.Give(FirstStoreSlot, StarItem, 2);
        page.Wnd.OnClickWingUpgradeStar();

        page.Wnd.WingUpgradeStar(false);
        Assert.Equal((1u, 2u), (page.Hero.GetWingStars(), page.Held(StarItem)));

        // A step raise starts from five stars, so the hero is moved there before the second
        // attempt.
        page.Wings(2, 5);
        page.Give(FirstStoreSlot, ComposeItem, 14);
        page.Wnd.WingUpgradeStep(false);
        // The failure count stays at 0: a refused attempt is not a lost roll and must not improve
        // the next rate.
        Assert.Equal((2u, 5u, 0u, 14u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars(), page.Hero._uWingUpgradeStepLoseTimes, page.Held(ComposeItem)));
    }

    [Fact]
    public void TheFifthStarOpensTheStepPanelAndThePageOffersTheStepButton()
    {
        // The panel opens in the sure mode, so the fifth star comes without fixing a draw.
        using var page = new Page();
        page.Wings(1, 4);
        page.Give(FirstStoreSlot, StarItem, 50);
        page.Wnd.OnClickWingUpgradeStar();

        page.Wnd.OnClickWingUpgradeStar2();

        Assert.Equal(5u, page.Hero.GetWingStars());
        Assert.True(page.Shown("Upgrade/wnd/Step"));
        Assert.False(page.Shown("Upgrade/wnd/Star"));
        Assert.True(page.Shown("Unlock/Button(step)"));
        Assert.False(page.Shown("Unlock/Button(star)"));
        // Step 1 needs 10 compose items for the next step and none were given, so the count starts
        // with 0.
        Assert.Equal("0/10", page.Label("Upgrade/wnd/Step/Overlay").text);
        Assert.Equal("II", page.Label("Upgrade/wnd/Next/Step").text);
    }

    [Fact]
    public void AStarRaiseThatReachesStepElevenAtFiveStarsClosesThePanelAndThePageOffersNoRaise()
    {
        // Step 11 has no step after it. The fifth star therefore closes the panel instead of
        // turning it to the step side, and the page hides both raise buttons.
        using var page = new Page();
        page.Wings(11, 4);
        page.Give(FirstStoreSlot, StarItem, 50);
        page.Wnd.OnClickWingUpgradeStar();

        page.Wnd.OnClickWingUpgradeStar2();

        Assert.Equal((11u, 5u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars()));
        Assert.False(page.Shown("Upgrade"));
        Assert.False(page.Shown("Unlock/Button(step)"));
        Assert.False(page.Shown("Unlock/Button(star)"));
        Assert.Equal("XI", page.Label("Unlock/Step").text);
    }

    [Theory]
    [InlineData(0u, "(Success rate: 24%)")]
    [InlineData(3u, "(Success rate: 39%)")]
    [InlineData(20u, "(Success rate: 100%)")]
    public void TheStepRateAddsEachFailureAndStopsAt100PercentOnShow(uint failures, string shown)
    {
        // Step 10 starts at 24% and each failure adds 5 points: three failures give 24 + 15 = 39.
        // Twenty would give 124, which the label shows as 100.
        using var page = new Page();
        page.Wings(10, 5, failures);

        page.Wnd.OnClickWingUpgradeStep();

        Assert.Equal(shown, page.Label("Upgrade/wnd/Step/Rate").text);
    }

    [Fact]
    public void AFailedStepRaiseTakesTheItemsStaysAtFiveStarsAndCountsTheFailureTowardsTheNextRoll()
    {
        // At step 1 the rate is 78%, so draw 78 is the lowest one that loses. The failed raise
        // still takes 10 of the 20 items, and the new rate of 83% appears on the open panel at
        // once.
        using var page = new Page();
        page.Wings(1, 5);
        page.Give(FirstStoreSlot, ComposeItem, 20);
        page.Wnd.OnClickWingUpgradeStep();
        Assert.Equal("(Success rate: 78%)", page.Label("Upgrade/wnd/Step/Rate").text);
        page.NextDraw(78);

        page.Find("Upgrade/wnd/Step/Button(confirm)").GetComponent<UiButton>()!.Click();

        Assert.Equal((1u, 5u, 1u, 10u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars(), page.Hero._uWingUpgradeStepLoseTimes, page.Held(ComposeItem)));
        Assert.Equal(("Bad luck: the step raise failed!", uiPlayerInfo.WingRed), (page.Scope.Ui.GetNotify()!.TipText, page.Scope.Ui.GetNotify()!.TipColor));
        Assert.True(page.Shown("Upgrade/wnd/Step"));
        Assert.Equal("(Success rate: 83%)", page.Label("Upgrade/wnd/Step/Rate").text);
        Assert.Equal(1u, page.Saved()._uWingUpgradeStepLoseTimes);

        // The same draw now lies below 0.78 + 0.05.
        page.NextDraw(78);
        page.Wnd.OnClickWingUpgradeStep2();

        // The win takes the last 10 items and starts step 2 at one star, which turns the panel
        // back to its star side.
        Assert.Equal((2u, 1u, 0u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars(), page.Held(ComposeItem)));
        Assert.Equal("What luck: the step is raised!", page.Scope.Ui.GetNotify()!.TipText);
        Assert.True(page.Shown("Upgrade/wnd/Star"));
        // Winning does not clear the failure count, and the worn look stays as it was although the
        // step went up.
        Assert.Equal(1u, page.Hero._uWingUpgradeStepLoseTimes);
        Assert.Equal(1u, page.Hero.GetWingView());
        Assert.Equal((2u, 1u), (page.Saved().GetWingLevel(), page.Saved().GetWingStars()));
    }

    [Fact]
    public void TheStepRollUsesTheUncappedSumSoARateAboveOneAlwaysWins()
    {
        // The base 24% and twenty failures at 5 points each add up to 124%, above the highest draw
        // of 98. The raise is called directly without opening the panel, so the roll rests on the
        // hero's own step and failure count.
        using var page = new Page();
        page.Wings(10, 5, 20);
        page.Give(FirstStoreSlot, ComposeItem, 55);
        page.NextDraw(98);

        page.Wnd.WingUpgradeStep(false);

        Assert.Equal((11u, 1u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars()));
    }

    [Fact]
    public void AStepRaiseShortOfItemsAsksForTheShortfallAndItsOneKeyConfirmSucceedsOnAnyDraw()
    {
        // Four of ten items are held, so six are short and the prompt asks for 6 x 10 = 60 gems
        // while leaving the four in place.
        using var page = new Page();
        page.Wings(1, 5);
        page.Give(FirstStoreSlot, ComposeItem, 4);
        page.Wnd.OnClickWingUpgradeStep();

        page.Wnd.OnClickWingUpgradeStep2();

        Assert.Equal(eCommonTipType.eCommonTipsOnekeyWingUpgradeStep, page.Scope.Tip.GetCommonTipType());
        Assert.Equal(ComposeGem * 6, page.Scope.Tip.GetExtData());
        Assert.Equal(4u, page.Held(ComposeItem));
        // Draw 98 would lose against 78%, so the win comes from the one-key argument and not from
        // the roll.
        page.NextDraw(98);

        page.Wnd.WingUpgradeStep(true);

        Assert.Equal((2u, 1u, 0u), (page.Hero.GetWingLevel(), page.Hero.GetWingStars(), page.Held(ComposeItem)));
    }

    [Fact]
    public void LooksUpToTheStepPreviewAndWearWhileLaterOnesAreLockedAndDoNothing()
    {
        // Look nodes count from 0 and worn looks from 1, so step 3 unlocks nodes 0 to 2, and node
        // 2 is look 3.
        using var page = new Page();
        page.Wings(3, 2);

        Assert.Equal(new[] { false, false, false, true, true }, Enumerable.Range(0, 5).Select(i => page.Shown($"Looks/Look ({i})/lock")).ToArray());
        Assert.True(page.Shown("Looks/Look (0)/Equip"));

        page.Find("Looks/Look (2)").GetComponent<UiButton>()!.Click();
        Assert.Equal(2u, page.Wnd._idxWingViewSelect);
        Assert.True(page.Shown("Looks/Look (2)/Select"));
        // Tapping a look only selects it for preview. The hero keeps wearing look 1 until the
        // button inside the selection is clicked.
        Assert.Equal(1u, page.Hero.GetWingView());

        page.Find("Looks/Look (2)/Select/Button").GetComponent<UiButton>()!.Click();
        Assert.Equal(3u, page.Hero.GetWingView());
        Assert.True(page.Shown("Looks/Look (2)/Equip"));
        Assert.False(page.Shown("Looks/Look (2)/Select"));
        Assert.False(page.Shown("Looks/Look (0)/Equip"));

        // Node 5 is beyond step 3, so both the tap and a direct save must be ignored, leaving the
        // earlier selection and the worn look untouched.
        page.Find("Looks/Look (5)").GetComponent<UiButton>()!.Click();
        page.Wnd.OnClickSaveView(5);
        Assert.Equal((2u, 3u), (page.Wnd._idxWingViewSelect, page.Hero.GetWingView()));
    }

    [Fact]
    public void ThePageReadsOutTheWingAttributesAndThePanelWhatTheNextStarAdds()
    {
        // Two stars give 2 x 20 = 40 hit points and 2 x 3 = 6 attack. The page shows these totals,
        // while the panel shows the gain of one more star, +20 and +3.
        using var page = new Page();
        page.Wings(1, 2);
        page.Wnd.OnClickWingUpgradeStar();

        // One star of step 1: 20 hit points, 3 attack.
        Assert.Equal(new[] { "40", "0", "6", "0" }, Enumerable.Range(0, 4).Select(i => page.Label($"Attr/line ({i})/val").text).ToArray());
        Assert.Equal(new[] { "+20", "+0", "+3", "+0" }, Enumerable.Range(0, 4).Select(i => page.Label($"Upgrade/wnd/Attr/line ({i})/add").text).ToArray());
        Assert.Equal("Fledgling Wings", page.Label("Upgrade/wnd/Current/Name").text);
        // The invariant culture keeps the expected text the same whatever the regional settings of
        // the machine running the test.
        Assert.Equal(page.Hero.GetFightVaule().ToString(System.Globalization.CultureInfo.InvariantCulture), page.Label("Power").text);
    }

    [Fact]
    public void TurningTheWingTabOnFacesTheFigureForwardStepsItBackAndRedrawsTurningItOffDoesNothing()
    {
        // The figure is created by hand and turned by one radian, so that facing forward
        // afterwards is a visible change.
        using var page = new Page();
        page.Hero.CreateModel(page.Scope.Runtime.Scene.CreateNode("preview"));
        var model = page.Hero.GetModel();
        Assert.NotNull(model);
        model!.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        page.Hero.SetWingLevel(2);
        page.Hero.SetWingStars(3);

        page.Wnd.OnSelectWingTab(false);
        Assert.Equal("I", page.Label("Unlock/Step").text);

        page.Wnd.OnSelectWingTab(true);
        Assert.Equal(System.Numerics.Quaternion.Identity, model.LocalRotation);
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, -5f), model.LocalPosition);
        Assert.Equal("II", page.Label("Unlock/Step").text);
    }
}
