using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// Repeated cells in the scroll view of the same node: a count, a cell copied from a prototype
/// node or a template, and a fill call per shown cell with its index. Only the cells that fit the
/// view and one line more exist; each keeps its place in the view and is filled again with the
/// index that scrolls into that place. Cells go in lines of <see cref="columns"/> growing
/// downwards or, when <see cref="horizontal"/>, lines of <see cref="rows"/> growing to the right.
/// The content's size follows the count; a new count keeps the scroll offset, clamped to the end,
/// and the view does not scroll past either end.
/// </summary>
public sealed class UiList : NodeComponent
{
    /// <summary>The node copied for each cell (hidden itself when it is in the list's tree); null: <see cref="cellTemplate"/>.</summary>
    public SceneNode? cell;

    /// <summary>The built-in template of a cell ("ui/bag_cell"), used when <see cref="cell"/> is null.</summary>
    public string cellTemplate = string.Empty;

    public Vector2 cellSize = new(100f, 100f);

    /// <summary>The gap between cells, across (x) and down (y).</summary>
    public Vector2 spacing;

    /// <summary>Cells per line of a list that scrolls vertically.</summary>
    public int columns = 1;

    /// <summary>Cells per line of a list that scrolls horizontally.</summary>
    public int rows = 1;

    /// <summary>Scrolls to the right instead of down.</summary>
    public bool horizontal;

    private List<SceneNode> _cells = new();
    private List<int> _shown = new();
    private Action<SceneNode, int>? _fill;
    private int _count;
    private float _extent;
    private bool _prototypeMissing;

    /// <summary>The number of cells the list stands for.</summary>
    public int Count => _count;

    /// <summary>Every cell node made so far, shown or not.</summary>
    public IReadOnlyList<SceneNode> Cells => _cells;

    /// <summary>Sets the call that fills a cell for an index and fills the shown cells with it.</summary>
    public void SetFill(Action<SceneNode, int> fill)
    {
        _fill = fill;
        Place(refill: true);
    }

    /// <summary>Sets the count; the scroll offset stays where it was, or at the end when the content got shorter.</summary>
    public void SetCount(int count)
    {
        count = Math.Max(0, count);
        var scroll = Scroll;
        if (scroll != null && Runtime != null)
        {
            float view = ViewExtent();
            float offset = Math.Clamp(Axis(scroll.normalizedPosition), 0f, 1f) * Math.Max(0f, _extent - view);
            float span = Math.Max(0f, Extent(count) - view);
            SetAxis(scroll, span > 0f ? Math.Clamp(offset / span, 0f, 1f) : 0f);
        }

        _count = count;
        Place(refill: true);
    }

    /// <summary>Fills every shown cell again (the data behind them changed).</summary>
    public void Refresh() => Place(refill: true);

    /// <summary>The index shown by the cell that holds the node (the cell or one of its descendants); -1 when none.</summary>
    public int IndexOf(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            int slot = _cells.IndexOf(n);
            if (slot >= 0)
            {
                return _shown[slot];
            }
        }

