/*
 * Tests that gems paid through a one-key prompt are returned when the operation behind it refuses,
 * and kept when it succeeds. Arrange puts the hero in a state that makes one operation refuse and
 * returns the matching prompt kind. The test then sets the gems, asks at a price of 30 and
 * confirms with onClickCommonAction.
 */
namespace Delve.Game.Tests;

/// <summary>A one-key confirm whose operation then refuses gives the gems back.</summary>
public sealed class OnekeyRefusalTests
{
    public enum Refusal
    {
        WingStepBelowFiveStars,
        WingComposeWithWings,
        WorkerBeyondTheMost,
        PetStarWithoutAPet,
        MineUpgradeWithoutAMine,
    }

    /// <summary>Sets up the refusal and gives the prompt kind that asks for it.</summary>
    private static eCommonTipType Arrange(PromptScope scope, Refusal refusal)
    {
        var hero = scope.Hero;
        switch (refusal)
        {
            // Three stars are short of the five that a wing step needs.
            case Refusal.WingStepBelowFiveStars:
                hero.SetWingLevel(1);
                hero.SetWingStars(3);
                return eCommonTipType.eCommonTipsOnekeyWingUpgradeStep;
            case Refusal.WingComposeWithWings:
                hero.SetWingLevel(2);
                hero.SetWingStars(1);
                return eCommonTipType.eCommonTipsOnekeyWingCompose;
            case Refusal.WorkerBeyondTheMost:
                // The worker total is set to the configured maximum, so one more cannot be hired.
                hero._uMineWorkTotal = (uint)DataManager.Instance!.GetGameConfig()._mineEmpolyWorkerMax;
                return eCommonTipType.eCommonTipsOnekeyEmpolyWorker;
            case Refusal.PetStarWithoutAPet:
                // Nothing to set up: the hero of a new scope has no pet.
                return eCommonTipType.eCommonTipsOnekeyPetUpgradeStar;
            default:
                // Giving mines 0 to 3 a finish time other than zero leaves none that the upgrade
                // can take.
                for (int i = 0; i < 4; i++)
                {
                    hero.GetMine(i)!._uLevelUpgradeFinishTime = 1;
                }

                return eCommonTipType.eCommonTipsOnekeyMineUpgrade;
        }
    }

    [Theory]
    [InlineData(Refusal.WingStepBelowFiveStars)]
    [InlineData(Refusal.WingComposeWithWings)]
    [InlineData(Refusal.WorkerBeyondTheMost)]
    [InlineData(Refusal.PetStarWithoutAPet)]
    [InlineData(Refusal.MineUpgradeWithoutAMine)]
    public void TheGemsComeBackWhenTheOperationRefuses(Refusal refusal)
    {
        using var scope = new PromptScope();
        var kind = Arrange(scope, refusal);
        // Tuples compare by value, so one check after the confirm shows that wings and workers are
        // all unchanged.
        var before = (scope.Hero.GetWingLevel(), scope.Hero.GetWingStars(), scope.Hero.GetEmpolyWorkerTotal());
        scope.Hero._nGem = 100;

        scope.Ask(kind, 30);
        scope.Tip.onClickCommonAction();

        Assert.Equal(100, scope.Hero.GetGem());
        Assert.Equal(before, (scope.Hero.GetWingLevel(), scope.Hero.GetWingStars(), scope.Hero.GetEmpolyWorkerTotal()));
        Assert.False(scope.Tip.IsShow);
    }

    [Fact]
    public void AOneKeyOperationThatGoesAheadKeepsItsPrice()
    {
        using var scope = new PromptScope();
        scope.Hero._nGem = 100;
        // Read beforehand, so the test depends on one more worker and not on how many a new hero
        // starts with.
        uint hired = scope.Hero.GetEmpolyWorkerTotal();

        scope.Ask(eCommonTipType.eCommonTipsOnekeyEmpolyWorker, 30);
        scope.Tip.onClickCommonAction();

        // 100 gems less the price of 30.
        Assert.Equal(70, scope.Hero.GetGem());
        Assert.Equal(hired + 1, scope.Hero.GetEmpolyWorkerTotal());
    }
}
