/*
 * Sets progress, timestamp and flag values on a player through its accessors, packs the player to
 * JSON and checks that a second player created from that text returns the same values.
 */
namespace Delve.Game.Tests;

public class PlayerAccessorsTests
{
    [Fact]
    public void TheSavedValuesOfTheAccessorsSurviveTheHerosRecord()
    {
        using var scope = new CombatScope();
        var hero = scope.Data.GetUserData()!.GetPlayer();
        // Two gains are made so that the expected 42 (30 + 12) shows the method adds up instead of
        // overwriting.
        hero.AddProduceExp(30);
        hero.AddProduceExp(12);
        hero.SetExploreLevelRewardStep(3);
        hero.SetPVPRewardGetTime(1767000000);
        hero.SetRefCodeFlag(1);
        hero.ResetReturnCityStoneCoolTime(1767001200);

        var rebuilt = new Player();
        Assert.True(rebuilt.Create(hero.PackToJsonData(false)));

        Assert.Equal(42u, rebuilt.GetProduceExp());
        Assert.Equal(3u, rebuilt.GetExploreLevelRewardStep());
        Assert.Equal(1767000000u, rebuilt.GetPVPRewardGetTime());
        Assert.Equal(1u, rebuilt.GetRefCodeFlag());
        Assert.Equal(1767001200u, rebuilt.GetReturnCityStoneCoolTime());
    }
}
