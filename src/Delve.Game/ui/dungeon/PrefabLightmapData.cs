using Delve.Platform;

namespace Delve.Game;

/// <summary>Re-applies the lightmap entries baked with a template to the renderers of an object made from it.</summary>
public class PrefabLightmapData : NodeComponent
{
    public RendererInfo[]? rendererList;

    /// <summary>The j-th renderer under the object (inactive ones too, in hierarchy order) gets the j-th entry.</summary>
    public void LoadLightmap()
    {
        if (rendererList == null || rendererList.Length == 0)
        {
            Runtime?.Log.Error(Node.Name + " 的 光照信息为空");
            return;
        }

        var renderers = Node.GetComponentsInChildren<Renderer>(includeInactive: true);
        for (int j = 0; j < renderers.Count && j < rendererList.Length; j++)
        {
            if (rendererList[j] is { } info)
            {
                renderers[j].LightmapIndex = info.lightmapIndex;
                renderers[j].LightmapScaleOffset = info.lightmapOffsetScale;
            }
        }
    }
}
