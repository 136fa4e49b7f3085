using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

/// <summary>
/// A headless game over the shipped content with the real HTTP transport, its base address
/// pointed at a test server. Disposing destroys the scene and resets the statics it touched.
/// </summary>
internal sealed class OnlineGameScope : IDisposable
{
    private readonly bool _ownsData;

    public OnlineGameScope(string baseUrl, DataFolder? data = null, double requestTimeoutSeconds = 5, Action<PlatformRuntime>? beforeInstall = null, string deviceId = "test-device-0001")
    {
        _ownsData = data == null;
        Runtime = new PlatformRuntime(new PlatformOptions
        {
            Clock = new ManualClock(1f / 30f),
            Data = data ?? DataFolder.CreateTemporary(),
            ContentFolder = ServerScope.ContentFolder,
            Device = new DeviceInfo(deviceId, "English"),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
        });
        Runtime.Log.Subscribe(e => Log.Add(e.Text));
        beforeInstall?.Invoke(Runtime);
        App = GameBootstrap.Install(Runtime);
        Context = GameContext.Current!;
        Transport = new HttpNetworkTransport(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(requestTimeoutSeconds));
        Network.Transport = Transport;
        Network._strBaseUrl = baseUrl;
        // No house adverts: only the requests a test makes reach its server.
        GameSettings.Instance.Ads.ConfigBaseUrl = string.Empty;
    }

    public PlatformRuntime Runtime { get; }

    public GameApplication App { get; }

    public GameContext Context { get; }

    public Network Network => App.GetNetwork();

    public HttpNetworkTransport Transport { get; }

    public List<string> Log { get; } = new();

    public uiManager Ui => uiManager.Instance!;

    public Player Hero => DataManager.Instance!.GetUserData()!.GetPlayer();

    /// <summary>Runs frames until the configuration tables are loaded and the start window shows.</summary>
    public void LoadConfiguration() => RunUntil(App.IsLoadingCfgFinish, "the start window");

    /// <summary>
    /// Runs frames until the condition holds. While requests are under way it waits for their
    /// completions, never longer than the transport's own time-outs allow.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Runtime.RunFrame(1f / 30f);
            if (condition())
            {
                return;
            }

            if (Transport.Pending > 0)
            {
                Transport.WaitForCompletion(TimeSpan.FromSeconds(10));
            }
        }

        Assert.Fail("Not reached within " + maxFrames + " frames: " + what + ". Log:\n" + string.Join("\n", Log));
    }

    /// <summary>Runs frames until every request sent has had its reply handled.</summary>
    public void RunUntilReplied(string what) => RunUntil(() => Transport.Pending == 0, what);

    public void Dispose()
    {
        using (Context.Enter())
        {
            foreach (var node in Runtime.Scene.Roots.ToArray())
            {
                Runtime.Destroy(node);
            }
        }

        Transport.Dispose();
        Context.Dispose();
        if (_ownsData)
        {
            Runtime.Data.DeleteFolder();
        }
    }
}
