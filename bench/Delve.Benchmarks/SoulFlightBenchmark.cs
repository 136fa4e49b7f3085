using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// A game frame of shipped level 1 with souls in flight to the hero (the curve steps, the world
/// view's fill, capture and diff), for as many souls as a kill of the deepest monsters gives; no
/// souls as the baseline. Each soul starts over before its one-second flight ends, so every frame moves all of them.
/// </summary>
[MemoryDiagnoser]
public class SoulFlightBenchmark
{
    private readonly PageFeed _feed = new();
    private readonly List<Bezier> _souls = new();
    private HeadlessGame _game = null!;

    [Params(0, 400)]
    public int Souls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        var runtime = _game.Runtime;
        var app = GameApplication.Instance!;
        app.OnLoginSuccess(0);
        app.GetPlayer()!.AddEnergy(10);
        app.EnterGame(1, true);
        for (int i = 0; i < 60 && !app.IsLoadingFinish(); i++)
        {
            runtime.RunFrame(1f / 30f);
        }

        var hero = app.GetPlayer()!.GetTransform()!;
        var template = GameApplication.Load<NodeTemplate>(Player.SoulFx)!;
        var start = hero.Position + new System.Numerics.Vector3(3f, 2f, 3f);
        for (int i = 0; i < Souls; i++)
        {
            var soul = runtime.Instantiate(template, start, System.Numerics.Quaternion.Identity, hero);
            soul.Name = "soul";
            var flight = soul.GetComponent<Bezier>()!;
            flight.Play(start, start + new System.Numerics.Vector3(5f - (i % 10), 5f, 0f), hero.Position + new System.Numerics.Vector3(0f, 2f, 0f), Player.SoulFlightSeconds, true, 0f, false);
            _souls.Add(flight);
        }

        runtime.RunFrame(1f / 30f);
        _feed.Send(runtime);
        Console.WriteLine($"// {Souls} souls in flight: one frame's message {Frame()} B");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public int Frame()
    {
        foreach (var soul in _souls)
        {
            if (soul._fElapseTime > 0.9f * soul._fTotalTime)
            {
                soul._fElapseTime = 0f;
            }
        }

        _game.Runtime.RunFrame(1f / 30f);
        return _feed.Send(_game.Runtime);
    }
}
