namespace Delve.Game.Tests;

/// <summary>
/// The hero sheet, the combat ranking and the other player's view rate a player with one
/// computation; the view rates the stored profile, which carries no timed status.
/// </summary>
public sealed class OtherPlayerFightValueTests
{
    private const uint Rune = 20001;

    private static Player EquippedHero(InventoryScope scope)
    {
        var hero = scope.Hero;
        var armour = new Item();
        armour.Create(InventoryScope.Armour);
        armour.GenerateRandomAttr(CommonDefine._itemRandomPropertyAmount);
        hero.GetEquipPackage().SetItem(0, armour);
        hero._uStrVal = 30;
        hero._uVitVal = 12;
        hero.CalaculatePlayerAttr();
        return hero;
    }

    /// <summary>Each case: whether the hero carries a timed status when its profile is read back.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRebuiltProfileRatesAsTheHeroWithoutItsTimedStatuses(bool withStatus)
    {
        using var scope = new InventoryScope();
        var hero = EquippedHero(scope);
        uint bare = hero.GetFightVaule();
        if (withStatus)
        {
            Assert.NotNull(hero.GetRoleStatus().AddStatus(Rune, 0));
            hero.CalaculatePlayerAttr();
            Assert.True(hero.GetFightVaule() > bare);
        }

        var viewed = new PvpPlayer();
        Assert.True(viewed.Create(hero.PackToJsonData(true)));

        Assert.Equal(bare, viewed.GetFightVaule());
    }

    /// <summary>Each case: stored fight value, ranking key, and which value the view shows (0 the computed one).</summary>
    [Theory]
    [InlineData(9206u, 0u, 9206u)]
    [InlineData(0u, 10001u, 10001u)]
    [InlineData(0u, 9206u, 0u)]
    public void TheViewShowsTheStoredValueThenARankingKeyOfTenThousandAndOneOrMoreElseTheComputedOne(uint combat, uint key, uint shown)
    {
        using var scope = new InventoryScope();
        var viewed = new PvpPlayer();
        viewed.Create(EquippedHero(scope).PackToJsonData(true));

        uint value = uiPlayerView.ShownFightValue(new PlayerInfo { _combat = combat, _keyvalue = key }, viewed);

        Assert.Equal(shown == 0 ? viewed.GetFightVaule() : shown, value);
    }
}
