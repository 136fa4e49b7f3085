/*
 * Holds what one wing level needs for composing and for gaining stars, and the attributes it
 * grants. Read takes nine single cells, then two runs of five for the stars, then the attribute
 * block, so the star limit decides where the later columns must begin.
 */
namespace Delve.Game;

/// <summary>One wing level: a row of "@wing".</summary>
public sealed class WingData
{
    public const uint _WING_OPEN_MAPLEVEL_ = 200;
    public const uint _WING_STAR_MAX_LEVEL_ = 5;
    public const uint _WING_MAX_STEP_LEVEL = 11;
    /// <summary>
    /// 9 single cells, 2 × 5 star cells and 58 attribute cells: 77.
    /// </summary>
    public const int ColumnCount = 77;

    public uint _idLevel { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public string _prefab { get; internal set; } = string.Empty;
    public uint _idComposeItem { get; internal set; }
    public uint _idUpgradeStarItem { get; internal set; }
    public uint _uComposeNeedCnt { get; internal set; }
    public float _fUpgradeStar100Rate { get; internal set; }
    public float _fUpgradeStepLoseAddRate { get; internal set; }
    /// <summary>
    /// Shares its index with the success rates: entry n is the item count for star n + 1.
    /// </summary>
    public uint[] _arrUpgradeStarNeedCnt { get; } = new uint[_WING_STAR_MAX_LEVEL_];

    /// <summary>Success chance of star n + 1 (entry n), a fraction as written.</summary>
    public float[] _arrUpgradeStarSuccessRate { get; } = new float[_WING_STAR_MAX_LEVEL_];

    /// <summary>Attributes of one star of this level.</summary>
    public RoleAttr _attr { get; internal set; } = new();

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    internal static WingData Read(RecordRow r)
    {
        var data = new WingData
        {
            _idLevel = r.U(0),
            _idNameTxt = r.U(1),
            _idDescTxt = r.U(2),
            _prefab = r.Text(3),
            _idComposeItem = r.U(4),
            _idUpgradeStarItem = r.U(5),
            _uComposeNeedCnt = r.U(6),
            _fUpgradeStar100Rate = r.F(7),
            _fUpgradeStepLoseAddRate = r.F(8),
        };
        // Counts and rates are two separate runs, not alternating pairs: counts in columns 9 to
        // 13, rates in 14 to 18. Star 3 therefore uses columns 11 and 16.
        for (int n = 0; n < _WING_STAR_MAX_LEVEL_; n++)
        {
            data._arrUpgradeStarNeedCnt[n] = r.U(9 + n);
        }

        for (int n = 0; n < _WING_STAR_MAX_LEVEL_; n++)
        {
            data._arrUpgradeStarSuccessRate[n] = r.F(14 + n);
        }

        // The block covers columns 19 to 76, and its percents become fractions, unlike the rates
        // above.
        data._attr = r.Attr(19);
        return data;
    }
}
