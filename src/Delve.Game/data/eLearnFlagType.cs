/*
 * Gives each guide of the first set its own bit, so that one uint can hold the whole set as a
 * mask. The bit number also selects the guide's tutorial text, counted from eGTDLearnHelpBegin:
 * eLearnArena, bit 24, has text 1251024. Moving a member to another bit therefore changes both its
 * mask and its text.
 */
namespace Delve.Game;

/// <summary>Tutorial guides of the first learn-flag set, one bit each.</summary>
[Flags]
public enum eLearnFlagType : uint
{
    eLearnEnterMap = 1u << 0,
    eLearnClickMove = 1u << 1,
    eLearnKnowMonsterArea = 1u << 2,
    eLearnKnowBlockThing = 1u << 3,
    eLearnKnowBlockChest = 1u << 4,
    eLearnKnowBlockRune = 1u << 5,
    eLearnKnowReturnCity = 1u << 6,
    eLearnKnowKey = 1u << 7,
    eLearnKnowClearBackpackage = 1u << 8,
    eLearnFirstLevelUpgrade = 1u << 9,
    eLearnTipAssignAttrPoint = 1u << 10,
    eLearnTipSkillPageBtnAfterAssignAttrPoint = 1u << 11,
    eLearnTipLearnSkill = 1u << 12,
    eLearnEquipEquipment = 1u << 13,
    eLearnAboutDead = 1u << 14,
    eLearnStorage = 1u << 15,
    eLearnBlacksmith = 1u << 16,
    eLearnMine = 1u << 17,
    eLearnMineEmpoly = 1u << 18,
    eLearnMineAssignWorker = 1u << 19,
    eLearnRule = 1u << 20,
    eLearnRuleOnce = 1u << 21,
    eLearnRuleOpenSlot = 1u << 22,
    eLearnRuleInstall = 1u << 23,
    eLearnArena = 1u << 24,
    eLearnFirstSkill = 1u << 25,
    eLearnStorageSell = 1u << 26,
    eLearnAboutMonsterInfo = 1u << 27,
    eLearnAboutExtendBackpackage = 1u << 28,
    eLearnAboutPveTower = 1u << 29,
    /// <summary>
    /// Bit 30 maps to text 1251030; a bit 31 would land on 1251031, where the second set's texts
    /// begin.
    /// </summary>
    eLearnAboutRunaway = 1u << 30,
}
