/*
 * Lists the monster and rewards of each tower floor for one range of levels. Read flattens
 * nothing: it takes three header cells, then one fixed-width group per floor, into arrays that
 * share the floor as first index.
 */
namespace Delve.Game;

/// <summary>The tower's floors for a range of the hero's deepest level: a row of "@towerpve".</summary>
public sealed class TowerPveData
{
    public const int TOWERPVE_MAX = 15;
    public const int TOWERPVE_REWARD_MAX = 3;
    /// <summary>
    /// 3 + 15 × (1 + 2 × 3) = 108 columns.
    /// </summary>
    public const int ColumnCount = 3 + (TOWERPVE_MAX * (1 + (2 * TOWERPVE_REWARD_MAX)));

    public uint _id { get; internal set; }
    public uint _uLimitLevLow { get; internal set; }
    public uint _uLimitLevHigh { get; internal set; }
    public uint[] _arrMonsterID { get; } = new uint[TOWERPVE_MAX];
    public uint[,] _arrRewardItemID { get; } = new uint[TOWERPVE_MAX, TOWERPVE_REWARD_MAX];
    public uint[,] _arrRewardItemAmount { get; } = new uint[TOWERPVE_MAX, TOWERPVE_REWARD_MAX];

    internal static TowerPveData Read(RecordRow r)
    {
        var data = new TowerPveData { _id = r.U(0), _uLimitLevLow = r.U(1), _uLimitLevHigh = r.U(2) };
        for (int f = 0; f < TOWERPVE_MAX; f++)
        {
            // Seven cells a floor: the monster, then three item and amount pairs. Floor 14 starts
            // at 101 and ends at 107. The 7 is written out, so it must change together with
            // TOWERPVE_REWARD_MAX.
            int c = 3 + (7 * f);
            data._arrMonsterID[f] = r.U(c);
            for (int k = 0; k < TOWERPVE_REWARD_MAX; k++)
            {
                data._arrRewardItemID[f, k] = r.U(c + 1 + (2 * k));
                data._arrRewardItemAmount[f, k] = r.U(c + 2 + (2 * k));
            }
        }

        return data;
    }
}
