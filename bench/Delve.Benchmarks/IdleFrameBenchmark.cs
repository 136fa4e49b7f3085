using BenchmarkDotNet.Attributes;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>A frame of the running game with nothing to do: the tables loaded, the start window shown, no input.</summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    private PlatformRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup() => _runtime = BenchGame.Start();

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_runtime.Data.Root, recursive: true);

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 30f);
}
