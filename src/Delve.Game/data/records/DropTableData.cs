namespace Delve.Game;

/// <summary>What one kill, chest or reward drops: a row of "@droptable".</summary>
public sealed class DropTableData
{
    public const int ColumnCount = 7 + (4 * CommonDefine._dropTableMaxItem);

    /// <summary>Mix ids from 1000 to 9999 name drop groups; any other non-zero id is an item.</summary>
    public const uint DropGroupIdMin = 1000;
    public const uint DropGroupIdMax = 9999;

    public uint _id { get; internal set; }
    public uint _moneyMin { get; internal set; }
    public uint _moneyMax { get; internal set; }
    public uint _uPetFoodsMin { get; internal set; }
    public uint _uPetFoodsMax { get; internal set; }
    public uint _uPetBallsMin { get; internal set; }
    public uint _uPetBallsMax { get; internal set; }
    public uint[] _arrDropConType { get; } = new uint[CommonDefine._dropTableMaxItem];

    /// <summary>For a random drop: the chance in percent.</summary>
    public uint[] _arrDropConData { get; } = new uint[CommonDefine._dropTableMaxItem];
    public uint[] _arrDropMixID { get; } = new uint[CommonDefine._dropTableMaxItem];
    public uint[] _arrDropCnt { get; } = new uint[CommonDefine._dropTableMaxItem];

    public static bool IsDropGroupId(uint mixId) => mixId >= DropGroupIdMin && mixId <= DropGroupIdMax;

    /// <summary>Number of slots with a mix id.</summary>
    public int GetMaxItemCnt() => _arrDropMixID.Count(id => id != 0);

    internal static DropTableData Read(RecordRow r)
    {
        var data = new DropTableData
        {
            _id = r.U(0),
            _moneyMin = r.U(1),
            _moneyMax = r.U(2),
            _uPetFoodsMin = r.U(3),
            _uPetFoodsMax = r.U(4),
            _uPetBallsMin = r.U(5),
            _uPetBallsMax = r.U(6),
        };
        for (int k = 0; k < CommonDefine._dropTableMaxItem; k++)
        {
            data._arrDropConType[k] = r.U(7 + (4 * k));
            data._arrDropConData[k] = r.U(8 + (4 * k));
            data._arrDropMixID[k] = r.U(9 + (4 * k));
            data._arrDropCnt[k] = r.U(10 + (4 * k));
        }

        return data;
    }
}
