using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The hero arriving on a block (fog, markers, minimap, view distance) and the map's teleports.</summary>
public partial class GameMap
{
    /// <summary>Cells with a squared index distance below this from the reached block are revealed.</summary>
    public const int FogRadiusSquared = 25;

    /// <summary>A path marker this close (squared) to a block's centre belongs to the block.</summary>
    public const float MarkerRadiusSquared = 0.5f;

    public const float ViewDistance = 12f;
    public const float ViewDistanceFantastic = 20f;

    /// <summary>Lamps left as they are per arrival on "Fantastic".</summary>
    public const int LampsKept = 2;

    /// <summary>Random teleport targets lie more than this many blocks away on both axes.</summary>
    public const int RandomTransportKeepAway = 5;

    public const string LampName = "light";
    public const string FuncChildName = "func";
    public const string PortalSuccessFx = "prefabs/fx/portalsuccess";

    /// <summary>The hero has arrived on block (x, y).</summary>
    public virtual void OnReachBlock(int x, int y)
    {
        if (IsOnGrid(x, y))
        {
            for (int u = Math.Max(0, x - 4); u <= Math.Min(Row - 1, x + 4); u++)
            {
                for (int v = Math.Max(0, y - 4); v <= Math.Min(Col - 1, y + 4); v++)
                {
                    if (((u - x) * (u - x)) + ((v - y) * (v - y)) < FogRadiusSquared)
                    {
                        _arrBlockMaskFlag[u, v] = false;
                    }
                }
            }

            var centre = GetBlockPosition(x, y);
            int at = _arrPathEffect.FindIndex(m => !m.IsDestroyed && Vector3.DistanceSquared(m.Position, centre) < MarkerRadiusSquared);
            if (at >= 0)
            {
                DestroyNode(_arrPathEffect[at]);
                _arrPathEffect.RemoveAt(at);
            }
        }

        UpdateMiniMapView();
        ApplyViewDistance();
    }

    /// <summary>The dungeon window redraws its minimap.</summary>
    public void UpdateMiniMapView() => uiManager.Instance?.GetGameWnd()?.UpdateMiniMapView();

    private void ApplyViewDistance()
    {
        var app = GameApplication.Instance;
        bool fantastic = app?.Runtime != null && app.GetGraphicName() == GameApplication.DefaultGraphic;
        float view = fantastic ? ViewDistanceFantastic : ViewDistance;
        var hero = app?.GetPlayer()?.GetPosition() ?? Vector3.Zero;
        int lamps = 0;

        bool Lamps(SceneNode holder)
        {
            bool kept = false;
            foreach (var child in holder.Children)
            {
                if (child.Name != LampName)
                {
                    continue;
                }

                if (fantastic && lamps < LampsKept)
                {
                    lamps++;
                    kept = true;
                }
                else
                {
                    child.SetActive(false);
                }
            }

            return kept;
        }

        var blocks = _mapBlocks?.FindChild("blocks");
        if (blocks == null)
        {
            return;
        }

        foreach (var cell in Cells(blocks))
        {
            float d = Vector3.Distance(cell.Position, hero);
            var holder = cell.ChildCount == 1 && cell.Children[0].Name == FuncChildName ? cell.Children[0] : cell;
            bool kept = Lamps(holder);
            if (cell.GetComponent<MapBlockInfo>() is { } info)
            {
                cell.SetActive(d <= view ? !info.IsHide() : kept);
            }
        }

        if (_mapBlocks?.FindChild("walls") is { } walls)
        {
            foreach (var cell in Cells(walls))
            {
                float d = Vector3.Distance(cell.Position, hero);
                bool kept = Lamps(cell);
                var info = cell.GetComponent<MapBlockInfo>();
                if (info != null && info._funcType != eBlockFuncType.eBFTypeNone)
                {
                    continue;
                }

                cell.SetActive(d <= view ? info == null || !info.IsHide() : kept);
            }
        }

        if (_mapBlocks?.FindChild("wallsbottom") is { } feet)
        {
            foreach (var cell in Cells(feet))
            {
                cell.SetActive(Vector3.Distance(cell.Position, hero) <= view);
            }
        }
    }

