/*
 * Four scenarios start from town and compare what the page shows with what the host recorded:
 * opened addresses, shares, pending reminders and the quit request. Input goes in through the page
 * as keys, taps or a visibility event, except for the screenshot share, which is called directly
 * on the game's side. Results arrive some frames later, so each step polls with a limit before the
 * next one relies on it. The share check is a separate helper that works on a running host,
 * session and call queue.
 */
namespace Delve.Browser.Tests;

/// <summary>The exit window, the screenshot share and the trip to the background, played on the page.</summary>
[Trait("Category", "Browser")]
public class SelfADBrowserTests
{
    [BrowserFact]
    public async Task TheBackKeyAtHomeShowsTheExitWindowWhosePictureOpensTheOtherAppAndWhichClosesAgain()
    {
        // A build with a store page for the other app (the shipped settings have none).
        await using (var game = await TownPage.OpenAsync(_ => GameSettings.Instance.Store.OtherAppUrlGooglePlay = "https://example.org/other/android"))
        {
            var (host, session, calls, page, _) = game;
            await page.Keyboard.PressAsync("Escape");
            await Until(calls, () => uiManager.Instance!.GetSelfADWnd()!.IsShow, 300, "the exit window to open");
            // The game reporting the window as shown does not prove the page has drawn it, so the
            // page is asked as well, including for the absence of the 'Get' node.
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Exit') && !window.delve.visible().some(n => n.name === 'Get')", null, PageWaits.Bounded);
            // The window scales up while it pops in. At scale 1 its nodes are where the taps below
            // will aim, and the picture shows it at full size.
            await Until(calls, () => uiManager.Instance!.GetSelfADWnd()!.Node.LocalScale.X == 1f, 300, "the window to settle");
            await ScreenshotAsync(page, "selfad-exit.png");

            await session.ClickAsync("ADFill");
            // The expected address is read back from the settings on the game's side, so the check
            // follows whatever was configured at the start.
            var other = await OnMain(calls, () => GameSettings.Instance.Store.OtherAppUrlGooglePlay);
            await Until(calls, () => host.Runtime.App.OpenedAddresses.Contains(other), 300, "the other app's store page to open");

            await session.ClickAsync("Close");
            await Until(calls, () => !uiManager.Instance!.GetSelfADWnd()!.IsShow, 300, "the exit window to close");
            // Closing the window must leave the game running, although the same window offers the
            // exit.
            Assert.False(host.Runtime.App.QuitRequested);
        }
    }

    [BrowserFact]
    public async Task TheExitWindowDrawsTheHouseAdvertsPictureThatTheLocalServerServed()
    {
        // The odd size of 40 by 20 is the picture's mark: the page check further down finds it
        // among the drawn pictures by these two numbers.
        var png = PngEncoder.Blank(40, 20);
        var data = DataFolder.CreateTemporary();
        try
        {
            var options = Delve.Server.GameServerOptions.FromGameSettings(
                GameSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json")), null, new PlatformLog()), 0, data.PathOf("/server.db"), new Delve.Server.ServerSettings());
            options.AdvertPictures = new Dictionary<string, byte[]> { ["advert.png"] = png };
            await using var server = await Delve.Server.GameServer.StartAsync(options);
            // The advert text contains the server's own origin, which is taken from the started
            // server, so it is filled in after the start and before the game requests it.
            options.AdvertConfig = "[packet1]\r\n[appurl1]https://store.example/one\r\n[jpgurl1]" + server.Origin + Delve.Server.GameServer.AdvertPicturePath + "advert.png\r\n";
            // Declared outside the game's block, so the game is disposed first and does not lose
            // its transport while still running. The transport goes next and the server last.
            using var transport = new HttpNetworkTransport(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
            await using (var game = await TownPage.OpenAsync(app =>
            {
                // The transport and the base address must be in place before the request on the
                // last line of this callback, which uses them to reach the local server.
                app.GetNetwork().Transport = transport;
                GameSettings.Instance.Ads.ConfigBaseUrl = server.Origin + "/";
                AdsManager.Instance!.RequestSelfADCfg();
            }))
            {
                var (host, session, calls, page, _) = game;
                // The pattern matches a list of exactly one advert that is already loaded. An
                // empty list, a second entry or an unfinished download keeps the wait going.
                await Until(calls, () => AdsManager.Instance!._listADOmblyCfg is [{ loaded: true }], 600, "the advert's picture to be downloaded");
                await page.Keyboard.PressAsync("Escape");
                await Until(calls, () => uiManager.Instance!.GetSelfADWnd()!.IsShow, 300, "the exit window to open");
                // The picture node must have replaced the fill, and a 40 by 20 picture must have
                // been drawn at least once. A picture that was downloaded but not painted fails on
                // the drawn count.
                await page.WaitForFunctionAsync(
                    "() => window.delve.visible().some(n => n.name === 'AD') && !window.delve.visible().some(n => n.name === 'ADFill') && window.delve.pictures().some(p => p.width === 40 && p.height === 20 && p.drawn > 0)",
                    null, PageWaits.Bounded);
                await Until(calls, () => uiManager.Instance!.GetSelfADWnd()!.Node.LocalScale.X == 1f, 300, "the window to settle");
                await ScreenshotAsync(page, "selfad-picture.png");
                Assert.Equal(0, (await page.EvaluateAsync<System.Text.Json.JsonElement>("() => window.delve.fallbacks()")).GetProperty("draws").GetInt32());
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the server is
            // disposed, which can stop the folder from being deleted. This runs in the finally
            // block, so a failed test cleans up too.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            data.DeleteFolder();
        }
    }

    [BrowserFact]
    public async Task AScreenshotShareWritesThePagesCanvasAndShowsThePictureNotItsPath()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls) = game;
            // The call returns before the picture exists, and the true merely gives OnMain a value
            // to hand back. The helper below waits for the real outcome.
            await OnMain(calls, () =>
            {
                SnsManager.Instance!.Common_ScreenshotUpload();
                return true;
            });
            await ScreenshotSharedAsync(host, session, calls);
        }
    }

