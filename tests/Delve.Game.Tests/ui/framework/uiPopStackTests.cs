using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiPopStackTests
{
    private const float Frame = 1f / 30f;

    /// <summary>Reference pixels a text drifts and pulses in its first frame.</summary>
    private const float Drift = 8f;

    private static (GameScope Scope, uiGame Game) InDungeon()
    {
        var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        return (scope, Assert.IsType<uiGame>(scope.Ui.GetGameWnd()));
    }

    private static UiLabel Text(SceneNode pop) => pop.Find("text")!.GetComponent<UiLabel>()!;

    [Fact]
    public void HeadTextsStartedTogetherStackUpwardALineApartAndALaterOneTakesTheFreedSpot()
    {
        var (scope, game) = InDungeon();
        using (scope)
        {
            var white = Vector4.One;
            var hero = new Vector3(360f, 600f, 0f);
            var pops = new[] { "-12", "HP+5", "MP+3" }.Select(t => game.AddScreenTxt(t, white, hero, 1u, string.Empty)!).ToList();

            // Beside them, one line up and a little aside: it still may not start on the second.
            pops.Add(game.AddScreenTxt("-7", white, hero + new Vector3(40f, -50f, 0f), 2u, string.Empty)!);
            var step = uiPopStack.Of(pops[0])!._fLineStep;
            var boxes = pops.Select(p => scope.Runtime.Ui.GetBox(p)).ToList();

            Assert.Equal(new[] { 600f, 600f - step, 600f - (2 * step) }, boxes.Take(3).Select(b => b.Center.Y));
            Assert.All(boxes.Take(3), b => Assert.Equal(360f, b.Center.X));
            for (int i = 0; i < boxes.Count; i++)
            {
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    bool apart = Math.Abs(boxes[i].Center.Y - boxes[j].Center.Y) >= step - 0.01f
                        || boxes[i].X + boxes[i].Width <= boxes[j].X || boxes[j].X + boxes[j].Width <= boxes[i].X;
                    Assert.True(apart, $"pops {i} and {j} start on one another: {boxes[i]} and {boxes[j]}");
                }
            }

            // Once the window has passed, a new text at the point starts on its own point again.
            int frames = (int)MathF.Ceiling(uiPopStack.Of(pops[0])!._fWindowSec / Frame) + 1;
            scope.Runtime.Step(frames, Frame);
            var later = game.AddScreenTxt("-3", white, hero, 1u, string.Empty)!;
            Assert.Equal(600f, scope.Runtime.Ui.GetBox(later).Center.Y);
        }
    }

    [Fact]
    public void RewardPopsRaisedTogetherStartALineAboveTheOneStillShowingAndAllAreOutlined()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var layer = scope.Runtime.Scene.FindNode("UI")!.FindChild(UiScene.ScreenTxtName)!;
        var stack = uiPopStack.Of(layer)!;
        Assert.True(uiManager.PopTxtStagger < stack._fWindowSec, "the staggered pops would start on one spot");

        var first = scope.Ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!;
        var second = scope.Ui.AddScreenPopTxt("icons/gem", "Sword X1", Item.GetItemColorLevColor(2))!;
        var a = scope.Runtime.Ui.GetBox(first);
        var b = scope.Runtime.Ui.GetBox(second);

        Assert.Equal(a.X, b.X);
        Assert.Equal(a.Center.Y - stack._fLineStep, b.Center.Y, 3);

        // While it waits its turn it draws nothing, not even its outline: at once (a reply handled
        // after the frame's updates is drawn before the text's first frame), and after a frame.
        Assert.Equal((0f, 0f), (Text(second).color.W, Text(second).outlineColor.W));
        Assert.Equal(1f, Text(first).color.W);
        scope.Runtime.RunFrame(Frame);
        Assert.Equal((0f, 0f), (Text(second).color.W, Text(second).outlineColor.W));
        scope.Runtime.Step((int)(uiManager.PopTxtStagger / Frame) + 10, Frame);
        Assert.False(first.IsDestroyed);
        Assert.All(new[] { first, second }, p => Assert.True(Text(p).outline));
        Assert.Equal(1f, Text(second).outlineColor.W);
    }

    [Theory]
    [InlineData(0f, 0.4392157f, 0.7529412f)] // blue quality
    [InlineData(0.78431374f, 0f, 0f)]        // red quality
    [InlineData(0.050980393f, 0.39215687f, 0.9529412f)] // thunder damage
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void EveryPopIsLightOnADarkOutlineWhateverColourItIsGiven(float r, float g, float b)
    {
        var (scope, game) = InDungeon();
        using (scope)
        {
            var given = new Vector4(r, g, b, 1f);
            var head = game.AddScreenTxt("-12", given, new Vector3(200f, 400f, 0f), 2u, string.Empty)!;
            var reward = scope.Ui.AddScreenPopTxt("icons/gem", "+1", given)!;
            var stack = uiPopStack.Of(head)!;

            foreach (var label in new[] { Text(head), Text(reward) })
            {
                var text = new Vector3(label.color.X, label.color.Y, label.color.Z);
                var outline = new Vector3(label.outlineColor.X, label.outlineColor.Y, label.outlineColor.Z);
                Assert.True(label.outline);
                Assert.True(uiPopStack.Luminance(text) >= stack._fMinLuminance - 0.001f, $"text {label.color} is dark");
                float contrast = (uiPopStack.Luminance(text) + 0.05f) / (uiPopStack.Luminance(outline) + 0.05f);
                Assert.True(contrast >= 4.5f, $"text {label.color} on outline {label.outlineColor}: {contrast}");
            }

            // A colour light enough already is kept as given.
            if (uiPopStack.Luminance(new Vector3(r, g, b)) >= stack._fMinLuminance)
            {
                Assert.Equal(given, Text(head).color);
            }
        }
    }

    [Theory]
    [InlineData(0f, 300f, 0f)]      // clear of the plate: where it is
    [InlineData(0f, 150f, 94f)]     // on the plate: lifted a row at a time until clear
    [InlineData(60f, 150f, 94f)]    // its ink reaches over the plate's edge
    [InlineData(160f, 150f, 0f)]    // its box reaches over the plate, its ink does not
    [InlineData(0f, 150f, -47f, 100f)]     // clear above only past the screen's top: it goes down below the plate
    [InlineData(0f, 150f, 0f, 100f, 160f)] // clear nowhere in its column on the screen: it stays on its point
    public void ATextDoesNotStartOnAPlateOnlyItsInkCounts(float aside, float y, float expectedUp, float top = -10000f, float bottom = 10000f)
    {
        var stack = new uiPopStack { _fWindowSec = 1f, _fLineStep = 47f };
        var plate = new UiBox(0f, 130f, 200f, 60f);
        var box = new UiBox(aside, y, 300f, 40f);

        float up = -stack.Find(box, 0, new[] { plate }, inkWidth: 60f, room: new UiBox(-10000f, top, 20000f, bottom - top), columnsAside: 0).Y;

        Assert.Equal(expectedUp, up, 3);
    }

    [Fact]
    public void WhenItsColumnIsFullATextStartsInTheNearestColumnBesideOnTheScreen()
    {
        var stack = new uiPopStack { _fWindowSec = 1f, _fLineStep = 50f };
        var room = new UiBox(0f, 0f, 720f, 100f);
        var box = new UiBox(210f, 100f, 300f, 40f);

        // Three texts fill the rows of its column that lie on the screen; the fourth goes beside, to the right.
        var shifts = Enumerable.Range(0, 4).Select(_ => stack.Find(box, 0, null, 60f, room, uiPopStack.MaxColumnsAside)).ToList();

        Assert.Equal(new[] { Vector2.Zero, new Vector2(0f, -50f), new Vector2(0f, -100f) }, shifts.Take(3));
        Assert.Equal(60f + 12.5f, shifts[3].X);
        Assert.InRange(box.Y + shifts[3].Y, room.Y, room.Bottom);
    }

    [Fact]
    public void InAFightOfFiveEveryPopStartsOffTheFightersNamesAndBarsAndIsDrawnOverThem()
    {
        using var scope = new GameScope(shippedContent: true);
        var stage = new ScreenStage(scope.Runtime, scope.App);
        stage.Prepare();
        ScreenStates.All.First(s => s.Name == "fight-5").Open(stage);
        var game = Assert.IsType<uiGame>(scope.Ui.GetGameWnd());
        var layer = game._txtScreenTxtNode!;
        var bars = game.Node.Find("FightStage/Bars")!;
        var ui = scope.Runtime.Ui;

        // The pop layer is drawn after the fight stage, the hero's read-out and the flying coins.
        var order = game.Node.Children.Select(c => c.Name).ToList();
        Assert.All(new[] { "FightStage", "HeroReadout", "CoinEffect" }, n => Assert.True(order.IndexOf(n) < order.IndexOf(layer.Name), n + " is drawn over the pops"));

        // Each text is looked at in the frame it first shows, before it has drifted more than a
        // frame: the fighters' pops and the reward pops (gold of a kill), made over every window.
        var rewards = scope.Ui.GetScreenTxtNode()!;
        var seen = new HashSet<SceneNode>(layer.Children.Concat(rewards.Children));
        var starts = new List<(double At, UiBox Box, string Text)>();
        int checkedPops = 0, checkedRewards = 0;
        for (int frame = 0; frame < 240 && scope.App.GetCurrentFightingBlock() != null; frame++)
        {
            foreach (var pop in layer.Children.Concat(rewards.Children).Where(p => p.ActiveInHierarchy && seen.Add(p)).ToList())
            {
                var label = pop.GetComponentsInChildren<UiLabel>(includeInactive: false).FirstOrDefault();
                if (label == null || label.text.Length == 0)
                {
                    continue;
                }

                var box = ui.GetBox(pop);
                float ink = label.PreferredWidth();
                var drawn = new UiBox(box.Center.X - (ink / 2f), box.Y, ink, box.Height);
                foreach (var plate in bars.Children.Where(b => b.ActiveSelf))
                {
                    foreach (var part in plate.Descendants().Prepend(plate).Where(n => n.ActiveInHierarchy && n.GetComponent<UiLabel>() is { } l && l.text.Length > 0))
                    {
                        var taken = ui.GetBox(part);
                        var meet = taken.Intersect(drawn);
                        Assert.False(meet.Width > 4f && meet.Height > 4f, $"frame {frame}: \"{label.text}\" at {drawn} starts on \"{part.GetComponent<UiLabel>()!.text}\" at {taken}");
                    }
                }

                if (pop.Parent == rewards)
                {
                    checkedRewards++;
                    continue;
                }

                // Nor on a text that started within the window before it.
                double now = scope.Runtime.Times.Time;
                var stack = uiPopStack.Of(layer)!;
                foreach (var (at, other, text) in starts.Where(s => now - s.At < stack._fWindowSec))
                {
                    bool apart = Math.Abs(other.Center.Y - drawn.Center.Y) >= stack._fLineStep - Drift || other.Right <= drawn.X + Drift || drawn.Right <= other.X + Drift;
                    Assert.True(apart, $"frame {frame}: \"{label.text}\" at {drawn} starts on \"{text}\" at {other}");
                }

                starts.Add((now, drawn, label.text));
                checkedPops++;
            }

            stage.Frames(1);
        }

        Assert.True(checkedPops >= 3, $"only {checkedPops} pops were seen in the fight");
        Assert.True(checkedRewards >= 1, "no reward pop was seen in the fight");
    }
}
