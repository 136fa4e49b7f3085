using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The floating-text layer's rules: texts that start within the window of one another stack
/// upward a line step apart, so none starts on another, and none starts or drifts on a shown plate
/// of the nodes to avoid (the fighters' names and bars) or a box of the world to avoid (the pets'
/// figures); every text is drawn light with a dark outline so it reads on any floor.
/// </summary>
public class uiPopStack : NodeComponent
{
    /// <summary>Seconds within which two texts count as starting together.</summary>
    public float _fWindowSec;

    /// <summary>Reference pixels between two stacked texts; 0 stacks nothing.</summary>
    public float _fLineStep;

    /// <summary>The least relative luminance of a text's colour; darker colours are lifted toward white.</summary>
    public float _fMinLuminance;

    public Vector4 _outlineColor = new(0f, 0f, 0f, 1f);

    /// <summary>Rows up its own column (and each column beside) a text tries before it looks below.</summary>
    public const int MaxRowsUpNear = 4;

    /// <summary>Rows a text may go below its point to start off a plate or a text, when nothing above is clear.</summary>
    public const int MaxRowsDown = 3;

    /// <summary>Columns a text may go to each side of its own, when its own is full.</summary>
    public const int MaxColumnsAside = 2;

    /// <summary>The most places along a text's path it is looked at against the plates.</summary>
    public const int MaxPathLooks = 12;

    /// <summary>Nodes whose shown children (each with what it holds) a text does not start on.</summary>
    public SceneNode[] _avoid = Array.Empty<SceneNode>();

    /// <summary>Sources of canvas boxes a text keeps off besides the plates (figures the world view draws).</summary>
    private readonly List<Func<IEnumerable<UiBox>>> _boxes = new();

    private readonly List<Started> _started = new();

    /// <summary>A text placed: when it starts, the box its ink starts in, and the text with the shift it was given.</summary>
    private sealed record Started(double Start, UiBox Box)
    {
        public SceneNode? Pop { get; set; }

        public Vector2 Shift { get; set; }
    }

    /// <summary>Adds a node whose shown children a text does not start on, once.</summary>
    public void Avoid(SceneNode? node)
    {
        if (node != null && Array.IndexOf(_avoid, node) < 0)
        {
            _avoid = [.. _avoid, node];
        }
    }

    /// <summary>Adds a source of canvas boxes (reference pixels) a text does not start or drift on, once.</summary>
    public void AvoidBoxes(Func<IEnumerable<UiBox>> canvasBoxes)
    {
        if (!_boxes.Contains(canvasBoxes))
        {
            _boxes.Add(canvasBoxes);
        }
    }

