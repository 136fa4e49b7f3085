namespace Delve.Platform;

/// <summary>
/// Components of one runtime kept in the order it registered them (by their order numbers), for the
/// frame loop to walk. A component that leaves stays as a stale entry, skipped, until the next
/// <see cref="Tidy"/>; one that joins is appended when it comes last, or else waits in a side list
/// that <see cref="Tidy"/> merges in. An entry is a member while <see cref="IsMember"/> says so, so a
/// component that leaves and joins again before a tidy may stand twice: the copies have the same
/// order number, and walks skip any entry whose number is not above the last one they visited.
/// </summary>
internal sealed class LiveComponents
{
    private readonly PlatformRuntime _owner;
    private readonly bool _waiting;
    private readonly List<Entry> _joined = new();
    private Entry[] _entries = new Entry[64];
    private Entry[] _spare = new Entry[64];
    private long[] _joinedKeys = new long[16];
    private NodeComponent[] _joinedItems = new NodeComponent[16];
    private int _count;
    private int _stale;

    /// <param name="owner">The runtime whose components these are.</param>
    /// <param name="waiting">True for the components waiting for the start pass; false for every live one.</param>
    public LiveComponents(PlatformRuntime owner, bool waiting)
    {
        _owner = owner;
        _waiting = waiting;
    }

    /// <summary>The entries in order, stale ones included; a tidy replaces the array.</summary>
    public Entry[] Entries => _entries;

    public int Count => _count;

    /// <summary>Changes with every tidy, which moves entries: a walk then finds its place again by <see cref="IndexAfter"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Components joined out of order and not merged yet.</summary>
    public bool HasJoined => _joined.Count > 0;

    /// <summary>Anything for <see cref="Tidy"/> to do.</summary>
    public bool Untidy => _joined.Count > 0 || _stale > 0;

    public bool IsMember(NodeComponent component) =>
        component.LiveIn == _owner && (!_waiting || component.Waiting);

    /// <summary>Adds a component that has just become a member.</summary>
    public void Join(NodeComponent component, long order)
    {
        if (_count == 0 || order > _entries[_count - 1].Order)
        {
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }

            _entries[_count++] = new Entry(order, component);
            return;
        }

        _joined.Add(new Entry(order, component));
        if (_joined.Count > Math.Max(64, _count))
        {
            // Many joins with no frame between (a scene built and shown over and over): merge now, so
            // the side list stays small.
            Tidy();
        }
    }

    /// <summary>Notes that a member left; its entry is dropped at the next tidy.</summary>
    public void Left() => _stale++;

    /// <summary>Drops stale and doubled entries and merges in those joined out of order.</summary>
    public void Tidy()
    {
        int joined = SortJoined();
        int total = _count + joined;
        if (_spare.Length < total)
        {
            _spare = new Entry[Math.Max(total, _spare.Length * 2)];
        }

        var into = _spare;
        int n = 0;
        int i = 0;
        int j = 0;
        long last = -1;
        bool check = _stale > 0;
        while (i < _count || j < joined)
        {
            Entry next;
            if (j >= joined || (i < _count && _entries[i].Order <= _joinedKeys[j]))
            {
                next = _entries[i++];
                if (check && !IsMember(next.Component))
                {
                    continue;
                }
            }
            else
            {
                next = new Entry(_joinedKeys[j], _joinedItems[j]);
                j++;
            }

            if (next.Order == last)
            {
                continue;
            }

            into[n++] = next;
            last = next.Order;
        }

        Array.Clear(_entries, 0, _count);
        Array.Clear(_joinedItems, 0, joined);
        _spare = _entries;
        _entries = into;
        _count = n;
        _stale = 0;
        Version++;
    }

    /// <summary>The index of the first entry whose order number is above the given one.</summary>
    public int IndexAfter(long order)
    {
        int lo = 0;
        int hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_entries[mid].Order <= order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>Moves the side list's members into the sorted key and item arrays; their count.</summary>
    private int SortJoined()
    {
        int joined = 0;
        if (_joinedKeys.Length < _joined.Count)
        {
            _joinedKeys = new long[Math.Max(_joined.Count, _joinedKeys.Length * 2)];
            _joinedItems = new NodeComponent[_joinedKeys.Length];
        }

        foreach (var entry in _joined)
        {
            if (IsMember(entry.Component))
            {
                _joinedKeys[joined] = entry.Order;
                _joinedItems[joined++] = entry.Component;
            }
        }

        _joined.Clear();
        if (joined > 1)
        {
            Array.Sort(_joinedKeys, _joinedItems, 0, joined);
        }

        return joined;
    }

    internal readonly record struct Entry(long Order, NodeComponent Component);
}
