using Delve.Game;
using Delve.Host;
using Delve.Platform;
using static Delve.Browser.Tests.DungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The device language the host reports: the setting "device.language", or the system's when it is empty.</summary>
[Trait("Category", "Browser")]
public class HostDeviceTests
{
    [Theory]
    [InlineData("", "English", false)]
    [InlineData("Russian", "Russian", false)]
    [InlineData(" ChineseTraditional ", "ChineseTraditional", false)]
    [InlineData("Klingon", "Klingon", true)]
    public void TheSettingNamesTheLanguageAndEmptyLeavesTheSystems(string setting, string language, bool warned)
    {
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        log.Subscribe(lines.Add);
        var device = new HostDevice(new DeviceInfo("test-device", "English"));
        var settings = GameSettings.Parse("{ \"device\": { \"language\": \"\" } }", "{ \"device\": { \"language\": \"" + setting + "\" } }", log);

        device.TakeLanguage(settings, log);

        Assert.Equal(language, device.SystemLanguage);
        Assert.Equal("test-device", device.DeviceId);
        Assert.Equal(warned, lines.Any(l => l.Kind == LogKind.Warning && l.Text.Contains("device.language", StringComparison.Ordinal)));
    }

    [BrowserFact]
    public async Task ASettingOfRussianPlaysThePageInRussian()
    {
        var calls = default(MainThreadCalls);
        await using var host = await BrowserHost.StartAsync(
            setup: (runtime, _) => calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>(),
            prepareData: data => data.WriteText(GameSettings.OverrideFile, "{ \"device\": { \"language\": \"Russian\" } }"));
        await using var session = await BrowserSession.OpenAsync(host);
        await Until(calls!, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
        Assert.Equal(3u, await OnMain(calls!, () => DataManager.Instance!.GetLanguageCode()));

        var title = await OnMain(calls!, () => DataManager.Instance!.GetGameText(991010, 3, "创建英雄"));
        Assert.Equal("Создать героя", title);
        await session.Page.WaitForFunctionAsync("t => window.delve && window.delve.visible().some(n => n.text === t)", title, PageWaits.Bounded);
    }
}
