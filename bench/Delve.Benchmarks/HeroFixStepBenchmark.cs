using BenchmarkDotNet.Attributes;
using Delve.Game;

namespace Delve.Benchmarks;

/// <summary>
/// The hero's fixed-step tick with the energy clock stopped and no idle save due, against the same
/// tick with the clock running but no point earned yet.
/// </summary>
[MemoryDiagnoser]
public class HeroFixStepBenchmark
{
    private HeadlessGame _game = null!;
    private Player _stopped = null!;
    private Player _running = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        GameApplication.Instance!.SetServerTime(1_800_000_000);
        _stopped = new Player();
        _stopped.SetEnergy(12);
        _stopped._uLastEngeryAddTime = 0;
        _stopped._lastSaveDataTime = float.MaxValue;
        _running = new Player();
        _running.SetEnergy(3);
        _running._uLastEngeryAddTime = 1_800_000_000;
        _running._lastSaveDataTime = float.MaxValue;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public void UpdateFixClockRunning() => _running.UpdateFix();

    [Benchmark]
    public void UpdateFix() => _stopped.UpdateFix();
}
