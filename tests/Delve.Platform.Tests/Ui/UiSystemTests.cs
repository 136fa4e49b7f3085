/*
 * Checks how the UI system turns pointer, key, text and mouse input into clicks, drags, focus and
 * per-frame state, and how it computes boxes. A test places elements on the canvas of a fresh
 * UiTestTree. It then calls the pointer methods directly, which act at once, or queues events,
 * which wait for the next RunFrame. Effects are read from listeners, from the system's own state,
 * or from the small recorder components at the end, which log the calls they get in order.
 */
using System.Numerics;

namespace Delve.Platform.Tests;

public class UiSystemTests
{
    /// <summary>
    /// The label is added last and covers both buttons, yet it takes no pointer. Between the
    /// buttons the later one lies on top, so (150, 150), which is in both, goes to "over".
    /// </summary>
    [Fact]
    public void TheTopmostVisiblePointerTakingElementGetsTheTap()
    {
        using var tree = new UiTestTree();
        var log = new List<string>();
        var (under, _) = UiTestTree.Button(tree.Canvas, "under", 0, 0, 200, 200, () => log.Add("under"));
        var (over, _) = UiTestTree.Button(tree.Canvas, "over", 100, 100, 200, 200, () => log.Add("over"));
        var label = UiTestTree.Box(tree.Canvas, "caption", 0, 0, 400, 400);
        label.AddComponent<UiLabel>().text = "labels let pointers through";

        tree.Ui.PointerDown(new Vector2(150, 150));
        tree.Ui.PointerUp(new Vector2(150, 150));
        tree.Ui.PointerDown(new Vector2(50, 50));
        tree.Ui.PointerUp(new Vector2(50, 50));

        Assert.Equal(new[] { "over", "under" }, log);
        Assert.Equal(over, tree.Ui.HitTest(new Vector2(250, 250)));
        // This point lies in the first button alone, outside the overlap that starts at (100,
        // 100).
        Assert.Equal(under, tree.Ui.HitTest(new Vector2(10, 190)));
        // Here there is just the label, so the hit test finds nothing.
        Assert.Null(tree.Ui.HitTest(new Vector2(390, 390)));
    }

    /// <summary>
    /// The button itself stays active; deactivating its parent is enough to take it out of reach
    /// and out of sight.
    /// </summary>
    [Fact]
    public void AnInactiveParentHidesItsElementsFromPointers()
    {
        using var tree = new UiTestTree();
        int clicks = 0;
        var panel = UiTestTree.Box(tree.Canvas, "panel", 0, 0, 720, 1280);
        var (button, _) = UiTestTree.Button(panel, "go", 10, 10, 100, 100, () => clicks++);
        panel.SetActive(false);

        tree.Probe.Tap(button);

        Assert.Equal(0, clicks);
        Assert.False(tree.Probe.IsVisible(button));
    }

