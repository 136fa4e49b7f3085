using Delve.Platform;

namespace Delve.Game;

/// <summary>Item slot widgets made inside the placeholder nodes of the workshop windows.</summary>
public static class WorkshopSlots
{
    public const string ItemSlotTemplate = "prefabs/ui/itemslot";
    public const string WidgetName = "itemslot";

    /// <summary>The slot widget inside a placeholder, made from the slot template on first use; null without a placeholder.</summary>
    public static SceneNode? In(SceneNode? holder, PlatformRuntime? runtime)
    {
        if (holder == null)
        {
            return null;
        }

        if (holder.Find(WidgetName) is { } made)
        {
            return made;
        }

        if (runtime?.Assets.GetBuiltIn<NodeTemplate>(ItemSlotTemplate) is not { } template)
        {
            return holder;
        }

        var widget = runtime.Instantiate(template, holder);
        widget.Name = WidgetName;
        widget.GetComponent<UiRect>()?.Stretch();
        return widget;
    }
}
