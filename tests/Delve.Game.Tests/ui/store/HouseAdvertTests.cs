/*
 * Exercises the house adverts from the configuration text to the picture shown in the exit window.
 * The parser is tested on plain strings; every other test first creates a PromptScope and then
 * works on the AdsManager, DataManager and GameSettings instances. The network tests start a local
 * GameServer, hand the app a real HTTP transport and point ConfigBaseUrl at the server before
 * RequestSelfADCfg, because the request uses both. The remaining tests skip the network: they pass
 * text to ReadConfig or a reply to OnRequestSelfADCfg, or put entries in place by hand. The exit
 * window is reached through the back key or ShowDialog.
 */
using Delve.Platform;
using Delve.Server;

namespace Delve.Game.Tests;

public class HouseAdvertTests
{
    /// <summary>How long a request to the local server may take on a loaded machine before the test fails.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs frames until no request is left unanswered for a few frames running (a reply's handling may
    /// send the next one), waiting for replies between them; false once the patience is out.
    /// </summary>
    private static bool AllAnswered(PromptScope scope, HttpNetworkTransport transport)
    {
        // The clock is real time, not frame time: frames advance the game by a fixed step however
        // long the server takes.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int quiet = 0;
        while (waited.Elapsed < Patience)
        {
            // The result is ignored on purpose: this call only paces the loop, and Pending decides
            // below whether anything is still open.
            transport.WaitForCompletion(TimeSpan.FromMilliseconds(20));
            scope.Runtime.RunFrame(1f / 30f);
            // A single busy frame starts the count again. With pending counts 0, 0, 1, 0, 0, 0 the
            // method returns true after the sixth frame, not after the second.
            quiet = transport.Pending == 0 ? quiet + 1 : 0;
            if (quiet >= 3)
            {
                return true;
            }
        }

        return false;
    }

    private const string Window = "UI/Wnd(35)";

    /// <summary>
    /// Each line gets its own return, the last one included, so a text that ends without a return
    /// has to be put together by hand, as in the last case below.
    /// </summary>
    private static string Config(params string[] lines) => string.Concat(lines.Select(l => l + "\r\n"));

    /// <summary>
    /// Each case pairs a text with the expected "link picture" strings. A resurl stands in for a
    /// missing jpgurl, with every ".zip" turned into ".jpg", so "a.zip/b.zip" gives "a.jpg/b.jpg".
    /// A packet without a picture is left out but reading goes on to packet 3, whereas a missing
    /// packet 2 ends the reading before packet 3. Of ten packets the first nine are taken. In the
    /// last case packet 2 has no picture and its link line has no return, and it gives no entry.
    /// </summary>
    public static TheoryData<string, string[]> Configurations => new()
    {
        {
            Config("[packet1]", "[appurl1]market-link-one", "[jpgurl1]picture-one.jpg", "[packet2]", "[appurl2]market-link-two", "[resurl2]bundle-two.zip"),
            new[] { "market-link-one picture-one.jpg", "market-link-two bundle-two.jpg" }
        },
        {
            Config("[packet1]", "[appurl1]a", "[jpgurl1]a.jpg", "[packet2]", "[appurl2]b", "[packet3]", "[appurl3]c", "[jpgurl3]c.jpg"),
            new[] { "a a.jpg", "c c.jpg" }
        },
        {
            Config("[packet1]", "[appurl1]a", "[jpgurl1]a.jpg", "[packet3]", "[appurl3]c", "[jpgurl3]c.jpg"),
            new[] { "a a.jpg" }
        },
        { Config("[packet1]", "[appurl1]a", "[resurl1]a.zip/b.zip"), new[] { "a a.jpg/b.jpg" } },
        {
            string.Concat(Enumerable.Range(1, 10).Select(n => Config($"[packet{n}]", $"[appurl{n}]l{n}", $"[jpgurl{n}]p{n}"))),
            Enumerable.Range(1, 9).Select(n => $"l{n} p{n}").ToArray()
        },
        { Config("[packet1]", "[appurl1]a", "[jpgurl1]a.jpg", "[packet2]") + "[appurl2]no-return", new[] { "a a.jpg" } },
    };

