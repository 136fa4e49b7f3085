using System.Numerics;

namespace Delve.Game;

/// <summary>The overlay over every screen; here its one-line hint (toast).</summary>
public class uiNotify : uiGameWnd
{
    /// <summary>The hint now shown, empty before the first.</summary>
    public string TipText { get; private set; } = string.Empty;

    public Vector4 TipColor { get; private set; } = Vector4.One;

    /// <summary>Shows the text as the hint line in the colour (red for refusals, green for gains).</summary>
    public void ShowTip(string txt, Vector4 color)
    {
        TipText = txt;
        TipColor = color;
        Runtime?.Log.Message("Hint: " + txt);
    }
}
