using BenchmarkDotNet.Attributes;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// One frame of a scene with many live components: fixed steps, per-frame calls and timers. With
/// <see cref="Hidden"/> the scene also holds that many started components under a hidden node, as
/// windows built at start and closed since; a frame should cost what is live, not what is built.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private PlatformRuntime _runtime = null!;

    [Params(100, 1000)]
    public int Components { get; set; }

    [Params(0, 10000)]
    public int Hidden { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = PlatformRuntime.CreateHeadless();
        var hidden = _runtime.Scene.CreateNode("hidden");
        for (int i = 0; i < Hidden; i++)
        {
            hidden.AddChild("h" + i).AddComponent<Counter>();
        }

        var root = _runtime.Scene.CreateNode("root");
        for (int i = 0; i < Components; i++)
        {
            root.AddChild("n" + i).AddComponent<Counter>();
        }

        _runtime.RunFrame(1f / 30f);
        hidden.SetActive(false);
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
