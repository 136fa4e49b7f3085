/*
 * Checks how a sound source's time moves with the frame loop, and what SoundFrameDiff reports
 * about it. Starter begins playback from inside a frame, on a chosen frame number; the other test
 * starts it between frames. The difference matters: a start inside a frame does not spend that
 * frame's time, while a start between frames counts the whole next frame.
 */
using System.Text;
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class SoundSourceTests : IDisposable
{
    private readonly TempScope _temp = new();

    /// <summary>Plays its source in its own frame hook on the frame asked.</summary>
    private sealed class Starter : NodeComponent
    {
        public SoundSource? Source;
        /// <summary>
        /// No frame has the number -1, so nothing plays until a test sets one.
        /// </summary>
        public int OnFrameNumber = -1;

        protected override void OnFrame()
        {
            if (Runtime!.Times.FrameCount == OnFrameNumber)
            {
                Source!.Play();
            }
        }
    }

    // A click shorter than one slow frame still starts from its beginning and is sent so, whether it is
    // started before or after the source's own frame hook runs.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClickStartedInASlowFrameIsSentPlayingFromItsStartAndEndsOnTheNextFrame(bool starterFirst)
    {
        var runtime = _temp.Runtime();
        var node = runtime.Scene.CreateNode("n");
        Starter starter = null!;
        if (starterFirst)
        {
            // The order in which components are added decides whose frame hook runs first.
            starter = node.AddComponent<Starter>();
        }

        var source = node.AddComponent<SoundSource>();
        source.Clip = new SoundAsset("audio/uiclick", 0.08f);
        if (!starterFirst)
        {
            starter = node.AddComponent<Starter>();
        }

        starter.Source = source;
        var diff = new SoundFrameDiff();
        runtime.Step(2, 0.2f);
        // Takes the silent state as the baseline, so the next Write reports only the start.
        diff.Write(runtime.Sounds.All);

        starter.OnFrameNumber = runtime.Times.FrameCount + 1;
        // The frame lasts 0.2 s and the clip 0.08 s; charging this frame to the clip would end it
        // before it was ever sent.
        runtime.RunFrame(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.True(diff.Write(runtime.Sounds.All));
        Assert.Contains("\"st\":1,\"t\":0", Encoding.UTF8.GetString(diff.Changed));

        runtime.RunFrame(0.2f);
        Assert.False(source.IsPlaying);
        // Running out by itself is not reported as a change.
        Assert.False(diff.Write(runtime.Sounds.All));
    }

    [Fact]
    public void AClipStartedBetweenFramesRunsOnTheNextFrameTime()
    {
        var runtime = _temp.Runtime();
        var source = runtime.Scene.CreateNode("n").AddComponent<SoundSource>();
        source.Clip = new SoundAsset("audio/theme", 1f);
        runtime.RunFrame(0.1f);

        source.Play();
        runtime.Step(3, 0.1f);
        Assert.Equal(0.3f, source.Time, 3);

        source.Pause();
        runtime.RunFrame(0.1f);
        source.UnPause();
        runtime.RunFrame(0.1f);
        // The paused frame adds nothing: 0.3 plus one frame of 0.1.
        Assert.Equal(0.4f, source.Time, 3);
    }

    public void Dispose() => _temp.Dispose();
}