        return -1;
    }

    /// <summary>The cell now showing the index, or null when it is not within the view.</summary>
    public SceneNode? CellOf(int index)
    {
        int slot = _shown.IndexOf(index);
        return index >= 0 && slot >= 0 ? _cells[slot] : null;
    }

    protected override void OnStart() => Place(refill: false);

    protected override void OnFrame() => Place(refill: false);

    protected override NodeComponent CloneForInstance()
    {
        var copy = (UiList)base.CloneForInstance();
        copy._cells = new List<SceneNode>();
        copy._shown = new List<int>();
        copy._fill = null;
        copy._count = 0;
        copy._extent = 0f;
        return copy;
    }

    private UiScrollView? Scroll => Node?.GetComponent<UiScrollView>();

    private int Across => Math.Max(1, horizontal ? rows : columns);

    private float Axis(Vector2 v) => horizontal ? v.X : v.Y;

    private void SetAxis(UiScrollView scroll, float value)
    {
        if (horizontal)
        {
            scroll.normalizedPosition.X = value;
        }
        else
        {
            scroll.normalizedPosition.Y = value;
        }
    }

    /// <summary>The distance from one line to the next along the scrolling axis.</summary>
    private float Pitch => Math.Max(1f, Axis(cellSize) + Axis(spacing));

    private float Extent(int count)
    {
        int lines = (count + Across - 1) / Across;
        return lines == 0 ? 0f : lines * Pitch - Axis(spacing);
    }

    /// <summary>The view's length along the scrolling axis, in its own unscaled pixels.</summary>
    private float ViewExtent()
    {
        var box = Runtime!.Ui.GetBoxRelativeTo(Node, Node);
        return Math.Max(0f, horizontal ? box.Width : box.Height);
    }

    /// <summary>Sizes the content, then shows and fills the cells for the lines in view (all of them when refill).</summary>
    private void Place(bool refill)
    {
        var scroll = Scroll;
        if (scroll == null || Runtime == null || Node.IsDestroyed)
        {
            return;
        }

        var content = Content(scroll);
        if (cell != null && cell.ActiveSelf && IsInList(cell))
        {
            cell.SetActive(false);
        }

        _extent = Extent(_count);
        var rect = content.GetComponent<UiRect>()!;
        var size = horizontal ? new Vector2(_extent, 0f) : new Vector2(0f, _extent);
        if (rect.size != size)
        {
            rect.size = size;
        }

        float view = ViewExtent();
        float span = Math.Max(0f, _extent - view);
        float position = Axis(scroll.normalizedPosition);
        if (!(position >= 0f && position <= 1f))
        {
            // A drag past either end stops there.
            position = float.IsNaN(position) ? 0f : Math.Clamp(position, 0f, 1f);
            SetAxis(scroll, position);
        }

        float offset = position * span;
        int firstLine = (int)(offset / Pitch);
        int slots = ((int)MathF.Ceiling(view / Pitch) + 1) * Across;
        int first = firstLine * Across;
        int needed = Math.Clamp(_count - first, 0, slots);
        for (int slot = 0; slot < Math.Max(needed, _cells.Count); slot++)
        {
            if (slot >= needed)
            {
                if (_shown[slot] >= 0)
                {
                    _shown[slot] = -1;
                    _cells[slot].SetActive(false);
                }

                continue;
            }

            if (slot == _cells.Count && !MakeCell(content))
            {
                return;
            }

            int index = first + slot;
            if (_shown[slot] != index || refill)
            {
                Show(slot, index);
            }
        }
    }

    private void Show(int slot, int index)
    {
        var node = _cells[slot];
        int line = index / Across, across = index % Across;
        var pitch = cellSize + spacing;
        node.GetComponent<UiRect>()!.SetTopLeft(horizontal ? new Vector2(line * pitch.X, across * pitch.Y) : new Vector2(across * pitch.X, line * pitch.Y), cellSize);
        node.SetActive(true);
        _shown[slot] = index;
        try
        {
            _fill?.Invoke(node, index);
        }
        catch (Exception ex)
        {
            Runtime?.Log.Exception(ex);
        }
    }

    /// <summary>The scroll view's content; a stretched child named "Content" when it has none.</summary>
    private SceneNode Content(UiScrollView scroll)
    {
        var content = scroll.content;
        if (content == null || content.IsDestroyed)
        {
            content = Node.AddChild("Content");
            scroll.content = content;
        }

        var rect = content.GetComponent<UiRect>() ?? content.AddComponent<UiRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        rect.pivot = Vector2.Zero;
        rect.offset = Vector2.Zero;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        return content;
    }

    private bool MakeCell(SceneNode content)
    {
        var source = cell;
        if (source == null && cellTemplate.Length > 0)
        {
            source = Runtime!.Assets.GetBuiltIn<NodeTemplate>(cellTemplate)?.Root;
        }

        if (source == null || source.IsDestroyed)
        {
            if (!_prototypeMissing)
            {
                _prototypeMissing = true;
                Runtime!.Log.Error($"UiList on '{Node.PathName}' has no cell: neither a cell node nor a template '{cellTemplate}'.");
            }

            return false;
        }

        var made = Runtime!.Instantiate(new NodeTemplate(source.Name, source), content);
        if (made.GetComponent<UiRect>() == null)
        {
            made.AddComponent<UiRect>();
        }

        _cells.Add(made);
        _shown.Add(-1);
        return true;
    }

    private bool IsInList(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == Node)
            {
                return true;
            }
        }

        return false;
    }
}
