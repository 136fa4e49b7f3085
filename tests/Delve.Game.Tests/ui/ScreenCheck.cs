using System.Numerics;
using System.Text.RegularExpressions;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// Checks the laid-out frame of some windows against the look rules: texts that fit at a readable
/// size and break between words, controls apart, texts clear of the icons and texts of their own
/// control, nothing outside the screen or cut by its scroll view, no empty button, a close path by
/// pointer, no Chinese fallback in another language, tab groups that show which tab is open,
/// empty lists that say so, and guides whose text stands on its plate, a margin inside the
/// screen, over nothing the player sees below it.
/// </summary>
internal static class ScreenCheck
{
    public const string TextFit = "text-fit";
    public const string TextSmall = "text-small";
    public const string WordBreak = "word-break";
    public const string Overlap = "overlap";
    public const string TextOver = "text-over";
    public const string OffScreen = "off-screen";
    public const string Clipped = "clipped";
    public const string EmptyButton = "empty-button";
    public const string NoClose = "no-close";
    public const string ChineseDefault = "chinese-default";
    public const string UnderBack = "under-back";
    public const string TabMark = "tab-mark";
    public const string EmptyList = "empty-list";
    public const string GuidePlate = "guide-plate";
    public const string GuideMargin = "guide-margin";
    public const string GuideOver = "guide-over";

    public static readonly string[] Rules = { TextFit, TextSmall, WordBreak, Overlap, TextOver, OffScreen, Clipped, EmptyButton, NoClose, ChineseDefault, UnderBack, TabMark, EmptyList, GuidePlate, GuideMargin, GuideOver };

    /// <summary>A guide's plate and buttons stand at least this many CSS pixels inside the screen's edge.</summary>
    public const float GuideMarginCssPixels = 8f;

    /// <summary>The sprite a tab shows while it is open (as its face or a child over it), and the family every tab face is of.</summary>
    public const string TabOnSprite = "tab/on";
    private const string TabFamily = "tab/";

    /// <summary>The page's back control: a square of this many CSS pixels in the bottom-right corner, over the game.</summary>
    public const float BackControlCssPixels = 40f;

    /// <summary>No text is drawn smaller than this many CSS pixels on the page.</summary>
    public const float ReadableCssPixels = 11f;

    /// <summary>The smallest font size, in layout pixels, readable on a portrait page of that width.</summary>
    public static int ReadableLayoutSize(int portraitWidth) => (int)MathF.Ceiling((ReadableCssPixels * UiCanvas.ReferenceWidth / portraitWidth) - 0.001f);

    /// <summary>Overlaps and overhangs smaller than this (reference pixels) are taken as touching.</summary>
    private const float Slack = 2f;

    /// <summary>Sprite families that are a control's face, not an icon that says what it does.</summary>
    private static readonly string[] FaceFamilies = { "button/", "panel/", "mask/", "bg/", "field/", "frame/", "pad/", "tab/", "badge/" };