    /// <summary>
    /// Waits until the page's picture is written as PNG and shown on the page as that picture, to
    /// copy or save, with nothing of the host's path; the picture is served only under the token.
    /// </summary>
    internal static async Task ScreenshotSharedAsync(BrowserHost host, BrowserSession session, MainThreadCalls calls)
    {
        var path = host.Runtime.Data.PathOf(SnsManager.ScreenshotFile);
        // The recorded share is the signal that the file has been written, so it must be seen
        // before the file is read.
        await Until(calls, () => host.Runtime.App.Shares.Contains(("file", path)), 600, "the page's picture to be written and shared");
        var png = File.ReadAllBytes(path);
        Assert.True(PngEncoder.IsPng(png));
        // A broken image also reports complete, but with a natural width of 0, so both are needed
        // to know that the picture was decoded.
        await session.Page.WaitForFunctionAsync(
            "() => { const p = document.getElementById('share'), img = p.querySelector('img'); return p.style.display === 'block' && img.style.display === 'block' && img.complete && img.naturalWidth > 0; }",
            null, PageWaits.Bounded);
        // A value set on a textarea by script does not appear in textContent, so it is read
        // separately. The src and href properties give absolute addresses, which the plain HTTP
        // client below can request.
        var shown = await session.Page.EvaluateAsync<string[]>(
            "() => { const p = document.getElementById('share'); return [p.textContent, p.querySelector('textarea').value, p.querySelector('img').src, p.querySelector('a').href]; }");
        Assert.All(shown, text => Assert.DoesNotContain("screencapture", text, StringComparison.Ordinal));
        Assert.All(shown, text => Assert.DoesNotContain(host.DataRoot, text, StringComparison.Ordinal));
        Assert.Equal(shown[2], shown[3]);

        using var http = new HttpClient();
        var served = await http.GetByteArrayAsync(shown[2]);
        Assert.Equal(png, served);
        // If the address did not carry the token as its t value, the replacement would change
        // nothing, the request would succeed as before, and the Forbidden check would fail.
        var without = await http.GetAsync(shown[2].Replace("t=" + host.FrontEnd.Token, "t=x", StringComparison.Ordinal));
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, without.StatusCode);
    }

    [BrowserFact]
    public async Task AHiddenTabSchedulesTheRemindersAndShowingItAgainWithdrawsThem()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls, page, _) = game;
            // The tab is not really hidden: an own property on the document overrides the
            // browser's, and the event is raised by hand. It is configurable so that the second
            // script can define it again with false.
            await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { configurable: true, get: () => true }); document.dispatchEvent(new Event('visibilitychange')); }");
            await Until(calls, () => host.Runtime.Notifications.Pending.ContainsKey(NotificationManager.DailyId), 300, "the daily reminder to be scheduled");

            await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { configurable: true, get: () => false }); document.dispatchEvent(new Event('visibilitychange')); }");
            // Waits for the whole list to empty, so a reminder other than the daily one that
            // stayed behind would fail the test as well.
            await Until(calls, () => host.Runtime.Notifications.Pending.Count == 0, 300, "the reminders to be withdrawn");
        }
    }
}
