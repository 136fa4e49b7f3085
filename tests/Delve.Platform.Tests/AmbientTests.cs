/*
 * Checks which AsyncLocal values a runtime's hooks see: those present when CaptureAmbient was
 * called, or the stepping caller's when nothing was captured. Make builds a runtime with a Reader
 * that logs the value on each frame and pause. The tests then change the value, step the runtime
 * and compare the logs.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class AmbientTests : IDisposable
{
    private readonly TempScope _temp = new();

    private static readonly AsyncLocal<string?> Ambient = new();

    private sealed class Reader : NodeComponent
    {
        public readonly List<string?> Seen = new();

        protected override void OnFrame() => Seen.Add(Ambient.Value);

        protected override void OnAppPause(bool paused) => Seen.Add("pause " + Ambient.Value);
    }

    private (PlatformRuntime Runtime, Reader Reader) Make(string? ambient, bool capture)
    {
        var runtime = _temp.Runtime();
        var reader = runtime.Scene.CreateNode("r").AddComponent<Reader>();
        // Must come before CaptureAmbient, which takes the values current at that moment.
        Ambient.Value = ambient;
        if (capture)
        {
            runtime.CaptureAmbient();
        }

        return (runtime, reader);
    }

    [Fact]
    public async Task FramesAndPausesRunUnderTheCapturedValuesWhoeverStepsThem()
    {
        var a = Make("a", capture: true);
        var b = Make("b", capture: true);
        Ambient.Value = "caller";

        a.Runtime.RunFrame(0.1f);
        b.Runtime.RunFrame(0.1f);
        // Task.Run carries "caller" along to the pool thread, so without the capture the second
        // entry would be "caller", not "a".
        await Task.Run(() => a.Runtime.RunFrame(0.1f));
        b.Runtime.SetAppPaused(true);

        Assert.Equal(new[] { "a", "a" }, a.Reader.Seen);
        Assert.Equal(new[] { "b", "pause b" }, b.Reader.Seen);
        // Running under captured values must not leak them into the caller's own context.
        Assert.Equal("caller", Ambient.Value);
    }

    [Fact]
    public void WithoutACaptureFramesSeeTheCallersValues()
    {
        var (runtime, reader) = Make(null, capture: false);

        Ambient.Value = "first";
        runtime.RunFrame(0.1f);
        Ambient.Value = "second";
        runtime.RunFrame(0.1f);

        Assert.Equal(new[] { "first", "second" }, reader.Seen);
    }

    public void Dispose() => _temp.Dispose();
}
