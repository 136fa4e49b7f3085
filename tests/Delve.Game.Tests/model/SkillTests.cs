/*
 * Checks single skills and the PlayerSkill collection that learns, uses and saves them. A skill
 * row is registered in a CombatScope, then a Skill is created for an owner by id. Cast pays the
 * cost and applies what the skill does to its caster, while OnSkillAttack applies the hit to a
 * target, so damage tests call it directly. PlayerSkill adds the rules for learning by group and
 * tree, the shared cool-down and the JSON form. TestRole records animations, shown numbers, deaths
 * and kills for the assertions.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public class SkillTests
{
    /// <summary>
    /// Create looks the id up in the data rows, so the row has to be added first; the assertion
    /// stops a test early when it is missing.
    /// </summary>
    private static Skill Make(IRole owner, uint id)
    {
        var skill = new Skill(owner);
        Assert.True(skill.Create(id));
        return skill;
    }

    /// <summary>
    /// The cost is 5 × level 12 = 60. With 59 mana the cast is refused, and exactly 60 is enough
    /// and leaves 0.
    /// </summary>
    [Fact]
    public void ManaCostScalesWithTheCastersLevel()
    {
        using var scope = new CombatScope();
        scope.AddSkill(9910101, s => s._nMpConsume = 5);
        var caster = new TestRole(mp: 100) { Level = 12 };
        caster.AddMp(-41);
        var skill = Make(caster, 9910101);
        Assert.False(skill.CanCast()); // 59 mana

        caster.AddMp(1);
        Assert.True(skill.CanCast());
        skill.Cast(null);
        Assert.Equal(0, caster.GetMp());
        Assert.Equal("SKILL1", caster.Anims.Single());
    }

    /// <summary>
    /// Both results fit magic × (0.5 + the skill's percent): the heal is 100 × 2.5 = 250 and the
    /// shield 200 × 2 = 400.
    /// </summary>
    [Fact]
    public void AHealingSkillAndAShieldSkillScaleWithMagic()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990070, eStatusType.eStatusTypeMagicProtected);
        scope.AddSkill(9910201, s => { s._fHpRecoveryByMagicPercent = 2f; s._skillAnim = "SKILL2"; s._fCoolTimeSecond = 4f; });
        scope.AddSkill(9910301, s => { s._idSelfStatus = 990070; s._fMagicProtectedByMagicPercent = 1.5f; });
        var caster = new TestRole(1000).Set(eRoleAttr.eRAMagicVal, 100);
        caster.AddHp(-500);

        var heal = Make(caster, 9910201);
        heal.Cast(null);
        Assert.Equal(750, caster.GetHp());
        Assert.Equal((250, 9910201u, false, false), caster.Shown.Single());
        Assert.Equal("SKILL2", caster.Anims.Single());
        Assert.Equal(4f, heal.GetCoolLeaveTime());

        // Magic is raised between the two casts, so the shield has to follow the caster's current
        // value.
        caster.Set(eRoleAttr.eRAMagicVal, 200);
        Make(caster, 9910301).Cast(null);
        Assert.Equal(400u, caster.GetRoleStatus().GetStatusByIdx(0)!.GetMagicProtectedVal());
    }

    /// <summary>
    /// Unresisted damage is 100 + 200 × 0.5 = 200. Resistance is taken in thousandths of the whole
    /// sum, so 500 leaves half, and beyond 1000 the damage does not turn into healing. The ice
    /// percent is set too but adds nothing once the skill has a fire percent.
    /// </summary>
    [Theory]
    [InlineData(0f, -200)]
    [InlineData(500f, -100)]
    [InlineData(1000f, -1)] // nothing left, but every skill hit costs 1
    [InlineData(1500f, -1)]
    public void AFireSkillIsCutByResistance(float resistance, int expected)
    {
        using var scope = new CombatScope();
        scope.AddSkill(9910401, s => { s._nHpDamage = 100; s._fFireDamagePercent = 0.5f; s._fIceDamagePercent = 2f; });
        var caster = new TestRole().Set(eRoleAttr.eRAFireDamage, 200).Set(eRoleAttr.eRAIceDamage, 1000);
        var target = new TestRole().Set(eRoleAttr.eRAFireDef, resistance);

        Make(caster, 9910401).OnSkillAttack(target);
        Assert.Equal(1000 + expected, target.GetHp());
        Assert.Equal((expected, 29u, false, false), target.Shown.Single());
    }

    /// <summary>
    /// Equal attack bounds take chance out of the swing. The hit is 100 × 1.5 + 20 = 170, of which
    /// defence 1000 leaves 85. Half of that is 42.5, and the caster regains 42 because the fraction
    /// is dropped: 900 + 42 = 942.
    /// </summary>
    [Fact]
    public void APhysicalSkillHasNoArmourFloorAndStealsLife()
    {
        using var scope = new CombatScope();
        scope.AddSkill(9910501, s => { s._fAttackAddonPercent = 1.5f; s._nHpDamage = 20; s._fDamageRecoveryPercent = 0.5f; });
        var caster = new TestRole(1000).Attacker(100, 100);
        caster.AddHp(-100);
        var target = new TestRole().Set(eRoleAttr.eRADefenseVal, 1000);

        Make(caster, 9910501).OnSkillAttack(target);
        Assert.Equal(915, target.GetHp());
        Assert.Equal(942, caster.GetHp());
        Assert.Equal((42, 1u, false, false), caster.Shown.Single());
    }

    /// <summary>
    /// The attack status uses the upper attack bound as its base, 300 × 0.1 = 30, and the toxic one
    /// uses toxic damage, 40 × 0.5 = 20. No Update runs in between, so just the immediate ticks
    /// count.
    /// </summary>
    [Fact]
    public void TheTargetStatusTakesItsBaseFromTheCastersAttackOrToxicDamage()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990080, eStatusType.eStatusTypeContineDecHpByAttack, seconds: 5, period: 1, amount: 0.1f);
        scope.AddStatus(990081, eStatusType.eStatusTypeContinueDecHpByToxic, seconds: 5, period: 1, amount: 0.5f);
        scope.AddSkill(9910601, s => s._idTargetStatus = 990080);
        scope.AddSkill(9910701, s => s._idTargetStatus = 990081);
        var caster = new TestRole().Attacker(100, 300).Set(eRoleAttr.eRAToxicDamage, 40);
        var target = new TestRole();

        Make(caster, 9910601).OnSkillAttack(target); // 1 from the hit, 30 at once from the status
        Assert.Equal(969, target.GetHp());
        Make(caster, 9910701).OnSkillAttack(target); // 1 and 20
        Assert.Equal(948, target.GetHp());
    }

    /// <summary>
    /// The hit takes 10, as neither role has fire attributes, so 1000 health survives it and 5 does
    /// not. The status is looked for by id in the list itself.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(5, false)] // the hit kills: a stun would stand the dead target up
    public void TheTargetStatusGoesOnlyOnATargetTheHitLeavesAlive(int hp, bool stunned)
    {
        using var scope = new CombatScope();
        scope.AddStatus(990082, eStatusType.eStatusTypeCannotFighting, seconds: 2, period: 0, amount: 0f);
        scope.AddSkill(9910602, s => { s._nHpDamage = 10; s._fFireDamagePercent = 1f; s._idTargetStatus = 990082; });
        var caster = new TestRole();
        var target = new TestRole(hp);

        Make(caster, 9910602).OnSkillAttack(target);
        Assert.Equal(stunned, target.GetRoleStatus()._arrStatusList.Any(st => st._data?._id == 990082));
        Assert.Equal(stunned ? 0 : 1, target.Deaths);
    }

    /// <summary>
    /// Using one skill lifts the others to the common 1 s, here from 0.3, while the used skill
    /// keeps its own longer 5 s.
    /// </summary>
    [Fact]
    public void UseSkillSetsTheCommonCoolDownOnEverySkill()
    {
        using var scope = new CombatScope();
        scope.AddSkill(9910801, s => s._fCoolTimeSecond = 5f);
        scope.AddSkill(9910901);
        var caster = new TestRole();
        var skills = new PlayerSkill(caster);
        skills.LearnSkill(9910801);
        var other = skills.LearnSkill(9910901)!;
        other.SetCoolLeaveTime(0.3f);

        skills.UseSkill(9910801, null);
        Assert.Equal(1f, skills.GetCommonCoolTime());
        Assert.Equal(1f, other.GetCoolLeaveTime());
        Assert.Equal(5f, skills.GetSkillByIdx(0)!.GetCoolLeaveTime());

        skills.Update(0.5f);
        Assert.False(other.CanCast());
        skills.Update(0.5f);
        Assert.True(other.CanCast());
        skills.UseSkill(123, null); // not learnt: nothing
        // The common time had already run down to 0, so a value still at 0 shows that the unknown
        // id started nothing.
        Assert.Equal(0f, skills.GetCommonCoolTime());
    }

    /// <summary>
    /// In these ids the last two digits are the level and the three before them the group, so
    /// 9998102 is level 2 of group 981. The second argument of the learn calls is the number of
    /// points on hand.
    /// </summary>
    [Fact]
    public void LearningFollowsGroupLevelPointAndTreeRules()
    {
        using var scope = new CombatScope();
        // Tree 99: group 981 passive with a learn level, group 982 needs 10 levels in the tree,
        // group 983 excludes group 981.
        scope.AddSkill(9998101, s => { s._bUnactiveSkill = true; s._uLearnLimitLevel = 5; });
        scope.AddSkill(9998102, s => s._bUnactiveSkill = true);
        scope.AddSkill(9998201, s => s._uLearnPrePoints = 10);
        scope.AddSkill(9998301, s => s._idLearnNoSkill = 9998101);
        scope.AddSkill(9998499);
        var owner = new TestRole { Level = 4 };
        var skills = new PlayerSkill(owner);

        Assert.Equal(9998101u, skills.GetLearnSkillIDByGroundID(981));
        Assert.False(skills.CanLearnSkillByGroundID(981, 1)); // level 4 < 5
        owner.Level = 5;
        Assert.False(skills.CanLearnSkillByGroundID(981, 0)); // passive needs a point
        Assert.NotNull(skills.LearnSkillByGround(981, 1));
        Assert.Equal(9998102u, skills.GetLearnSkillIDByGroundID(981));
        // The next level replaces the one held instead of joining it, so the amount stays 1.
        Assert.NotNull(skills.LearnSkillByGround(981, 1));
        Assert.Equal(1, skills.GetSkillAmount());
        Assert.Equal(9998102u, skills.GetSkillByGroundID(981)!.GetID());
        Assert.False(skills.CanLearnSkillByGroundID(981, 1)); // no row for level 3

        // The row names 9998101 as excluded while the owner now holds 9998102, so the exclusion
        // covers the whole group, not one exact id.
        Assert.False(skills.CanLearnSkillByGroundID(983, 1)); // excluded by group 981
        Assert.False(skills.CanLearnSkillByGroundID(982, 1)); // 2 levels in the tree
        skills.LearnSkill(9998499);
        Assert.Equal(0u, skills.GetLearnSkillIDByGroundID(984)); // level 99 is the last
        // The requirement of 10 adds up the levels held in the tree, not the number of skills: two
        // skills reach 101.
        Assert.True(skills.CanLearnSkillByGroundID(982, 1)); // 2 + 99 levels

        // Called with true, this removes the passive group 981 and leaves the active skill.
        skills.DeleteAllkill(true);
        Assert.Equal(1, skills.GetSkillAmount());
        Assert.Equal(1u, skills.GetActiveSkillAmount());
        Assert.Equal(9998499u, skills.GetActiveSkillByIdx(0)!.GetID());
    }

    /// <summary>
    /// Learning alone applies the self status, with no cast, and deleting the group has to take it
    /// away again, or the bonus would outlast the skill.
    /// </summary>
    [Fact]
    public void APassiveSkillHoldsItsStatusWhileLearnt()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990090, eStatusType.eStatusTypeAttrAddon);
        scope.AddSkill(9997101, s => { s._bUnactiveSkill = true; s._idSelfStatus = 990090; });
        var owner = new TestRole();
        var skills = new PlayerSkill(owner);

        skills.LearnSkill(9997101);
        Assert.True(owner.GetRoleStatus().HasStatus(990090));
        Assert.Equal(1u, skills.GetUnactiveSkillAmount());
        skills.DeleteSkillByGround(971);
        Assert.False(owner.GetRoleStatus().HasStatus(990090));
    }

    [Fact]
    public void AnAreaSkillHitsTheWholeTeamButReportsOnlyTheKillsItMade()
    {
        using var scope = new CombatScope();
        scope.AddSkill(9910111, s => { s._bAOESkill = true; s._nHpDamage = 50; s._fFireDamagePercent = 1f; });
        var caster = new TestRole();
        var dead = new TestRole(100);
        // This member dies before the skill is used, so its one death comes from here. The skill
        // must pass over it without another death, a shown number or a kill report.
        dead.AddHp(-100);
        var weak = new TestRole(30);
        var strong = new TestRole(500);
        var weak2 = new TestRole(50);
        foreach (var member in new[] { weak, dead, strong, weak2 })
        {
            // The team hangs on the role that is attacked, as the skill finds its other targets
            // through that role.
            weak.Team.Add(member);
        }

        Make(caster, 9910111).OnSkillAttack(weak);
        // A hit of 50 kills the members with 30 and with exactly 50 health, and they are reported
        // in team order.
        Assert.Equal(new IRole[] { weak, weak2 }, caster.Kills);
        Assert.Equal(450, strong.GetHp());
        Assert.Equal(1, dead.Deaths);
        Assert.Empty(dead.Shown);
    }

    /// <summary>
    /// The higher id is learnt first, so a save sorted by id would fail the comparison.
    /// </summary>
    [Fact]
    public void SkillsAreSavedInLearningOrderAndUnknownIdsAreDropped()
    {
        using var scope = new CombatScope();
        scope.AddSkill(9910121);
        scope.AddSkill(9910131);
        var skills = new PlayerSkill(new TestRole());
        skills.LearnSkill(9910131)!.SetCoolLeaveTime(2.5f);
        skills.LearnSkill(9910121);

        using var writer = new JsonRecordWriter();
        skills.PackJsonData(writer);
        string text = writer.ToJsonText();
        // The text is compared whole, which fixes the key names, the order and the number format
        // of the saved form.
        Assert.Equal("""{"SKA":2,"SK0":{"id":9910131,"Sec":2.5},"SK1":{"id":9910121,"Sec":0}}""", text);
        var saved = JsonNode.Parse(text)!.AsObject();
        // The count has to include the added entry for the reader to get to it; its id has no row,
        // and its numbers are given as text.
        saved["SKA"] = 3;
        saved["SK2"] = new JsonObject { ["id"] = "555", ["Sec"] = "0" };

        var read = new PlayerSkill(new TestRole());
        using (var record = JsonRecord.Parse(saved.ToJsonString()))
        {
            read.UnpackFromJsonData(record);
        }

        Assert.Equal(new uint[] { 9910131, 9910121 }, Enumerable.Range(0, read.GetSkillAmount()).Select(i => read.GetSkillByIdx(i)!.GetID()));
        // The remaining cool-down comes back as well, so loading does not make a used skill ready
        // early.
        Assert.Equal(2.5f, read.GetSkillByIdx(0)!.GetCoolLeaveTime());
    }
}
