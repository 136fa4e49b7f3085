/*
 * Checks the town carousel, which turns a camera in steps of 60 degrees past six faces and opens a
 * window when a townsperson is tapped. TownFixture supplies a hero at home; the tests turn with
 * ShowNext and ShowPre or through the home window, or call OnTouchNpc directly, and then read the
 * face, the angle and the dialogs shown. A step only starts a turn, so FinishTurn has to run
 * before the final face and angle are checked.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class HomeBuildTests
{
    /// <summary>
    /// The yaw is steps times 60 and is not wrapped, while the face is the step count modulo six
    /// brought into 0 to 5. So -1 gives face 5 at -60 degrees, and 8 gives face 2 at 480.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 360f)]
    [InlineData(-6, 0, -360f)]
    [InlineData(-1, 5, -60f)]
    [InlineData(8, 2, 480f)]
    public void StepsCountPastAFullCircleAndTheFaceIsTheCounterModuloSix(int steps, int face, float yaw)
    {
        using var scope = TownFixture.AtHome();
        var home = TownFixture.Carousel(scope);
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            if (steps > 0)
            {
                home.ShowNext();
            }
            else
            {
                home.ShowPre();
            }

            // Finishing each turn here keeps the steps separate; steps taken during a turn are
            // covered by the next test.
            TownFixture.FinishTurn(scope);
        }

        Assert.Equal(face, home.CurrentFace);
        Assert.Equal(yaw, home._fLastAngle, 3);
        var forward = home._camera!.GetControler()!.Forward;
        // The forward vector is (sin yaw, cos yaw) on X and Z. At 480 degrees, the same direction
        // as 120, that is about 0.866 and -0.5.
        Assert.Equal(MathF.Sin(yaw * MathF.PI / 180f), forward.X, 3);
        Assert.Equal(MathF.Cos(yaw * MathF.PI / 180f), forward.Z, 3);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void ThreeQuickStepsEndOnFaceThreeAfterOneTurnFromTheAngleReached()
    {
        using var scope = TownFixture.AtHome();
        var home = TownFixture.Carousel(scope);
        home.ShowNext();
        scope.Runtime.Step(5, 1f / 30f);
        float reached = home._fLastAngle;
        // Five frames of a thirtieth of a second must leave the first 60-degree turn visibly under
        // way but unfinished, or the next steps would not interrupt anything.
        Assert.InRange(reached, 1f, 59f);
        home.ShowNext();
        home.ShowNext();
        scope.Runtime.Step(5, 1f / 30f);
        // The angle may not fall below the one already reached, so the new turn continues from
        // there and does not start over from 0.
        Assert.InRange(home._fLastAngle, reached, 180f);
        TownFixture.FinishTurn(scope);
        Assert.Equal(3, home.CurrentFace);
        Assert.Equal(180f, home._fLastAngle, 3);
        // The end of the turn names face 3's neighbours: the blacksmith and the stars.
        var data = DataManager.Instance!;
        Assert.Equal(data.GetGameText(1001008, data.GetLanguageCode(), "铁匠铺"), home._leftTxt!.text);
        Assert.Equal(data.GetGameText(1001009, data.GetLanguageCode(), "占星"), home._rightTxt!.text);
    }

    [Theory]
    [InlineData("npc_storage", eUIGameWndType.eDialogStorePackageType)]
    [InlineData("npc_shop", eUIGameWndType.eDialogShopType)]
    [InlineData("npc_blacksmith", eUIGameWndType.eDialogBlacksmithType)]
    [InlineData("npc_explore", eUIGameWndType.eDialogSelectLevelType)]
    [InlineData("npc_mine", eUIGameWndType.eDialogMineType)]
    [InlineData("npc_ruled", eUIGameWndType.eDialogRuledType)]
    [InlineData("npc_arena", eUIGameWndType.eDialogArenaType)]
    public void ATapOnATownspersonWhoseChecksPassOpensItsWindow(string npc, eUIGameWndType slot)
    {
        using var scope = TownFixture.AtHome();
        var hero = scope.Hero;
        // Level 20 satisfies the arena, whose limit is the highest tested below, and also the
        // ruled building at 15. The mine needs at least one field.
        hero._uLevel = 20;
        hero.GetMine(0)!._uMineFieldAmount = 1;
        TownFixture.Carousel(scope).OnTouchNpc(npc);
        Assert.True(TownFixture.Shown(scope, slot));
        Assert.Empty(scope.Game.Errors);
    }

    [Theory]
    [InlineData("npc_arena", 19u, eUIGameWndType.eDialogArenaType, eLearnFlagType.eLearnArena)]
    [InlineData("npc_ruled", 14u, eUIGameWndType.eDialogRuledType, eLearnFlagType.eLearnRule)]
    public void ABuildingBelowItsOpeningLevelIsRefusedAndAtItOpensWithItsLearnFlag(string npc, uint below, eUIGameWndType slot, eLearnFlagType flag)
    {
        using var scope = TownFixture.AtHome();
        var data = DataManager.Instance!;
        // Clears just this building's bit, so that finding it set later proves that the opening
        // set it, and finding it clear after the refusal means something.
        data.SetLearnFlag(data.GetLearnFlag() & ~(uint)flag);
        scope.Hero._uLevel = below;
        TownFixture.Carousel(scope).OnTouchNpc(npc);
        Assert.False(TownFixture.Shown(scope, slot));
        Assert.Equal(0u, data.GetLearnFlag() & (uint)flag);

        scope.Hero._uLevel = below + 1;
        TownFixture.Carousel(scope).OnTouchNpc(npc);
        Assert.True(TownFixture.Shown(scope, slot));
        Assert.Equal((uint)flag, data.GetLearnFlag() & (uint)flag);
    }

    /// <summary>
    /// A new hero has no mine field here, and neither an unknown name nor null may throw or open a
    /// dialog. One check at the end covers the three taps.
    /// </summary>
    [Fact]
    public void WithoutAMineFieldTheMineStaysShutAndUnknownNamesDoNothing()
    {
        using var scope = TownFixture.AtHome();
        var home = TownFixture.Carousel(scope);
        home.OnTouchNpc("npc_mine");
        home.OnTouchNpc("Pet(Home)");
        home.OnTouchNpc(null);
        Assert.False(scope.Ui.IsDailogShow());
    }

    [Fact]
    public void TheExploreKeeperOffersTheRefillAtNoEnergyAndPotionsBetweenTheFirstAndTwentiethLevel()
    {
        using var scope = TownFixture.AtHome();
        var hero = scope.Hero;
        var home = TownFixture.Carousel(scope);
        hero.SetEnergy(0);
        home.OnTouchNpc("npc_explore");
        Assert.True(TownFixture.Shown(scope, eUIGameWndType.eDialogTipsType));
        Assert.False(TownFixture.Shown(scope, eUIGameWndType.eDialogSelectLevelType));
        // The refill tip is closed first; left open, it would satisfy the potion check below
        // without a new tip.
        scope.Ui.HideDialog(eUIGameWndType.eDialogTipsType);

        hero.SetEnergy(5);
        // Map level 3 lies inside the range where the keeper offers potions, and energy 5 rules
        // out the refill as the cause of the tip.
        hero.SetMaxMapLev(3);
        home.OnTouchNpc("npc_explore");
        Assert.True(TownFixture.Shown(scope, eUIGameWndType.eDialogTipsType));
        Assert.False(TownFixture.Shown(scope, eUIGameWndType.eDialogSelectLevelType));
    }

    [Fact]
    public void TheArrowsAndTheStorageTurnsTurnTheCarousel()
    {
        using var scope = TownFixture.AtHome();
        var home = scope.Ui.GetHomeWnd()!;
        // One step back from face 0 wraps to face 5, and one step forward returns to 0.
        scope.Probe.Tap("UI/Wnd(0)/PreNPC");
        TownFixture.FinishTurn(scope);
        Assert.Equal(5, home._homeBuild!.CurrentFace);
        scope.Probe.Tap("UI/Wnd(0)/NextNPC");
        TownFixture.FinishTurn(scope);
        Assert.Equal(0, home._homeBuild.CurrentFace);
        home.TurnToShowStorageNPC();
        TownFixture.FinishTurn(scope);
        Assert.Equal(1, home._homeBuild.CurrentFace);
        // This turn is deliberately left unfinished: the second storage turn must still end on
        // face 1 when a step towards face 2 has already begun.
        home._homeBuild.ShowNext();
        home.TurnToShowStorageNPC2();
        TownFixture.FinishTurn(scope);
        Assert.Equal(1, home._homeBuild.CurrentFace);
    }
}
