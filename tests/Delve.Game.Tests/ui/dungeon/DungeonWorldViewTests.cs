using Delve.Platform;
using Xunit.Abstractions;

namespace Delve.Game.Tests;

public class DungeonWorldViewTests
{
    private readonly ITestOutputHelper _output;

    public DungeonWorldViewTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ShippedLevel1FillsTheWorldWithItsBlocksFogAndTheHeroWhereTheHerosNodeIs()
    {
        using var game = new GameScope(shippedContent: true);
        game.LoadConfiguration();
        game.App.OnLoginSuccess(0);
        var app = game.App;
        var hero = app.GetPlayer()!;
        hero.AddEnergy(10);
        app.EnterGame(1, true);
        game.RunUntil(app.IsLoadingFinish, 30, "level 1 to load");
        game.Runtime.RunFrame(1f / 30f);

        var wnd = Assert.IsType<uiGame>(game.Ui.GetGameWnd());
        var binding = wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        var view = binding.Node.GetComponent<UiView>()!;
        Assert.Same(binding.Level, view.state);
        Assert.Equal(DungeonWorldView.LevelWorld, view.world);

        var world = binding.Level;
        Assert.Equal(GameMap.Row, world.Width);
        Assert.Equal(GameMap.Col, world.Height);
        var map = app.GetGameMap()!;
        int spawnCell = 0;
        var spawn = GameMap.GetBlockIndex(map.GetPlayerSpawnPoint());
        spawnCell = ((int)spawn.Y * world.Width) + (int)spawn.X;
        Assert.StartsWith("floor/", world.Sprites[world.Ground[spawnCell]], StringComparison.Ordinal);
        Assert.Equal(0, world.Fog[spawnCell]);
        var tops = world.Top.Select(t => world.Sprites[t]).ToHashSet();
        Assert.Contains(tops, t => t.StartsWith("wall/", StringComparison.Ordinal));
        Assert.Contains("portal/exit", tops);
        Assert.Contains(world.Fog, f => f == 1);
        _output.WriteLine("projection " + world.Projection + " target " + app.GetGameCamera()?.target?.Name + " spawn " + map.GetPlayerSpawnPoint() + " actors " + string.Join(" ", world.Actors.Select(a => a.Sprite + a.DrawnPosition + a.Alpha)));
        _output.WriteLine("sprites: " + string.Join(" ", world.Sprites) + "; actors: " + string.Join(" ", world.Actors.Select(a => a.Sprite)));

        var actor = Assert.Single(world.Actors, a => a.Sprite.StartsWith("hero/", StringComparison.Ordinal));
        Assert.Same(hero.GetTransform(), actor.Node);
        Assert.Equal(hero.GetPosition(), actor.DrawnPosition);
        Assert.Equal(1f, actor.HitPoints);
        Assert.Contains(world.Actors, a => a.Sprite.StartsWith("monster/", StringComparison.Ordinal));

        var snapshot = new UiProbe(game.Runtime).Snapshot();
        Assert.Contains("\"w\":{\"dungeon\":{\"g\":", snapshot, StringComparison.Ordinal);
        Assert.Empty(game.Errors);
    }
}
