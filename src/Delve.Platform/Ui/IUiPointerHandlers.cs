namespace Delve.Platform;

/// <summary>Takes the press of a pointer over its node (or a child that passes it up).</summary>
public interface IUiPointerDownHandler
{
    void OnPointerDown(UiPointerEvent e);
}

/// <summary>Takes the release of a press that its node took.</summary>
public interface IUiPointerUpHandler
{
    void OnPointerUp(UiPointerEvent e);
}

/// <summary>Takes a click: the release over the node that took the press, without a drag between.</summary>
public interface IUiPointerClickHandler
{
    void OnPointerClick(UiPointerEvent e);
}

/// <summary>Takes a drag that began over its node once the pointer moved past the drag threshold.</summary>
public interface IUiDragHandler
{
    void OnBeginDrag(UiPointerEvent e);

    void OnDrag(UiPointerEvent e);

    void OnEndDrag(UiPointerEvent e);
}

/// <summary>Told when a held pointer comes over its node: pressed on it or slid onto it.</summary>
public interface IUiPointerEnterHandler
{
    void OnPointerEnter(UiPointerEvent e);
}

/// <summary>Told when a held pointer leaves its node: slid off it or lifted over it.</summary>
public interface IUiPointerExitHandler
{
    void OnPointerExit(UiPointerEvent e);
}
