/*
 * Pins the combat arithmetic of IRole, using TestRole actors whose attributes are set directly.
 * Each test opens a CombatScope first, which loads the shipped tables and reseeds the shared
 * random source, so rolls repeat from run to run. Damage is a signed change of hit points,
 * negative for a loss, and is checked against the return value, the remaining HP or the pop-ups
 * recorded in Shown. Tests that predict single draws rely on the exact number and order of draws,
 * so an added draw in the combat code breaks them.
 */
namespace Delve.Game.Tests;

public class AttackResolutionTests
{
    /// <summary>
    /// Drops the critical and miss flags. Tests that need them call OnDamage themselves.
    /// </summary>
    private static int Hit(IRole attacker, TestRole defender)
    {
        bool bD = false, bM = false;
        return defender.OnDamage(attacker, ref bD, ref bM);
    }

    /// <summary>
    /// The attack is always 100, so the expected values are the armour factor in percent: 1 at no
    /// defence, 0.5 at 1000, and the floor of 0.05 at 50000, which leaves 5.
    /// </summary>
    [Theory]
    [InlineData(0f, -100)]
    [InlineData(1000f, -50)]
    [InlineData(50000f, -5)] // the armour factor is floored at 0.05
    public void DefenceScalesThePhysicalHit(float defence, int expected)
    {
        using var scope = new CombatScope();
        // Equal bounds leave no damage to roll, and the hit bonus set by Attacker rules out a
        // miss.
        var attacker = new TestRole().Attacker(100, 100);
        var defender = new TestRole().Set(eRoleAttr.eRADefenseVal, defence);

        Assert.Equal(expected, Hit(attacker, defender));
        Assert.Equal(1000 + expected, defender.GetHp());
        // Single also proves that one hit without element damage gives exactly one pop-up.
        Assert.Equal((expected, 0u, false, false), defender.Shown.Single());
    }

    /// <summary>
    /// Without attributes 95 of 100 draws hit. A bonus of 0.2 would pass 1 and is cut to 100, and a
    /// dodge of 0.9 would fall far below the floor and is raised to 50. A draw equal to the limit
    /// is already a miss: with 50, a 49 hits and a 50 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, 50)]  // floor: p = 0.5
    [InlineData(0.2f, 0f, 100)] // cap: p = 1
    [InlineData(0f, 0f, 95)]
    public void HitChanceIsClampedAndDrawnFirst(float hitBonus, float dodge, int below)
    {
        using var scope = new CombatScope(seed: 77);
        // Computed from a separate source with the scope's seed, so nothing may draw from the
        // shared source between opening the scope and the first swing.
        var expected = CombatScope.Draws(77, 40, 0, 100);
        var attacker = new TestRole().Set(eRoleAttr.eRAAttackMinVal, 10).Set(eRoleAttr.eRAAttackMaxVal, 10)
            .Set(eRoleAttr.eRAHitRatePercent, hitBonus);
        var defender = new TestRole(1_000_000).Set(eRoleAttr.eRADodgeRating, dodge);

        // Equal bounds draw nothing, so every swing takes exactly the hit draw.
        for (int i = 0; i < expected.Length; i++)
        {
            bool bD = false, bM = false;
            int d = defender.CalculatePhysicDamage(attacker, ref bD, ref bM);
            Assert.Equal(expected[i] >= below, bM);
            Assert.Equal(bM ? 0 : -10, d);
        }
    }

    [Fact]
    public void TheCriticalChanceIsCappedAndNothingIsDrawnWithoutATarget()
    {
        using var scope = new CombatScope(seed: 5);
        var expected = CombatScope.Draws(5, 50, 0, 100);
        var attacker = new TestRole().Set(eRoleAttr.eRADuntRate, 0.9f);
        // The expected draws start at the beginning of the sequence, so a draw used up here would
        // shift every comparison in the loop.
        Assert.False(attacker.PreCalculatePhysicDamageDunt()); // no target: no draw

        attacker.SetAttackTarget(new TestRole());
        foreach (var r in expected)
        {
            // The rate is 0.9 but the limit is 60, so draws from 60 to 89 tell the capped chance
            // from the raw one.
            Assert.Equal(r < 60, attacker.PreCalculatePhysicDamageDunt());
        }
    }

