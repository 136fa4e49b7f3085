namespace Delve.Platform;

/// <summary>
/// What the page needs of one visible node: ids, order, name, kind, box (tenths of reference
/// pixels), picture, text and colours (RGBA packed), alpha (thousandths), flags and a text
/// field's maximum length; for a label also the size drawn, its drawn lines and the scale its
/// text is drawn at (thousandths). A node that sticks out of the scroll view it is in carries the
/// box it is drawn clipped to (tenths too). A turned node carries its turn, which the page draws its
/// subtree turned by.
/// </summary>
public readonly record struct UiRecord(
    int Id,
    int Parent,
    int Order,
    string Name,
    string Kind,
    int X,
    int Y,
    int W,
    int H,
    string Sprite,
    uint Color,
    int Alpha,
    string Text,
    uint TextColor,
    int FontSize,
    string Align,
    string Font,
    uint OutlineColor,
    int Value,
    int Flags,
    int MaxLength = 0)
{
    public const int FlagPointers = 1;
    public const int FlagInteractable = 2;
    public const int FlagGrey = 4;
    public const int FlagOutline = 8;
    public const int FlagPassword = 16;
    public const int FlagFocused = 32;
    public const int FlagBestFit = 64;
    public const int FlagOn = 128;
    public const int FlagWrap = 256;

    /// <summary>A label's text was cut: the page ends its last drawn line in "…".</summary>
    public const int FlagCut = 512;

    /// <summary>The font size drawn when best fit chose another than <see cref="FontSize"/>, else 0.</summary>
    public int FitSize { get; init; }

    /// <summary>The readable minimum a label with size tags was laid out with: the page draws no tag's size below it; else 0.</summary>
    public int TagFloor { get; init; }

    /// <summary>The label's drawn lines; empty for one whole line in the middle of the box.</summary>
    public UiTextLines Lines { get; init; }

    /// <summary>The scale of the text with its node, in thousandths.</summary>
    public int TextScale { get; init; } = 1000;

    /// <summary>The box the node is drawn clipped to, in tenths of reference pixels; null when it is drawn whole.</summary>
    public (int X, int Y, int W, int H)? Clip { get; init; }

    /// <summary>
    /// The node's own turn about the screen axis in hundredths of a degree (1 to 35999, counterclockwise on
    /// screen, as a z angle) and the point it turns about, its pivot in thousandths of its box from the
    /// top-left; all 0 when it stands upright. Its children turn with it.
    /// </summary>
    public (int Turn, short PivotX, short PivotY) Rotation { get; init; }

    /// <summary>A hole mask's hole, in tenths of reference pixels; null for every other node and a mask without a focus.</summary>
    public (int X, int Y, int W, int H)? Hole { get; init; }

    /// <summary>A world view's drawing mode; empty for every other node.</summary>
    public string ViewMode { get; init; } = string.Empty;

    /// <summary>A view drawn from above: focus cell x and y in hundredths (−100 each for the grid's middle), cells each side, turn in hundredths of a degree, pixels per cell in hundredths, width and height fitted in hundredths of cells.</summary>
    public (int X, int Y, int Half, int Turn, int Cell, int FitW, int FitH)? ViewFrame { get; init; }

    /// <summary>The name of the world a view draws; empty for any other node.</summary>
    public string World { get; init; } = string.Empty;

    public UiBox Box => new(X / 10f, Y / 10f, W / 10f, H / 10f);
}
