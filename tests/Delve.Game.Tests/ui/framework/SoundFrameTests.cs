using System.Buffers;
using System.Text;
using System.Text.Json;
using Delve.Host;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The sound layers as the page's frame message carries them, with the clips the page makes.</summary>
public class SoundFrameTests
{
    private const float Frame = 1f / 30f;

    /// <summary>A loaded game whose clips are the page's, its music stopped; the first message (the snapshot) is taken, so each next one holds only changes.</summary>
    private sealed class Sounds : IDisposable
    {
        private readonly UiFrameDiff _diff = new();
        private readonly ArrayBufferWriter<byte> _buffer = new();

        public Sounds()
        {
            Scope = new GameScope();
            Scope.Runtime.Assets.BuiltIn.MadeSounds = PageSounds.Length;
            // The tables load and the start window shows with its music; from then on only the test plays.
            for (int i = 0; i < 600 && !Scope.App.IsLoadingCfgFinish(); i++)
            {
                Scope.Runtime.RunFrame(Frame);
            }

            Scope.Runtime.Step(30, Frame);
            Audio = AudioManager.Instance;
            Audio.Stop(_eAudioLayer.AudioBackground);
            var snapshot = Next()!.Value;
            foreach (var entry in snapshot.GetProperty("au").EnumerateArray())
            {
                Layers[entry[0].GetInt32()] = entry[1].TryGetProperty("g", out var layer) ? layer.GetString()! : string.Empty;
            }
        }

        public GameScope Scope { get; }

        public AudioManager Audio { get; }

        /// <summary>The layer of each source, by its number, as the snapshot named it.</summary>
        public Dictionary<int, string> Layers { get; } = new();

        /// <summary>The next frame's message, or null when the frame sends nothing.</summary>
        public JsonElement? Next()
        {
            _buffer.ResetWrittenCount();
            if (!_diff.Write(Scope.Runtime.Times.FrameCount, Array.Empty<UiRecord>(), null, Scope.Runtime.Sounds.All, _buffer))
            {
                return null;
            }

            return JsonDocument.Parse(Encoding.UTF8.GetString(_buffer.WrittenSpan)).RootElement.Clone();
        }

        /// <summary>The next message's sound changes as "layer: {fields}" lines.</summary>
        public string[] Changes()
        {
            var message = Next();
            Assert.NotNull(message);
            return message.Value.GetProperty("au").EnumerateArray().Select(e => Layers[e[0].GetInt32()] + ": " + e[1].GetRawText()).ToArray();
        }

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void AClipPlayedLoopedChangedInVolumeAndStoppedReachesTheMessageOnceEachAndIdleFramesSendNothing()
    {
        using var sounds = new Sounds();
        var audio = sounds.Audio;
        Assert.Null(sounds.Next());

        audio.Play(_eAudioLayer.AudioUI, "uiclick");
        Assert.Equal(new[] { "AudioUI: {\"c\":\"audio/uiclick\",\"l\":0,\"st\":1,\"t\":0}" }, sounds.Changes());

        // It sounds for the page's length of "uiclick" and ends there, on the page too: no message for it.
        var source = sounds.Scope.Runtime.Sounds.All.Single(s => s.IsPlaying && s.Clip?.Path == "audio/uiclick");
        float length = PageSounds.Clips["uiclick"].Length;
        int frames = 0;
        while (source.IsPlaying)
        {
            sounds.Scope.Runtime.RunFrame(Frame);
            frames++;
            Assert.Null(sounds.Next());
        }

        Assert.Equal((int)Math.Ceiling(length / Frame), frames);

        audio.Play(_eAudioLayer.AudioBackground, "explore");
        Assert.Equal(new[] { "AudioBackground: {\"c\":\"audio/explore\",\"l\":1,\"st\":1,\"t\":0}" }, sounds.Changes());
        sounds.Scope.Runtime.Step(45, Frame);
        Assert.Null(sounds.Next());

        audio.SetVolume(_eAudioLayer.AudioBackground, 0.2f);
        Assert.Equal(new[] { "AudioBackground: {\"v\":0.2}" }, sounds.Changes());
        Assert.Null(sounds.Next());

        audio.Stop(_eAudioLayer.AudioBackground);
        Assert.Equal(new[] { "AudioBackground: {\"c\":\"audio/explore\",\"l\":1,\"st\":0}" }, sounds.Changes());
        audio.Stop(_eAudioLayer.AudioBackground);
        sounds.Scope.Runtime.RunFrame(Frame);
        Assert.Null(sounds.Next());
    }

