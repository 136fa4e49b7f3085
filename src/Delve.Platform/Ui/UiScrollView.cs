/*
 * Turns pointer drags into a normalised position and that position into a pixel shift of the
 * content. UiSystem calls OnBeginDrag, OnDrag and OnEndDrag in that order; only OnDrag changes the
 * position, the other two just tell the listeners. Layout and GetBox in UiSystem then add
 * ContentShift to the box of the node set as content.
 */
using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A view over a larger content node: dragging moves the content; the normalised position is 0
/// at the start and 1 at the end of each scrolling axis. Drag begin and end are reported.
/// </summary>
public sealed class UiScrollView : UiElement, IUiDragHandler
{
    public SceneNode? content;
    public bool horizontal = true;
    public bool vertical;
    public Vector2 normalizedPosition;

    private List<Action<UiPointerEvent>> _beginDrag = new();
    private List<Action<UiPointerEvent>> _endDrag = new();

    public override string Kind => "scroll";

    internal override int KindRank => 2;

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition.X = value;
    }

    public void AddBeginDragListener(Action<UiPointerEvent> listener) => _beginDrag.Add(listener);

    public void AddEndDragListener(Action<UiPointerEvent> listener) => _endDrag.Add(listener);

    public void OnBeginDrag(UiPointerEvent e)
    {
        // Iterates over a copy, so a listener may add another during the call; the new one is
        // first heard at the next drag.
        foreach (var listener in _beginDrag.ToArray())
        {
            listener(e);
        }
    }

    public void OnDrag(UiPointerEvent e)
    {
        if (content == null || Runtime == null)
        {
            return;
        }

        var view = Runtime.Ui.GetBox(Node);
        var inner = Runtime.Ui.GetUnscrolledBox(content);
        float spanX = inner.Width - view.Width;
        float spanY = inner.Height - view.Height;
        // Dividing by the overhang makes the content follow the pointer: with 600 to scroll, a
        // move of −60 adds 0.1, which ContentShift turns into −60. Without overhang the axis is
        // skipped, which also avoids dividing by zero.
        if (horizontal && spanX > 0)
        {
            normalizedPosition.X -= e.Delta.X / spanX;
        }

        if (vertical && spanY > 0)
        {
            normalizedPosition.Y -= e.Delta.Y / spanY;
        }
    }

    public void OnEndDrag(UiPointerEvent e)
    {
        foreach (var listener in _endDrag.ToArray())
        {
            listener(e);
        }
    }

    /// <summary>How far the content is moved from its laid-out place.</summary>
    internal Vector2 ContentShift(UiBox view, UiBox inner)
    {
        // Content no larger than the view stays put whatever the position.
        var x = horizontal ? -Math.Max(0f, inner.Width - view.Width) * normalizedPosition.X : 0f;
        var y = vertical ? -Math.Max(0f, inner.Height - view.Height) * normalizedPosition.Y : 0f;
        return new Vector2(x, y);
    }

    protected override NodeComponent CloneForInstance()
    {
        // New lists keep listeners of one instance from hearing drags on another.
        var copy = (UiScrollView)base.CloneForInstance();
        copy._beginDrag = new List<Action<UiPointerEvent>>();
        copy._endDrag = new List<Action<UiPointerEvent>>();
        return copy;
    }
}
