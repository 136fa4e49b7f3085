using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Where a guide's text stands: on a plate of its own with its know button, a margin inside the
/// screen, beside the hole on a side with room, and clear of the texts and controls the player
/// sees below it, as the laid-out boxes of the frame show them.
/// </summary>
public partial class uiHelp
{
    /// <summary>The plate under the guide's text and its know button.</summary>
    public SceneNode? _tfPlate;

    /// <summary>The room between the plate's edge and the text, and between the text and its know button.</summary>
    public float _fPlatePadding;

    /// <summary>The room kept between the plate and the screen's edge.</summary>
    public float _fScreenMargin;

    /// <summary>The width of a guide's text on its widest plate (a tap guide's text is as wide as its hole, when that is wider).</summary>
    public float _fTextWidth;

    /// <summary>What the plate was placed for (the hole, the screen, the text and side asked) and what lay below it then.</summary>
    private int _placedFor, _placedOver;

    /// <summary>The plate's box as placed, and whether it stood clear of everything below.</summary>
    private UiBox _placedCard;
    private bool _bPlacedClear;

    /// <summary>Costs of a place, in reference pixels: the side not asked for, a side across, the know button beside the text, a narrower plate (per pixel), a shift along the hole (per pixel).</summary>
    private const float OtherSideCost = 80f, AcrossCost = 160f, BesideCost = 40f, NarrowerCost = 0.5f, ShiftCost = 0.5f;

    /// <summary>The widths of plate tried, as shares of the widest.</summary>
    private static readonly float[] PlateWidths = { 1f, 0.8f, 0.65f, 0.5f };

    private enum Side
    {
        Above,
        Below,
        Left,
        Right,
    }

    /// <summary>One way to stand the plate: its box, the text, its size and whether the know button stands beside it, and what it costs.</summary>
    private readonly record struct Placing(UiBox Card, UiLabel Label, Vector2 TextSize, bool Beside, float Cost);

    /// <summary>The frame round the hole, and the guide's text on its plate beside it.</summary>
    private void Place()
    {
        if (HoleMask() is not { } mask || Runtime is not { } runtime || _focus == null)
        {
            return;
        }

        var ui = runtime.Ui;
        var laidOut = ui.Layout().ToArray();
        var hole = mask.hole;
        var origin = ui.GetBox(mask.Node);
        var canvas = ui.CanvasBox;

        // The frame goes round the hole in the margin, cut to the screen for a hole at its edge.
        float frameLeft = Math.Max(canvas.X, hole.X - _fFocusMargin), frameRight = Math.Min(canvas.Right, hole.Right + _fFocusMargin);
        float frameTop = Math.Max(canvas.Y, hole.Y - _fFocusMargin), frameBottom = Math.Min(canvas.Bottom, hole.Bottom + _fFocusMargin);
        var framed = new UiBox(frameLeft, frameTop, Math.Max(0f, frameRight - frameLeft), Math.Max(0f, frameBottom - frameTop));
        foreach (var name in new[] { "FRAME", "Focus" })
        {
            mask.Node.FindChild(name)?.GetComponent<UiRect>()?.SetTopLeft(new Vector2(framed.X - origin.X, framed.Y - origin.Y), new Vector2(framed.Width, framed.Height));
        }

        if (_pair is not { } pair)
        {
            _tfPlate?.SetActive(false);
            return;
        }

        var obstacles = SeenBelow(laidOut, framed, ui.ReadableMinimum);
        var below = new HashCode();
        foreach (var o in obstacles)
        {
            below.Add(((int)o.X, (int)o.Y, (int)o.Width, (int)o.Height));
        }

        // The plate stays while it stands clear of what changes below it: a read-out that counts does not move it.
        int placedFor = HashCode.Combine(hole, canvas, pair.Top?.text, _bPreferTop), placedOver = below.ToHashCode();
        if (placedFor == _placedFor && _tfPlate is { ActiveSelf: true }
            && (placedOver == _placedOver || (_bPlacedClear && !obstacles.Any(o => Covers(_placedCard, o)))))
        {
            return;
        }

        _placedFor = placedFor;
        _placedOver = placedOver;
        obstacles.Add(framed);
        var inner = new UiBox(canvas.X + _fScreenMargin, canvas.Y + _fScreenMargin, canvas.Width - 2f * _fScreenMargin, canvas.Height - 2f * _fScreenMargin);
        if (Choose(pair, hole, inner, obstacles, ui.ReadableMinimum) is not { } placing)
        {
            return;
        }

        _placedCard = placing.Card;
        _bPlacedClear = !obstacles.Any(o => Covers(placing.Card, o));
        pair.Top?.Node.SetActive(placing.Label == pair.Top);
        pair.Bottom?.Node.SetActive(placing.Label == pair.Bottom);
        var card = placing.Card;
        var button = KnowButton(placing.Label);
        float buttonHeight = ButtonSize(button).Y;
        float pad = _fPlatePadding;
        var text = placing.TextSize;
        var textAt = placing.Beside ? new Vector2(card.X + pad, card.Y + ((card.Height - text.Y) / 2f))
            : new Vector2(card.X + ((card.Width - text.X) / 2f), button != null && placing.Label == pair.Top ? card.Y + pad + buttonHeight + pad : card.Y + pad);
        placing.Label.Node.GetComponent<UiRect>()?.SetTopLeft(textAt - new Vector2(origin.X, origin.Y), text);
        if (button?.Node.GetComponent<UiRect>() is { } buttonRect)
        {
            // Beside the text on its right, or on its far side from the hole.
            float reach = (text.Y / 2f) + pad + (buttonHeight / 2f);
            buttonRect.offset = placing.Beside ? new Vector2((text.X / 2f) + pad + (ButtonSize(button).X / 2f), 0f) : new Vector2(0f, placing.Label == pair.Top ? -reach : reach);
        }

        if (_tfPlate != null)
        {
            _tfPlate.SetActive(true);
            _tfPlate.GetComponent<UiRect>()?.SetTopLeft(new Vector2(card.X - origin.X, card.Y - origin.Y), new Vector2(card.Width, card.Height));
        }
    }

