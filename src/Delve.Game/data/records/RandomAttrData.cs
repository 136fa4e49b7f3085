namespace Delve.Game;

/// <summary>The ranges of random attributes of one random attribute level: a row of "@randomattr".</summary>
public sealed class RandomAttrData
{
    public const int ColumnCount = 121;

    public uint _uLev { get; internal set; }
    public uint _uConsumeItemID { get; internal set; }
    public uint _uConsumeItemAmount { get; internal set; }
    public uint _uConsumeMoney { get; internal set; }

    /// <summary>Lower bounds; an attribute takes part in rolls when its minimum value or percent is not 0.</summary>
    public RoleAttr _attrMin { get; internal set; } = new();

    public RoleAttr _attrMax { get; internal set; } = new();

    internal static RandomAttrData Read(RecordRow r) => new()
    {
        _uLev = r.U(1),
        _uConsumeItemID = r.U(2),
        _uConsumeItemAmount = r.U(3),
        _uConsumeMoney = r.U(4),
        _attrMin = r.Attr(5),
        _attrMax = r.Attr(63),
    };
}
