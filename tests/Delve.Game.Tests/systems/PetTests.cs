/*
 * Checks a hero's pets: movement, stage upgrades, training, the skill lent to the owner, power
 * values, saving and animation. A pet's id carries both its kind and its stage, so an upgrade or a
 * reset changes the id and binds another data row. Tests with an owner log in through Hero and
 * build the pet with Owned; the movement and distance tests use a pet without an owner and give it
 * a bare scene node. Training returns a type and a value, the caller stores them with SetTrain,
 * and an upgrade folds the slots into the pet's lasting gains.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class PetTests
{
    /// <summary>
    /// The stage is added to this base, six stages to a colour: +5 is star 5 of colour 0, +6 is
    /// star 0 of colour 1, and +17 is the last.
    /// </summary>
    private const uint Kind102 = 1020000;

    [Fact]
    public void APetWalksToItsTargetSnapsOnArrivalAndStaysWithoutAMap()
    {
        using var scope = new CombatScope();
        var pet = new Pet(null) { _objModel = scope.Runtime.Scene.CreateNode("PET") };
        // Sets the target directly, because FollowMe does nothing without a map.
        pet._moveStepTragetPoint = new Vector3(1f, 0f, 0f);

        pet.UpdateMove(0.1f); // 0.5 units
        Assert.Equal(0.5f, pet._objModel.LocalPosition.X, 4);
        // The second half unit reaches the target. The position becomes exactly the target, and
        // the start point moves there too, so the step is finished.
        pet.UpdateMove(0.1f);
        Assert.Equal(new Vector3(1f, 0f, 0f), pet._objModel.LocalPosition);
        Assert.Equal(pet._moveStepTragetPoint, pet._moveStepStartPoint);

        pet.SetPosition(new Vector2(3, 3)); // no map: nothing
        pet.FollowMe(new Vector2(4, 3));
        pet.OnEnterFighting();
        Assert.Equal(new Vector3(1f, 0f, 0f), pet._objModel.LocalPosition);
        Assert.Equal(new Vector3(1f, 0f, 0f), pet._moveStepTragetPoint);

        pet.PlayAnim("ATTACK");
        Assert.Equal(Pet.AttackAnimSeconds, pet.fAttackAnimTime);
        // Two steps of 0.6 seconds overrun the attack timer, which must stop at 0 and not go
        // negative.
        pet.Update(0.6f);
        pet.Update(0.6f);
        Assert.Equal(0f, pet.fAttackAnimTime);
    }

    [Fact]
    public void StageStarAndColourComeFromTheIdAndTheColourUpgradeMovesOnAStage()
    {
        using var scope = Hero(out var hero);
        // Stage 5 is the last star of colour 0, the point from which the next upgrade changes the
        // colour.
        var pet = Owned(hero, Kind102 + 5);
        Assert.Equal((5, 0), (pet.GetStar(), pet.GetColorLev()));
        Assert.False(pet.IsCanUpgradeColor()); // nothing trained
        // Without enough trained power the call leaves the pet as it was, with no exception.
        pet.DoUpgradeColor();
        Assert.Equal(Kind102 + 5, pet.GetID());

        // Far more than the stage asks, so that power cannot be the reason for a refusal.
        pet.SetTrain(0, (uint)eRoleAttr.eRAAttackVal, 100000);
        Assert.True(pet.IsCanUpgradeColor());
        pet.DoUpgradeColor();

        Assert.Equal((Kind102 + 6, 0, 1), (pet.GetID(), pet.GetStar(), pet.GetColorLev()));
        // The row must follow the new id; a pet still holding the old row would keep the old
        // stage's values.
        Assert.Same(scope.Data.GetPetData(Kind102 + 6), pet.GetData());
        Assert.Equal(100000u, pet._uAtk);
    }

    [Fact]
    public void StarUpgradeFoldsTheTrainedSlotsIntoTheGainsAndEmptiesThem()
    {
        using var scope = Hero(out var hero);
        var pet = Owned(hero, Kind102 + 1);
        pet.SetTrain(0, (uint)eRoleAttr.eRAAttackVal, 120);
        pet.SetTrain(2, (uint)eRoleAttr.eRAHpVal, 300);
        // Training counts are raised as well, in a slot with a value and in one without, because
        // an upgrade has to clear them along with the types and values.
        pet._arrTrainTimes[0] = 4;
        pet._arrTrainTimes[1] = 2;

        pet.DoUpgradeStar();

        Assert.Equal((120u, 300u, 0u, 0u), (pet._uAtk, pet._uHP, pet._uDef, pet._uMP));
        Assert.All(pet._arrTrainSlotAttrType.Concat(pet._arrTrainSlotAttrVal).Concat(pet._arrTrainTimes), v => Assert.Equal(0u, v));
        Assert.Equal(Kind102 + 2, pet.GetID());
    }

    [Fact]
    public void TheLastStageCannotBeUpgradedAndAResetGoesBackToTheFirstKeepingTheFollowFlag()
    {
        using var scope = Hero(out var hero);
        var last = Owned(hero, Kind102 + 17);
        // Power is ample, so only the missing next stage can cause the refusal.
        last.SetTrain(0, (uint)eRoleAttr.eRAAttackVal, 100000);
        Assert.False(last.IsCanUpgradeStar()); // no further power asked
        last.DoUpgradeStar();
        Assert.Equal(Kind102 + 17, last.GetID());

        var pet = Owned(hero, Kind102 + 13);
        pet.SetFollow(true);
        pet._uAtk = 50;
        pet.SetTrain(1, (uint)eRoleAttr.eRAHpVal, 60);
        // Goes from stage 13 back to stage 0 and drops both gains and slot values; only the follow
        // flag is checked to survive.
        pet.Reset();

        Assert.Equal((Kind102, 0u, 0u, true), (pet.GetID(), pet._uAtk, pet._arrTrainSlotAttrVal[1], pet.IsFollow()));
        Assert.Same(scope.Data.GetPetData(Kind102), pet.GetData());
    }

    [Theory]
    [InlineData(0u, 0)]
    [InlineData(3u, 3)]
    [InlineData(15u, 9)] // past the table: its last row
    public void SeededTrainingGivesTheRowsValueAndCountsTheTraining(uint trained, int row)
    {
        using var scope = Hero(out var hero);
        var pet = Owned(hero, Kind102 + 6);
        var data = pet.GetData()!;
        pet._arrTrainTimes[2] = trained;
        // Reseeding comes after the login and right before Train, since a draw in between would
        // shift the sequence away from the copy's.
        scope.App().GetRandom().Reseed(5);
        var copy = new RandomSource(5);
        // The copy must draw in the order Train does: first the random part of the multiplier,
        // then the attribute. The training count picks the row, and 15 falls back to row 9.
        uint m = (uint)copy.Range(0, (int)data._arrTrainRndMul[row]) + data._arrTrainBaseMul[row];
        int r = copy.Range(0, 100);
        // The second draw is split into quarters at 24, 49 and 74, for MP, attack, defence and HP.
        var (type, unit) = r <= 24 ? (eRoleAttr.eRAMpVal, data._uTrainBaseMP) : r <= 49 ? (eRoleAttr.eRAAttackVal, data._uTrainBaseAtk)
            : r <= 74 ? (eRoleAttr.eRADefenseVal, data._uTrainBaseDef) : (eRoleAttr.eRAHpVal, data._uTrainBaseHP);

        pet.Train(2, out uint uType, out uint uVal);

        Assert.Equal(((uint)type, m * unit), (uType, uVal));
        Assert.Equal(trained + 1, pet._arrTrainTimes[2]);
        Assert.Equal(0u, pet._arrTrainSlotAttrVal[2]); // the caller stores it
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(9, 6)]
    public void TrainedValuesShowTheGradeOfTheirMultiple(int multiple, uint grade)
    {
        using var scope = Hero(out var hero);
        var pet = Owned(hero, Kind102);
        // The grade depends on how many times this unit goes into the value, so the cases are
        // given as multiples: three units show grade 2, nine show grade 6.
        uint unit = pet.GetData()!._uTrainBaseAtk;

        Assert.Equal(grade, pet.GetTrainSlotColor((int)eRoleAttr.eRAAttackVal, multiple * (int)unit));
        // The minimum attack is not among the trained attributes, so it gets grade 0 whatever the
        // value.
        Assert.Equal(0u, pet.GetTrainSlotColor((int)eRoleAttr.eRAAttackMinVal, multiple * (int)unit));
    }

    [Fact]
    public void AUnitOfZeroGivesGradeZero()
    {
        using var scope = Hero(out var hero);
        var pet = Owned(hero, Kind102);
        // The value is divided by this unit, so zero needs its own answer, which is grade 0.
        pet.GetData()!._uTrainBaseHP = 0;

        Assert.Equal(0u, pet.GetTrainSlotColor((int)eRoleAttr.eRAHpVal, 500));
        // The components are 240, 220 and 53 out of 255. Grade 6 is the last with a colour of its
        // own; 7 gives white.
        Assert.Equal(new Vector4(0.9411765f, 0.8627451f, 0.20784314f, 1f), Pet.GetPetAttrColorLevColor(6));
        Assert.Equal(Vector4.One, Pet.GetPetAttrColorLevColor(7));
    }

    [Fact]
    public void TheOwnerHoldsThePetsSkillInPlaceOfItsGroup()
    {
        using var scope = Hero(out var hero);
        var pet = Owned(hero, Kind102 + 5);
        uint group = SkillData.GetGroundID(pet.GetData()!._idSkill);
        Assert.Equal(pet.GetData()!._idSkill, hero.GetPlayerSkill().GetSkillByGroundID(group)!._id);

        pet.SetTrain(0, (uint)eRoleAttr.eRAAttackVal, 100000);
        pet.DoUpgradeColor();

        // The two pairs are crossed so that one comparison checks that the owner's skill and the
        // pet's row both name 440302.
        Assert.Equal((440302u, pet.GetData()!._idSkill), (hero.GetPlayerSkill().GetSkillByGroundID(group)!._id, 440302u));
        // Exactly one skill of the group may remain: the new one replaces the old instead of
        // standing beside it.
        Assert.Equal(1, Enumerable.Range(0, hero.GetPlayerSkill().GetSkillAmount()).Count(i => hero.GetPlayerSkill().GetSkillByIdx(i)!._data!.GetSkillGroundID() == group));
    }

    [Fact]
    public void StarPowerIsTheFightValueOfTheTrainedSlotsAlone()
    {
        using var scope = Hero(out var hero);
        var pet = Owned(hero, Kind102);
        Assert.All(pet.GetRoleAttr(true)._arrAttrVal, v => Assert.Equal(0f, v));
        // Compared with the fight value of empty attributes and not with a literal 0, so the check
        // holds whatever that formula gives.
        Assert.Equal(IPlayer.CalaculateFightValue(new RoleAttr(), true), pet.GetCurrentStarPower());

        pet.SetTrain(3, (uint)eRoleAttr.eRADefenseVal, 40);
        var slot = pet.GetTrainSlotPower(3);

        Assert.Equal(40f, slot._arrAttrVal[(int)eRoleAttr.eRADefenseVal]);
        Assert.Equal(IPlayer.CalaculateFightValue(slot, true), pet.GetCurrentStarPower());
        Assert.All(pet.GetTrainSlotPower(6)._arrAttrVal, v => Assert.Equal(0f, v));
        // With false the row's own defence is added to the 40 from the slot; with true only the
        // slots count.
        Assert.Equal(pet.GetData()!._uDef + 40f, pet.GetRoleAttr(false)._arrAttrVal[(int)eRoleAttr.eRADefenseVal]);
    }

    [Fact]
    public void ARecordWithATrainSlotPastTheAttributesDropsThatPetAlone()
    {
        using var scope = Hero(out var hero);
        var lines = scope.Messages();
        hero.OnGetPet(Kind102);
        hero.OnGetPet(1000000);
        string text = hero.PackToJsonData(false);
        // The cut at the second pet's key keeps the replacement away from the first pet, whose
        // slots have the same key names.
        int at = text.IndexOf("\"PET1\"", StringComparison.Ordinal);
        text = text[..at] + text[at..].Replace("\"ST0\":0", "\"ST0\":29", StringComparison.Ordinal);
        var copy = new Player();

        copy.Create(text);

        Assert.Equal(1, copy.GetPetAmount());
        Assert.Equal(Kind102, copy.GetPetByIdx(0)!.GetID());
        Assert.Contains(lines, l => l.Contains("1000000", StringComparison.Ordinal));
    }

    [Fact]
    public void ModelsPlayClipsOrTriggersOnTheirModelChild()
    {
        using var scope = Hero(out var hero);
        var clipPet = Owned(hero, Kind102); // pet102 plays clips
        var triggerPet = Owned(hero, 1010000); // pet101 has triggers
        // The model exists only after the pet enters a map, so this must come before the Model
        // child is looked up.
        clipPet.OnEnterGamemap(scope.Runtime.Scene.CreateNode("holder"));
        triggerPet.OnEnterGamemap(scope.Runtime.Scene.CreateNode("holder2"));
        var clips = clipPet.GetTransform()!.FindChild("Model")!.GetComponent<ClipAnimation>()!;
        var triggers = triggerPet.GetTransform()!.FindChild("Model")!.GetComponent<AnimationController>()!;

        clipPet.PlayAnim("RUN");
        triggerPet.PlayAnim("RUN");
        Assert.Equal(("run", 2f), (clips.CurrentClip, clips["run"]!.Speed));
        Assert.True(triggers.IsTriggerSet("RUN"));

        clipPet.PlayAnim("ATTACK");
        Assert.Equal(("attack", Pet.AttackAnimSeconds), (clips.CurrentClip, clipPet.fAttackAnimTime));
        // One second is enough to end the attack, and the pet falls back to its standing clip. An
        // unknown name such as DANCE then leaves that clip playing.
        clipPet.Update(1f);
        Assert.Equal("stand", clips.CurrentClip);
        clipPet.PlayAnim("DANCE");
        Assert.Equal("stand", clips.CurrentClip);
        Assert.Equal(Pet.ModelName, clipPet.GetTransform()!.Name);
    }

    [Fact]
    public void TheDistanceTestComparesWithTheSquareOfTheBlockWidth()
    {
        using var scope = new CombatScope();
        var pet = new Pet(null);
        // Without a model there is no position to measure from, and the answer is false.
        Assert.False(pet.IsTooFar(new Vector2(30, 25)));
        pet._objModel = scope.Runtime.Scene.CreateNode("PET");

        // The node stands at the centre of block (25, 25). The limit is 1.6 × 1.6 = 2.56, which
        // one block (1.6) stays under and two blocks (3.2) exceed.
        Assert.False(pet.IsTooFar(new Vector2(26, 25))); // 1.6
        Assert.True(pet.IsTooFar(new Vector2(27, 25)));  // 3.2
    }

    private static CombatScope Hero(out Player hero)
    {
        var scope = new CombatScope();
        scope.App().OnLoginSuccess(0);
        hero = scope.App().GetPlayer()!;
        return scope;
    }

    private static Pet Owned(Player hero, uint id)
    {
        // Builds the pet directly and does not go through OnGetPet. The check on the row stops a
        // test early if the id has no data.
        var pet = new Pet(hero);
        pet.Initialize(id);
        Assert.NotNull(pet.GetData());
        return pet;
    }
}
