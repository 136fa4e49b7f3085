/*
 * Holds the per-level costs and storage limits of a mine type. Read takes five single columns,
 * then three columns for each mine level, and spreads them over three parallel arrays that share
 * one index. Names and descriptions are kept as text ids and looked up on each call.
 */
namespace Delve.Game;

/// <summary>One mine type: a row of "@mine"; entry l − 1 of the level arrays belongs to mine level l.</summary>
public sealed class MineData
{
    public const int ColumnCount = 5 + (3 * CommonDefine._maxMineMaxLevel);

    public uint _id { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public uint _uFacebookFriendWorkerMax { get; internal set; }
    public uint _uPerWorkPerMinuteProductValue { get; internal set; }

    /// <summary>Money to upgrade from level k + 1.</summary>
    public uint[] _arrUpgradeNeedGold { get; } = new uint[CommonDefine._maxMineMaxLevel];
    public uint[] _arrUpgradeNeedTimeSec { get; } = new uint[CommonDefine._maxMineMaxLevel];
    public uint[] _arrMineMaxStoreValue { get; } = new uint[CommonDefine._maxMineMaxLevel];

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    internal static MineData Read(RecordRow r)
    {
        var data = new MineData
        {
            _id = r.U(0),
            _idNameTxt = r.U(1),
            _idDescTxt = r.U(2),
            _uFacebookFriendWorkerMax = r.U(3),
            _uPerWorkPerMinuteProductValue = r.U(4),
        };
        for (int k = 0; k < CommonDefine._maxMineMaxLevel; k++)
        {
            // Each level's gold, time and store limit sit side by side. Mine level 3 is entry k =
            // 2 and comes from columns 11, 12 and 13; the last level's store limit is column
            // ColumnCount − 1.
            data._arrUpgradeNeedGold[k] = r.U(5 + (3 * k));
            data._arrUpgradeNeedTimeSec[k] = r.U(6 + (3 * k));
            data._arrMineMaxStoreValue[k] = r.U(7 + (3 * k));
        }

        return data;
    }
}
