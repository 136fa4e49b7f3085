using System.Numerics;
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
        Assert.InRange(shown.Count, uiCoinEffect.CoinCount - uiCoinEffect.HiddenEnd + 1, uiCoinEffect.CoinCount - uiCoinEffect.HiddenMin);
        runtime.Ui.Layout();
        foreach (var coin in shown)
        {
            var box = runtime.Ui.GetBox(coin.Node);
            Assert.Equal(at.X, box.X + (box.Width / 2), 0.5);
            Assert.Equal(at.Y, box.Y + (box.Height / 2), 0.5);
        }

        for (int frame = 0; frame < 300 && effect.IsRunning; frame++)
        {
            runtime.RunFrame(1f / 30f);
        }

        Assert.False(effect.IsRunning, "the burst ends within 10 s");
        Assert.False(effect.Node.ActiveSelf);
        Assert.Empty(run.Scope.Errors);
    }
}
