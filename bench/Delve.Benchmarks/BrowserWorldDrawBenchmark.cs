using System.Collections.Concurrent;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Delve.Game;
using Delve.Platform;
using Microsoft.Playwright;

namespace Delve.Benchmarks;

/// <summary>
/// The page's drawing of the world view in headless Chromium: shipped level 1 with a new hero and
/// 40 actors, the hero circling so that the camera moves (the grid layer is redrawn with every host
/// frame) and the added actors stepping (they interpolate between frames). An invocation waits for
/// 60 drawn frames; the page's own draw times are collected and their median and 95th percentile
/// printed at the end. Needs Chromium, as <see cref="BrowserTapBenchmark"/> does.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class BrowserWorldDrawBenchmark
{
    public const int Actors = 40;

    private readonly List<double> _times = new();
    private readonly List<double> _gridTimes = new();
    private BrowserPage _open = null!;
    private IPage _page = null!;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        Stage calls = null!;
        _open = await BrowserPage.OpenAsync(runtime => calls = runtime.Scene.CreateNode("BenchCalls").AddComponent<Stage>());
        _page = _open.Page;
        await _page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, new() { Timeout = 30_000 });
        calls.Post(() =>
        {
            var app = GameApplication.Instance!;
            app.OnLoginSuccess(0);
            app.GetPlayer()!.AddEnergy(10);
            app.EnterGame(1, true);
        });
        await _page.WaitForFunctionAsync("() => { const w = window.delve.world('dungeon'); return w && w.actors.some(a => a.sprite.startsWith('hero/')); }", null, new() { Timeout = 30_000 });
        calls.Post(() => calls.Begin(uiManager.Instance!.GetGameWnd()!.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!, GameApplication.Instance!.GetPlayer()!.GetTransform()!));
        await _page.WaitForFunctionAsync("n => window.delve.world('dungeon').actors.length >= n", Actors, new() { Timeout = 30_000 });
    }

    /// <summary>Waits for 60 animation frames (the page draws in each while things move); gives the median draw time of the last 60 drawn.</summary>
    [Benchmark]
    public async Task<double> Draw60Frames()
    {
        var frames = await _page.EvaluateAsync<double[][]>(
            "() => new Promise(r => { let n = 0; const f = () => { if (++n > 60) { const all = window.delve.worldDrawTimes().length; r([window.delve.worldDrawTimes().slice(-60), window.delve.worldDrawTimes('grid').slice(-Math.round(60 * window.delve.worldDrawTimes('grid').length / Math.max(1, all)))]); } else requestAnimationFrame(f); }; requestAnimationFrame(f); })");
        _times.AddRange(frames[0]);
        _gridTimes.AddRange(frames[1]);
        return frames[0].Order().ElementAt(frames[0].Length / 2);
    }

    private static double Finest(double[] sorted) =>
        sorted.Zip(sorted.Skip(1), (a, b) => b - a).Where(d => d > 1e-9).DefaultIfEmpty(0).Min();

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (what, times) in new[] { ("every frame", _times), ("frames painting the grid layer", _gridTimes) })
        {
            if (times.Count > 0)
            {
                var sorted = times.Order().ToArray();
                Console.WriteLine($"// world view draw with {Actors} actors, {what}: median {sorted[sorted.Length / 2]:F2} ms, 95th percentile {sorted[(int)(sorted.Length * 0.95)]:F2} ms over {sorted.Length} frames; the finest step seen {Finest(sorted):F3} ms");
            }
        }

        _open.Close();
    }

    /// <summary>Runs posted calls on the game's thread; once begun, circles the hero and steps the added actors every frame.</summary>
    private sealed class Stage : NodeComponent
    {
        private readonly ConcurrentQueue<Action> _calls = new();
        private readonly List<WorldActor> _added = new();
        private SceneNode? _hero;
        private Vector3 _centre;
        private int _frame;

        public void Post(Action call) => _calls.Enqueue(call);

        public void Begin(DungeonWorldView view, SceneNode hero)
        {
            _hero = hero;
            _centre = hero.Position;
            string[] kinds = { "monster/normal", "monster/elite", "monster/rare", "monster/boss", "monster/key", "pet/p3" };
            for (int i = view.Level.Actors.Count; i < Actors; i++)
            {
                var actor = view.Level.AddActor();
                actor.Sprite = kinds[i % kinds.Length];
                actor.HitPoints = (i % 5) / 4f;
                actor.Animation = "walk";
                _added.Add(actor);
            }
        }

        protected override void OnFrame()
        {
            while (_calls.TryDequeue(out var call))
            {
                call();
            }

            if (_hero == null)
            {
                return;
            }

            _frame++;
            float a = _frame * 0.05f;
            _hero.Position = _centre + new Vector3(MathF.Cos(a) * 1.6f, 0f, MathF.Sin(a) * 1.6f);
            for (int i = 0; i < _added.Count; i++)
            {
                float b = a + (i * 0.7f);
                _added[i].Position = _centre + new Vector3(((i % 7) - 3) * 1.6f + MathF.Cos(b) * 0.4f, 0f, ((i / 7) - 2) * 1.6f + MathF.Sin(b) * 0.4f);
            }
        }
    }
}
