using System.Collections;

namespace Delve.Platform;

/// <summary>A running step-wise routine of a component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(NodeComponent owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public NodeComponent Owner { get; }

    public bool IsDone { get; private set; }

    internal object? Waiting { get; set; }

    internal double WaitUntilTime { get; set; }

    internal Routine? WaitingFor { get; set; }

    /// <summary>The frame of the latest resume.</summary>
    internal int LastStepFrame { get; set; } = -1;

    /// <summary>The frame of the latest end-of-frame resume.</summary>
    internal int LastEndOfFrameStep { get; set; } = -1;

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Runs the routine to its next yield; false when it has ended.</summary>
    internal bool Step(out object? yielded)
    {
        yielded = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                // A nested routine runs inside this one, starting now.
                _stack.Push(nested);
                continue;
            }

            yielded = current;
            return true;
        }

        IsDone = true;
        return false;
    }
}
