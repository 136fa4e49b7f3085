/*
 * Checks AudioManager by playing short generated wave files and reading back the state of the
 * SoundSource objects behind each layer. WithClips builds a GameScope, writes the clips into its
 * content folder and runs one frame; each test then plays or stops through AudioManager.Instance
 * and moves time on with Step. Source and Sources fetch the sources from the manager's current
 * layers, so they follow whichever manager Instance returns at that moment. The scope has to exist
 * before Instance is used and is disposed at the end of each test.
 */
using System.Buffers.Binary;
using Delve.Platform;

namespace Delve.Game.Tests;

public class AudioManagerTests
{
    /// <summary>
    /// Seconds per stepped frame. The expected times are multiples of it: Step(5, Frame) moves a
    /// playing clip on by 0.5 s.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>A game whose built-in resources hold the named .wav clips of the given lengths.</summary>
    private static GameScope WithClips(params (string Name, float Seconds)[] clips)
    {
        // The content dictionary holds text, so each clip first gets a text entry and the loop
        // below overwrites its file with the wave bytes. Clip names must be unique, since
        // ToDictionary throws on a duplicate key.
        var scope = new GameScope(content: clips.ToDictionary(c => "audio/" + c.Name + ".wav", _ => "placeholder"));
        foreach (var (name, seconds) in clips)
        {
            // WriteAllBytes creates no folder, so the scope must already have made the audio
            // folder.
            File.WriteAllBytes(Path.Combine(scope.ContentFolder, "audio", name + ".wav"), Wav(seconds));
        }

        scope.Runtime.RunFrame(Frame);
        return scope;
    }

    /// <summary>A mono 8-bit wave file at 8000 samples per second.</summary>
    private static byte[] Wav(float seconds)
    {
        // One byte per sample, so 0.5 s gives 4000 data bytes and a file of 4044. The samples stay
        // zero because the tests look only at playing time and state.
        int data = (int)(seconds * 8000);
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes of the file: 44 + data - 8 = 36 + data.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The format block is 16 bytes long: PCM, one channel, 8000 samples and 8000 bytes per
        // second, 1 byte per sample frame, 8 bits. The byte rate is rate times frame size, so a
        // change to one field must be carried to the others.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), 8000);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(28), 8000);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(32), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), 8);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), (uint)data);
        return bytes;
    }

