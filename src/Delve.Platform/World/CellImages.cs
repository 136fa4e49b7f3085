namespace Delve.Platform;

/// <summary>
/// Pictures on the cells of a grid, in layers, that a view draws from above (<see cref="UiView.images"/>):
/// per layer and cell at most one sprite, from a small sprite table, with its opacity. The layers
/// draw in order, each picture filling its cell. Index (layer × height + y) × width + x.
/// </summary>
public sealed class CellImages
{
    /// <summary>Sprite names the table holds at most; further names draw nothing.</summary>
    public const int MaxSprites = 4096;

    private readonly SpriteTable _sprites = new(MaxSprites);

    public CellImages(int layers, int width, int height)
    {
        Layers = Math.Max(0, layers);
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Sprite = new ushort[Layers * Width * Height];
        Alpha = new byte[Sprite.Length];
    }

    public int Layers { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The sprite of each cell of each layer; 0 for none.</summary>
    public ushort[] Sprite { get; }

    /// <summary>The opacity of each picture in hundredths.</summary>
    public byte[] Alpha { get; }

    /// <summary>The sprite names; index 0 is "" (nothing drawn).</summary>
    public IReadOnlyList<string> Sprites => _sprites.Names;

    /// <summary>The index of a cell of a layer, or −1 off the grid or the layers.</summary>
    public int Index(int layer, int x, int y) =>
        layer >= 0 && layer < Layers && x >= 0 && x < Width && y >= 0 && y < Height ? (((layer * Height) + y) * Width) + x : -1;

    /// <summary>Takes every picture away; the sprite table stays.</summary>
    public void Clear()
    {
        Array.Clear(Sprite);
        Array.Clear(Alpha);
    }

    /// <summary>Puts a picture on a cell of a layer (an empty name takes it away); nothing off the grid or the layers.</summary>
    public void Set(int layer, int x, int y, string sprite, float alpha)
    {
        int i = Index(layer, x, y);
        if (i < 0)
        {
            return;
        }

        Sprite[i] = _sprites.Index(sprite);
        Alpha[i] = Sprite[i] == 0 || !float.IsFinite(alpha) ? (byte)0 : (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 100f);
    }

    /// <summary>The picture on a cell of a layer: its sprite ("" for none) and opacity.</summary>
    public (string Sprite, float Alpha) Get(int layer, int x, int y)
    {
        int i = Index(layer, x, y);
        return i < 0 ? (string.Empty, 0f) : (Sprites[Sprite[i]], Alpha[i] / 100f);
    }
}
