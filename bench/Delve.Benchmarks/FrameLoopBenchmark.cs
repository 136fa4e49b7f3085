using BenchmarkDotNet.Attributes;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>One frame of a scene with many live components: fixed steps, per-frame calls and timers.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private PlatformRuntime _runtime = null!;

    [Params(100, 1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = PlatformRuntime.CreateHeadless();
        var root = _runtime.Scene.CreateNode("root");
        for (int i = 0; i < Components; i++)
        {
            root.AddChild("n" + i).AddComponent<Counter>();
        }

        _runtime.RunFrame(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 30f);

    public sealed class Counter : NodeComponent
    {
        private int _frames;
        private int _steps;

        protected override void OnFrame() => _frames++;

        protected override void OnFixedStep() => _steps++;
    }
}
