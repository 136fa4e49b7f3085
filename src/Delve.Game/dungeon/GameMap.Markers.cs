using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

public partial class GameMap
{
    /// <summary>
    /// The tap marker on the block under a world position: the reachable marker (none on the
    /// next-level portal) or the unreachable one, just above the block. Nothing without the block,
    /// its cell or the hero.
    /// </summary>
    public void SetSelectBlock(Vector3 pos)
    {
        var idx = GetBlockIndex(pos);
        var block = GetGameMapBlock((int)idx.X, (int)idx.Y);
        var hero = GameApplication.Instance?.GetPlayer();
        var info = block?.GetMapBlockInfo();
        if (block == null || info == null || hero == null)
        {
            return;
        }

        SceneNode? marker;
        if (hero.TryMoveTarget(pos))
        {
            _helpPathEnable?.SetActive(info._funcType != eBlockFuncType.eBFTypeTransformPort);
            _helpPathUnable?.SetActive(false);
            marker = _helpPathEnable;
        }
        else
        {
            _helpPathEnable?.SetActive(false);
            _helpPathUnable?.SetActive(true);
            marker = _helpPathUnable;
        }

        if (marker != null && block.GetBlockNode() is { } node)
        {
            marker.Position = node.Position + new Vector3(0f, 0.01f, 0f);
        }
    }

    /// <summary>Hides both tap markers; nothing before the markers were found.</summary>
    public void HideSelectBlock()
    {
        if (_helpPathEnable != null)
        {
            _helpPathEnable.SetActive(false);
            _helpPathUnable?.SetActive(false);
        }
    }

    /// <summary>A path marker at a local position under the marker parent, turned to look at target.</summary>
    public void AddPathEffect(Vector3 pos, Vector3 target)
    {
        var marker = MakePathMarker(HelpPathAsset, new Vector3(pos.X, pos.Y + 0.01f, pos.Z));
        marker?.LookAt(target);
    }

    /// <summary>The marker on the path's last block.</summary>
    public void AddPathTargetEffect(Vector3 pos) =>
        MakePathMarker(PathTargetAsset, new Vector3(pos.X + 0.15f, pos.Y + 0.5f, pos.Z + 0.15f));

    public void ClearAllPathEffect()
    {
        foreach (var marker in _arrPathEffect)
        {
            DestroyNode(marker);
        }

        _arrPathEffect.Clear();
    }

    private SceneNode? MakePathMarker(string asset, Vector3 localPosition)
    {
        var runtime = GameApplication.Instance?.Runtime;
        var template = GameApplication.Load<NodeTemplate>(asset);
        if (runtime == null || template == null)
        {
            return null;
        }

        var marker = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, _helpPathNode);
        marker.Name = PathMarkerName;
        marker.LocalPosition = localPosition;
        _arrPathEffect.Add(marker);
        return marker;
    }

    private void UpdateFloorGlow()
    {
        var glow = _underfloorEffectEye?.FindChild(FloorGlowChild);
        if (glow == null || glow.IsDestroyed)
        {
            return;
        }

        var colour = new Vector4(1f, 1f, 1f, FloorGlowAlpha(_fTime));
        foreach (var renderer in glow.GetComponentsInChildren<MeshRenderer>())
        {
            foreach (var material in renderer.Materials)
            {
                material.SetColor(FloorGlowColour, colour);
            }
        }
    }
}
