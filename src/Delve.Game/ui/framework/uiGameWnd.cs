using System.Runtime.CompilerServices;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The base of every window: the window manager drives it through these four operations.</summary>
public partial class uiGameWnd : NodeComponent
{
    /// <summary>Item keys from this value up name equipment slots.</summary>
    public const uint SLOTUNIQUEKEY = 10000;

    /// <summary>True while the window's scene object is active.</summary>
    public bool IsShow => Node != null && Node.ActiveSelf;

    /// <summary>False while the window's screen is still to be made: its operations only log that they were skipped.</summary>
    public virtual bool IsBuilt => true;

    public virtual bool CanOnPressBack() => true;

    public virtual void Show()
    {
        Node.SetActive(true);
        SwitchLanguage();
    }

    public virtual void Hide() => Node.SetActive(false);

    /// <summary>Re-texts every localised label below the window, inactive ones included.</summary>
    public virtual void SwitchLanguage()
    {
        foreach (var label in Node.GetComponentsInChildren<languageSwitch>(includeInactive: true))
        {
            label.Switch();
        }
    }

    /// <summary>The child of <paramref name="it"/> at a name or a path of names, or null.</summary>
    public static SceneNode? GetChild(SceneNode it, string name) => it.Find(name);

    /// <summary>Sets the text of the label at a path below <paramref name="parent"/>, when there is one.</summary>
    public static void SetChildText(SceneNode parent, string path, string text)
    {
        if (parent.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    /// <summary>The body of an operation of a screen still to be made: a log line, nothing else.</summary>
    protected void LogNotBuilt([CallerMemberName] string operation = "")
    {
        var slot = "?";
        for (var type = GetType(); type != null; type = type.BaseType)
        {
            if (WindowTable.SlotOf(type) is { } found)
            {
                slot = ((int)found).ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            }
        }

        Runtime?.Log.Message($"{GetType().Name}: window {slot} does not have {operation} yet; skipped.");
    }
}