    /// <summary>Handlers and node names that end a window.</summary>
    private static readonly Regex Ending = new(
        "close|leave|hide|cancel|exit|back|return|finish|quit|skip|know|gotit|commonaction|onclickguide|runaway",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>What one check looks at: the windows, the language (a gametext column name) and the page size; the tabs the state opened by name, if any.</summary>
    public sealed record Frame(string Slot, string State, string Language, string Size, IReadOnlyList<SceneNode> Windows, bool NeedsClosePath, IReadOnlyList<string>? OpenTabs = null);

    /// <summary>Every finding of the rules in the frame as the UI system lays it out now.</summary>
    public static List<ScreenFinding> Check(UiSystem ui, Frame frame)
    {
        var findings = new List<ScreenFinding>();
        var laidOut = ui.Layout().ToList();
        var canvas = ui.CanvasBox;
        var windows = new HashSet<SceneNode>(frame.Windows);
        var byWindow = new Dictionary<SceneNode, List<UiLaidOut>>();
        foreach (var entry in laidOut)
        {
            if (WindowOf(entry.Node, windows) is { } window)
            {
                if (!byWindow.TryGetValue(window, out var list))
                {
                    byWindow[window] = list = new List<UiLaidOut>();
                }

                list.Add(entry);
            }
        }

        void Add(SceneNode node, string rule, string detail) =>
            findings.Add(new ScreenFinding(frame.Slot, frame.State, frame.Language, frame.Size, PathIn(node, windows), rule, detail));

        foreach (var (window, entries) in byWindow)
        {
            foreach (var entry in entries)
            {
                CheckPlace(entry, canvas, Add);
                if (VisibleText(entry.Node) is { } label)
                {
                    CheckText(ui, entry, label, frame.Language, Add);
                }
            }

            CheckControls(entries, canvas, ui.ReadableMinimum, Add);
            CheckUnderBack(ui, entries, canvas, Add);
            CheckButtons(entries, Add);
            CheckTabs(entries, frame.OpenTabs, Add);
            CheckLists(entries, Add);
            if (frame.NeedsClosePath && window == frame.Windows[0] && !HasClosePath(entries))
            {
                Add(window, NoClose, "no close control, mask tap or ending button");
            }
        }

        if (frame.NeedsClosePath && !byWindow.ContainsKey(frame.Windows[0]))
        {
            Add(frame.Windows[0], NoClose, "the window shows nothing");
        }

        CheckGuides(ui, laidOut, windows, canvas, Add);
        return findings;
    }

    private static SceneNode? WindowOf(SceneNode node, HashSet<SceneNode> windows)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (windows.Contains(n))
            {
                return n;
            }
        }

