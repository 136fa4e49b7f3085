using System.Globalization;
using System.Text.Json;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

/// <summary>
/// What the page's corner minimap shows of a level, as a player reads it: the explored blocks that
/// can be stood on or hold something (a floor tile, its pattern naming the neighbours that are
/// walls), and the icons on them. A block beside a floor tile, not a wall and not shown, is fog.
/// The corner map shows a window around the hero: what went out of it is remembered from before.
/// </summary>
internal sealed class MinimapKnowledge
{
    /// <summary>The record's layers of floor tiles and icons; edges and the hero lie above them.</summary>
    private const int LastLayer = 1;

    private const string FloorPrefix = "minimap/floor";

    private readonly Dictionary<(int X, int Y), List<string>> _cells = new();

    private MinimapKnowledge()
    {
    }

    /// <summary>Blocks the minimap shows.</summary>
    public int Count => _cells.Count;

    /// <summary>Whether any floor tile is shown: the corner map draws them only on the finest graphics.</summary>
    public bool HasFloors => _cells.Values.Any(c => c.Any(s => s.StartsWith(FloorPrefix, StringComparison.Ordinal)));

    /// <summary>Reads the corner minimap's pictures from the page; the blocks it no longer shows keep what they showed earlier on this level.</summary>
    public static async Task<MinimapKnowledge> ReadAsync(IPage page, MinimapKnowledge? earlier = null)
    {
        var known = new MinimapKnowledge();
        var images = await page.EvaluateAsync<JsonElement>(
            $"() => {{ const m = window.delve.images('minimap'); return m ? m.images.filter(i => i.layer <= {LastLayer}).map(i => [i.x, i.y, i.sprite]) : []; }}");
        foreach (var image in images.EnumerateArray())
        {
            var key = (image[0].GetInt32(), image[1].GetInt32());
            if (!known._cells.TryGetValue(key, out var sprites))
            {
                known._cells[key] = sprites = new List<string>();
            }

            sprites.Add(image[2].GetString() ?? string.Empty);
        }

        foreach (var (cell, sprites) in earlier?._cells ?? new())
        {
            known._cells.TryAdd(cell, sprites);
        }

        return known;
    }

    public bool Shows(int x, int y) => _cells.ContainsKey((x, y));

    public bool ShowsAny(int x, int y, IReadOnlyCollection<string> icons) => _cells.TryGetValue((x, y), out var sprites) && sprites.Any(icons.Contains);

    /// <summary>Whether a neighbour of the block's floor tile is neither a wall nor shown: the fog goes on there.</summary>
    public bool IsFrontier(int x, int y)
    {
        if (!_cells.TryGetValue((x, y), out var sprites) || sprites.FirstOrDefault(s => s.StartsWith(FloorPrefix, StringComparison.Ordinal)) is not { } floor
            || !int.TryParse(floor.AsSpan(FloorPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int walls))
        {
            return false;
        }

        // The tile's pattern: 2 +x, 4 −y, 8 −x, 16 +y for each neighbour that is a wall.
        foreach (var (bit, dx, dy) in new[] { (2, 1, 0), (4, 0, -1), (8, -1, 0), (16, 0, 1) })
        {
            int nx = x + dx, ny = y + dy;
            if ((walls & bit) == 0 && nx >= 0 && ny >= 0 && nx < Delve.Game.GameMap.Row && ny < Delve.Game.GameMap.Col && !Shows(nx, ny))
            {
                return true;
            }
        }

        return false;
    }
}
