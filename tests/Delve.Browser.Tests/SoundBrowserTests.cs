namespace Delve.Browser.Tests;

/// <summary>The sound layers heard in the page's audio graph: locked until a first tap, then as the layers set them.</summary>
[Trait("Category", "Browser")]
public class SoundBrowserTests
{
    /// <summary>
    /// The newest sound the page played of the name has the layer, volume now and loop asked (a loop
    /// still sounding), and more than "after" sounds have played.
    /// </summary>
    private const string Played =
        "(q) => { const all = window.delve.sounds(), s = all.filter(e => e.name === q.name).pop(); return all.length > q.after && !!s && s.layer === q.layer && s.volume === q.volume && s.loop === q.loop && (s.playing || !s.loop); }";

    private static Task PlayedAsync(Microsoft.Playwright.IPage page, string name, string layer, double volume, bool loop, string what, int after = 0) =>
        PageWaits.Until(page, Played, what, arg: new { name, layer, volume, loop, after });

    [BrowserFact]
    public async Task AfterAFirstTapAButtonClicksTheHomeMusicPlaysAndTheSettingsSwitchesSilenceMusicAndEffects()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls, page, _) = game;
            uiSetting Wnd() => uiManager.Instance!.GetSettingWnd()!;
            await Until(calls, () => AudioManager.Instance.GetPlaying(_eAudioLayer.AudioBackground) == "home", 300, "the home music");

            // Nothing sounds before the first tap.
            Assert.Equal(0, await page.EvaluateAsync<int>("() => window.delve.sounds().length"));

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eUIHomeType, "Setting");
            await PlayedAsync(page, "uiclick", "AudioUI", 1, false, "the settings button's click");
            await PlayedAsync(page, "home", "AudioBackground", 0.5, true, "the home music, started by the first tap");
            await Until(calls, () => Wnd().IsShow && Wnd().Node.LocalScale == System.Numerics.Vector3.One, 300, "the settings window to open");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Music')", null, new() { Timeout = 20_000 });

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogSettingType, "Music");
            await PlayedAsync(page, "home", "AudioBackground", 0, true, "the music to go silent");

            // "Sound" names the switches' panel too.
            var sound = await WhenTakenAsync(calls, host.Runtime.Ui, () => Wnd().Node.Find("Sound/Sound"), "the sound switch");
            await session.TapAsync(sound.Center);
            await Until(calls, () => AudioManager.Instance.GetVolume(_eAudioLayer.AudioUI) == 0f, 300, "the sound switch to turn off");
            int before = await page.EvaluateAsync<int>("() => window.delve.sounds().length");
            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogSettingType, "Button (Close)");
            await PlayedAsync(page, "uiclick", "AudioUI", 0, false, "the close button's click, silent", before);
        }
    }

    [BrowserFact]
    public async Task EnteringLevelOneStartsTheDungeonMusicLoop()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls) = game;
            await Until(calls, () => AudioManager.Instance.GetPlaying(_eAudioLayer.AudioBackground) == "explore", 300, "the dungeon music");

            // A key is a first tap as well; the page sends no key but the back key.
            await session.Page.Keyboard.PressAsync("a");
            await PlayedAsync(session.Page, "explore", "AudioBackground", 0.5, true, "the dungeon music loop");
            await PlayedAsync(session.Page, "torch", "AudioAmbient", 0.5, true, "the torches");
        }
    }
}