    /// <summary>
    /// Link and picture are joined with a space, so one comparison covers both values, the number
    /// of entries and their order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Configurations))]
    public void TheConfigurationGivesTheEntriesWithALinkAndAPicture(string text, string[] expected)
    {
        Assert.Equal(expected, HouseAdvertConfig.Parse(text).Select(e => e.Url + " " + e.Picture));
    }

    /// <summary>
    /// Only code 0 leads to the zh folder; codes 1 and 2 share en.
    /// </summary>
    [Theory]
    [InlineData(0u, "zh")]
    [InlineData(1u, "en")]
    [InlineData(2u, "en")]
    public void TheConfigurationAddressNamesChineseOnlyForSimplifiedChinese(uint language, string folder)
    {
        using var scope = new PromptScope();
        DataManager.Instance!.SaveLanguageCode(language);
        // The base address is joined as it stands, so it must bring its own trailing slash. That
        // is why the server tests set it to the server's origin plus "/".
        Assert.Equal(GameSettings.Instance.Ads.ConfigBaseUrl + "android/ads/cfg/" + folder + "/com.ombly.Vaultmere.dat", AdsManager.Instance!.GetSelfADCfgURL());
    }

    [Fact]
    public async Task TheConfigurationComesFromTheLocalServerAndAPictureThatFailsStaysUnloaded()
    {
        using var scope = new PromptScope();
        var db = Path.Combine(scope.Game.Root, "server.db");
        var options = GameServerOptions.FromGameSettings(GameSettings.Instance, 0, db, new ServerSettings());
        // The link is a valid web address, so the entry is kept; the picture points at port 1 of
        // the local machine, where the download is expected to fail.
        options.AdvertConfig = Config("[packet1]", "[appurl1]https://store.example/other", "[jpgurl1]http://127.0.0.1:1/none.jpg");
        await using var server = await GameServer.StartAsync(options);
        using var transport = new HttpNetworkTransport(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
        // The transport has to be in place before the request is made, since the wait below
        // watches this very object.
        scope.Game.App.GetNetwork().Transport = transport;
        GameSettings.Instance.Ads.ConfigBaseUrl = server.Origin + "/";
        var ads = AdsManager.Instance!;

        ads.RequestSelfADCfg();
        Assert.True(transport.WaitForCompletion(Patience), "the configuration reply");
        // The wait only brings the reply in; this frame lets the game handle it, which fills the
        // list and starts the picture download.
        scope.Runtime.RunFrame(1f / 30f);
        var entry = Assert.Single(ads._listADOmblyCfg);
        Assert.Equal("https://store.example/other", entry._url);

        Assert.True(AllAnswered(scope, transport), "the picture download");
        // A failed download leaves the entry in the list with loaded still false, and
        // IsRewardVideoRead answers true all the same.
        Assert.False(entry.loaded);
        Assert.True(ads.IsRewardVideoRead());
    }

    /// <summary>
    /// one.png is among the pictures given to the server and none.png is not, so the second case is
    /// a failed download from a server that does answer.
    /// </summary>
    [Theory]
    [InlineData("one.png", true)]
    [InlineData("none.png", false)]
    public async Task APictureServedByTheLocalServerIsDrawnInTheExitWindowAndWithoutOneOurOwn(string picture, bool served)
    {
        using var scope = new PromptScope();
        // A build with a store page for our other game: without a served picture, ours stands in.
        GameSettings.Instance.Store.OtherAppUrlGooglePlay = "https://example.org/other/android";
        GameSettings.Instance.Store.OtherAppUrl = "https://example.org/other";
        var db = Path.Combine(scope.Game.Root, "server.db");
        var options = GameServerOptions.FromGameSettings(GameSettings.Instance, 0, db, new ServerSettings());
        var png = PngEncoder.Blank(8, 4);
        // bad.png is registered like one.png, but its five bytes are no PNG; only the last check
        // of this test asks for it.
        options.AdvertPictures = new Dictionary<string, byte[]> { ["one.png"] = png, ["bad.png"] = new byte[] { 1, 2, 3, 4, 5 } };
        await using var server = await GameServer.StartAsync(options);
        // The text can only be written now, because the picture's address contains the origin,
        // which is known once the server runs. It works since the server takes the configuration
        // from the options after its start.
        options.AdvertConfig = Config("[packet1]", "[appurl1]https://store.example/one", "[jpgurl1]" + server.Origin + GameServer.AdvertPicturePath + picture);
        using var transport = new HttpNetworkTransport(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
        scope.Game.App.GetNetwork().Transport = transport;
        GameSettings.Instance.Ads.ConfigBaseUrl = server.Origin + "/";
        var ads = AdsManager.Instance!;
        ads.RequestSelfADCfg();
        Assert.True(transport.WaitForCompletion(Patience), "the configuration reply");
        scope.Runtime.RunFrame(1f / 30f);
        Assert.True(AllAnswered(scope, transport), "the picture download");
        var entry = Assert.Single(ads._listADOmblyCfg);
        Assert.Equal(served, entry.loaded);

        scope.PressBack();
        var window = scope.Ui.GetSelfADWnd()!;
        // Exactly one of the two pictures is active: the downloaded one when it was served, the
        // built-in one otherwise.
        Assert.Equal(served, window._imgAD!.ActiveSelf);
        Assert.Equal(!served, window._imgADFill!.ActiveSelf);
        if (served)
        {
            // The page gets the downloaded bytes themselves under the picture's sprite name.
            var sprite = window._imgAD.GetComponent<UiImage>()!.sprite;
            Assert.StartsWith(UiPictures.Family + "/", sprite, StringComparison.Ordinal);
            // The sprite name is the family, a slash and a number. The slice skips the family and
            // the slash (hence + 1), and the number fetches the stored bytes for comparison with
            // what the server sent.
            Assert.Equal(png, scope.Runtime.Ui.Pictures.Get(int.Parse(sprite[(UiPictures.Family.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
            // The first press closes the window and the second opens it again. The same sprite
            // name afterwards shows that the picture is not stored anew at each opening.
            scope.PressBack();
            scope.PressBack();
            Assert.Equal(sprite, window._imgAD.GetComponent<UiImage>()!.sprite);
        }

        using var http = new HttpClient();
        // Being registered is not enough: a picture whose bytes are no PNG is answered as not
        // found.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(server.Origin + GameServer.AdvertPicturePath + "bad.png")).StatusCode);
    }

    [Fact]
    public void AFailedConfigurationRequestIsLoggedAndLeavesNoAdverts()
    {
        using var scope = new PromptScope();
        var log = new List<string>();
        scope.Runtime.Log.Subscribe(e => log.Add(e.Text));
        var ads = AdsManager.Instance!;

        // The two calls cover both ways to fail: a request that finished but carries an error
        // status, whose body ends up in the log, and one that never got a reply. Finished alone
        // therefore does not count as success.
        ads.OnRequestSelfADCfg(new NetworkResponse(NetworkRequestState.Finished, 404, "Not Found", System.Text.Encoding.UTF8.GetBytes("gone")));
        ads.OnRequestSelfADCfg(NetworkResponse.Failed(NetworkRequestState.ConnectionTimedOut, "connection timed out"));

        Assert.Empty(ads._listADOmblyCfg);
        Assert.Contains("OnRequestSelfADCfg Request finished Successfully, but the server sent an error. Status Code: 404-Not Found Message: gone", log);
        Assert.Contains("OnRequestSelfADCfg Connection Timed Out!", log);
    }

    [Fact]
    public void LinksAndPicturesThatAreNotWebAddressesAreRefused()
    {
        using var scope = new PromptScope();
        var ads = AdsManager.Instance!;
        // Each of the first two packets has one acceptable half and one refused half (a script
        // link, a file picture), so a single bad address drops the whole entry. Only packet 3 has
        // two https addresses.
        ads.ReadConfig(Config(
            "[packet1]", "[appurl1]javascript:alert(1)", "[jpgurl1]https://pics.example/a.jpg",
            "[packet2]", "[appurl2]https://store.example/b", "[jpgurl2]file:///etc/passwd",
            "[packet3]", "[appurl3]https://store.example/c", "[jpgurl3]https://pics.example/c.jpg"));
        Assert.Equal(new[] { "https://store.example/c" }, ads._listADOmblyCfg.Select(c => c._url));

        var window = scope.Ui.GetSelfADWnd()!;
        // The entry goes straight into the window, past the filter in ReadConfig, with loaded and
        // texture set, so that only the form of its link speaks against it. The click must still
        // open nothing.
        window._cfg = new ADOmblyCfg("market://details?id=x", "https://pics.example/x.jpg") { loaded = true, texture = PngEncoder.Blank(2, 2) };
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelfAD);
        window.OnClickAD();
        Assert.Empty(scope.Runtime.App.OpenedAddresses);
    }

    /// <summary>
    /// The channel is compared without regard to case; amazon falls back to the general address of
    /// the other app.
    /// </summary>
    [Theory]
    [InlineData("googleplay", true)]
    [InlineData("GooglePlay", true)]
    [InlineData("amazon", false)]
    public void TheBackKeyAtHomeShowsTheExitWindowWithTheBuiltInPictureOpeningTheOtherApp(string channel, bool googlePlay)
    {
        using var scope = new PromptScope();
        GameSettings.Instance.App.DownloadChannel = channel;
        GameSettings.Instance.Store.OtherAppUrlGooglePlay = "https://example.org/other/android";
        GameSettings.Instance.Store.OtherAppUrl = "https://example.org/other";
        Assert.True(scope.Ui.GetHomeWnd()!.IsShow);

        scope.PressBack();
        var window = scope.Ui.GetSelfADWnd()!;
        Assert.True(window.IsShow);
        Assert.True(window._btnExit!.ActiveSelf);
        Assert.False(window._btnGet!.ActiveSelf);
        Assert.True(window._imgADFill!.ActiveSelf);
        Assert.False(window._imgAD!.ActiveSelf);

        // Ten frames of 1/30 s give the window a third of a second to open before the tap.
        scope.Runtime.Step(10, 1f / 30f);
        scope.Probe.Tap(Window + "/Advert/Picture/ADFill");
        var store = GameSettings.Instance.Store;
        // The whole list is compared, so a tap that opened the page twice would fail too.
        Assert.Equal(new[] { googlePlay ? store.OtherAppUrlGooglePlay : store.OtherAppUrl }, scope.Runtime.App.OpenedAddresses);

        scope.PressBack();
        Assert.False(window.IsShow);
    }

    [Fact]
    public void WithoutALinkNoAdvertShowsTheExitWindowStillExitsAndALinklessPictureIsNoReadyAdvert()
    {
        using var scope = new PromptScope();
        // Both addresses are emptied, so no channel can supply a page for the built-in picture.
        GameSettings.Instance.Store.OtherAppUrlGooglePlay = string.Empty;
        GameSettings.Instance.Store.OtherAppUrl = string.Empty;

        // As shipped: no house advert and no page for our other game.
        scope.PressBack();
        var window = scope.Ui.GetSelfADWnd()!;
        Assert.True(window.IsShow);
        scope.Runtime.Step(10, 1f / 30f);
        Assert.False(scope.Probe.IsVisible(window._imgADFill!));
        Assert.False(scope.Probe.IsVisible(window._imgAD!));
        Assert.Null(scope.Probe.FindByText("Try our other game"));
        Assert.Null(scope.Probe.FindByText("Get it"));
        // QuitRequested is only recorded by the test app, so the scope stays usable for the second
        // half of the test.
        scope.Probe.Tap(scope.Probe.FindByText("OK")!);
        Assert.True(scope.Runtime.App.QuitRequested);

        // A picture whose link is no web address is no advert to show.
        var ads = AdsManager.Instance!;
        ads._listADOmblyCfg.Clear();
        // Everything but the link is in order here, so the empty link alone makes IsADReady answer
        // false.
        ads._listADOmblyCfg.Add(new ADOmblyCfg(string.Empty, "https://pics.example/x.jpg") { loaded = true, texture = PngEncoder.Blank(2, 2) });
        Assert.False(window.IsADReady());
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelfAD);
        Assert.False(window._imgAD!.ActiveSelf);
    }

    [Fact]
    public void TwoBackKeysAdvanceTheRotationByTwoAndALoadedAdvertShowsItsPictureAndLink()
    {
        using var scope = new PromptScope();
        var ads = AdsManager.Instance!;
        ads.ReadConfig(Config("[packet1]", "[appurl1]https://store.example/one", "[jpgurl1]https://pics.example/one.jpg",
            "[packet2]", "[appurl2]https://store.example/two", "[jpgurl2]https://pics.example/two.jpg"));
        // Picture and flag are set by hand in place of a download, and only for the second entry,
        // so just one of the two can be shown.
        ads._listADOmblyCfg[1].texture = PngEncoder.Blank(2, 2);
        ads._listADOmblyCfg[1].loaded = true;
        uint before = ads._uADOmblyShowTimes;

        scope.PressBack();
        scope.PressBack();
        // Opening the window counts as a showing and closing does not: the three presses open,
        // close and open, and the counter goes to +1, +1 and +2.
        Assert.Equal(before + 1, ads._uADOmblyShowTimes);
        scope.PressBack();
        Assert.Equal(before + 2, ads._uADOmblyShowTimes);

        var window = scope.Ui.GetSelfADWnd()!;
        Assert.True(window._imgAD!.ActiveSelf);
        scope.Runtime.Step(10, 1f / 30f);
        scope.Probe.Tap(Window + "/Advert/Picture/AD");
        Assert.Equal(new[] { "https://store.example/two" }, scope.Runtime.App.OpenedAddresses);
    }

    [Fact]
    public void ConfirmingTheExitSavesSchedulesTheRemindersAndQuits()
    {
        using var scope = new PromptScope();
        scope.PressBack();
        scope.Runtime.Step(10, 1f / 30f);
        // The daily reminder is removed first, so that finding it again after the tap proves that
        // leaving the game scheduled it.
        scope.Runtime.Notifications.Cancel(NotificationManager.DailyId);

        scope.Probe.Tap(Window + "/" + uiSelfAD.PlainGroup + "/Exit");
        Assert.True(scope.Runtime.App.QuitRequested);
        Assert.True(scope.Runtime.Notifications.Pending.ContainsKey(NotificationManager.DailyId));
        Assert.True(scope.Runtime.Data.Exists(DataManager.UserDataFileName));
    }

    [Fact]
    public void TheGetButtonShakesFromHalfASecondAfterOpeningUntilTheWindowCloses()
    {
        using var scope = new PromptScope();
        var window = scope.Ui.GetSelfADWnd()!;
        window.IsADReady();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelfAD);
        Assert.True(window._btnGet!.ActiveSelf);
        // Right after opening nothing is scheduled yet. Nine frames (0.3 s) later the call is, and
        // the window stands at full size.
        Assert.False(window.IsInvoking(nameof(uiSelfAD.ShakeChest)));

        scope.Runtime.Step(9, 1f / 30f);
        Assert.True(window.IsInvoking(nameof(uiSelfAD.ShakeChest)));
        Assert.Equal(1f, window.Node.LocalScale.X, 3);

        // Closing has to cancel the scheduled call, or it would go on for a hidden window.
        scope.Ui.HideDialog(eUIGameWndType.eDialogSelfAD);
        Assert.False(window.IsInvoking(nameof(uiSelfAD.ShakeChest)));
    }
}