        return null;
    }

    private static string PathIn(SceneNode node, HashSet<SceneNode> windows)
    {
        var parts = new List<string>();
        for (var n = node; n != null; n = n.Parent)
        {
            parts.Add(n.Name);
            if (windows.Contains(n))
            {
                break;
            }
        }

        parts.Reverse();
        return string.Join("/", parts);
    }

    // ----- what shows -----

    private static Vector2 Scale(SceneNode node)
    {
        var s = Vector2.One;
        for (var n = node; n != null && n.GetComponent<UiCanvas>() == null; n = n.Parent)
        {
            s *= new Vector2(n.LocalScale.X, n.LocalScale.Y);
        }

        return s;
    }

    private static bool Shown(SceneNode node) => Scale(node) is var s && MathF.Abs(s.X) > 1e-3f && MathF.Abs(s.Y) > 1e-3f;

    private static UiLabel? VisibleText(SceneNode node) =>
        node.GetComponent<UiLabel>() is { IsLive: true } label && label.color.W > 0.05f && UiRichText.Plain(label.text).Trim().Length > 0 && Shown(node)
            ? label
            : null;

    private static UiImage? VisibleImage(SceneNode node) =>
        node.GetComponent<UiImage>() is { IsLive: true } image && image.color.W > 0.05f && image.sprite.Length > 0 && Shown(node) ? image : null;

    private static bool IsIcon(UiImage image) => !FaceFamilies.Any(f => image.sprite.StartsWith(f, StringComparison.Ordinal));

    private static bool IsControl(SceneNode node) =>
        node.Components.Any(c => c is UiButton or UiToggle or UiSlider or UiInput && ((UiElement)c).IsLive && ((UiElement)c).raycastTarget);

    private static bool HasArea(UiBox b) => b.Width > Slack && b.Height > Slack;

    private static bool Inside(UiBox inner, UiBox outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack
        && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static bool Overlaps(UiBox a, UiBox b)
    {
        var i = a.Intersect(b);
        return i.Width > Slack && i.Height > Slack;
    }

    private static bool IsAncestor(SceneNode a, SceneNode b)
    {
        for (var n = b.Parent; n != null; n = n.Parent)
        {
            if (n == a)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the node, or one of its ancestors up to (not including) the stop node, is marked as layered on purpose.</summary>
    private static bool LayeredBelow(SceneNode node, SceneNode? stop)
    {
        for (var n = node; n != null && n != stop; n = n.Parent)
        {
            if (n.Layered)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneNode? CommonAncestor(SceneNode a, SceneNode b)
    {
        for (var n = a; n != null; n = n.Parent)
        {
            if (n == b || IsAncestor(n, b))
            {
                return n;
            }
        }

        return null;
    }

    // ----- rules -----

    private static void CheckPlace(UiLaidOut entry, UiBox canvas, Action<SceneNode, string, string> add)
    {
        var node = entry.Node;
        bool drawn = VisibleText(node) != null || VisibleImage(node) != null;
        if (!drawn || !HasArea(entry.Box))
        {
            return;
        }

        bool control = IsControl(node);
        bool covers = entry.Box.Width * entry.Box.Height >= 0.9f * canvas.Width * canvas.Height;
        if (!control && VisibleText(node) == null && VisibleImage(node) is { } image && (!IsIcon(image) || covers))
        {
            // A backdrop or a whole-screen flash may run past the screen's edge; a control, text or icon may not.
            return;
        }

        if (!Inside(entry.Box, canvas))
        {
            add(node, OffScreen, Describe(entry.Box));
            return;
        }

        if (entry.Clip is { } clip && !Inside(entry.Box, clip) && entry.Scroll == null && CutAcross(entry, clip))
        {
            add(node, Clipped, Describe(entry.Box) + " in " + Describe(clip));
        }
    }

    /// <summary>Cut across the scroll view's scrolling axis, or at its start while it has not scrolled.</summary>
    private static bool CutAcross(UiLaidOut entry, UiBox clip)
    {
        var scroll = ScrollOf(entry.Node);
        bool horizontal = scroll?.horizontal ?? false;
        bool vertical = scroll?.vertical ?? false;
        var b = entry.Box;
        bool cutX = b.X < clip.X - Slack || b.X + b.Width > clip.X + clip.Width + Slack;
        bool cutY = b.Y < clip.Y - Slack || b.Y + b.Height > clip.Y + clip.Height + Slack;
        bool atStartX = scroll == null || scroll.normalizedPosition.X <= 0.001f;
        bool atStartY = scroll == null || scroll.normalizedPosition.Y >= 0.999f;
        return (cutX && (!horizontal || (atStartX && b.X < clip.X - Slack)))
            || (cutY && (!vertical || (atStartY && b.Y < clip.Y - Slack)));
    }

    private static UiScrollView? ScrollOf(SceneNode node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<UiScrollView>() is { } s)
            {
                return s;
            }
        }

        return null;
    }

    private static void CheckText(UiSystem ui, UiLaidOut entry, UiLabel label, string language, Action<SceneNode, string, string> add)
    {
        var node = entry.Node;
        var s = Scale(node);
        float scale = MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
        var box = entry.Box;
        float width = box.Width / scale, height = box.Height / scale;
        var layout = label.Layout(width, height, ui.ReadableMinimum);
        string plain = UiRichText.Plain(label.text);

        if (!label.summary && !FitsBox(label, layout, width, height))
        {
            add(node, TextFit, $"{layout.Drawn}/{layout.Lines.Count} lines at {layout.Size} in {width:0}x{height:0}: \"{Short(plain)}\"");
        }

        float css = layout.Size * scale * ui.Scale;
        if (css < ReadableCssPixels - 0.05f)
        {
            add(node, TextSmall, $"{css:0.#} px: \"{Short(plain)}\"");
        }

        if (BrokenWord(label, layout, width, ui.ReadableMinimum) is { } word)
        {
            add(node, WordBreak, $"\"{word}\"");
        }

        if (language is "English" or "Russian" && plain.Any(IsHan))
        {
            add(node, ChineseDefault, $"\"{Short(plain)}\"");
        }
        else if (language == "TraditionalChinese" && node.GetComponent<languageSwitch>() is { _eGTIDS: not 0 } ls
            && label.text == ls._strDefault && DataManager.Instance?.GetGameText((uint)ls._eGTIDS, 0, string.Empty) is "")
        {
            add(node, ChineseDefault, $"id {(uint)ls._eGTIDS}");
        }
    }

    /// <summary>
    /// Every line drawn, none wider than the box, and their height within the box but for the
    /// leading below the last line (a line is 1.2 font sizes high; its letters about one, a line
    /// of figures about three quarters).
    /// </summary>
    private static bool FitsBox(UiLabel label, UiTextLayout layout, float width, float height)
    {
        if (layout.Drawn < layout.Lines.Count)
        {
            return false;
        }

        float total = 0f;
        for (int l = 0; l < layout.Drawn; l++)
        {
            if (width > 0f && layout.Lines[l].Width > width + 0.5f)
            {
                return false;
            }

            total += layout.Lines[l].Height;
        }

        // Letters stand about one font size high, figures and signs about three quarters.
        bool figures = layout.Drawn == 1 && layout.LineText(0).All(c => char.IsDigit(c) || c is '+' or '-' or 'x' or '/' or '.' or ',' or '%' or 'K' or 'M' or 'B' or ' ');
        float leading = layout.Lines[layout.Drawn - 1].Height - (figures ? 0.75f : 1f) * layout.Size;
        return height <= 0f || total - leading <= height + 0.5f;
    }

    /// <summary>
    /// The word a soft line break cuts, or null: any word of a non-Chinese text, as a reader sees
    /// it broken whether or not the box could hold it at the smallest size (the detail says).
    /// </summary>
    private static string? BrokenWord(UiLabel label, UiTextLayout layout, float width, int readable)
    {
        var font = UiFontWidths.For(label.font);
        for (int l = 0; l + 1 < layout.Drawn; l++)
        {
            var line = layout.Lines[l];
            var next = layout.Lines[l + 1];
            if (next.First != line.Last || line.Last == line.First)
            {
                continue; // a "\n" or a space lies between them
            }

            string a = layout.LineText(l), b = layout.LineText(l + 1);
            if (a.Length == 0 || b.Length == 0)
            {
                continue;
            }

            char before = a[^1], after = b[0];
            if (!char.IsLetterOrDigit(before) || !char.IsLetterOrDigit(after) || IsWide(before) || IsWide(after))
            {
                continue;
            }

            int start = a.Length;
            while (start > 0 && !char.IsWhiteSpace(a[start - 1]) && a[start - 1] != '-')
            {
                start--;
            }

            int end = 0;
            while (end < b.Length && !char.IsWhiteSpace(b[end]))
            {
                end++;
            }

            string word = a[start..] + b[..end];
            return font.Measure(word, readable) <= width + 0.5f ? word + " (fits whole at " + readable + ")" : word + " (wider than the box at " + readable + ")";
        }

        return null;
    }

    /// <summary>No control a tap reaches lies under the page's back control, which would take its taps there.</summary>
    private static void CheckUnderBack(UiSystem ui, List<UiLaidOut> entries, UiBox canvas, Action<SceneNode, string, string> add)
    {
        float side = BackControlCssPixels / ui.Scale;
        var back = new UiBox(canvas.X + canvas.Width - side, canvas.Y + canvas.Height - side, side, side);
        foreach (var entry in entries)
        {
            if (!IsControl(entry.Node) || !Shown(entry.Node) || entry.Node.GetComponent<UiImage>() is { } face && face.sprite.StartsWith("mask/", StringComparison.Ordinal))
            {
                continue;
            }

            var under = Visible(entry).Intersect(back);
            if (under.Width <= Slack || under.Height <= Slack)
            {
                continue;
            }

            for (var hit = ui.HitTest(under.Center); hit != null; hit = hit.Parent)
            {
                if (hit == entry.Node)
                {
                    add(entry.Node, UnderBack, Describe(under));
                    break;
                }
            }
        }
    }

    private static void CheckControls(List<UiLaidOut> entries, UiBox canvas, int readable, Action<SceneNode, string, string> add)
    {
        float screen = canvas.Width * canvas.Height;
        var controls = entries.Where(e => IsControl(e.Node) && HasArea(e.Box) && e.Box.Width * e.Box.Height < 0.8f * screen && Shown(e.Node)
            && (VisibleImage(e.Node) != null || VisibleText(e.Node) != null || e.Node.Children.Count > 0)).ToList();
        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (lower, upper) = (controls[i], controls[j]);
                if (IsAncestor(lower.Node, upper.Node) || !Overlaps(Visible(lower), Visible(upper)))
                {
                    continue;
                }

                var common = CommonAncestor(lower.Node, upper.Node);
                if (LayeredBelow(upper.Node, common) || LayeredBelow(lower.Node, common))
                {
                    continue;
                }

                add(upper.Node, Overlap, "with " + lower.Node.PathName[(common?.PathName.Length + 1 ?? 0)..]);
            }
        }

        // Within a control: no text over another text or an icon of the same control.
        foreach (var control in controls)
        {
            var parts = entries.Where(e => e.Node != control.Node && IsAncestor(control.Node, e.Node) && HasArea(e.Box)).ToList();
            var texts = parts.Where(e => VisibleText(e.Node) != null).ToList();
            float area = control.Box.Width * control.Box.Height;
            var icons = parts.Where(e => VisibleImage(e.Node) is { } img && IsIcon(img) && e.Box.Width * e.Box.Height < 0.7f * area && VisibleText(e.Node) == null).ToList();
            foreach (var text in texts)
            {
                var drawn = DrawnTextBox(text, readable);
                foreach (var other in texts.Concat(icons))
                {
                    if (other.Node == text.Node || (texts.Contains(other) && string.CompareOrdinal(other.Node.PathName, text.Node.PathName) < 0 && texts.IndexOf(other) < texts.IndexOf(text)))
                    {
                        continue;
                    }

                    // A count or level may lie over an icon's corner, never over its middle.
                    var otherBox = texts.Contains(other) ? DrawnTextBox(other, readable) : Middle(other.Box);
                    var common = CommonAncestor(text.Node, other.Node);
                    if (Overlaps(drawn, otherBox) && !LayeredBelow(text.Node, common) && !LayeredBelow(other.Node, common)
                        && !IsAncestor(text.Node, other.Node))
                    {
                        add(text.Node, TextOver, "over " + other.Node.Name);
                    }
                }
            }
        }
    }

    /// <summary>The middle of an icon's box: its central half across and down.</summary>
    private static UiBox Middle(UiBox b) => new(b.X + b.Width / 4f, b.Y + b.Height / 4f, b.Width / 2f, b.Height / 2f);

    /// <summary>The box a control takes on screen: its own, cut to its scroll view.</summary>
    private static UiBox Visible(UiLaidOut entry) => entry.Clip is { } clip ? entry.Box.Intersect(clip) : entry.Box;

    /// <summary>The part of a label's box its drawn lines cover, by the layout's line widths and alignment.</summary>
    internal static UiBox DrawnTextBox(UiLaidOut entry, int readable) => UiSystem.DrawnTextBox(entry, entry.Node.GetComponent<UiLabel>()!, readable);

    private static void CheckButtons(List<UiLaidOut> entries, Action<SceneNode, string, string> add)
    {
        foreach (var entry in entries)
        {
            if (entry.Node.GetComponent<UiButton>() is not { IsLive: true } || VisibleImage(entry.Node) is not { } face || !HasArea(entry.Box))
            {
                continue; // an unseen hit area has no face to be empty
            }

            if (face.sprite.StartsWith("slot/", StringComparison.Ordinal) || face.sprite.StartsWith("mask/", StringComparison.Ordinal))
            {
                continue;
            }

            bool says = IsIcon(face) || entries.Any(e => IsAncestor(entry.Node, e.Node)
                && (VisibleText(e.Node) != null || (VisibleImage(e.Node) is { } img && IsIcon(img)) || e.Node.GetComponent<UiView>() is { IsLive: true }));
            if (!says)
            {
                add(entry.Node, EmptyButton, face.sprite);
            }
        }
    }

    // ----- guides -----

    /// <summary>
    /// Each guide showing (a hole mask with a focus) has its texts on a plate of their own, its
    /// plates and buttons a margin inside the screen, and none of them over its hole and frame nor
    /// over a text or control of the screen below that the player sees.
    /// </summary>
    private static void CheckGuides(UiSystem ui, List<UiLaidOut> laidOut, HashSet<SceneNode> windows, UiBox canvas, Action<SceneNode, string, string> add)
    {
        foreach (var maskEntry in laidOut.Where(e => e.Node.GetComponent<UiHoleMask>() is { IsLive: true, focus: not null } && WindowOf(e.Node, windows) != null).ToList())
        {
            var mask = maskEntry.Node;
            var guide = WindowOf(mask, windows)!;
            var hole = mask.GetComponent<UiHoleMask>()!.hole;
            var parts = laidOut.Where(e => IsAncestor(mask, e.Node) && Shown(e.Node) && HasArea(e.Box)).ToList();

            // The hole with the frame drawn round it.
            var framed = hole;
            foreach (var f in parts.Where(e => VisibleImage(e.Node) is { } img && img.sprite.StartsWith("frame/", StringComparison.Ordinal)))
            {
                framed = Union(framed, f.Box);
            }

            var texts = parts.Where(e => VisibleText(e.Node) != null && !InControl(e.Node)).ToList();
            var plates = parts.Where(e => VisibleImage(e.Node) is { } img && img.sprite.StartsWith("panel/", StringComparison.Ordinal) && !IsControl(e.Node)).ToList();
            var buttons = parts.Where(e => IsControl(e.Node) && Seen(e.Node, parts)).ToList();
            float margin = GuideMarginCssPixels / ui.Scale;
            var inner = new UiBox(canvas.X + margin, canvas.Y + margin, canvas.Width - 2f * margin, canvas.Height - 2f * margin);
            var own = new List<(SceneNode Node, UiBox Box)>();
            foreach (var text in texts)
            {
                var drawn = DrawnTextBox(text, ui.ReadableMinimum);
                var plate = plates.FirstOrDefault(p => Inside(drawn, p.Box));
                if (plate.Node == null)
                {
                    add(text.Node, GuidePlate, "text " + Describe(drawn) + " on no plate");
                }

                own.Add((text.Node, drawn));
            }

            own.AddRange(plates.Select(p => (p.Node, p.Box)));
            own.AddRange(buttons.Select(b => (b.Node, b.Box)));
            foreach (var (node, box) in own)
            {
                if (!Inside(box, inner) && !texts.Any(t => t.Node == node && plates.Any(p => Inside(box, p.Box))))
                {
                    add(node, GuideMargin, Describe(box) + " not " + margin.ToString("0") + " inside " + Describe(canvas));
                }
            }

            var seen = SeenBelow(laidOut, guide, ui.ReadableMinimum);
            foreach (var (node, box) in own)
            {
                if (Overlaps(box, framed))
                {
                    add(node, GuideOver, "over its hole " + Describe(framed));
                }

                foreach (var (other, otherBox) in seen)
                {
                    if (!Inside(otherBox, framed) && Overlaps(box, otherBox))
                    {
                        add(node, GuideOver, "over " + other.PathName);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The texts (as drawn) and controls drawn before the guide that the player sees: on the
    /// screen and under no face of a panel or backdrop drawn after them.
    /// </summary>
    private static List<(SceneNode Node, UiBox Box)> SeenBelow(List<UiLaidOut> laidOut, SceneNode guide, int readable)
    {
        var seen = new List<(SceneNode, UiBox)>();
        for (int i = 0; i < laidOut.Count; i++)
        {
            var e = laidOut[i];
            if (IsAncestor(guide, e.Node) || e.Node == guide)
            {
                break;
            }

            if (!Shown(e.Node) || !HasArea(Visible(e)))
            {
                continue;
            }

            UiBox box;
            if (VisibleText(e.Node) != null)
            {
                box = DrawnTextBox(e, readable);
            }
            else if (IsControl(e.Node) && (VisibleImage(e.Node) != null || e.Node.Children.Count > 0))
            {
                box = Visible(e);
            }
            else
            {
                continue;
            }

            bool covered = false;
            for (int j = i + 1; j < laidOut.Count && !covered; j++)
            {
                var o = laidOut[j];
                covered = !IsAncestor(o.Node, e.Node) && !IsAncestor(guide, o.Node) && VisibleImage(o.Node) is { } face && face.color.W >= 0.95f
                    && (face.sprite.StartsWith("panel/", StringComparison.Ordinal) || face.sprite.StartsWith("bg/", StringComparison.Ordinal)) && Inside(box, Visible(o));
            }

            if (!covered)
            {
                seen.Add((e.Node, box));
            }
        }

        return seen;
    }

    private static UiBox Union(UiBox a, UiBox b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new UiBox(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    // ----- tabs and lists -----

    /// <summary>
    /// In each group of tabs (toggles of one group under one parent, or sibling nodes named "Tab…"
    /// holding a tab face) exactly one looks open, by a shown "tab/on" face or child; a toggle that
    /// looks open is on, and a tab the state opened is the one that looks open.
    /// </summary>
    private static void CheckTabs(List<UiLaidOut> entries, IReadOnlyList<string>? openTabs, Action<SceneNode, string, string> add)
    {
        var shown = entries.Where(e => Shown(e.Node) && HasArea(e.Box)).Select(e => e.Node).ToList();
        var set = new HashSet<SceneNode>(shown);
        var tabs = shown.Where(n => IsTab(n, set)).ToList();
        foreach (var group in tabs.GroupBy(n => (n.Parent, n.GetComponent<UiToggle>()?.group ?? string.Empty)))
        {
            var members = group.ToList();
            if (members.Count < 2)
            {
                continue;
            }

            var lit = members.Where(t => LooksOpen(t, set)).ToList();
            string names = string.Join(", ", members.Select(m => m.Name));
            if (lit.Count != 1)
            {
                add(members[0], TabMark, $"{lit.Count} of {members.Count} tabs look open ({names})");
            }
            else if (lit[0].GetComponent<UiToggle>() is { isOn: false })
            {
                add(lit[0], TabMark, "looks open but is off (" + names + ")");
            }
            else if (openTabs?.FirstOrDefault(o => members.Any(m => m.Name == o)) is { } opened && lit[0].Name != opened)
            {
                add(lit[0], TabMark, "looks open, but " + opened + " was opened");
            }
        }
    }

    /// <summary>
    /// A tab, unless it ends the window: a toggle of a group named "Tab…" or with a tab face, or
    /// another node named "Tab…" that is or holds a control.
    /// </summary>
    private static bool IsTab(SceneNode node, HashSet<SceneNode> shown)
    {
        if (Ending.IsMatch(node.Name))
        {
            return false;
        }

        bool named = node.Name.StartsWith("Tab", StringComparison.Ordinal);
        if (node.GetComponent<UiToggle>() is { } toggle)
        {
            return toggle.IsLive && toggle.group.Length > 0
                && (named || Subtree(node).Any(n => shown.Contains(n) && VisibleImage(n) is { } image && image.sprite.StartsWith(TabFamily, StringComparison.Ordinal)));
        }

        return named && Subtree(node).Any(n => shown.Contains(n) && IsControl(n));
    }

    private static bool LooksOpen(SceneNode tab, HashSet<SceneNode> shown) =>
        Subtree(tab).Any(n => shown.Contains(n) && VisibleImage(n) is { sprite: TabOnSprite });

    private static IEnumerable<SceneNode> Subtree(SceneNode node)
    {
        yield return node;
        foreach (var child in node.Children)
        {
            foreach (var n in Subtree(child))
            {
                yield return n;
            }
        }
    }

    /// <summary>A row of a list laid out by hand: "Target (3)", "line (0)".</summary>
    private static readonly Regex RowName = new(@"^\S.* \(\d+\)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// A shown list (a scroll view, or a node with three or more panel rows named "… (N)") that
    /// shows no row has a text over it, outside any control, that says why.
    /// </summary>
    private static void CheckLists(List<UiLaidOut> entries, Action<SceneNode, string, string> add)
    {
        foreach (var entry in entries)
        {
            if (!Shown(entry.Node) || !HasArea(entry.Box))
            {
                continue;
            }

            SceneNode content;
            if (entry.Node.GetComponent<UiScrollView>() is { IsLive: true } scroll)
            {
                content = scroll.content ?? entry.Node;
            }
            else if (entry.Node.Children.Count(IsPanelRow) >= 3 && ScrollOf(entry.Node) == null)
            {
                content = entry.Node;
            }
            else
            {
                continue;
            }

            bool rows = entries.Any(e => e.Node != content && IsAncestor(content, e.Node) && Shown(e.Node) && HasArea(Visible(e))
                && (VisibleText(e.Node) != null || VisibleImage(e.Node) != null) && Overlaps(Visible(e), entry.Box));
            if (rows)
            {
                continue;
            }

            var box = entry.Box;
            bool says = entries.Any(e => VisibleText(e.Node) != null && HasArea(e.Box) && !IsAncestor(content, e.Node) && !InControl(e.Node)
                && Inside(DrawnTextBox(e, 0), box));
            if (!says)
            {
                add(entry.Node, EmptyList, "no row and no text saying why in " + Describe(box));
            }
        }
    }

    /// <summary>A row laid out by hand: a panel named "… (N)" with parts on it.</summary>
    private static bool IsPanelRow(SceneNode row) =>
        RowName.IsMatch(row.Name) && row.Children.Count > 0 && row.GetComponent<UiImage>() is { } face && face.sprite.StartsWith("panel/", StringComparison.Ordinal);

    private static bool InControl(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (IsControl(n))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A shown control the player can see that ends the window by its handler's or its node's
    /// name: a close or leave button or tab, an ending button. A tap on the background (a mask, or
    /// a control with no face or text to see) is no path a player is shown.
    /// </summary>
    private static bool HasClosePath(List<UiLaidOut> entries) =>
        entries.Any(e => Shown(e.Node) && e.Box.Width > 0f && e.Box.Height > 0f && Seen(e.Node, entries) && (
            (e.Node.GetComponent<UiButton>() is { IsLive: true, interactable: true } button && (Ending.IsMatch(button.onClick) || Ending.IsMatch(e.Node.Name)))
            || (e.Node.GetComponent<UiToggle>() is { IsLive: true, interactable: true } toggle && Ending.IsMatch(e.Node.Name))));

    /// <summary>A control drawn as itself: a face that is no mask, or a text or icon in it.</summary>
    private static bool Seen(SceneNode control, List<UiLaidOut> entries) =>
        (VisibleImage(control) is { } face && !face.sprite.StartsWith("mask/", StringComparison.Ordinal))
        || entries.Any(e => IsAncestor(control, e.Node) && (VisibleText(e.Node) != null || VisibleImage(e.Node) != null));

    // ----- texts -----

    private static bool IsHan(char c) => c is >= '\u3400' and <= '\u9fff' or >= '\uf900' and <= '\ufaff';

    private static bool IsWide(char c) => c is >= '\u2e80' and <= '\u9fff' or >= '\uac00' and <= '\ud7a3' or >= '\uf900' and <= '\ufaff' or >= '\uff01' and <= '\uff60';

    private static string Short(string text)
    {
        var one = text.Replace('\n', ' ');
        return one.Length <= 40 ? one : one[..40] + "…";
    }

    private static string Describe(UiBox b) => $"{b.X:0},{b.Y:0} {b.Width:0}x{b.Height:0}";
}
