namespace Delve.Browser.Tests;

/// <summary>A page in portrait at the reference size with a new hero logged in at home, every guide learned and the story closed.</summary>
internal static class TownPage
{
    /// <summary>Opens the host and the page (taking a finger's taps with touch), logs in, lets prepare set the hero up on the game's thread, and waits for home's loading mask to go.</summary>
    public static Task<GamePage> OpenAsync(Action<GameApplication> prepare, Action<DataFolder>? prepareData = null, bool touch = false) =>
        GamePage.OpenAsync(prepareData: prepareData, touch: touch, ready: async game =>
        {
            var calls = game.Calls;
            await game.Page.SetViewportSizeAsync(720, 1280);
            await game.StartWindowAsync();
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
        });

    /// <summary>
    /// Logs the new hero on the start window in offline, the enter-the-dungeon guide learned and the story closed,
    /// and waits for home on the page with no loading or dialog mask over it.
    /// </summary>
    internal static async Task LogInOfflineAsync(GamePage start)
    {
        start.Calls.Post(() =>
        {
            GameApplication.Instance!.OnLoginSuccess(0);
            LearnEnterMap();
            uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
        });
        await start.Page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible(); return v.some(n => n.name === 'Mission') && !v.some(n => n.name === 'Window(Loading)') && !v.some(n => n.name === 'DialogMask'); }",
            null,
            PageWaits.Bounded);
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

    /// <summary>Empties every slot of the hero's bag and storage and gives them; on the game's thread.</summary>
    internal static ItemPackage EmptyPackage(Player hero)
    {
        var package = hero.GetItemPackage();
        for (uint s = 0; s < ItemPackage.AllSlots; s++)
        {
            package.RemoveItemBySlot(s);
        }

        return package;
    }

    /// <summary>Marks the enter-the-dungeon guide learned, for a hero who has been into the dungeon before; called before the story closes, it keeps the guide down.</summary>
    internal static void LearnEnterMap()
    {
        var data = DataManager.Instance!;
        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnEnterMap);
    }
}
