/*
 * Exercises the constellation window through simulated taps: paid and free draws, slots, the
 * chooser, the information panel and the guides. A draw is charged at the tap and stored as
 * pending, and each spin that lands then takes one pending draw and grants its experience. Closing
 * the window grants what is left at once, while a game that ends mid-spin replays it from the save
 * at the next opening. Open prepares a scope, a probe and a hero, and the test that asked for them
 * must dispose the scope. Tests about saving share a data folder between two runs, the second
 * started after the first has ended.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiRuledTests
{
    private const string Window = "UI/Wnd(9)";
    private const float Frame = 1f / 30f;

    /// <summary>A returning level-15 hero in town with the constellation window open.</summary>
    private static (GameScope Scope, UiProbe Probe, Player Hero) Open(DataFolder? data = null, bool show = true)
    {
        var scope = new GameScope(shippedContent: true, data: data);
        scope.LoadConfiguration();
        var hero = DataManager.Instance!.GetUserData()!.GetPlayer();
        // Set before the login so that the hero enters as a returning one; level and time follow
        // once he is in town.
        hero._uNewFlag = 1;
        scope.LogInAtHome();
        hero._uLevel = 15;
        // A fixed server time makes the free-draw timer predictable: a free draw taken now is next
        // free at 100000 + 14400 = 114400.
        scope.App.SetServerTime(100000);
        // Tests that must check or change the hero before the window reacts pass show: false and
        // open it themselves.
        if (show)
        {
            scope.Ui.ShowDialog(eUIGameWndType.eDialogRuledType);
            scope.Runtime.RunFrame(Frame);
        }

        return (scope, new UiProbe(scope.Runtime), hero);
    }

    private static uiRuled Wnd(GameScope scope) => scope.Ui.GetRuleWnd()!;

    /// <summary>All experience a constellation record has gained: the needs of the levels passed plus what is held.</summary>
    private static long GainedExp(Ruled ruled)
    {
        var data = DataManager.Instance!;
        long sum = 0;
        // Covers all twelve constellations, since a draw may land on any of them. A constellation
        // at level 2 holding 7 counts need(0) + need(1) + 7, so a level-up does not change the
        // sum.
        for (uint t = 0; t < 12; t++)
        {
            for (uint l = 0; l < ruled.GetConstellationLevel(t); l++)
            {
                sum += data.GetRuledUpgradeNeedExp(t, l);
            }

            sum += ruled.GetConstellationExp(t);
        }

        return sum;
    }

    /// <summary>The hero record in the save of that data folder, read by a fresh run.</summary>
    private static string Saved(DataFolder data)
    {
        // Starts a second run on the same folder, so what it returns can only come from disk. Call
        // it after the first scope is disposed, as the tests do, because both runs are reached
        // through the static DataManager.Instance.
        using var again = new GameScope(shippedContent: true, data: data);
        again.LoadConfiguration();
        return DataManager.Instance!.GetUserData()!.GetPlayer().PackToJsonData(false);
    }

    /// <summary>The constellation record and the pending draws of a hero record.</summary>
    private static string Draws(string record)
    {
        // The match ends at the first closing brace, so it relies on the RD object holding no
        // nested object.
        var rd = System.Text.RegularExpressions.Regex.Match(record, "\"RD\":\\{[^}]*\\}").Value;
        var pending = System.Text.RegularExpressions.Regex.Match(record, "\"_uRuleLeaveTimes\":\\d+").Value;
        // A key that is not found gives an empty match, and two empty matches would compare as
        // equal; these checks make that case fail instead.
        Assert.NotEmpty(rd);
        Assert.NotEmpty(pending);
        return rd + pending;
    }

    [Fact]
    public void ATenDrawLandsExactlyTenTimesOneAfterAnotherAndThenRestsIdle()
    {
        var (scope, probe, hero) = Open();
        using (scope)
        {
            // Exactly the price of ten draws, so the gems end on 0.
            hero._nGem = 500;
            probe.Tap(Window + "/Button (Rule10Times)");
            // The whole price, the pending draws and the draw counter are all booked at the tap,
            // before any spin has landed.
            Assert.Equal((0, 10u, 10u), (hero.GetGem(), hero.GetRuleLeaveTimes(), hero.GetRuleCnt()));
            Assert.True(Wnd(scope).IsSpinning);
            Assert.False(Wnd(scope).CanOnPressBack());
            Assert.False(probe.Find(Window + "/Button (Rule10Times)")!.GetComponent<UiButton>()!.interactable);

            // Each landing takes one pending draw; the count only ever steps down by one.
            var seen = new List<uint> { hero.GetRuleLeaveTimes() };
            // Stops after 30 * 15 = 450 frames, which is 15 seconds at 30 frames a second, so a
            // spin that never ends fails the test instead of hanging it.
            for (int i = 0; i < 30 * 15 && Wnd(scope).IsSpinning; i++)
            {
                scope.Runtime.RunFrame(Frame);
                // Only changes are recorded. Two landings within one frame would leave a gap in
                // the list and fail the comparison with 10, 9, ... 0 below.
                if (hero.GetRuleLeaveTimes() != seen[^1])
                {
                    seen.Add(hero.GetRuleLeaveTimes());
                }
            }

            Assert.False(Wnd(scope).IsSpinning, "the ten spins end within 15 s");
            Assert.Equal(Enumerable.Range(0, 11).Select(k => (uint)(10 - k)), seen);
            long gained = GainedExp(hero.GetRuled());
            // One draw gives between 5 and 19 experience, so ten give 50 to 190.
            Assert.InRange(gained, 10 * 5, 10 * 19);

            // Idle afterwards: closing and reopening grants nothing more.
            scope.Ui.HideDialog(eUIGameWndType.eDialogRuledType);
            scope.Ui.ShowDialog(eUIGameWndType.eDialogRuledType);
            scope.Runtime.Step(60, Frame);
            Assert.Equal(gained, GainedExp(hero.GetRuled()));
            Assert.False(Wnd(scope).IsSpinning);
            Assert.True(probe.Find(Window + "/Button (Rule10Times)")!.GetComponent<UiButton>()!.interactable);
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void ClosingMidSpinGrantsEveryPaidDrawOnceAndTheSaveHoldsIt()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            // Declared outside the scope so that it can be compared with the save after the run
            // has ended.
            string record;
            var (scope, probe, hero) = Open(data);
            using (scope)
            {
                hero._nGem = 500;
                probe.Tap(Window + "/Button (Rule10Times)");
                scope.Runtime.Step(3, Frame); // mid first spin, nothing landed yet
                Assert.Equal(0, GainedExp(hero.GetRuled()));

                // Hiding the window settles all ten draws within this call; no frame runs before
                // the checks.
                scope.Ui.HideDialog(eUIGameWndType.eDialogRuledType);
                Assert.Equal(0u, hero.GetRuleLeaveTimes());
                Assert.InRange(GainedExp(hero.GetRuled()), 10 * 5, 10 * 19);
                Assert.False(Wnd(scope).IsSpinning);
                // Taken after the close, this is the reference for both the reopened window and
                // the file on disk.
                record = hero.PackToJsonData(false);

                // Reopened: nothing is replayed.
                scope.Ui.ShowDialog(eUIGameWndType.eDialogRuledType);
                scope.Runtime.Step(30, Frame);
                Assert.False(Wnd(scope).IsSpinning);
                // Only the constellation record and the pending count are compared, because other
                // parts of the hero may change as frames run.
                Assert.Equal(Draws(record), Draws(hero.PackToJsonData(false)));
            }

            Assert.Equal(Draws(record), Draws(Saved(data)));
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void AGameStoppedMidSpinReplaysThePaidDrawsOnTheNextOpeningWithoutChargingAgain()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var (scope, probe, hero) = Open(data);
            using (scope)
            {
                hero._nGem = 500;
                probe.Tap(Window + "/Button (Rule10Times)");
                // The scope ends here with the window still open and spinning, so the draws are
                // not settled as they would be by a close.
                scope.Runtime.Step(3, Frame);
            }

            // The save made with the payment holds the ten draws; the next run shows them.
            var (again, _, saved) = Open(data, show: false);
            using (again)
            {
                // Ten draws are pending and the gems are already gone. The gem purchase counter is
                // 1 because a ten-draw is one purchase.
                Assert.Equal((10u, 0, 1u), (saved.GetRuleLeaveTimes(), saved.GetGem(), saved.GetRuled()._uGemRuledTimes));
                again.Ui.ShowDialog(eUIGameWndType.eDialogRuledType);
                // The replay begins within ShowDialog, before any frame has run.
                Assert.True(Wnd(again).IsSpinning);
                again.RunUntil(() => !Wnd(again).IsSpinning, 30 * 15, "the replayed spins to end");
                // The draw counter was raised at payment, so after the replay it reads 10 and not
                // 20.
                Assert.Equal((0u, 10u), (saved.GetRuleLeaveTimes(), saved.GetRuleCnt()));
                Assert.InRange(GainedExp(saved.GetRuled()), 10 * 5, 10 * 19);
            }
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void TheSingleDrawIsFreeOnItsTimerThenCostsSoulsAndIsRefusedWithoutThem()
    {
        var (scope, probe, hero) = Open();
        using (scope)
        {
            var ruled = hero.GetRuled();
            // Holds exactly the price of the first paid draw. The free draw must leave it
            // untouched, or the second tap could not be paid.
            hero._nSoul = 5000;
            probe.Tap(Window + "/Button (Rule1Times)");
            Assert.Equal((5000, 1u), (hero.GetSoul(), hero.GetRuleLeaveTimes()));
            Assert.Equal(100000u + 14400u, ruled.GetNextFreeTime());
            scope.RunUntil(() => !Wnd(scope).IsSpinning, 60, "the spin to land");
            Assert.InRange(GainedExp(ruled), 5, 19);

            // Not free now: the soul price shows, the countdown runs, the next draw costs 5000 souls.
            Assert.True(probe.IsVisible(probe.Find(Window + "/Button (Rule1Times)/cost")!));
            Assert.Equal("5K", probe.Find(Window + "/Button (Rule1Times)/cost/txt")!.GetComponent<UiLabel>()!.text);
            scope.Runtime.Step(10, Frame);
            Assert.StartsWith("Free draw in ", probe.Find(Window + "/FreeTime")!.GetComponent<UiLabel>()!.text);
            probe.Tap(Window + "/Button (Rule1Times)");
            Assert.Equal((0, 1u), (hero.GetSoul(), hero.GetRuleLeaveTimes()));
            scope.RunUntil(() => !Wnd(scope).IsSpinning, 60, "the spin to land");

            // 10000 souls asked, none held: refused with the red hint, nothing paid or pending.
            probe.Tap(Window + "/Button (Rule1Times)");
            Assert.False(Wnd(scope).IsSpinning);
            Assert.Equal(0u, hero.GetRuleLeaveTimes());
            Assert.Equal("Not enough souls!", scope.Ui.GetNotify()!._txtTip!.text);

            // Once the timer runs out the draw is free again.
            scope.App.SetServerTime(100000 + 14400);
            probe.Tap(Window + "/Button (Rule1Times)");
            Assert.Equal(1u, hero.GetRuleLeaveTimes());
            Assert.Equal(3u, ruled.GetMoneyRuledLeaveTimes());
        }
    }

    /// <summary>
    /// The spin covers one full turn of 12 steps plus 1 to 12 more. At 30 ms a step, 5 to 6 is 13
    /// steps or 390 ms, and 5 to 5 is 24 steps or 720 ms. The second assertion walks the steps
    /// around the ring and must arrive at the target.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 720)]
    [InlineData(5, 6, 390)]
    [InlineData(0, 11, 690)]
    [InlineData(11, 0, 390)]
    public void ASpinPassesAtLeastAFullTurnAndEndsOnItsTarget(int from, int target, int ms)
    {
        Assert.Equal(ms, uiRuled.SpinMS(from, target));
        Assert.Equal(target, (from + ms / uiRuled.StepMS) % 12);
    }

    [Fact]
    public void SlotsOpenForTheirPriceAndLevelAndTakeOnlyDrawnConstellationsNotInstalledElsewhere()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var (scope, probe, hero) = Open(data);
            using (scope)
            {
                var ruled = hero.GetRuled();
                // One level below what slot 1 asks for, so slot 1 must be refused while slot 0 is
                // held back only by its price.
                hero._uLevel = 9;
                hero.TopUpMoneyTo(1500);
                // Read back after the top-up, so the later check measures the price itself and not
                // an assumed starting sum.
                int money = hero.GetMoney();
                // Level and money were changed behind the window's back, so it has to be redrawn
                // before its labels are read.
                Wnd(scope).UpdateUIInfo();
                Assert.Equal("LV.10", probe.Find(Window + "/Slots/SlotButton (1)/Text")!.GetComponent<UiLabel>()!.text);
                Assert.Equal("1K", probe.Find(Window + "/Slots/SlotButton (0)/price/txt")!.GetComponent<UiLabel>()!.text);

                probe.Tap(Window + "/Slots/SlotButton (1)");
                Assert.False(ruled.IsConstellationSlotOpen(1));
                Assert.Equal("Your level is too low!", scope.Ui.GetNotify()!._txtTip!.text);

                probe.Tap(Window + "/Slots/SlotButton (0)");
                Assert.True(ruled.IsConstellationSlotOpen(0));
                Assert.Equal(money - 1000, hero.GetMoney());
                Assert.False(probe.IsVisible(probe.Find(Window + "/Slots/SlotButton (0)/lock")!));

                // An open slot lists the constellations: only drawn ones not installed can be chosen.
                ruled.AddExp(3, 1000);
                ruled.AddExp(7, 1000);
                probe.Tap(Window + "/Slots/SlotButton (0)");
                Assert.True(probe.IsVisible(probe.Find(Window + "/SelectFilter")!));
                var grid = Window + "/SelectFilter/Grid/";
                Assert.False(probe.Find(grid + "Button (100)")!.GetComponent<UiButton>()!.interactable);
                Assert.Equal("Locked", probe.Find(grid + "Button (100)/desc/txt")!.GetComponent<UiLabel>()!.text);
                // Chooser buttons are numbered 100 plus the constellation, so button 103 installs
                // constellation 3.
                probe.Tap(grid + "Button (103)");
                Assert.Equal(3u, ruled.GetConstellationInstallType(0));
                Assert.False(probe.IsVisible(probe.Find(Window + "/SelectFilter")!));
                Assert.True(probe.IsVisible(probe.Find(Window + "/Slots/SlotButton (0)/Icon")!));

                // Tapping the filled slot lists the constellations again: 103 is now marked and
                // cannot be taken a second time, while 107 is still free.
                probe.Tap(Window + "/Slots/SlotButton (0)");
                Assert.True(probe.IsVisible(probe.Find(grid + "Button (103)/select")!));
                Assert.False(probe.Find(grid + "Button (103)")!.GetComponent<UiButton>()!.interactable);
                Assert.True(probe.Find(grid + "Button (107)")!.GetComponent<UiButton>()!.interactable);
                Assert.Empty(scope.Errors);
            }

            // Read by a new run after the first has ended, this shows that the opened slot reached
            // the disk.
            Assert.Contains("\"STF0\":1", Saved(data), StringComparison.Ordinal);
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void TheSoulReadOutIsTheHerosSoulsAtEachRedraw()
    {
        var (scope, probe, hero) = Open(show: false);
        using (scope)
        {
            string Souls() => probe.Find(Window + "/Soul/val")!.GetComponent<UiLabel>()!.text;
            // Given before the window opens, so its first drawing already shows the 12000.
            hero.AddSoul(12000);
            scope.Ui.ShowDialog(eUIGameWndType.eDialogRuledType);
            scope.Runtime.RunFrame(Frame);
            Assert.Equal("12000", Souls());

            // The read-out follows the souls at the screen's next redraw, here a soul draw's.
            hero.GetRuled().RuledNow(true);
            hero.AddSoul(3000);
            Wnd(scope).OnClickRuledFreeOrMoney();
            Assert.Equal((10000, "10000"), (hero.GetSoul(), Souls()));
        }
    }

    [Fact]
    public void AClosedSlotOpensForItsPriceAtTheFirstTapWithoutAPrompt()
    {
        var (scope, probe, hero) = Open();
        using (scope)
        {
            // Exactly the price of slot 0, so the money ends on 0 if the first tap buys it.
            hero.TopUpMoneyTo(1000);
            probe.Tap(Window + "/Slots/SlotButton (0)");

            Assert.True(hero.GetRuled().IsConstellationSlotOpen(0));
            Assert.Equal(0, hero.GetMoney());
            Assert.False(scope.Ui.GetTipWnd()!.IsShow);
        }
    }

    /// <summary>
    /// The key press is only queued at first; the frame after it lets the window handle it, so
    /// callers can check the result at once.
    /// </summary>
    private static void Back(GameScope scope)
    {
        scope.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Key, default, uiManager.BackKey));
        scope.Runtime.RunFrame(Frame);
    }

    [Theory]
    [InlineData("Stars/Button (102)", "Info")]
    [InlineData("Slots/SlotButton (0)", "SelectFilter")]
    public void TheInfoAndTheChooserEachShowACloseAndTheBackKeyClosesOneLayerAtATime(string tap, string inner)
    {
        var (scope, probe, hero) = Open();
        using (scope)
        {
            // Both cases share this preparation: the experience makes constellation 2 a drawn one,
            // and the open flag makes a tap on slot 0 list constellations instead of buying the
            // slot.
            hero.GetRuled().AddExp(2, 30);
            hero.GetRuled()._arrConstellationSlotOpenFlag[0] = 1;
            Wnd(scope).UpdateUIInfo();
            probe.Tap(Window + "/" + tap);
            var layer = probe.Find(Window + "/" + inner)!;
            Assert.True(probe.IsVisible(layer));

            var close = probe.Find(Window + "/" + inner + "/Button (Close)");
            Assert.NotNull(close);
            Assert.True(probe.IsVisible(close!));
            Assert.Equal("X", close!.FindChild("txt")!.GetComponent<UiLabel>()!.text);

            // The first press closes only the inner layer and leaves the window open; the second
            // closes the window.
            Back(scope);
            Assert.False(probe.IsVisible(layer));
            Assert.True(Wnd(scope).IsShow);
            Back(scope);
            Assert.False(Wnd(scope).IsShow);

            scope.Ui.ShowDialog(eUIGameWndType.eDialogRuledType);
            scope.Runtime.RunFrame(Frame);
            probe.Tap(Window + "/" + tap);
            // Uses the node found before the window was hidden, so this relies on reopening
            // keeping the same nodes.
            probe.Tap(close);
            Assert.False(probe.IsVisible(layer));
            Assert.True(Wnd(scope).IsShow);
        }
    }

    [Fact]
    public void ALockedConstellationInTheChooserSaysLockedOnceBesideTheIconOfWhatItWouldGive()
    {
        var (scope, probe, hero) = Open();
        using (scope)
        {
            hero.GetRuled()._arrConstellationSlotOpenFlag[0] = 1;
            // Called directly instead of tapped; with the slot flagged as open it shows the
            // chooser and does not ask for money.
            Wnd(scope).ConstellationInstallOrOpen(0);
            var pick = probe.Find(Window + "/SelectFilter/Grid/Button (100)")!;
            // Gathers only labels that are active along with all their parents, so a hidden label
            // that also reads Locked does not count as a second one.
            var texts = pick.Descendants().Select(n => n.GetComponent<UiLabel>()).Where(l => l != null && l.Node.ActiveInHierarchy).Select(l => l!.text).ToList();
            Assert.Single(texts, t => t == "Locked");
            Assert.Equal("Locked", pick.Find("desc/txt")!.GetComponent<UiLabel>()!.text);
            Assert.Equal(string.Empty, pick.Find("add/txt")!.GetComponent<UiLabel>()!.text);
            Assert.True(probe.IsVisible(pick.Find("add/icon")!));
        }
    }

    [Fact]
    public void TheInformationWindowShowsTheLevelsBonusAndMaxAtTheTop()
    {
        var (scope, probe, hero) = Open();
        using (scope)
        {
            var ruled = hero.GetRuled();
            ruled.AddExp(2, 30);
            probe.Tap(Window + "/Stars/Button (102)");
            Assert.True(probe.IsVisible(probe.Find(Window + "/Info")!));
            Assert.Equal("Pisces", Wnd(scope)._txtWndInfoName!.text);
            Assert.Equal("LV." + ruled.GetConstellationLevel(2), Wnd(scope)._txtWndInfoLevel!.text);
            Assert.StartsWith("Current level: <color=#00FF00>", Wnd(scope)._txtWndInfoCurrentLevAttr!.text);
            Assert.StartsWith("Next level: <color=#00FF00>", Wnd(scope)._txtWndInfoNextLevAttr!.text);
            // A point 10 units in from the corner of the mask lies outside the panel, so the tap
            // reaches the dim area and closes the layer.
            var mask = scope.Runtime.Ui.GetBox(probe.Find(Window + "/Info/Mask")!);
            probe.TapAt(new System.Numerics.Vector2(mask.X + 10, mask.Y + 10)); // the dim area around the panel
            Assert.False(probe.IsVisible(probe.Find(Window + "/Info")!));

            // Level 30 is the top level, so writing it directly makes the next-level line read MAX
            // the next time the panel opens.
            ruled._arrConstellationLevel[2] = 30;
            probe.Tap(Window + "/Stars/Button (102)");
            Assert.Equal("MAX", Wnd(scope)._txtWndInfoNextLevAttr!.text);
        }
    }

    [Fact]
    public void TheGuideChainDrawsOnceThenOpensSlotZeroWithTheMoneyGivenThenListsWhatToInstall()
    {
        var (scope, probe, hero) = Open();
        using (scope)
        {
            var data = DataManager.Instance!;
            // Clears every learn flag, since a guide step already learned would not be shown.
            data.SetLearnFlag(0);
            var help = scope.Ui.GetLearnHelp()!;
            // With no money at all, slot 0 can only be opened if the guide provides its price. The
            // money is 0 again afterwards, so it gives just that amount.
            hero.AddMoney(-hero.GetMoney());
            scope.Runtime.Step(15, Frame); // the dialog's pop-in done
            var wnd = Wnd(scope);

            wnd.ShowLearnHelpAboutRuleOnce();
            Assert.True(help.IsGuideShowing);
            probe.TapAt(scope.Runtime.Ui.GetBox(wnd._rtRuleOnce!).Center);
            Assert.Equal((uint)eLearnFlagType.eLearnRuleOnce, data.GetLearnFlag() & (uint)eLearnFlagType.eLearnRuleOnce);
            // The guided tap is a real draw: it is counted and pending at once. The chain moves on
            // while the wheel is still spinning.
            Assert.Equal((1u, 1u), (hero.GetRuleCnt(), hero.GetRuleLeaveTimes()));
            Assert.True(wnd.IsSpinning);
            Assert.True(help.IsGuideShowing); // the slot guide follows

            // The same control serves two guide steps: this tap opens the slot, and the next one
            // lists what to install in it.
            probe.TapAt(scope.Runtime.Ui.GetBox(wnd._rtOpenAndInstallSlot!).Center);
            Assert.True(hero.GetRuled().IsConstellationSlotOpen(0));
            Assert.Equal(0, hero.GetMoney());
            Assert.True(help.IsGuideShowing); // the install guide follows

            probe.TapAt(scope.Runtime.Ui.GetBox(wnd._rtOpenAndInstallSlot!).Center);
            Assert.True(probe.IsVisible(probe.Find(Window + "/SelectFilter")!));
            uint all = (uint)(eLearnFlagType.eLearnRuleOnce | eLearnFlagType.eLearnRuleOpenSlot | eLearnFlagType.eLearnRuleInstall);
            // Masked to the three flags of this chain, so other flags set along the way do not
            // affect the result.
            Assert.Equal(all, data.GetLearnFlag() & all);
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void TheHelpButtonOpensTheConstellationPageOfTheHelpBook()
    {
        var (scope, probe, _) = Open();
        using (scope)
        {
            // Lets the pop-in finish before the tap, because the probe taps where the button is at
            // that moment.
            scope.Runtime.Step(15, Frame);
            probe.Tap(Window + "/Button (Help)");
            Assert.True(scope.Ui.GetLearnHelp()!.IsSystemExplainShown);
            // The node's name and its parent are checked along with the text, so the same word
            // elsewhere on the screen cannot satisfy the test.
            Assert.Contains(scope.Runtime.Ui.Layout(), e => e.Node.GetComponent<UiLabel>()?.text == "Constellations" && e.Node.Name == "Title" && e.Node.Parent?.Name == "Page");
        }
    }
}
