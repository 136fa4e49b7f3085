/*
 * Describes one quest task: its texts, its goal data and a reward of money plus up to RewardSlots
 * items. Read takes ten single cells and then the item and count pairs, keeping id and count of a
 * reward at the same index of the two arrays.
 */
namespace Delve.Game;

/// <summary>One task of a quest line: a row of "@task".</summary>
public sealed class TaskData
{
    /// <summary>
    /// Ten single cells plus two cells for each of the RewardSlots: 10 + 2 × 2 = 14; raising
    /// RewardSlots means raising this too.
    /// </summary>
    public const int ColumnCount = 14;
    public const int RewardSlots = 2;

    public uint _id { get; internal set; }
    public uint _line { get; internal set; }

    /// <summary>Offered only while the hero's deepest level is below it; 0 no limit.</summary>
    public uint _outMaxExploreLev { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public uint _idShortDescTxt { get; internal set; }
    public uint _type { get; internal set; }
    public uint _data1 { get; internal set; }
    public uint _tagData { get; internal set; }
    public uint _uMoney { get; internal set; }
    /// <summary>
    /// An id of 0 marks an empty slot. GetSlotItemAmount counts filled slots and is no index limit:
    /// with only slot 1 filled it returns 1.
    /// </summary>
    public uint[] _arrItemID { get; } = new uint[RewardSlots];
    public uint[] _arrItemCnt { get; } = new uint[RewardSlots];

    /// <summary>Number of reward slots holding an item.</summary>
    public int GetSlotItemAmount() => _arrItemID.Count(id => id != 0);

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    public string getShortDesc() => RecordText.Get(_idShortDescTxt);

    internal static TaskData Read(RecordRow r)
    {
        var data = new TaskData
        {
            _id = r.U(0),
            _line = r.U(1),
            _outMaxExploreLev = r.U(2),
            _idNameTxt = r.U(3),
            _idDescTxt = r.U(4),
            _idShortDescTxt = r.U(5),
            _type = r.U(6),
            _data1 = r.U(7),
            _tagData = r.U(8),
            _uMoney = r.U(9),
        };
        // Slot 0 reads columns 10 and 11, slot 1 reads 12 and 13.
        for (int k = 0; k < RewardSlots; k++)
        {
            data._arrItemID[k] = r.U(10 + (2 * k));
            data._arrItemCnt[k] = r.U(11 + (2 * k));
        }

        return data;
    }
}
