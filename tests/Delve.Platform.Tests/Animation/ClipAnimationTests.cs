/*
 * Checks cross-fading, per-clip speed and looping of ClipAnimation, and that a copied node gets
 * clips of its own. Model supplies two looping clips and one that stops at its end, and the tests
 * move time on with Advance.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class ClipAnimationTests : IDisposable
{
    private readonly TempScope _temp = new();

    private ClipAnimation Model()
    {
        var runtime = _temp.Runtime();
        var clips = runtime.Scene.CreateNode("model").AddComponent<ClipAnimation>();
        clips.Clips.Add(new AnimationClip { Name = "stand", Length = 1f });
        clips.Clips.Add(new AnimationClip { Name = "run", Length = 0.5f });
        clips.Clips.Add(new AnimationClip { Name = "attack", Length = 0.8f, Loop = false });
        return clips;
    }

    [Fact]
    public void CrossFadeBlendsIntoTheNamedClipOverTheFadeTime()
    {
        var clips = Model();
        // With nothing played yet, the first clip added is the current one.
        Assert.Equal("stand", clips.CurrentClip);

        Assert.True(clips.CrossFade("run", 0.2f));
        Assert.Equal(("run", "stand", 0f), (clips.CurrentClip, clips.FadingFrom, clips.Weight));
        clips.Advance(0.1f);
        // The weight grows linearly: 0.1 s of a 0.2 s fade is 0.5.
        Assert.Equal(0.5f, clips.Weight, 4);
        clips.Advance(0.1f);
        Assert.Equal((1f, string.Empty), (clips.Weight, clips.FadingFrom));
        // An unknown clip returns false and leaves the current one playing.
        Assert.False(clips.CrossFade("fly"));
        Assert.Equal("run", clips.CurrentClip);
    }

    [Fact]
    public void EachClipRunsAtItsOwnSpeedLoopingOrHeldAtItsEnd()
    {
        var clips = Model();
        clips["run"]!.Speed = 2f;
        clips.CrossFade("run", 0f);
        clips.Advance(0.3f); // 0.6 s of a 0.5 s loop
        // At speed 2, 0.3 s become 0.6 s, which wraps round the 0.5 s clip to 0.1.
        Assert.Equal(0.1f, clips["run"]!.Time, 4);

        clips.CrossFade("attack", 0f);
        clips.Advance(2f);
        // A clip that does not loop is held at its length, however far time runs on.
        Assert.Equal(0.8f, clips["attack"]!.Time, 4);
    }

    [Fact]
    public void AnInstanceOfATemplatePlaysItsOwnClips()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var source = Model();
        var copy = runtime.Instantiate(source.Node, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<ClipAnimation>()!;

        copy["stand"]!.Speed = 3f;
        copy.CrossFade("run", 0f);

        // Shared clip objects would show the copy's speed of 3 here.
        Assert.Equal((1f, "stand"), (source["stand"]!.Speed, source.CurrentClip));
    }

    public void Dispose() => _temp.Dispose();
}
