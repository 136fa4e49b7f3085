namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class InDungeonScreenBrowserTests
{
    /// <summary>An active skill of the shipped table with 6 s of cool-down.</summary>
    private const uint ActiveSkill = 110101;

    private const string NodeShown = "(name) => window.delve.visible().some(n => n.name === name)";

    [BrowserFact]
    public async Task InAFightOnLevel1TheSkillButtonCastsAndASecondTapSaysTheSkillIsCooling()
    {
        await using var start = await StartWindowPage.OpenAsync();
        var (session, calls, page) = (start.Session, start.Calls, start.Page);

        calls!.Post(() =>
        {
            var app = GameApplication.Instance!;
            var data = DataManager.Instance!;
            app.OnLoginSuccess(0);
            TownPage.LearnEnterMap();
            uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType); // a new hero's story is not what is tested
            data.SetLearnFlag(data.GetLearnFlag() | (uint)(eLearnFlagType.eLearnClickMove | eLearnFlagType.eLearnKnowMonsterArea | eLearnFlagType.eLearnAboutMonsterInfo));
            app.GetPlayer()!.GetPlayerSkill().LearnSkill(ActiveSkill);
            app.EnterGame(1, true);
        });

        // The level has loaded when the mask has gone and the map stage's button shows.
        await page.WaitForFunctionAsync("() => { const v = window.delve.visible(); return v.some(n => n.name === 'ReturnCity') && !v.some(n => n.name === 'LoadingMask'); }", null, PageWaits.Bounded);
        Assert.Equal("Return to Town", await session.TextOfAsync("txt"));

        var skill = default(Skill);
        var entered = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        calls.Post(() =>
        {
            var app = GameApplication.Instance!;
            var hero = app.GetPlayer()!;
            skill = hero.GetPlayerSkill().GetActiveSkillByIdx(0);
            var block = MonsterBlock(app.GetGameMap()!);
            if (block != null)
            {
                app.EnterFighting(block);
                hero.SetAttackTarget(block.GetMonsterByIdx(0));
                app.PasueGame(false); // the fight holds still while the test taps
            }

            entered.SetResult(block != null);
        });
        Assert.True(await entered.Task.WaitAsync(PageWaits.Patience), "level 1 has no monster block");

        await page.WaitForFunctionAsync(NodeShown, "Skill0", PageWaits.Bounded);

        // The fight fades in under the mask, which takes taps until it has gone.
        await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name === 'DialogMask')", null, PageWaits.Bounded);
        Assert.True(await page.EvaluateAsync<bool>(NodeShown, "Runaway"));
        Assert.False(await page.EvaluateAsync<bool>(NodeShown, "ReturnCity"));

        // Every control of the fight stage draws with a family of the page, none as the labelled box.
        var fallbacks = await page.EvaluateAsync<System.Text.Json.JsonElement>("() => window.delve.fallbacks()");
        Assert.Empty(fallbacks.GetProperty("names").EnumerateArray().Select(n => n.GetString()));

        // DELVE_SCREENSHOT names a file for a person to look at the fight stage.
        if (Environment.GetEnvironmentVariable("DELVE_SCREENSHOT") is { Length: > 0 } shot)
        {
            await page.SetViewportSizeAsync(720, 1280);
            await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
            await page.ScreenshotAsync(new() { Path = shot });
        }

        await session.ClickAsync("Skill0");
        await WaitOnGameAsync(calls, () => skill!.IsInCoolTime(), "the tapped skill to start cooling down");

        await session.ClickAsync("Skill0");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.text === 'The skill is still cooling down!')", null, PageWaits.Bounded);
    }

    /// <summary>The first block of the map that holds a monster, or null.</summary>
    internal static GameMapBlock? MonsterBlock(GameMap map)
    {
        for (int x = 0; x < 50; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                if (map.GetGameMapBlock(x, y) is { } block && block.GetMonsterAmount() > 0)
                {
                    return block;
                }
            }
        }

        return null;
    }

    /// <summary>Asks the game once a frame until the condition holds.</summary>
    private static Task WaitOnGameAsync(MainThreadCalls calls, Func<bool> condition, string what) =>
        DungeonBrowserTests.Until(calls, condition, 600, what);
}
