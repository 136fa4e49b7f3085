using System.Globalization;

namespace Delve.Server;

/// <summary>The values a stored number may take: what the game's reader takes back.</summary>
internal readonly record struct FieldRange(long Min, long Max)
{
    /// <summary>The game reads every number of a reply as an unsigned 32-bit number.</summary>
    public static readonly FieldRange UInt32 = new(0, uint.MaxValue);

    /// <summary>The gem count, the one signed statistic.</summary>
    public static readonly FieldRange Int32 = new(int.MinValue, int.MaxValue);

    public bool Holds(long value) => value >= Min && value <= Max;

    public override string ToString() =>
        Min.ToString(CultureInfo.InvariantCulture) + ".." + Max.ToString(CultureInfo.InvariantCulture);
}