    /// <summary>
    /// The cheapest place of the plate clear of every obstacle: near the hole on the side asked
    /// for, else on the other side, else across from it, as wide as it may be; with no such place,
    /// the one that covers least.
    /// </summary>
    private Placing? Choose((UiLabel? Top, UiLabel? Bottom) pair, UiBox hole, UiBox inner, List<UiBox> obstacles, int readable)
    {
        var sides = _bPreferTop ? new[] { Side.Above, Side.Below, Side.Left, Side.Right } : new[] { Side.Below, Side.Above, Side.Left, Side.Right };
        Placing? best = null, leastCover = null;
        float leastCovered = float.MaxValue;
        for (int s = 0; s < sides.Length; s++)
        {
            var side = sides[s];
            var label = side == Side.Above ? pair.Top ?? pair.Bottom : side == Side.Below ? pair.Bottom ?? pair.Top : _bPreferTop ? pair.Top ?? pair.Bottom : pair.Bottom ?? pair.Top;
            if (label == null)
            {
                continue;
            }

            float sideCost = s == 0 ? 0f : side is Side.Above or Side.Below ? OtherSideCost : AcrossCost;
            bool tap = label == _txtBtnDescTop || label == _txtBtnDescBottom;
            var button = ButtonSize(KnowButton(label));
            foreach (bool beside in button.X > 0f ? new[] { false, true } : new[] { false })
            {
                float text = tap ? Math.Max(hole.Width, _fTextWidth) : _fTextWidth;
                float widest = Math.Min(text + (2f * _fPlatePadding) + (beside ? _fPlatePadding + button.X : 0f), inner.Width);
                foreach (var share in PlateWidths)
                {
                    // A narrower plate that would break a word is no choice.
                    if (Arrange(label, widest * share, button, beside, readable) is not { } arranged || (share < 1f && arranged.BrokenWord))
                    {
                        break;
                    }

                    var size = arranged.Card;
                    bool across = side is Side.Left or Side.Right;
                    var t = across ? (Func<UiBox, UiBox>)Transposed : b => b;
                    var turned = across ? new Vector2(size.Y, size.X) : size;
                    float extra = sideCost + ((widest - size.X) * NarrowerCost) + (beside ? BesideCost : 0f);
                    if (FindSlot(t(hole), t(inner), obstacles.Select(t).ToList(), turned, side is Side.Above or Side.Left) is { } slot
                        && (best == null || slot.Cost + extra < best.Value.Cost))
                    {
                        best = new Placing(t(slot.Box), label, arranged.Text, beside, slot.Cost + extra);
                    }

                    // The nearest place on the side, for want of a clear one.
                    if (best == null && Nearest(t(hole), t(inner), turned, side is Side.Above or Side.Left) is { } near)
                    {
                        var box = t(near);
                        float covered = obstacles.Sum(o => Area(box.Intersect(o))) + extra;
                        if (covered < leastCovered)
                        {
                            leastCovered = covered;
                            leastCover = new Placing(box, label, arranged.Text, beside, covered);
                        }
                    }
                }
            }
        }

        return best ?? leastCover;
    }

