using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>One baked lightmap entry: a renderer, its lightmap index and its scale and offset.</summary>
public sealed class RendererInfo
{
    public Renderer? renderer;
    public int lightmapIndex;
    public Vector4 lightmapOffsetScale;
}
