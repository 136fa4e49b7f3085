namespace Delve.Game;

/// <summary>The four neighbours of a cell, left, lower, right, upper: (x − 1, y), (x, y − 1), (x + 1, y), (x, y + 1).</summary>
public readonly struct NeighbourCells
{
    private readonly int _x;
    private readonly int _y;

    public NeighbourCells(int x, int y)
    {
        _x = x;
        _y = y;
    }

    public Enumerator GetEnumerator() => new(_x, _y);

    public struct Enumerator
    {
        private readonly int _x;
        private readonly int _y;
        private int _index;

        public Enumerator(int x, int y)
        {
            _x = x;
            _y = y;
            _index = -1;
        }

        public readonly (int X, int Y) Current => _index switch
        {
            0 => (_x - 1, _y),
            1 => (_x, _y - 1),
            2 => (_x + 1, _y),
            _ => (_x, _y + 1),
        };

        public bool MoveNext() => ++_index < 4;
    }
}
