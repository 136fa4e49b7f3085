/*
 * Checks how GameSettings.Parse lays an optional override text over the shipped settings.json, and
 * how Load does the same with a file from the data folder. The Parse tests subscribe a list to the
 * log, which tells a quiet parse from one that refused something. Where an override is given, a
 * second parse without it supplies the expected shipped values, so the tests need not repeat them.
 * The last test goes through a headless runtime and also checks the installed
 * GameSettings.Instance.
 */
using System.Reflection;
using Delve.Platform;

namespace Delve.Game.Tests;

public class GameSettingsTests
{
    /// <summary>
    /// Read from the content folder beside the test binaries on each access; if the build does not
    /// copy the file there, the read throws.
    /// </summary>
    private static string ShippedText => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));

    [Fact]
    public void ShippedFileFillsEverySetting()
    {
        var log = new PlatformLog();
        var errors = new List<string>();
        // The handler does not filter, so the empty list checked below means that parsing the
        // shipped text sent this subscriber nothing.
        log.Subscribe(e => errors.Add(e.Text));

        var settings = GameSettings.Parse(ShippedText, null, log);

        Assert.Empty(errors);
        // Reflection walks the setting groups, so a group or string property added later is
        // checked without a change here. One that ships empty has to be added to the list below.
        foreach (var group in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = group.GetValue(settings)!;
            // The GM key ships empty (without one no GM panel is offered), and so does the device's
            // language (the system's locale then), and the store and share links this build has no
            // page for (so none is offered).
            var empty = new[]
            {
                nameof(GameSettings.AppSettings.GmKey), nameof(GameSettings.DeviceSettings.Language),
                nameof(GameSettings.StoreSettings.AndroidRateUrl), nameof(GameSettings.StoreSettings.AndroidMarketUrl),
                nameof(GameSettings.StoreSettings.IosMarketUrl), nameof(GameSettings.StoreSettings.OtherAppUrlGooglePlay),
                nameof(GameSettings.StoreSettings.OtherAppUrl), nameof(GameSettings.StoreSettings.MoreGamesUrl),
                nameof(GameSettings.SocialSettings.SharePictureUrl), nameof(GameSettings.SocialSettings.InvitePictureUrl),
            };
            // Names are compared without their group, so a listed name is exempt in whichever
            // group it occurs.
            foreach (var property in group.PropertyType.GetProperties().Where(p => p.PropertyType == typeof(string) && !empty.Contains(p.Name)))
            {
                Assert.False(string.IsNullOrEmpty((string?)property.GetValue(value)), group.Name + "." + property.Name);
            }
        }

        Assert.Empty(settings.App.GmKey);
        // An absent member could also end up as an empty string, so the raw text is searched to
        // show that the empty value is written in the file.
        Assert.Contains("\"gmKey\": \"\"", ShippedText);
        Assert.Empty(settings.Device.Language);
        Assert.Contains("\"language\": \"\"", ShippedText);
        Assert.Equal(96, settings.Server.BodyKey.Length);
        Assert.Matches("^[A-Za-z0-9_]+$", settings.Server.BodyKey);
        Assert.Equal(4, settings.Save.CipherFallbackKey.Length);
        // Space to tilde is the printable ASCII range, so each character takes a single byte in
        // ASCII or UTF-8.
        Assert.All(settings.Save.CipherFallbackKey, c => Assert.InRange(c, ' ', '~'));
        Assert.False(settings.Server.UseDevelopmentServer);
        Assert.Equal(settings.Server.BaseUrl, settings.Server.EffectiveBaseUrl);
    }

    [Fact]
    public void OverrideValuesWinAndTheOthersStay()
    {
        var log = new PlatformLog();
        var shipped = GameSettings.Parse(ShippedText, null, log);

        // The other cases spell this member baseUrl; BaseUrl here shows that case does not matter
        // in member names.
        var settings = GameSettings.Parse(ShippedText, "{ \"server\": { \"useDevelopmentServer\": true, \"BaseUrl\": \"http://10.0.0.2/x\" } }", log);

        Assert.Equal("http://10.0.0.2/x", settings.Server.BaseUrl);
        Assert.True(settings.Server.UseDevelopmentServer);
        // With the development switch on, the effective address comes from the development
        // setting, so the overridden BaseUrl is not the one in use.
        Assert.Equal(shipped.Server.DevelopmentBaseUrl, settings.Server.EffectiveBaseUrl);
        Assert.Equal(shipped.Server.BodyKey, settings.Server.BodyKey);
        // The override has no log group, so this value must come from the shipped text.
        Assert.Equal(shipped.Log.StartLine, settings.Log.StartLine);
    }

    /// <summary>
    /// The cases are broken syntax, an array at the top, a number where a text belongs and a
    /// misspelt member name.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"server\": { \"baseUrl\": 5 } }")]
    [InlineData("{ \"server\": { \"baseUrll\": \"typo\" } }")]
    public void BrokenOverrideIsLoggedAndTheShippedValuesStand(string overrideText)
    {
        var log = new PlatformLog();
        var errors = new List<string>();
        log.Subscribe(e => errors.Add(e.Text));
        var shipped = GameSettings.Parse(ShippedText, null, log);

        var settings = GameSettings.Parse(ShippedText, overrideText, log);

        // The shipped parse used the same log, so a single entry in total also shows that it
        // reported nothing itself.
        Assert.Single(errors);
        Assert.Contains("settings.json", errors[0]);
        Assert.Equal(shipped.Server.BaseUrl, settings.Server.BaseUrl);
    }

    /// <summary>
    /// Each override pairs a bad value with a good one marked "kept". For example, server and
    /// SERVER count as one group named twice: the error names server, the shipped group stands, and
    /// log.startLine still becomes "kept".
    /// </summary>
    [Theory]
    [InlineData("{ \"server\": { \"baseUrl\": \"http://a\", \"baseUrl\": \"http://b\" }, \"log\": { \"startLine\": \"kept\" } }", "server.baseUrl")]
    [InlineData("{ \"server\": { \"baseUrl\": \"http://a\" }, \"SERVER\": { \"baseUrl\": \"http://b\" }, \"log\": { \"startLine\": \"kept\" } }", "server")]
    [InlineData("{ \"server\": null, \"log\": { \"startLine\": \"kept\" } }", "server")]
    [InlineData("{ \"save\": null, \"log\": { \"startLine\": \"kept\" } }", "save")]
    [InlineData("{ \"log\": null, \"app\": { \"downloadChannel\": \"kept\" } }", "log")]
    [InlineData("{ \"server\": { \"baseUrl\": null }, \"log\": { \"startLine\": \"kept\" } }", "server.baseUrl")]
    [InlineData("{ \"server\": { \"baseUrl\": \"\\ud800\" }, \"log\": { \"startLine\": \"kept\" } }", "server.baseUrl")]
    [InlineData("{ \"server\": { \"connectTimeoutSeconds\": 1e999 }, \"log\": { \"startLine\": \"kept\" } }", "server.connectTimeoutSeconds")]
    [InlineData("{ \"server\": { \"startLocal\": \"no\" }, \"log\": { \"startLine\": \"kept\" } }", "server.startLocal")]
    public void ABadOverrideValueIsLoggedTheShippedValueStandsAndTheOthersApply(string overrideText, string where)
    {
        var log = new PlatformLog();
        var errors = new List<string>();
        log.Subscribe(e => errors.Add(e.Text));
        var shipped = GameSettings.Parse(ShippedText, null, log);

        var settings = GameSettings.Parse(ShippedText, overrideText, log);

        var error = Assert.Single(errors);
        Assert.Contains("'" + where + "'", error, StringComparison.Ordinal);
        Assert.Contains("the shipped value stands", error, StringComparison.Ordinal);
        Assert.Equal(shipped.Server, settings.Server);
        Assert.Equal(shipped.Save.CipherFallbackKey, settings.Save.CipherFallbackKey);
        // When log is itself the bad group it cannot carry the marker, so that case puts it in
        // app.downloadChannel.
        Assert.Equal("kept", where == "log" ? settings.App.DownloadChannel : settings.Log.StartLine);
    }

    [Fact]
    public void LoadReadsTheOverrideFromTheDataFolderAndInstallsTheResult()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        using var runtime = PlatformRuntime.CreateHeadless(content);
        using var context = GameBootstrap.CreateContext(runtime);
        // Has to be written before Load, which reads the override when it is called.
        runtime.Data.WriteText("/settings.json", "{ \"log\": { \"startLine\": \"hello\" } }");

        var settings = GameSettings.Load(runtime);

        Assert.Same(settings, GameSettings.Instance);
        Assert.Equal("hello", settings.Log.StartLine);
        Assert.Equal(settings.Store.IosAppId, CommonDefine.IOS_APPID);
    }
}
