namespace Delve.Game;

/// <summary>One row a shop's stock can be drawn from: a row of "@shop".</summary>
public sealed class ShopData
{
    public const int ColumnCount = 8;

    public uint idShop { get; internal set; }
    public uint idItem { get; internal set; }
    public uint eType { get; internal set; }

    /// <summary>How many can be bought; 0 unlimited.</summary>
    public uint uItemCnt { get; internal set; }
    public uint uLevelMin { get; internal set; }
    public uint uLevelMax { get; internal set; }

    /// <summary>Rarity group 0 to 5; a refresh draws one row from each group.</summary>
    public uint uUncommonLevel { get; internal set; }
    public uint uPrice { get; internal set; }

    internal static ShopData Read(RecordRow r) => new()
    {
        idShop = r.U(0),
        idItem = r.U(1),
        eType = r.U(2),
        uItemCnt = r.U(3),
        uLevelMin = r.U(4),
        uLevelMax = r.U(5),
        uUncommonLevel = r.U(6),
        uPrice = r.U(7),
    };
}
