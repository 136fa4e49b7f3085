namespace Delve.Platform;

/// <summary>
/// An on/off control. Toggles with the same non-empty group under one parent are tabs: a click
/// turns one on and the others off. Every change is reported to the listeners.
/// </summary>
public sealed class UiToggle : UiElement, IUiPointerClickHandler
{
    public bool isOn;
    public bool interactable = true;
    public string group = string.Empty;

    private List<Action<bool>> _listeners = new();

    public override string Kind => "toggle";

    internal override int KindRank => 3;

    public void AddListener(Action<bool> listener) => _listeners.Add(listener);

    public void SetIsOn(bool value)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        foreach (var listener in _listeners.ToArray())
        {
            listener(value);
        }
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (!interactable)
        {
            return;
        }

        if (group.Length == 0)
        {
            SetIsOn(!isOn);
            return;
        }

        if (Node.Parent != null)
        {
            foreach (var sibling in Node.Parent.Children)
            {
                var other = sibling.GetComponent<UiToggle>();
                if (other != null && other != this && other.group == group)
                {
                    other.SetIsOn(false);
                }
            }
        }

        SetIsOn(true);
    }

    protected override NodeComponent CloneForInstance()
    {
        var copy = (UiToggle)base.CloneForInstance();
        copy._listeners = new List<Action<bool>>();
        return copy;
    }
}
