using Delve.Game;
using Delve.Host;
using Delve.Platform;

namespace Delve.Browser.Tests;

/// <summary>The game with its page in this process: real-time frames on their own thread, the page on a free port.</summary>
internal sealed class BrowserHost : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _loop;
    private readonly DataFolder _data;
    private readonly HostOnline? _online;

    private BrowserHost(PlatformRuntime runtime, FrontEnd frontEnd, DataFolder data, HostOnline? online)
    {
        Runtime = runtime;
        FrontEnd = frontEnd;
        _data = data;
        _online = online;
        _loop = new Thread(() => runtime.Run(0, _stop.Token)) { IsBackground = true, Name = "game frames" };
        _loop.Start();
    }

    public PlatformRuntime Runtime { get; }

    public FrontEnd FrontEnd { get; }

    /// <param name="online">Also start the local game server and plug in the HTTP transport.</param>
    /// <param name="setup">Runs on the game before its frames start.</param>
    /// <param name="prepareData">Fills the data folder before the game is installed (a settings override).</param>
    /// <param name="speed">Seconds of game time per real second (the host's --speed).</param>
    public static async Task<BrowserHost> StartAsync(bool online = false, Action<PlatformRuntime, GameApplication>? setup = null, Action<DataFolder>? prepareData = null, float speed = 1f)
    {
        var data = DataFolder.CreateTemporary();
        HostOnline? server = null;
        try
        {
            prepareData?.Invoke(data);
            var device = new HostDevice(new DeviceInfo("browser-test-device", "English"));
            var runtime = new PlatformRuntime(new PlatformOptions
            {
                Clock = new RealTimeClock(speed),
                Data = data,
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
                Device = device,
                LocalClock = new SystemLocalClock(),
                DrawnPictures = PageSprites.Draws,
                MadeSounds = PageSounds.Length,
            });
            // A busy test machine's frame rate says nothing of the game: its low-frame-rate prompt counts as shown.
            runtime.Preferences.SetInt(uiFPS.NotifySettingLowKey, 1);
            var app = GameBootstrap.Install(runtime);
            device.TakeLanguage(GameSettings.Instance, runtime.Log);
            server = online ? HostOnline.Start(app, runtime, null) : null;
            runtime.App.TargetFrameRate = 30;
            setup?.Invoke(runtime, app);
            var frontEnd = await FrontEnd.StartAsync(runtime, 0);
            return new BrowserHost(runtime, frontEnd, data, server);
        }
        catch
        {
            server?.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            data.DeleteFolder();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            _stop.Cancel();
            _loop.Join(TimeSpan.FromSeconds(10));
            await FrontEnd.DisposeAsync();
            _online?.Dispose();
        }
        finally
        {
            // The local server's database is in the data folder: its pooled connections let go first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            _data.DeleteFolder();
        }
    }

    /// <summary>The folder the game keeps its data in, deleted with the host.</summary>
    public string DataRoot => _data.Root;
}
