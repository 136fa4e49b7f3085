namespace Delve.Game;

/// <summary>A pack offered for real money, or the VIP pack: a row of "@giftbox".</summary>
public sealed class GiftBoxData
{
    public const int GIFTBOXITEM_MAX = 4;
    public const int ColumnCount = 19 + (2 * GIFTBOXITEM_MAX);

    /// <summary>Reward ids up to this value are currencies rather than items.</summary>
    public const uint CurrencyRewardIdMax = 9;

    public uint _id { get; internal set; }
    public uint _type { get; internal set; }
    public uint _idTitleTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public uint _uDollarCost { get; internal set; }
    public string _sProductId { get; internal set; } = string.Empty;
    public string _iconMain { get; internal set; } = string.Empty;
    public uint _uLimitLevLow { get; internal set; }
    public uint _uLimitLevHigh { get; internal set; }
    public uint _uLimitWeekday { get; internal set; }
    public uint _uYeardayStart { get; internal set; }
    public uint _uYeardayKeepDays { get; internal set; }
    public uint _uPriority { get; internal set; }
    public uint _uLimitBuyTimes { get; internal set; }
    public uint _uVIPGEM { get; internal set; }
    public uint _uVIPDays { get; internal set; }
    public uint _uVIPDayGEM { get; internal set; }
    public uint _uVIPDayFREESlotTime { get; internal set; }
    public uint _uGiftBoxGem { get; internal set; }
    public uint[] _arrItemID { get; } = new uint[GIFTBOXITEM_MAX];
    public uint[] _arrItemAmount { get; } = new uint[GIFTBOXITEM_MAX];

    /// <summary>The reward items built by <see cref="GetItem"/>, kept for as long as the tables live.</summary>
    private readonly Item?[] _arrItem = new Item?[GIFTBOXITEM_MAX];

    public string GetName() => RecordText.Get(_idTitleTxt);

    /// <summary>
    /// The reward item of entry idx, built on the first call (the entry's amount; equipment with a
    /// full roll of random attributes) and the same item afterwards; null for idx 4 or more.
    /// </summary>
    public Item? GetItem(int idx)
    {
        if (idx < 0 || idx >= GIFTBOXITEM_MAX)
        {
            return null;
        }

        if (_arrItem[idx] is { } built)
        {
            return built;
        }

        var item = new Item();
        item.Create(_arrItemID[idx]);
        item.SetCount(_arrItemAmount[idx]);
        if (item.IsEquipment())
        {
            item.GenerateRandomAttr(CommonDefine._itemRandomPropertyAmount);
        }

        _arrItem[idx] = item;
        return item;
    }

    public string GetDesc() => RecordText.Get(_idDescTxt);

    internal static GiftBoxData Read(RecordRow r)
    {
        var data = new GiftBoxData
        {
            _id = r.U(0),
            _type = r.U(1),
            _idTitleTxt = r.U(2),
            _idDescTxt = r.U(3),
            _uDollarCost = r.U(4),
            _sProductId = r.Text(5),
            _iconMain = r.Text(6),
            _uLimitLevLow = r.U(7),
            _uLimitLevHigh = r.U(8),
            _uLimitWeekday = r.U(9),
            _uYeardayStart = r.U(10),
            _uYeardayKeepDays = r.U(11),
            _uPriority = r.U(12),
            _uLimitBuyTimes = r.U(13),
            _uVIPGEM = r.U(14),
            _uVIPDays = r.U(15),
            _uVIPDayGEM = r.U(16),
            _uVIPDayFREESlotTime = r.U(17),
            _uGiftBoxGem = r.U(18),
        };
        for (int k = 0; k < GIFTBOXITEM_MAX; k++)
        {
            data._arrItemID[k] = r.U(19 + (2 * k));
            data._arrItemAmount[k] = r.U(20 + (2 * k));
        }

        return data;
    }
}
