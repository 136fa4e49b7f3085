/*
 * Plays the coin burst of a money drop from start to end and checks where the coins appear, where
 * they fly and that they vanish. The test starts the effect through the window, then runs frames
 * by hand and samples the coins' laid-out boxes before each one. Positions are compared in canvas
 * pixels with y pointing down.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public class uiGameCoinEffectTests
{
    [Fact]
    public void AMoneyDropBurstsCoinsFromItsCanvasPointThatFlyToTheCounterAndVanish()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        var runtime = run.Scope.Game.Runtime;
        runtime.RunFrame(1f / 30f);
        var effect = run.Wnd._uiCoinEffect;
        Assert.NotNull(effect);
        Assert.Equal(uiCoinEffect.CoinCount, effect!.Coins.Count);

        // The drop's point as the hero's drop handling gives it: through the game camera, reference pixels, y down.
        var at = uiGame.WorldToScreen(GameMap.GetBlockPosition(10, 7) + Vector3.UnitY);
        run.Wnd.PlayCollectCoinEffect(at);
        Assert.True(effect.IsRunning && effect.Node.ActiveInHierarchy);
        var shown = effect.Coins.Where(c => c.Node.ActiveSelf).ToList();
        // Some coins stay hidden in a burst: at least HiddenMin and at most HiddenEnd - 1, since
        // HiddenEnd itself is excluded. The bounds on the shown coins are CoinCount less those two
        // numbers.
        Assert.InRange(shown.Count, uiCoinEffect.CoinCount - uiCoinEffect.HiddenEnd + 1, uiCoinEffect.CoinCount - uiCoinEffect.HiddenMin);
        runtime.Ui.Layout();
        foreach (var coin in shown)
        {
            var box = runtime.Ui.GetBox(coin.Node);
            Assert.Equal(at.X, box.X + (box.Width / 2), 0.5);
            Assert.Equal(at.Y, box.Y + (box.Height / 2), 0.5);
        }

        // They fly to the money counter the read-out shows, and each vanishes within a step of its coin icon.
        var icon = runtime.Ui.GetBox(run.Wnd.Node.Find("HeroReadout/CoinIcon")!);
        // Target has y pointing up while the boxes have it pointing down, so y is flipped before
        // the two are compared.
        var counter = new Vector2(effect.Target.X, UiCanvas.ReferenceHeight - effect.Target.Y);
        Assert.InRange(counter.X, icon.X, icon.Right);
        Assert.InRange(counter.Y, icon.Y, icon.Bottom);
        Assert.True(run.Wnd._txtCoin!.Node.ActiveInHierarchy);
        var last = shown.ToDictionary(c => c, c => Vector2.Zero);
        for (int frame = 0; frame < 300 && effect.IsRunning; frame++)
        {
            // Sampling before the frame leaves in the dictionary the place a coin had just before
            // the frame that hid it.
            runtime.Ui.Layout();
            foreach (var coin in shown.Where(c => c.Node.ActiveSelf))
            {
                var box = runtime.Ui.GetBox(coin.Node);
                last[coin] = new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
            }

            runtime.RunFrame(1f / 30f);
        }

        // The distance covered in one frame of 1/30 s; the assertion adds one pixel of slack.
        float step = effect._fCollectSpeed / 30f;
        Assert.All(last.Values, p => Assert.InRange(Vector2.Distance(p, counter), 0f, step + 1f));

        Assert.False(effect.IsRunning, "the burst ends within 10 s");
        Assert.False(effect.Node.ActiveSelf);
        Assert.Empty(run.Scope.Errors);
    }
}