    /// <summary>The cells of a layout tree: the children named "col…" of its rows.</summary>
    private static IEnumerable<SceneNode> Cells(SceneNode tree)
    {
        foreach (var row in tree.Children)
        {
            foreach (var cell in row.Children)
            {
                if (cell.Name.Contains("col", StringComparison.Ordinal))
                {
                    yield return cell;
                }
            }
        }
    }

    /// <summary>Teleports the hero to the first block (row order) of a function, with the sound "chuansong".</summary>
    public virtual void TransportTo(eBlockFuncType funcType)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        foreach (var block in Blocks())
        {
            if (block.GetMapBlockInfo() is { } info && info._funcType == funcType)
            {
                hero?.TransportTo(GetBlockPosition(info._xBlock, info._yBlock));
                AudioManager.Instance.Play(_eAudioLayer.AudioEffect, "chuansong");
                return;
            }
        }
    }

    /// <summary>Teleports the hero through every near-entrance block in row order; it ends on the last.</summary>
    public void TransportNearEnter()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        foreach (var block in Blocks())
        {
            if (block.GetMapBlockInfo() is { } info && info._funcType == eBlockFuncType.eBFTypeTransportNearEnter && hero != null)
            {
                PortalArrival(hero, GetBlockPosition(info._xBlock, info._yBlock));
            }
        }
    }

    /// <summary>Teleports the hero to a random walkable plain block far away on both axes; none, no move.</summary>
    public void RandomTransport(Vector3 curPos)
    {
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        var here = GetBlockIndex(curPos);
        var candidates = new List<Vector2>();
        foreach (var block in Blocks())
        {
            var info = block.GetMapBlockInfo();
            if (info != null && Math.Abs(info._xBlock - here.X) > RandomTransportKeepAway && Math.Abs(info._yBlock - here.Y) > RandomTransportKeepAway
                && block.IsOpen(true) && info._funcType == eBlockFuncType.eBFTypeNone
                && (info.GetBlockExtFlag() & (uint)eBlockExtFlag.eBEFRandomTransportTarget) != 0)
            {
                candidates.Add(new Vector2(info._xBlock, info._yBlock));
            }
        }

        if (candidates.Count == 0 || hero == null || app == null)
        {
            return;
        }

        PortalArrival(hero, GetBlockPosition(candidates[app.GetRandom().Range(0, candidates.Count)]));
    }

    private static void PortalArrival(Player hero, Vector3 pos)
    {
        hero.TransportTo(pos);
        hero.PlayFX(PortalSuccessFx, "pfx", string.Empty);
        AudioManager.Instance.Play(_eAudioLayer.AudioEffect, "chuansong2");
    }

    /// <summary>Cells of the 3 × 3 window around a position that lead into a normal monster block with monsters left.</summary>
    public uint GetFollowStoneTargetAmount(Vector3 curPos) => (uint)FollowStoneCells(curPos).Count();

    /// <summary>The follow stone on each such cell's monster block, once per cell.</summary>
    public void FollowStone(Vector3 curPos)
    {
        foreach (var main in FollowStoneCells(curPos).ToList())
        {
            main.FollowStone();
        }
    }

    private IEnumerable<GameMapBlock> FollowStoneCells(Vector3 curPos)
    {
        var here = GetBlockIndex(curPos);
        int a = (int)here.X;
        int b = (int)here.Y;
        for (int i = a - 1; i <= a + 1; i++)
        {
            for (int j = b - 1; j <= b + 1; j++)
            {
                var main = GetGameMapBlock(i, j)?.GetFuncMainBlock();
                if (main != null && main.GetMonsterAmount() > 0 && main.GetMapBlockInfo()?._funcType == eBlockFuncType.eBFTypeMonsterNormal)
                {
                    yield return main;
                }
            }
        }
    }
}
