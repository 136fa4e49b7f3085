namespace Delve.Game.Tests;

/// <summary>A shipped level loaded as the run's map for tests that walk it, and its unloading.</summary>
internal static class ShippedLevel
{
    /// <summary>Loads the level on a layout as the run's map, the hero on its spawn block without a key.</summary>
    public static GameMap Load(GameApplication app, uint level, uint scene, uint loop)
    {
        var map = new GameMap();
        app.SetGameMap(map);
        map.StartLoading(level, scene, loop);
        for (int step = 0; step < 6; step++)
        {
            map.UpdateLoading();
        }

        Assert.True(map.IsLoadingFinish());
        app.GetPlayer()!.ClearLockDoorKey();
        app.GetPlayer()!.OnEnterGamemap();
        return map;
    }

    public static void Unload(GameApplication app, GameMap map)
    {
        map.Destory();
        app.GetPlayer()!.OnLeaveGamemap();
        app.SetGameMap(null);
    }
}
