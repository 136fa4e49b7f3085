/*
 * Checks the floating texts that uiGame.AddScreenTxt puts up: their life from appearing to being
 * destroyed, their place on the screen, and how they stack and stay inside its edges. The tests
 * open the in-dungeon window on the shipped content without entering a level, since the texts need
 * only the window. The lifetime test runs frames; the placement tests read the boxes straight
 * after the call.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiGameScreenTxtTests
{
    private const float Frame = 1f / 30f;

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    public void AShippedFloatingTextShowsItsTextThenFadesAndIsDestroyed(uint style)
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        var game = Assert.IsType<uiGame>(scope.Ui.GetGameWnd());

        var copy = game.AddScreenTxt("-123", new Vector4(1f, 0f, 0f, 1f), new Vector3(100f, 200f, 0f), style, string.Empty);

        Assert.NotNull(copy);
        var label = copy!.Find("text")!.GetComponent<UiLabel>()!;
        Assert.Equal("-123", label.text);
        Assert.False(copy.Find("icon")!.ActiveSelf);

        bool seen = false;
        // Ninety frames of 1/30 s give the text 3 s to go; the loop stops early once the copy is
        // destroyed.
        for (int i = 0; i < 90 && !copy.IsDestroyed; i++)
        {
            scope.Runtime.RunFrame(Frame);
            // Remembers that the alpha reached 1 on some frame, because the later fade lowers it
            // again.
            seen |= label.color.W == 1f;
        }

        Assert.True(seen, "the text never showed fully");
        Assert.True(copy.IsDestroyed, "the text was still up after 3 s");
    }

    [Fact]
    public void AFloatingTextSitsOnItsScreenPointAndTextsOfOneFrameAtOnePointStackUpwards()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        var game = Assert.IsType<uiGame>(scope.Ui.GetGameWnd());
        var white = new Vector4(1f, 1f, 1f, 1f);

        var first = game.AddScreenTxt("1", white, new Vector3(360f, 300f, 0f), 1u, string.Empty)!;
        // No frame runs between the two calls, so the second text meets the first still at its
        // starting point.
        var second = game.AddScreenTxt("2", white, new Vector3(360f, 300f, 0f), 1u, string.Empty)!;

        Assert.Equal(new Vector2(360f, 300f), scope.Runtime.Ui.GetBox(first).Center);
        var step = uiPopStack.Of(first)!._fLineStep;
        Assert.True(step > 0f);
        // Canvas y points down, so one line higher means a smaller y: 300 less the step.
        Assert.Equal(new Vector2(360f, 300f - step), scope.Runtime.Ui.GetBox(second).Center);
    }

    [Theory]
    [InlineData(720, 1280, 0f, 300f)]
    [InlineData(720, 1280, 715f, 300f)]
    [InlineData(360, 640, 20f, 5f)]
    [InlineData(1280, 720, -300f, 1275f)]
    public void AFloatingTextNearAnEdgeMovesInUntilItsTextLiesOnTheScreen(int width, int height, float x, float y)
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        // The size is set before the window opens, and the check below uses the resulting canvas
        // box instead of a fixed 720 by 1280.
        scope.Runtime.Ui.SetScreenSize(width, height);
        scope.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        var game = Assert.IsType<uiGame>(scope.Ui.GetGameWnd());

        var copy = game.AddScreenTxt("Gold+10", new Vector4(1f, 1f, 1f, 1f), new Vector3(x, y, 0f), 2u, string.Empty)!;

        var screen = scope.Runtime.Ui.CanvasBox;
        // The text and the whole copy are checked separately, as one box lying inside the screen
        // says nothing about the other.
        Assert.True(screen.Contains(scope.Runtime.Ui.GetBox(copy.Find("text")!)), "the text lies on the screen");
        Assert.True(screen.Contains(scope.Runtime.Ui.GetBox(copy)));
    }
}
