using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// How a tab group shows which tab is open: the open tab lit ("tab/on" face, or its "on" child
/// shown), the others plain ("tab/off"). Every window with tabs shows its marks through here, and
/// a switch framed with its label shows its check mark (its "on" child) the same way.
/// </summary>
public static class TabMarks
{
    public const string OnSprite = "tab/on";
    public const string OffSprite = "tab/off";

    /// <summary>The child a tab with a plain face shows while it is open.</summary>
    public const string OnChild = "on";

    /// <summary>Draws each tab's mark as its toggle stands now.</summary>
    public static void Show(IEnumerable<UiToggle?> tabs)
    {
        foreach (var tab in tabs)
        {
            if (tab != null)
            {
                Mark(tab.Node, tab.isOn);
            }
        }
    }

    /// <summary>Draws the marks now and again each time one of the tabs turns on or off.</summary>
    public static void Bind(params UiToggle?[] tabs)
    {
        var group = tabs.Where(t => t != null).ToArray();
        foreach (var tab in group)
        {
            tab!.AddListener(_ => Show(group));
        }

        Show(group);
    }

    /// <summary>Marks one tab node open or not: its "tab/" face swapped, its "on" child shown or hidden.</summary>
    public static void Mark(SceneNode tab, bool open)
    {
        if (tab.GetComponent<UiImage>() is { } face && face.sprite.StartsWith("tab/", StringComparison.Ordinal))
        {
            face.sprite = open ? OnSprite : OffSprite;
        }

        tab.FindChild(OnChild)?.SetActive(open);
    }
}
