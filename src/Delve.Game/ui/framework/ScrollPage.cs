/*
 * Snaps a horizontal scroll view to evenly spaced pages, one for each active child of its content.
 * OnStart finds the scroll view and hooks its drag events; from then on OnFrame rebuilds the page
 * positions when the number of active children changes and, while no drag is on, eases the view
 * toward targethorizontal. OnEndDrag chooses that target, both after a real drag and, called with
 * null, after a rebuild. The drag flag, page list and target are the state these steps share.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Turns a horizontal scroll view into pages: after each drag the view eases to the nearest
/// page (shifted half a page in the drag's direction) and reports the current page.
/// </summary>
public class ScrollPage : NodeComponent
{
    public UiScrollView? rect;
    /// <summary>
    /// Normalized scroll positions in ascending order from 0 to 1; the index in this list is the
    /// page index.
    /// </summary>
    public List<float> pages = new();
    /// <summary>
    /// Share of the remaining distance covered per second of frame time, before the clamp in
    /// OnFrame.
    /// </summary>
    public float smooting = 8f;
    public float targethorizontal;
    public bool isDrag;
    public float startime;
    public float delay = 0.1f;
    public int _nCurrentPageIdx;

    public int GetCurrentPageIdx() => _nCurrentPageIdx;

    protected override void OnStart()
    {
        rect = Node.GetComponent<UiScrollView>();
        startime = (float)(Runtime?.Times.Time ?? 0);
        rect?.AddBeginDragListener(OnBeginDrag);
        rect?.AddEndDragListener(OnEndDrag);
    }

    protected override void OnFrame()
    {
        // Until the delay since OnStart has passed, neither the pages nor the scroll position is
        // touched; a node without a scroll view stays idle for good.
        var runtime = Runtime;
        if (runtime == null || rect == null || runtime.Times.Time - startime < delay)
        {
            return;
        }

        UpdatePages();
        if (!isDrag && pages.Count > 0)
        {
            // A frame of 0.02 s at rate 8 covers 0.16 of the remaining distance. The clamp to 1
            // keeps a long frame, above 0.125 s at that rate, from overshooting the target.
            float t = Math.Clamp(runtime.Times.FrameDeltaTime * smooting, 0f, 1f);
            rect.horizontalNormalizedPosition += (targethorizontal - rect.horizontalNormalizedPosition) * t;
        }

        // Runs during a drag too, so the view can't be pulled past the first or last page.
        rect.horizontalNormalizedPosition = Math.Clamp(rect.horizontalNormalizedPosition, 0f, 1f);
    }

    private void UpdatePages()
    {
        var content = rect?.content;
        if (content == null)
        {
            return;
        }

        int count = 0;
        foreach (var child in content.Children)
        {
            count += child.ActiveSelf ? 1 : 0;
        }

        // Only the count is compared, so swapping one active child for another keeps the pages.
        // With no active child the old list stays as it is.
        if (count == pages.Count || count == 0)
        {
            return;
        }

        pages.Clear();
        for (int j = 0; j < count; j++)
        {
            // Four children give 0, 1/3, 2/3 and 1. A single child is set to 0 directly, since the
            // formula would divide zero by zero.
            pages.Add(count == 1 ? 0f : j / (float)(count - 1));
        }

        // Picks the page nearest the present position without a directional shift, so the target
        // and index fit the new list; it also clears isDrag.
        OnEndDrag(null);
    }

    public void OnBeginDrag(UiPointerEvent? eventData) => isDrag = true;

    /// <summary>Picks the page nearest the released position; before any page exists it only ends the drag.</summary>
    public void OnEndDrag(UiPointerEvent? eventData)
    {
        isDrag = false;
        if (rect == null || pages.Count == 0)
        {
            return;
        }

        float p = rect.horizontalNormalizedPosition;
        int current = 0;
        float best = Math.Abs(pages[0] - p);
        for (int i = 1; i < pages.Count; i++)
        {
            float shifted = p;
            if (eventData != null)
            {
                // Positions are evenly spaced from 0, so pages[1] is one page's width; the loop
                // starts at 1, so it exists here.
                float half = pages[1] * 0.5f;
                // Dragging right moves toward lower positions, so the shift is downward; otherwise
                // it is upward. With pages 0, 0.5 and 1, a leftward drag released at 0.6 is
                // compared as 0.85 and lands on page 2, though page 1 is nearer to 0.6.
                shifted = eventData.Position.X > eventData.PressPosition.X ? p - half : p + half;
            }

            float distance = Math.Abs(pages[i] - shifted);
            // On a tie the lower index stays.
            if (distance < best)
            {
                best = distance;
                current = i;
            }
        }

        _nCurrentPageIdx = current;
        // The view doesn't jump here; OnFrame eases it to this position, while the page index
        // already names the new page.
        targethorizontal = pages[current];
    }
}
