using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// What the world view sends the page of a level, read against what the map holds: a red floor
/// leads into a block whose monster figure is drawn; while the hero can be seen every walkable cell
/// beside a drawn monster is red (a monster that appears once left has no area), and while he cannot
/// none is; a block drawn as bare floor (a floor with nothing on it and no monster) can be walked on.
/// </summary>
internal static class DrawnMap
{
    /// <summary>Every place where the drawn level and the map part, one line each; empty when they agree.</summary>
    public static List<string> Findings(GameMap map, WorldView world, bool heroSeen)
    {
        var findings = new List<string>();
        var monsters = new HashSet<(int, int)>();
        foreach (var actor in world.Actors)
        {
            if (actor.Sprite.StartsWith("monster/", StringComparison.Ordinal))
            {
                var at = GameMap.GetBlockIndex(actor.DrawnPosition);
                monsters.Add(((int)at.X, (int)at.Y));
            }
        }

        bool Red(int i, int j) => world.Contains(i, j) && world.Sprites[world.Ground[(j * world.Width) + i]].StartsWith("danger/", StringComparison.Ordinal);

        for (int j = 0; j < world.Height; j++)
        {
            for (int i = 0; i < world.Width; i++)
            {
                int k = (j * world.Width) + i;
                string ground = world.Sprites[world.Ground[k]], top = world.Sprites[world.Top[k]];
                var block = map.GetGameMapBlock(i, j);
                if (Red(i, j))
                {
                    var target = block;
                    for (int guard = 0; target?.GetFuncMainBlock() != null && guard < 16; guard++)
                    {
                        target = target.GetFuncMainBlock();
                    }

                    var info = target?.GetMapBlockInfo();
                    if (info == null || !monsters.Contains((info._xBlock, info._yBlock)))
                    {
                        findings.Add($"the red floor at {(i, j)} leads into {Describe(map, target)}, where no monster is drawn");
                    }
                    else if (!heroSeen)
                    {
                        findings.Add($"the red floor at {(i, j)} shows while the hero cannot be seen");
                    }
                }
                else if (ground.StartsWith("floor/", StringComparison.Ordinal) && top.Length == 0 && !monsters.Contains((i, j)) && !map.IsBlockOpen(i, j))
                {
                    findings.Add($"{Describe(map, block)} is drawn as bare floor but cannot be walked on");
                }
            }
        }

        foreach (var (x, y) in monsters)
        {
            if (!heroSeen || map.GetGameMapBlock(x, y)?.GetMapBlockInfo() is not { } monster || monster._funcType == eBlockFuncType.eBFTypeMonsterLeaveSpawn)
            {
                continue;
            }

            foreach (var (i, j) in GameMap.Neighbours(x, y))
            {
                if (map.GetGameMapBlock(i, j)?.GetMapBlockInfo() is { } cell && cell.IsWalkEanble() && !Red(i, j))
                {
                    findings.Add($"{Describe(map, map.GetGameMapBlock(i, j))} beside the monster drawn at {(x, y)} is not red");
                }
            }
        }

        return findings;
    }

    /// <summary>A block for a finding: its cell, function, whether it is used and whether it can be walked on.</summary>
    public static string Describe(GameMap map, GameMapBlock? block)
    {
        if (block?.GetMapBlockInfo() is not { } info)
        {
            return "no block";
        }

        return $"the block at {(info._xBlock, info._yBlock)} (function {(int)info._funcType}{(info.IsClear() ? ", used" : string.Empty)}"
            + $"{(map.IsBlockOpen(info._xBlock, info._yBlock) ? ", open" : ", closed")}, {block.GetMonsterAmount()} monsters)";
    }
}
