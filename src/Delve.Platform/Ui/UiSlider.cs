/*
 * Maps the pointer's x within the node's box to a value and tells the listeners when it changes.
 * Presses and all drag stages go through Follow, which calls SetValue; code may call SetValue
 * directly, even when interactable is false.
 */
namespace Delve.Platform;

/// <summary>A horizontal value from 0 to 1 set by pressing or dragging along it.</summary>
public sealed class UiSlider : UiElement, IUiPointerDownHandler, IUiDragHandler
{
    public float value;
    public bool interactable = true;

    private List<Action<float>> _listeners = new();

    public override string Kind => "slider";

    internal override int KindRank => 3;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void SetValue(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        // Compared after clamping, so 1.4 on a slider already at 1 notifies nobody. The value is
        // stored before the calls, so listeners read the new one.
        if (v == value)
        {
            return;
        }

        value = v;
        foreach (var listener in _listeners.ToArray())
        {
            listener(v);
        }
    }

    public void OnPointerDown(UiPointerEvent e) => Follow(e);

    public void OnBeginDrag(UiPointerEvent e) => Follow(e);

    public void OnDrag(UiPointerEvent e) => Follow(e);

    public void OnEndDrag(UiPointerEvent e) => Follow(e);

    private void Follow(UiPointerEvent e)
    {
        if (!interactable || Runtime == null)
        {
            return;
        }

        var box = Runtime.Ui.GetBox(Node);
        if (box.Width > 0)
        {
            // A box at 100, 200 wide, pressed at 150 gives 0.25.
            SetValue((e.Position.X - box.X) / box.Width);
        }
    }

    protected override NodeComponent CloneForInstance()
    {
        var copy = (UiSlider)base.CloneForInstance();
        copy._listeners = new List<Action<float>>();
        return copy;
    }
}
