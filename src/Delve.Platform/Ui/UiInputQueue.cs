namespace Delve.Platform;

/// <summary>
/// Input waiting for the main thread; safe from any thread and bounded. A move, resize or text
/// edit right after one of its kind replaces it. When full, the oldest move makes room; with no
/// move queued the new event is dropped.
/// </summary>
public sealed class UiInputQueue
{
    public const int DefaultCapacity = 1024;

    private readonly List<UiInputEvent> _events = new();
    private long _dropped;

    public UiInputQueue(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            lock (_events)
            {
                return _events.Count;
            }
        }
    }

    /// <summary>Events dropped for want of room since the queue was made.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Enqueue(UiInputEvent e)
    {
        lock (_events)
        {
            int last = _events.Count - 1;
            if (last >= 0 && _events[last].Kind == e.Kind && e.Kind is UiInputKind.Move or UiInputKind.Resize or UiInputKind.Text)
            {
                _events[last] = e;
                return;
            }

            if (_events.Count >= Capacity)
            {
                Interlocked.Increment(ref _dropped);
                int move = _events.FindIndex(static x => x.Kind == UiInputKind.Move);
                if (move < 0)
                {
                    return;
                }

                _events.RemoveAt(move);
            }

            _events.Add(e);
        }
    }

    /// <summary>Moves at most <paramref name="max"/> of the oldest events into the list (cleared first).</summary>
    public void TakeOldest(int max, List<UiInputEvent> into)
    {
        into.Clear();
        lock (_events)
        {
            int count = Math.Min(max, _events.Count);
            for (int i = 0; i < count; i++)
            {
                into.Add(_events[i]);
            }

            _events.RemoveRange(0, count);
        }
    }
}
