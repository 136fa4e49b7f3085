namespace Delve.Browser.Tests;

/// <summary>A block's dip in level 1 on the page: its cell sinks in the page's world and comes level again.</summary>
[Trait("Category", "Browser")]
public class BlockDipBrowserTests
{
    private const float SlowTime = 0.2f;

    [BrowserFact]
    public async Task ADippingBlocksCellSinksOnThePageAndComesBackLevel()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, _) = game;
            int cell = await OnMain(calls, () =>
            {
                var at = HeroBlock();
                return ((int)at.Y * GameMap.Row) + (int)at.X;
            });

            // The deepest the page held the cell, sampled every frame it draws.
            await page.EvaluateAsync(
                @"cell => { window.deepest = 0; const tick = () => { const w = window.delve.world('dungeon');
                  for (const [c, v] of w.lifts) if (c === cell) window.deepest = Math.min(window.deepest, v);
                  requestAnimationFrame(tick); }; tick(); }",
                cell);
            // Game time runs slowly through the dip, so a loaded machine's page, sent only some frames, still holds its low point.
            await OnMain(calls, () =>
            {
                host.Runtime.Times.TimeScale = SlowTime;
                var at = HeroBlock();
                GameApplication.Instance!.GetGameMap()!.GetGameMapBlock((int)at.X, (int)at.Y)!.GetMapBlockInfo()!.EnterFallEffect();
                return true;
            });

            await page.WaitForFunctionAsync("() => window.deepest < -0.1 && window.delve.world('dungeon').lifts.length === 0", null, PageWaits.Bounded);
            Assert.True(await page.EvaluateAsync<double>("() => window.deepest") >= BlockFallAndBackAnim.Depth - 0.01);
            await OnMain(calls, () => host.Runtime.Times.TimeScale = 1f);
        }
    }
}
