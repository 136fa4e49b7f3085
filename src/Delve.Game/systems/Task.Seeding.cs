namespace Delve.Game.Systems;

/// <summary>A task just made current takes its progress from what the hero already has.</summary>
public sealed partial class Task
{
    /// <summary>Reports the hero's present value for the row's kind, so every current task of that kind may rise.</summary>
    private void Seed(TaskData row)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || hero.GetPlayerSkill() == null || hero.GetRuled() == null)
        {
            return;
        }

        var type = (eTaskType)row._type;
        if (SeedValue(hero, type) is { } value)
        {
            OnValChange(type, value);
        }
    }

    /// <summary>The value a kind is seeded with; null for kinds that are not seeded or report only when true.</summary>
    internal static int? SeedValue(Player hero, eTaskType type)
    {
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        var attr = hero.GetAttr()._arrAttrVal;
        return type switch
        {
            eTaskType.eTTExploreFixMapLevel => Signed(hero.GetMaxMapLev()),
            eTaskType.eTTAttrStrValue => (int)(hero._uStrVal + attr[(int)eRoleAttr.eRAStrAttrVal]),
            eTaskType.eTTAttrIntValue => (int)(hero._uIntVal + attr[(int)eRoleAttr.eRAIntAttrVal]),
            eTaskType.eTTAttrAgiValue => (int)(hero._uAgiVal + attr[(int)eRoleAttr.eRAAgiAttrVal]),
            eTaskType.eTTAttrVitValue => (int)(hero._uVitVal + attr[(int)eRoleAttr.eRAVitAttrVal]),
            eTaskType.eTTAttrFightValue => Signed(hero.GetFightVaule()),
            eTaskType.eTTMineUpgrade => Enumerable.Range(0, Player.MineCount).Any(i => hero.GetMine(i)?._uLevel >= 2) ? 1 : null,
            eTaskType.eTTMineEmployWorker => Signed(hero.GetEmpolyWorkerTotal()),
            eTaskType.eTTLearnSkill =>
                hero.GetPlayerSkill().GetActiveSkillAmount() != 0 || hero.GetPlayerSkill().GetUnactiveSkillAmount() != 0 ? 1 : null,
            eTaskType.eTTUseRuleConstellation => hero.GetRuled().GetConstellationInstallType(0) != Ruled.NoConstellation ? 1 : 0,
            eTaskType.eTTUnlockRuleConstellation => Signed(hero.GetRuled().GetConstellationSlotAmount()),
            eTaskType.eTTExtendItempackage => hero.GetPackageSize() > config._packageStartSize ? 1 : 0,
            eTaskType.eTTExtendStorepackage => hero.GetStorePackageSize() > config._storeStartSize ? 1 : 0,
            eTaskType.eTTPlayerLevel => Signed(hero.GetLevel()),
            eTaskType.eTTHasGoldMine => Fields(hero, eMineType.eMineGold),
            eTaskType.eTTHasIronMine => Fields(hero, eMineType.eMineIron),
            eTaskType.eTTHasTongMine => Fields(hero, eMineType.eMineTong),
            eTaskType.eTTHasSliverMine => Fields(hero, eMineType.eMineSilver),
            _ => null,
        };
    }

    private static int? Fields(Player hero, eMineType type) => Signed(hero.GetMine((int)type)?._uMineFieldAmount ?? 0);

    /// <summary>An unsigned count as the signed report value; one past the signed range reports nothing.</summary>
    private static int? Signed(uint value) => value > int.MaxValue ? null : (int)value;
}
