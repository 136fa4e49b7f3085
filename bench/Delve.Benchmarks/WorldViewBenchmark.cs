using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// The shipped level 1 entered by a new hero and shown in the in-dungeon window's world view: a
/// frame of the hero stepping onto the next block (three fog cells change, the camera follows) with
/// the view's fill, capture and diff, and an idle frame's capture and diff. Baseline in the same
/// run: the same level captured as one image node per cell, the hero one more node. Setup prints
/// the message sizes.
/// </summary>
[MemoryDiagnoser]
public class WorldViewBenchmark
{
    private readonly PageFeed _feed = new();
    private readonly PageFeed _nodesFeed = new();
    private HeadlessGame _game = null!;
    private PlatformRuntime _nodes = null!;
    private SceneNode _nodesHero = null!;
    private DungeonWorldView _view = null!;
    private SceneNode _hero = null!;
    private GameMap _map = null!;
    private Vector3 _from;
    private Vector3 _to;
    private (int X, int Y)[] _reveal = null!;
    private int _flip;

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

        runtime.RunFrame(1f / 30f);
        _map = app.GetGameMap()!;
        _hero = app.GetPlayer()!.GetTransform()!;
        _view = uiManager.Instance!.GetGameWnd()!.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        var at = GameMap.GetBlockIndex(_hero.Position);
        var next = (X: (int)at.X, Y: (int)at.Y);
        foreach (var cell in GameMap.Neighbours((int)at.X, (int)at.Y))
        {
            if (_map.IsBlockOpen(cell.X, cell.Y))
            {
                next = cell;
                break;
            }
        }

        _from = _hero.Position;
        _to = GameMap.GetBlockPosition(next.X, next.Y);
        _reveal = Enumerable.Range(-1, 3).Select(d => (next.X + ((next.X - (int)at.X) * 2) + (d * (next.Y - (int)at.Y)), next.Y + ((next.Y - (int)at.Y) * 2) + (d * (next.X - (int)at.X)))).ToArray();

        int snapshot = _feed.Snapshot(runtime);
        int world = SnapshotWorldBytes();
        _feed.Send(runtime);
        int idle = IdleFrame();
        int step = WalkStep();
        int back = WalkStep();
        Console.WriteLine($"// level 1 world view: snapshot {snapshot} B (world {world} B, {_feed.Records.Count} UI nodes, {_view.Level.Actors.Count} actors), idle frame {idle} B, one step {step} B, one step back {back} B");

        BuildNodesBaseline();
        int nodesSnapshot = _nodesFeed.Snapshot(_nodes);
        _nodesFeed.Send(_nodes);
        int nodesIdle = NodesIdleFrame();
        int nodesStep = NodesWalkStep();
        Console.WriteLine($"// baseline, one node per cell: snapshot {nodesSnapshot} B ({_nodesFeed.Records.Count} nodes), idle frame {nodesIdle} B, one step {nodesStep} B");
    }

    private int SnapshotWorldBytes()
    {
        var diff = new WorldFrameDiff();
        return diff.Write(_feed.Views) ? diff.Written.Length : 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _nodes.Dispose();
    }

    /// <summary>The hero onto the next block (or back), three cells ahead of it revealed (or fogged again), then the view's fill, capture and diff.</summary>
    [Benchmark]
    public int WalkStep()
    {
        bool forth = (_flip ^= 1) == 1;
        _hero.Position = forth ? _to : _from;
        foreach (var (x, y) in _reveal)
        {
            if (GameMap.IsOnGrid(x, y))
            {
                _map._arrBlockMaskFlag[x, y] = !forth;
            }
        }

        _view.Refresh();
        return _feed.Send(_game.Runtime);
    }

    /// <summary>The view's fill, capture and diff of a frame in which nothing changed; gives 0.</summary>
    [Benchmark]
    public int IdleFrame()
    {
        _view.Refresh();
        return _feed.Send(_game.Runtime);
    }

    [Benchmark(Baseline = true)]
    public int NodesWalkStep()
    {
        var p = _nodesHero.GetComponent<UiRect>()!;
        p.SetTopLeft(new Vector2((_flip ^= 1) == 1 ? 374.4f : 360f, 640f), new Vector2(14.4f, 14.4f));
        return _nodesFeed.Send(_nodes);
    }

    [Benchmark]
    public int NodesIdleFrame() => _nodesFeed.Send(_nodes);

    /// <summary>Today's model: one image node per cell with its top sprite (or its ground), 14.4 pixels a cell.</summary>
    private void BuildNodesBaseline()
    {
        _nodes = PlatformRuntime.CreateHeadless();
        var canvas = _nodes.Scene.CreateNode("UI");
        canvas.AddComponent<UiCanvas>();
        var level = _view.Level;
        for (int y = 0; y < level.Height; y++)
        {
            for (int x = 0; x < level.Width; x++)
            {
                int i = (y * level.Width) + x;
                var cell = canvas.AddChild("cell" + x + "_" + y);
                cell.AddComponent<UiRect>().SetTopLeft(new Vector2(x * 14.4f, 280f + ((level.Height - 1 - y) * 14.4f)), new Vector2(14.4f, 14.4f));
                var image = cell.AddComponent<UiImage>();
                image.sprite = level.Sprites[level.Top[i] != 0 ? level.Top[i] : level.Ground[i]];
                image.color = level.Fog[i] != 0 ? new Vector4(0.1f, 0.1f, 0.1f, 1f) : Vector4.One;
            }
        }

        _nodesHero = canvas.AddChild("hero");
        _nodesHero.AddComponent<UiRect>().SetTopLeft(new Vector2(360f, 640f), new Vector2(14.4f, 14.4f));
        _nodesHero.AddComponent<UiImage>().sprite = "hero/0-0";
        _nodes.RunFrame(1f / 30f);
    }
}
