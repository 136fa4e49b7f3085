using System.Reflection;

namespace Delve.Platform;

/// <summary>
/// A button: a click calls its listeners and the method named by <see cref="onClick"/> as
/// "Type.Method", on the nearest component of that type on the node or an ancestor.
/// </summary>
public class UiButton : UiElement, IUiPointerClickHandler
{
    public bool interactable = true;

    /// <summary>"Type.Method" of the handler, or empty.</summary>
    public string onClick = string.Empty;

    private List<Action> _listeners = new();
    private (NodeComponent Target, MethodInfo Method)? _bound;

    public override string Kind => "button";

    internal override int KindRank => 3;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Fires the click as if tapped: listeners first, then the named handler.</summary>
    public void Click()
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }

        if (onClick.Length > 0 && Bind() is { } bound)
        {
            bound.Method.Invoke(bound.Target, null);
        }
    }

    public void OnPointerClick(UiPointerEvent e)
    {
        if (interactable)
        {
            Click();
        }
    }

    protected override void OnCreated()
    {
        if (onClick.Length > 0 && Runtime != null)
        {
            Bind();
        }
    }

    protected override NodeComponent CloneForInstance()
    {
        var copy = (UiButton)base.CloneForInstance();
        copy._bound = null;
        copy._listeners = new List<Action>();
        return copy;
    }

    /// <summary>Finds the named handler; logs an error and gives null when there is none.</summary>
    public (NodeComponent Target, MethodInfo Method)? Bind()
    {
        if (_bound is { Target.IsDestroyed: false } bound)
        {
            return bound;
        }

        _bound = UiHandlerNames.Resolve(this, onClick, Runtime?.ComponentTypes, Runtime?.Log);
        return _bound;
    }
}
