/*
 * Checks the application's helper services: number and day formatting, asset lookup, stored
 * settings, sound volumes, delayed sounds and the rating page. The static helpers are called
 * directly, while the rest need a GameScope and at least one frame, after which the application
 * has started. Settings are tested in both directions: a value set through the application must
 * survive a reload of the preferences, and a value saved to a data folder before the scope opens
 * must be applied by the application.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class GameApplicationServicesTests
{
    /// <summary>
    /// The decimal is cut off, not rounded: 1999 gives 1.9K and 999999 stays 999.9K instead of
    /// becoming 1M. A zero decimal is dropped, so 1050 gives 1K. Values below 1000 are printed in
    /// full, including large negative ones such as -2000.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(-2000, "-2000")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1K")]
    [InlineData(1234, "1.2K")]
    [InlineData(1999, "1.9K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1000000000, "1B")]
    [InlineData(2147483647, "2.1B")]
    public void GetKMBTxtShortensLargeNumbers(int val, string expected) =>
        Assert.Equal(expected, GameApplication.GetKMBTxt(val));

    /// <summary>
    /// The shift adds 28800 s before dividing by 86400. 57599 becomes 86399, the last second of day
    /// 0, and 57600 becomes 86400, the start of day 1. For 1,700,000,000 the remainder is 22400,
    /// which is hour 6 with 64000 s left.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, 8u, 57600u)]
    [InlineData(57599u, 0u, 23u, 1u)]
    [InlineData(57600u, 1u, 0u, 86400u)]
    [InlineData(1_700_000_000u, 19676u, 6u, 64000u)]
    public void GameDayCountsFromServerTimeShiftedByEightHours(uint serverTime, uint day, uint hour, uint left)
    {
        Assert.Equal(day, GameApplication.GetGameDay(serverTime));
        Assert.Equal(hour, GameApplication.GetGameHour(serverTime));
        Assert.Equal(left, GameApplication.GetGameDayLeftSeconds(serverTime));
    }

    [Fact]
    public void LocalTimeCountsTheWallClockIncludingItsZone()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        // The headless clock reads 2026-01-01 12:00 local.
        Assert.Equal(1767268800u, scope.App.GetLocalTime());
    }

    [Fact]
    public void LoadTakesArchiveAssetsFirstAndFallsBackToTheBuiltInResources()
    {
        using var scope = new GameScope(
            content: new Dictionary<string, string>
            {
                ["config.csv"] = "built-in config",
                ["only.csv"] = "built-in only",
                ["a/b/c.csv"] = "built-in c",
                ["a/b/d.csv"] = "built-in d",
            },
            archive: new Dictionary<string, string>
            {
                ["config.csv"] = "archive config",
                ["c.csv"] = "archive c",
            });

        // Before the first frame nothing can be loaded, not even an asset present in both sources.
        Assert.Null(GameApplication.Load("@config"));
        scope.Runtime.RunFrame(1f / 30f);
        Assert.True(scope.App.IsLoadAssetBundlesFinish());

        Assert.Equal("archive config", GameApplication.Load<TextAsset>("@config")!.Text);
        Assert.Equal("built-in only", GameApplication.Load<TextAsset>("@only")!.Text);
        // The archive is searched by the last part of the path, so a/b/c finds c there, although
        // the built-in resources hold the full path. The next line shows that a backslash
        // separates too and that the folder is not compared.
        Assert.Equal("archive c", GameApplication.Load<TextAsset>("a/b/c")!.Text);
        Assert.Equal("archive c", GameApplication.Load<TextAsset>("x\\c")!.Text);
        // The archive has no d, so the lookup falls back to the built-in resources under the full
        // path.
        Assert.Equal("built-in d", GameApplication.Load<TextAsset>("a/b/d")!.Text);
        Assert.Null(GameApplication.Load("@missing"));
        Assert.Null(GameApplication.Load(string.Empty));
    }

    [Fact]
    public void WithoutAnArchiveEveryAssetComesFromTheBuiltInResources()
    {
        using var scope = new GameScope(content: new Dictionary<string, string>
        {
            ["config.csv"] = "built-in config",
            ["a/b/c.csv"] = "built-in c",
        });
        scope.Runtime.Step(2, 1f / 30f);

        Assert.True(scope.App.IsLoadAssetBundlesFinish());
        // With just two assets supplied, the configuration steps may report failures; any error
        // worded differently fails the test, so a missing archive must not add one.
        Assert.All(scope.Errors, e => Assert.EndsWith(" failed!", e));
        Assert.Equal("built-in config", GameApplication.Load<TextAsset>("@config")!.Text);
        Assert.Equal("built-in c", GameApplication.Load<TextAsset>("a/b/c")!.Text);
        // A bare name does not reach a built-in asset in a folder; that shortening applies to the
        // archive alone.
        Assert.Null(GameApplication.Load("c"));
    }

    [Fact]
    public void GraphicsQualityIsStoredOnlyForKnownLevels()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        var app = scope.App;
        var platform = scope.Runtime.App;
        // A rate other than the usual 30 makes the difference visible: an unknown level leaves 60
        // untouched, while a known one sets 30.
        platform.TargetFrameRate = 60;

        app.SetGraphic("Ultra");
        Assert.Equal("Fantastic", app.GetGraphicName());
        Assert.Equal(60, platform.TargetFrameRate);

        var lights = platform.PixelLightCount;
        app.SetGraphic("Good");
        Assert.Equal("Good", app.GetGraphicName());
        Assert.Equal("Good", platform.QualityName);
        Assert.Equal(lights, platform.PixelLightCount);
        Assert.Equal(30, platform.TargetFrameRate);

        app.SetGraphic("Fastest");
        Assert.Equal(1, platform.PixelLightCount);
        // Reloading reads the stored preferences again, so the value must have been saved and not
        // just held in memory.
        scope.Runtime.Preferences.Reload();
        Assert.Equal("Fastest", scope.Runtime.Preferences.GetText("Graphic"));
    }

    [Fact]
    public void AStoredGraphicsQualityIsAppliedAtStart()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var preferences = new PreferenceStore(data, new PlatformLog());
            preferences.SetText("Graphic", "Simple");
            preferences.SetText("ControlMove", "PAD");
            // The scope opens its own store on the same folder, so the values must be saved before
            // it is created. The scope is disposed at the end of the try block, before the folder
            // is deleted.
            preferences.Save();
            using var scope = new GameScope(data: data);

            scope.Runtime.RunFrame(1f / 30f);

            Assert.Equal("Simple", scope.Runtime.App.QualityName);
            Assert.True(scope.App.IsPadControlMove());
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void MovementControlDefaultsToTouchAndIsStored()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        Assert.False(scope.App.IsPadControlMove());
        scope.App.SetControlMoveType("PAD");
        Assert.True(scope.App.IsPadControlMove());
        scope.Runtime.Preferences.Reload();
        Assert.Equal("PAD", scope.Runtime.Preferences.GetText("ControlMove"));
    }

    /// <summary>
    /// The music switch controls the background layer alone, and the sound switch controls the
    /// other five. Switched on, background and ambient play at 0.5 and the rest at 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5f, 0.5f, 1f)]
    [InlineData(false, true, 0f, 0.5f, 1f)]
    [InlineData(true, false, 0.5f, 0f, 0f)]
    [InlineData(false, false, 0f, 0f, 0f)]
    public void SoundSwitchesSetTheSixLayerVolumes(bool music, bool sound, float background, float ambient, float others)
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        scope.App.EffectSoundMusicCfg(music, sound);

        var audio = AudioManager.Instance;
        Assert.Equal(background, audio.GetVolume(_eAudioLayer.AudioBackground));
        Assert.Equal(ambient, audio.GetVolume(_eAudioLayer.AudioAmbient));
        foreach (var layer in new[] { _eAudioLayer.AudioRun, _eAudioLayer.AudioLowHPWarning, _eAudioLayer.AudioEffect, _eAudioLayer.AudioUI })
        {
            Assert.Equal(others, audio.GetVolume(layer));
        }
    }

    [Fact]
    public void TheLastLoadingStepAppliesTheStoredSoundSwitches()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            var preferences = new PreferenceStore(data, new PlatformLog());
            // The stored flag is inverted: 1 turns the music off. No sound flag is stored, so
            // ambient and effects keep their volumes.
            preferences.SetInt("GameMusicOffFlag", 1);
            preferences.Save();
            using var scope = new GameScope(shippedContent: true, data: data);

            scope.LoadConfiguration();

            Assert.Equal(0f, AudioManager.Instance.GetVolume(_eAudioLayer.AudioBackground));
            Assert.Equal(0.5f, AudioManager.Instance.GetVolume(_eAudioLayer.AudioAmbient));
            Assert.Equal(1f, AudioManager.Instance.GetVolume(_eAudioLayer.AudioEffect));
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public void ActivityCallsAnswerAsADesktopBuild()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        Assert.Equal("com.ombly.Quillstorm", scope.App.getPackageName());
        Assert.Equal(GameSettings.Instance.App.DownloadChannel, scope.App.GetDownloadChannelInfo());
        Assert.NotEmpty(scope.App.GetDownloadChannelInfo());

        Assert.False(scope.Runtime.Preferences.HasKey("GetContatctInfo"));
        Assert.Equal(string.Empty, scope.App.GetContatctInfo());
        scope.Runtime.Preferences.Reload();
        // The first call leaves a saved mark of 1 in the preferences; the second call gives the
        // same empty answer with the mark present.
        Assert.Equal(1, scope.Runtime.Preferences.GetInt("GetContatctInfo"));
        Assert.Equal(string.Empty, scope.App.GetContatctInfo());
    }

    /// <summary>
    /// At 30 frames a second, 0.5 s falls due in frame 15 and 0.6 s in frame 18. The second row
    /// shows that the delay, and not the order of the calls, decides which sound comes first.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.6f, new[] { "attack-a@15", "attack-b@18" })]
    [InlineData(0.6f, 0.5f, new[] { "attack-b@15", "attack-a@18" })]
    [InlineData(0.5f, 0.5f, new[] { "attack-b@15" })]
    public void TwoDelayedMonsterSoundsWithinTheFirstDelayEachPlayTheirOwnSoundAfterTheirDelay(float delayA, float delayB, string[] expected)
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        var played = new List<string>();
        var audio = AudioManager.Instance;

        scope.App.InvokePlayMonsterAttackAudio(delayA, "attack-a");
        scope.App.InvokePlayMonsterAttackAudio(delayB, "attack-b");
        for (int frame = 1; frame <= 30; frame++)
        {
            scope.Runtime.RunFrame(1f / 30f);
            var now = audio.GetPlaying(_eAudioLayer.AudioEffect);
            if (now.Length > 0)
            {
                played.Add(now + "@" + frame);
                // Stopping the layer once a sound is noted keeps it from being counted again in
                // the next frame.
                audio.Stop(_eAudioLayer.AudioEffect);
            }
        }

        // Two sounds due in the same frame both play there; the effect layer shows the later one.
        Assert.Equal(expected, played);
        // Nothing may remain scheduled once both sounds have played.
        Assert.False(scope.App.IsInvoking(nameof(GameApplication.PlayMonsterAttackAudio)));
    }

    [Fact]
    public void RatingOpensTheStorePageAndWithoutOneOpensNothing()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        // As shipped there is no phone store: nothing to rate on, nothing opened.
        Assert.False(GameApplication.HasRatePage());
        scope.App.GOTORATE();
        Assert.Empty(scope.Runtime.App.OpenedAddresses);

        // The address is set after the application has started and still takes effect, so it is
        // read when asked for and not kept from the start.
        GameSettings.Instance.Store.AndroidRateUrl = "https://example.org/store/delve/rate";
        Assert.True(GameApplication.HasRatePage());
        scope.App.GOTORATE();
        Assert.Equal(new[] { "https://example.org/store/delve/rate" }, scope.Runtime.App.OpenedAddresses);
    }
}