    /// <summary>
    /// Only for layers with a single source; a queue layer or a null layer falls to the last arm
    /// and throws.
    /// </summary>
    private static SoundSource Source(_eAudioLayer layer) => AudioManager.Instance.GetLayer(layer) switch
    {
        AudioLayerBackground b => b.Source!,
        AudioLayerRun r => r.Source!,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// The array is a snapshot, but its elements are the live sources, so a source kept from it
    /// shows later changes. The cast throws for a layer that is not a queue.
    /// </summary>
    private static SoundSource[] Sources(_eAudioLayer layer) => ((AudioLayerQueue)AudioManager.Instance.GetLayer(layer)!).Sources.Select(s => s!).ToArray();

    [Fact]
    public void TheSameMusicRunsOnAndAfterAStopStartsAgainFromTheBeginning()
    {
        using var scope = WithClips(("home", 2f));
        var audio = AudioManager.Instance;
        audio.Play(_eAudioLayer.AudioBackground, "home");
        scope.Runtime.Step(5, Frame);

        // Playing the clip that is already running must not restart it, so the time stays at 0.5
        // instead of going back to 0.
        audio.Play(_eAudioLayer.AudioBackground, "home");
        Assert.Equal(0.5f, Source(_eAudioLayer.AudioBackground).Time, 3);

        // Twenty frames are 2.0 s, exactly the clip's length, so a looping clip passes its end and
        // is back at 0.5.
        scope.Runtime.Step(20, Frame);
        Assert.True(Source(_eAudioLayer.AudioBackground).IsPlaying);
        Assert.Equal(0.5f, Source(_eAudioLayer.AudioBackground).Time, 3);

        audio.Stop(_eAudioLayer.AudioBackground);
        audio.Play(_eAudioLayer.AudioBackground, "home");
        Assert.Equal(0f, Source(_eAudioLayer.AudioBackground).Time);
        Assert.True(Source(_eAudioLayer.AudioBackground).Loop);
        Assert.Equal(0.5f, audio.GetVolume(_eAudioLayer.AudioBackground));
    }

    [Fact]
    public void ARunLayerResumesThePausedClipWhereItStoppedAndStoppingOneThatNeverPlayedDoesNothing()
    {
        using var scope = WithClips(("run", 3f), ("torch", 3f));
        var audio = AudioManager.Instance;
        // Nothing has played on this layer yet, so the stop must not leave its source marked as
        // paused.
        audio.Stop(_eAudioLayer.AudioRun);
        Assert.False(Source(_eAudioLayer.AudioRun).IsPaused);

        audio.Play(_eAudioLayer.AudioRun, "run");
        scope.Runtime.Step(7, Frame);
        audio.Stop(_eAudioLayer.AudioRun);
        // These five frames pass while the clip is paused; the 0.7 below shows that they do not
        // count.
        scope.Runtime.Step(5, Frame);
        Assert.True(Source(_eAudioLayer.AudioRun).IsPaused);

        audio.Play(_eAudioLayer.AudioRun, "run");
        Assert.True(Source(_eAudioLayer.AudioRun).IsPlaying);
        Assert.Equal(0.7f, Source(_eAudioLayer.AudioRun).Time, 3);

        audio.Stop(_eAudioLayer.AudioRun);
        // Only the same clip resumes. Another clip starts at 0 even though the source was paused
        // partway.
        audio.Play(_eAudioLayer.AudioRun, "torch");
        Assert.Equal(0f, Source(_eAudioLayer.AudioRun).Time);
        Assert.Equal("audio/torch", Source(_eAudioLayer.AudioRun).Clip!.Path);
    }

    [Theory]
    [InlineData(_eAudioLayer.AudioEffect, 5)]
    [InlineData(_eAudioLayer.AudioUI, 3)]
    public void OneSoundMoreThanTheLayerHasSourcesCutsOffTheOldest(_eAudioLayer layer, int sources)
    {
        using var scope = WithClips(("first", 1f), ("other", 1f), ("last", 1f));
        var audio = AudioManager.Instance;
        audio.Play(layer, "first");
        // Starts at 1 because "first" already holds a source: with 5 sources, 4 more plays fill
        // the layer. No frame runs in between, so no clip ends by itself and frees a source.
        for (int i = 1; i < sources; i++)
        {
            audio.Play(layer, "other");
        }

        Assert.Contains(Sources(layer), s => s.Clip?.Path == "audio/first");
        audio.Play(layer, "last");

        Assert.Equal(sources, Sources(layer).Length);
        Assert.All(Sources(layer), s => Assert.True(s.IsPlaying));
        Assert.DoesNotContain(Sources(layer), s => s.Clip?.Path == "audio/first");
        // The newest sound sits at the end of the list, which is why other tests take [^1] right
        // after a play.
        Assert.Equal("audio/last", Sources(layer)[^1].Clip!.Path);
    }

    [Fact]
    public void AOneShotEndsAtTheLengthOfItsWaveOnRealTimeEvenWhileTheGameIsPaused()
    {
        using var scope = WithClips(("gem", 0.5f));
        // With the time scale at 0 game time stands still, so only real time can bring the clip to
        // its end.
        scope.Runtime.Times.TimeScale = 0f;
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        var source = Sources(_eAudioLayer.AudioUI)[^1];

        // Four frames are 0.4 s of the 0.5 s clip; the fifth reaches its end.
        scope.Runtime.Step(4, Frame);
        Assert.True(source.IsPlaying);
        scope.Runtime.Step(1, Frame);
        Assert.False(source.IsPlaying);
        Assert.False(source.Loop);
    }

    [Fact]
    public void WithTheSoundSwitchOffEffectsStillTakeSourcesInTurnButAreSilent()
    {
        using var scope = WithClips(("getcoin", 1f));
        scope.App.EffectSoundMusicCfg(true, false);

        AudioManager.Instance.Play(_eAudioLayer.AudioEffect, "getcoin");
        AudioManager.Instance.Play(_eAudioLayer.AudioEffect, "getcoin");

        var playing = Sources(_eAudioLayer.AudioEffect).Where(s => s.IsPlaying).ToArray();
        Assert.Equal(2, playing.Length);
        // Checks all the layer's sources, idle ones included, while the background layer below
        // keeps its 0.5.
        Assert.All(Sources(_eAudioLayer.AudioEffect), s => Assert.Equal(0f, s.Volume));
        Assert.Equal(0.5f, AudioManager.Instance.GetVolume(_eAudioLayer.AudioBackground));
    }

    [Fact]
    public void AMissingClipIsSilentAndReportsNothing()
    {
        using var scope = WithClips();
        AudioManager.Instance.Play(_eAudioLayer.AudioBackground, "nothere");
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, string.Empty);
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, null);

        Assert.Null(Source(_eAudioLayer.AudioBackground).Clip);
        Assert.False(Source(_eAudioLayer.AudioBackground).IsPlaying);
        Assert.All(Sources(_eAudioLayer.AudioUI), s => Assert.Null(s.Clip));
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void DestroyRemovesTheSourcesAndDropsTheManagerAndMissingLayersDoNothing()
    {
        using var scope = WithClips(("home", 1f));
        var audio = AudioManager.Instance;
        audio.Play(_eAudioLayer.AudioBackground, "home");
        var player = scope.Runtime.Scene.Roots.Single(n => n.Name == AudioServer.PlayerNodeName);
        // Four layers of one source each, plus the 5 effect and 3 UI sources: 12 on one node.
        Assert.Equal(1 + 1 + 1 + 1 + 5 + 3, player.GetComponents<SoundSource>().Count);

        AudioManager.Destroy();
        Assert.True(player.IsDestroyed);
        // The old reference is used on purpose: after Destroy its calls must do nothing and its
        // volume must read 0.
        audio.Play(_eAudioLayer.AudioBackground, "home");
        audio.Stop(_eAudioLayer.AudioUI);
        audio.SetVolume(_eAudioLayer.AudioUI, 0.3f);
        Assert.Equal(0f, audio.GetVolume(_eAudioLayer.AudioUI));

        var fresh = AudioManager.Instance;
        Assert.NotSame(audio, fresh);
        // 6, -1 and 9 lie outside the layers, so these calls must be ignored without an error.
        fresh.Play((_eAudioLayer)6, "home");
        fresh.Play((_eAudioLayer)(-1), "home");
        fresh.SetVolume((_eAudioLayer)9, 0.2f);
        // The new manager starts at full UI volume; the 0.3 given to the destroyed one has not
        // carried over.
        Assert.Equal(1f, fresh.GetVolume(_eAudioLayer.AudioUI));
        Assert.Empty(scope.Errors);
    }
}
