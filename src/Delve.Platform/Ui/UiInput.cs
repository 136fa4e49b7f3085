namespace Delve.Platform;

/// <summary>A one-line text field; a tap focuses it and the page edits it in a real input over its box.</summary>
public sealed class UiInput : UiElement, IUiPointerClickHandler
{
    public string text = string.Empty;

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int maxLength;
    public bool password;
    public int fontSize = 28;

    public override string Kind => "input";

    internal override int KindRank => 4;

    /// <summary>Sets the text, cut to the maximum length.</summary>
    public void SetText(string value) => text = maxLength > 0 && value.Length > maxLength ? value[..maxLength] : value;

    public void OnPointerClick(UiPointerEvent e) => Runtime?.Ui.Focus(this);
}
