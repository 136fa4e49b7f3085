using System.Reflection;

namespace Delve.Platform;

/// <summary>Calls of a component's parameterless method by name after a delay, once or repeating.</summary>
public sealed class TimedCalls
{
    private sealed class Entry
    {
        public required NodeComponent Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();

    // The list of due calls kept between frames, so that firing them allocates nothing; taken while
    // in use, so a call that runs the timed calls again gets a list of its own.
    private List<Entry>? _spareDue = new();
    private readonly FrameTimes _times;
    private readonly PlatformLog _log;

    internal TimedCalls(FrameTimes times, PlatformLog log)
    {
        _times = times;
        _log = log;
    }

    public int PendingCount => _entries.Count(e => !e.Cancelled);

    /// <summary>The calls still to come of one component.</summary>
    public int PendingCountOf(NodeComponent owner) => _entries.Count(e => !e.Cancelled && e.Owner == owner);

    internal void Add(NodeComponent owner, string name, float delay, float rate)
    {
        var method = owner.FindTimedMethod(name);
        if (method == null)
        {
            _log.Error($"Timed call '{name}' not found on {owner.GetType().Name} ({owner.Node?.Name}).");
            return;
        }

        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Method = method,
            Due = _times.Time + Math.Max(0f, delay),
            Rate = rate,
        });
    }

    internal void Cancel(NodeComponent owner, string name)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner && entry.Name == name)
            {
                entry.Cancelled = true;
            }
        }
    }

    internal void CancelAll(NodeComponent owner)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner)
            {
                entry.Cancelled = true;
            }
        }
    }

    internal bool IsPending(NodeComponent owner, string? name)
    {
        foreach (var entry in _entries)
        {
            if (!entry.Cancelled && entry.Owner == owner && (name == null || entry.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fires every call whose time has come, earliest first.</summary>
    internal void RunDue()
    {
        _entries.RemoveAll(e => e.Cancelled || e.Owner.IsDestroyed);
        if (_entries.Count == 0)
        {
            return;
        }

        var now = _times.Time;
        var due = DueEarliestFirst(now);
        if (due == null)
        {
            return;
        }

        try
        {
            Fire(due, now);
        }
        finally
        {
            due.Clear();
            _spareDue = due;
        }

        _entries.RemoveAll(e => e.Cancelled);
    }

    private void Fire(List<Entry> due, double now)
    {
        foreach (var entry in due)
        {
            if (entry.Cancelled || entry.Owner.IsDestroyed)
            {
                continue;
            }

            if (entry.Rate > 0f)
            {
                // A slow frame fires a repeating call once; the next one keeps the rhythm.
                while (entry.Due <= now)
                {
                    entry.Due += entry.Rate;
                }
            }
            else
            {
                entry.Cancelled = true;
            }

            if (!entry.Owner.Node.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                entry.Method.Invoke(entry.Owner, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                _log.Exception(ex.InnerException);
            }
        }
    }

    /// <summary>The calls due by now, earliest first and in order of adding among equals; null when none is due.</summary>
    private List<Entry>? DueEarliestFirst(double now)
    {
        List<Entry>? due = null;
        foreach (var entry in _entries)
        {
            if (entry.Due > now)
            {
                continue;
            }

            if (due == null)
            {
                due = _spareDue ?? new List<Entry>();
                _spareDue = null;
            }

            int at = due.Count;
            while (at > 0 && due[at - 1].Due > entry.Due)
            {
                at--;
            }

            due.Insert(at, entry);
        }

        return due;
    }
}
