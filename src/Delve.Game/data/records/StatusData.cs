/*
 * Describes a timed status: its look, grouping, type, duration, attributes and the events that end
 * it. Read turns six separate yes/no columns into one bit mask, which HasRemoveCondition later
 * tests. IsBuff sorts the status by its raw type number, whose meanings are listed in eStatusType.
 */
namespace Delve.Game;

/// <summary>One timed status (buff, debuff, shield): a row of "@status".</summary>
public sealed class StatusData
{
    /// <summary>
    /// 24 cells before the attribute block and 58 within it: 24 + 58 = 82.
    /// </summary>
    public const int ColumnCount = 82;

    /// <summary>Columns 15 to 20 set these bits, in this order, when the cell is exactly 1.</summary>
    private static readonly eStatusRemoveCondition[] RemoveBits =
    {
        eStatusRemoveCondition.eSRCTimeUpSecond, eStatusRemoveCondition.eSRCLeaveFight, eStatusRemoveCondition.eSRCDead,
        eStatusRemoveCondition.eSRCReturnCity, eStatusRemoveCondition.eSRCForver, eStatusRemoveCondition.eSRCRune,
    };

    public uint _id { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public string _icon { get; internal set; } = string.Empty;
    public string _prefabFX { get; internal set; } = string.Empty;
    public string _prefabContinueFX { get; internal set; } = string.Empty;
    public string _fxLinkPoint { get; internal set; } = string.Empty;

    /// <summary>Tint while the status lasts: red, green, blue, alpha (always 1).</summary>
    public float[] _bodyColor { get; } = { 1f, 1f, 1f, 1f };
    public uint _uGroundID { get; internal set; }
    public uint _uGroundLevel { get; internal set; }
    public bool _bReplaceable { get; internal set; }
    public bool _bOverlay { get; internal set; }
    public uint _uType { get; internal set; }
    public uint _uRemoveConditionFlag { get; internal set; }
    public uint _uContinueSecond { get; internal set; }
    public uint _nEffectLoopSecond { get; internal set; }
    public float _fEffectData { get; internal set; }
    public RoleAttr _attr { get; internal set; } = new();

    /// <summary>
    /// These numbers are healing, mana gain, attribute bonus, magic protection and invisibility in
    /// eStatusType; a new beneficial type has to be added here too, or it counts as no buff.
    /// </summary>
    public bool IsBuff() => _uType is 1 or 3 or 4 or 7 or 8;

    /// <summary>
    /// With several bits combined in condition, one match is enough for true; a condition of 0
    /// gives false.
    /// </summary>
    public bool HasRemoveCondition(eStatusRemoveCondition condition) => (_uRemoveConditionFlag & (uint)condition) != 0;

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    internal static StatusData Read(RecordRow r)
    {
        var data = new StatusData
        {
            _id = r.U(0),
            _idNameTxt = r.U(1),
            _idDescTxt = r.U(2),
            _icon = r.Text(3),
            _prefabFX = r.Text(4),
            _prefabContinueFX = r.Text(5),
            _fxLinkPoint = r.Text(6),
        };
        // Only red, green and blue come from the row; alpha has no column and keeps its initial 1.
        data._bodyColor[0] = r.F(7);
        data._bodyColor[1] = r.F(8);
        data._bodyColor[2] = r.F(9);
        data._uGroundID = r.U(10);
        data._uGroundLevel = r.U(11);
        data._bReplaceable = r.Flag(12);
        data._bOverlay = r.Flag(13);
        data._uType = r.U(14);
        uint flags = 0;
        for (int k = 0; k < RemoveBits.Length; k++)
        {
            // The test is for exactly 1, stricter than Flag: a cell of 2 sets nothing. Ones in
            // columns 15 and 17 alone give 1 | 4 = 5. The order of RemoveBits must match the
            // column order.
            if (r.U(15 + k) == 1)
            {
                flags |= (uint)RemoveBits[k];
            }
        }

        data._uRemoveConditionFlag = flags;
        data._uContinueSecond = r.U(21);
        data._nEffectLoopSecond = r.U(22);
        data._fEffectData = r.F(23);
        data._attr = r.Attr(24);
        return data;
    }
}
