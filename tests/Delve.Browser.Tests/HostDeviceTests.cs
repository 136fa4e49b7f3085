/*
 * Checks the two things the host tells the game about its device: the language and the device id.
 * The language tests run a setting through parsing into the device, then start a page in Russian
 * and look for a translated text on it. The id tests first compare ids of bare data folders, then
 * play the game headless against a real server. There PlayOnce runs the game once on a folder and
 * returns its device id and player id, so calling it again on the same folder shows what was kept
 * between runs.
 */
using Delve.Host;

namespace Delve.Browser.Tests;

/// <summary>The device language the host reports: the setting "device.language", or the system's when it is empty.</summary>
[Trait("Category", "Browser")]
public class HostDeviceTests
{
    /// <summary>
    /// An empty setting leaves the "English" given to the device. Spaces around a name are dropped,
    /// so " ChineseTraditional " becomes "ChineseTraditional". An unknown name such as "Klingon" is
    /// still taken, but with a warning.
    /// </summary>
    [Theory]
    [InlineData("", "English", false)]
    [InlineData("Russian", "Russian", false)]
    [InlineData(" ChineseTraditional ", "ChineseTraditional", false)]
    [InlineData("Klingon", "Klingon", true)]
    public void TheSettingNamesTheLanguageAndEmptyLeavesTheSystems(string setting, string language, bool warned)
    {
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        // Subscribed before the settings are parsed, so a warning from either parsing or
        // TakeLanguage is collected.
        log.Subscribe(lines.Add);
        var device = new HostDevice(new DeviceInfo("test-device", "English"));
        // The second text overrides the first, whose language is empty; the case's value is what
        // the device gets to see.
        var settings = GameSettings.Parse("{ \"device\": { \"language\": \"\" } }", "{ \"device\": { \"language\": \"" + setting + "\" } }", log);

        device.TakeLanguage(settings, log);

        Assert.Equal(language, device.SystemLanguage);
        Assert.Equal("test-device", device.DeviceId);
        Assert.Equal(warned, lines.Any(l => l.Kind == LogKind.Warning && l.Text.Contains("device.language", StringComparison.Ordinal)));
    }

    [BrowserFact]
    public async Task ASettingOfRussianPlaysThePageInRussian()
    {
        // The override is written while the data folder is being prepared, because the game takes
        // its language at start.
        await using var game = await GamePage.OpenAsync(prepareData: data => data.WriteText(GameSettings.OverrideFile, "{ \"device\": { \"language\": \"Russian\" } }"));
        var (host, session, calls) = game;
        await Until(calls!, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
        // 3 is the code the game uses for Russian; the text lookup below passes the same number.
        Assert.Equal(3u, await OnMain(calls!, () => DataManager.Instance!.GetLanguageCode()));

        // The last argument is Chinese, so the Russian result shows that the text came from the
        // loaded table and not from the argument.
        var title = await OnMain(calls!, () => DataManager.Instance!.GetGameText(991010, 3, "创建英雄"));
        Assert.Equal("Создать героя", title);
        await session.Page.WaitForFunctionAsync("t => window.delve && window.delve.visible().some(n => n.text === t)", title, PageWaits.Bounded);
    }
    [Fact]
    public void EachNewDataFolderHasADeviceIdOfItsOwnKeptByItsSeedAndAnOlderFolderKeepsTheMachines()
    {
        var machine = new DeviceInfo("machine-digest", "English");
        var a = DataFolder.CreateTemporary();
        var b = DataFolder.CreateTemporary();
        var old = DataFolder.CreateTemporary();
        var none = DataFolder.CreateTemporary();
        try
        {
            // The first device made on an empty folder writes the seed file, and later devices on
            // that folder derive the same id from it.
            string idA = new HostDevice(machine, a).DeviceId;
            string idB = new HostDevice(machine, b).DeviceId;
            Assert.NotEqual(idA, idB);
            Assert.NotEqual("machine-digest", idA);
            Assert.Matches("^[0-9a-f]{32}$", idA);
            Assert.True(a.Exists(HostDevice.FolderSeedFile));
            Assert.Equal(idA, new HostDevice(machine, a).DeviceId);

            // Another machine's copy of the same folder is another device.
            Assert.NotEqual(idA, new HostDevice(new DeviceInfo("other-machine", "English"), a).DeviceId);

            // A folder whose save was made with the machine's id keeps it; a machine without an id gives "n/a" as before.
            old.WriteText(DataManager.UserDataFileName, "saved");
            // The saved user data alone marks the folder as an older one: the machine's id is used
            // and no seed is written.
            Assert.Equal("machine-digest", new HostDevice(machine, old).DeviceId);
            Assert.False(old.Exists(HostDevice.FolderSeedFile));
            Assert.Equal("n/a", new HostDevice(new DeviceInfo("n/a", "English"), none).DeviceId);
        }
        finally
        {
            a.DeleteFolder();
            b.DeleteFolder();
            old.DeleteFolder();
            none.DeleteFolder();
        }
    }

    /// <summary>
    /// Each folder is played twice or compared with another, all against one server, so a changed
    /// device id would show up as a different player.
    /// </summary>
    [Fact]
    public async Task TwoDataFoldersOnOneMachineLogInAsTwoPlayersAndAnExistingFolderKeepsItsIdAndPlayer()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var serverData = DataFolder.CreateTemporary();
        var settings = GameSettings.Parse(File.ReadAllText(Path.Combine(content, "settings.json")), null, new PlatformLog());
        var machine = new DeviceInfo("one-machine", "English");
        var first = DataFolder.CreateTemporary();
        var second = DataFolder.CreateTemporary();
        var older = DataFolder.CreateTemporary();
        Delve.Server.GameServer? server = null;
        try
        {
            // Port 0 lets the system choose a free port; the runs take the real address from
            // BaseAddress.
            server = await Delve.Server.GameServer.StartAsync(Delve.Server.GameServerOptions.FromGameSettings(settings, 0, serverData.PathOf("/server.db"), new Delve.Server.ServerSettings()));
            var (idFirst, playerFirst) = PlayOnce(content, first, machine, server.BaseAddress, create: true);
            var (idSecond, playerSecond) = PlayOnce(content, second, machine, server.BaseAddress, create: true);
            Assert.NotEqual(idFirst, idSecond);
            Assert.NotEqual(playerFirst, playerSecond);

            // The first folder again: the same device id and the same server player.
            Assert.Equal((idFirst, playerFirst), PlayOnce(content, first, machine, server.BaseAddress, create: false));

            // A folder made before folders had seeds (its id the machine's, stored) keeps it and its player.
            var (idOlder, playerOlder) = PlayOnce(content, older, new DeviceInfo("one-machine", "English"), server.BaseAddress, create: true, folderIds: false);
            Assert.Equal("one-machine", idOlder);
            // This run does use folder ids, yet the save left by the run before it keeps the
            // machine's id in force.
            Assert.Equal((idOlder, playerOlder), PlayOnce(content, older, machine, server.BaseAddress, create: false));
            Assert.False(older.Exists(HostDevice.FolderSeedFile));
        }
        finally
        {
            if (server != null)
            {
                await server.DisposeAsync();
            }

            // Pooled connections keep the database file open after the server has stopped, which
            // can block deleting its folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var folder in new[] { first, second, older, serverData })
            {
                folder.DeleteFolder();
            }
        }
    }

