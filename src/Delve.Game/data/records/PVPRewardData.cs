/*
 * Maps a span of arena ranks to its gems and up to three item rewards. Read skips column 0 and
 * pairs each item id with its amount under one index, while GetDesc picks between two texts stored
 * in the row itself rather than looked up by id.
 */
namespace Delve.Game;

/// <summary>The reward of an inclusive range of arena ranks: a row of "@pvpreward".</summary>
public sealed class PVPRewardData
{
    public const int REWARDITEM_MAX = 3;
    public const int ColumnCount = 6 + (2 * REWARDITEM_MAX);

    public uint _uRankBegin { get; internal set; }
    public uint _uRankEnd { get; internal set; }

    /// <summary>The description for every language but Simplified Chinese.</summary>
    public string _desc { get; internal set; } = string.Empty;

    /// <summary>The Simplified Chinese description.</summary>
    public string _descCN { get; internal set; } = string.Empty;
    public uint _uGem { get; internal set; }
    public uint[] _arrItem { get; } = new uint[REWARDITEM_MAX];
    public uint[] _arrItemOverlay { get; } = new uint[REWARDITEM_MAX];

    /// <summary>
    /// Language code 0 selects the Chinese text. Without a DataManager instance the comparison is
    /// null == 0, which is false, so the other text is returned.
    /// </summary>
    public string GetDesc() => DataManager.Instance?.GetLanguageCode() == 0 ? _descCN : _desc;

    internal static PVPRewardData Read(RecordRow r)
    {
        var data = new PVPRewardData
        {
            _uRankBegin = r.U(1),
            _uRankEnd = r.U(2),
            _desc = r.Text(3),
            _descCN = r.Text(4),
            _uGem = r.U(5),
        };
        for (int k = 0; k < REWARDITEM_MAX; k++)
        {
            // Entry 0 takes columns 6 and 7, entry 2 takes 10 and 11, the last of the 12.
            data._arrItem[k] = r.U(6 + (2 * k));
            data._arrItemOverlay[k] = r.U(7 + (2 * k));
        }

        return data;
    }
}
