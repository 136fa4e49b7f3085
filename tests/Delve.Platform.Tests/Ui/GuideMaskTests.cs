/*
 * Checks that UiHoleMask lets taps through its hole only to the focused node, and that the hole
 * keeps up with a focus that changes size. Build lays a mask over a dialog with a button and over
 * a second button outside it; the tests tap through the tree's probe and read the click counter.
 * The caller of Build disposes the tree.
 */
using System.Numerics;

namespace Delve.Platform.Tests;

public class GuideMaskTests
{
    private static (UiTestTree Tree, SceneNode Dialog, SceneNode Focus, UiHoleMask Mask, int[] Clicks) Build(bool passThrough)
    {
        var tree = new UiTestTree();
        // A one-element array, so that both button handlers and the test share one counter. The
        // focus adds 1 and the other button 100, so the total tells which was hit.
        var clicks = new int[1];
        var dialog = UiTestTree.Box(tree.Canvas, "dialog", 160, 340, 400, 600);
        var (focus, _) = UiTestTree.Button(dialog, "focus", 250, 450, 120, 80, () => clicks[0]++);
        UiTestTree.Button(tree.Canvas, "other", 10, 10, 100, 100, () => clicks[0] += 100);
        // Covers the whole 720 by 1280 canvas and is added last, over both buttons.
        var maskNode = UiTestTree.Box(tree.Canvas, "mask", 0, 0, 720, 1280);
        var mask = maskNode.AddComponent<UiHoleMask>();
        mask.passThrough = passThrough;
        mask.SetFocus(focus);
        return (tree, dialog, focus, mask, clicks);
    }

    [Fact]
    public void ATapInsideTheHoleReachesTheFocusAndOutsideItReachesNothing()
    {
        var (tree, _, focus, mask, clicks) = Build(passThrough: true);
        using (tree)
        {
            tree.Probe.Tap(focus);
            Assert.Equal(1, clicks[0]);

            tree.Probe.Tap(tree.Canvas.Find("other")!);
            // Inside the canvas but clear of the dialog and both buttons, so only the mask is
            // there to be hit.
            tree.Probe.TapAt(new Vector2(700, 1270));
            Assert.Equal(1, clicks[0]);
            Assert.Equal(mask.Node, tree.Ui.HitTest(new Vector2(700, 1270)));
        }
    }

    [Fact]
    public void WithoutPassThroughTheMaskTakesTapsInsideTheHoleToo()
    {
        var (tree, _, focus, _, clicks) = Build(passThrough: false);
        using (tree)
        {
            tree.Probe.Tap(focus);
            Assert.Equal(0, clicks[0]);
        }
    }

    [Fact]
    public void TheHoleFollowsAFocusThatPopsInAndLiesOnItOnceItRests()
    {
        var (tree, dialog, focus, mask, clicks) = Build(passThrough: true);
        using (tree)
        {
            dialog.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            tree.Ui.Layout();
            // The hole for a dialog at a tenth of its size, kept to prove below that it has moved.
            var early = mask.hole;

            tree.Runtime.Tweens.ScaleTo(dialog, Vector3.One, 0.3f, Ease.OutQuad);
            // 0.3 s at 60 frames a second ends well inside 60 frames.
            for (int i = 0; i < 60 && dialog.LocalScale.X < 1f; i++)
            {
                tree.Runtime.RunFrame(1f / 60f);
            }

            Assert.Equal(1f, dialog.LocalScale.X);
            // Laid out again after the last frame, so that the hole and the focus's box are
            // compared for the final scale.
            tree.Ui.Layout();
            Assert.NotEqual(early, mask.hole);
            Assert.Equal(tree.Ui.GetBox(focus), mask.hole);
            tree.Probe.Tap(focus);
            Assert.Equal(1, clicks[0]);
        }
    }
}