    /// <summary>
    /// One headless run of the game on a data folder against a server: a new hero made in the start window
    /// (create) or the saved one started, until it holds a player id; its device id and player id.
    /// </summary>
    private static (string DeviceId, uint PlayerId) PlayOnce(string content, DataFolder data, DeviceInfo machine, string server, bool create, bool folderIds = true)
    {
        var runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(1f / 30f),
            Data = data,
            ContentFolder = content,
            Device = folderIds ? new HostDevice(machine, data) : new HostDevice(machine),
            LocalClock = new SystemLocalClock(),
            DrawnPictures = PageSprites.Draws,
            MadeSounds = PageSounds.Length,
        });
        runtime.Preferences.SetInt(uiFPS.NotifySettingLowKey, 1);
        var app = GameBootstrap.Install(runtime);
        var context = GameContext.Current!;
        try
        {
            using var online = HostOnline.Start(app, runtime, server);
            var probe = new UiProbe(runtime);
            void RunUntil(Func<bool> done, string what)
            {
                // Patience is measured in real time, while the game's clock moves only by the
                // frames run here.
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!done())
                {
                    Assert.True(waited.Elapsed < PageWaits.Patience, "Gave up waiting: " + what);
                    runtime.RunFrame(1f / 30f);
                    // The short sleep gives the server's replies real time to arrive between
                    // frames.
                    Thread.Sleep(2);
                }
            }

            RunUntil(app.IsLoadingCfgFinish, "the start window");
            runtime.RunFrame(1f / 30f);
            probe.Tap(create ? "UI/Wnd(28)/CreateRole/Create" : "UI/Wnd(28)/StartGame/Button");
            // The pattern is false both for a missing player and for a player id of 0, so the wait
            // ends only once the server has given an id.
            RunUntil(() => app.GetPlayer() is { _idPlayer: not 0 }, "the hero in play with a player id");
            // Both saves are needed before the run ends: a later run with create false starts from
            // what this one left in the folder.
            DataManager.Instance!.SaveUserData();
            runtime.Preferences.Save();
            return (UserData.GetUUID(), app.GetPlayer()!._idPlayer);
        }
        finally
        {
            // The connection is already disposed here, as its scope is the try block. The nodes
            // are destroyed inside the game's context, which therefore has to be disposed last.
            using (context.Enter())
            {
                // A copy of the roots is walked, since destroying a node can change the list.
                foreach (var node in runtime.Scene.Roots.ToArray())
                {
                    runtime.Destroy(node);
                }
            }

            context.Dispose();
        }
    }
}
