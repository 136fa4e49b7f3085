namespace Delve.Platform;

/// <summary>The sprite names a grid's cells hold by index; index 0 is "" (nothing drawn).</summary>
internal sealed class SpriteTable
{
    private readonly List<string> _names = new() { string.Empty };
    private readonly Dictionary<string, ushort> _index = new(StringComparer.Ordinal) { [string.Empty] = 0 };
    private readonly int _max;

    public SpriteTable(int max) => _max = max;

    public IReadOnlyList<string> Names => _names;

    /// <summary>The index of a name, added when new; 0 when the table is full.</summary>
    public ushort Index(string name)
    {
        if (_index.TryGetValue(name, out var index))
        {
            return index;
        }

        if (_names.Count >= _max)
        {
            return 0;
        }

        index = (ushort)_names.Count;
        _names.Add(name);
        _index[name] = index;
        return index;
    }

    /// <summary>Back to "" alone.</summary>
    public void Clear()
    {
        _names.RemoveRange(1, _names.Count - 1);
        _index.Clear();
        _index[string.Empty] = 0;
    }
}
