using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A text with rich-text colour and size tags, a font size, alignment, an optional outline and
/// best fit (the page shrinks the size until the text fits). It does not take pointers unless set.
/// </summary>
public sealed class UiLabel : UiElement
{
    public string text = string.Empty;
    public int fontSize = 28;
    public Vector4 color = Vector4.One;

    /// <summary>"left", "center" or "right".</summary>
    public string alignment = "center";
    public bool outline;
    public Vector4 outlineColor = new(0f, 0f, 0f, 1f);
    public bool bestFit;

    /// <summary>The font family; empty for the page's default.</summary>
    public string font = string.Empty;

    public UiLabel() => raycastTarget = false;

    public override string Kind => "label";

    internal override int KindRank => 1;

    /// <summary>
    /// The width the text would take on one line, estimated from its shown characters: wide
    /// (CJK) characters a font size each, others about half of one.
    /// </summary>
    public float PreferredWidth()
    {
        float width = 0f;
        foreach (var c in UiRichText.Plain(text))
        {
            width += c >= '\u2e80' ? fontSize : fontSize * 0.55f;
        }

        return width;
    }

    /// <summary>Sets a player's or server's text so that tags in it show as typed.</summary>
    public void SetPlainText(string value) => text = UiRichText.Escape(value);
}
