/*
 * Drives coroutine-like routines from the frame loop. Start runs a routine to its first yield,
 * then RunFrame and RunEndOfFrame resume it whenever its wait is over. Both go through Advance,
 * which runs one step and records the new wait on the Routine itself. Stopped or finished routines
 * are only marked done, and leave _running at the end of either pass.
 */
using System.Collections;

namespace Delve.Platform;

/// <summary>Resumes step-wise routines each frame according to what they wait for.</summary>
public sealed class Routines
{
    private readonly List<Routine> _running = new();
    private readonly FrameTimes _times;
    private readonly PlatformLog _log;

    internal Routines(FrameTimes times, PlatformLog log)
    {
        _times = times;
        _log = log;
    }

    public int RunningCount => _running.Count(r => !r.IsDone);

    internal Routine Start(NodeComponent owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        // The first stretch runs at once, up to the first yield.
        Advance(routine);
        // A routine that ends before its first yield is returned already done and never listed.
        if (!routine.IsDone)
        {
            _running.Add(routine);
        }

        return routine;
    }

    /// <summary>
    /// Marks routines without removing them, so the list keeps its shape if a pass is under way.
    /// </summary>
    internal void StopAll(NodeComponent owner)
    {
        foreach (var routine in _running)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Resumes the routines that wait for a frame, for time or for a condition.</summary>
    internal void RunFrame()
    {
        // Loops over a copy, because a step may start routines that are added to _running.
        foreach (var routine in _running.ToArray())
        {
            // The frame check limits a routine to one resume here per frame: one started in frame
            // 7 goes on in frame 8 at the earliest.
            if (!Eligible(routine) || routine.Waiting is WaitEndOfFrame || routine.LastStepFrame >= _times.FrameCount)
            {
                continue;
            }

            if (IsReady(routine))
            {
                Advance(routine);
            }
        }

        _running.RemoveAll(r => r.IsDone);
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        foreach (var routine in _running.ToArray())
        {
            if (Eligible(routine) && routine.Waiting is WaitEndOfFrame && routine.LastEndOfFrameStep < _times.FrameCount)
            {
                // Kept apart from LastStepFrame, so a routine that RunFrame resumed can still run
                // at the end of the same frame, but one yielding EndOfFrame again waits for the
                // next.
                routine.LastEndOfFrameStep = _times.FrameCount;
                Advance(routine);
            }
        }

        _running.RemoveAll(r => r.IsDone);
    }

    private bool Eligible(Routine routine)
    {
        if (routine.IsDone)
        {
            return false;
        }

        // A destroyed owner ends its routines here, the next time a pass reaches them.
        if (routine.Owner.IsDestroyed)
        {
            routine.Stop();
            return false;
        }

        // An inactive owner only holds the routine back. Its deadline stands, so a wait that ran
        // out meanwhile ends on the first pass after reactivation.
        return routine.Owner.Node.ActiveInHierarchy;
    }

    /// <summary>
    /// A null or unknown yield is ready at once; the frame check in RunFrame makes it last one
    /// frame.
    /// </summary>
    private bool IsReady(Routine routine) => routine.Waiting switch
    {
        WaitScaledSeconds => _times.Time >= routine.WaitUntilTime,
        WaitRealSeconds => _times.RealTimeSinceStart >= routine.WaitUntilTime,
        WaitUntil until => until.Condition(),
        Routine other => other.IsDone,
        _ => true,
    };

    private void Advance(Routine routine)
    {
        routine.LastStepFrame = _times.FrameCount;
        object? yielded;
        try
        {
            if (!routine.Step(out yielded))
            {
                return;
            }
        }
        catch (Exception ex)
        {
            // An exception ends only this routine; the others in the pass still run.
            _log.Exception(ex);
            routine.Stop();
            return;
        }

        routine.Waiting = yielded;
        switch (yielded)
        {
            case WaitScaledSeconds s:
                // Turns the duration into a fixed deadline: 0.5 seconds yielded at time 10 is due
                // at 10.5.
                routine.WaitUntilTime = _times.Time + s.Duration;
                break;
            case WaitRealSeconds r:
                routine.WaitUntilTime = _times.RealTimeSinceStart + r.Duration;
                break;
            case WaitUntil until when until.Condition():
                // Already true: resumes on the next frame.
                break;
        }
    }
}
