/*
 * Runs a headless `PlatformRuntime` frame by frame with chosen frame lengths and checks which
 * component hooks run, how often and in which order. Most tests get a runtime and a `Recorder`
 * from `Make`; the recorder notes its hooks in one list, so a sequence can be compared whole. A
 * frame adds its scaled, capped length to an accumulator that pays out fixed steps of 0.02
 * seconds, then runs the frame hooks, the after-frame hooks and `FrameFinished`. No real time
 * passes, so the numbers are the same in each run.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TempScope _temp = new();

    private sealed class Recorder : NodeComponent
    {
        public readonly List<string> Calls = new();
        public int FixedSteps;

        protected override void OnStart() => Calls.Add("start");

        protected override void OnFixedStep()
        {
            FixedSteps++;
            Calls.Add("fixed");
        }

        protected override void OnFrame() => Calls.Add("frame");

        protected override void OnAfterFrame() => Calls.Add("after");

        protected override void OnAppPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
    }

    /// <summary>
    /// No frame has run yet, so the recorder's list is empty and "start" is still to come.
    /// </summary>
    private (PlatformRuntime Runtime, Recorder Recorder) Make()
    {
        var runtime = _temp.Runtime();
        var recorder = runtime.Scene.CreateNode("r").AddComponent<Recorder>();
        return (runtime, recorder);
    }

    /// <summary>
    /// With steps of 0.02, two frames of 0.05 give 2 steps and a rest of 0.01, then 0.06 gives 3: 5
    /// in all. Thirty frames of 1/30 make one second, or 50 steps, and rounding must not lose the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1, 0)] // half a step: none yet
    [InlineData(0.01f, 2, 1)] // two halves make one
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)] // 2.5 steps: two now, the half carries over
    [InlineData(0.05f, 2, 5)]
    [InlineData(1f / 30f, 30, 50)] // one second at 30 frames
    public void FixedStepsComeFromTheAccumulator(float frameSeconds, int frames, int expectedSteps)
    {
        var (runtime, recorder) = Make();
        runtime.Step(frames, frameSeconds);
        Assert.Equal(expectedSteps, recorder.FixedSteps);
    }

    [Fact]
    public void ALongFrameIsCappedAtTheCatchUpLimit()
    {
        var (runtime, recorder) = Make();
        // The 5-second frame counts as 0.1, which is 0.1 / 0.02 = 5 steps. Scaled time advances by
        // the capped 0.1, while real time keeps the full 5.
        runtime.Times.MaximumCatchUp = 0.1f;
        runtime.RunFrame(5f);
        Assert.Equal(5, recorder.FixedSteps);
        Assert.Equal(0.1, runtime.Times.Time, 5);
        Assert.Equal(5.0, runtime.Times.RealTimeSinceStart, 5);
    }

    [Fact]
    public void HooksRunInFrameOrderAndStartComesFirst()
    {
        var (runtime, recorder) = Make();
        runtime.RunFrame(0.02f);
        runtime.RunFrame(0.01f);
        // The second frame lasts half a step, so it has no "fixed", and "start" does not come
        // again.
        Assert.Equal(new[] { "start", "fixed", "frame", "after", "frame", "after" }, recorder.Calls);
        Assert.Equal(2, runtime.Times.FrameCount);
    }

    [Fact]
    public void FrameFinishedRunsAfterTheAfterFrameCallsThroughASceneChangeAndAThrowingHandlerIsLogged()
    {
        var (runtime, recorder) = Make();
        var lines = new List<LogEntry>();
        runtime.Log.Subscribe(lines.Add);
        // Kept in a variable because `-=` below needs the same delegate to remove it.
        Action finished = () => recorder.Calls.Add("finished");
        // Added before the recording handler, so "finished" in the list shows that an exception
        // does not stop the handlers after it.
        runtime.FrameFinished += () => throw new InvalidOperationException("boom");
        runtime.FrameFinished += finished;
        runtime.RunFrame(0.01f);
        Assert.Equal(new[] { "start", "frame", "after", "finished" }, recorder.Calls);
        Assert.Contains(lines, l => l.Kind == LogKind.Exception && l.Text.Contains("boom"));

        // The recorder's node belongs to the scene being replaced, so its hooks fall silent, while
        // the handler belongs to the runtime and goes on.
        runtime.LoadScene("next", new NodeTemplate("scenes/next", new SceneNode("next")));
        recorder.Calls.Clear();
        runtime.RunFrame(0.01f);
        Assert.Equal(new[] { "finished" }, recorder.Calls);

        runtime.FrameFinished -= finished;
        runtime.RunFrame(0.01f);
        // The list was not cleared: the one entry is from the frame before, and this frame added
        // none.
        Assert.Single(recorder.Calls);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndFixedSteps()
    {
        var (runtime, recorder) = Make();
        runtime.Times.TimeScale = 0f;
        runtime.Step(10, 0.05f);
        Assert.Equal(0, recorder.FixedSteps);
        Assert.Equal(0.0, runtime.Times.Time);
        // Ten frames of 0.05 make 0.5 seconds of real time, and the frame hooks still run in each
        // of them.
        Assert.Equal(0.5, runtime.Times.RealTimeSinceStart, 5);
        Assert.Equal(10, recorder.Calls.Count(c => c == "frame"));

        runtime.Times.TimeScale = 2f;
        runtime.RunFrame(0.05f);
        // At double speed 0.05 counts as 0.1, which is 5 steps. More would mean that the stopped
        // frames had been saved up.
        Assert.Equal(5, recorder.FixedSteps);
    }

    [Fact]
    public void InactiveOrDisabledComponentsAreSkippedAndStartWaitsForThem()
    {
        var (runtime, recorder) = Make();
        recorder.Node.SetActive(false);
        runtime.Step(3, 0.02f);
        Assert.Empty(recorder.Calls);

        recorder.Node.SetActive(true);
        recorder.Enabled = false;
        runtime.RunFrame(0.02f);
        Assert.Empty(recorder.Calls);

        recorder.Enabled = true;
        runtime.RunFrame(0.02f);
        // The start was put off, not lost, and there is one fixed step for this frame, with none
        // made up for the skipped ones.
        Assert.Equal(new[] { "start", "fixed", "frame", "after" }, recorder.Calls);
    }

    [Fact]
    public void AThrowingHookIsLoggedAndTheOthersStillRun()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var lines = new List<LogEntry>();
        runtime.Log.Subscribe(lines.Add);
        // The thrower shares the frame with the recorder, whose "frame" entry shows that the
        // exception was contained.
        runtime.Scene.CreateNode("bad").AddComponent<Thrower>();
        var recorder = runtime.Scene.CreateNode("good").AddComponent<Recorder>();
        runtime.RunFrame(0.01f);
        Assert.Contains("frame", recorder.Calls);
        Assert.Contains(lines, l => l.Kind == LogKind.Exception && l.Text.Contains("boom"));
    }

    private sealed class Thrower : NodeComponent
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AppPauseAndResumeReachLiveComponentsOnce()
    {
        var (runtime, recorder) = Make();
        runtime.RunFrame(0.01f);
        runtime.SetAppPaused(true);
        // Repeating the current state must not send a second "pause".
        runtime.SetAppPaused(true);
        runtime.SetAppPaused(false);
        Assert.Equal(new[] { "pause", "resume" }, recorder.Calls.Where(c => c is "pause" or "resume"));
    }

    [Fact]
    public void RunStopsAtTheQuitRequest()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        runtime.Scene.CreateNode("q").AddComponent<QuitAtThree>();
        // The limit of 100 is only reached if the quit request is ignored.
        runtime.Run(100);
        Assert.Equal(3, runtime.Times.FrameCount);
    }

    private sealed class QuitAtThree : NodeComponent
    {
        protected override void OnFrame()
        {
            // The counter is raised before the hooks run, so it reads 3 during the third frame.
            // The loop ends after that frame, and the count stays at 3.
            if (Runtime!.Times.FrameCount == 3)
            {
                Runtime.App.RequestQuit();
            }
        }
    }

    public void Dispose() => _temp.Dispose();
}
