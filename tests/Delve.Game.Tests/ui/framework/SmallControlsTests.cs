/*
 * Covers small UI controls: the font size prefix of labels, the text id switch, buttons that
 * repeat while held, and paged scrolling. The repeat tests build a button with KeepClickBtn, feed
 * it pointer input and advance the runtime's clock in fixed steps, so the click counts do not
 * depend on the machine's speed. The paging tests build a scroll view through Pager and call the
 * drag handlers themselves, with an event captured by UiPointerEventProbe where a direction
 * matters.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class SmallControlsTests
{
    /// <summary>
    /// The prefix counts only at the very start and only with a whole number in it. A size of -1 is
    /// cut off but leaves the label's 30 unchanged, while "big" or an empty size keeps the whole
    /// text as it is.
    /// </summary>
    [Theory]
    [InlineData("<FS:24>Hello", 24, "Hello")]
    [InlineData("<FS:-1>Hello", 30, "Hello")]
    [InlineData("a>b<FS:24>Hello", 30, "a>b<FS:24>Hello")]
    [InlineData("<FS:big>Hello", 30, "<FS:big>Hello")]
    [InlineData("<FS:>Hello", 30, "<FS:>Hello")]
    [InlineData("Plain", 30, "Plain")]
    public void TheFontSizePrefixSetsTheSizeAndIsCutOff(string text, int size, string shown)
    {
        var label = new UiLabel { fontSize = 30 };
        languageSwitch.SetMText(label, text);
        Assert.Equal(shown, label.text);
        Assert.Equal(size, label.fontSize);
    }

    [Fact]
    public void ALabelFollowsItsTextIdElseItsDefault()
    {
        using var scope = new GameScope(shippedContent: true);
        // Text ids are resolved from the loaded configuration, so it has to be there before the
        // first Switch.
        scope.LoadConfiguration();
        var node = scope.Runtime.Scene.CreateNode("label");
        var label = node.AddComponent<UiLabel>();
        var sw = node.AddComponent<languageSwitch>();
        sw._strDefault = "fallback";

        sw._eGTIDS = (eGameTxtIDS)991010;
        sw.Switch();
        Assert.Equal("Create hero", label.text);

        // No text has this id, so both the label and GetORGTxt fall back to the default.
        sw._eGTIDS = (eGameTxtIDS)999999;
        sw.Switch();
        Assert.Equal("fallback", label.text);
        Assert.Equal("fallback", sw.GetORGTxt());

        sw._eGTIDS = 0;
        sw.Switch();
        Assert.Equal("fallback", label.text);
    }

    [Fact]
    public void HoldingARepeatButtonClicksEverFasterDownToEveryFourHundredths()
    {
        using var scope = new GameScope();
        var node = scope.Runtime.Scene.CreateNode("plus");
        node.AddComponent<UiCanvas>();
        var button = node.AddComponent<UiButton>();
        node.AddComponent<KeepClickBtn>();
        node.AddComponent<UiImage>();
        var times = new List<double>();
        // Clicks are stamped with the runtime's own clock, which moves only with the steps below.
        button.AddListener(() => times.Add(scope.Runtime.Times.Time));
        var centre = scope.Runtime.Ui.GetBox(node).Center;

        scope.Runtime.Ui.PointerDown(centre);
        scope.Runtime.Step(200, 0.01f);
        // Counted before the release, so the repeats can be told apart from the click that the
        // release adds.
        int held = times.Count;
        scope.Runtime.Ui.PointerUp(centre);
        scope.Runtime.Step(10, 0.01f);

        Assert.InRange(times[0], 0.13, 0.16);
        // Gap i lies between click i and the next one. Only gaps that begin after 1.2 seconds are
        // kept, when the pace has reached its fastest; the range allows one step of 0.01 above
        // 0.04.
        var lateGaps = times.Take(held).Zip(times.Take(held).Skip(1), (a, b) => b - a).Where((_, i) => times[i] > 1.2).ToList();
        Assert.All(lateGaps, g => Assert.InRange(g, 0.039, 0.051));
        // Letting go adds exactly one click, and the ten steps after it add none.
        Assert.Equal(held + 1, times.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapAddsOneWhenALongFrameComesWithItsPress(bool releaseInTheSameFrame)
    {
        using var scope = new GameScope();
        var (centre, clicks) = RepeatButton(scope);
        var ui = scope.Runtime.Ui;
        scope.Runtime.Step(3, 1f / 30f);

        // The machine is busy: a frame of 0.3 s brings the press (and maybe its release) of a short tap.
        ui.Enqueue(new UiInputEvent(UiInputKind.Down, centre));
        if (releaseInTheSameFrame)
        {
            ui.Enqueue(new UiInputEvent(UiInputKind.Up, centre));
        }

        // This frame is longer than the wait before the first repeat, about 0.15 seconds. Counting
        // its whole length as holding time would add a second click to a short tap.
        scope.Runtime.RunFrame(0.3f);
        if (!releaseInTheSameFrame)
        {
            ui.Enqueue(new UiInputEvent(UiInputKind.Up, centre));
            scope.Runtime.RunFrame(0.1f);
        }

        // Further frames give a repeat that was wrongly left running the chance to show itself.
        scope.Runtime.Step(10, 1f / 30f);
        Assert.Equal(1, clicks());
    }

    /// <summary>A repeat button of 100 × 100 on a canvas: its centre and a count of its clicks.</summary>
    private static (Vector2 Centre, Func<int> Clicks) RepeatButton(GameScope scope)
    {
        var root = scope.Runtime.Scene.CreateNode("root");
        root.AddComponent<UiCanvas>();
        var node = root.AddChild("plus");
        node.AddComponent<UiRect>().size = new Vector2(100f, 100f);
        var button = node.AddComponent<UiButton>();
        node.AddComponent<KeepClickBtn>();
        node.AddComponent<UiImage>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        // The second value is a function, not a number, so callers read the current count each
        // time they call it.
        return (scope.Runtime.Ui.GetBox(node).Center, () => clicks);
    }

    [Fact]
    public void AHeldRepeatButtonWhoseReleaseNeverComesStopsOnACancelOrTheNextPressWithoutAClick()
    {
        using var scope = new GameScope();
        var (centre, clicks) = RepeatButton(scope);
        var ui = scope.Runtime.Ui;

        // Cancelled (its page went away): the repeat stops, and no tap's click follows.
        ui.PointerDown(centre);
        scope.Runtime.Step(50, 0.01f);
        Assert.True(clicks() > 0);
        // The cancel is only queued, so one step has to run before the count is taken.
        ui.Enqueue(new UiInputEvent(UiInputKind.Cancel, System.Numerics.Vector2.Zero));
        scope.Runtime.Step(1, 0.01f);
        int cancelled = clicks();
        Assert.False(ui.IsPointerHeld);
        scope.Runtime.Step(100, 0.01f);
        Assert.Equal(cancelled, clicks());

        // Held, then a press elsewhere with no release between: the first press ends there.
        ui.PointerDown(centre);
        scope.Runtime.Step(50, 0.01f);
        // The button reaches 50 from its centre, so a point 400 away lies well outside it.
        ui.PointerDown(centre + new System.Numerics.Vector2(0f, 400f));
        int pressedElsewhere = clicks();
        scope.Runtime.Step(100, 0.01f);
        Assert.Equal(pressedElsewhere, clicks());

        // Pressed twice without a release: one repeat only, at the usual pace.
        ui.PointerUp(centre);
        ui.PointerDown(centre);
        ui.PointerDown(centre);
        // Read after both presses, so only clicks from the following second of holding are
        // counted.
        int start = clicks();
        scope.Runtime.Step(100, 0.01f);
        ui.PointerUp(centre);
        Assert.InRange(clicks() - start, 1, 14); // two repeats would give about twice as many
    }

    [Theory]
    [InlineData(eUIGameWndType.eDialogShopType, "Button (add)", 6)]
    [InlineData(eUIGameWndType.eDialogShopType, "Button (dec)", 6)]
    [InlineData(eUIGameWndType.eDialogEquipmentDemonType, "Button (Plus)", 1)]
    [InlineData(eUIGameWndType.eDialogEquipmentDemonType, "Button (Minus)", 1)]
    [InlineData(eUIGameWndType.eDialogEquipmentForgingType, "Button (BasePlus)", 1)]
    [InlineData(eUIGameWndType.eDialogEquipmentForgingType, "Button (BaseMinus)", 1)]
    [InlineData(eUIGameWndType.eDialogEquipmentForgingType, "Button (MaterialPlus)", 1)]
    [InlineData(eUIGameWndType.eDialogEquipmentForgingType, "Button (MaterialMinus)", 1)]
    [InlineData(eUIGameWndType.eDialogMineType, "Button (add)", 4)]
    [InlineData(eUIGameWndType.eDialogMineType, "Button (dec)", 4)]
    [InlineData(eUIGameWndType.eDialogPlayerInfoType, "Button (add)", 4)]
    [InlineData(eUIGameWndType.eDialogPlayerInfoType, "Button (dec)", 4)]
    public void EveryAmountButtonRepeatsWhileHeld(eUIGameWndType window, string name, int count)
    {
        using var scope = new InventoryScope();
        scope.Ui.ShowDialog(window);
        var buttons = scope.Ui.GetWnd(window)!.Node.Descendants().Where(n => n.Name == name).ToList();

        // The count is checked first because Assert.All passes on an empty list, which is what a
        // renamed button would give.
        Assert.Equal(count, buttons.Count);
        Assert.All(buttons, b => Assert.True(b.GetComponent<KeepClickBtn>() != null && b.GetComponent<UiButton>() != null, b.PathName));
    }

    /// <summary>
    /// The scope is handed over undisposed, so the caller must dispose it. With zero pages the
    /// content node starts empty.
    /// </summary>
    private static (GameScope Scope, UiScrollView View, ScrollPage Pages, SceneNode Content) Pager(int pages)
    {
        var scope = new GameScope();
        var node = scope.Runtime.Scene.CreateNode("store");
        node.AddComponent<UiCanvas>();
        var content = node.AddChild("content");
        for (int i = 0; i < pages; i++)
        {
            content.AddChild("page" + i);
        }

        var view = node.AddComponent<UiScrollView>();
        view.content = content;
        var pager = node.AddComponent<ScrollPage>();
        // A few frames let the pager work out its page positions from the content's children.
        scope.Runtime.Step(5, 1f / 30f);
        return (scope, view, pager, content);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AReleaseAfterADragGoesToTheNeighbourPageInTheDragsDirection(bool dragLeft, int page)
    {
        var (scope, view, pager, _) = Pager(3);
        using (scope)
        {
            Assert.Equal(new[] { 0f, 0.5f, 1f }, pager.pages);
            pager.OnBeginDrag(null);
            // 0.3 is nearer to page 1 at 0.5 than to page 0. The rightward case must still end on
            // page 0, which shows that the drag's direction decides and not the distance.
            view.horizontalNormalizedPosition = 0.3f;
            // Pressed at x 200 and released at 100 for a drag to the left, or at 300 for one to
            // the right.
            var release = new UiPointerEventProbe(dragLeft ? new Vector2(100, 0) : new Vector2(300, 0), new Vector2(200, 0));

            pager.OnEndDrag(release.Event);

            Assert.Equal(page, pager.GetCurrentPageIdx());
            // The page index changes at once, but the view glides there, so two seconds of frames
            // pass before its position is compared.
            scope.Runtime.Step(60, 1f / 30f);
            Assert.Equal(pager.pages[page], view.horizontalNormalizedPosition, 2);
        }
    }

    [Fact]
    public void AFourthPageRebuildsThePagesAndAnEndOfDragBeforeAnyPageOnlyEndsTheDrag()
    {
        var (scope, view, pager, content) = Pager(0);
        using (scope)
        {
            pager.OnBeginDrag(null);
            // With no pages there is no target to choose, so even a null event must be accepted
            // and just end the drag.
            pager.OnEndDrag(null);
            Assert.False(pager.isDrag);
            Assert.Empty(pager.pages);

            for (int i = 0; i < 4; i++)
            {
                content.AddChild("page" + i);
            }

            // Four pages sit at i / 3. The nearest to 0.6 is 2/3, so the rebuilt pager must report
            // index 2.
            view.horizontalNormalizedPosition = 0.6f;
            scope.Runtime.RunFrame(1f / 30f);
            Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, pager.pages);
            Assert.Equal(2, pager.GetCurrentPageIdx());
        }
    }

    /// <summary>Makes pointer events with a press and a release position.</summary>
    private sealed class UiPointerEventProbe
    {
        public UiPointerEventProbe(Vector2 position, Vector2 press)
        {
            // A separate headless runtime produces a genuine event, so its fields are filled in as
            // in play. The runtime is disposed at the end of the constructor, and only the event
            // is kept.
            using var runtime = PlatformRuntime.CreateHeadless();
            var canvas = runtime.Scene.CreateNode("c");
            canvas.AddComponent<UiCanvas>();
            var recorder = canvas.AddComponent<Recorder>();
            canvas.AddComponent<UiImage>();
            runtime.Ui.PointerDown(press);
            // The move between press and release turns the gesture into a drag; without one,
            // OnEndDrag would not be called and Last would stay null.
            runtime.Ui.PointerMove(position);
            runtime.Ui.PointerUp(position);
            Event = recorder.Last!;
        }

        public UiPointerEvent Event { get; }

        private sealed class Recorder : NodeComponent, IUiDragHandler
        {
            public UiPointerEvent? Last;

            public void OnBeginDrag(UiPointerEvent e)
            {
            }

            public void OnDrag(UiPointerEvent e)
            {
            }

            public void OnEndDrag(UiPointerEvent e) => Last = e;
        }
    }
}
