using Delve.Game;
using Delve.Platform;
using static Delve.Browser.Tests.DungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>A page in portrait at the reference size with a new hero logged in at home, every guide learned and the story closed.</summary>
internal static class TownPage
{
    /// <summary>Opens the host and the page (taking a finger's taps with touch), logs in, lets prepare set the hero up on the game's thread, and waits for home's loading mask to go.</summary>
    public static async Task<(BrowserHost Host, BrowserSession Session, MainThreadCalls Calls)> OpenAsync(Action<GameApplication> prepare, Action<DataFolder>? prepareData = null, bool touch = false)
    {
        var calls = default(MainThreadCalls);
        var host = await BrowserHost.StartAsync(setup: (runtime, _) => calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>(), prepareData: prepareData);
        BrowserSession? session = null;
        try
        {
            session = await BrowserSession.OpenAsync(host, touch);
            await LogInAtHomeAsync(session, calls!, prepare);
            return (host, session, calls!);
        }
        catch
        {
            // A page that never got home takes its browser and host down with it.
            if (session != null)
            {
                await session.DisposeAsync();
            }

            await host.DisposeAsync();
            throw;
        }
    }

    private static async Task LogInAtHomeAsync(BrowserSession session, MainThreadCalls calls, Action<GameApplication> prepare)
    {
        var page = session.Page;
        await page.SetViewportSizeAsync(720, 1280);
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);
        await Until(calls, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
        await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            // A new hero's login clears the learn words, so every guide is marked learned after it.
            app.OnLoginSuccess(0);
            DataManager.Instance!.SetLearnFlag(uint.MaxValue);
            uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
            prepare(app);
            return true;
        });
        await Until(calls, () => !uiManager.Instance!.GetHomeWnd()!.IsLoadingMaskShown, 600, "home's loading mask to go");
    }

    /// <summary>Logs the new hero in with every guide of both learn words learned and the story closed; on the game's thread.</summary>
    internal static void LogInWithEveryGuideLearned(GameApplication app)
    {
        app.OnLoginSuccess(0);
        var data = DataManager.Instance!;
        data.SetLearnFlag(uint.MaxValue);
        data.SetLearnFlagEX(uint.MaxValue);
        uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
    }

    /// <summary>Marks the enter-the-dungeon guide learned, for a hero who has been into the dungeon before; called before the story closes, it keeps the guide down.</summary>
    internal static void LearnEnterMap()
    {
        var data = DataManager.Instance!;
        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnEnterMap);
    }
}
