/*
 * Holds the fixed properties of an item kind, as opposed to a single item a hero owns. Read builds
 * the record from one table row by column position, so the order of the columns is the contract
 * between table and code. Texts are stored as ids and looked up when a getter is called. Some
 * columns change meaning with the item type, so check the type before using them.
 */
namespace Delve.Game;

/// <summary>One item kind: a row of "@item".</summary>
public sealed class ItemData
{
    public const int ColumnCount = 84;
    /// <summary>
    /// The 26 single values fill columns 0 to 25, so the attribute block starts here and has the 58
    /// columns up to 83 left. A new single column put before it must move this constant and
    /// ColumnCount along with it.
    /// </summary>
    private const int AttrColumn = 26;

    public uint _id { get; internal set; }
    public uint _type { get; internal set; }
    public uint _subType { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public uint _idTypeTxt { get; internal set; }
    public string _icon { get; internal set; } = string.Empty;
    public string _prefab { get; internal set; } = string.Empty;
    public string _prefabExt { get; internal set; } = string.Empty;
    public uint _uSellMoney { get; internal set; }
    public uint _uOnekeyGem { get; internal set; }
    public uint _uUseLimitLevel { get; internal set; }
    public uint _uNoEquipColorLev { get; internal set; }
    public uint _uOverlayCnt { get; internal set; }
    public uint _uCoolGroupID { get; internal set; }
    public uint _uCoolDownTimeSed { get; internal set; }
    public bool _bSaveLib { get; internal set; }
    public uint _effectType { get; internal set; }
    public uint _effectData0 { get; internal set; }
    public uint _uGemSlotCntMin { get; internal set; }
    public uint _uGemSlotCntMax { get; internal set; }
    public uint _uStrengthGroupID { get; internal set; }
    public uint _uRandomAttrCntMin { get; internal set; }
    public uint _uRandomAttrCntMax { get; internal set; }

    /// <summary>Equipment: starting random attribute level. Gem: the gem compounding makes from it.</summary>
    public uint _uRandomAttrLevMin { get; internal set; }

    /// <summary>Equipment: highest random attribute level. Gem: how many one compounding consumes.</summary>
    public uint _uRandomAttrLevMax { get; internal set; }

    /// <summary>
    /// Starts as an empty block so that it is not null on a record built without Read; Read
    /// replaces the whole object.
    /// </summary>
    public RoleAttr _attrBase { get; internal set; } = new();

    /// <summary>
    /// Decides how _uRandomAttrLevMin and _uRandomAttrLevMax are to be read: as attribute levels
    /// when this is true, as compounding result and amount for a gem.
    /// </summary>
    public bool isEquipment() => _type == (uint)eItemType.eItemTypeEquip;

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    public string getTypeName() => RecordText.Get(_idTypeTxt);

    internal static ItemData Read(RecordRow r) => new()
    {
        _id = r.U(0),
        _type = r.U(1),
        _subType = r.U(2),
        _idNameTxt = r.U(3),
        _idDescTxt = r.U(4),
        _idTypeTxt = r.U(5),
        _icon = r.Text(6),
        _prefab = r.Text(7),
        _prefabExt = r.Text(8),
        _uSellMoney = r.U(9),
        _uOnekeyGem = r.U(10),
        _uUseLimitLevel = r.U(11),
        _uNoEquipColorLev = r.U(12),
        _uOverlayCnt = r.U(13),
        _uCoolGroupID = r.U(14),
        _uCoolDownTimeSed = r.U(15),
        _bSaveLib = r.Flag(16),
        _effectType = r.U(17),
        _effectData0 = r.U(18),
        _uGemSlotCntMin = r.U(19),
        _uGemSlotCntMax = r.U(20),
        _uStrengthGroupID = r.U(21),
        _uRandomAttrCntMin = r.U(22),
        _uRandomAttrCntMax = r.U(23),
        _uRandomAttrLevMin = r.U(24),
        _uRandomAttrLevMax = r.U(25),
        _attrBase = r.Attr(AttrColumn),
    };
}
