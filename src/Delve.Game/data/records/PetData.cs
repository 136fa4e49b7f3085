/*
 * Holds the stats, costs and training figures of one pet stage, and takes pet ids apart. Read
 * copies the row into a new object in ascending column order; once a numeric cell fails to parse,
 * r returns 0 for the later ones, so the result counts only while r.Ok is true. The id helpers
 * work by arithmetic alone and need no loaded row, while getName and getDesc look their text up at
 * call time and so follow the current language.
 */
namespace Delve.Game;

/// <summary>
/// One stage of one pet: a row of "@pet". The id is kind × 10000 + stage, stage = colour × 6 + star.
/// </summary>
public sealed class PetData
{
    public const int TRAIN_MAX = 10;
    public const int TRAIN_MAX_SLOT = 6;
    /// <summary>
    /// 17 single cells, TRAIN_MAX pairs of multipliers and 2 reset cells: 17 + 20 + 2 = 39.
    /// </summary>
    public const int ColumnCount = 39;

    /// <summary>
    /// Id 30015 gives kind 30015 / 10000 = 3; its last two digits, 15, give colour 15 / 6 = 2 and
    /// star 15 % 6 = 3.
    /// </summary>
    public uint _id { get; internal set; }
    public uint _uStarLev { get; internal set; }
    public string _strPrefab { get; internal set; } = string.Empty;
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }

    /// <summary>Training power needed before the next star or colour; 0: no further stage.</summary>
    public uint _uStarLevUpgradeNeedPower { get; internal set; }
    public uint _idSkill { get; internal set; }
    public uint _uTrainConsume { get; internal set; }
    public uint _uUpgradeColorConsume { get; internal set; }
    public uint _uHP { get; internal set; }
    public uint _uMP { get; internal set; }
    public uint _uAtk { get; internal set; }
    public uint _uDef { get; internal set; }
    public uint _uTrainBaseHP { get; internal set; }
    public uint _uTrainBaseMP { get; internal set; }
    public uint _uTrainBaseAtk { get; internal set; }
    public uint _uTrainBaseDef { get; internal set; }
    public uint[] _arrTrainBaseMul { get; } = new uint[TRAIN_MAX];
    public uint[] _arrTrainRndMul { get; } = new uint[TRAIN_MAX];
    public uint _uResetGetFoods { get; internal set; }
    public uint _uResetGetBall { get; internal set; }

    /// <summary>The pet kind of a pet id.</summary>
    public static uint GetKind(uint idPet) => idPet / 10000;

    /// <summary>The star (0 to 5) of a pet id.</summary>
    public static uint GetStar(uint idPet) => idPet % 100 % 6;

    /// <summary>The colour of a pet id.</summary>
    public static uint GetColour(uint idPet) => idPet % 100 / 6;

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    internal static PetData Read(RecordRow r)
    {
        var data = new PetData
        {
            _id = r.U(0),
            _uStarLev = r.U(1),
            _strPrefab = r.Text(2),
            _idNameTxt = r.U(3),
            _idDescTxt = r.U(4),
            _uStarLevUpgradeNeedPower = r.U(5),
            _idSkill = r.U(6),
            _uTrainConsume = r.U(7),
            _uUpgradeColorConsume = r.U(8),
            _uHP = r.U(9),
            _uMP = r.U(10),
            _uAtk = r.U(11),
            _uDef = r.U(12),
            _uTrainBaseHP = r.U(13),
            _uTrainBaseMP = r.U(14),
            _uTrainBaseAtk = r.U(15),
            _uTrainBaseDef = r.U(16),
        };
        // The two multipliers alternate in the row: n = 0 reads columns 17 and 18, n = 9 reads 35
        // and 36, which ends just before the reset cells at 37.
        for (int n = 0; n < TRAIN_MAX; n++)
        {
            data._arrTrainBaseMul[n] = r.U(17 + (2 * n));
            data._arrTrainRndMul[n] = r.U(18 + (2 * n));
        }

        data._uResetGetFoods = r.U(37);
        data._uResetGetBall = r.U(38);
        return data;
    }
}
