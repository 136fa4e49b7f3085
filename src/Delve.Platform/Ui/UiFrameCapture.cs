/*
 * Turns the laid-out UI nodes into flat records, one per layout entry and in the same order, which
 * UiFrameDiff can compare with those last sent. Capture asks the UI system for the layout and has
 * Record fold each node's components into one record, with Lay supplying the label's lines and
 * Turn its rotation. Floats are rounded to integers (tenths, hundredths or thousandths), so
 * changes too small for that step leave a record equal to the one before. Views met on the way are
 * gathered into the optional second list.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Delve.Platform;

/// <summary>Flattens the visible UI trees into records, in draw order.</summary>
public static class UiFrameCapture
{
    /// <summary>Fills the list (cleared first) with the records of every visible node.</summary>
    public static void Capture(UiSystem ui, List<UiRecord> into) => Capture(ui, into, null);

    /// <summary>As <see cref="Capture(UiSystem, List{UiRecord})"/>, also filling views (cleared first) with the visible world views.</summary>
    public static void Capture(UiSystem ui, List<UiRecord> into, List<UiView>? views)
    {
        views?.Clear();
        var focused = ui.FocusedInput;
        int readable = ui.ReadableMinimum;
        var laidOut = ui.Layout();

        // Written in place: a list as long as the last frame's is neither cleared nor grown.
        CollectionsMarshal.SetCount(into, laidOut.Count);
        // The span must be taken after the count is set, and the list must not change size while
        // it is in use. Every slot is overwritten below, so nothing of the last frame remains.
        var records = CollectionsMarshal.AsSpan(into);
        for (int i = 0; i < records.Length; i++)
        {
            records[i] = Record(laidOut[i], focused, views, readable);
        }
    }

    /// <summary>
    /// Reads the components in one pass, then resolves what depends on the whole node. Where two
    /// components fill the same local, the later one in the list wins; a label's text and font size
    /// replace an input's, because they are set after the loop.
    /// </summary>
    private static UiRecord Record(in UiLaidOut entry, UiInput? focused, List<UiView>? views, int readable)
    {
        UiView? view = null;
        var node = entry.Node;
        UiElement? top = null;
        UiImage? image = null;
        UiLabel? label = null;
        UiHoleMask? holeMask = null;
        int flags = entry.TakesPointers ? UiRecord.FlagPointers : 0;
        int value = 0;
        int maxLength = 0;
        string text = string.Empty;
        int fontSize = 0;
        var components = node.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is not UiElement element || component.IsDestroyed)
            {
                continue;
            }

            // Strictly greater, so among equal ranks the first component names the kind.
            if (top == null || element.KindRank > top.KindRank)
            {
                top = element;
            }

            switch (element)
            {
                case UiImage i:
                    image = i;
                    // Thousandths: a fill of 0.5 becomes 500. A slider on the same node writes the
                    // same local.
                    value = (int)MathF.Round(i.fillAmount * 1000f);
                    flags |= i.grey ? UiRecord.FlagGrey : 0;
                    break;
                case UiLabel l:
                    label = l;
                    break;
                case UiButton b:
                    flags |= b.interactable ? UiRecord.FlagInteractable : 0;
                    break;
                case UiToggle t:
                    flags |= (t.interactable ? UiRecord.FlagInteractable : 0) | (t.isOn ? UiRecord.FlagOn : 0);
                    break;
                case UiSlider s:
                    flags |= s.interactable ? UiRecord.FlagInteractable : 0;
                    value = (int)MathF.Round(s.value * 1000f);
                    break;
                case UiView v:
                    view = v;
                    break;
                case UiHoleMask m:
                    holeMask = m;
                    break;
                case UiInput input:
                    flags |= UiRecord.FlagInteractable | (input.password ? UiRecord.FlagPassword : 0) | (input == focused ? UiRecord.FlagFocused : 0);
                    // The password itself stays out of the record: it holds one star for each
                    // UTF-16 unit. Other input is escaped, so typed markup is not read as rich
                    // text.
                    text = input.password ? new string('*', input.text.Length) : UiRichText.Escape(input.text);
                    fontSize = input.fontSize;
                    maxLength = input.maxLength;
                    break;
            }
        }

        // Done after the loop, so a node adds at most one view, its last.
        if (view != null)
        {
            views?.Add(view);
        }

        uint textColor = 0, outlineColor = 0;
        string align = string.Empty;
        string font = string.Empty;
        var box = entry.Box;
        UiTextLayout? layout = null;
        // Thousandths, so 1000 is unscaled; nodes without a label keep it.
        int textScale = 1000;
        if (label != null)
        {
            text = label.text;
            fontSize = label.fontSize;
            textColor = Pack(label.color);
            align = label.alignment;
            font = label.font;
            flags |= (label.outline ? UiRecord.FlagOutline : 0) | (label.bestFit ? UiRecord.FlagBestFit : 0);
            outlineColor = label.outline ? Pack(label.outlineColor) : 0;
            (layout, textScale) = Lay(label, node, entry.UnitParentScale, box, readable);
            // Wrapping is flagged only for a box with area, since an empty one gives no width to
            // wrap to.
            flags |= label.wrap && box.Width > 0f && box.Height > 0f ? UiRecord.FlagWrap : 0;
            flags |= layout.Cut ? UiRecord.FlagCut : 0;
        }

        // An image's colour comes before a hole mask's, and a node without an image counts as
        // fully opaque. The optional members below hold their neutral value (null, 0, empty or
        // 1000) when they do not apply, which lets the diff leave them out of a new node's fields.
        return new UiRecord(
            entry.Id,
            entry.ParentId,
            entry.Order,
            node.Name,
            top?.Kind ?? "node",
            Tenths(box.X),
            Tenths(box.Y),
            Tenths(box.Width),
            Tenths(box.Height),
            image?.sprite ?? string.Empty,
            image != null ? Pack(image.color) : holeMask != null ? Pack(holeMask.color) : 0,
            image != null ? (int)MathF.Round(Math.Clamp(image.color.W, 0f, 1f) * 1000f) : 1000,
            text,
            textColor,
            fontSize,
            align,
            font,
            outlineColor,
            value,
            flags,
            maxLength)
        {
            // A clip is recorded only when it really cuts the box; one that holds the whole box
            // gives null, so moving about inside a clip area does not change this member.
            Clip = top != null && entry.Clip is { } clip && !clip.Contains(box) ? (Tenths(clip.X), Tenths(clip.Y), Tenths(clip.Width), Tenths(clip.Height)) : null,
            FitSize = layout != null && layout.Size != fontSize ? layout.Size : 0,
            TagFloor = layout != null && layout.ReadableMin > 0 && layout.HasSizeTag ? layout.ReadableMin : 0,
            Lines = layout?.Spans ?? default,
            TextScale = textScale,
            Rotation = Turn(node),
            Hole = holeMask is { focus: not null } hm ? (Tenths(hm.hole.X), Tenths(hm.hole.Y), Tenths(hm.hole.Width), Tenths(hm.hole.Height)) : null,
            ViewMode = view?.mode ?? string.Empty,
            ViewFrame = view == null || (view.focusCell == null && view.halfCells == 0 && view.turn == 0f && view.cellPixels == 0f && view.fitCells == Vector2.Zero) ? null : Frame(view),
            World = view?.world ?? string.Empty,
        };
    }

    /// <summary>The node's own z angle and pivot (a node without a rect turns about its middle); all 0 when upright.</summary>
    private static (int, short, short) Turn(SceneNode node)
    {
        // Upright is the usual case and skips the Euler conversion and the pivot lookup.
        var q = node.LocalRotation;
        if (q == Quaternion.Identity)
        {
            return default;
        }

        float z = Rotations.ToEuler(q).Z;
        // Hundredths of a degree with whole turns removed: 450° becomes 9000, and −90° stays
        // −9000.
        int turn = float.IsFinite(z) ? (int)MathF.Round(z * 100f) % 36000 : 0;
        // A full turn or a tiny angle also ends at 0. The pivot is dropped with it, so a pivot
        // change on an upright node does not alter the record.
        if (turn == 0)
        {
            return default;
        }

        var pivot = node.GetComponent<UiRect>()?.pivot ?? new Vector2(0.5f, 0.5f);
        return (turn, Thousandths(pivot.X), Thousandths(pivot.Y));
    }

    /// <summary>The from-above frame of a view; a focus of −1, −1 stands for the grid's middle.</summary>
    private static (int, int, int, int, int, int, int) Frame(UiView view) =>
        (view.focusCell is { } f ? WorldFrameDiff.Hundredths(f.X) : -100, view.focusCell is { } g ? WorldFrameDiff.Hundredths(g.Y) : -100,
            Math.Max(0, view.halfCells), WorldFrameDiff.Hundredths(view.turn), Math.Max(0, WorldFrameDiff.Hundredths(view.cellPixels)),
            Math.Max(0, WorldFrameDiff.Hundredths(view.fitCells.X)), Math.Max(0, WorldFrameDiff.Hundredths(view.fitCells.Y)));

    /// <summary>The label's lines in its unscaled box, and the scale its text is drawn at.</summary>
    private static (UiTextLayout Layout, int Scale) Lay(UiLabel label, SceneNode node, bool unitParentScale, UiBox box, int readable)
    {
        // The entry's flag saves working out the parents' scale when it is known to be 1.
        var scale = (unitParentScale ? Vector2.One : UiSystem.ParentScale(node)) * new Vector2(node.LocalScale.X, node.LocalScale.Y);
        // Text has a single scale, so the smaller axis decides, and a mirrored axis counts by its
        // size: −2 by 3 gives 2.
        float s = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // Written as a negated test so that NaN lands here too; dividing the box by such a scale
        // would give useless sizes.
        if (!(s > 1e-4f) || !float.IsFinite(s))
        {
            // Scaled to nothing: keep the lines of the last layout, as the box says nothing.
            var last = label.LastLayout;
            // The last layout serves only while its text is still the label's; otherwise the text
            // is laid out in an empty box. Scale 0 goes with either.
            return (last != null && last.Text == label.text ? last : label.Layout(0f, 0f, readable), 0);
        }

        // Undoes the scale before laying out: a box 200 wide at scale 0.5 is laid out 400 wide and
        // drawn at 500 thousandths.
        return (label.Layout(box.Width / s, box.Height / s, readable), (int)MathF.Round(s * 1000f));
    }

    /// <summary>
    /// 12.34 becomes 123; NaN and infinity become 0.
    /// </summary>
    private static int Tenths(float v) => float.IsFinite(v) ? (int)MathF.Round(v * 10f) : 0;

    /// <summary>
    /// Clamped before the cast, so a pivot of 40 gives 32767 instead of wrapping round.
    /// </summary>
    private static short Thousandths(float v) => float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * 1000f), short.MinValue, short.MaxValue) : (short)0;

    /// <summary>A colour as 0xRRGGBBAA.</summary>
    public static uint Pack(Vector4 c) => (B(c.X) << 24) | (B(c.Y) << 16) | (B(c.Z) << 8) | B(c.W);

    /// <summary>
    /// NaN would pass through the clamp, so it is made 0 first. The result stays within 0–255,
    /// which keeps each channel inside its own byte in Pack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint B(float v) => (uint)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