    /// <summary>
    /// An image takes the pointer even with no handler on it, which lets a plain full-screen image
    /// block the page beneath.
    /// </summary>
    [Fact]
    public void AMaskWithoutAHandlerSwallowsTapsMeantForWhatLiesBelow()
    {
        using var tree = new UiTestTree();
        int clicks = 0;
        var (button, _) = UiTestTree.Button(tree.Canvas, "go", 10, 10, 100, 100, () => clicks++);
        var mask = UiTestTree.Box(tree.Canvas, "mask", 0, 0, 720, 1280);
        mask.AddComponent<UiImage>().color = new Vector4(1, 1, 1, 0.75f);

        tree.Probe.Tap(button);
        Assert.Equal(0, clicks);

        // The same tap now gets through, which shows that the mask was what stopped it and not the
        // button's place or state.
        mask.SetActive(false);
        tree.Probe.Tap(button);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A click needs press and release on the same element and too little movement to count as a
    /// drag. The test fixes that limit merely as lying between 8 and 30 px.
    /// </summary>
    [Fact]
    public void AClickIsTheReleaseOverTheElementThatTookThePressWithoutADrag()
    {
        using var tree = new UiTestTree();
        var log = new List<string>();
        UiTestTree.Button(tree.Canvas, "a", 0, 0, 100, 100, () => log.Add("a"));
        UiTestTree.Button(tree.Canvas, "b", 200, 0, 100, 100, () => log.Add("b"));
        var (big, _) = UiTestTree.Button(tree.Canvas, "big", 0, 300, 300, 300, () => log.Add("big"));
        var drags = big.AddComponent<DragRecorder>();

        // Pressed on a, released on b: neither clicks.
        tree.Ui.PointerDown(new Vector2(50, 50));
        tree.Ui.PointerUp(new Vector2(250, 50));

        // Moved 8 px: still a click. Moved 30 px: a drag, no click.
        tree.Ui.PointerDown(new Vector2(100, 400));
        tree.Ui.PointerMove(new Vector2(108, 400));
        tree.Ui.PointerUp(new Vector2(108, 400));
        // Both 130 and 140 are still inside the button, so the missing click is due to the drag
        // and not to a release elsewhere.
        tree.Ui.PointerDown(new Vector2(100, 400));
        tree.Ui.PointerMove(new Vector2(130, 400));
        tree.Ui.PointerUp(new Vector2(140, 400));

        Assert.Equal(new[] { "big" }, log);
        // One move and a release at a new place give begin, two drags and end. The earlier 8 px
        // movement must add nothing to the list.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, drags.Calls);
    }

    /// <summary>
    /// Input may come from another thread, so it is queued there and handled on the frame's thread.
    /// </summary>
    [Fact]
    public void QueuedInputIsAppliedAtTheStartOfTheNextFrame()
    {
        using var tree = new UiTestTree();
        int clicks = 0;
        UiTestTree.Button(tree.Canvas, "go", 0, 0, 100, 100, () => clicks++);
        var keys = tree.Canvas.AddComponent<KeyRecorder>();

        var worker = new Thread(() =>
        {
            tree.Ui.Enqueue(new UiInputEvent(UiInputKind.Down, new Vector2(50, 50)));
            tree.Ui.Enqueue(new UiInputEvent(UiInputKind.Up, new Vector2(50, 50)));
            tree.Ui.Enqueue(new UiInputEvent(UiInputKind.Key, default, "Escape"));
        });
        worker.Start();
        // Waiting for the thread ensures that all three events are queued, so a count of 0 means
        // they are held back, not that they are late.
        worker.Join();
        Assert.Equal(0, clicks);

        tree.Runtime.RunFrame(1f / 30f);
        tree.Runtime.RunFrame(1f / 30f);

        Assert.Equal(1, clicks);
        // The component sees the key in the first frame, so input is applied before OnFrame runs.
        // In the second frame the key no longer counts as newly pressed.
        Assert.Equal(new[] { true, false }, keys.BackDown);
    }

    /// <summary>
    /// Per-frame values (newly pressed, newly released, wheel, axes) are dropped when the next
    /// frame begins, while a held button lasts until its release.
    /// </summary>
    [Fact]
    public void MouseButtonsWheelAndAxesHoldForTheFrameTheyCameInAndNeverTapThePointerHandlers()
    {
        using var tree = new UiTestTree();
        int clicks = 0;
        UiTestTree.Button(tree.Canvas, "go", 0, 0, 100, 100, () => clicks++);
        var ui = tree.Ui;
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonDown, new Vector2(50, 50), "secondary"));
        for (int i = 0; i < 8; i++)
        {
            // Eight turns of 5 add up to 40, which the system cuts to its limit for one frame.
            ui.Enqueue(new UiInputEvent(UiInputKind.Wheel, new Vector2(0f, 5f)));
        }

        tree.Runtime.RunFrame(1f / 30f);
        Assert.True(ui.GetMouseButtonDown(UiMouseButton.Secondary));
        Assert.True(ui.GetMouseButton(UiMouseButton.Secondary));
        Assert.False(ui.GetMouseButton(UiMouseButton.Middle));
        Assert.Equal(UiSystem.MaxWheelPerFrame, ui.MouseScrollWheel);
        // The secondary button does not count as the held pointer, so no press reaches the UI
        // button under it.
        Assert.False(ui.IsPointerHeld);

        ui.Enqueue(new UiInputEvent(UiInputKind.Move, new Vector2(70, 20)));
        tree.Runtime.RunFrame(1f / 30f);
        Assert.False(ui.GetMouseButtonDown(UiMouseButton.Secondary));
        Assert.True(ui.GetMouseButton(UiMouseButton.Secondary));
        Assert.Equal(0f, ui.MouseScrollWheel);
        // The move goes from (50, 50), where the button went down, to (70, 20). An axis is a tenth
        // of the distance: 20 / 10 = 2. Upward movement is positive, so -30 px in y gives 3.
        Assert.Equal(2f, ui.GetMouseAxisX(), 3);
        Assert.Equal(3f, ui.GetMouseAxisY(), 3);

