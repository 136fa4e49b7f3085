using Delve.Platform;
using Microsoft.Playwright;
using static Delve.Browser.Tests.DungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>
/// Game time bent for a loaded machine's page, which is sent only some frames: what lasts a moment in
/// the game (a figure struck, a soul's flight, a result shown for seconds) lasts until the page draws it.
/// </summary>
internal static class GameTime
{
    /// <summary>Runs the wait with game time slowed to a fifth, so a moment lasts five times as long in wall time.</summary>
    public static async Task WhileSlowAsync(MainThreadCalls calls, PlatformRuntime runtime, Func<Task> wait)
    {
        float was = await OnMain(calls, () =>
        {
            float scale = runtime.Times.TimeScale;
            runtime.Times.TimeScale = scale * 0.2f;
            return scale;
        });
        try
        {
            await wait();
        }
        finally
        {
            await OnMain(calls, () =>
            {
                runtime.Times.TimeScale = was;
                return true;
            });
        }
    }

    /// <summary>
    /// Stops game time in the first frame the game holds the moment, and starts it again once the page
    /// check holds: the page draws the moment however late its frames come.
    /// </summary>
    public static async Task HoldUntilDrawnAsync(MainThreadCalls calls, PlatformRuntime runtime, Func<bool> moment, IPage page, string drawn, string what, object? arg = null)
    {
        float? was = null;
        try
        {
            await Until(
                calls,
                () =>
                {
                    if (!moment())
                    {
                        return false;
                    }

                    was = runtime.Times.TimeScale;
                    runtime.Times.TimeScale = 0f;
                    return true;
                },
                3000,
                what + " in the game");
            await PageWaits.Until(page, drawn, what, arg: arg);
        }
        finally
        {
            if (was is { } scale)
            {
                await OnMain(calls, () =>
                {
                    runtime.Times.TimeScale = scale;
                    return true;
                });
            }
        }
    }

    /// <summary>Main thread: whether the dungeon screen's world view (level or fight arena) holds an actor the test picks.</summary>
    public static bool WorldHolds(Func<WorldActor, bool> actor) =>
        uiManager.Instance?.GetGameWnd()?.Node.FindChild("WorldView")?.GetComponent<DungeonWorldView>() is { } view
        && (view.Level.Actors.Any(actor) || view.Arena.Actors.Any(actor));
}
