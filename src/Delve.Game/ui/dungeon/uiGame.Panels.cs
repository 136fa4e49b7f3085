namespace Delve.Game;

/// <summary>
/// The in-dungeon window's panels around the stages: the skill taps.
/// </summary>
public partial class uiGame
{
    public const uint TextSkillCooling = 1044;
    public const uint TextNotEnoughMp = 1045;

    /// <summary>A tap on skill button idx: the idx-th active skill, or past them the follow pet's, is cast at the living target.</summary>
    public void OnClickSkillSlot(int idx)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var target = hero?.GetAttackTarget();
        if (hero == null || target == null || target.GetHp() == 0 || hero.GetHp() == 0 || hero.CannotFightingStatus() || idx < 0)
        {
            return;
        }

        var skills = hero.GetPlayerSkill();
        var skill = skills.GetActiveSkillByIdx((uint)idx);
        if (skill == null && hero.GetCurrentFollowPet()?._data is { } pet)
        {
            skill = skills.GetCurrentPetSkill(pet._idSkill);
        }

        if (skill == null)
        {
            return;
        }

        var data = DataManager.Instance;
        if (skill.CanCast())
        {
            skills.UseSkill(skill.GetID(), target);
            if (data != null && !data.HasLearnFlag(eLearnFlagType.eLearnFirstSkill))
            {
                data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnFirstSkill);
            }

            return;
        }

        if (skill.IsInCoolTime())
        {
            RedHint(data, TextSkillCooling, "技能还在冷却当中!");
        }
        else if (skill.GetData() is { } skillData && hero.GetMp() < skillData.GetConsumeMP((int)hero.GetLevel()))
        {
            RedHint(data, TextNotEnoughMp, "魔法不够!");
        }
    }
}
