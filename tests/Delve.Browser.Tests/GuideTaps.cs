using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The in-dungeon guides followed as a person does: their hole tapped in the page, then their know button.</summary>
internal static class GuideTaps
{
    /// <summary>Follows each guide that comes until taps walk; fails when they do not.</summary>
    public static async Task FollowUntilTapsWalkAsync(BrowserHost host, BrowserSession session, MainThreadCalls calls, Action<string> log)
    {
        for (int guides = 0; guides < 10 && !await OnMain(calls, uiTouch.CanTapWalk); guides++)
        {
            await Until(calls, () => uiTouch.CanTapWalk() || uiManager.Instance!.GetLearnHelp()!.IsGuideShowing, 6000, "the next guide");
            if (await OnMain(calls, uiTouch.CanTapWalk))
            {
                break;
            }

            await FollowAsync(host, session, calls, log);
        }

        Assert.True(await OnMain(calls, uiTouch.CanTapWalk), "the guides set the flags that let taps walk");
    }

    /// <summary>Taps the showing guide's hole in the page, then its know button once unlocked if it has one, until its learn flag is set.</summary>
    public static async Task FollowAsync(BrowserHost host, BrowserSession session, MainThreadCalls calls, Action<string> log)
    {
        var page = session.Page;
        var ui = host.Runtime.Ui;
        var flag = await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType);
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.kind === 'holemask' && n.hole && n.hole[2] > 0)", null, new() { Timeout = 10_000 });
        var mask = (await session.VisibleAsync()).First(n => n.GetProperty("kind").GetString() == "holemask");
        var hole = mask.GetProperty("hole").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        log($"guide {flag}: hole ({hole[0]}, {hole[1]}, {hole[2]}, {hole[3]})");
        if (flag == eLearnFlagType.eLearnTipAssignAttrPoint)
        {
            // Taps pass through this guide's hole: a point is added and confirmed, which ends it.
            await TapNodeAsync(session, ui, calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._uiStrengthValTxt!.Node.Parent!.FindChild("Button (add)")!);
            await TapNodeAsync(session, ui, calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._btnAssignAttr!);
        }
        else
        {
            await session.TapAsync(new(hole[0] + hole[2] / 2, hole[1] + hole[3] / 2));
        }

        var know = await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._arrKnowBtn.FirstOrDefault(b => b.Node.ActiveInHierarchy));
        if (know != null)
        {
            await Until(calls, () => know.interactable || !uiManager.Instance!.GetLearnHelp()!.IsGuideShowing, 900, $"the know button of {flag} to unlock");
            var box = await OnMain(calls, () => ui.GetBox(know.Node));
            await session.TapAsync(new(box.X + box.Width / 2, box.Y + box.Height / 2));
        }

        await Until(calls, () => DataManager.Instance!.HasLearnFlag(flag), 300, $"the learn flag of {flag} after the tap");
        // A step either walks the hero or opens a window over the run (the hero sheet stands the hero in its preview); in town nothing walks.
        await Until(calls, () => !GameApplication.Instance!.IsInGame() || !GameApplication.Instance.GetPlayer()!.IsMoving() || uiManager.Instance!.GetPlayerInfoWnd()!.IsShow, 600, $"the step of {flag} to end");
    }

    private static async Task TapNodeAsync(BrowserSession session, Delve.Platform.UiSystem ui, MainThreadCalls calls, Func<Delve.Platform.SceneNode> node)
    {
        var box = await OnMain(calls, () => ui.GetBox(node()));
        await session.TapAsync(new(box.X + box.Width / 2, box.Y + box.Height / 2));
    }
}