    /// <summary>
    /// The factor is 1.5 plus the bonus of 0.5, so a hit of 100 becomes 200.
    /// </summary>
    [Fact]
    public void ACriticalHitMultipliesByTheBonusPlusOneAndAHalf()
    {
        using var scope = new CombatScope();
        var attacker = new TestRole().Attacker(100, 100).Set(eRoleAttr.eRAHuntAddonPercent, 0.5f);
        // Sets the outcome of the critical roll directly, so the test does not depend on a draw.
        attacker._bPhysicAttackDunt = true;
        var defender = new TestRole();
        bool bD = false, bM = false;

        Assert.Equal(-200, defender.OnDamage(attacker, ref bD, ref bM));
        Assert.True(bD);
        Assert.Equal((-200, 0u, true, false), defender.Shown.Single());
    }

    [Fact]
    public void ReversedBoundsRollFromTheSmallerUpToButNotIncludingTheLarger()
    {
        using var scope = new CombatScope();
        var attacker = new TestRole().Attacker(120, 80);
        var defender = new TestRole(1_000_000);
        // The seed is fixed, so the same 400 rolls come each time and finding 80 among them is not
        // left to luck. At 119 at most per hit they take under 48,000 HP, so the defender survives
        // them all.
        var rolls = Enumerable.Range(0, 400).Select(_ => -Hit(attacker, defender)).ToList();

        Assert.All(rolls, r => Assert.InRange(r, 80, 119));
        Assert.Contains(80, rolls);
        Assert.DoesNotContain(120, rolls);
    }

    /// <summary>
    /// 100 times 0.001 is 0.1. The physical part is raised to 1 while the fire part becomes 0, so
    /// the whole hit, which includes the fire, is still -1.
    /// </summary>
    [Fact]
    public void ATinyDamageRateStillDealsOnePhysicalButNoElementDamage()
    {
        using var scope = new CombatScope();
        var attacker = new TestRole().Attacker(100, 100).Set(eRoleAttr.eRAFireDamage, 100);
        attacker.SetDamageRate(0.001f);
        var defender = new TestRole();

        Assert.Equal(-1, Hit(attacker, defender));
        Assert.Equal(0, defender.CalculateElementDamage(attacker, eRoleAttr.eRAFireDamage));
    }

    /// <summary>
    /// Resistance counts in thousandths: 1500 is cut to 1000 and blocks everything, while -500 adds
    /// half and turns 100 into 150.
    /// </summary>
    [Theory]
    [InlineData(1500f, 0)]
    [InlineData(0f, -100)]
    [InlineData(-500f, -150)]
    public void FireResistanceIsCappedAtAllButMayBeNegative(float resistance, int expected)
    {
        using var scope = new CombatScope();
        var attacker = new TestRole().Set(eRoleAttr.eRAFireDamage, 100);
        var defender = new TestRole().Set(eRoleAttr.eRAFireDef, resistance);

        Assert.Equal(expected, defender.CalculateElementDamage(attacker, eRoleAttr.eRAFireDamage));
    }

    /// <summary>
    /// The shield takes 30 of the 50 physical damage and is then empty, so 20 passes and the fire
    /// follows in full: 20 + 10 = 30 in the first row, 20 + 40 = 60 in the second.
    /// </summary>
    [Theory]
    [InlineData(10f, -30, -10)]  // physical 50 and fire 10 against a shield of 30
    [InlineData(40f, -60, -40)]
    public void AShieldSoaksPhysicalThenFireAndTheAbsorbedAmountIsShown(float fire, int change, int firePopUp)
    {
        using var scope = new CombatScope();
        // The table row has to exist before the role can be given the status. The size of the
        // shield is set on the status itself, not in the row.
        scope.AddStatus(990001, eStatusType.eStatusTypeMagicProtected);
        var attacker = new TestRole().Attacker(50, 50).Set(eRoleAttr.eRAFireDamage, fire);
        var defender = new TestRole();
        defender.GetRoleStatus().AddStatus(990001, 0)!.SetMagicProtectedVal(30);

        // The physical pop-up shows what passes the shield.
        Assert.Equal(change, Hit(attacker, defender));
        // The order matters too: physical, then fire, then the absorbed amount, which is positive.
        Assert.Equal(new[] { (-20, 0u, false, false), (firePopUp, 14u, false, false), (30, 30u, false, false) }, defender.Shown);
        Assert.Equal(1000 + change, defender.GetHp());
        Assert.True(defender.GetRoleStatus().GetStatusByIdx(0)!.IsDestory()); // used up, removed at the next tick
    }