    /// <summary>The stack of the layer the node lies on; null when the layer has none.</summary>
    public static uiPopStack? Of(SceneNode? node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<uiPopStack>() is { } stack)
            {
                return stack;
            }
        }

        return null;
    }

    /// <summary>
    /// Dresses a text made on this layer and moves it out of the way of the plates, along the path
    /// it drifts, and of the texts that start within the window of it (start: the time of
    /// <see cref="FrameTimes.Time"/> it shows at).
    /// </summary>
    public void Show(SceneNode pop, double start)
    {
        Dress(pop);
        Place(pop, start);
    }

    /// <summary>Places a text this stack placed once more, from the point it was given (its drift changed).</summary>
    public void Replace(SceneNode pop)
    {
        int at = _started.FindIndex(s => s.Pop == pop);
        if (at < 0 || pop.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }

        var placed = _started[at];
        _started.RemoveAt(at);
        rect.offset -= placed.Shift;
        Place(pop, placed.Start);
    }

    private void Place(SceneNode pop, double start)
    {
        var runtime = Runtime ?? pop.Scene?.Runtime;
        if (runtime == null || pop.Parent == null || pop.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }

        // In the layer's own units, the units of the text's offset.
        var plates = Plates(runtime.Ui, pop.Parent);
        var box = runtime.Ui.GetBoxRelativeTo(pop, pop.Parent);
        var drift = pop.GetComponent<uiFightValueEffect>()?.ShownDrift ?? Vector2.Zero;

        // Where it may start with its whole drift on the screen; first moved in there, on an axis it fits.
        var screen = OnScreen(runtime.Ui, pop, box);
        var room = new UiBox(
            screen.X - MathF.Min(0f, drift.X), screen.Y - MathF.Min(0f, drift.Y),
            MathF.Max(0f, screen.Width - MathF.Abs(drift.X)), MathF.Max(0f, screen.Height - MathF.Abs(drift.Y)));
        static float In(float at, float low, float length) => length > 0f ? Math.Clamp(at, low, low + length) - at : 0f;
        var inward = new Vector2(In(box.X, room.X, room.Width), In(box.Y, room.Y, room.Height));
        var ink = InkSize(pop);
        var (found, placed) = Take(Moved(box, inward), start, plates, ink.X, room, MaxColumnsAside, drift, ink.Y);
        var shift = inward + found;
        rect.offset += shift;
        if (placed != null)
        {
            placed.Pop = pop;
            placed.Shift = shift;
        }
    }

    /// <summary>Where the text's box may start (layer units, its top-left) with all its parts on the screen, at the largest scale its pulse gives it.</summary>
    private static UiBox OnScreen(UiSystem ui, SceneNode pop, UiBox box)
    {
        var layer = pop.Parent!;
        // The layer's units per canvas pixel, as the text's own box shows them.
        float drawn = ui.GetBox(pop).Height;
        float scale = drawn > 0f && box.Height > 0f ? drawn / box.Height : 1f;
        var canvas = ui.CanvasBox;
        var frame = ui.GetBox(layer);
        var screen = new UiBox((canvas.X - frame.X) / scale, (canvas.Y - frame.Y) / scale, canvas.Width / scale, canvas.Height / scale);
        var parts = PartsBox(ui, pop, layer, drawnOnly: false) ?? box;

        // The pulse grows the parts about the text's middle.
        float grow = pop.GetComponent<uiFightValueEffect>()?.LargestScale ?? 1f;
        var c = box.Center;
        parts = new UiBox(c.X + ((parts.X - c.X) * grow), c.Y + ((parts.Y - c.Y) * grow), parts.Width * grow, parts.Height * grow);
        float x0 = screen.X + (box.X - parts.X), y0 = screen.Y + (box.Y - parts.Y);
        return new UiBox(x0, y0, MathF.Max(0f, screen.Right - (parts.Right - box.X) - x0), MathF.Max(0f, screen.Bottom - (parts.Bottom - box.Y) - y0));
    }

    /// <summary>How wide and high the text draws (its widest label on one line, with its icon when shown); -1 each when it has no label.</summary>
    private static Vector2 InkSize(SceneNode pop)
    {
        float widest = -1f, highest = -1f;
        foreach (var label in pop.GetComponentsInChildren<UiLabel>(includeInactive: false))
        {
            widest = MathF.Max(widest, label.PreferredWidth());
            highest = MathF.Max(highest, label.fontSize * UiFontWidths.For(label.font).LineHeight);
        }

        if (widest >= 0f && pop.Find("icon") is { ActiveSelf: true } icon && icon.GetComponent<UiRect>() is { } rect)
        {
            widest += rect.size.X;
            highest = MathF.Max(highest, rect.size.Y);
        }

        // The pulse grows it about its middle.
        float grow = pop.GetComponent<uiFightValueEffect>()?.LargestScale ?? 1f;
        return widest < 0f ? new Vector2(-1f, -1f) : new Vector2(widest * grow, highest * grow);
    }

    /// <summary>
    /// What a text keeps off: the box of each shown child of the nodes to avoid, grown over its
    /// drawn parts, and the boxes of the world to avoid; relative to the node, or on the canvas without one.
    /// </summary>
    public List<UiBox> Plates(UiSystem ui, SceneNode? relativeTo)
    {
        var plates = new List<UiBox>();
        foreach (var avoid in _avoid)
        {
            if (avoid == null || !avoid.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var plate in avoid.Children)
            {
                if (plate.ActiveSelf && PartsBox(ui, plate, relativeTo, drawnOnly: true) is { Width: > 0f, Height: > 0f } found)
                {
                    plates.Add(found);
                }
            }
        }

        // The node's units per canvas pixel, as its own box shows them.
        var frame = relativeTo == null ? ui.CanvasBox : ui.GetBox(relativeTo);
        var own = relativeTo == null ? frame : ui.GetBoxRelativeTo(relativeTo, relativeTo);
        float sx = own.Width > 0f ? frame.Width / own.Width : 1f, sy = own.Height > 0f ? frame.Height / own.Height : 1f;
        foreach (var source in _boxes)
        {
            foreach (var b in source())
            {
                if (b.Width > 0f && b.Height > 0f)
                {
                    plates.Add(relativeTo == null ? b : new UiBox((b.X - frame.X) / sx, (b.Y - frame.Y) / sy, b.Width / sx, b.Height / sy));
                }
            }
        }

        return plates;
    }

    /// <summary>
    /// The box round a node and its shown parts that have a rect (with drawnOnly, only those that
    /// draw something), relative to the other node, or on the canvas without one; null when none.
    /// </summary>
    internal static UiBox? PartsBox(UiSystem ui, SceneNode node, SceneNode? relativeTo, bool drawnOnly)
    {
        UiBox? all = null;
        foreach (var part in node.Descendants().Prepend(node))
        {
            if (part.GetComponent<UiRect>() != null && ShownWithin(part, node) && (part == node || !drawnOnly || part.GetComponent<UiElement>() != null))
            {
                var box = relativeTo == null ? ui.GetBox(part) : ui.GetBoxRelativeTo(part, relativeTo);
                all = all is { } a ? Union(a, box) : box;
            }
        }

        return all;
    }

    /// <summary>True when the part and every node between it and the node are active (the node itself may not be).</summary>
    private static bool ShownWithin(SceneNode part, SceneNode node)
    {
        for (var n = part; n != null && n != node; n = n.Parent)
        {
            if (!n.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static UiBox Union(UiBox a, UiBox b)
    {
        float left = MathF.Min(a.X, b.X), top = MathF.Min(a.Y, b.Y);
        return new UiBox(left, top, MathF.Max(a.Right, b.Right) - left, MathF.Max(a.Bottom, b.Bottom) - top);
    }

    /// <summary>
    /// How far (reference pixels) a text whose box is that, starting at that time, moves so that it
    /// starts on no text that starts within the window of it and neither starts nor drifts (by the
    /// path, over its showing) on a plate, its box starting within the room (the screen). It tries
    /// a few rows up its own column and the columns beside, nearest first, then a few rows down
    /// them, then half rows, and there with no path clear of the plates a start and an end clear of them, then a
    /// start only; only then further up its own column, the same way; clear of plates nowhere, it
    /// keeps only off the texts; clear of nothing, it stays. The place is then taken.
    /// </summary>
    public Vector2 Find(UiBox box, double start, IReadOnlyList<UiBox>? plates, float inkWidth, UiBox room, int columnsAside, Vector2 path = default, float inkHeight = -1f) =>
        Take(box, start, plates, inkWidth, room, columnsAside, path, inkHeight).Shift;

    /// <summary><see cref="Find"/>, with the place taken (none when the stack stacks nothing).</summary>
    private (Vector2 Shift, Started? Placed) Take(UiBox box, double start, IReadOnlyList<UiBox>? plates, float inkWidth, UiBox room, int columnsAside, Vector2 path, float inkHeight)
    {
        _started.RemoveAll(s => start - s.Start >= _fWindowSec);
        float step = _fLineStep;
        if (step <= 0f)
        {
            return (Vector2.Zero, null);
        }

        // Only what is drawn counts: the text's ink, centred in its box.
        var ink = inkWidth >= 0f && inkWidth < box.Width ? new UiBox(box.Center.X - (inkWidth / 2f), box.Y, inkWidth, box.Height) : box;
        if (inkHeight >= 0f && inkHeight < ink.Height)
        {
            ink = new UiBox(ink.X, box.Center.Y - (inkHeight / 2f), ink.Width, inkHeight);
        }

        bool Fits(Vector2 d) => box.X + d.X >= room.X - 0.01f && box.X + d.X <= room.Right + 0.01f && box.Y + d.Y >= room.Y - 0.01f && box.Y + d.Y <= room.Bottom + 0.01f;
        bool OnText(Vector2 d) => _started.Any(s => Math.Abs(s.Start - start) < _fWindowSec && Collides(s.Box, Moved(ink, d), step));
        bool OnPlate(Vector2 d) => plates != null && plates.Any(p => p.Intersect(Moved(ink, d)) is { Width: > 0f, Height: > 0f });

        // Along its path, a look every half line of its height.
        int looks = Math.Clamp((int)MathF.Ceiling(path.Length() / MathF.Max(1f, ink.Height / 2f)), 1, MaxPathLooks);
        bool PathOnPlate(Vector2 d) => Enumerable.Range(0, looks + 1).Any(k => OnPlate(d + (path * k / looks)));

        // Each text or plate in the way pushes it a row or a few.
        int rows = _started.Count + 1;
        foreach (var plate in plates ?? Array.Empty<UiBox>())
        {
            rows += 1 + (int)MathF.Ceiling((plate.Height + ink.Height) / step);
        }

        // Near its point first: a few rows up and down in its own column, then in the columns
        // beside; only then further up its own column.
        float aside = ink.Width + (step / 4f);
        float Column(int c) => (c + 1) / 2 * aside * (c % 2 == 0 ? -1f : 1f);
        IEnumerable<(Vector2 Shift, bool Near)> Candidates()
        {
            for (int c = 0; c <= 2 * columnsAside; c++)
            {
                for (int row = 0; row < Math.Min(rows, MaxRowsUpNear); row++)
                {
                    yield return (new Vector2(Column(c), -row * step), true);
                }
            }

            // Below its point only when nothing near above will do: it rises back toward its point.
            for (int c = 0; c <= 2 * columnsAside; c++)
            {
                for (int row = 1; row <= MaxRowsDown; row++)
                {
                    yield return (new Vector2(Column(c), row * step), true);
                }
            }

            // Then half a row off, where a gap between plates is narrower than a row.
            for (int c = 0; c <= 2 * columnsAside; c++)
            {
                for (int row = 0; row < MaxRowsDown; row++)
                {
                    yield return (new Vector2(Column(c), -(row + 0.5f) * step), true);
                    yield return (new Vector2(Column(c), (row + 0.5f) * step), true);
                }
            }

            for (int row = MaxRowsUpNear; row < rows; row++)
            {
                yield return (new Vector2(0f, -row * step), false);
            }
        }

        // Its own point always counts as on the screen: it was put there in view. Near its point a
        // text may cross a plate, then even end on one, before it goes far from its point.
        var onScreen = Candidates().Where(d => d.Shift == Vector2.Zero || Fits(d.Shift)).ToList();
        var tries = new Func<(Vector2 Shift, bool Near), bool>[]
        {
            d => d.Near && !OnText(d.Shift) && !PathOnPlate(d.Shift),
            d => d.Near && !OnText(d.Shift) && !OnPlate(d.Shift) && !OnPlate(d.Shift + path),
            d => d.Near && !OnText(d.Shift) && !OnPlate(d.Shift),
            d => !OnText(d.Shift) && !PathOnPlate(d.Shift),
            d => !OnText(d.Shift) && !OnPlate(d.Shift),
            d => !OnText(d.Shift),
        };
        int found = -1;
        for (int t = 0; t < tries.Length && found < 0; t++)
        {
            found = onScreen.FindIndex(d => tries[t](d));
        }

        var shift = found >= 0 ? onScreen[found].Shift : Vector2.Zero;
        var placed = new Started(start, Moved(ink, shift));
        _started.Add(placed);
        return (shift, placed);
    }

    private static UiBox Moved(UiBox b, Vector2 d) => new(b.X + d.X, b.Y + d.Y, b.Width, b.Height);

    /// <summary>Every label of the text: outlined in the dark outline (fading with the text), its colour lifted to the least luminance.</summary>
    public void Dress(SceneNode pop)
    {
        foreach (var label in pop.GetComponentsInChildren<UiLabel>(includeInactive: true))
        {
            label.outline = true;
            label.outlineColor = _outlineColor with { W = _outlineColor.W * label.color.W };
            label.color = Lift(label.color, _fMinLuminance);
        }
    }

    /// <summary>The colour mixed with white just enough to reach the relative luminance; its alpha kept.</summary>
    public static Vector4 Lift(Vector4 color, float minLuminance)
    {
        var rgb = new Vector3(color.X, color.Y, color.Z);
        if (Luminance(rgb) >= minLuminance)
        {
            return color;
        }

        float lo = 0f, hi = 1f;
        for (int i = 0; i < 16; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Luminance(Vector3.Lerp(rgb, Vector3.One, mid)) >= minLuminance)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        var lifted = Vector3.Lerp(rgb, Vector3.One, hi);
        return new Vector4(lifted, color.W);
    }

    /// <summary>Relative luminance of an sRGB colour (0 black, 1 white).</summary>
    public static float Luminance(Vector3 rgb)
    {
        static float Linear(float c)
        {
            c = Math.Clamp(c, 0f, 1f);
            return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }

        return (0.2126f * Linear(rgb.X)) + (0.7152f * Linear(rgb.Y)) + (0.0722f * Linear(rgb.Z));
    }

    /// <summary>Two texts overlap when their boxes meet across and their centres lie less than a line apart.</summary>
    private static bool Collides(UiBox a, UiBox b, float step) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && Math.Abs(a.Center.Y - b.Center.Y) < step - 0.01f;
}
