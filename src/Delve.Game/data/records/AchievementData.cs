/*
 * Turns one achievement row into an object: Read copies the four leading columns, then one pair of
 * columns per step. Entry k of both arrays describes the same step, and texts are kept as ids that
 * getName and getDesc look up on each call.
 */
namespace Delve.Game;

/// <summary>The five steps of one achievement kind: a row of "@achievement".</summary>
public sealed class AchievementData
{
    public const int ColumnCount = 4 + (2 * CommonDefine._maxAchievementLevel);

    public uint _id { get; internal set; }
    public uint _type { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }

    /// <summary>The value each step needs.</summary>
    public uint[] _arrData1 { get; } = new uint[CommonDefine._maxAchievementLevel];

    /// <summary>The gems each step gives.</summary>
    public uint[] _arrGemReward { get; } = new uint[CommonDefine._maxAchievementLevel];

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    internal static AchievementData Read(RecordRow r)
    {
        var data = new AchievementData { _id = r.U(0), _type = r.U(1), _idNameTxt = r.U(2), _idDescTxt = r.U(3) };
        for (int k = 0; k < CommonDefine._maxAchievementLevel; k++)
        {
            // Need and reward alternate from column 4: step 0 takes columns 4 and 5, and the fifth
            // step (k = 4) takes 12 and 13.
            data._arrData1[k] = r.U(4 + (2 * k));
            data._arrGemReward[k] = r.U(5 + (2 * k));
        }

        return data;
    }
}
