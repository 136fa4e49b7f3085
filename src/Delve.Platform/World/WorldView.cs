using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A world that a <see cref="UiView"/> draws, filled by the game: a block grid as arrays (per
/// cell a ground and a top sprite from a small sprite table, a fog bit and a marker), the actors
/// on it and the projection it is seen through. Cell (x, y) lies at <see cref="Origin"/> +
/// (x, 0, y) × <see cref="CellSize"/>; index y × width + x.
/// </summary>
public sealed class WorldView
{
    private readonly SpriteTable _sprites = new(MaxSprites);
    private readonly List<WorldActor> _actors = new();
    private int _nextActorId = 1;

    /// <summary>Sprite names a grid holds at most; further names draw nothing.</summary>
    public const int MaxSprites = 4096;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The world centre of cell (0, 0).</summary>
    public Vector3 Origin { get; private set; }

    public float CellSize { get; private set; } = 1f;

    /// <summary>Counts the grids shown; a new one is sent whole.</summary>
    public int Generation { get; private set; }

    public ushort[] Ground { get; private set; } = Array.Empty<ushort>();

    public ushort[] Top { get; private set; } = Array.Empty<ushort>();

    /// <summary>1 where the cell is not yet explored.</summary>
    public byte[] Fog { get; private set; } = Array.Empty<byte>();

    /// <summary>A marker kind per cell; 0 for none.</summary>
    public byte[] Marker { get; private set; } = Array.Empty<byte>();

    /// <summary>How far a cell is raised (below 0 sunk) from the grid's level, world units.</summary>
    public float[] Lift { get; private set; } = Array.Empty<float>();

    /// <summary>The grid's sprite names; index 0 is "" (nothing drawn).</summary>
    public IReadOnlyList<string> Sprites => _sprites.Names;

    public IReadOnlyList<WorldActor> Actors => _actors;

    /// <summary>The view the world is seen through; the page draws with the same numbers.</summary>
    public WorldProjection Projection { get; set; } = new(new Vector3(0f, 10f, -10f), Vector3.Zero, 30f, new UiBox(0f, 0f, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight));

    /// <summary>Starts a new grid (every cell empty, clear of fog and markers, an empty sprite table); the actors stay.</summary>
    public void ResetGrid(int width, int height, Vector3 origin, float cellSize)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Origin = origin;
        CellSize = cellSize > 0f && float.IsFinite(cellSize) ? cellSize : 1f;
        int n = Width * Height;
        Ground = new ushort[n];
        Top = new ushort[n];
        Fog = new byte[n];
        Marker = new byte[n];
        Lift = new float[n];
        _sprites.Clear();
        Generation++;
    }

    public bool Contains(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    /// <summary>The index of a sprite name in the grid's table, added when new; 0 when the table is full.</summary>
    public ushort SpriteIndex(string name) => _sprites.Index(name);

    /// <summary>Sets a cell's ground and top sprites; nothing off the grid.</summary>
    public void SetCell(int x, int y, string ground, string top)
    {
        if (Contains(x, y))
        {
            int i = (y * Width) + x;
            Ground[i] = SpriteIndex(ground);
            Top[i] = SpriteIndex(top);
        }
    }

    public void SetFog(int x, int y, bool fogged)
    {
        if (Contains(x, y))
        {
            Fog[(y * Width) + x] = fogged ? (byte)1 : (byte)0;
        }
    }

    public void SetMarker(int x, int y, byte marker)
    {
        if (Contains(x, y))
        {
            Marker[(y * Width) + x] = marker;
        }
    }

    /// <summary>Raises or sinks a cell; a value that is not finite is level.</summary>
    public void SetLift(int x, int y, float lift)
    {
        if (Contains(x, y))
        {
            Lift[(y * Width) + x] = float.IsFinite(lift) ? lift : 0f;
        }
    }

    public void ClearMarkers() => Array.Clear(Marker);

    /// <summary>Adds an actor; with a node, it is drawn where the node is.</summary>
    public WorldActor AddActor(SceneNode? node = null)
    {
        var actor = new WorldActor(_nextActorId++, node);
        _actors.Add(actor);
        return actor;
    }

    public bool RemoveActor(WorldActor actor) => _actors.Remove(actor);

    public void ClearActors() => _actors.Clear();
}
