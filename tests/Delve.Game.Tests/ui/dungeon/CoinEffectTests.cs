/*
 * Plays the home window's coin burst in a loaded game and checks how many coins take part, where
 * they start, and that they arrive and end the burst. Each test gets a fresh scope and effect from
 * Effect(), starts a burst, and reads the coins' active flags and canvas offsets. Time passes when
 * a test runs frames itself, so a result depends on the number and length of those frames.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class CoinEffectTests
{
    /// <summary>The home window's coin burst of the shipped layout, in a loaded game.</summary>
    private static (PromptScope Scope, uiCoinEffect Effect) Effect()
    {
        // The scope is handed back open, so the caller has to dispose it once it is done with the
        // effect.
        var scope = new PromptScope();
        return (scope, scope.Ui.GetHomeWnd()!._uiCoinEffect!);
    }

    private static Vector2 At(UiImage coin) => coin.Node.GetComponent<UiRect>()!.offset;

    private static int Taking(uiCoinEffect effect) => effect.Coins.Count(c => c.Node.ActiveSelf);

    [Fact]
    public void EveryBurstShowsSixToTenOfTheTwentyCoins()
    {
        var (scope, effect) = Effect();
        using (scope)
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < 200; i++)
            {
                // No frame runs between bursts, so a new call has to replace the coins of the last
                // one; if it added to them, the count would climb past 10.
                effect.PlayEffect(new Vector3(360, 640, 0));
                seen.Add(Taking(effect));
            }

            Assert.Equal(uiCoinEffect.CoinCount, effect.Coins.Count);
            Assert.All(seen, n => Assert.InRange(n, 6, 10));
            Assert.True(seen.Count > 1);
        }
    }

    [Fact]
    public void TheFirstCoinStartsOnItsOwnBurstPointYetFinishesAndTheBurstEnds()
    {
        var (scope, effect) = Effect();
        using (scope)
        {
            var first = effect.Coins[0];
            int tries = 0;
            // Which coins take part changes from burst to burst, so the burst is replayed until
            // coin 0 is among them. The counter rises on a miss, which caps the loop at 100
            // bursts.
            do
            {
                effect.PlayEffect(new Vector3(200, 300, 0));
            }
            while (!first.Node.ActiveSelf && ++tries < 100);

            Assert.True(first.Node.ActiveSelf, "the first coin never took part in 100 bursts");
            Assert.True(effect.IsRunning);

            // Bounded: at 1400 units a second no coin needs more than two seconds to reach the counter.
            for (int frame = 0; frame < 120 && effect.IsRunning; frame++)
            {
                scope.Runtime.RunFrame(1f / 30f);
                // A coin already on its burst point has a way of length zero. Normalizing that
                // would give NaN, which would stay in the offset through later additions.
                Assert.False(float.IsNaN(At(first).X) || float.IsNaN(At(first).Y));
            }

            Assert.False(effect.IsRunning);
            Assert.False(effect.Node.ActiveSelf);
            Assert.All(effect.Coins, c => Assert.False(c.Node.ActiveSelf));
        }
    }

    [Fact]
    public void TheTouchPointIsScaledToTheReferenceCanvasAxisByAxis()
    {
        var (scope, effect) = Effect();
        using (scope)
        {
            scope.Runtime.Ui.SetScreenSize(1080, 1920);
            effect.PlayEffect(new Vector3(540, 960, 0));
            // Half of each screen side becomes half of the 720 by 1280 canvas: 540 / 1080 * 720 =
            // 360 and 960 / 1920 * 1280 = 640. The y is negated because offsets run downwards from
            // the top.
            Assert.All(effect.Coins, c => Assert.Equal(new Vector2(360, -640), At(c)));
        }
    }

    [Fact]
    public void WithASpeedOfZeroTheCoinsStayAtTheStartUntilTheNextBurst()
    {
        var (scope, effect) = Effect();
        using (scope)
        {
            effect._fCollectSpeed = 0f;
            effect.PlayEffect(new Vector3(100, 100, 0));
            int taking = Taking(effect);
            // One second of game time, in which coins with any speed would have left the start.
            scope.Runtime.Step(30, 1f / 30f);
            Assert.True(effect.IsRunning);
            Assert.Equal(taking, Taking(effect));
            Assert.All(effect.Coins, c => Assert.Equal(new Vector2(100, -100), At(c)));
        }
    }

    [Fact]
    public void TheHomeWindowStartsItsBurstAndAZeroVectorHasNoDirection()
    {
        var (scope, effect) = Effect();
        using (scope)
        {
            scope.Ui.GetHomeWnd()!.PlayCollectCoinEffect(new Vector3(50, 50, 0));
            Assert.True(effect.IsRunning);
            Assert.Equal(Vector3.Zero, uiCoinEffect.Toward(new Vector3(3, 4, 0), new Vector3(3, 4, 0)));
            // The way (3, 4, 0) has length 5, so its unit vector is (0.6, 0.8, 0).
            Assert.Equal(new Vector3(0.6f, 0.8f, 0), uiCoinEffect.Toward(Vector3.Zero, new Vector3(3, 4, 0)));
        }
    }
}
