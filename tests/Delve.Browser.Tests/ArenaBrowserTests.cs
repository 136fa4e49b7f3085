using Delve.Host;
using Delve.Server;
using static Delve.Browser.Tests.InventoryBrowserTests;
using static Delve.Browser.Tests.PageWaits;

namespace Delve.Browser.Tests;

/// <summary>The arena reached from the town, its opponents served by the local server, and a duel fought in the page.</summary>
[Trait("Category", "Browser")]
public class ArenaBrowserTests
{
    /// <summary>The town face with the arena building in front.</summary>
    private const int ArenaFace = 5;

    [BrowserFact]
    public async Task TheTownsArenaOffersTheServersOpponentAndAFightAgainstTheFirstEndsOnTheResultPanel()
    {
        // Another player on the local server before this one: the better arena rank, offered as an opponent.
        await using var game = await GamePage.OpenAsync(online: true, setup: (runtime, _) => Join(runtime, "browser-rival-device", "Rival"));
        var (host, session, calls, page, ui) = game;
        await NewHeroAtHomeAsync(session);
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetID() != 0, 600, "the hero to be registered on the local server");
        await OnMain(calls!, () =>
        {
            LevelTwentyWithEveryGuide();
            return true;
        });

        var scale = await OpenArenaAsync(game);