        // A second release is no new release; an unknown button is nothing.
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonUp, new Vector2(50, 50), "secondary"));
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonUp, new Vector2(50, 50), "secondary"));
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonDown, new Vector2(50, 50), "fourth"));
        tree.Runtime.RunFrame(1f / 30f);
        Assert.True(ui.GetMouseButtonUp(UiMouseButton.Secondary));
        Assert.False(ui.GetMouseButton(UiMouseButton.Secondary));
        tree.Runtime.RunFrame(1f / 30f);
        // A frame without input clears the release and both axes.
        Assert.False(ui.GetMouseButtonUp(UiMouseButton.Secondary));
        Assert.Equal(0f, ui.GetMouseAxisX());
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The screen is 1080 / 720 = 1.5 times the reference width and 2400 / 1280 = 1.875 times its
    /// height. The smaller ratio is the scale, so the width stays 720 and the canvas grows to 2400
    /// / 1.5 = 1600 in height.
    /// </summary>
    [Fact]
    public void ScreenPointsBecomeReferencePixelsByTheSmallerRatio()
    {
        using var tree = new UiTestTree();
        tree.Ui.SetScreenSize(1080, 2400);

        Assert.Equal(1.5f, tree.Ui.Scale);
        Assert.Equal(new Vector2(100, 200), tree.Ui.ScreenToReference(new Vector2(150, 300)));
        Assert.Equal(new UiBox(0, 0, 720, 1600), tree.Ui.CanvasBox);
    }

    /// <summary>
    /// A new UiRect is centred on its parent: in a canvas of 720 by 1280, a size of 400 by 200
    /// starts at (360 - 200, 640 - 100) = (160, 540).
    /// </summary>
    [Fact]
    public void ABoxFollowsAnchorsPivotAndScaleAndCanBeTakenRelativeToAnother()
    {
        using var tree = new UiTestTree();
        var panel = tree.Canvas.AddChild("panel");
        var rect = panel.AddComponent<UiRect>();
        rect.size = new Vector2(400, 200);
        var child = UiTestTree.Box(panel, "child", 10, 20, 50, 40);
        var stretched = panel.AddChild("fill");
        stretched.AddComponent<UiRect>().Stretch();

        Assert.Equal(new UiBox(160, 540, 400, 200), tree.Ui.GetBox(panel));
        Assert.Equal(new UiBox(170, 560, 50, 40), tree.Ui.GetBox(child));
        Assert.Equal(tree.Ui.GetBox(panel), tree.Ui.GetBox(stretched));

        // Scaling works about the pivot in the middle, so the panel's corner moves to (360 - 100,
        // 640 - 50). The child's offset and size are halved with it: 260 + 5 = 265 and 590 + 10 =
        // 600.
        panel.SetUniformScale(0.5f);
        Assert.Equal(new UiBox(260, 590, 200, 100), tree.Ui.GetBox(panel));
        Assert.Equal(new UiBox(265, 600, 25, 20), tree.Ui.GetBox(child));
        // The relative box is in the panel's own unscaled pixels, so the scale drops out again.
        Assert.Equal(new UiBox(10, 20, 50, 40), tree.Ui.GetBoxRelativeTo(child, panel));
    }

    /// <summary>
    /// Text goes to the input that has the focus, so the tap must come before the text event.
    /// </summary>
    [Fact]
    public void AnInputTakesTheFocusAndTheTextCutToItsMaximumLength()
    {
        using var tree = new UiTestTree();
        var node = UiTestTree.Box(tree.Canvas, "name", 0, 0, 300, 60);
        var input = node.AddComponent<UiInput>();
        input.maxLength = 5;

        tree.Probe.Tap(node);
        tree.Ui.Enqueue(new UiInputEvent(UiInputKind.Text, default, "Wanderer"));
        tree.Runtime.RunFrame(1f / 30f);

        Assert.Same(input, tree.Ui.FocusedInput);
        Assert.Equal("Wande", input.text);

        // The press alone takes the focus away; no release is needed.
        tree.Ui.PointerDown(new Vector2(600, 600));
        Assert.Null(tree.Ui.FocusedInput);
    }

    /// <summary>
    /// Toggles with the same group name exclude each other, even though they share no parent
    /// component that links them.
    /// </summary>
    [Fact]
    public void TabTogglesOfOneGroupAreExclusive()
    {
        using var tree = new UiTestTree();
        var a = UiTestTree.Box(tree.Canvas, "a", 0, 0, 100, 100).AddComponent<UiToggle>();
        var b = UiTestTree.Box(tree.Canvas, "b", 100, 0, 100, 100).AddComponent<UiToggle>();
        a.group = b.group = "tabs";
        a.isOn = true;
        var changes = new List<bool>();
        // Added after the toggle was switched on, so the list holds just the change caused by the
        // tap on the other one.
        a.AddListener(changes.Add);

        tree.Probe.Tap(b.Node);

        Assert.False(a.isOn);
        Assert.True(b.isOn);
        Assert.Equal(new[] { false }, changes);
    }

    /// <summary>
    /// Enter and exit follow a held pointer wherever the press began. The images are there to take
    /// the pointer, and both recorders share one list so that the order between the two elements
    /// can be checked.
    /// </summary>
    [Fact]
    public void AHeldPointerEntersWhatItIsPressedOnOrSlidOntoAndLeavesItWhenSlidOffOrLifted()
    {
        using var tree = new UiTestTree();
        var log = new List<string>();
        var a = UiTestTree.Box(tree.Canvas, "a", 0, 0, 100, 100);
        a.AddComponent<UiImage>();
        a.AddComponent<EnterRecorder>().Log = log;
        var b = UiTestTree.Box(tree.Canvas, "b", 200, 0, 100, 100);
        b.AddComponent<UiImage>();
        b.AddComponent<EnterRecorder>().Log = log;
        var blank = UiTestTree.Box(tree.Canvas, "blank", 0, 400, 300, 300);
        blank.AddComponent<UiImage>();

        tree.Ui.PointerMove(new Vector2(50, 50)); // not held: no enter
        tree.Ui.PointerDown(new Vector2(50, 50));
        // Still inside the first element, so no second enter is expected.
        tree.Ui.PointerMove(new Vector2(60, 50));
        // Sliding across must report the exit from the old element before the enter on the new
        // one.
        tree.Ui.PointerMove(new Vector2(250, 50));
        tree.Ui.PointerUp(new Vector2(250, 50));
        // The press starts on an element without a recorder, and sliding from there onto the first
        // one still enters it.
        tree.Ui.PointerDown(new Vector2(50, 500));
        tree.Ui.PointerMove(new Vector2(50, 50));
        tree.Ui.PointerMove(new Vector2(50, 500));
        tree.Ui.PointerUp(new Vector2(50, 500));

        Assert.Equal(new[] { "enter a", "exit a", "enter b", "exit b", "enter a", "exit a" }, log);
        Assert.False(tree.Ui.IsPointerHeld);
        // The last position is kept after the pointer is lifted.
        Assert.Equal(new Vector2(50, 500), tree.Ui.PointerPosition);
    }

    /// <summary>
    /// Replace Log with a shared list to see the order of calls across several nodes; otherwise a
    /// recorder keeps its own.
    /// </summary>
    private sealed class EnterRecorder : NodeComponent, IUiPointerEnterHandler, IUiPointerExitHandler
    {
        public List<string> Log { get; set; } = new();

        public void OnPointerEnter(UiPointerEvent e) => Log.Add("enter " + Node.Name);

        public void OnPointerExit(UiPointerEvent e) => Log.Add("exit " + Node.Name);
    }

    private sealed class DragRecorder : NodeComponent, IUiDragHandler
    {
        public List<string> Calls { get; } = new();

        public void OnBeginDrag(UiPointerEvent e) => Calls.Add("begin");

        public void OnDrag(UiPointerEvent e) => Calls.Add("drag");

        public void OnEndDrag(UiPointerEvent e) => Calls.Add("end");
    }

    /// <summary>
    /// Notes once per frame whether the key went down in it, so the index in BackDown is the number
    /// of the frame.
    /// </summary>
    private sealed class KeyRecorder : NodeComponent
    {
        public List<bool> BackDown { get; } = new();

        protected override void OnFrame() => BackDown.Add(Runtime!.Ui.GetKeyDown("Escape"));
    }
}
