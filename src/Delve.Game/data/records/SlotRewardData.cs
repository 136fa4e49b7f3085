namespace Delve.Game;

/// <summary>The lucky-wheel prizes for a range of the hero's deepest level: a row of "@slot".</summary>
public sealed class SlotRewardData
{
    public const int SLOTITEM_MAX = 10;
    public const int ColumnCount = 3 + (3 * SLOTITEM_MAX);

    /// <summary>Never filled; stays 0.</summary>
    public uint _id { get; internal set; }
    public uint _uLevLimitLow { get; internal set; }
    public uint _uLevLimitHigh { get; internal set; }
    public uint[] _arrItemID { get; } = new uint[SLOTITEM_MAX];
    public uint[] _arrAmount { get; } = new uint[SLOTITEM_MAX];

    /// <summary>Chance of each slot in percent.</summary>
    public uint[] _arrRate { get; } = new uint[SLOTITEM_MAX];

    internal static SlotRewardData Read(RecordRow r)
    {
        var data = new SlotRewardData { _uLevLimitLow = r.U(1), _uLevLimitHigh = r.U(2) };
        for (int k = 0; k < SLOTITEM_MAX; k++)
        {
            data._arrItemID[k] = r.U(3 + (3 * k));
            data._arrAmount[k] = r.U(4 + (3 * k));
            data._arrRate[k] = r.U(5 + (3 * k));
        }

        return data;
    }
}
