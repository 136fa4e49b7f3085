using Delve.Platform;

namespace Delve.Game;

/// <summary>One button of the direction pad: the pointer coming onto it or leaving it goes to the in-dungeon window.</summary>
public class uiControlPadButton : NodeComponent, IUiPointerEnterHandler, IUiPointerExitHandler
{
    public void OnPointerEnter(UiPointerEvent e) => Window()?.OnControlPadEnter(Node);

    public void OnPointerExit(UiPointerEvent e) => Window()?.OnControlPadExit(Node);

    private uiGame? Window() => Node.GetComponentInParent<uiGame>();
}
