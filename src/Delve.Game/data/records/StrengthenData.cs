namespace Delve.Game;

/// <summary>One strengthen level L of one strengthen group: a row of "@strengthen".</summary>
public sealed class StrengthenData
{
    public const int ColumnCount = 14;

    public uint _idGroup { get; internal set; }
    public uint _uLev { get; internal set; }

    /// <summary>Item consumed by the step from L to L + 1.</summary>
    public uint _ConsumeItemId1 { get; internal set; }
    public uint _ConsumeItemAmount1 { get; internal set; }

    /// <summary>The luck stone the strengthen screen lets the hero add.</summary>
    public uint _ConsumeItemId2 { get; internal set; }
    public uint _ConsumeItemAmount2 { get; internal set; }
    public uint _ConsumeItemId3 { get; internal set; }
    public uint _ConsumeItemAmount3 { get; internal set; }
    public uint _ConsumeMoney { get; internal set; }

    /// <summary>Success chance of the step from L, as a fraction.</summary>
    public float _fUpgradeSuccess { get; internal set; }
    public uint _uBaseAttrType0 { get; internal set; }
    public float _fBaseAttrVal0 { get; internal set; }
    public uint _uBaseAttrType1 { get; internal set; }
    public float _fBaseAttrVal1 { get; internal set; }

    internal static StrengthenData Read(RecordRow r) => new()
    {
        _idGroup = r.U(0),
        _uLev = r.U(1),
        _ConsumeItemId1 = r.U(2),
        _ConsumeItemAmount1 = r.U(3),
        _ConsumeItemId2 = r.U(4),
        _ConsumeItemAmount2 = r.U(5),
        _ConsumeItemId3 = r.U(6),
        _ConsumeItemAmount3 = r.U(7),
        _ConsumeMoney = r.U(8),
        _fUpgradeSuccess = r.Percent(9),
        _uBaseAttrType0 = r.U(10),
        _fBaseAttrVal0 = r.F(11),
        _uBaseAttrType1 = r.U(12),
        _fBaseAttrVal1 = r.F(13),
    };
}
