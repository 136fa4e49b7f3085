using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>The game installed on a headless runtime over the repository's content, run to the start window.</summary>
internal static class BenchGame
{
    public static PlatformRuntime Start(int frames = 300)
    {
        var runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(1f / 30f),
            Data = DataFolder.CreateTemporary(),
            ContentFolder = ContentFolder.Find(),
            Device = new DeviceInfo("bench-device-0001", "English"),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            MadeSounds = Delve.Host.PageSounds.Length,
        });
        GameBootstrap.Install(runtime);
        runtime.Step(frames, 1f / 30f);
        return runtime;
    }
}
