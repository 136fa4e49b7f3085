/*
 * Starts a BrowserHost whose setup callback installs the recording transport and a MainThreadCalls
 * component, then opens a browser session on it and waits until the node 'Wnd(28)' is visible. The
 * constructor is private, so a caller gets an instance only from OpenAsync, after that wait has
 * ended. The instance owns the session and the host, and DisposeAsync closes them in that order.
 */
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

/// <summary>
/// A host whose requests a recording transport catches, with calls run on its main thread, and
/// a page open on it that shows the start window.
/// </summary>
internal sealed class StartWindowPage : IAsyncDisposable
{
    private StartWindowPage(BrowserHost host, BrowserSession session, MainThreadCalls calls, RecordingTransport transport)
    {
        Host = host;
        Session = session;
        Calls = calls;
        Transport = transport;
    }

    public BrowserHost Host { get; }

    public BrowserSession Session { get; }

    public IPage Page => Session.Page;

    public MainThreadCalls Calls { get; }

    public RecordingTransport Transport { get; }

    public static async Task<StartWindowPage> OpenAsync()
    {
        var calls = default(MainThreadCalls);
        var transport = new RecordingTransport();
        var host = await BrowserHost.StartAsync(setup: (runtime, app) =>
        {
            calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>();
            app.GetNetwork().Transport = transport;
        });
        BrowserSession? session = null;
        try
        {
            session = await BrowserSession.OpenAsync(host);
            await session.Page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);
            return new StartWindowPage(host, session, calls!, transport);
        }
        catch
        {
            // session is still null when the browser itself failed to open. The host is already
            // running by then and has to be stopped either way.
            if (session != null)
            {
                await session.DisposeAsync();
            }

            await host.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The host is stopped even when closing the session throws.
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
