namespace Delve.Game;

/// <summary>A player character: the hero or another player rebuilt from a stored record.</summary>
public abstract partial class IPlayer : IRole
{
    /// <summary>Weight of each attribute in the fight value; stats (21 to 24) count only when rating an item.</summary>
    private static readonly float[] FightValueWeights =
    {
        5f, 5f, 0f, 10f, 5f, 1f, 1f, 5f, 5f, 5000f, 5f, 1000f, 5000f, 10f, 10f, 10f, 10f, 10f, 10f, 10f, 10f,
        0f, 0f, 0f, 0f, 0f, 0f, 0f, 5000f,
    };

    /// <summary>The weight of stat points when an item is rated.</summary>
    public const float EquipmentStatWeight = 40f;

    /// <summary>The fight value of an attribute record; bEquipment rates an item, whose stats count.</summary>
    public static uint CalaculateFightValue(RoleAttr attr, bool bEquipment)
    {
        float sum = 0f;
        for (int i = 0; i < RoleAttr.Count; i++)
        {
            if (i == (int)eRoleAttr.eRAAttackVal)
            {
                continue;
            }

            float weight = i >= (int)eRoleAttr.eRAStrAttrVal && i <= (int)eRoleAttr.eRAVitAttrVal
                ? (bEquipment ? EquipmentStatWeight : 0f)
                : FightValueWeights[i];
            sum += attr.GetVal((eRoleAttr)i) * weight;
        }

        sum += attr._arrAttrPercent[(int)eRoleAttr.eRAAttackSpeedMS] * 5000f;
        return sum <= 0f ? 0u : sum >= uint.MaxValue ? uint.MaxValue : (uint)sum;
    }
}