    [Fact]
    public void AMissShowsTheMissTextAndDealsNoElementDamage()
    {
        using var scope = new CombatScope();
        var attacker = new TestRole().Set(eRoleAttr.eRAFireDamage, 100).Set(eRoleAttr.eRAHitRatePercent, -1f);
        var defender = new TestRole().Set(eRoleAttr.eRADodgeRating, 1f);

        // p = 0.5: find a swing that misses.
        int hpBefore = 0;
        // A landed hit clears its pop-ups and so keeps the loop going, while a miss leaves its
        // pop-up and ends it. If no swing missed, Single below would fail on the empty list.
        for (int i = 0; i < 50 && defender.Shown.Count == 0; i++)
        {
            hpBefore = defender.GetHp();
            bool bD = false, bM = false;
            int change = defender.OnDamage(attacker, ref bD, ref bM);
            if (bM)
            {
                Assert.Equal(0, change);
            }
            else
            {
                defender.Shown.Clear();
            }
        }

        Assert.Equal((0, 0u, false, true), defender.Shown.Single());
        // The attacker has 100 fire damage, so unchanged HP shows that a miss stops the element
        // damage as well.
        Assert.Equal(hpBefore, defender.GetHp());
    }

    /// <summary>
    /// AddHp returns the change really applied. From 60 of 100, adding 1000 gives 40, and taking
    /// 500 from 100 gives -100. A dead role ignores further loss and returns 0, but a gain revives
    /// it, so it can die and be counted again.
    /// </summary>
    [Fact]
    public void AddHpCapsAtTheMaximumDiesOnceAndRevivesOnAGain()
    {
        using var scope = new CombatScope();
        var role = new TestRole(100);
        role.AddHp(-40);

        Assert.Equal(40, role.AddHp(1000));
        Assert.Equal(100, role.GetHp());
        Assert.Equal(-100, role.AddHp(-500));
        Assert.Equal(1, role.Deaths);
        Assert.Equal(0, role.AddHp(-10));
        Assert.Equal(1, role.Deaths);

        Assert.Equal(100, role.AddHp(100));
        Assert.Equal(-100, role.AddHp(-100));
        Assert.Equal(2, role.Deaths);
    }

    /// <summary>
    /// The base of 2000 is twice the configured 1000, so a hit of 100 becomes 200. The percent of 1
    /// halves only the interval, 2000 / (1 + 1) = 1000, and leaves the base used for damage alone.
    /// </summary>
    [Fact]
    public void ASlowerBaseSwingHitsHarderWhileTheSpeedPercentOnlyShortensTheInterval()
    {
        using var scope = new CombatScope();
        var slow = new TestRole().Attacker(100, 100).Set(eRoleAttr.eRAAttackSpeedMS, 2000, 1f);
        var defender = new TestRole();

        Assert.Equal(-200, Hit(slow, defender));
        Assert.Equal(1000f, slow.GetAttackSpeedMS());
        Assert.Equal(2000f, slow.GetCurrentBaseAttackSpeedMS());
        Assert.Equal(1000f, new TestRole().GetAttackSpeedMS()); // the configured base
    }

    /// <summary>
    /// Only a change from a target to none counts as leaving the fight. The first null finds no
    /// target and removes nothing; the second drops the status marked for leaving a fight and keeps
    /// the one marked for death.
    /// </summary>
    [Fact]
    public void ClearingTheTargetWhileFightingDropsTheFightStatuses()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990002, eStatusType.eStatusTypeAttrAddon, remove: eStatusRemoveCondition.eSRCLeaveFight);
        scope.AddStatus(990003, eStatusType.eStatusTypeAttrAddon, remove: eStatusRemoveCondition.eSRCDead);
        var role = new TestRole();
        role.GetRoleStatus().AddStatus(990002, 0);
        role.GetRoleStatus().AddStatus(990003, 0);
        role.SetAttackTarget(null);
        Assert.Equal(2, role.GetRoleStatus().GetStatusAmount()); // was not fighting

        role.SetAttackTarget(new TestRole());
        role.SetAttackTarget(null);
        Assert.False(role.GetRoleStatus().HasStatus(990002));
        Assert.True(role.GetRoleStatus().HasStatus(990003));
    }
}