    /// <summary>
    /// The place of a card of that size above (or below) the hole, in the inner box, clear of the
    /// obstacles by half the plate's padding: the nearest to the hole, shifted along it the least.
    /// </summary>
    private (UiBox Box, float Cost)? FindSlot(UiBox hole, UiBox inner, List<UiBox> obstacles, Vector2 size, bool above)
    {
        float clear = _fPlatePadding / 2f;
        float nearest = above ? hole.Y - _fTextGap - size.Y : hole.Bottom + _fTextGap;
        var tops = new List<float> { nearest };
        foreach (var o in obstacles)
        {
            float t = above ? o.Y - clear - size.Y : o.Bottom + clear;
            if (above ? t < nearest : t > nearest)
            {
                tops.Add(t);
            }
        }

        // Centred on the hole as far as the screen lets it be: only a shift round an obstacle costs.
        float wanted = Math.Clamp(hole.X + ((hole.Width - size.X) / 2f), inner.X, Math.Max(inner.X, inner.Right - size.X));
        (UiBox, float)? best = null;
        foreach (float top in tops)
        {
            if (top < inner.Y - 0.01f || top + size.Y > inner.Bottom + 0.01f)
            {
                continue;
            }

            var blocked = obstacles.Where(o => o.Y - clear < top + size.Y && o.Bottom + clear > top).Select(o => (From: o.X - clear, To: o.Right + clear)).OrderBy(b => b.From).ToList();
            float from = inner.X;
            for (int i = 0; i <= blocked.Count; i++)
            {
                float to = i < blocked.Count ? blocked[i].From : inner.Right;
                if (to - from >= size.X)
                {
                    float x = Math.Clamp(wanted, from, to - size.X);
                    float cost = Math.Abs(top - nearest) + (ShiftCost * Math.Abs(x - wanted));
                    if (best == null || cost < best.Value.Item2)
                    {
                        best = (new UiBox(x, top, size.X, size.Y), cost);
                    }
                }

                if (i < blocked.Count)
                {
                    from = Math.Max(from, blocked[i].To);
                }
            }
        }

        return best;
    }

    /// <summary>The card right above (or below) the hole, centred on it within the inner box; null without the room.</summary>
    private UiBox? Nearest(UiBox hole, UiBox inner, Vector2 size, bool above)
    {
        float top = above ? hole.Y - _fTextGap - size.Y : hole.Bottom + _fTextGap;
        if (top < inner.Y - 0.01f || top + size.Y > inner.Bottom + 0.01f || size.X > inner.Width + 0.01f)
        {
            return null;
        }

        float x = Math.Clamp(hole.X + ((hole.Width - size.X) / 2f), inner.X, inner.Right - size.X);
        return new UiBox(x, top, size.X, size.Y);
    }

    /// <summary>
    /// The boxes of the texts (as drawn) and controls the player sees under the guide: not in the
    /// hole's frame, not the size of the screen, and under no panel or backdrop drawn over them.
    /// What is drawn over the guide (a pop, a hint) passes and is no obstacle.
    /// </summary>
    private List<UiBox> SeenBelow(UiLaidOut[] laidOut, UiBox framed, int readable)
    {
        var canvas = Runtime!.Ui.CanvasBox;
        var seen = new List<UiBox>();
        for (int i = 0; i < laidOut.Length; i++)
        {
            var entry = laidOut[i];
            if (Under(entry.Node, Node))
            {
                break;
            }

            UiBox box;
            if (entry.Node.GetComponent<UiLabel>() is { IsLive: true } label && label.color.W > 0.05f && UiRichText.Plain(label.text).Trim().Length > 0)
            {
                box = UiSystem.DrawnTextBox(entry, label, readable);
            }
            else if (TakesTaps(entry.Node) && (entry.Node.GetComponent<UiImage>() is { IsLive: true, sprite.Length: > 0, color.W: > 0.05f } || entry.Node.Children.Count > 0))
            {
                box = entry.Clip is { } clip ? entry.Box.Intersect(clip) : entry.Box;
            }
            else
            {
                continue;
            }

            if (box.Width > 1f && box.Height > 1f && Area(box) < 0.8f * Area(canvas) && !framed.Contains(box) && !CoveredLater(laidOut, i, box))
            {
                seen.Add(box);
            }
        }

        return seen;
    }

