using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>Blocks placed straight into a map's grid, each on a scene node of its own with its cell.</summary>
internal static class MapFixture
{
    public static T Place<T>(GameMap map, int x, int y, int func = 0, int open = 1, bool walkable = true)
        where T : GameMapBlock, new()
    {
        var node = new SceneNode("col" + y);
        var info = node.AddComponent<MapBlockInfo>();
        info._xBlock = x;
        info._yBlock = y;
        info._funcType = (eBlockFuncType)func;
        info._openType = (eBlockOpenType)open;
        var block = new T();
        block.Fill(map, node, info);
        map._arrMapBlocks[x, y] = block;
        map.SetBlockOpenFlag(x, y, walkable);
        return block;
    }

    public static GameMapBlock Place(GameMap map, int x, int y, int func = 0, int open = 1, bool walkable = true) =>
        Place<GameMapBlock>(map, x, y, func, open, walkable);
}

/// <summary>A block whose monster shows when it first shows, and claims its danger area, as a monster block's does.</summary>
internal sealed class ClaimingBlock : GameMapBlock
{
    public override void Show(bool bShow)
    {
        base.Show(bShow);
        if (bShow)
        {
            _objMapViewFuncObject ??= new SceneNode("func");
            _gameMap?.UpdateDangerAreas();
        }
    }
}

/// <summary>A block that counts its idle checks.</summary>
internal sealed class CountingBlock : GameMapBlock
{
    public int IdleChecks { get; private set; }

    public override void UpdateSpecIdlePerSecond() => IdleChecks++;
}

/// <summary>A block that counts the presses passed on to it.</summary>
internal sealed class PressedBlock : GameMapBlock
{
    public int Presses { get; private set; }

    public override void OnPointerDown() => Presses++;
}
