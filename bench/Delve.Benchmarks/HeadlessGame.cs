/*
 * Installs the game on a hand-driven clock and steps it until its tables are in, then hands the
 * runtime to the benchmark, which must dispose this object to remove the temporary data folder.
 */
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>The shipped game started headless with its tables loaded, for benchmarks of game code.</summary>
public sealed class HeadlessGame : IDisposable
{
    private HeadlessGame(PlatformRuntime runtime) => Runtime = runtime;

    public PlatformRuntime Runtime { get; }

    public static HeadlessGame Start()
    {
        var runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(1f / 30f),
            Data = DataFolder.CreateTemporary(),
            ContentFolder = FindContent(),
            Device = new DeviceInfo("bench-device", "English"),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
        });
        var app = GameBootstrap.Install(runtime);
        // Stops as soon as the tables are loaded, and after 200 frames at the latest, about 6.7
        // seconds of game time.
        for (int i = 0; i < 200 && !app.IsLoadingCfgFinish(); i++)
        {
            runtime.RunFrame(1f / 30f);
        }

        return new HeadlessGame(runtime);
    }

    /// <summary>
    /// Deleting a missing folder throws, so call this once.
    /// </summary>
    public void Dispose() => Directory.Delete(Runtime.Data.Root, recursive: true);

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            // The monster table marks the right folder.
            if (File.Exists(Path.Combine(content, "monster.csv")))
            {
                return content;
            }
        }

        throw new DirectoryNotFoundException("content folder with monster.csv not found above " + AppContext.BaseDirectory);
    }
}
