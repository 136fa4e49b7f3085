using Microsoft.Playwright;

namespace Delve.Browser.Tests;

/// <summary>
/// A started host, calls run on its game's thread and a Chromium page open on it: what a browser test
/// starts with. Disposing it closes the page, then the host.
/// </summary>
internal sealed class GamePage : IAsyncDisposable
{
    /// <summary>The page shows the start window.</summary>
    public const string StartWindowShown = "() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')";

    private readonly RecordingTransport? _transport;

    private GamePage(BrowserHost host, BrowserSession session, MainThreadCalls calls, RecordingTransport? transport)
    {
        Host = host;
        Session = session;
        Calls = calls;
        _transport = transport;
    }

    public BrowserHost Host { get; }

    public BrowserSession Session { get; }

    public MainThreadCalls Calls { get; }

    public IPage Page => Session.Page;

    public UiSystem Ui => Host.Runtime.Ui;

    /// <summary>The transport that caught the game's requests, where the page was opened with one.</summary>
    public RecordingTransport Transport => _transport ?? throw new InvalidOperationException("This page's game sends its requests on.");

    /// <summary>
    /// Starts the host with calls on its game's thread (then setup), opens a page on it, taking a finger's
    /// taps with touch, and runs ready on them; the page and the host are closed again when ready fails.
    /// </summary>
    /// <param name="online">Also start the local game server.</param>
    /// <param name="record">Catch the game's requests in a recording transport instead of sending them.</param>
    public static async Task<GamePage> OpenAsync(
        bool online = false,
        Action<PlatformRuntime, GameApplication>? setup = null,
        Action<DataFolder>? prepareData = null,
        bool touch = false,
        bool record = false,
        Func<GamePage, Task>? ready = null)
    {
        var calls = default(MainThreadCalls);
        var transport = record ? new RecordingTransport() : null;
        var host = await BrowserHost.StartAsync(online, (runtime, app) =>
        {
            calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>();
            if (transport != null)
            {
                app.GetNetwork().Transport = transport;
            }

            setup?.Invoke(runtime, app);
        }, prepareData);
        BrowserSession session;
        try
        {
            session = await BrowserSession.OpenAsync(host, touch);
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }

        var game = new GamePage(host, session, calls!, transport);
        try
        {
            if (ready != null)
            {
                await ready(game);
            }
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }

        return game;
    }

    /// <summary>Waits, bounded, for the start window on the page.</summary>
    public Task StartWindowAsync() => Page.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);

    /// <summary>How many page pixels a reference pixel is now.</summary>
    public Task<float> ScaleAsync() => Page.EvaluateAsync<float>("() => window.delve.scale()");

    public void Deconstruct(out BrowserHost host, out BrowserSession session, out MainThreadCalls calls) =>
        (host, session, calls) = (Host, Session, Calls);

    public void Deconstruct(out BrowserHost host, out BrowserSession session, out MainThreadCalls calls, out IPage page, out UiSystem ui) =>
        (host, session, calls, page, ui) = (Host, Session, Calls, Page, Ui);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Session.DisposeAsync();
        }
        finally
        {
            await Host.DisposeAsync();
        }
    }
}
