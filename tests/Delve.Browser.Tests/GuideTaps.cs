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
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.kind === 'holemask' && n.hole && n.hole[2] > 0)", null, PageWaits.Bounded);

        // The hole follows its focus as it pops in or the camera settles; the page's drawing of it may lag behind the game.
        var hole = await SteadyHoleAsync(calls, $"the hole of {flag} to stand still");
        log($"guide {flag}: hole ({hole.X}, {hole.Y}, {hole.Width}, {hole.Height})");
        if (flag == eLearnFlagType.eLearnTipAssignAttrPoint)
        {
            // Taps pass through this guide's hole: a point is added and confirmed, which ends it.
            // Each control is tapped once it stands still and takes taps; the confirm shows only once a point is staged.
            var add = await WhenTakenAsync(calls, ui, () => uiManager.Instance!.GetPlayerInfoWnd()!._uiStrengthValTxt!.Node.Parent!.FindChild("Button (add)")!, "the strength add button", keepGuide: true);
            await session.TapAsync(add.Center);
            var assign = await WhenTakenAsync(calls, ui, () => uiManager.Instance!.GetPlayerInfoWnd()!._btnAssignAttr!, "the assign button", keepGuide: true);
            await session.TapAsync(assign.Center);
        }
        else
        {
            await session.TapAsync(hole.Center);
        }

        var know = await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._arrKnowBtn.FirstOrDefault(b => b.Node.ActiveInHierarchy));
        if (know != null)
        {
            await Until(calls, () => know.interactable || !uiManager.Instance!.GetLearnHelp()!.IsGuideShowing, 900, $"the know button of {flag} to unlock");
            if (await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing))
            {
                var box = await WhenTakenAsync(calls, ui, () => know.Node, $"the know button of {flag}", keepGuide: true);
                await session.TapAsync(box.Center);
            }
        }

        await Until(calls, () => DataManager.Instance!.HasLearnFlag(flag), 300, $"the learn flag of {flag} after the tap");
        // A step either walks the hero or opens a window over the run (the hero sheet stands the hero in its preview, a prompt pauses it); in town nothing walks.
        // A hero that died on a walk stays short of its step's end until it is revived.
        await Until(
            calls,
            () => !GameApplication.Instance!.IsInGame() || !GameApplication.Instance.GetPlayer()!.IsMoving() || GameApplication.Instance.GetPlayer()!.GetHp() <= 0
                || uiManager.Instance!.GetPlayerInfoWnd()!.IsShow || GameApplication.Instance.IsGamePause(),
            600,
            $"the step of {flag} to end");
    }

    /// <summary>The showing guide's hole where the game has it, once it is the same in two frames running.</summary>
    private static async Task<UiBox> SteadyHoleAsync(MainThreadCalls calls, string what)
    {
        UiBox? last = null;
        await Until(calls, () =>
        {
            var mask = uiManager.Instance!.GetLearnHelp()!._mask?.GetComponent<UiHoleMask>();
            UiBox? hole = mask is { focus: not null } && mask.hole.Width > 0 ? mask.hole : null;
            bool still = hole != null && hole == last;
            last = hole;
            return still;
        }, 600, what);
        return last!.Value;
    }
}
