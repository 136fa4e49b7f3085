/*
 * Checks calls scheduled by method name on a component: when they fire, in what order, and how
 * they are cancelled. Make builds a runtime with one Target and a list that collects its log.
 * Target's methods note their name and frame number in Fired, which the tests compare after
 * running frames of a fixed length.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class TimedCallTests : IDisposable
{
    private readonly TempScope _temp = new();

    private sealed class Target : NodeComponent
    {
        public readonly List<(string Name, int Frame)> Fired = new();

        /// <summary>
        /// Private, unlike Tick, so the tests also show that Invoke finds a method that is not
        /// public.
        /// </summary>
        private void Ping() => Fired.Add(("Ping", Runtime!.Times.FrameCount));

        public void Tick() => Fired.Add(("Tick", Runtime!.Times.FrameCount));

        public void Cancelling()
        {
            Fired.Add(("Cancelling", Runtime!.Times.FrameCount));
            // Runs while the due calls are being fired, so it changes the schedule from inside the
            // pass.
            CancelInvoke("Tick");
        }
    }

    private (PlatformRuntime, Target, List<LogEntry>) Make()
    {
        var runtime = _temp.Runtime();
        var log = new List<LogEntry>();
        // Subscribed before the component exists, so that an error logged by any later call on it
        // is caught.
        runtime.Log.Subscribe(log.Add);
        var target = runtime.Scene.CreateNode("t").AddComponent<Target>();
        return (runtime, target, log);
    }

    [Theory]
    [InlineData(0.25f, 0.1f, 3)] // due at 0.25: frames end at 0.1, 0.2, 0.3
    [InlineData(0.2f, 0.1f, 2)]  // exactly at the end of frame 2
    [InlineData(0f, 0.1f, 1)]    // no delay: the next frame
    public void InvokeFiresOnTheFirstFrameAtOrAfterItsDelay(float delay, float frame, int expectedFrame)
    {
        var (runtime, target, _) = Make();
        target.Invoke("Ping", delay);
        Assert.True(target.IsInvoking("Ping"));
        runtime.Step(5, frame);
        Assert.Equal(new[] { ("Ping", expectedFrame) }, target.Fired);
        Assert.False(target.IsInvoking("Ping"));
    }

    [Fact]
    public void CallsDueInOneFrameFireEarliestFirstAndInOrderOfAddingAmongEquals()
    {
        var (runtime, target, _) = Make();
        // Due at 0.15 like Cancelling below, but added first, so it has already fired when
        // Cancelling cancels the name "Tick". Ping at 0.12 goes ahead of both although it was
        // added later, and all three fall in frame 2, which ends at 0.2.
        target.Invoke("Tick", 0.15f);
        target.Invoke("Ping", 0.12f);
        target.Invoke("Cancelling", 0.15f);
        target.Invoke("Ping", 0.3f);

        runtime.Step(2, 0.1f);

        Assert.Equal(new[] { ("Ping", 2), ("Tick", 2), ("Cancelling", 2) }, target.Fired);
        // The Ping due at 0.3 is still waiting after 0.2 s: firing one call leaves another of the
        // same name in place.
        Assert.True(target.IsInvoking("Ping"));
    }

    [Fact]
    public void InvokeRepeatingKeepsItsRateUntilCancelled()
    {
        var (runtime, target, _) = Make();
        target.InvokeRepeating("Tick", 0.1f, 0.2f);
        runtime.Step(10, 0.1f); // times 0.1 .. 1.0
        // Due at 0.1, 0.3, 0.5, 0.7 and 0.9, so every second frame.
        Assert.Equal(new[] { 1, 3, 5, 7, 9 }, target.Fired.Select(f => f.Frame));

        target.CancelInvoke("Tick");
        Assert.False(target.IsInvoking("Tick"));
        runtime.Step(5, 0.1f);
        Assert.Equal(5, target.Fired.Count);
    }

    [Fact]
    public void ScaledDelaysWaitWhileTimeIsStopped()
    {
        var (runtime, target, _) = Make();
        target.Invoke("Ping", 0.1f);
        runtime.Times.TimeScale = 0f;
        runtime.Step(10, 0.1f);
        Assert.Empty(target.Fired);
        runtime.Times.TimeScale = 1f;
        // The second of stopped time did not count towards the delay; one running frame of 0.1 s
        // completes it.
        runtime.RunFrame(0.1f);
        Assert.Single(target.Fired);
    }

    [Fact]
    public void CancelAllAndCancelFromInsideACall()
    {
        var (runtime, target, _) = Make();
        target.Invoke("Ping", 0.5f);
        target.Invoke("Tick", 0.5f);
        Assert.True(target.IsInvoking());
        target.CancelInvoke();
        Assert.False(target.IsInvoking());

        target.Invoke("Cancelling", 0.1f);
        // First due at 0.3, but Cancelling fires in frame 1 and removes it, so five frames bring
        // no Tick.
        target.InvokeRepeating("Tick", 0.3f, 0.1f);
        runtime.Step(5, 0.1f);
        Assert.Equal(new[] { "Cancelling" }, target.Fired.Select(f => f.Name));
    }

    [Fact]
    public void AnUnknownNameIsALoggedErrorNotACrash()
    {
        var (runtime, target, log) = Make();
        target.Invoke("NoSuchMethod", 0.1f);
        Assert.False(target.IsInvoking("NoSuchMethod"));
        runtime.Step(3, 0.1f);
        // Looked for after three frames, so the test accepts the error whether it is logged when
        // Invoke is called or when the call falls due.
        Assert.Contains(log, l => l.Kind == LogKind.Error && l.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void ADestroyedOwnerNeverFires()
    {
        var (runtime, target, _) = Make();
        target.Invoke("Ping", 0.1f);
        // Destroyed before the first frame, while the call is still pending.
        runtime.Destroy(target.Node);
        runtime.Step(3, 0.1f);
        Assert.Empty(target.Fired);
    }

    public void Dispose() => _temp.Dispose();
}
