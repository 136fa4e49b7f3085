namespace Delve.Server;

/// <summary>
/// The fight values and deepest levels of every player, sorted, as read at one moment: a rank
/// is a binary search here instead of a count over the players table on every login.
/// </summary>
internal sealed class RankSnapshot
{
    public static readonly RankSnapshot Empty = new(Array.Empty<long>(), Array.Empty<long>(), long.MinValue);

    private readonly long[] _power;
    private readonly long[] _eml;

    public RankSnapshot(long[] power, long[] eml, long takenAt)
    {
        _power = power;
        _eml = eml;
        TakenAt = takenAt;
    }

    /// <summary>When it was read, in server seconds.</summary>
    public long TakenAt { get; }

    public int Count => _power.Length;

    /// <summary>1 + the players whose fight value is above this one.</summary>
    public long PowerRank(long power) => 1 + Above(_power, power);

    /// <summary>1 + the players who went deeper than this level.</summary>
    public long MapLevelRank(long eml) => 1 + Above(_eml, eml);

    /// <summary>How many values of an ascending array are greater than a value.</summary>
    private static long Above(long[] sorted, long value)
    {
        int low = 0, high = sorted.Length;
        while (low < high)
        {
            int mid = (int)((uint)(low + high) >> 1);
            if (sorted[mid] <= value)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return sorted.Length - low;
    }
}
