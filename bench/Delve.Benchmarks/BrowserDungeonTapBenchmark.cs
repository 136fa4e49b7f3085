using System.Collections.Concurrent;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Delve.Game;
using Delve.Platform;
using Microsoft.Playwright;

namespace Delve.Benchmarks;

/// <summary>
/// Tap on a block to the hero's first step drawn, headless Chromium, game at 30 frames a second:
/// a new hero in shipped level 1 (taps learned, the loading mask gone), a click at the canvas point
/// of a floor block two steps away until the page draws the hero off the cell it stood on. Between
/// invocations the hero comes to rest and the next block is picked. Needs Chromium, as
/// <see cref="BrowserTapBenchmark"/> does.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class BrowserDungeonTapBenchmark
{
    private static readonly (int X, int Y)[] TwoAway = { (2, 0), (-2, 0), (0, 2), (0, -2) };

    private BrowserPage _open = null!;
    private IPage _page = null!;
    private Calls _calls = null!;
    private float _scale;
    private Vector2 _point;
    private double[] _from = Array.Empty<double>();

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        _open = await BrowserPage.OpenAsync(runtime => _calls = runtime.Scene.CreateNode("BenchCalls").AddComponent<Calls>());
        _page = _open.Page;
        await _page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, new() { Timeout = 30_000 });
        await Until(() => GameApplication.Instance!.IsLoadingCfgFinish(), "the tables to load");
        await _calls.Call(() =>
        {
            var app = GameApplication.Instance!;
            app.OnLoginSuccess(0);
            app.GetPlayer()!.AddEnergy(10);
            var data = DataManager.Instance!;
            data.SetLearnFlag(data.GetLearnFlag() | uiTouch.WalkLearnFlags);
            app.EnterGame(1, true);
            return true;
        });
        await Until(() => GameApplication.Instance!.IsLoadingFinish(), "level 1 to load");
        await _calls.Call(() =>
        {
            uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
            return true;
        });
        await Until(() => !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, "the loading mask to go");
        _scale = await _page.EvaluateAsync<float>("() => window.delve.scale()");
    }

    /// <summary>Waits for the hero to rest with the camera still, then picks the block to tap and notes where the page draws the hero.</summary>
    [IterationSetup]
    public void Pick() => PickAsync().GetAwaiter().GetResult();

    private async Task PickAsync()
    {
        for (int frame = 0; frame < 600; frame++)
        {
            var first = await _calls.Call(Target);
            var second = await _calls.Call(Target);
            if (first is { } a && second is { } b && Vector2.Distance(a, b) < 0.5f)
            {
                _point = a;
                await _page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
                _from = await _page.EvaluateAsync<double[]>(HeroJs);
                return;
            }
        }

        throw new InvalidOperationException("No floor block two steps from the hero came to rest on screen.");
    }

    [Benchmark]
    public async Task TapToFirstStepDrawn()
    {
        await _page.Mouse.ClickAsync(_point.X * _scale, _point.Y * _scale);
        await _page.WaitForFunctionAsync(
            "from => { const p = (" + HeroJs + ")(); return Math.hypot(p[0] - from[0], p[2] - from[2]) > 0.01; }",
            _from,
            new() { PollingInterval = 1, Timeout = 5000 });
    }

    private const string HeroJs = "() => window.delve.world('dungeon').actors.find(a => a.sprite.startsWith('hero/')).pos";

    /// <summary>The canvas point of a floor block two steps from the resting hero, or null while it walks.</summary>
    private static Vector2? Target()
    {
        var app = GameApplication.Instance!;
        var hero = app.GetPlayer()!;
        var map = app.GetGameMap()!;
        if (hero.IsMoving() || app.GetGameCamera() is not { HasView: true } camera)
        {
            return null;
        }

        var here = GameMap.GetBlockIndex(hero.GetPosition());
        foreach (var (dx, dy) in TwoAway)
        {
            var b = here + new Vector2(dx, dy);
            var info = map.GetGameMapBlock((int)b.X, (int)b.Y)?.GetMapBlockInfo();
            if (info?._funcType == eBlockFuncType.eBFTypeNone && map.IsBlockOpen((int)b.X, (int)b.Y) && map.findPath(here, b).Count == 2)
            {
                return camera.GetView().WorldToScreen(GameMap.GetBlockPosition(b));
            }
        }

        return null;
    }

    private async Task Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < 600; i++)
        {
            if (await _calls.Call(condition))
            {
                return;
            }
        }

        throw new InvalidOperationException("Waited 600 frames for " + what + ".");
    }

    [GlobalCleanup]
    public void Cleanup() => _open.Close();

    /// <summary>Runs calls on the game's thread in its next frame.</summary>
    private sealed class Calls : NodeComponent
    {
        private readonly ConcurrentQueue<Action> _queue = new();

        public Task<T> Call<T>(Func<T> call)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            _queue.Enqueue(() =>
            {
                try
                {
                    done.SetResult(call());
                }
                catch (Exception ex)
                {
                    done.SetException(ex);
                }
            });
            return done.Task.WaitAsync(TimeSpan.FromSeconds(20));
        }

        protected override void OnFrame()
        {
            while (_queue.TryDequeue(out var call))
            {
                call();
            }
        }
    }
}
