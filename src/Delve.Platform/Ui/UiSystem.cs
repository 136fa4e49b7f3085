using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// The UI of one runtime: lays out the trees under <see cref="UiCanvas"/> nodes, hit-tests
/// pointers against visible pointer-taking elements in reverse draw order (draw order is tree
/// order), dispatches down, up, click and drag, keeps the keys of the frame and the focused input.
/// Input may arrive from any thread; it is applied on the main thread at the start of a frame.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Reference pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Most queued input events applied in one frame; the rest wait for the next.</summary>
    public const int InputPerFrame = 256;

    private readonly Scene _scene;
    private readonly List<UiInputEvent> _frameInput = new();
    private long _droppedSeen;
    private bool _dropping;
    private readonly HashSet<string> _keysDown = new(StringComparer.Ordinal);
    private Vector2? _pointerDownPoint;
    private readonly List<UiLaidOut> _laidOut = new();
    private readonly UiPointerEvent _event = new();
    private int _nextId;
    private SceneNode? _pressNode;
    private SceneNode? _clickNode;
    private SceneNode? _dragNode;
    private SceneNode? _enterNode;
    private bool _pointerHeld;
    private bool _dragging;
    private Vector2 _lastPoint;
    private Vector2 _framePoint;
    private readonly bool[] _buttonsHeld = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];

    internal UiSystem(Scene scene) => _scene = scene;

    /// <summary>The screen size in device pixels; the canvas is this divided by <see cref="Scale"/>.</summary>
    public Vector2 ScreenSize { get; private set; } = new(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);

    /// <summary>Device pixels per reference pixel: min(width / 720, height / 1280).</summary>
    public float Scale => Math.Max(1e-6f, Math.Min(ScreenSize.X / UiCanvas.ReferenceWidth, ScreenSize.Y / UiCanvas.ReferenceHeight));

    /// <summary>The smallest text the page draws, in CSS pixels (the screen size is in CSS pixels).</summary>
    public const float ReadableCssPixels = 11f;

    /// <summary>
    /// The readable minimum font size in reference pixels at this screen size: the smallest whole
    /// size drawn at least <see cref="ReadableCssPixels"/> tall (22 at 360×640, 11 at 720×1280).
    /// </summary>
    public int ReadableMinimum => (int)MathF.Ceiling(ReadableCssPixels / Scale - 0.001f);

    /// <summary>The canvas box in reference pixels.</summary>
    public UiBox CanvasBox => new(0f, 0f, ScreenSize.X / Scale, ScreenSize.Y / Scale);

    public UiInput? FocusedInput { get; private set; }

    /// <summary>True from a press until its release.</summary>
    public bool IsPointerHeld => _pointerHeld;

    /// <summary>Where the pointer was last seen (reference pixels).</summary>
    public Vector2 PointerPosition => _lastPoint;

    /// <summary>Axis units per reference pixel of pointer movement ("Mouse X", "Mouse Y").</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>Most wheel steps counted in one frame, either way.</summary>
    public const float MaxWheelPerFrame = 10f;

    /// <summary>The wheel's steps in this frame: above 0 turned away from the player, below 0 toward.</summary>
    public float MouseScrollWheel { get; private set; }

    /// <summary>How far the pointer moved since the previous frame, reference pixels (y down).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer's movement this frame on the axes "Mouse X" (right) and "Mouse Y" (up).</summary>
    public float GetMouseAxisX() => PointerDelta.X * MouseAxisPerPixel;

    public float GetMouseAxisY() => -PointerDelta.Y * MouseAxisPerPixel;

    /// <summary>Whether the desktop pointer should show; a camera drag hides it.</summary>
    public bool PointerVisible { get; set; } = true;

    public bool GetMouseButton(UiMouseButton button) => _buttonsHeld[(int)button];

    /// <summary>True in the frame in which the button went down.</summary>
    public bool GetMouseButtonDown(UiMouseButton button) => _buttonsDown[(int)button];

    /// <summary>True in the frame in which the button went up.</summary>
    public bool GetMouseButtonUp(UiMouseButton button) => _buttonsUp[(int)button];

    /// <summary>The button a page names "secondary" or "middle"; none for anything else.</summary>
    public static UiMouseButton? ParseMouseButton(string name) => name switch
    {
        "secondary" => UiMouseButton.Secondary,
        "middle" => UiMouseButton.Middle,
        _ => null,
    };

    /// <summary>A screen point in device pixels as a canvas point in reference pixels.</summary>
    public Vector2 ScreenToReference(Vector2 screen) => screen / Scale;

    /// <summary>Pictures that came as bytes, named as sprites for the front end.</summary>
    public UiPictures Pictures { get; } = new();

    // ----- input, any thread -----

    /// <summary>The input waiting for the next frames.</summary>
    public UiInputQueue InputQueue { get; } = new();

    /// <summary>Queues an event for the next frame; safe from any thread.</summary>
    public void Enqueue(UiInputEvent e) => InputQueue.Enqueue(e);

    public void SetScreenSize(float width, float height)
    {
        if (width > 0 && height > 0 && float.IsFinite(width) && float.IsFinite(height))
        {
            ScreenSize = new Vector2(width, height);
        }
    }

    /// <summary>True in the frame in which the key (by the page's key name, "Escape" for back) went down.</summary>
    public bool GetKeyDown(string key) => _keysDown.Contains(key);

    /// <summary>True in the frame in which the primary pointer went down; point is where (screen pixels).</summary>
    public bool GetPointerDown(out Vector2 point)
    {
        point = _pointerDownPoint ?? Vector2.Zero;
        return _pointerDownPoint != null;
    }

    /// <summary>Applies the oldest queued input, at most <see cref="InputPerFrame"/> events; the frame loop calls it first in every frame.</summary>
    internal void RunInput()
    {
        _keysDown.Clear();
        _pointerDownPoint = null;
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        MouseScrollWheel = 0f;
        LogDroppedInput();
        ApplyQueuedInput();
        PointerDelta = _lastPoint - _framePoint;
        _framePoint = _lastPoint;
    }

    /// <summary>Applies up to a frame's share of the queued input now (headless taps use it).</summary>
    public void ApplyQueuedInput()
    {
        InputQueue.TakeOldest(InputPerFrame, _frameInput);
        foreach (var e in _frameInput)
        {
            switch (e.Kind)
            {
                case UiInputKind.Down: _pointerDownPoint ??= e.Point; PointerDown(e.Point); break;
                case UiInputKind.Move: PointerMove(e.Point); break;
                case UiInputKind.Up: PointerUp(e.Point); break;
                case UiInputKind.Cancel: PointerCancel(); break;
                case UiInputKind.Key: _keysDown.Add(e.Text); break;
                case UiInputKind.Text: FocusedInput?.SetText(e.Text); break;
                case UiInputKind.Resize: SetScreenSize(e.Point.X, e.Point.Y); break;
                case UiInputKind.Visibility: _scene.Runtime?.SetAppPaused(e.Text == "hidden"); break;
                case UiInputKind.ButtonDown or UiInputKind.ButtonUp: MouseButton(e); break;
                case UiInputKind.Wheel: MouseScrollWheel = Math.Clamp(MouseScrollWheel + e.Point.Y, -MaxWheelPerFrame, MaxWheelPerFrame); break;
            }
        }
    }

    private void MouseButton(UiInputEvent e)
    {
        if (ParseMouseButton(e.Text) is not { } button)
        {
            return;
        }

        int i = (int)button;
        bool down = e.Kind == UiInputKind.ButtonDown;
        if (down && !_buttonsHeld[i])
        {
            _buttonsDown[i] = true;
        }
        else if (!down && _buttonsHeld[i])
        {
            _buttonsUp[i] = true;
        }

        _buttonsHeld[i] = down;
        _lastPoint = e.Point;
    }

    /// <summary>One warning for each run of frames in which input was dropped.</summary>
    private void LogDroppedInput()
    {
        long dropped = InputQueue.Dropped;
        bool dropping = dropped != _droppedSeen;
        if (dropping && !_dropping)
        {
            _scene.Runtime?.Log.Warning($"UI input: the queue of {InputQueue.Capacity} events is full; input is dropped.");
        }

        _dropping = dropping;
        _droppedSeen = dropped;
    }

    // ----- pointer dispatch (main thread) -----

    public void PointerDown(Vector2 point)
    {
        // A press whose release never came ends before the new one begins.
        PointerCancel();
        var hit = HitTest(point);
        _pressNode = FindHandler<IUiPointerDownHandler>(hit) ?? FindHandler<IUiPointerUpHandler>(hit);
        _clickNode = FindHandler<IUiPointerClickHandler>(hit);
        _dragNode = FindHandler<IUiDragHandler>(hit);
        _dragging = false;
        _pointerHeld = true;
        _lastPoint = point;
        _event.PressPosition = point;
        if (FocusedInput != null && (hit == null || hit != FocusedInput.Node))
        {
            FocusedInput = null;
        }

        Send<IUiPointerDownHandler>(_pressNode, point, static (h, e) => h.OnPointerDown(e));
        MoveEnter(FindHandler<IUiPointerEnterHandler>(hit), point);
    }

    public void PointerMove(Vector2 point)
    {
        if (_dragNode != null && !_dragging && Vector2.Distance(point, _event.PressPosition) > DragThreshold)
        {
            // The move that starts a drag also drags: coalesced moves lose no distance.
            _dragging = true;
            Send<IUiDragHandler>(_dragNode, point, static (h, e) => h.OnBeginDrag(e));
            Send<IUiDragHandler>(_dragNode, point, static (h, e) => h.OnDrag(e));
        }
        else if (_dragging)
        {
            Send<IUiDragHandler>(_dragNode, point, static (h, e) => h.OnDrag(e));
        }

        if (_pointerHeld)
        {
            MoveEnter(FindHandler<IUiPointerEnterHandler>(HitTest(point)), point);
        }

        _lastPoint = point;
    }

    /// <summary>The held pointer is now over another enter-taking node (or none): the old one is left, the new one entered.</summary>
    private void MoveEnter(SceneNode? now, Vector2 point)
    {
        if (now == _enterNode)
        {
            return;
        }

        var was = _enterNode;
        _enterNode = now;
        Send<IUiPointerExitHandler>(was, point, static (h, e) => h.OnPointerExit(e));
        Send<IUiPointerEnterHandler>(now, point, static (h, e) => h.OnPointerEnter(e));
    }

    /// <summary>Pointer releases handled so far (a tap's end), on the main thread.</summary>
    public long PointerUps { get; private set; }

    public void PointerUp(Vector2 point)
    {
        PointerUps++;
        PointerMove(point);
        Send<IUiPointerUpHandler>(_pressNode, point, static (h, e) => h.OnPointerUp(e));
        if (_dragging)
        {
            Send<IUiDragHandler>(_dragNode, point, static (h, e) => h.OnEndDrag(e));
        }
        else if (_clickNode != null && FindHandler<IUiPointerClickHandler>(HitTest(point)) == _clickNode)
        {
            Send<IUiPointerClickHandler>(_clickNode, point, static (h, e) => h.OnPointerClick(e));
        }

        _pressNode = _clickNode = _dragNode = null;
        _dragging = false;
        _pointerHeld = false;
        MoveEnter(null, point);
    }

    /// <summary>
    /// Lets a held pointer go without a tap where it was last: the pressed node hears its release and
    /// a drag ends, but nothing is clicked. Nothing happens while no pointer is held.
    /// </summary>
    public void PointerCancel()
    {
        if (!_pointerHeld)
        {
            return;
        }

        var point = _lastPoint;
        Send<IUiPointerUpHandler>(_pressNode, point, static (h, e) => h.OnPointerUp(e));
        if (_dragging)
        {
            Send<IUiDragHandler>(_dragNode, point, static (h, e) => h.OnEndDrag(e));
        }

        _pressNode = _clickNode = _dragNode = null;
        _dragging = false;
        _pointerHeld = false;
        MoveEnter(null, point);
    }

    /// <summary>Gives the input focus to a field (null: none).</summary>
    public void Focus(UiInput? input) => FocusedInput = input;

    private void Send<T>(SceneNode? node, Vector2 point, Action<T, UiPointerEvent> call) where T : class
    {
        if (node == null || node.IsDestroyed)
        {
            return;
        }

        _event.Delta = point - _lastPoint;
        _event.Position = point;
        foreach (var component in node.Components.ToArray())
        {
            if (component is T handler && component.IsLive)
            {
                try
                {
                    call(handler, _event);
                }
                catch (Exception ex)
                {
                    _scene.Runtime?.Log.Exception(ex);
                }
            }
        }
    }

    private static SceneNode? FindHandler<T>(SceneNode? hit) where T : class
    {
        for (var node = hit; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsLive)
                {
                    return node;
                }
            }

            if (node.GetComponent<UiCanvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>The topmost visible element that takes pointers at the point, or null.</summary>
    public SceneNode? HitTest(Vector2 point)
    {
        var laidOut = Layout();
        for (int i = laidOut.Count - 1; i >= 0; i--)
        {
            if (TakesPointerAt(laidOut[i], point))
            {
                return laidOut[i].Node;
            }
        }

        return null;
    }

    /// <summary>True when the laid-out element would take a pointer at the point (in its box and clip, outside a hole that lets taps through).</summary>
    public static bool TakesPointerAt(in UiLaidOut entry, Vector2 point) =>
        entry.TakesPointers && entry.Box.Contains(point) && (entry.Clip is not { } clip || clip.Contains(point))
        && entry.Node.GetComponent<UiHoleMask>()?.LetsThrough(point) != true;

    // ----- layout -----

    /// <summary>
    /// Every visible node under a canvas with its box, in draw order. The list is reused. A scroll
    /// view clips what is below it to its box: a node wholly outside leaves out its subtree.
    /// </summary>
    public IReadOnlyList<UiLaidOut> Layout()
    {
        _laidOut.Clear();
        var roots = _scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            LayoutFind(roots[i]);
        }

        return _laidOut;
    }

    private void LayoutFind(SceneNode node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        if (HasCanvas(node))
        {
            LayoutTree(node, node.SiblingIndex, 0, CanvasBox, Vector2.One, null, null, ParentScale(node) == Vector2.One);
            return;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            LayoutFind(node.GetChild(i));
        }
    }

    private static bool HasCanvas(SceneNode node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiCanvas && !components[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lays out a node (whose ancestors are all active), the child at <paramref name="order"/> of its
    /// parent, and its subtree under a parent laid out with that id, box, scale and scroll view (0 and
    /// null for a canvas). <paramref name="unitParentScale"/>: <see cref="ParentScale"/> of the node is exactly one.
    /// </summary>
    private void LayoutTree(SceneNode node, int order, int parentId, UiBox parentBox, Vector2 parentScale, UiScrollView? parentScroll, UiBox? clip, bool unitParentScale)
    {
        // The node's own parts in one pass: the first live one of each kind, as GetComponent finds them.
        UiRect? rect = null;
        UiHoleMask? mask = null;
        UiScrollView? ownScroll = null;
        bool canvas = false, takesPointers = false;
        var components = node.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed)
            {
                continue;
            }

            switch (component)
            {
                case UiRect r:
                    rect ??= r;
                    break;
                case UiCanvas:
                    canvas = true;
                    break;
                case UiElement element:
                    mask ??= element as UiHoleMask;
                    ownScroll ??= element as UiScrollView;

                    // Live: enabled on a node active in the hierarchy, as every node laid out is.
                    takesPointers |= element.raycastTarget && element.Enabled;
                    break;
            }
        }

        var ownScale = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        var box = rect != null ? rect.Place(parentBox, parentScale, ownScale) : parentBox;
        var scale = parentScale * ownScale;
        if (parentScroll != null && parentScroll.content == node)
        {
            var shift = parentScroll.ContentShift(parentBox, box);
            box = box with { X = box.X + shift.X, Y = box.Y + shift.Y };
        }

        if (clip is { } outer && OutsideClip(box, outer))
        {
            return;
        }

        if (mask is { focus: { } focus })
        {
            mask.hole = focus.IsDestroyed ? default : GetBox(focus);
        }

        int id = AssignId(node);
        _laidOut.Add(new UiLaidOut(node, id, parentId, box, takesPointers, ownScroll, clip) { UnitParentScale = unitParentScale, Order = order });
        var childClip = ownScroll == null ? clip : clip is { } c2 ? c2.Intersect(box) : box;
        bool childUnit = canvas || (unitParentScale && ownScale == Vector2.One);
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                LayoutTree(child, i, id, box, scale, ownScroll, childClip, childUnit);
            }
        }
    }

    /// <summary>True when a box with an area has none inside the clip; a box without one (a mere anchor point) is kept.</summary>
    private static bool OutsideClip(UiBox box, UiBox clip)
    {
        if (box.Width <= 0f || box.Height <= 0f)
        {
            return false;
        }

        var overlap = box.Intersect(clip);
        return overlap.Width <= 0f || overlap.Height <= 0f;
    }

    /// <summary>The node's box in reference pixels (its parent's when it has no rect).</summary>
    public UiBox GetBox(SceneNode node)
    {
        if (node.GetComponent<UiCanvas>() != null || node.Parent == null)
        {
            return CanvasBox;
        }

        var parentBox = GetBox(node.Parent);
        var rect = node.GetComponent<UiRect>();
        var box = rect != null ? rect.Place(parentBox, ParentScale(node), new Vector2(node.LocalScale.X, node.LocalScale.Y)) : parentBox;
        var scroll = node.Parent.GetComponent<UiScrollView>();
        if (scroll != null && scroll.content == node)
        {
            var shift = scroll.ContentShift(parentBox, box);
            box = box with { X = box.X + shift.X, Y = box.Y + shift.Y };
        }

        return box;
    }

    /// <summary>The node's box without the shift of a scroll view it is the content of.</summary>
    public UiBox GetUnscrolledBox(SceneNode node)
    {
        if (node.Parent == null || node.GetComponent<UiRect>() is not { } rect)
        {
            return GetBox(node);
        }

        return rect.Place(GetBox(node.Parent), ParentScale(node), new Vector2(node.LocalScale.X, node.LocalScale.Y));
    }

    /// <summary>The box of one element in the frame of another: relative to its top-left, in its unscaled pixels.</summary>
    public UiBox GetBoxRelativeTo(SceneNode node, SceneNode other)
    {
        var box = GetBox(node);
        var frame = GetBox(other);
        var scale = ParentScale(other) * new Vector2(other.LocalScale.X, other.LocalScale.Y);
        scale = new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
        return new UiBox((box.X - frame.X) / scale.X, (box.Y - frame.Y) / scale.Y, box.Width / scale.X, box.Height / scale.Y);
    }

    /// <summary>
    /// The part of a laid-out label's box that its drawn lines cover, by the lines' widths and the
    /// label's alignment, laid out no smaller than <paramref name="readableMin"/>.
    /// </summary>
    public static UiBox DrawnTextBox(in UiLaidOut entry, UiLabel label, int readableMin)
    {
        var s = ParentScale(entry.Node) * new Vector2(entry.Node.LocalScale.X, entry.Node.LocalScale.Y);
        float scale = Math.Max(1e-6f, Math.Min(Math.Abs(s.X), Math.Abs(s.Y)));
        var layout = label.Layout(entry.Box.Width / scale, entry.Box.Height / scale, readableMin);
        float w = 0f, h = 0f;
        for (int l = 0; l < layout.Drawn; l++)
        {
            w = Math.Max(w, layout.Lines[l].Width);
            h += layout.Lines[l].Height;
        }

        w = Math.Min(w * scale, entry.Box.Width);
        h = Math.Min(h * scale, entry.Box.Height);
        float x = label.alignment switch
        {
            "left" => entry.Box.X,
            "right" => entry.Box.X + entry.Box.Width - w,
            _ => entry.Box.X + (entry.Box.Width - w) / 2f,
        };
        return new UiBox(x, entry.Box.Y + (entry.Box.Height - h) / 2f, w, h);
    }

    internal static Vector2 ParentScale(SceneNode node)
    {
        var scale = Vector2.One;
        for (var p = node.Parent; p != null && p.GetComponent<UiCanvas>() == null; p = p.Parent)
        {
            scale *= new Vector2(p.LocalScale.X, p.LocalScale.Y);
        }

        return scale;
    }

    /// <summary>The node's id on the page, stable for the node's life.</summary>
    public int AssignId(SceneNode node)
    {
        if (node.UiId == 0)
        {
            node.UiId = ++_nextId;
        }

        return node.UiId;
    }
}
