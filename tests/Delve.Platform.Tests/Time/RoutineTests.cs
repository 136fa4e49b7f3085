/*
 * Checks in which frame a routine resumes after each kind of wait, and what ends it. Host's
 * routines write a word and the current frame number to Trace whenever they get control. The tests
 * start them through StartRoutine, run frames of 0.1 s and compare the trace.
 */
using System.Collections;
using Delve.Platform;

namespace Delve.Platform.Tests;

public class RoutineTests
{
    private sealed class Host : NodeComponent
    {
        public readonly List<string> Trace = new();
        public bool Flag;

        private string At(string what) => what + "@" + Runtime!.Times.FrameCount;

        /// <summary>
        /// With 0.1-second frames, started after frame 1: the first part runs inside StartRoutine
        /// (begin@1) and the null wait ends in frame 2. The 0.25 s then counted run out in frame 5,
        /// after 0.3 s. The end-of-frame wait resumes within frame 6, and the inner routine begins
        /// there too; the outer one goes on in the frame where the inner ends, 7.
        /// </summary>
        public IEnumerator Waits()
        {
            Trace.Add(At("begin"));
            yield return null;
            Trace.Add(At("next"));
            yield return Wait.Seconds(0.25f);
            Trace.Add(At("scaled"));
            yield return Wait.Until(() => Flag);
            Trace.Add(At("until"));
            yield return Wait.EndOfFrame();
            Trace.Add(At("eof"));
            yield return Inner();
            Trace.Add(At("after-inner"));
        }

        private IEnumerator Inner()
        {
            Trace.Add(At("inner"));
            yield return null;
            Trace.Add(At("inner-end"));
        }

        public IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(0.25f);
            Trace.Add(At("real"));
        }

        public IEnumerator ScaledWait()
        {
            yield return Wait.Seconds(0.3f);
            Trace.Add(At("scaled"));
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Trace.Add(At("loop"));
                yield return null;
            }
        }

        protected override void OnAfterFrame()
        {
            // Set after the frame hooks of frame 5, too late for that frame's check of the Until
            // condition, which is why the trace has until@6.
            if (Runtime!.Times.FrameCount == 5)
            {
                Flag = true;
            }
        }
    }

    [Fact]
    public void RoutinesResumeInOrderOfWhatTheyWaitFor()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var host = runtime.Scene.CreateNode("h").AddComponent<Host>();
        runtime.RunFrame(0.1f); // frame 1: starts the component
        var routine = host.StartRoutine(host.Waits());
        runtime.Step(10, 0.1f);

        Assert.Equal(
            new[] { "begin@1", "next@2", "scaled@5", "until@6", "eof@6", "inner@6", "inner-end@7", "after-inner@7" },
            host.Trace);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RealSecondsRunWhileScaledTimeIsStopped()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var host = runtime.Scene.CreateNode("h").AddComponent<Host>();
        runtime.RunFrame(0.1f);
        // Stopped after frame 1 and before both routines start, so the scaled wait gets no time at
        // all, while the real one ends in frame 4 after three frames of 0.1 s.
        runtime.Times.TimeScale = 0f;
        host.StartRoutine(host.RealWait());
        host.StartRoutine(host.ScaledWait());
        runtime.Step(10, 0.1f);
        Assert.Equal(new[] { "real@4" }, host.Trace);
    }

    [Fact]
    public void StopEndsARoutineAndDestroyingTheOwnerStopsItsRoutines()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var host = runtime.Scene.CreateNode("h").AddComponent<Host>();
        var routine = host.StartRoutine(host.Forever());
        runtime.Step(2, 0.1f);
        host.StopRoutine(routine);
        runtime.Step(2, 0.1f);
        // One entry from StartRoutine itself and one from each of two frames; the two frames after
        // StopRoutine add none.
        Assert.Equal(3, host.Trace.Count);

        var second = host.StartRoutine(host.Forever());
        runtime.Destroy(host.Node);
        runtime.Step(2, 0.1f);
        // Only the part run at once by the second StartRoutine is added, since the owner is
        // destroyed before another frame.
        Assert.Equal(4, host.Trace.Count);
        Assert.Equal(0, runtime.Routines.RunningCount);
        Assert.True(second.IsDone);
    }
}
