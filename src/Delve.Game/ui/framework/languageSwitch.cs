using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Gives a text label a text id so that it follows the current language. A text may begin with
/// the font-size prefix "&lt;FS:" size "&gt;", which sets the label's size (−1 keeps it).
/// </summary>
public class languageSwitch : NodeComponent
{
    public const string FontSizePrefix = "<FS:";

    public eGameTxtIDS _eGTIDS;
    public string _strDefault = string.Empty;

    /// <summary>Re-texts the label from its text id in the current language, else its default text.</summary>
    public void Switch()
    {
        var label = Node.GetComponent<UiLabel>();
        if (label == null)
        {
            return;
        }

        if (_eGTIDS != 0 && DataManager.Instance is { } data)
        {
            var text = ApplyFontSize(label, data.GetGameText((uint)_eGTIDS, data.GetLanguageCode(), string.Empty), Runtime?.Log);
            if (text.Length > 0)
            {
                label.text = text;
                return;
            }
        }

        label.text = _strDefault;
    }

    /// <summary>The label's text in the current language as stored (prefix kept), or the default text.</summary>
    public string GetORGTxt()
    {
        if (Node.GetComponent<UiLabel>() == null || _eGTIDS == 0 || DataManager.Instance is not { } data)
        {
            return _strDefault;
        }

        var text = data.GetGameText((uint)_eGTIDS, data.GetLanguageCode(), string.Empty);
        return text.Length > 0 ? text : _strDefault;
    }

    /// <summary>A read-out behind a fixed caption: the label's own caption in the current language, then the value.</summary>
    public static void SetCaptioned(UiLabel? label, string value)
    {
        if (label != null)
        {
            label.text = (label.Node.GetComponent<languageSwitch>()?.GetORGTxt() ?? string.Empty) + value;
        }
    }

    /// <summary>Applies the font-size prefix of the format to the label and sets the rest as its text.</summary>
    public static void SetMText(UiLabel? txtCtrl, string format)
    {
        if (txtCtrl == null)
        {
            return;
        }

        txtCtrl.text = ApplyFontSize(txtCtrl, format, null);
    }

    /// <summary>
    /// Takes a leading size prefix off the text and applies its size. A size that is not a number
    /// leaves the text whole (and is logged).
    /// </summary>
    public static string ApplyFontSize(UiLabel label, string text, PlatformLog? log)
    {
        int start = text.IndexOf(FontSizePrefix, StringComparison.Ordinal);
        if (start < 0)
        {
            return text;
        }

        int end = text.IndexOf('>', StringComparison.Ordinal);
        if (start + FontSizePrefix.Length >= end)
        {
            return text;
        }

        var number = text.AsSpan(start + FontSizePrefix.Length, end - start - FontSizePrefix.Length);
        if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var size))
        {
            log?.Warning($"Label text '{text}' has a font size that is not a number; shown as it stands.");
            return text;
        }

        if (size != -1)
        {
            label.fontSize = size;
        }

        return text[(end + 1)..];
    }
}
