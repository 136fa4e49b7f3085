using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>A frame of the running game with nothing to do: the tables loaded, the start window shown, no input.</summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    private PlatformRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(1f / 30f),
            Data = DataFolder.CreateTemporary(),
            ContentFolder = ContentFolder.Find(),
            Device = new DeviceInfo("bench-device-0001", "English"),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
        });
        GameBootstrap.Install(_runtime);
        for (int i = 0; i < 300; i++)
        {
            _runtime.RunFrame(1f / 30f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_runtime.Data.Root, recursive: true);

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 30f);
}
