/*
 * Turns the music switch off, closes the settings window and opens it again to see that the choice
 * held. Each step is checked on the game's side, through the toggle, the layer's volume and the
 * stored preference, and on the page, through the visible nodes. The local Settled helper has to
 * run after each opening, because a tap during the pop-in would aim at a moving target.
 */
namespace Delve.Browser.Tests;

/// <summary>The settings window on the page: a switch flipped stays flipped after closing and reopening.</summary>
[Trait("Category", "Browser")]
public class SettingBrowserTests
{
    [BrowserFact]
    public async Task TheMusicSwitchTurnedOffStaysOffAfterTheWindowIsReopened()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls, page, _) = game;
            // Looks the window and its toggle up afresh on each call. Both touch game objects, so
            // the test calls them inside OnMain or Until.
            uiSetting Wnd() => uiManager.Instance!.GetSettingWnd()!;
            bool MusicOn() => Wnd().Node.Find("Sound/Music")!.GetComponent<UiToggle>()!.isOn;

            // The window pops in; a tap aims at where it settles.
            async Task Settled(string what)
            {
                await Until(calls, () => Wnd().IsShow && Wnd().Node.LocalScale == System.Numerics.Vector3.One, 300, what);
                await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Music')", null, PageWaits.Bounded);
                // One more round trip through the game's main thread, so that work queued there
                // earlier has run before the test goes on.
                await OnMain(calls, () => true);
            }

            await session.ClickAsync("Setting");
            await Settled("the settings window to open");
            Assert.True(await OnMain(calls, MusicOn));

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogSettingType, "Music");
            await Until(calls, () => !MusicOn(), 300, "the music switch to turn off");
            Assert.Equal(0f, await OnMain(calls, () => AudioManager.Instance.GetVolume(_eAudioLayer.AudioBackground)));
            await ScreenshotAsync(page, "setting-music-off.png");

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogSettingType, "Button (Close)");
            await Until(calls, () => !Wnd().IsShow, 300, "the settings window to close");
            // The page must have dropped the switch before the window is opened again. Otherwise
            // Settled could find the node left from the first opening and pass too early.
            await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name === 'Music')", null, PageWaits.Bounded);

            await session.ClickAsync("Setting");
            await Settled("the settings window to open again");
            Assert.False(await OnMain(calls, MusicOn));
            // The stored value is 1 for music off, so the key records the silence and not the
            // switch's own on state.
            Assert.Equal(1, await OnMain(calls, () => Wnd().Runtime!.Preferences.GetInt(uiSetting.MusicOffKey)));
            await ScreenshotAsync(page, "setting-reopened.png");
        }
    }
}
