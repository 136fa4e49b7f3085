using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Delve.Game;
using Delve.Host;
using Delve.Platform;
using Microsoft.Playwright;

namespace Delve.Benchmarks;

/// <summary>
/// Tap to visible change in headless Chromium: a click on the start window's dice until the page
/// has drawn the new name, with the game running in real time at 30 frames a second.
/// Needs Chromium (DELVE_CHROMIUM, else "chromium" on the PATH); test.sh leaves it out when there is none.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class BrowserTapBenchmark
{
    private readonly CancellationTokenSource _stop = new();
    private PlatformRuntime _runtime = null!;
    private FrontEnd _frontEnd = null!;
    private Thread _frames = null!;
    private IPlaywright _playwright = null!;
    private IBrowser _browser = null!;
    private IPage _page = null!;
    private float _x;
    private float _y;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new RealTimeClock(),
            Data = DataFolder.CreateTemporary(),
            ContentFolder = ContentFolder.Find(),
            Device = new DeviceInfo("bench-device-0001", "English"),
            LocalClock = new SystemLocalClock(),
        });
        GameBootstrap.Install(_runtime);
        _runtime.App.TargetFrameRate = 30;
        _frontEnd = await FrontEnd.StartAsync(_runtime, 0);
        _frames = new Thread(() => _runtime.Run(0, _stop.Token)) { IsBackground = true };
        _frames.Start();

        var chromium = Environment.GetEnvironmentVariable("DELVE_CHROMIUM") is { Length: > 0 } set ? set : OnPath("chromium") ?? "/usr/bin/chromium";
        _playwright = await Playwright.CreateAsync();
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = new[] { "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-sandbox" },
        });
        _page = await _browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 360, Height = 640 } });
        await _page.GotoAsync(_frontEnd.Address);
        await _page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Dice')");
        var box = await _page.EvaluateAsync<float[]>("() => { const n = window.delve.visible().find(n => n.name === 'Dice'); const k = window.delve.scale(); return [(n.rect[0] + n.rect[2] / 2) * k, (n.rect[1] + n.rect[3] / 2) * k]; }");
        (_x, _y) = (box[0], box[1]);
    }

    [Benchmark]
    public async Task TapToVisibleChange()
    {
        var before = await _page.EvaluateAsync<string>(NameJs);
        await _page.Mouse.ClickAsync(_x, _y);
        try
        {
            await _page.WaitForFunctionAsync($"() => ({NameJs})() !== {System.Text.Json.JsonSerializer.Serialize(before)}", null, new() { PollingInterval = 1, Timeout = 2000 });
        }
        catch (TimeoutException)
        {
            // The dice gave the same name again.
        }
    }

    internal static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Where(dir => dir.Length > 0)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    private const string NameJs = "() => (window.delve.visible().find(n => n.name === 'Name') || {}).text";

    [GlobalCleanup]
    public void Cleanup()
    {
        _browser.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _playwright.Dispose();
        _stop.Cancel();
        _frames.Join();
        _frontEnd.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_runtime.Data.Root, recursive: true);
    }
}
