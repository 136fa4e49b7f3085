/*
 * Checks how a player's computed attributes follow from level, stat points, items, statuses and
 * wings, and how pets, recovery after a fight and kill reports behave. Most tests open a
 * CombatScope for the data rows, build a player, change its inputs and then call
 * CalaculatePlayerAttr. That call turns the inputs into the values the assertions read, so it has
 * to come after the last change to them.
 */
namespace Delve.Game.Tests;

public class PlayerCharacterTests
{
    /// <summary>
    /// Computes the attributes before returning, so a test that adds a status afterwards has to
    /// calculate again before it reads them.
    /// </summary>
    private static Player Hero(uint level = 1)
    {
        var hero = new Player { _uLevel = level };
        hero.CalaculatePlayerAttr();
        return hero;
    }

    /// <summary>
    /// Reads the stored value array directly. GetVal would fold eRAAttackVal into both attack
    /// bounds and hide the separate figures.
    /// </summary>
    private static float Val(IRole role, eRoleAttr attr) => role.GetAttr()._arrAttrVal[(int)attr];

    /// <summary>
    /// With the level 1 figures in the next test, these fit a straight line per level: health 300 +
    /// 40 × 10 = 700, mana 40 + 5 × 10 = 90, attack 20 + 2 × 10 = 40 up to 30 + 4 × 10 = 70.
    /// </summary>
    [Fact]
    public void ALevelTenCharacterHasItsLevelBaseAndFightValue()
    {
        using var scope = new CombatScope();
        var hero = Hero(10);

        Assert.Equal((700f, 90f, 30f, 40f, 70f), (Val(hero, eRoleAttr.eRAHpVal), Val(hero, eRoleAttr.eRAMpVal),
            Val(hero, eRoleAttr.eRAMagicVal), Val(hero, eRoleAttr.eRAAttackMinVal), Val(hero, eRoleAttr.eRAAttackMaxVal)));
        Assert.Equal(1640u, hero.GetFightVaule());
    }

    /// <summary>
    /// Each sum is the level 1 base plus the converted points. Strength is 10 of the hero's own and
    /// 5 from the item, so 15 points give 15 minimum and 30 maximum attack. Vitality 3 gives 30
    /// health and 3 defence; intellect 2 gives 2 magic and 10 mana.
    /// </summary>
    [Fact]
    public void StatPointsAndItemStatsAreConverted()
    {
        using var scope = new CombatScope();
        scope.AddItem(990301, r => { r._subType = 0; r._attrBase._arrAttrVal[(int)eRoleAttr.eRAStrAttrVal] = 5; });
        var hero = new Player { _uStrVal = 10, _uAgiVal = 100, _uVitVal = 3, _uIntVal = 2 };
        hero.GetEquipPackage().CreateNewItem(990301, 0);
        hero.CalaculatePlayerAttr();

        Assert.Equal(22f + 15f, Val(hero, eRoleAttr.eRAAttackMinVal));
        Assert.Equal(34f + 30f, Val(hero, eRoleAttr.eRAAttackMaxVal));
        Assert.Equal(0.15f, Val(hero, eRoleAttr.eRADuntRate), 5);
        Assert.Equal(0.15f, Val(hero, eRoleAttr.eRADodgeRating), 5);
        Assert.Equal(340f + 30f, Val(hero, eRoleAttr.eRAHpVal));
        Assert.Equal(3f, Val(hero, eRoleAttr.eRADefenseVal));
        Assert.Equal(12f + 2f, Val(hero, eRoleAttr.eRAMagicVal));
        Assert.Equal(45f + 10f, Val(hero, eRoleAttr.eRAMpVal));

        // The item rates its strength at 40; the character counts only what strength became.
        var item = hero.GetEquipPackage().GetItemBySlot(0)!;
        // The flag decides whether raw stat points count: 5 strength × 40 = 200 with it, 0
        // without.
        Assert.Equal(200u, IPlayer.CalaculateFightValue(item.GetItemAttr(), true));
        Assert.Equal(0u, IPlayer.CalaculateFightValue(item.GetItemAttr(), false));
    }