    /// <summary>A panel or backdrop drawn after the entry, outside the guide, hides the whole box.</summary>
    private bool CoveredLater(UiLaidOut[] laidOut, int at, UiBox box)
    {
        for (int j = at + 1; j < laidOut.Length; j++)
        {
            var over = laidOut[j];
            if (over.Node.GetComponent<UiImage>() is { IsLive: true } face && face.color.W >= 0.95f
                && (face.sprite.StartsWith("panel/", StringComparison.Ordinal) || face.sprite.StartsWith("bg/", StringComparison.Ordinal))
                && !Under(laidOut[at].Node, over.Node) && !Under(over.Node, Node) && over.Box.Contains(box))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TakesTaps(SceneNode node) =>
        node.Components.Any(c => c is UiButton or UiToggle or UiSlider or UiInput && ((UiElement)c).IsLive && ((UiElement)c).raycastTarget);

    /// <summary>
    /// The box the text takes laid out at most that wide at its full size: as wide as its widest
    /// line (a line may run past the width, as one that keeps its closing mark does), as high as
    /// its lines; and whether a line breaks inside a word.
    /// </summary>
    private static (Vector2 Size, bool BrokenWord)? TextSize(UiLabel label, float width, int readable)
    {
        for (int pass = 0; pass < 3 && width > 0f; pass++)
        {
            var layout = label.Layout(width, float.MaxValue / 4f, readable);
            float widest = 0f, height = 0f;
            for (int l = 0; l < layout.Drawn; l++)
            {
                widest = Math.Max(widest, layout.Lines[l].Width);
                height += layout.Lines[l].Height;
            }

            if (widest <= width + 0.5f)
            {
                return (new Vector2((float)Math.Ceiling(widest), (float)Math.Ceiling(height)), layout.BreaksInsideWord);
            }

            width = (float)Math.Ceiling(widest);
        }

        return null;
    }

    /// <summary>
    /// The plate's size and the text's on a plate at most that wide, with the know button (of that
    /// size; none when zero) under the text or beside it; null when the text has no room.
    /// </summary>
    private (Vector2 Card, Vector2 Text, bool BrokenWord)? Arrange(UiLabel label, float width, Vector2 button, bool beside, int readable)
    {
        float pad = _fPlatePadding;
        float textWidth = width - (2f * pad) - (beside ? pad + button.X : 0f);
        if (width < button.X + (2f * pad) || textWidth < button.X || TextSize(label, textWidth, readable) is not { } text)
        {
            return null;
        }

        var card = beside ? new Vector2(text.Size.X + (3f * pad) + button.X, Math.Max(text.Size.Y, button.Y) + (2f * pad))
            : new Vector2(Math.Max(text.Size.X, button.X) + (2f * pad), text.Size.Y + (2f * pad) + (button.Y > 0f ? pad + button.Y : 0f));
        return (card, text.Size, text.BrokenWord);
    }

    private UiButton? KnowButton(UiLabel label) => _arrKnowBtn.FirstOrDefault(b => b.Node.Parent == label.Node && b.Node.ActiveSelf);

    private static Vector2 ButtonSize(UiButton? button) => button?.Node.GetComponent<UiRect>()?.size ?? Vector2.Zero;

    private static bool Covers(UiBox card, UiBox other) => Area(card.Intersect(other)) > 0f;

    private static UiBox Transposed(UiBox b) => new(b.Y, b.X, b.Height, b.Width);

    private static float Area(UiBox b) => Math.Max(0f, b.Width) * Math.Max(0f, b.Height);
}