        // The day's list comes from the local server: the rival fills the first row.
        await Until(
            page,
            "() => window.delve.visible().some(n => n.name === 'name' && n.text === 'Rival')",
            "the server's opponent in the first row");
        await ScreenshotAsync(page, "arena-targets.png");
        int tokens = await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetPVPToken());

        await MonsterBookBrowserTests.WatchArenaAsync(page);
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetArenaWnd()!._listTarget[0]!.FindChild("Button (PVP)")!, "the first opponent's fight button");
        await Until(calls!, () => GameApplication.Instance!.GetGamePvp()!.GetPVPTarget() is PvpPlayer, 300, "the duel against the rival to start");
        Assert.Equal(tokens - 1, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetPVPToken()));

        // The rival stands on the arena's ground as a hero figure in his own gear, and is struck and falls;
        // game time runs slowed until the first blow is seen, so a loaded machine's page sees it land.
        await GameTime.WhileSlowAsync(calls!, host.Runtime, async () =>
        {
            await Until(
                page,
                "() => { const w = window.delve.world('arena'); return !!w && w.w > 0 && w.actors.some(a => a.sprite.startsWith('hero/') && a.sprite.endsWith('-foe') && a.hp === 1); }",
                "the rival's figure on the arena ground");
            await ScreenshotAsync(page, "arena-duel.png");
            await GameTime.HoldUntilDrawnAsync(
                calls!, host.Runtime, () => GameTime.WorldHolds(a => a.Sprite.EndsWith(DungeonWorldView.RivalSuffix, StringComparison.Ordinal) && a.Animation == "hit"),
                page, "() => [...window.__arenaSeen].some(k => k.endsWith('-foe|hit'))", "the rival's figure struck");
        });
        await GameTime.HoldUntilDrawnAsync(
            calls!, host.Runtime, () => GameTime.WorldHolds(a => a.Sprite.EndsWith(DungeonWorldView.RivalSuffix, StringComparison.Ordinal) && a.Animation == "dead"),
            page, "() => [...window.__arenaSeen].some(k => k.endsWith('-foe|dead'))", "the rival's figure fallen");

        // The fight plays out; the arena comes back with the result, shown for a few seconds.
        await GameTime.HoldUntilDrawnAsync(
            calls!, host.Runtime, () => uiManager.Instance!.GetArenaWnd() is { IsShow: true } arena && arena.GetResultShowTime() > 0f,
            page, "() => window.delve.visible().some(n => n.name === 'Wnd(6)') && window.delve.visible().some(n => n.name === 'WinTip' || n.name === 'LoseTip')",
            "the arena's result panel after the duel");
        await ScreenshotAsync(page, "arena-result.png");
        Assert.Equal(1, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetPVPRecordAmount()));

        // The records page lists the fight won against the rival.
        await OnMain(calls!, () =>
        {
            uiManager.Instance!.GetArenaWnd()!.OnClickHideResult();
            return true;
        });
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetArenaWnd()!._tabRecord!.Node, "the records tab");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'flag') && window.delve.visible().some(n => n.name === 'name' && n.text === 'Rival')", "the won fight in the records");
        await ScreenshotAsync(page, "arena-records.png");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetArenaWnd()!._tabReward!.Node, "the rewards tab");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Button (Receive)')", "the rewards page");
        await ScreenshotAsync(page, "arena-rewards.png");
    }

    [BrowserFact]
    public async Task TheFirstPlayerAloneHearsWhyNoOpponentIsListedAndIsOfferedTheSecondWhenItJoins()
    {
        await using var game = await GamePage.OpenAsync(online: true);
        var (host, session, calls, page, ui) = game;
        await NewHeroAtHomeAsync(session);
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetPVPRank() == 1, 600, "the first hero on the local server to hold rank 1");
        await OnMain(calls!, () =>
        {
            LevelTwentyWithEveryGuide().AddGem(200);
            return true;
        });

        var scale = await OpenArenaAsync(game);
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetLastFlashPVPTargetListTime() != 0, 600, "the day's list from the local server");
        await Until(
            page,
            "() => window.delve.visible().some(n => n.name === 'NoTarget' && n.text === 'No other player is in the arena yet. Opponents appear once others join.')",
            "the word that nobody else is in the arena");
        await ScreenshotAsync(page, "arena-alone.png");

        // A second hero joins the same server, below the leader.
        Join(host.Runtime, "browser-second-device", "Second");

        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetArenaWnd()!._pageArena!.FindChild("Button (Reflash)"), "the refresh button");
        int gems = await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetGem());
        await TapInWindowAsync(session, calls!, ui, eUIGameWndType.eDialogTipsType, "Button(buy)");
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetGem() < gems, 300, "the paid refresh to be taken");
        await Until(
            page,
            "() => window.delve.visible().some(n => n.name === 'name' && n.text === 'Second') && !window.delve.visible().some(n => n.name === 'NoTarget')",
            "the second hero offered to the leader");
        await ScreenshotAsync(page, "arena-leader-targets.png");
        Assert.Equal((1u, 2u), await OnMain(calls!, () => (GameApplication.Instance!.GetPlayer()!.GetPVPRank(), DataManager.Instance!.GetCurrentPVPTargetByIdx(0)!._keyvalue)));
    }

    /// <summary>Another hero of that name registered on the local server, as its device logs in.</summary>
    private static void Join(Delve.Platform.PlatformRuntime runtime, string device, string name)
    {
        using var store = PlayerStore.Open(runtime.Data.PathOf(HostOnline.DatabaseName), DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        store.Login(device, name, 1, string.Empty, 1, 10, 0, string.Empty, string.Empty, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), 0);
    }

    /// <summary>Turns the town to the arena and taps its building, until the page shows the arena window; gives the page's scale.</summary>
    private static async Task<float> OpenArenaAsync(GamePage game)
    {
        var (page, calls) = (game.Page, game.Calls);
        var scale = await game.ScaleAsync();
        await TurnToFaceAsync(page, calls, game.Ui, scale, ArenaFace);
        await TapTownAsync(page, calls, "building/arena");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Wnd(6)')", "the arena window");
        return scale;
    }

    /// <summary>Main thread: every guide learned and the hero raised to level 20.</summary>
    private static Player LevelTwentyWithEveryGuide()
    {
        var data = DataManager.Instance!;
        data.SetLearnFlag(0);
        data.SetLearnFlag(uint.MaxValue);
        var hero = GameApplication.Instance!.GetPlayer()!;
        for (int i = 0; i < 40 && hero.GetLevel() < 20; i++)
        {
            hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
        }

        return hero;
    }
}
