namespace Delve.Game.Tests;

/// <summary>Runs a fuzz suite with a bound, so a reader that hangs fails the test instead of the run.</summary>
internal static class FuzzRun
{
    /// <summary>Cases of one suite; DELVE_FUZZ_CASES raises it for a longer run.</summary>
    public static int Cases(int quick) =>
        int.TryParse(Environment.GetEnvironmentVariable("DELVE_FUZZ_CASES"), out var n) && n > 0 ? n : quick;

    public static void Bounded(Action suite)
    {
        var run = Task.Run(suite);
        Assert.True(run.Wait(TimeSpan.FromMinutes(5)), "a reader did not return");
    }
}
