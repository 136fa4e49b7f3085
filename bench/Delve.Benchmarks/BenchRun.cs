namespace Delve.Benchmarks;

/// <summary>How this run of the benchmarks was asked for.</summary>
internal static class BenchRun
{
    /// <summary>A dry run ("--job dry"): each benchmark once, to show it still runs; setups may be made small.</summary>
    public static bool Dry { get; set; }
}
