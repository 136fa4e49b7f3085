/*
 * Describes what one forging recipe level consumes, produces and costs, with its success rates.
 * Read fills it from column 1 on and leaves column 0 unread. The rate array's length sets where
 * the last two rates are read, so the shared block limit, the column positions and ColumnCount
 * have to agree.
 */
namespace Delve.Game;

/// <summary>One level of one forging recipe: a row of "@recipe".</summary>
public sealed class RecipeData
{
    /// <summary>
    /// Columns 0 to 14, five upgrade rates at 15 to 19, then the minimum and normal rates at 20 and
    /// 21.
    /// </summary>
    public const int ColumnCount = 22;

    public uint _idRecipe { get; internal set; }
    public uint _uType { get; internal set; }
    public uint _uLevel { get; internal set; }
    public uint _uPlayerLimtLevel { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public uint _idBaseItem { get; internal set; }
    public uint _idProductItem { get; internal set; }
    public uint _uAddExp { get; internal set; }
    public uint _idMaterial { get; internal set; }
    public uint _uCostGold { get; internal set; }
    public uint _uCostIron { get; internal set; }
    public uint _uCostTong { get; internal set; }
    public uint _uCostSilver { get; internal set; }

    /// <summary>Rate factor when 1 to 5 base items are used (entry n − 1 for n), as written.</summary>
    public float[] _arrUpgradeRate { get; } = new float[CommonDefine._maxProduceIronBlockAmount];
    public float _fMinRate { get; internal set; }
    public float _fNormalRate { get; internal set; }

    /// <summary>
    /// Resolved through DataManager on each call; empty while there is no manager or no such text.
    /// </summary>
    public string GetName() => RecordText.Get(_idNameTxt);

    public string GetDesc() => RecordText.Get(_idDescTxt);

    internal static RecipeData Read(RecordRow r)
    {
        var data = new RecipeData
        {
            _idRecipe = r.U(1),
            _uType = r.U(2),
            _uLevel = r.U(3),
            _uPlayerLimtLevel = r.U(4),
            _idNameTxt = r.U(5),
            _idDescTxt = r.U(6),
            _idBaseItem = r.U(7),
            _idProductItem = r.U(8),
            _uAddExp = r.U(9),
            _idMaterial = r.U(10),
            _uCostGold = r.U(11),
            _uCostIron = r.U(12),
            _uCostTong = r.U(13),
            _uCostSilver = r.U(14),
        };
        // Entry n comes from column 15 + n, so the rate for using 3 blocks is entry 2, column 17.
        for (int n = 0; n < data._arrUpgradeRate.Length; n++)
        {
            data._arrUpgradeRate[n] = r.F(15 + n);
        }

        // Placed relative to the array length: a longer array moves both rates to the right and
        // the row then needs more columns than ColumnCount states.
        data._fMinRate = r.F(15 + data._arrUpgradeRate.Length);
        data._fNormalRate = r.F(16 + data._arrUpgradeRate.Length);
        return data;
    }
}
