/*
 * Tests the level selection window with shipped content: which floors a best level opens, paging,
 * entering a floor, the reward chest, and the cases that hold a run back. Open logs a returning
 * hero in, sets best level and energy, shows the window and hands back the scope, which each test
 * disposes with a using block. The probe finds nodes by their path below the window and taps them
 * as a player would. Results are read from the hero, the app's map and the windows shown.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiSelectLevelTests
{
    /// <summary>
    /// Root of the node paths that Text, Shown and the taps build, so a renamed window node is
    /// changed here once.
    /// </summary>
    private const string Window = "UI/Wnd(8)";

    /// <summary>A returning hero in town with that best level and energy, level selection open.</summary>
    private static (GameScope Scope, UiProbe Probe, Player Hero) Open(uint best, int energy = 5, DataFolder? data = null)
    {
        var scope = new GameScope(shippedContent: true, data: data);
        scope.LoadConfiguration();
        // The hero is taken from the user data and flagged before the login, because the flag has
        // to be set when LogInAtHome brings the hero into town.
        var hero = DataManager.Instance!.GetUserData()!.GetPlayer();
        hero._uNewFlag = 1;
        scope.LogInAtHome();
        // Best level and energy are set after the login and before the dialog is shown, as the
        // window draws its page from them on opening.
        hero._uMaxMapLevel = best;
        hero.SetEnergy(energy);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
        scope.Runtime.RunFrame(1f / 30f);
        return (scope, new UiProbe(scope.Runtime), hero);
    }

    private static uiSelectLevel Wnd(GameScope scope) => scope.Ui.GetSelectLevelWnd()!;

    /// <summary>
    /// Throws when the path finds no node or the node has no label, so a wrong path fails the test
    /// instead of reading as empty text.
    /// </summary>
    private static string Text(UiProbe probe, string path) => probe.Find(Window + "/" + path)!.GetComponent<UiLabel>()!.text;

    private static bool Shown(UiProbe probe, string path) => probe.IsVisible(probe.Find(Window + "/" + path)!);

    /// <summary>
    /// Each case: the best level, the page that opens, its buttons' paths and for each "locked",
    /// "open" or "passed" with its label.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, "level1 (0)=open:1", "level1 (1)=locked")]
    [InlineData(1u, 0u, "level1 (0)=open:1", "level1 (1)=locked")]
    [InlineData(10u, 0u, "level1 (0)=passed:1", "level1 (1)=open:10")]
    [InlineData(11u, 1u, "level2 (0)=open:11", "level2 (1)=locked", "level2 (2)=locked")]
    [InlineData(41u, 2u, "level3 (0)=open:41", "level3 (1)=locked", "level3 (2)=locked", "level3 (3)=locked", "level3 (4)=locked")]
    public void TheOpeningPageShowsReachedFloorsOpenAndTheRestLocked(uint best, uint page, params string[] buttons)
    {
        var (scope, probe, _) = Open(best);
        using (scope)
        {
            Assert.Equal(page, Wnd(scope)._uCurrentPageIdx);
            // Names are compared as a sequence, so both the number of visible buttons and their
            // order count: two on page 0, three on page 1 and five on page 2.
            var shownButtons = Wnd(scope)._listLevelsTF.Where(probe.IsVisible).Select(b => b.Name).ToArray();
            Assert.Equal(buttons.Select(b => b.Split('=')[0]), shownButtons);
            foreach (var entry in buttons)
            {
                // Takes apart an entry such as "level1 (1)=open:10": the name is "level1 (1)", the
                // state is "open:10", and the part after the colon is the label 10.
                var (name, state) = (entry.Split('=')[0], entry.Split('=')[1]);
                Assert.Equal(state == "locked", Shown(probe, name + "/lock"));
                Assert.Equal(state != "locked", Shown(probe, name + "/unlock"));
                if (state != "locked")
                {
                    // A passed floor and an open one both show the unlock node; the pass mark
                    // tells them apart.
                    Assert.Equal(state.StartsWith("passed", StringComparison.Ordinal), Shown(probe, name + "/unlock/levelunlock/pass"));
                    Assert.Equal(state.Split(':')[1], Text(probe, name + "/unlock/Lev"));
                }
            }

            // Best levels 0 and 1 show the same buttons, but the tip effect belongs to level 0
            // alone.
            Assert.Equal(best == 0, Shown(probe, "TipEffect"));
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void PagesTurnWithinZeroToFifteenAndShowTheirZone()
    {
        var (scope, probe, _) = Open(41);
        using (scope)
        {
            var wnd = Wnd(scope);
            Assert.Equal("Barrow of Demons", Text(probe, "Header/Text"));
            // Best level 41 opens page 2, so two of the five taps reach page 0 and the other three
            // must have no effect.
            for (int i = 0; i < 5; i++)
            {
                probe.Tap(Window + "/Button (PRE)");
            }

            Assert.Equal(0u, wnd._uCurrentPageIdx);
            Assert.Equal("Cave Mouth", Text(probe, "Header/Text"));
            Assert.True(Shown(probe, "Button (PRE)"));
            // From page 0 fifteen taps reach the last page, where the button disappears and ends
            // the loop. The limit of 20 keeps the test from running on if it never does.
            for (int i = 0; i < 20 && Shown(probe, "Button (NEXT)"); i++)
            {
                probe.Tap(Window + "/Button (NEXT)");
                scope.Runtime.RunFrame(1f / 30f);
            }

            Assert.Equal(15u, wnd._uCurrentPageIdx);
            // The button is hidden now, so the handler is called directly to show that it keeps
            // the upper limit by itself.
            wnd.OnClickNextPage();
            Assert.Equal(15u, wnd._uCurrentPageIdx);
            Assert.False(Shown(probe, "Button (NEXT)"));
            Assert.True(Shown(probe, "level3 (4)/lock"));
        }
    }

    [Theory]
    [InlineData(1u, "level1 (0)", 1u)]
    [InlineData(11u, "level2 (0)", 11u)]
    [InlineData(41u, "level3 (0)", 41u)]
    public void EnteringAFloorSpendsOneEnergyAndStartsARunAtItsLevel(uint best, string button, uint level)
    {
        var (scope, probe, hero) = Open(best, energy: 3);
        using (scope)
        {
            probe.Tap(Window + "/" + button);

            // The energy went from 3 to 2 at the tap, before the level has finished loading.
            Assert.Equal(2, hero.GetEnergy());
            Assert.Equal(level, scope.App.GetCurrentMapLevel());
            Assert.False(Wnd(scope).IsShow);
            Assert.True(scope.Ui.GetGameWnd()!.IsShow);
            // The map appears only after loading, while the change of windows above is checked
            // straight after the tap.
            scope.RunUntil(scope.App.IsLoadingFinish, 60, "the level to load");
            Assert.NotNull(scope.App.GetGameMap());
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void WithoutEnergyAFloorOpensTheRefillPanelAndStartsNothing()
    {
        // Best level 10 makes the second button an open floor, so the missing energy is what holds
        // the run back and not a lock.
        var (scope, probe, hero) = Open(10, energy: 0);
        using (scope)
        {
            probe.Tap(Window + "/level1 (1)");

            Assert.Equal(0, hero.GetEnergy());
            Assert.Null(scope.App.GetGameMap());
            Assert.True(Wnd(scope).IsShow);
            var tip = scope.Ui.GetTipWnd()!;
            Assert.True(tip.IsShow);
            Assert.True(probe.IsVisible(tip.Node.FindChild("EnergyFill")!));
            Assert.StartsWith("Energy", tip.Node.Find("EnergyFill/energyleave")!.GetComponent<UiLabel>()!.text, StringComparison.Ordinal);
            Assert.Contains("0/", tip.Node.Find("EnergyFill/energyleave")!.GetComponent<UiLabel>()!.text, StringComparison.Ordinal);
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void AFullStorageOpensThePromptInsteadOfARun()
    {
        // Energy 3 and the open first floor leave the full storage as the reason for the refusal.
        var (scope, probe, hero) = Open(1, energy: 3);
        using (scope)
        {
            var package = hero.GetItemPackage();
            // Relies on each new item taking a slot of its own; if one did not, the loop would not
            // end.
            while (package.GetEmptySlotAmount() > 0)
            {
                package.CreateNewItem(409001, -1);
            }

            probe.Tap(Window + "/level1 (0)");

            // Nothing was spent, so the storage is checked before the energy is taken.
            Assert.Equal(3, hero.GetEnergy());
            Assert.Null(scope.App.GetGameMap());
            Assert.Equal(eCommonTipType.eCommonTipsStorePackageFull, scope.Ui.GetTipWnd()!.GetCommonTipType());
        }
    }

    /// <summary>
    /// The step is the number of chests taken, and the next one is due at (step + 1) * 10. At step
    /// 1 that is level 20: best level 19 is one short, and 20 makes it due.
    /// </summary>
    [Theory]
    [InlineData(9u, 0u, false, "Unlocks at level 10")]
    [InlineData(10u, 0u, true, "Level 10 reward")]
    [InlineData(19u, 1u, false, "Unlocks at level 20")]
    [InlineData(20u, 1u, true, "Level 20 reward")]
    public void AChestIsDueForEveryTenLevelsNotYetTaken(uint best, uint step, bool due, string label)
    {
        var (scope, probe, hero) = Open(best);
        using (scope)
        {
            hero.SetExploreLevelRewardStep(step);
            // The step was changed after the window had opened, so the window has to be told to
            // redraw.
            Wnd(scope).UpdateUIInfo();

            Assert.Equal(due, Shown(probe, "ChestLight"));
            Assert.Equal(due, probe.Find(Window + "/RewardPanel/Button (Receive)")!.GetComponent<UiButton>()!.interactable);
            // The chest picture is grey exactly when there is nothing to take.
            Assert.Equal(!due, probe.Find(Window + "/Chest")!.GetComponent<UiImage>()!.grey);
            Assert.Equal(label, Text(probe, "RewardPanel/txt"));
        }
    }

    [Fact]
    public void TheChestPreviewShowsItsItemsAndTheFirstItemOfADropGroup()
    {
        var (scope, probe, _) = Open(10);
        using (scope)
        {
            var table = DataManager.Instance!.GetDropTableData(10000)!;
            for (int j = 0; j < uiSelectLevel.RewardSlots; j++)
            {
                uint id = table._arrDropMixID[j];
                // A drop group stands for several items, and the preview shows the first of them.
                // Any other id is shown as it is, and an id of 0 leaves its slot hidden.
                uint expected = DropTableData.IsDropGroupId(id) ? DataManager.Instance.GetDropTableGroupData(id)!._arrItemID[0] : id;
                var slot = probe.Find(Window + "/RewardPanel/slot (" + j + ")")!;
                Assert.Equal(expected != 0, probe.IsVisible(slot));
                if (expected != 0)
                {
                    var item = new Item();
                    item.Create(expected);
                    Assert.False(slot.GetChild(0).Find("bg")!.ActiveSelf);
                    // An item without an icon is expected to leave an empty sprite path, so the
                    // comparison also works for it.
                    Assert.Equal(item.GetUIItemInfo()._icon?.Path ?? string.Empty, slot.GetChild(0).Find("Icon")!.GetComponent<UiImage>()!.sprite);
                }
            }
        }
    }

    [Fact]
    public void TakingTheChestGrantsItsDropsAndIsSavedAtOnce()
    {
        // The folder is made here and not by the scope, because it has to outlive the first game
        // for a second one to read its save.
        var data = DataFolder.CreateTemporary();
        try
        {
            // Gold is declared outside the using block, as it is compared again with the save
            // after the first game is gone.
            int gold;
            uint items;
            var (scope, probe, hero) = Open(10, data: data);
            using (scope)
            {
                int goldBefore = hero.GetMoney();
                uint emptyBefore = hero.GetItemPackage().GetEmptySlotAmount();
                probe.Tap(Window + "/RewardPanel/Button (Receive)");

                gold = hero.GetMoney();
                // Counts the slots filled, not the items: a drop that is a stack of several counts
                // as one.
                items = emptyBefore - hero.GetItemPackage().GetEmptySlotAmount();
                // The drop varies within a range, so the exact amount gained is not fixed. The
                // hero's total is kept and compared with the save.
                Assert.InRange(gold - goldBefore, 2000, 4000);
                Assert.True(items > 0);
                Assert.Equal(1u, hero.GetExploreLevelRewardStep());
                Assert.False(Shown(probe, "ChestLight"));
                Assert.Equal("Unlocks at level 20", Text(probe, "RewardPanel/txt"));

                // A second tap takes nothing more.
                probe.Tap(Window + "/Chest");
                Assert.Equal(gold, hero.GetMoney());
                Assert.Empty(scope.Errors);
            }

            // Stopped right after: the save holds the drops and the step.
            using var again = new GameScope(shippedContent: true, data: data);
            // Loads without logging in, so the values checked are those read from the folder.
            again.LoadConfiguration();
            var saved = DataManager.Instance!.GetUserData()!.GetPlayer();
            Assert.Equal(1u, saved.GetExploreLevelRewardStep());
            Assert.Equal(gold, saved.GetMoney());
        }
        finally
        {
            // Runs even when a check fails. The second game is declared inside the try block and
            // is therefore disposed before its folder is deleted.
            data.DeleteFolder();
        }
    }

    [Fact]
    public void WithTooFewEmptySlotsTheChestStaysDue()
    {
        var (scope, probe, hero) = Open(10);
        using (scope)
        {
            var package = hero.GetItemPackage();
            // Stops at one empty slot, not none, so the refusal shows that the chest needs room
            // for its drops and not merely some free slot.
            while (package.GetEmptySlotAmount() > 1)
            {
                package.CreateNewItem(409001, -1);
            }

            int gold = hero.GetMoney();
            probe.Tap(Window + "/RewardPanel/Button (Receive)");

            Assert.Equal(gold, hero.GetMoney());
            // The step must stay at 0 together with the unchanged gold. If it moved on, the chest
            // would be lost without being paid out.
            Assert.Equal(0u, hero.GetExploreLevelRewardStep());
            Assert.True(Shown(probe, "ChestLight"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLeaveButtonAndTheBackKeyWaitForTheWalkLesson(bool learnt)
    {
        var (scope, probe, _) = Open(1);
        using (scope)
        {
            if (learnt)
            {
                // The flag is added with a bitwise or, so lessons learnt before stay set. Show
                // then draws the window anew with it.
                DataManager.Instance!.SetLearnFlag(DataManager.Instance.GetLearnFlag() | (uint)eLearnFlagType.eLearnClickMove);
                Wnd(scope).Show();
            }

            Assert.Equal(learnt, Shown(probe, "Button (Leave)"));
            // The back key follows the same condition as the button, so it offers no way round the
            // lesson.
            Assert.Equal(learnt, Wnd(scope).CanOnPressBack());
            if (learnt)
            {
                probe.Tap(Window + "/Button (Leave)");
                Assert.False(Wnd(scope).IsShow);
            }
        }
    }

    [Fact]
    public void AGraphicsProposalWhileClosedShowsAtTheNextOpening()
    {
        var (scope, _, _) = Open(1);
        using (scope)
        {
            // The window is closed before the proposal arrives, so it can only be remembered and
            // no tip may show yet.
            scope.Ui.HideDialog(eUIGameWndType.eDialogSelectLevelType);
            Wnd(scope).SetNeedChangeLowGraphic();
            Assert.False(scope.Ui.GetTipWnd()!.IsShow);

            scope.Ui.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
            Assert.Equal(eCommonTipType.eCommonTipsChangeLowGraphic, scope.Ui.GetTipWnd()!.GetCommonTipType());
            // The flag is cleared on showing, so the proposal does not come back at each opening.
            Assert.False(Wnd(scope)._bNeedShowChangeLowGraphicFlag);
        }
    }

    /// <summary>
    /// From 9 up the values follow the level divided by ten and rounded up: 10 gives 1, 11 gives 2
    /// and 41 gives 5. Level 1 is the exception, as it stays in group 0 along with level 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u)]
    [InlineData(1u, 0u)]
    [InlineData(9u, 1u)]
    [InlineData(10u, 1u)]
    [InlineData(11u, 2u)]
    [InlineData(20u, 2u)]
    [InlineData(41u, 5u)]
    public void TheCurrentGroupOfABestLevel(uint best, uint group) => Assert.Equal(group, uiSelectLevel.CurrentGroup(best));
}
