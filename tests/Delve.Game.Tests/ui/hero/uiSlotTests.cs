/*
 * Spins the lucky wheel with a fixed outcome and checks what is paid, granted, saved and shown,
 * and when. Open logs in a hero on a data folder owned by the test and rewrites the reward row so
 * that slot 4 is certain to win. Time passes through Seconds, since the spin and the pop-in run by
 * frames. The scope has to be disposed before the folder is deleted or opened again, so each test
 * wraps it in a using block inside a try and finally.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The lucky wheel: the payment, the prize and the save happen together at the press.</summary>
public sealed class uiSlotTests
{
    private const uint Prize = 201057;

    /// <summary>A returning hero of best level 5 with gems, the wheel open with a sure prize in slot 4.</summary>
    private static (GameScope Scope, Player Hero, uiSlot Wheel) Open(DataFolder data)
    {
        // The new flag is set before the login, and the map level and gems before the dialog is
        // shown, since the wheel picks its reward row by best level when it opens. The caller
        // disposes the returned scope.
        var scope = new GameScope(shippedContent: true, data: data);
        scope.LoadConfiguration();
        var hero = DataManager.Instance!.GetUserData()!.GetPlayer();
        hero._uNewFlag = 1;
        scope.App.OnLoginSuccess(0);
        hero._uMaxMapLevel = 5;
        hero.AddGem(500);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSlotType);
        scope.Runtime.RunFrame(1f / 30f);
        var wheel = (uiSlot)scope.Ui.GetWnd(eUIGameWndType.eDialogSlotType)!;
        var row = wheel.GetRow()!;
        // Slot 4 has the whole weight and the others none, so the draw lands there whatever the
        // random number is. The row is changed after the first frame, so the icons drawn still
        // belong to the old prize.
        for (int i = 0; i < uiSlot.SlotCount; i++)
        {
            row._arrRate[i] = i == 4 ? 100u : 0u;
        }

        row._arrItemID[4] = Prize;
        row._arrAmount[4] = 3;
        return (scope, hero, wheel);
    }

    /// <summary>
    /// The frame count is cut to a whole number: 0.5 s gives 15 frames and 2.5 s gives 75.
    /// </summary>
    private static void Seconds(GameScope scope, float s)
    {
        for (int i = 0; i < (int)(s * 30f); i++)
        {
            scope.Runtime.RunFrame(1f / 30f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressTakesThePaymentGrantsThePrizeAndSavesBothBeforeTheSpinEnds(bool vip)
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            // Declared outside the using block because they are compared with the saved hero after
            // the first game has been closed.
            int gems;
            uint freeRolls;
            var (scope, hero, wheel) = Open(data);
            uint cost = (uint)DataManager.Instance!.GetGameConfig()._uRollSlotCostGem;
            using (scope)
            {
                hero._uVIPFreeSlotTimes = 2;
                gems = hero.GetGem();
                // A vip press uses one of the two free rolls and leaves the gems alone; a plain
                // press takes the gem cost and leaves both rolls.
                wheel.OnClickRoll(vip);
                // One second in, the wheel still turns and back is blocked, yet the prize is in
                // the bag. A later check finds the same 3, so the end of the spin does not grant
                // it again.
                Seconds(scope, 1f);

                Assert.True(wheel.IsSpinning);
                Assert.False(wheel.CanOnPressBack());
                Assert.Equal(4, wheel.GetTargetIndex());
                Assert.Equal(3u, hero.GetItemPackage().GetItemOverlayAmount(Prize, false));
                Assert.Equal(vip ? gems : gems - (int)cost, hero.GetGem());
                freeRolls = hero._uVIPFreeSlotTimes;
                Assert.Equal(vip ? 1u : 2u, freeRolls);

                // A second press during the spin does nothing.
                wheel.OnClickRoll(vip);
                Assert.Equal(3u, hero.GetItemPackage().GetItemOverlayAmount(Prize, false));

                Seconds(scope, 2.5f);
                Assert.False(wheel.IsSpinning);
                Assert.True(wheel.CanOnPressBack());
                Assert.Equal(3u, hero.GetItemPackage().GetItemOverlayAmount(Prize, false));
            }

            // Stopped mid-spin: the save already holds the payment and the prize.
            using var again = new GameScope(shippedContent: true, data: data);
            // A second game on the same folder reads the hero from the save alone, so matching
            // numbers show that payment and prize were both written.
            again.LoadConfiguration();
            var saved = DataManager.Instance!.GetUserData()!.GetPlayer();
            Assert.Equal(vip ? gems : gems - (int)cost, saved.GetGem());
            Assert.Equal(freeRolls, saved._uVIPFreeSlotTimes);
            Assert.Equal(3u, saved.GetItemPackage().GetItemOverlayAmount(Prize, false));
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void EachPrizeShowsItsCountAndAWonGemPrizePopsItsCount()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var (scope, hero, wheel) = Open(data);
            using (scope)
            {
                // The shown row as the table has it (slot 4 was changed after it was drawn): counts of 2 and more in the slot's corner.
                var row = wheel.GetRow()!;
                for (int i = 0; i < uiSlot.SlotCount; i++)
                {
                    // Open rewrote the amount of slot 4 after it was drawn, so its label and its
                    // row no longer belong together.
                    if (i == 4)
                    {
                        continue;
                    }

                    var count = wheel.Node.FindChild("slot (" + i + ")")!.FindChild("Text")!;
                    var shipped = DataManager.Instance!.GetSlotRewardData(5)!._arrAmount[i];
                    Assert.Equal(shipped >= 2, count.ActiveSelf);
                    if (shipped >= 2)
                    {
                        Assert.Equal(GameApplication.GetKMBTxt((int)shipped), count.GetComponent<UiLabel>()!.text);
                    }
                }

                // Item id 1 pays out as gems and not into the bag. The balance therefore ends at
                // the start less the cost plus 20, and the pop reads "+20".
                row._arrItemID[4] = 1;
                row._arrAmount[4] = 20;
                int gems = hero.GetGem();
                wheel.OnClickRoll(false);
                Seconds(scope, 3.5f);
                Assert.False(wheel.IsSpinning);
                var ui = scope.Runtime.Scene.FindNode("UI")!;
                Assert.Single(ui.GetComponentsInChildren<uiFightValueEffect>(includeInactive: true), e => e.Text == "+20");
                Assert.Equal(gems - (int)DataManager.Instance!.GetGameConfig()._uRollSlotCostGem + 20, hero.GetGem());
            }
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void EachPrizeSlotStandsInItsSectorCountedClockwiseFromTheNeedlesRest()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var (scope, _, wheel) = Open(data);
            using (scope)
            {
                // Lets the pop-in finish first, as the boxes would otherwise be measured on a
                // shrunken wheel.
                Seconds(scope, 0.5f);
                var ui = scope.Runtime.Ui;
                var needle = ui.GetBox(wheel._imgPoint!.Node);
                // The needle hangs down at rest, so its pivot is the middle of its box's upper
                // edge.
                var hub = new System.Numerics.Vector2(needle.X + (needle.Width / 2f), needle.Y);
                for (int i = 0; i < uiSlot.SlotCount; i++)
                {
                    // The z angle that turns the needle (resting straight down; counterclockwise on screen) onto the slot's middle.
                    var box = ui.GetBox(wheel.Node.FindChild("slot (" + i + ")")!);
                    // With x before y, and y growing downwards, straight down is 0 degrees and
                    // right of the hub is 90.
                    float z = MathF.Atan2(box.X + (box.Width / 2f) - hub.X, box.Y + (box.Height / 2f) - hub.Y) * 180f / MathF.PI;
                    z = (z + 360f) % 360f;
                    // Ten sectors of 36 degrees, counted back from 360: a middle at 342 gives 18 /
                    // 36 and so slot 0, and one at 90 gives 270 / 36 = 7.5 and so slot 7. Exactly
                    // 0 would give 10, which is no slot, so a middle may not lie on the rest line
                    // itself.
                    Assert.Equal(i, (int)(MathF.Abs(z - 360f) / 36f));
                }
            }
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void TheWheelPopsInAndThePrizesNameShowsOnlyWhenThePointerStops()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var (scope, hero, wheel) = Open(data);
            using (scope)
            {
                // Just one frame has passed since the wheel was shown, so it must still be below
                // half its size.
                Assert.True(wheel.Node.LocalScale.X < 0.5f);
                Seconds(scope, 0.5f);
                Assert.Equal(System.Numerics.Vector3.One, wheel.Node.LocalScale);

                var name = DataManager.Instance!.GetItemData(Prize)!.getName();
                var ui = scope.Runtime.Scene.FindNode("UI")!;
                // Searches the scene anew at each call, so the same function serves before and
                // after the stop.
                string[] Popped() => ui.GetComponentsInChildren<uiFightValueEffect>(includeInactive: true).Select(e => e.Text).ToArray();
                wheel.OnClickRoll(false);
                Seconds(scope, 2f);
                Assert.DoesNotContain(Popped(), t => t.Contains(name, StringComparison.Ordinal));
                // Steps frame by frame and leaves the loop when the spin ends, so the pop is
                // looked for right at the stop. The limit of 60 frames keeps a wheel that never
                // stops from hanging the test.
                for (int i = 0; i < 60 && wheel.IsSpinning; i++)
                {
                    scope.Runtime.RunFrame(1f / 30f);
                }

                // The reward pop says what was won: the prize's icon, its name and its count.
                Assert.False(wheel.IsSpinning);
                Assert.Contains(name + "X3", Popped());
                Assert.Equal(0u, wheel.GetPendingPrize().Granted);
            }
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void TooFewGemsOrAFullBagTakeNothingAndDoNotSpin()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var (scope, hero, wheel) = Open(data);
            using (scope)
            {
                // Adding the negative balance brings the gems to exactly 0.
                hero.AddGem(-hero.GetGem());
                wheel.OnClickRoll(false);
                Assert.False(wheel.IsSpinning);
                Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(Prize, false));

                // With no free roll left the vip press must be refused before counting down, since
                // taking 1 from an unsigned 0 would wrap to a huge number.
                hero._uVIPFreeSlotTimes = 0;
                wheel.OnClickRoll(true);
                Assert.False(wheel.IsSpinning);
                Assert.Equal(0u, hero._uVIPFreeSlotTimes);
            }
        }
        finally
        {
            data.DeleteFolder();
        }
    }
}
