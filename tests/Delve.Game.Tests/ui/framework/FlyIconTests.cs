/*
 * Tests the reward icons that fly from a notice to the portrait corner, and the curve helper that
 * shapes such a flight. The icon tests open a PromptScope, call AddFlyIconToHead on the learn-help
 * window and then step the runtime's clock by hand, reading the children of HelpBook/icons between
 * steps. The curve test needs no scope, since CreateBezierCurvePoint works on plain vectors.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class FlyIconTests
{
    private static SceneNode Icons(PromptScope scope) => scope.Ui.GetLearnHelp()!.Node.Find("HelpBook/icons")!;

    /// <summary>
    /// One flag per flying box, in child order: whether its inner flyicon is showing. The box
    /// itself exists from the start, so ChildCount alone can't tell whether an icon has appeared.
    /// </summary>
    private static bool[] Visible(SceneNode icons) =>
        Enumerable.Range(0, icons.ChildCount).Select(i => icons.GetChild(i).FindChild("flyicon")!.ActiveSelf).ToArray();

    [Fact]
    public void ThreeIconsAppearATenthOfASecondApartFlyToThePortraitCornerAndGo()
    {
        using var scope = new PromptScope();
        var icons = Icons(scope);
        var from = scope.Ui.GetNotify()!._uiNewGetItem!.Node;

        scope.Ui.GetLearnHelp()!.AddFlyIconToHead(from, "icon/gem", 3);

        Assert.Equal(3, icons.ChildCount);
        Assert.Equal(new[] { true, false, false }, Visible(icons));

        // The picture fills its flying box, no larger.
        var box = scope.Runtime.Ui.GetBox(icons.GetChild(0));
        Assert.Equal(box, scope.Runtime.Ui.GetBox(icons.GetChild(0).FindChild("flyicon")!));
        Assert.Equal(64f, box.Width);
        scope.Runtime.Step(1, 0.1f);
        Assert.Equal(new[] { true, true, false }, Visible(icons));
        scope.Runtime.Step(1, 0.1f);
        Assert.Equal(new[] { true, true, true }, Visible(icons));

        // With the two steps before, 1.1 seconds have passed, by which time the first icon rests
        // on FlyIconEnd but is still a child.
        scope.Runtime.Step(9, 0.1f);
        var first = icons.GetChild(0).GetComponent<UiRect>()!.offset;
        Assert.Equal(new Vector2(uiHelp.FlyIconEnd.X, uiHelp.FlyIconEnd.Y), first);

        scope.Runtime.RunUntilTrue(() => icons.ChildCount == 0, maxFrames: 20);
    }

    [Fact]
    public void TheCurvePassesHalfWayBetweenItsEndsAndTheControlPoint()
    {
        var begin = new Vector3(0f, 0f, 0f);
        var control = new Vector3(200f, -200f, 0f);
        var end = new Vector3(-360f, -640f, 0f);

        Assert.Equal(begin, Bezier.CreateBezierCurvePoint(begin, control, end, 0f));
        Assert.Equal(end, Bezier.CreateBezierCurvePoint(begin, control, end, 1f));
        // At one half the weights are a quarter, a half and a quarter: x = 0 + 100 - 90 = 10 and y
        // = 0 - 100 - 160 = -260.
        Assert.Equal(new Vector3(10f, -260f, 0f), Bezier.CreateBezierCurvePoint(begin, control, end, 0.5f));
    }

    [Fact]
    public void NoIconsFlyForAnAmountOfZero()
    {
        using var scope = new PromptScope();

        scope.Ui.GetLearnHelp()!.AddFlyIconToHead(scope.Ui.GetNotify()!.Node, "icon/gem", 0);

        Assert.Equal(0, Icons(scope).ChildCount);
    }
}
