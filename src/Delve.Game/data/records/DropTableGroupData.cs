namespace Delve.Game;

/// <summary>A drop group: up to 20 item ids a drop slot picks from; a row of "@droptablegroup".</summary>
public sealed class DropTableGroupData
{
    public const int ColumnCount = 1 + CommonDefine._dropGroupTableMax;

    public uint _idGroup { get; internal set; }

    /// <summary>Item ids; entries of 0 are empty.</summary>
    public uint[] _arrItemID { get; } = new uint[CommonDefine._dropGroupTableMax];

    internal static DropTableGroupData Read(RecordRow r)
    {
        var data = new DropTableGroupData { _idGroup = r.U(0) };
        for (int i = 0; i < data._arrItemID.Length; i++)
        {
            data._arrItemID[i] = r.U(1 + i);
        }

        return data;
    }
}
