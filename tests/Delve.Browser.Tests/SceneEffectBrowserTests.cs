namespace Delve.Browser.Tests;

/// <summary>A kill in level 1 on the page: the souls it gives fly as actors of the page's world data, drawn by the page's own shapes.</summary>
[Trait("Category", "Browser")]
public class SceneEffectBrowserTests
{
    private const uint Souls = 3;

    private const string SoulInWorld =
        "() => ['arena', 'dungeon'].some(n => { const w = window.delve.world(n); return w && w.actors.some(a => a.sprite === 'fx/soul' && a.alpha > 0); })";

    /// <summary>The table rows are read-only outside the game; the test sets the soul range of one row as a table would.</summary>
    private static void GiveSouls(object monsterData)
    {
        foreach (var name in new[] { "_uSoulMin", "_uSoulMax" })
        {
            monsterData.GetType().GetProperty(name)!.SetValue(monsterData, Souls);
        }
    }

    [BrowserFact]
    public async Task TheSoulsOfAKillInLevel1FlyInThePagesWorldAndTheHerosBarShowsAboveIt()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, _) = game;
            for (int orders = 0; orders < 40; orders++)
            {
                if (await OnMain(calls, OrderTowardMonster))
                {
                    break;
                }

                await Until(calls, () => !GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus(), 600, "a walk toward the monster to end");
            }

            await Until(calls, () => GameApplication.Instance!.IsFightStatus(), 300, "the fight to start");

            // Level 1's monsters give no souls; these are made to give three each, and fall at the next blow.
            // The souls fly for a second: game time runs slowed, and stops while a soul flies until the page
            // has drawn it, so a loaded machine's page does not miss the flight.
            await GameTime.WhileSlowAsync(calls, host.Runtime, async () =>
            {
                await OnMain(calls, () =>
                {
                    var block = GameApplication.Instance!.GetCurrentFightingBlock()!;
                    for (int i = 0; i < block.GetMonsterAmount(); i++)
                    {
                        if (block.GetMonsterByIdx(i) is { } monster)
                        {
                            GiveSouls(monster.GetMonsterData());
                            monster.AddHp(1 - monster.GetHp());
                        }
                    }

                    return true;
                });
                await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetSoul() >= Souls, 900, "the hero to kill a monster and gain its souls");
                await GameTime.HoldUntilDrawnAsync(
                    calls, host.Runtime, () => GameTime.WorldHolds(a => a.Sprite == "fx/soul" && a.Alpha > 0f), page, SoulInWorld, "a soul in flight");
                Assert.True(await page.EvaluateAsync<bool>("() => window.delve.drawsSprite('fx/soul')"));
                Assert.True(await page.EvaluateAsync<bool>(
                    "() => ['arena', 'dungeon'].some(n => { const w = window.delve.world(n); return w && w.actors.some(a => a.sprite.startsWith('hero/') && a.hp > 0); })"));
                await ScreenshotAsync(page, "dungeon-souls.png");
            });

            // Each soul goes at the end of its flight.
            await page.WaitForFunctionAsync(
                "() => ['arena', 'dungeon'].every(n => { const w = window.delve.world(n); return !w || !w.actors.some(a => a.sprite === 'fx/soul'); })",
                null,
                PageWaits.Bounded);
        }
    }
}