    [Fact]
    public void TheFootstepsPausedAndResumedGoOnWhereTheyHeldAndANewPageGetsWhatSoundsNow()
    {
        using var sounds = new Sounds();
        var audio = sounds.Audio;
        audio.Play(_eAudioLayer.AudioRun, "run");
        sounds.Next();
        sounds.Scope.Runtime.Step(6, Frame);

        audio.Stop(_eAudioLayer.AudioRun);
        Assert.Equal(new[] { "AudioRun: {\"c\":\"audio/run\",\"l\":1,\"st\":2}" }, sounds.Changes());
        audio.Play(_eAudioLayer.AudioRun, "run");
        var resumed = Assert.Single(sounds.Changes());
        var held = JsonDocument.Parse(resumed["AudioRun: ".Length..]).RootElement;
        Assert.Equal(1, held.GetProperty("st").GetInt32());

        // Six frames into a half-second loop.
        Assert.Equal(0.2, held.GetProperty("t").GetDouble(), 2);
    }

    [Theory]
    [InlineData(false, true, new[] { "AudioBackground" })]
    [InlineData(true, false, new[] { "AudioAmbient", "AudioRun", "AudioLowHPWarning", "AudioEffect", "AudioUI" })]
    [InlineData(false, false, new[] { "AudioBackground", "AudioAmbient", "AudioRun", "AudioLowHPWarning", "AudioEffect", "AudioUI" })]
    public void TheMusicAndSoundSwitchesSilenceTheirLayersInTheMessage(bool music, bool sound, string[] silenced)
    {
        using var sounds = new Sounds();
        sounds.Scope.App.EffectSoundMusicCfg(true, true);
        Assert.Null(sounds.Next());

        sounds.Scope.App.EffectSoundMusicCfg(music, sound);
        var changes = sounds.Changes();

        // Every source of a silenced layer goes to 0; no other is sent.
        int SourcesOf(string layer) => sounds.Layers.Values.Count(l => l == layer);
        Assert.Equal(silenced.Sum(SourcesOf), changes.Length);
        Assert.All(changes, c => Assert.EndsWith(": {\"v\":0}", c, StringComparison.Ordinal));
        Assert.Equal(silenced.Order(StringComparer.Ordinal), changes.Select(c => c[..c.IndexOf(':')]).Distinct().Order(StringComparer.Ordinal));

        sounds.Scope.App.EffectSoundMusicCfg(music, sound);
        Assert.Null(sounds.Next());
    }

    [Fact]
    public void TwoQueuedMonsterAttackSoundsEachStartOnceAtTheirOwnTimeOnTheirOwnSource()
    {
        using var sounds = new Sounds();
        var app = sounds.Scope.App;
        app.InvokePlayMonsterAttackAudio(0.2f, "attack-sword1");
        app.InvokePlayMonsterAttackAudio(0.3f, "bossattack01");

        var started = new List<(int Frame, int Source, string Clip)>();
        for (int frame = 1; frame <= 30; frame++)
        {
            sounds.Scope.Runtime.RunFrame(Frame);
            if (sounds.Next() is not { } message)
            {
                continue;
            }

            foreach (var entry in message.GetProperty("au").EnumerateArray())
            {
                Assert.Equal(1, entry[1].GetProperty("st").GetInt32());
                started.Add((frame, entry[0].GetInt32(), entry[1].GetProperty("c").GetString()!));
                if (started.Count == 2)
                {
                    Assert.True(sounds.Scope.Runtime.Sounds.All.Single(s => s.Id == started[0].Source).IsPlaying);
                }
            }
        }

        // Each its own sound, once: the first still sounds (0.25 s long) when the second starts beside it.
        Assert.Equal(new[] { "audio/attack-sword1", "audio/bossattack01" }, started.Select(s => s.Clip));
        Assert.Equal(3, started[1].Frame - started[0].Frame);
        Assert.NotEqual(started[0].Source, started[1].Source);
        Assert.All(started, s => Assert.Equal("AudioEffect", sounds.Layers[s.Source]));
    }
}
