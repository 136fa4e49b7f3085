/*
 * Exercises Monster in combat: attacks, skill slots, animation, body colour, floating damage texts
 * and the delayed report of its death. Time moves in two ways: most tests call Monster.Update with
 * chosen seconds, while tests with scene animation also run runtime frames, and the scripted fight
 * leaves the updates to FightDriver. A dying monster is reported once, to its block if it has one
 * and otherwise to the PvP game. RecordingMonster and CountingBlock note hits, death time and
 * reports, then rely on the base behaviour. Row, WithSlot and Fighting build the table rows and
 * put a monster into a fight.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class MonsterTests
{
    /// <summary>A monster that logs the hits it takes, its death time and the time it was reported.</summary>
    private sealed class RecordingMonster : Monster
    {
        /// <summary>
        /// Both fighters share this list, so it holds the hits of the two sides in the order they
        /// landed.
        /// </summary>
        private readonly List<string> _log;

        public RecordingMonster(string name, GameMapBlock? block, MonsterData data, List<string> log)
            : base(block, data)
        {
            Label = name;
            _log = log;
        }

        public string Label { get; }

        public double? DiedAt { get; private set; }

        public override int OnDamage(IRole from, ref bool bD, ref bool bM)
        {
            // The base call comes first because it sets the two flags and returns the change that
            // is logged. The attacker is cast for its label, so just another RecordingMonster may
            // hit this one.
            int change = base.OnDamage(from, ref bD, ref bM);
            _log.Add($"{((RecordingMonster)from).Label} {change} {(bD ? "crit" : "-")} {(bM ? "miss" : "-")}");
            return change;
        }

        public override void OnDead()
        {
            // Noted before the base runs, so the delay is measured from the moment of death.
            DiedAt = GameApplication.Instance!.Runtime!.Times.Time;
            base.OnDead();
        }
    }

    private sealed class CountingBlock : GameMapBlock
    {
        public List<(Monster Monster, double Time)> Reports { get; } = new();

        public override void OnMonsterDead(Monster monster)
        {
            // The report is recorded before the base handles the death, which removes the monster
            // from the block and destroys its model.
            Reports.Add((monster, GameApplication.Instance!.Runtime!.Times.Time));
            base.OnMonsterDead(monster);
        }
    }

    /// <summary>Runs the monsters' updates in every fixed step, as the fight block does.</summary>
    private sealed class FightDriver : NodeComponent
    {
        public List<Monster> Fighters { get; } = new();

        protected override void OnFixedStep()
        {
            // Fighters act in the order they were added, which is part of what makes a seeded
            // fight repeatable.
            foreach (var monster in Fighters)
            {
                monster.Update(Runtime!.Times.DeltaTime);
            }
        }
    }

    /// <summary>
    /// Builds a table row in memory with just the given attributes set. The attack speed is an
    /// interval in milliseconds, so a larger value means slower swings.
    /// </summary>
    private static MonsterData Row(float hp = 1000f, float mp = 0f, float speedMs = 0f, string prefab = "")
    {
        var data = new MonsterData { _id = 999001, _prefab = prefab };
        data._attr._arrAttrVal[(int)eRoleAttr.eRAHpVal] = hp;
        data._attr._arrAttrVal[(int)eRoleAttr.eRAMpVal] = mp;
        data._attr._arrAttrVal[(int)eRoleAttr.eRAAttackSpeedMS] = speedMs;
        return data;
    }

    /// <summary>
    /// The condition type, its threshold and the skill id share one slot index. The row is changed
    /// in place and returned so that calls can be nested.
    /// </summary>
    private static MonsterData WithSlot(MonsterData data, int slot, eMonsterAIType type, float condition, uint skill)
    {
        data._arrAISkillConditionType[slot] = (uint)type;
        data._arrAISkillConditionData[slot] = condition;
        data._arrSkillID[slot] = skill;
        return data;
    }

    /// <summary>
    /// The target is set before the fight is entered. An entry pause follows, which is why callers
    /// begin with an update of half a second.
    /// </summary>
    private static Monster Fighting(MonsterData data, IRole target)
    {
        var monster = new Monster(null, data);
        monster.SetAttackTarget(target);
        monster.OnEnterFighting();
        return monster;
    }

    /// <summary>Fights monsters 1001 and 1002 of the shipped table; the hits in order and the reports.</summary>
    private static (List<string> Hits, RecordingMonster Loser, CountingBlock Block) ScriptedFight(int seed)
    {
        using var scope = new CombatScope(seed);
        var log = new List<string>();
        var arena = scope.Runtime.Scene.CreateNode("FightScene");
        // Each fighter gets its own block, so the block holding a report also tells who died.
        var blockA = new CountingBlock();
        var blockB = new CountingBlock();
        var a = new RecordingMonster("A", blockA, scope.Data.GetMonsterData(1001)!, log);
        var b = new RecordingMonster("B", blockB, scope.Data.GetMonsterData(1002)!, log);
        blockA.AddMonster(a);
        blockB.AddMonster(b);
        a.CreateModel(arena);
        b.CreateModel(arena);
        Assert.NotNull(a.GetMonsterObj());
        a.SetAttackTarget(b);
        b.SetAttackTarget(a);
        a.OnEnterFighting();
        b.OnEnterFighting();
        var driver = arena.AddComponent<FightDriver>();
        driver.Fighters.AddRange(new[] { a, b });

        int frames = 0;
        // Stops at the first report or after 3600 frames, 120 seconds of game time, so a fight
        // that cannot end fails the assertions below instead of hanging.
        while (blockA.Reports.Count + blockB.Reports.Count == 0 && frames++ < 30 * 120)
        {
            scope.Runtime.RunFrame(1f / 30f);
        }

        var loser = a.GetHp() == 0 ? a : b;
        var block = loser == a ? blockA : blockB;
        Assert.Single(block.Reports);
        // The small tolerance absorbs rounding in the summed frame times.
        Assert.True(block.Reports[0].Time - loser.DiedAt!.Value >= Monster.DeathReportSeconds - 1e-4);
        Assert.Null(loser.GetMonsterObj()); // the block destroyed it

        // Another three seconds, twice the delay of a report, to catch a second report of the same
        // death.
        scope.Runtime.Step(90, 1f / 30f);
        Assert.Single(block.Reports);
        Assert.Empty(scope.Game.Errors);
        return (log, loser, block);
    }

    [Fact]
    public void AScriptedFightOfShippedMonstersIsTheSameForTheSameSeed()
    {
        var first = ScriptedFight(2026);
        var second = ScriptedFight(2026);

        // Two empty logs would also be equal, so a real exchange of hits is required first.
        Assert.True(first.Hits.Count > 5, string.Join("; ", first.Hits));
        Assert.Equal(first.Hits, second.Hits);
        Assert.Equal(first.Loser.Label, second.Loser.Label);
        Assert.Contains(first.Hits, h => h.StartsWith('A'));
        Assert.Contains(first.Hits, h => h.StartsWith('B'));
        Assert.Equal("A", first.Loser.Label); // the weaker of the two
    }

    [Fact]
    public void AMonsterWithoutAModelIsReportedOnceAfterOneAndAHalfSeconds()
    {
        using var scope = new CombatScope();
        // The monster is built without a block, so its death is reported to the PvP game and ends
        // it as a win.
        var pvp = scope.App().GetGamePvp()!;
        var monster = Fighting(Row(hp: 100), new TestRole());
        monster.AddHp(-100);
        // Death drops the target at once, well before the report.
        Assert.Null(monster.GetAttackTarget());

        for (int i = 0; i < 14; i++)
        {
            monster.Update(0.1f);
        }

        Assert.False(pvp.IsFinished()); // 1.4 s
        monster.Update(0.1f);
        Assert.True(pvp.IsFinished());
        Assert.True(pvp.IsWin());
        Assert.True(monster.IsDeathReported());
        // The death sound is started on the effect layer.
        Assert.Equal(Monster.DeathSound, AudioManager.Instance.GetPlaying(_eAudioLayer.AudioEffect));
    }

    [Fact]
    public void AModelDiesThroughItsDeathStateBeforeItIsReported()
    {
        using var scope = new CombatScope();
        var block = new CountingBlock();
        var data = Row(hp: 100, prefab: "prefabs/characters/monster/m002");
        var monster = new Monster(block, data);
        block.AddMonster(monster);
        monster.CreateModel(scope.Runtime.Scene.CreateNode("arena"));
        var controller = monster.GetMonsterObj()!.GetComponent<AnimationController>()!;
        // Longer than the usual 1.5 second delay, so a report made on the timer alone would arrive
        // too early and be caught.
        controller.FindState("S_DEATH")!.Frames = 90; // 3 s

        monster.AddHp(-100);
        for (int i = 0; i < 60; i++)
        {
            // The frame runs before the update, so the monster sees an animation already advanced
            // by the same time.
            scope.Runtime.RunFrame(1f / 30f);
            monster.Update(1f / 30f);
        }

        Assert.Empty(block.Reports); // 2 s: still playing
        // Brings the total to 92 frames, two past the end of the 90 frame death state.
        for (int i = 0; i < 32; i++)
        {
            scope.Runtime.RunFrame(1f / 30f);
            monster.Update(1f / 30f);
        }

        Assert.Single(block.Reports);
        Assert.Equal(0, block.GetMonsterAmount());
    }

    [Theory]
    [InlineData(eMonsterAIType.eMAIHPLess, 0.3f)]
    [InlineData(eMonsterAIType.eMAIFightingTime, 5f)]
    [InlineData(eMonsterAIType.eMAIEnterFighting, 0f)]
    public void SkillSlotsCastWhenTheirConditionHolds(eMonsterAIType type, float condition)
    {
        using var scope = new CombatScope();
        // The long cool-down makes IsInCoolTime a lasting sign that the skill was cast. Its cost
        // of 20 is more than the 10 mana the monster has.
        scope.AddSkill(9920101, s => { s._fCoolTimeSecond = 100f; s._nMpConsume = 20; });
        var monster = Fighting(WithSlot(Row(hp: 100, mp: 10), 1, type, condition, 9920101), new TestRole());
        var skill = monster.GetSkill(1)!;

        monster.Update(0.5f); // the entry pause ends; 0 s of fighting
        Assert.Equal(type == eMonsterAIType.eMAIEnterFighting, skill.IsInCoolTime());
        // Leaves exactly 30 of 100 hit points: the health condition needs less than its threshold,
        // so 0.3 does not trigger yet.
        monster.AddHp(-70);
        monster.Update(1f);
        Assert.Equal(type == eMonsterAIType.eMAIEnterFighting, skill.IsInCoolTime()); // 30 %, 1 s
        monster.AddHp(-1);
        // Fighting time becomes 1 + 4 = 5 seconds, which meets the time condition; the health case
        // holds through the 29 points left.
        monster.Update(4f);
        Assert.True(skill.IsInCoolTime());
        Assert.Equal(0, monster.GetMp()); // cast without enough mana, paid as far as it goes
    }

    [Fact]
    public void ASkillWithoutCoolDownIsCastEveryFrameAndTheMonsterNeverSwings()
    {
        using var scope = new CombatScope();
        scope.AddSkill(9920201);
        var monster = Fighting(WithSlot(Row(speedMs: 800), 0, eMonsterAIType.eMAIEnterFighting, 0f, 9920201), new TestRole());
        monster.CreateModel(null);
        monster.Update(0.5f);
        for (int i = 0; i < 100; i++)
        {
            monster.Update(0.1f);
            // The swing interval is 0.8 s and one update takes 0.1 off. The timer reads 0.7 after
            // every update because each cast puts it back, so it cannot run down to a swing.
            Assert.Equal(0.7f, monster._fNextPhysicAttackLeaveTimeSecond, 4);
        }
    }

    /// <summary>
    /// Frames count at 30 per second: 30 frames last 1 s, so an interval of 0.5 s needs double
    /// speed. 12 frames last 0.4 s and already fit; slower intervals do not stretch the animation.
    /// </summary>
    [Theory]
    [InlineData(30u, 500f, 2f)]
    [InlineData(12u, 500f, 1f)]
    [InlineData(30u, 1000f, 1f)]
    public void AnAttackLongerThanTheSwingIntervalIsSpedUpToFit(uint frames, float speedMs, float expected)
    {
        using var scope = new CombatScope();
        var monster = new Monster(null, Row(speedMs: speedMs, prefab: "prefabs/characters/monster/m001"));
        monster.CreateModel(null);
        // All four attack variants get the same length, so the expected speed does not depend on
        // which one is played.
        monster._animCallback!._arrAttackFrameCnt = new[] { frames, frames, frames, frames };

        monster.PlayAnim("ATTACK");
        Assert.StartsWith("ATTACK", monster._lastAnimName);
        Assert.Equal(expected, monster._anim!.Speed);

        monster.PlayAnim("IDLE");
        // The raised speed belongs to the attack and must be undone for the next animation.
        Assert.Equal(1f, monster._anim.Speed);
    }

    [Fact]
    public void TheExchangedSetPrefixesNamesAndRepeatedIdleIsIgnored()
    {
        using var scope = new CombatScope();
        var monster = new Monster(null, Row(prefab: "prefabs/characters/monster/m001"));
        monster.CreateModel(null);
        var controller = monster._anim!;

        monster.PlayAnim("IDLE");
        // Lets the controller use up the first trigger, so a trigger found set afterwards could
        // come from the repeated call alone.
        controller.Advance(0.01f);
        monster.PlayAnim("IDLE");
        Assert.False(controller.IsTriggerSet("IDLE"));
        monster.PlayAnim("EXCHANGE");
        Assert.True(monster._bExchangeAnim);
        monster.PlayAnim("DUNT");
        // While the exchanged set is active, names get an E in front, until ACHANGEBACK ends it.
        Assert.Equal("EDUNT", monster._lastAnimName);
        monster.PlayAnim("ACHANGEBACK");
        Assert.False(monster._bExchangeAnim);
    }

    [Fact]
    public void AHeldMonsterStandsAndSwingsInTheFrameItsHoldEnds()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990100, eStatusType.eStatusTypeCannotFighting, seconds: 2);
        var monster = Fighting(Row(prefab: "prefabs/characters/monster/m001"), new TestRole());
        monster.CreateModel(null);
        monster.Update(0.5f);
        monster.Update(0.1f); // swings at once
        Assert.StartsWith("ATTACK", monster._lastAnimName);

        monster.GetRoleStatus().AddStatus(990100, 0);
        monster.Update(0.25f);
        Assert.Equal("IDLE", monster._lastAnimName);
        Assert.True(monster.CannotFightingStatus());
        // Six more quarter seconds make 1.75 s of the 2 s hold, so the monster must still stand
        // idle.
        for (int i = 0; i < 6; i++)
        {
            monster.Update(0.25f);
            Assert.Equal("IDLE", monster._lastAnimName);
        }

        monster.Update(0.25f); // the hold ends in this frame's tick
        Assert.StartsWith("ATTACK", monster._lastAnimName);
    }

    [Fact]
    public void AHitFlashesRedAndATintReplacesTheFlash()
    {
        using var scope = new CombatScope();
        var monster = new Monster(null, Row(prefab: "prefabs/characters/monster/m001"));
        monster.CreateModel(null);
        var body = monster.GetMonsterObj()!.FindChild("Body")!.GetComponent<MeshRenderer>()!.Material!;
        // A copy of the value, which stays put while the material's colour changes.
        var initial = body.Color;

        bool bD = false, bM = false;
        monster.OnDamage(new TestRole().Attacker(5, 5), ref bD, ref bM);
        monster.FadeObstructions(0.5f);
        // The first fade after the hit shows full red, with green and blue at zero; the next 0.25
        // s brings green back to half.
        Assert.Equal(new System.Numerics.Vector4(initial.X, 0, 0, 1), body.Color);
        monster.FadeObstructions(0.25f);
        Assert.Equal(initial.Y * 0.5f, body.Color.Y, 4);

        var tint = new System.Numerics.Vector4(0, 0, 1, 1);
        // Set while the flash is still fading, so the tint has to win over the remaining fade.
        monster.SetBodyColor(tint);
        monster.FadeObstructions(0.1f);
        Assert.Equal(tint, body.Color);
        var aura = monster.GetMonsterObj()!.FindChild("Aura")!.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(0.5f, aura.Color.W); // the rim-light material is never tinted
    }

    [Fact]
    public void FloatingTextsFollowTheTable()
    {
        using var scope = new CombatScope();
        // The arguments are the change, a source number, critical and miss. The result is null
        // when there is nothing to show.
        Assert.Equal("Miss", MonsterPopText.Of(0, 0, false, true)!.Value.Text);
        var crit = MonsterPopText.Of(-35, 0, true, false)!.Value;
        Assert.Equal("Critical -35", crit.Text);
        Assert.Equal((3u, "icons/PopTxt_HuntAddon", 1.7f), (crit.Style, crit.Icon, crit.OffsetX));
        Assert.Equal("Absorbed 30", MonsterPopText.Of(30, 30, false, false)!.Value.Text);
        Assert.Equal((1u, -1.7f), (MonsterPopText.Of(-4, 16, false, false)!.Value.Style, MonsterPopText.Of(-4, 16, false, false)!.Value.OffsetX));
        Assert.Null(MonsterPopText.Of(0, 15, false, false));
        Assert.Equal(new System.Numerics.Vector4(0, 1, 0, 1), MonsterPopText.Of(12, 40902, false, false)!.Value.Color);
        // The source number decides the drift: a loss from 29 drifts, the same loss from 30 stays
        // in place.
        Assert.Equal(new System.Numerics.Vector2(50, -100), MonsterPopText.Of(-12, 29, false, false)!.Value.Drift);
        Assert.Null(MonsterPopText.Of(-12, 30, false, false)!.Value.Drift);

        // A monster with a model places its text on the dungeon screen's text layer.
        var monster = new Monster(null, Row(prefab: "prefabs/characters/monster/m001"));
        monster.CreateModel(null);
        monster.ShowDamageEffect(-7, 0, false, false);
        var layer = scope.Runtime.Scene.FindNode("UI")!.FindDeep(UiScene.ScreenTxtName)!;
        // The layer may have children without this effect, so those are filtered out before the
        // text is looked for.
        var shown = layer.Children.Select(c => c.GetComponent<uiFightValueEffect>()).Where(e => e != null).ToList();
        Assert.Contains(shown, e => e!.Text == "-7" && e.MoveOffset == new System.Numerics.Vector3(50, -100, 0));
    }

    [Fact]
    public void EveryMonsterOfTheTableHasAModelThatLoadsClean()
    {
        using var scope = new CombatScope();
        for (int i = 0; i < scope.Data.GetMonsterDataAmount(); i++)
        {
            var data = scope.Data.GetMonsterDataByIdx(i)!;
            var monster = new Monster(null, data);
            monster.CreateModel(null);
            // The prefab path is the failure message, which names the table row whose model did
            // not load.
            Assert.True(monster.GetMonsterObj() != null, data._prefab);
            Assert.NotNull(monster._anim);
            Assert.NotNull(monster._animCallback);
            Assert.NotNull(monster.GetTransfromNode(IRole.BeAttackPoint));
            // One frame count per attack variant; the speed-up of attacks depends on these.
            Assert.Equal(4, monster._animCallback!._arrAttackFrameCnt.Length);
            Assert.NotNull(monster.GetPhysicAttackFX());
            Assert.InRange(monster.GetColliderBoxY(), 1f, 4.5f);
            // Removes each model before the next is built, so they do not pile up in the scene.
            monster.Destory();
        }

        // Catches errors that were logged during loading without making any check in the loop
        // fail.
        Assert.Empty(scope.Game.Errors);
    }
}
