namespace Delve.Game;

/// <summary>One text of the current language, escapes already replaced.</summary>
public sealed class GameText
{
    public GameText(uint idText, string text)
    {
        this.idText = idText;
        _text = text;
    }

    public uint idText { get; }

    public string _text { get; }

    public string GetText() => _text;
}
