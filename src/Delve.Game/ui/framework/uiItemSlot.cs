using Delve.Platform;

namespace Delve.Game;

/// <summary>An item-slot widget: shows the icon of the display record assigned to it.</summary>
public class uiItemSlot : NodeComponent
{
    /// <summary>The image the icon goes to; the node's own image when not set.</summary>
    public UiImage? _icon;

    public UIItemInfo? Info { get; private set; }

    public void Assign(UIItemInfo info)
    {
        Info = info;
        if (Image() is { } image)
        {
            image.sprite = info._icon?.Path ?? string.Empty;
        }
    }

    /// <summary>Clears the picture.</summary>
    public void Unassign()
    {
        Info = null;
        if (Image() is { } image)
        {
            image.sprite = string.Empty;
        }
    }

    private UiImage? Image() => _icon ?? Node.GetComponent<UiImage>();
}
