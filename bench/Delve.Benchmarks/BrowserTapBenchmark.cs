using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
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
    private BrowserPage _open = null!;
    private IPage _page = null!;
    private float _x;
    private float _y;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _open = await BrowserPage.OpenAsync();
        _page = _open.Page;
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

    private const string NameJs = "() => (window.delve.visible().find(n => n.name === 'Name') || {}).text";

    [GlobalCleanup]
    public void Cleanup() => _open.Close();
}