    [Fact]
    public void InvisibilityAndHoldsFollowTheStatusesAndAStunEndLetsTheSwingCome()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990310, eStatusType.eStatusTypeInvisible);
        scope.AddStatus(990311, eStatusType.eStatusTypeCannotFighting);
        var hero = Hero();
        hero.GetRoleStatus().AddStatus(990310, 0);
        hero.GetRoleStatus().AddStatus(990311, 0);
        hero.CalaculatePlayerAttr();
        Assert.True(hero.IsInvisible());
        Assert.True(hero.CannotFightingStatus());

        // A swing wait of 0.7 s is pending when the hold ends; once the statuses are gone and the
        // attributes recalculated, it must be 0.
        hero._fNextPhysicAttackLeaveTimeSecond = 0.7f;
        hero.GetRoleStatus().RemoveStatus(990310);
        hero.GetRoleStatus().RemoveStatus(990311);
        hero.CalaculatePlayerAttr();
        Assert.False(hero.IsInvisible());
        Assert.False(hero.CannotFightingStatus());
        Assert.Equal(0f, hero._fNextPhysicAttackLeaveTimeSecond);
    }

    /// <summary>
    /// The array holds the expected multiplier for wing rows 1 to 4. Level 3 with 2 stars counts
    /// rows 1 and 2 five times and row 3 twice. The next step adds one star, and from 5 stars it
    /// moves on to row 4 with 1 star. Level 0 gives nothing, whatever the stars.
    /// </summary>
    [Theory]
    [InlineData(3u, 2u, false, new[] { 5f, 5f, 2f, 0f })]
    [InlineData(3u, 5u, true, new[] { 5f, 5f, 5f, 1f })]
    [InlineData(3u, 2u, true, new[] { 5f, 5f, 3f, 0f })]
    [InlineData(0u, 5u, false, new[] { 0f, 0f, 0f, 0f })]
    public void WingsAddTheRowsBelowFiveTimesAndTheCurrentOnePerStar(uint level, uint stars, bool next, float[] times)
    {
        using var scope = new CombatScope();
        var hero = new Player { _uWingLevel = level, _uWingStars = stars };
        var attr = next ? hero.GetWingAttrNext() : hero.GetWingAttr();

        var expected = new RoleAttr();
        for (uint id = 1; id <= 4; id++)
        {
            var row = new RoleAttr();
            row.Equip(scope.Data.GetWingData(id)!._attr);
            row.Mul(times[id - 1]);
            expected.Equip(row);
        }

        Assert.Equal(expected._arrAttrVal, attr._arrAttrVal);
    }

    /// <summary>
    /// The hero does not own 1000005, but it matches through 1000000, which differs only in the
    /// last digit. 1020000 already differs from both owned pets in its third digit.
    /// </summary>
    [Fact]
    public void PetsOfOneFamilyShareTheirLeadingDigits()
    {
        using var scope = new CombatScope();
        var hero = Hero();
        hero.OnGetPet(1000000);
        hero.OnGetPet(1000000); // owned: nothing
        hero.OnGetPet(424242);  // no row: nothing
        hero.OnGetPet(1010000);

        Assert.Equal(2, hero.GetPetAmount());
        Assert.True(hero.HasPetType(1000005));
        Assert.False(hero.HasPetType(1020000));
        Assert.Same(hero.GetPetByIdx(0), hero.GetCurrentFollowPet()); // the first pet follows
        // Gaining a pet also makes the skill named in its data row available through the player's
        // skills.
        Assert.NotNull(hero.GetPlayerSkill().GetCurrentPetSkill(scope.Data.GetPetData(1000000)!._idSkill));
    }

    [Theory]
    [InlineData(false, 500, 100, 90)] // mana stops at its maximum of 90
    [InlineData(true, 500, 0, 0)]  // ran away
    [InlineData(false, 0, 0, 0)]   // dead
    public void LeavingAFightRecoversOnlyTheLivingWhoStayed(bool ranAway, int hpLeft, int expectedHp, int expectedMp)
    {
        using var scope = new CombatScope();
        scope.AddStatus(990320, eStatusType.eStatusTypeAttrAddon);
        // The recovery rates are written into the status row before the status is added and the
        // attributes are calculated, so they reach the hero as computed attributes.
        scope.Data.GetStatusData(990320)!._attr._arrAttrVal[(int)eRoleAttr.eRAHpRecovery] = 100;
        scope.Data.GetStatusData(990320)!._attr._arrAttrVal[(int)eRoleAttr.eRAMpRecovery] = 100.9f;
        var hero = Hero(10);
        hero.GetRoleStatus().AddStatus(990320, 0);
        hero.CalaculatePlayerAttr();
        hero._nHp = hpLeft;
        hero._nMp = 0;
        hero.SetAttackTarget(new TestRole());
        hero.OnEnterFighting();
        if (ranAway)
        {
            hero.SetRuanwayFlag();
        }

        hero.SetAttackTarget(null);
        hero.OnLeaveFighting();
        // The getters report what was gained, not the rate: 500 + 100 stays under the maximum of
        // 700, so all 100 health counts, while 100.9 mana is cut to 90.
        Assert.Equal(expectedHp, hero.GetLastRecoveryHP());
        Assert.Equal(expectedMp, hero.GetLastRecoveryMP());
        Assert.Equal(hpLeft + expectedHp, hero.GetHp());
    }

    /// <summary>
    /// The full hit rate and a target with 10 health, below the level 1 minimum attack of 22, make
    /// the first hit kill. The second hit finds health already at 0 and must not report again.
    /// </summary>
    [Fact]
    public void AKillIsReportedOnlyByTheHitThatMadeIt()
    {
        using var scope = new CombatScope();
        var hero = new KillCounter();
        hero.CalaculatePlayerAttr();
        hero._roleAttr._arrAttrVal[(int)eRoleAttr.eRAHitRatePercent] = 1f;
        var target = new TestRole(10);
        hero.SetAttackTarget(target);

        hero.OnAttack();
        Assert.Equal(0, target.GetHp());
        hero.OnAttack(); // the target died between the swing and this hit
        Assert.Equal(1, hero.Kills);
    }

    /// <summary>
    /// Counts calls of the kill hook in place of the player's own handling.
    /// </summary>
    private sealed class KillCounter : Player
    {
        public int Kills { get; private set; }

        public override void OnKillTarget(IRole target) => Kills++;
    }
}
